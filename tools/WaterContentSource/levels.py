"""Writes the water pieces and levels under content/ (run from anywhere: python3 levels.py)."""
import json, os, sys
CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))
L=os.path.join(CONTENT,'Level')
TRACK_HALF=5.0; WALL_H=1.6; WALL_D=0.8
def block(name,x,w,d=WALL_D,h=WALL_H):
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle","position":[x,h/2,0],
            "components":[{"type":"BoxCollider","fields":{"size":[w,h,d]}}],
            "children":[{"name":"Mesh","scale":[w,h,d],"components":[{"type":"MeshRenderer","fields":{"mesh":"Cube","sharedMaterial":{"asset":"Scenes/Materials/Red"}}}]},
                        {"name":"Shadow","position":[0,0.03-h/2,0],"scale":[w*1.02,1,d*2.0],"components":[{"type":"MeshRenderer","fields":{"mesh":"Disc","sharedMaterial":{"asset":"Scenery/Materials/Shadow"}}}]}]}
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
 # the block slides over the right-hand side only: the left, where the wall's gap follows, stays open
 9:[("DoorShrink",0,18),("Cannon",0,34),("MoveBlock",3.0,50,3.5),("Wall",-2.5,62),("DoorRise",0,74),("Crate",0.5,88)],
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
# pieces that move by themselves, met from the late teens on: a block sliding in to close one half,
# a barrier arm swinging at the left edge, a bar turning at one side, a block patrolling the track
HAZARDS={"Squeeze","Barrier","Turnstile","Patrol"}
KINDS=[("DoorRise",3),("DoorSink",3),("DoorSlide",3),("DoorShrink",3),("GateFlap",3),("GateWheel",3),("GateGauge",3),
       ("Wall",5),("MoveBlock",3),("Spinner",3),("Hopper",3),("Cannon",2),("Crate",3),
       ("Squeeze",2),("Barrier",2),("Turnstile",2),("Patrol",1.5)]
HAZARD_FROM={"Squeeze":16,"Turnstile":18,"Barrier":22,"Patrol":30}
# distance a kind needs after the section before it, at the start and at the top of the ramp; a
# gauge always needs the full 14 (the stream's reach plus the time to fill it), so the ramp shortens
# only the distances in front of walls, bodies, movers and hazards.
NEED={"water":(14.0,14.0),"after_water":(12.0,10.0),"wall":(11.0,8.0),"mover":(12.0,10.0),"Cannon":(13.0,12.0),"Crate":(10.0,8.0),
      "hazard":(11.0,8.0)}
# pieces that need a clear start: the emitter's balls and the movers are not met in the first 24 units
# how far down the track a body may slide once the water has knocked it loose, measured with the
# level sweep: nine in ten crates and blocks stop within 30 units of where the stream first struck
# them; a spinner's bar, flung by the stream that stops it, slides 42 and more
SLIDE={"Crate":30.0,"MoveBlock":30.0,"Hopper":30.0,"Spinner":50.0}
EARLIEST={"Cannon":26.0,"MoveBlock":24.0,"Spinner":24.0,"Hopper":24.0,"Patrol":22.0}
def ramp(k,t): a,b=NEED[k]; return a+(b-a)*t
def need(kind,prev,t):
    k="water" if kind in WATER else "wall" if kind=="Wall" else "mover" if kind in MOVERS else "hazard" if kind in HAZARDS else kind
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
    # the player is still stepping aside from a hazard when a gauge asks for its aim
    if prev in HAZARDS and kind in WATER: d=max(d,14.0 if kind!="DoorSink" else 18.0)
    return d
def open_side(sec):
    """The side (-1 left, +1 right) a one-sided hazard leaves open, 0 for any other piece."""
    k=sec["kind"]
    if k=="Squeeze": return -sec["side"]
    if k=="Barrier": return 1
    if k=="Turnstile": return -1 if sec["x"]>0 else 1
    return 0
def sections(n,rnd):
    t=min(1.0,(n-11)/89.0)
    target=7+round(4*t)          # 7 sections at 11, 11 near 100
    # the first piece comes sooner as the levels go on
    z=rnd.uniform(19,22)-4*t; secs=[]; prev=None; prev2=None; last_gap=0.0; cannons=0
    while z<=92.0 and len(secs)<target+1:
        def place(kind):   # the nearest z this kind may take after what is placed already
            zz=max(z,secs[-1]["z"]+need(kind,prev,t)) if secs else z
            zz=max(zz,EARLIEST.get(kind,0.0))
            # a body herded forwards by the stream slides a long way, and so does a mover once the
            # water has stopped it and handed it to physics: the next door, gate or wall is far behind
            herded=[q["z"]+SLIDE[q["kind"]] for q in secs if q["kind"] in SLIDE]
            if (kind in WATER or kind=="Wall") and herded: zz=max(zz,max(herded))
            # a stopped spinner is a bar five units long that may come to rest anywhere in its slide:
            # across a door's or gate's mouth, or beside a hazard that closes one half of the track
            # or a pair of crates, it leaves no lane wide enough for the player, so none of them
            # comes within its slide
            spun=[q["z"]+SLIDE["Spinner"] for q in secs if q["kind"]=="Spinner"]
            if (kind in HAZARDS or kind=="Crate") and spun: zz=max(zz,max(spun))
            return zz
        waters=sum(1 for q in secs if q["kind"] in WATER)
        # the side of the track a hazard just passed leaves open: the next gauge is on that side
        free=open_side(secs[-1]) if secs else 0
        pool=[]
        for k,w in KINDS:
            if k==prev or (k in WATER and prev in WATER and prev2 in WATER): continue
            if k in HAZARD_FROM and n<HAZARD_FROM[k]: continue
            if k=="DoorSlide" and free<0: continue   # its gauge rides on the right-hand leaf
            if k=="Cannon" and (cannons>=1+int(t>0.5) or z>80): continue
            # bodies the water weakly pushes forwards pile up against a closed door or gate and are
            # still in the lane when it opens: after bodies comes a wall, a mover, a hazard or the emitter
            if k in WATER and prev=="Crate": continue
            # a running mover is knocked down best on open track: not straight into a door, gate or wall
            if prev in MOVERS and (k in WATER or k=="Wall"): continue
            # every level asks for water at least twice: from the second section on, while fewer
            # than two have come, every other section is a door or gate
            if k not in WATER and waters<2 and len(secs)>=1+2*waters and not (prev=="Crate" and k in ("Wall","Cannon")): continue
            if place(k)>92.0: continue   # only what still fits before the end line
            # later levels: the water stays, more walls, bodies, movers and hazards come between
            pool.append((k,w if k in WATER else w*(1+1.5*t) if k in HAZARDS else w+2*t))
        if not pool: break
        kind=rnd.choices([k for k,_ in pool],[w for _,w in pool])[0]
        z=round(place(kind),1)
        sec={"kind":kind,"z":z}
        if kind=="Wall":
            room=(z-secs[-1]["z"]-3.0) if secs else 5.0
            x=round(max(-2.5,min(2.5,last_gap+rnd.uniform(-min(room,5.0),min(room,5.0)))),1)
            if prev=="Crate": x=round(max(-1.0,min(1.0,x)),1)   # the bodies were pushed out to the edges
            # the gap narrows from 3.2 to 2.8 over the ramp (the octopus is 1.5 across)
            last_gap=x; sec.update(x=x,gap=round(3.2-0.4*t,2))
        elif kind=="Crate":
            if t>0.3 and rnd.random()<0.3+0.4*t:   # a pair, one either side, as on level 6
                x=round(rnd.uniform(1.0,1.6),1)*rnd.choice((-1,1))
                sec.update(x=x,yaw=rnd.randrange(0,90,5)); secs.append(sec)
                sec={"kind":"Crate","z":round(z+rnd.uniform(1.5,2.5),1),"x":-x,"yaw":rnd.randrange(0,90,5)}
            else:
                # off the middle, so the stream, angled out from the player's side, pushes it off the track
                sec.update(x=round(rnd.uniform(0.8,2.0),1)*rnd.choice((-1,1)),yaw=rnd.randrange(0,90,5))
        elif kind in WATER:
            if kind in ("DoorRise","DoorSink"): sec["gauge"]=round(free*rnd.uniform(0.5,3.0),1) if free else round(rnd.uniform(-3.0,3.0),1)
            elif kind=="DoorSlide": sec["gauge"]=round(rnd.uniform(-2.0,1.5),1)
            else:
                side=free or rnd.choice((-1,1))
                # further out up the ramp (and some, chosen per block below, off the screen's side)
                sec["post"]=round(side*rnd.uniform(2.6,3.2+0.8*t),1)
        elif kind=="MoveBlock":
            stroke=round(rnd.uniform(4.0,6.0),1); sec.update(stroke=stroke,x=round(rnd.uniform(-4.0,4.0-stroke),1))
        elif kind=="Hopper":
            hop=round(rnd.uniform(3.0,5.0),1); sec.update(hop=hop,x=round(rnd.uniform(-3.8,3.8-hop),1))
        elif kind=="Spinner":
            sec["spin"]=rnd.choice((-1,1))*rnd.choice((270,360,450))
        elif kind=="Cannon":
            cannons+=1; sec["side"]=rnd.choice((-1,1))
        elif kind=="Squeeze":
            # it slides in from the side as the player comes: still moving when seen, at rest on arrival
            side=rnd.choice((-1,1)); sec.update(side=side,x=round(side*(2.3+min(5.0,1.2*z/6.0*0.7)),1),speed=1.2)
        elif kind=="Barrier":
            sec["x"]=-2.6
        elif kind=="Turnstile":
            sec["x"]=round(rnd.choice((-1,1))*rnd.uniform(2.9,3.3),1)
        elif kind=="Patrol":
            sec.update(x=round(rnd.uniform(-3.0,3.0),1),left=rnd.random()<0.5,speed=round(1.5+0.8*t,2))
        secs.append(sec)
        prev2,prev=prev,kind
        z=secs[-1]["z"]+rnd.uniform(0.0,3.0-2.0*t)
    return secs
def generate(n):
    # a level is drawn again (a new stream of the same seed) until it asks for water at least twice
    for attempt in range(50):
        rnd=random.Random(9173*n+17+7919*attempt)
        secs=sections(n,rnd)
        if sum(1 for q in secs if q["kind"] in WATER)>=2: return secs,rnd
    raise AssertionError(f"level {n}: no draw with two doors or gates")
# ---- scenery beside and over the track (harmless, never red)
PROPS=["Windmill","Lantern","Sign","Balloon","Kite","Buoy","Boat","BeachBall"]
def scenery(n,secs,rnd):
    out=[]
    # an arch over the track where no piece stands, one or two a level
    zs=[q["z"] for q in secs]
    for k in range(1+int(rnd.random()<0.6)):
        for _ in range(20):
            z=round(rnd.uniform(20,95),1)
            if all(abs(z-q)>4.0 for q in zs) and all(abs(z-a[1])>12 for a in out if a[0].startswith("Arch")):
                out.append((f"Arch_{rnd.randint(1,3)}",z,0.0,0)); break
    # towers and props beside the track on both sides
    for k in range(rnd.randint(3,5)):
        side=rnd.choice((-1,1)); out.append((f"Tower_{rnd.randint(1,3)}",round(rnd.uniform(12,110),1),round(side*rnd.uniform(8.5,11.0),1),rnd.randrange(0,360,15)))
    for k in range(rnd.randint(3,5)):
        prop=rnd.choice(PROPS); side=rnd.choice((-1,1))
        # the kite flies a rectangle leftwards and back: it starts on the right-hand side
        if prop=="Kite": side=1
        x=round(side*rnd.uniform(7.0,9.0),1); y=0
        if prop in ("Kite",): y=round(rnd.uniform(4.0,6.0),1)
        if prop in ("Boat","Buoy","BeachBall"): x=round(side*rnd.uniform(8.0,11.0),1)
        yaw=0 if prop in ("Lantern","Balloon","Kite","Sign") else rnd.randrange(0,360,15)
        if prop=="Boat": yaw=rnd.choice((0,180))+rnd.randrange(-20,25,5)
        out.append((prop,round(rnd.uniform(15,100),1),x,yaw,y))
    return out
for n in range(11,101): levels[n]=generate(n)
# Gauges beside the track, out where the screen's side hides them, are what a slow or careless player
# misses most: each block of ten levels has more of them than the one before, spread over its levels.
# The counts are set from the level sweep's handicapped runs, so the win rate falls block by block
# (where other pieces already make a block hard, it gets fewer).
FAR={1:1,2:3,3:4,4:5,5:6,6:5,7:15,8:11,9:16}
for b in range(1,10):
    posts=[sec for n in range(b*10+1,b*10+11) for sec in levels[n][0] if "post" in sec]
    pick=random.Random(4049*b+3)
    for sec in pick.sample(posts,min(len(posts),FAR[b])):
        sec["post"]=round((1 if sec["post"]>0 else -1)*pick.uniform(4.3,4.7),1)
only=[int(a) for a in sys.argv[1:]] or list(levels)
base={"MoveBlock":-2.5,"Hopper":-2,"Cannon":5.6}
def piece(sec,nm):
    k=sec["kind"]; x=sec.get("x",0.0); z=sec["z"]
    if k=="Wall": return wall(nm,z,x,sec["gap"])
    o={"template":"Pieces/"+("SqueezeL" if k=="Squeeze" and sec["side"]>0 else "SqueezeR" if k=="Squeeze" else k),"name":nm,"position":[round(x,2),0,z]}
    ov=[]
    if k=="Crate": o["rotation"]=[0,sec["yaw"],0]
    # a sinking door's gauge sits a little higher than the template's 1.0, flush with the door's top:
    # an upgraded tank's stream flies over one that low from all but the longest range
    if k in ("DoorRise","DoorSink"): ov.append({"path":"Door/Gauge","position":[sec["gauge"],1.3 if k=="DoorRise" else 1.15,-0.5]})
    if k=="DoorSlide": ov.append({"path":"LeafR/Gauge","position":[sec["gauge"],1.3 if k=="DoorRise" else 1.15,-0.5]})
    if "post" in sec:
        ov.append({"path":"GaugePost" if k in ("DoorShrink","GateFlap") else "TargetPost","position":[sec["post"],0,0]})
        if k=="GateFlap" and sec["post"]<0: ov.append({"path":"Counterweight","position":[-4.9,3.6,0.3]})
    if k=="MoveBlock": ov.append({"path":"","component":"MoveObstacle","fields":{"moveDir":[sec["stroke"],0,0]}})
    if k=="Hopper": ov.append({"path":"","component":"JumpObstacle","fields":{"jumpDir":[sec["hop"],0,0]}})
    if k=="Spinner": ov.append({"path":"","component":"RotateObstacle","fields":{"rotateDir":[0,sec["spin"],0]}})
    if k=="Cannon":
        o["position"][0]=5.6*sec["side"]
        ov.append({"path":"Barrel","rotation":[-10,-60*sec["side"],0]})
    if k=="Squeeze": ov.append({"path":"","component":"LeftMove" if sec["side"]>0 else "RightMove","fields":{"speed":sec["speed"]}})
    if k=="Barrier": o["position"]=[x,1.0,z]
    if k=="Patrol": ov.append({"path":"","component":"Move","fields":{"speed":sec["speed"],"moveToLeft":sec["left"]}})
    if ov: o["overrides"]=ov
    return o
for n in only:
    kids=[]; counts={}
    if n<=10:
        for entry in levels[n]:
            kind,x,z=entry[:3]
            counts[kind]=counts.get(kind,0)+1
            nm=f"{kind}_{counts[kind]}"
            if kind=="Wall": kids.append(wall(nm,z,x,*entry[3:]))
            else:
                o={"template":"Pieces/"+kind,"name":nm,"position":[base.get(kind,0)+x,0,z]}
                # a block given its own stroke (the template's is 5 units rightwards)
                if kind=="MoveBlock" and len(entry)>3: o["overrides"]=[{"path":"","component":"MoveObstacle","fields":{"moveDir":[entry[3],0,0]}}]
                kids.append(o)
    else:
        secs,rnd=levels[n]
        for sec in secs:
            counts[sec["kind"]]=counts.get(sec["kind"],0)+1
            kids.append(piece(sec,f"{sec['kind']}_{counts[sec['kind']]}"))
        for item in scenery(n,secs,rnd):
            name,z,x,yaw=item[:4]; y=item[4] if len(item)>4 else 0
            counts[name]=counts.get(name,0)+1
            o={"template":"Scenery/"+name,"name":f"{name}_{counts[name]}","position":[x,y,z]}
            if yaw: o["rotation"]=[0,yaw,0]
            kids.append(o)
    json.dump({"name":f"Level_{n}","components":[],"children":kids},open(os.path.join(L,f"Level_{n}.json"),'w'),indent=1)
print("levels",only)
