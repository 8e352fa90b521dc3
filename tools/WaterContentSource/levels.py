"""Writes the water pieces and levels under content/ (run from anywhere: python3 levels.py)."""
import json, os, sys
CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))
L=os.path.join(CONTENT,'Level')
TRACK_HALF=5.0; WALL_H=1.6; WALL_D=0.8
def block(name,x,w,d=WALL_D,h=WALL_H):
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle","position":[x,h/2,0],
            "components":[{"type":"BoxCollider","fields":{"size":[w,h,d]}}],
            "children":[{"name":"Mesh","scale":[w,h,d],"components":[{"type":"MeshRenderer","fields":{"mesh":"Cube","sharedMaterial":{"asset":"Scenes/Materials/Red"}}}]},
                        {"name":"Shadow","position":[0,0.03-h/2,0],"scale":[w*1.02,0.01,d*2.0],"components":[{"type":"MeshRenderer","fields":{"mesh":"Cylinder","sharedMaterial":{"asset":"Scenery/Materials/Shadow"}}}]}]}
def wall(name,z,gap_x,gap=3.2):
    parts=[]
    le=gap_x-gap/2; rs=gap_x+gap/2
    if le>-TRACK_HALF+0.05: w=le+TRACK_HALF; parts.append(block("Left",-TRACK_HALF+w/2,w))
    if rs<TRACK_HALF-0.05: w=TRACK_HALF-rs; parts.append(block("Right",rs+w/2,w))
    return {"name":name,"position":[0,0,z],"components":[],"children":parts}
levels={
 1:[("Wall",0,22),("DoorRise",0,45),("Wall",2.5,62)],
 2:[("DoorRise",0,25),("Crate",1.0,42),("DoorSink",0,60),("Wall",-2.5,78),("Crate",-1.5,90)],
 3:[("MoveBlock",0,28),("Wall",2.5,42),("DoorSlide",0,58),("MoveBlock",0,78),("DoorRise",0,92)],
 4:[("GateFlap",0,28),("Wall",-2.5,45),("DoorShrink",0,62),("Crate",0.5,80),("Wall",1.5,92)],
 5:[("GateWheel",0,28),("Spinner",0,48),("Wall",0,62),("DoorRise",0,80),("Crate",-1.0,92)],
 6:[("Hopper",0,22),("GateGauge",0,40),("Wall",2.5,54),("Crate",-1.5,66),("Crate",1.5,68),("DoorSink",0,84)],
 7:[("Cannon",0,26),("Wall",-2.0,44),("DoorSlide",0,58),("MoveBlock",0,76),("DoorShrink",0,92)],
 8:[("GateFlap",0,22),("Spinner",0,40),("Wall",2.0,52),("GateWheel",0,66),("Hopper",0,84)],
 9:[("DoorShrink",0,18),("Cannon",0,34),("MoveBlock",0,50),("Wall",-2.5,62),("DoorRise",0,74),("Crate",0.5,88)],
 10:[("DoorSlide",0,16),("Spinner",0,30),("GateGauge",0,44),("Wall",2.5,56),("Hopper",0,66),("Cannon",0,76),("DoorRise",0,90)],
}
# ---- levels 11..100: drawn from the pieces above, seeded by the level number (same file every run).
# A level is a row of sections from z 16 to about 92 (the end line is at 100). Each kind keeps the
# distance the water or the slide needs in front of it: a door or gate's gauge must be filled from
# where the stream reaches it and the tank refilled between two of them; a wall's gap must be
# reachable sideways at the scroll speed (about one unit across per unit ahead); a loose body or a
# mover needs the stream's reach to be knocked away or dodged. The ramp: more sections, shorter
# distances and more loose threats as the number grows.
import random
WATER={"DoorRise","DoorSink","DoorSlide","DoorShrink","GateFlap","GateWheel","GateGauge"}
MOVERS={"MoveBlock","Spinner","Hopper"}
KINDS=[("DoorRise",3),("DoorSink",3),("DoorSlide",3),("DoorShrink",3),("GateFlap",3),("GateWheel",3),("GateGauge",3),
       ("Wall",5),("MoveBlock",3),("Spinner",3),("Hopper",3),("Cannon",2),("Crate",3)]
# distance a kind needs after the section before it, at the start and at the top of the ramp
# distance a kind needs after the section before it, at the start and at the top of the ramp; a
# gauge always needs the full 14 (the stream's reach plus the time to fill it), so the ramp shortens
# only the distances in front of walls, bodies and movers.
NEED={"water":(14.0,14.0),"after_water":(12.0,10.5),"wall":(11.0,9.0),"mover":(12.0,10.0),"Cannon":(13.0,12.0),"Crate":(10.0,8.5)}
# pieces that need a clear start: the emitter's balls and the movers are not met in the first 24 units
EARLIEST={"Cannon":26.0,"MoveBlock":24.0,"Spinner":24.0,"Hopper":24.0}
def ramp(k,t): a,b=NEED[k]; return a+(b-a)*t
def need(kind,prev,t):
    k="water" if kind in WATER else "wall" if kind=="Wall" else "mover" if kind in MOVERS else kind
    d=ramp(k,t)
    if kind=="DoorSink": d=16.0   # its door sinks slowly: the gauge must be full earlier
    if prev in WATER and kind not in WATER: d=max(d,ramp("after_water",t))
    # a wall's gap after something that draws the player sideways (bodies, balls, a side gauge)
    if kind=="Wall" and (prev in WATER or prev in ("Crate","Cannon")): d=max(d,12.0)
    if prev=="Cannon": d=max(d,12.0)
    # the tank refills between two gauges; a body knocked forwards slides on until a door stops it,
    # so a door or wall after bodies comes later, for the body to leave the track first
    if kind in WATER and prev in WATER: d=max(d,16.0)
    if prev=="Crate": d=max(d,17.0 if kind in WATER else 20.0 if kind=="Wall" else d)
    if prev=="Cannon" and kind in WATER: d=max(d,22.0)   # its balls take the stream for a while
    return d
def generate(n):
    rnd=random.Random(9173*n+17)
    t=min(1.0,(n-11)/89.0)
    target=7+round(2.4*t)          # 7 sections at 11, 9 or 10 near 100
    z=rnd.uniform(15,18); secs=[]; prev=None; prev2=None; last_gap=0.0; cannons=0; water_run=0
    while z<=92.0 and len(secs)<target+1:
        def place(kind):   # the nearest z this kind may take after what is placed already
            zz=max(z,secs[-1][2]+need(kind,prev,t)) if secs else z
            zz=max(zz,EARLIEST.get(kind,0.0))
            # a body herded forwards by the stream slides a long way, and so does a mover once the
            # water has stopped it and handed it to physics: the next door, gate or wall is far behind
            herded=[q[2] for q in secs if q[0]=="Crate" or q[0] in MOVERS]
            if (kind in WATER or kind=="Wall") and herded: zz=max(zz,herded[-1]+30.0)
            return zz
        pool=[]
        for k,w in KINDS:
            if k==prev or (k in WATER and prev in WATER and prev2 in WATER): continue
            if k=="Cannon" and (cannons>=1+int(t>0.5) or z>80): continue
            # bodies the water weakly pushes forwards pile up against a closed door or gate and are
            # still in the lane when it opens: after bodies comes a wall, a mover or the emitter
            if k in WATER and prev=="Crate": continue
            # a running mover keeps its place ahead until something touches it, then drops there: the
            # piece after it is a loose body that knocks it down on open track (not a door, gate or
            # wall it would fall before, nor another mover or the emitter, which leave it running)
            if prev in MOVERS and k!="Crate": continue
            # every level asks for water: from the third section on, until one has come, the next is a
            # door or gate (or, straight after bodies, a wall or the emitter)
            if k not in WATER and len(secs)>=2 and not any(q[0] in WATER for q in secs) and not (prev=="Crate" and k in ("Wall","Cannon")) and not (prev in MOVERS and k=="Crate"): continue
            if place(k)>92.0: continue   # only what still fits before the end line
            # later levels: fewer doors and gates between more walls, bodies and movers
            pool.append((k,w-t if k in WATER else w+2*t))
        if not pool: break
        kind=rnd.choices([k for k,_ in pool],[w for _,w in pool])[0]
        z=place(kind)
        if kind=="Wall":
            room=(z-secs[-1][2]-3.0) if secs else 5.0
            x=round(max(-2.5,min(2.5,last_gap+rnd.uniform(-min(room,5.0),min(room,5.0)))),1)
            if prev=="Crate": x=round(max(-1.0,min(1.0,x)),1)   # the bodies were pushed out to the edges
            # the gap narrows from 3.2 to 2.9 over the ramp (the octopus is 1.5 across)
            last_gap=x; secs.append(("Wall",x,round(z,1),round(3.2-0.3*t,2)))
        elif kind=="Crate":
            if t>0.3 and rnd.random()<0.3+0.4*t:   # a pair, one either side, as on level 6
                x=round(rnd.uniform(1.0,1.6),1)*rnd.choice((-1,1))
                secs.append(("Crate",x,round(z,1))); secs.append(("Crate",-x,round(z+rnd.uniform(1.5,2.5),1)))
            else:
                # off the middle, so the stream, angled out from the player's side, pushes it off the track
                secs.append(("Crate",round(rnd.uniform(0.8,2.0),1)*rnd.choice((-1,1)),round(z,1)))
        else:
            if kind=="Cannon": cannons+=1
            secs.append((kind,0,round(z,1)))
        prev2,prev=prev,kind
        z=secs[-1][2]+rnd.uniform(0.0,3.0-2.0*t)
    assert any(q[0] in WATER for q in secs), f"level {n} has no door or gate"
    return secs
for n in range(11,101): levels[n]=generate(n)
only=[int(a) for a in sys.argv[1:]] or list(levels)
base={"MoveBlock":-2.5,"Hopper":-2,"Cannon":5.6}
for n in only:
    kids=[]; counts={}
    for entry in levels[n]:
        piece,x,z=entry[:3]
        counts[piece]=counts.get(piece,0)+1
        nm=f"{piece}_{counts[piece]}"
        if piece=="Wall": kids.append(wall(nm,z,x,*entry[3:]))
        else: kids.append({"template":"Pieces/"+piece,"name":nm,"position":[base.get(piece,0)+x,0,z]})
    json.dump({"name":f"Level_{n}","components":[],"children":kids},open(os.path.join(L,f"Level_{n}.json"),'w'),indent=1)
print("levels",only)
