"""Writes the water pieces and levels under content/ (run from anywhere: python3 levels.py)."""
import json, os, sys
CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "..", "content"))
L=os.path.join(CONTENT,'Level')
TRACK_HALF=5.0; WALL_H=1.6; WALL_D=0.8
def block(name,x,w,d=WALL_D,h=WALL_H):
    return {"name":name,"tag":"RedObstacle","layer":"Obstacle","position":[x,h/2,0],
            "components":[{"type":"BoxCollider","fields":{"size":[w,h,d]}}],
            "children":[{"name":"Mesh","scale":[w,h,d],"components":[{"type":"MeshRenderer","fields":{"mesh":"Cube","sharedMaterial":{"asset":"Scenes/Materials/Red"}}}]}]}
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
only=[int(a) for a in sys.argv[1:]] or list(levels)
base={"MoveBlock":-2.5,"Hopper":-2,"Cannon":5.6}
for n in only:
    kids=[]; counts={}
    for (piece,x,z) in levels[n]:
        counts[piece]=counts.get(piece,0)+1
        nm=f"{piece}_{counts[piece]}"
        if piece=="Wall": kids.append(wall(nm,z,x))
        else: kids.append({"template":"Pieces/"+piece,"name":nm,"position":[base.get(piece,0)+x,0,z]})
    json.dump({"name":f"Level_{n}","components":[],"children":kids},open(os.path.join(L,f"Level_{n}.json"),'w'),indent=1)
print("levels",only)
