"""Writes the water pieces and levels under content/ (run from anywhere: python3 rig.py)."""
import json, os, sys
CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))
P=os.path.join(CONTENT,'Pieces')
MASK=1|(1<<8)|(1<<9)|(1<<11)|(1<<12)|(1<<13)
def ps(**f): return {"type":"ParticleSystem","fields":f}
# Where the water lands: beads of mixed sizes thrown out in arcs, shrinking as they fall.
splash={"name":"Splash","components":[ps(playOnAwake=False,emitting=False,emissionRate=0,maxParticles=1200,startLifetime=0.55,startSpeed=6.0,
   startSpeedSpread=0.65,startSize=0.42,startSizeSpread=0.6,endSizeScale=0.3,startColor="FFFFFFFF",gravityModifier=1.7,shapeAngle=62,
   shapeRadius=0.05,simulationSpace="World",collisionEnabled=False,material={"asset":"Pieces/Materials/WaterDrop"})]}
stream={"name":"Stream","position":[0,0,0.8],"rotation":[-2,0,0],"components":[
   ps(playOnAwake=False,emitting=False,emissionRate=300,maxParticles=800,startLifetime=1.2,startSpeed=15,startSize=0.2,startColor="FFFFFFFF",
      gravityModifier=0.5,shapeAngle=1.8,shapeRadius=0.07,simulationSpace="World",collisionEnabled=True,collidesWith=MASK,bounce=0,
      killOnCollision=True,sendCollisionMessages=True,subEmitterOnCollision={"ref":"Splash","component":"ParticleSystem"},subEmitterBurst=3,
      material={"asset":"Pieces/Materials/WaterStream"}),
   {"type":"WaterParticleScript","fields":{"foam":{"ref":"Foam","component":"ParticleSystem"}}},
   {"type":"WaterJet","fields":{"stream":{"ref":"ControlHead/Stream","component":"ParticleSystem"},"body":{"ref":"ControlHead/Stream/JetBody","component":"LineRenderer"},
      "shine":{"ref":"ControlHead/Stream/JetShine","component":"LineRenderer"}}}],
   "children":[
    {"name":"JetBody","components":[{"type":"LineRenderer","fields":{"useWorldSpace":True,"sharedMaterial":{"asset":"Pieces/Materials/WaterJet"}}}]},
    {"name":"JetShine","components":[{"type":"LineRenderer","fields":{"useWorldSpace":True,"sharedMaterial":{"asset":"Pieces/Materials/WaterJetShine"}}}]},
    {"name":"Glow","components":[ps(playOnAwake=False,emitting=False,emissionRate=140,maxParticles=300,startLifetime=1.2,startSpeed=15,
      startSize=0.32,startColor="FFFFFF48",gravityModifier=0.5,shapeAngle=1.2,shapeRadius=0.05,simulationSpace="World",collisionEnabled=True,
      collidesWith=MASK,killOnCollision=True,sendCollisionMessages=False,material={"asset":"Pieces/Materials/WaterStream"})]}]}
# White foam that swells out where the jet lands and shrinks away.
# Its own seed: it is only for looks, and keeps out of the world's random sequence.
foam={"name":"Foam","components":[ps(playOnAwake=False,emitting=False,emissionRate=0,maxParticles=60,randomSeed=7,startLifetime=0.22,startSpeed=0.8,
   startSize=2.0,startSizeSpread=0.45,endSizeScale=0.15,startColor="FFFFFFD0",gravityModifier=0,shapeAngle=80,shapeRadius=0.05,
   simulationSpace="World",collisionEnabled=False,material={"asset":"Pieces/Materials/WaterSplash"})]}
# Drops from the nozzle after the finger lifts.
drip={"name":"Drip","components":[ps(playOnAwake=False,emitting=False,emissionRate=0,maxParticles=24,startLifetime=0.8,startSpeed=1.6,
   startSize=0.24,startColor="3FA9FFFF",gravityModifier=1.0,shapeAngle=4,shapeRadius=0.02,simulationSpace="World",collisionEnabled=False,
   material={"asset":"Pieces/Materials/WaterDrop"})]}
rig={"name":"WaterRig","position":[0,0,0],"components":[
  {"type":"NozzleDrip","fields":{"stream":{"ref":"ControlHead/Stream","component":"ParticleSystem"},"drip":{"ref":"Drip","component":"ParticleSystem"}}}],"children":[
  {"name":"ControlHead","position":[0,2.15,0],"components":[],"children":[stream]},
  {"name":"WaterTarget","position":[0,2.15,5],"components":[]},
  {"name":"WaterWall","layer":"Water","position":[0,2.0,6],"components":[
     {"type":"BoxCollider","fields":{"size":[0.6,0.6,10],"isTrigger":True,"enabled":False}}]},
  splash, foam, drip]}
json.dump(rig,open(os.path.join(P,'WaterRig.json'),'w'),indent=1)
