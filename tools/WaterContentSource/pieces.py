"""Writes the water pieces and levels under content/ (run from anywhere: python3 pieces.py)."""
import json, os, sys
CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))
ROOT=CONTENT
P=os.path.join(ROOT,'Pieces'); M=os.path.join(P,'Materials')
os.makedirs(M,exist_ok=True)
def mat(name, shader, color, props=None):
    d={"shader":shader,"color":color}
    if props: d["properties"]=props
    json.dump(d,open(os.path.join(M,name+'.mat'),'w'),indent=2)
mat('Door','lit','E8415A'); mat('DoorFrame','lit','8A94A6'); mat('GaugeGlass','transparent','EAF8FF30')
mat('Liquid','liquid','1E9CFF',{"_Height":-0.4}); mat('Wheel','lit','FFC21A'); mat('WheelHub','lit','FF8A00')
mat('Mover','lit','FF6A2A'); mat('Crate','lit','C8853C'); mat('Ball','lit','E8415A'); mat('Cannon','lit','5B6478')
mat('DoorShine','transparent','FFFFFFB8'); mat('WetSpot','transparent','7FD4FF3A'); mat('WaterStream','particle','FFFFFF8C'); mat('WaterSplash','particle','FFFFFF'); mat('Nozzle','lit','3A7BD5')
# Drops that read as water beads (shaded, with a bright spot) rather than flat dots.
json.dump({"shader":"particle","color":"FFFFFF","texture":"builtin/drop"},open(os.path.join(M,'WaterDrop.mat'),'w'),indent=2)
# The jet drawn along the stream: a round body and a narrow shine (profiles across the strip).
for name, tex in (('WaterJet','builtin/tube'), ('WaterJetShine','builtin/glint')):
    json.dump({"shader":"unlit","color":"FFFFFF","texture":tex},open(os.path.join(M,name+'.mat'),'w'),indent=2)
def save(name,obj):
    json.dump(obj,open(os.path.join(P,name+'.json'),'w'),indent=1)
# Whatever ends a run wears the level theme's red (the walls' material), and nothing harmless does.
RED="Scenes/Materials/Red"
def model(name,pos,scale,matname,mesh="Cube",outline=None,rot=None):
    comps=[{"type":"MeshRenderer","fields":{"mesh":mesh,"sharedMaterial":{"asset":matname if matname==RED else "Pieces/Materials/"+matname}}}]
    if outline: comps.append({"type":"Outline","fields":{"outlineColor":outline,"outlineWidth":16}})
    o={"name":name,"position":pos,"scale":scale,"components":comps}
    if rot: o["rotation"]=rot
    return o
# A soft blob shadow on the floor, a flat disc (all a shadow shows, at a fifth of a squashed
# cylinder's vertices); one that follows a moving body keeps itself flat under it.
def shadow(w,d,pos=(0,0.03,0),follow=False,name="Shadow"):
    comps=[{"type":"MeshRenderer","fields":{"mesh":"Disc","sharedMaterial":{"asset":"Scenery/Materials/Shadow"}}}]
    if follow: comps.append({"type":"BlobShadow","fields":{}})
    return {"name":name,"position":list(pos),"scale":[w,1,d],"components":comps}
def box(size,center=(0,0,0),trigger=False):
    return {"type":"BoxCollider","fields":{"size":list(size),"center":list(center),"isTrigger":trigger}}
# ---- water targets
def gauge(kind):
    comps=[box((1.4,1.6,0.5))]
    if kind=='trigger': comps.append({"type":"WaterPointerScript","fields":{}})
    else: comps.append({"type":"WaterPointerScript2","fields":{"liquid":{"ref":"Liquid","component":"Liquid"}}})
    liquid=model("Liquid",[0,0,0],[1.2,1.4,0.36],"Liquid")
    liquid["components"].append({"type":"Liquid","fields":{"LiquidMat":{"asset":"Pieces/Materials/Liquid"},"sinSpeed":100}})
    # A gauge off the side of the view, close enough to water, is pointed at from the screen edge.
    comps.append({"type":"MyTargetIndicator","fields":{"targetIndicatorTemplate":{"asset":"View/TargetIndicator"},
                  "m_edgeBuffer":70,"m_maxDistance":30}})
    return {"name":"Gauge","tag":"WaterPointer","layer":"Default","components":comps,
            "children":[liquid, model("Glass",[0,0,0],[1.4,1.6,0.5],"GaugeGlass"),
                        model("Rim",[0,-0.85,0],[1.5,0.12,0.56],"DoorFrame"),model("Cap",[0,0.85,0],[1.5,0.12,0.56],"DoorFrame")]}
save('Gauge',gauge('trigger'))
save('GaugeContinuous',gauge('continuous'))
save('Wheel',{"name":"Wheel","tag":"WaterPointer","layer":"Default",
  "components":[{"type":"SphereCollider","fields":{"radius":0.9}},{"type":"WaterPointerWheel","fields":{"wheelTrans":{"ref":"Spokes"}}}],
  "children":[{"name":"Spokes","components":[],"children":[
      model("Rim",[0,0,0],[1.7,1.7,1.7],"Wheel","Torus",rot=[90,0,0]),
      model("Bar1",[0,0,0],[1.6,0.18,0.18],"Wheel"),model("Bar2",[0,0,0],[0.18,1.6,0.18],"Wheel"),
      model("Bar3",[0,0,0],[1.5,0.18,0.18],"Wheel",rot=[0,0,45]),model("Bar4",[0,0,0],[1.5,0.18,0.18],"Wheel",rot=[0,0,-45]),
      model("Hub",[0,0,0],[0.4,0.4,0.4],"WheelHub","Sphere")]}]})
# a side post that carries a target, out of the player's way (layer Building: the player passes through it)
def post(name,x,y,target,face_z=-0.45):
    return {"name":name,"layer":"Building","position":[x,0,0],"components":[],"children":[
        model("Pole",[0,y/2,0.2],[0.3,y,0.3],"DoorFrame"),shadow(0.7,0.7,(0,0.03,0.2)),
        dict(target, position=[0,y,face_z])]}
def lethal_panel(name,pos,size,center,outline=None):
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle","position":pos,
            "components":[box(size,center)],
            "children":[model("Model",list(center),list(size),RED,outline=outline),shadow(size[0]*0.95,size[2]*2.2,follow=True)]}
YEL="FFD400"; GRN="3DDC84"
def find(piece,path):
    o=piece
    for name in path.split("/"):
        o=next(c for c in o["children"] if c.get("name")==name)
    return o
def opening(piece,pops,at):
    """The door's flourish when it gives way: a burst of drops from it, a pop of its panels and a shine
    that sweeps across each panel's face."""
    # The shine is a bright bar inside each panel's unit cube, just before its face; hidden until it sweeps.
    for p in pops:
        panel=find(piece,p)
        panel.setdefault("children",[]).append({"name":"Shine","active":False,"position":[-0.5,0,-0.52],"rotation":[0,0,6],"scale":[0.12,0.97,0.02],
            "components":[{"type":"MeshRenderer","fields":{"mesh":"Cube","sharedMaterial":{"asset":"Pieces/Materials/DoorShine"}}}]})
    # Below the machine, not on it: the gauge's messages go up past it without looking it up.
    piece["children"].append({"name":"OpenBurst","position":list(at),"rotation":[-90,0,0],"components":[
        {"type":"DoorFeedback","fields":{"burst":{"ref":"OpenBurst","component":"ParticleSystem"},"burstCount":110,
         "pop":[{"ref":p,"component":"Transform"} for p in pops],"shine":[{"ref":p+"/Shine","component":"Transform"} for p in pops]}},
        {"type":"ParticleSystem","fields":{
        "playOnAwake":False,"emitting":False,"emissionRate":0,"maxParticles":150,"startLifetime":0.9,"startSpeed":9,"startSpeedSpread":0.6,
        "startSize":0.5,"startSizeSpread":0.6,"endSizeScale":0.35,"startColor":"8ED6FFFF","gravityModifier":1.5,"shapeAngle":65,"shapeRadius":4.2,
        "simulationSpace":"Local","material":{"asset":"Pieces/Materials/WaterDrop"}}}]})
    return piece
def frame(width=10.4,height=3.2):
    return [model("PostL",[-width/2,height/2,0],[0.4,height,0.6],"DoorFrame"),
            model("PostR",[width/2,height/2,0],[0.4,height,0.6],"DoorFrame"),
            shadow(0.9,1.0,(-width/2,0.03,0),name="ShadowL"),shadow(0.9,1.0,(width/2,0.03,0),name="ShadowR")]
# ---- trigger doors
door=lethal_panel("Door",[0,0,0],(10,2.4,0.5),(0,1.2,0),outline=YEL)
door["children"].append(dict({"template":"Pieces/Gauge","name":"Gauge"},position=[0,1.3,-0.5]))
save('DoorRise',opening({"name":"DoorRise","layer":"Obstacle","components":[{"type":"ObstacleMachine2","fields":{
   "doorTrans":{"ref":"Door"},"outline":{"ref":"Door/Model","component":"Outline"},"yellowColor":YEL,"greenColor":GRN}}],
   "children":[door]+frame(10.4,4.6)},["Door/Model"],(0,1.4,-0.4)))
door=lethal_panel("Door",[0,0,0],(10,1.9,0.5),(0,0.95,0))
door["children"].append(dict({"template":"Pieces/Gauge","name":"Gauge"},position=[0,1.0,-0.5]))
save('DoorSink',opening({"name":"DoorSink","layer":"Obstacle","components":[{"type":"ObstacleMachine2_1_2","fields":{"doorTrans":{"ref":"Door"}}}],
   "children":[door]+frame(10.4,2.2)},["Door/Model"],(0,1.2,-0.4)))
shutter=lethal_panel("Shutter",[0,2.6,0],(10,2.6,0.5),(0,-1.3,0))
save('DoorShrink',opening({"name":"DoorShrink","layer":"Obstacle","components":[{"type":"ObstacleMachine2_1_3","fields":{"doorTrans":{"ref":"Shutter"}}}],
   "children":[shutter, post("GaugePost",-3.4,1.3,{"template":"Pieces/Gauge","name":"Gauge"})]+frame(10.4,2.8)},["Shutter/Model"],(0,1.3,-0.4)))
leafR=lethal_panel("LeafR",[2.5,0,0],(5,2.4,0.5),(0,1.2,0),outline=YEL)
leafR["children"].append(dict({"template":"Pieces/Gauge","name":"Gauge"},position=[-1.0,1.3,-0.5]))
leafL=lethal_panel("LeafL",[-2.5,0,0],(5,2.4,0.5),(0,1.2,0))
save('DoorSlide',opening({"name":"DoorSlide","layer":"Obstacle","components":[{"type":"ObstacleMachine2_2","fields":{
   "doorTrans":{"ref":"LeafR"},"doorTrans2":{"ref":"LeafL"},"outline":{"ref":"LeafR/Model","component":"Outline"},"yellowColor":YEL,"greenColor":GRN}}],
   "children":[leafR,leafL]+frame(10.4,2.6)},["LeafR/Model","LeafL/Model"],(0,1.3,-0.4)))
# ---- level-following gates
hinge=lethal_panel("Hinge",[0,2.6,0],(10,2.6,0.4),(0,-1.3,0),outline=YEL)
save('GateFlap',opening({"name":"GateFlap","layer":"Obstacle","components":[{"type":"ObstacleMachine3","fields":{
   "doorTrans":{"ref":"Hinge"},"waterBoxTrans":{"ref":"Counterweight"},"outline":{"ref":"Hinge/Model","component":"Outline"},"yellowColor":YEL,"greenColor":GRN}}],
   "children":[hinge, model("Counterweight",[4.9,3.6,0.3],[0.7,0.7,0.7],"Wheel"),
               post("GaugePost",3.2,1.4,{"template":"Pieces/GaugeContinuous","name":"Gauge"})]+frame(10.4,3.0)},["Hinge/Model"],(0,1.4,-0.4)))
def gate5(name,target):
    gR=lethal_panel("LeafR",[2.5,0,0],(5,2.4,0.5),(0,1.2,0)); gL=lethal_panel("LeafL",[-2.5,0,0],(5,2.4,0.5),(0,1.2,0))
    save(name,opening({"name":name,"layer":"Obstacle","components":[{"type":"ObstacleMachine5_1","fields":{
       "doorTrans":{"ref":"LeafR"},"doorTrans2":{"ref":"LeafL"}}}],
       "children":[gR,gL,post("TargetPost",-3.0,1.5,target)]+frame(10.4,2.6)},["LeafR/Model","LeafL/Model"],(0,1.3,-0.4)))
gate5('GateWheel',{"template":"Pieces/Wheel","name":"Wheel"})
gate5('GateGauge',{"template":"Pieces/GaugeContinuous","name":"Gauge"})
# ---- moving obstacles (layer 13)
def mover(name,comp,size,mass=1,mesh="Cube",matname=RED,pos=(0,0,0)):
    return {"name":name,"tag":"RedObstacle","layer":"ObstacleMove","position":list(pos),
            "components":[{"type":"Rigidbody","fields":{"mass":mass,"useGravity":True,"constraints":"FreezeAll"}},
                          box(size,(0,size[1]/2,0)),comp],
            "children":[model("Model",[0,size[1]/2,0],list(size),matname,mesh),shadow(min(size[0],size[2])*1.2,min(size[0],size[2])*1.2,follow=True)]}
save('MoveBlock',mover("MoveBlock",{"type":"MoveObstacle","fields":{"moveDir":[5,0,0]}},(1.4,1.4,1.4),pos=(-2.5,0,0)))
save('Spinner',mover("Spinner",{"type":"RotateObstacle","fields":{"rotateDir":[0,360,0]}},(5,0.6,0.6),mass=1))
save('Hopper',mover("Hopper",{"type":"JumpObstacle","fields":{"jumpDir":[4,0,0],"duration":1}},(1.2,1.2,1.2),mass=2,pos=(-2,0,0)))
# ---- loose bodies
def loose(name,size,mass,mesh,matname,sphere=False):
    col={"type":"SphereCollider","fields":{"radius":size[0]/2,"center":[0,size[0]/2,0]}} if sphere else box(size,(0,size[1]/2,0))
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle",
            "components":[{"type":"Rigidbody","fields":{"mass":mass,"useGravity":True}},col],
            "children":[model("Model",[0,size[1]/2,0],list(size),matname,mesh),shadow(size[0]*1.1,size[2]*1.1,follow=True)]}
save('Crate',loose("Crate",(1.2,1.2,1.2),1,"Cube",RED))
save('Ball',loose("Ball",(0.7,0.7,0.7),0.5,"Sphere",RED,sphere=True))
# ---- emitter (layer 13, off the track edge, throwing balls forwards and across)
save('Cannon',{"name":"Cannon","layer":"ObstacleMove","position":[5.6,0,0],
  "components":[{"type":"Rigidbody","fields":{"mass":5,"useGravity":False,"isKinematic":True,"constraints":"FreezeAll"}},
                box((1.2,1.6,1.2),(0,0.8,0)),
                {"type":"ObstacleMachine4","fields":{"emitterTrans":{"ref":"Barrel/Muzzle"},"emitterGos":[{"asset":"Pieces/Ball"}],"speedFactor":45}}],
  "children":[model("Base",[0,0.5,0],[1.2,1.0,1.2],"Cannon"),shadow(1.6,1.6),
              {"name":"Barrel","position":[0,1.3,0],"rotation":[-10,-60,0],"components":[],"children":[
                  model("Tube",[0,0,0.5],[0.5,0.5,1.2],"Cannon","Cylinder",rot=[90,0,0]),
                  {"name":"Muzzle","position":[0,0,1.3],"components":[]}]}]})
print("pieces written")
# ---- hazards that move by themselves (lethal, so red; layer Obstacle: water splashes off them)
def hazard(name,size,center,comps,children=(),shadow_follow=True):
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle",
            "components":[box(size,center)]+comps,
            "children":[model("Model",list(center),list(size),RED)]+list(children)+
                       [shadow(min(size[0],4.0)*1.05,max(size[2],0.8)*1.4,(center[0],0.03,center[2]),follow=shadow_follow)]}
# closes one half of the track, sliding in from the side until its inner edge meets the middle
save('SqueezeL',hazard("SqueezeL",(4.6,1.4,0.8),(0,0.7,0),[{"type":"LeftMove","fields":{"speed":1.2}}]))
save('SqueezeR',hazard("SqueezeR",(4.6,1.4,0.8),(0,0.7,0),[{"type":"RightMove","fields":{"speed":1.2}}]))
# a barrier arm hinged at the left edge that swings up and down (the pivot is its first child)
barrier=hazard("Barrier",(4.8,0.5,0.5),(0,0,0),[{"type":"Rotate_3","fields":{}}],
               children=[{"name":"Pivot","position":[-2.4,0,0],"components":[],"children":[
                   model("Hinge",[0,0,0],[0.6,0.6,0.6],"DoorFrame","Sphere")]}])
barrier["position"]=[0,1.0,0]
save('Barrier',barrier)
# a bar that turns about its middle while the player comes near, and stops once passed
save('Turnstile',hazard("Turnstile",(3.6,0.5,0.5),(0,0.8,0),[{"type":"Rotate","fields":{"speed":1}}],
                        children=[model("Hub",[0,0.5,0],[0.5,0.5,0.5],"DoorFrame","Cylinder")],shadow_follow=False))
# a block that patrols between x -3 and 3 while the player comes near, and stops once passed
save('Patrol',hazard("Patrol",(1.4,1.4,1.4),(0,0.7,0),[{"type":"Move","fields":{"speed":2}}]))
print("hazards written")
