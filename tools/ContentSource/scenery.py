"""Fish, water plants, buildings and arches, decoration props and blob shadows.

Scenery is drawn all level long beside the track, so its round parts use the low-segment shapes
(the tiny ones for eyes, fins, blades, masts and posts) and its shadows a single flat disc; only a
big roof keeps the full cone. Each piece's coloured parts
are baked into one mesh with vertex colours (Scenery/Meshes/*.mesh) and drawn with one white
material, so a piece costs one draw and copies of it share one."""
from common import *

S = "Scenery/Materials/"
SHADOW = S + "Shadow"


COLORS = {"White": "FFFFFF", "Black": "1E1E2A", "Orange": "FF8C1A", "Blue": "2F6BFF", "Yellow": "FFD23F",
          "Pink": "FF7EB6", "Purple": "9B5DE5", "Mint": "3DDC97", "DarkGreen": "1B7F5B", "Teal": "18B7A0",
          "Lime": "8BD346", "Coral": "FF9F68", "Lilac": "C3A6FF", "Sand": "F2D49B", "Sky": "7FD8FF",
          "Stone": "A7B1C2", "Roof": "5C6BC0", "Window": "FFF3B0", "Wood": "B9835A", "Leaf": "4CC26A"}
# Baked meshes carry their parts' colours; they all draw with this one white material.
BAKED = S + "Baked"
M = "Scenery/Meshes/"


def materials():
    for name, color in COLORS.items():
        mat(f"{S}{name}.mat", "lit", color)
    mat(f"{BAKED}.mat", "lit", "FFFFFF")
    mat(f"{S}Shadow.mat", "transparent", "14203A40")
    mat(f"{S}SeeThrough.mat", "transparent", "FFFFFF50")


def shadow(w, d, follow=False, y=0.03):
    """A soft dark disc on the floor; one that follows a moving body keeps itself flat under it."""
    o = mesh("Shadow", "Disc", SHADOW, [0, y, 0], None, [w, 1, d])
    if follow:
        o["components"].append(comp("BlobShadow"))
    return o


def part(shape, color, pos=None, rot=None, scale=None):
    """One coloured shape of a baked mesh, posed in the mesh's own frame."""
    p = {"shape": shape, "color": COLORS[color]}
    if pos is not None and any(pos): p["position"] = [round(v, 4) for v in pos]
    if rot is not None and any(rot): p["rotation"] = [round(v, 4) for v in rot]
    if scale is not None: p["scale"] = [round(v, 4) for v in scale]
    return p


def baked(name, mesh_name, parts, pos=None):
    """An object that draws its coloured parts as one mesh (written to Scenery/Meshes/), with the shared white material."""
    write(f"{M}{mesh_name}.mesh", {"parts": parts})
    return mesh(name, M + mesh_name, BAKED, pos)


# ---- fish: long axis along z (they swim forwards), dot eyes at the front; one mesh each, as they
# are drawn every frame of the level ----
def fish(n, body, tail, fin, size, stripe=False):
    sx, sy, sz = size
    e = 0.22 * max(1.0, sy)
    parts = [part("LowSphere", body, None, None, [sx, sy, sz]),
             part("TinyCone", tail, [0, 0, -sz * 0.55], [90, 0, 0], [0.12, 0.55, sy * 0.9]),
             part("TinyCone", fin, [0, sy * 0.45, -0.05], [-30, 0, 0], [0.1, 0.45, 0.45]),
             part("TinySphere", "Black", [-sx * 0.42, sy * 0.12, sz * 0.3], None, [e, e * 1.1, e]),
             part("TinySphere", "Black", [sx * 0.42, sy * 0.12, sz * 0.3], None, [e, e * 1.1, e])]
    if stripe:
        parts.append(part("LowSphere", "White", [0, 0, sz * 0.1], None, [sx * 1.04, sy * 1.02, 0.18]))
    write(f"Fish/Fish_{n}.json", obj(f"Fish_{n}", scale=[0.75, 0.75, 0.75], comps=[comp("FishMove")],
                                     children=[baked("Body", f"Fish_{n}", parts), shadow(sx * 0.9, sz * 0.8, follow=True)]))


def fishes():
    fish(1, "Orange", "Orange", "Black", (0.7, 0.8, 1.5), stripe=True)
    fish(2, "Blue", "Yellow", "Yellow", (0.6, 0.9, 1.6))
    fish(3, "Yellow", "Coral", "Coral", (1.1, 1.1, 1.2))
    fish(4, "Pink", "Purple", "Purple", (0.5, 0.6, 1.9), stripe=True)
    fish(5, "Mint", "DarkGreen", "DarkGreen", (0.7, 0.75, 1.5))


# ---- water plants: low, so they never hide a piece of the track ----
def plant(n, parts, sw, sd):
    write(f"Fish/Plant_{n}.json", obj(f"Plant_{n}", children=[baked("Plant", f"Plant_{n}", parts), shadow(sw, sd, y=-0.27)]))


def plants():
    plant(1, [part("TinyCapsule", "Leaf" if i % 2 else "Lime", [x, 0.35, z], [r, 0, rz], [0.16, 0.45 + 0.1 * i, 0.16])
              for i, (x, z, r, rz) in enumerate([(0, 0, 0, 0), (0.18, 0.1, 8, -12), (-0.18, -0.05, -6, 14)])], 0.8, 0.8)
    plant(2, [part("TinyCylinder", "Coral", [0, 0.15, 0], None, [0.1, 0.15, 0.1])] +
             [part("LowSphere", "Pink", [x, 0.45, 0], [0, 0, r], [0.45, 0.55, 0.06]) for x, r in [(-0.2, 20), (0.2, -20)]], 0.9, 0.5)
    plant(3, [part("TinyCylinder", "Coral", [0, 0.25, 0], None, [0.14, 0.25, 0.14])] +
             [part("TinyCapsule", "Orange", [x, 0.55, 0], [0, 0, rz], [0.12, 0.22, 0.12]) for x, rz in [(0.15, -30), (-0.15, 30)]], 0.8, 0.8)
    plant(4, [part("LowCylinder", "Purple", [0, 0.12, 0], None, [0.45, 0.12, 0.45]),
              part("LowSphere", "Lilac", [0, 0.3, 0], None, [0.4, 0.25, 0.4])], 0.7, 0.7)
    plant(5, [part("TinyCone", "Teal" if i % 2 else "Mint", [x, 0.4, z], None, [0.28, 0.8 + 0.15 * (i % 2), 0.28])
              for i, (x, z) in enumerate([(0, 0), (0.25, 0.1), (-0.22, -0.08)])], 0.9, 0.7)
    plant(6, [part("LowCylinder", "Yellow", [0, 0.04, 0], None, [0.3, 0.04, 0.3])] +
             [part("Cube", "Yellow", [0, 0.04, 0], [0, 45 + i * 90, 0], [0.16, 0.07, 0.75]) for i in range(2)], 0.9, 0.9)


# ---- buildings and arches: beside or over the track; the camera sees the player through them ----
def block(name, pos, size, material, layer, hull=(1, 1, 1)):
    """A box of the building; its collider (the part the camera's line tests) is hull times the box."""
    o = mesh(name, "Cube", S + material, pos, None, size)
    o["layer"] = layer
    o["components"].append(comp("BoxCollider", size=list(hull)))
    return o


def baked_block(name, mesh_name, pos, parts, hull, layer):
    """A building's body drawn as one baked mesh; the collider the camera's line tests is hull (world units)."""
    o = baked(name, mesh_name, parts, pos)
    o["layer"] = layer
    o["components"].append(comp("BoxCollider", size=list(hull)))
    return o


def arch(n, pillar, beam):
    # Over the track: the beam (layer Culling, which the water passes through) turns see-through when
    # it comes between the camera and the player; its round caps are baked into it and turn with it.
    parts = [block("PillarL", [-6.3, 2.9, 0], [1.0, 5.8, 1.0], pillar, "Culling"),
             block("PillarR", [6.3, 2.9, 0], [1.0, 5.8, 1.0], pillar, "Culling"),
             # the beam's hull is taller and deeper than the beam itself: it turns see-through for as
             # long as its picture covers the octopus, not only while it crosses the line to its middle
             baked_block("Beam", f"Arch_{n}_Beam", [0, 6.2, 0],
                         [part("Cube", beam, None, None, [13.6, 1.0, 1.2]),
                          part("LowSphere", beam, [-6.3, 0.7, 0], None, [0.9, 0.9, 0.9]),
                          part("LowSphere", beam, [6.3, 0.7, 0], None, [0.9, 0.9, 0.9])],
                         (13.6, 3.2, 1.2 * 2.4), "Culling"),
             dict(shadow(1.8, 1.8), name="ShadowL", position=[-6.3, 0.03, 0]),
             dict(shadow(1.8, 1.8), name="ShadowR", position=[6.3, 0.03, 0]),
             dict(shadow(12.6, 1.3), name="BeamShadow")]
    write(f"Scenery/Arch_{n}.json", obj(f"Arch_{n}", children=parts))


def tower(n, wall, roof, height):
    # Beside the track (layer Building): the player never walks into it, the water can splash on it.
    # Roof and windows are baked into the walls, so the whole tower turns see-through together.
    h = height / 2
    body = [part("Cube", wall, None, None, [2.6, height, 2.6]),
            part("Cone", roof, [0, h + 0.7, 0], None, [3.2, 1.4, 3.2])]
    for i in range(int(height // 1.6)):
        body.append(part("Cube", "Window", [0, 1.0 + i * 1.6 - h, -1.31], None, [0.8, 0.7, 0.04]))
    parts = [baked_block("Walls", f"Tower_{n}", [0, h, 0], body, (2.6, height, 2.6), "Building"), shadow(3.6, 3.6)]
    write(f"Scenery/Tower_{n}.json", obj(f"Tower_{n}", children=parts))


def buildings():
    arch(1, "Coral", "Lilac"); arch(2, "Sky", "Yellow"); arch(3, "Stone", "Mint")
    tower(1, "Sand", "Roof", 4.8); tower(2, "Lilac", "Coral", 6.4); tower(3, "White", "Teal", 3.2)


# ---- decoration props that move by themselves (harmless: never red, no lethal collider); each
# moving part draws as one baked mesh ("Look"), after the pivot child its motion turns about ----
def props():
    # a windmill on a post beside the track: its sails wheel about their hub
    sails = obj("Sails", [0, 3.4, -0.35], comps=[comp("Rotate_2")], children=[
        obj("Hub", [0, 0, 0]),
        baked("Look", "Windmill_Sails", [part("Cube", "White", None, None, [0.3, 2.6, 0.06]),
                                          part("Cube", "White", None, [0, 0, 90], [0.3, 2.6, 0.06]),
                                          part("TinySphere", "Coral", [0, 0, -0.05], None, [0.35, 0.35, 0.35])])])
    write("Scenery/Windmill.json", obj("Windmill", children=[
        mesh("Post", "LowCylinder", S + "Wood", [0, 1.7, 0], None, [0.3, 1.7, 0.3]), sails, shadow(1.0, 1.0)]))
    # a buoy on a raft beside the track that bobs while the player is near (pushed up whenever it
    # sinks below y 2), and rests on its raft before and after
    write("Scenery/Buoy.json", obj("Buoy", children=[
        dict(mesh("Raft", "Cube", S + "Wood", [0, -0.15, 0], None, [1.6, 0.3, 1.6]), components=[
            comp("MeshRenderer", mesh="Cube", sharedMaterial=asset(S + "Wood")), comp("BoxCollider", size=[1, 1, 1])]),
        obj("Float", [0, 0.5, 0], comps=[comp("Rigidbody", mass=1, useGravity=True, constraints="FreezeRotation"),
                                         comp("SphereCollider", radius=0.5), comp("Jump")], children=[
            baked("Look", "Buoy_Float", [part("LowSphere", "Yellow", None, None, [1, 1, 1]),
                                         part("LowCylinder", "White", None, None, [1.04, 0.1, 1.04]),
                                         part("TinyCylinder", "Stone", [0, 0.8, 0], None, [0.1, 0.4, 0.1]),
                                         part("TinySphere", "Window", [0, 1.25, 0], None, [0.25, 0.25, 0.25])]),
            shadow(0.9, 0.9, follow=True)])]))
    # a little boat that drifts back along the sea
    write("Scenery/Boat.json", obj("Boat", comps=[comp("Move_2", speed=1.5)], children=[
        baked("Look", "Boat", [part("Cube", "Wood", None, None, [1.2, 0.5, 2.4]),
                               part("LowCone", "Wood", [0, 0, 1.4], [90, 0, 0], [0.85, 0.5, 0.5]),
                               part("TinyCylinder", "White", [0, 1.1, 0], None, [0.1, 0.9, 0.1]),
                               part("Cube", "Sky", [0, 1.3, 0.15], None, [0.05, 1.3, 1.0])])]))
    # a signpost that turns round to face the player as the level starts
    write("Scenery/Sign.json", obj("Sign", children=[
        mesh("Post", "TinyCylinder", S + "Wood", [0, 0.8, 0], None, [0.16, 0.8, 0.16]),
        obj("Board", [0, 1.7, 0], comps=[comp("Rotate_1", rotateSpeed=1.5)], children=[
            baked("Look", "Sign_Board", [part("Cube", "Yellow", None, None, [1.4, 0.7, 0.08]),
                                         part("Cube", "Blue", [0, 0, -0.05], None, [0.9, 0.18, 0.04])])]),
        shadow(0.8, 0.8)]))
    # a lantern that swings up and down on its arm about the post's top
    write("Scenery/Lantern.json", obj("Lantern", children=[
        mesh("Post", "LowCylinder", S + "Stone", [0, 1.5, 0], None, [0.2, 1.5, 0.2]),
        obj("Arm", [0, 3.0, 0], comps=[comp("Rotate_3")], children=[
            obj("Pivot", [0, 0, 0]),
            baked("Look", "Lantern_Arm", [part("Cube", "Stone", [0.6, 0, 0], None, [1.2, 0.08, 0.08]),
                                          part("LowSphere", "Window", [1.2, -0.2, 0], None, [0.35, 0.45, 0.35])])]),
        shadow(0.8, 0.8)]))
    # a balloon that circles its anchor, always upright
    write("Scenery/Balloon.json", obj("Balloon", children=[
        obj("Ride", [1.0, 4.0, 0], comps=[comp("Rotate_4")], children=[
            obj("Anchor", [-1.0, 0, 0]),
            baked("Look", "Balloon", [part("LowSphere", "Pink", [0, 0.5, 0], None, [1.0, 1.2, 1.0]),
                                      part("Cube", "Wood", [0, -0.35, 0], None, [0.35, 0.3, 0.35])])])]))
    # a kite that flies a rectangle over the sea while the player is near
    # (the path takes the kite's four corner children; the first, at the kite itself, carries the look)
    write("Scenery/Kite.json", obj("Kite", comps=[comp("Move_1", speed=1.5)], children=[
        obj("Corner0", [0, 0, 0], children=[
            baked("Look", "Kite", [part("Cube", "Purple", None, [0, 0, 45], [0.8, 0.8, 0.05]),
                                   part("Cube", "Yellow", [0, -0.9, 0], None, [0.06, 1.0, 0.04])])]),
        obj("Corner1", [-2.5, 0, 0]), obj("Corner2", [-2.5, 0, -3]), obj("Corner3", [0, 0, -3])]))
    # a beach ball that keeps hopping on the sea (always, whoever is near)
    write("Scenery/BeachBall.json", obj("BeachBall", comps=[comp("Rigidbody", mass=1, useGravity=True),
                                                            comp("SphereCollider", radius=0.45), comp("JumpMove")], children=[
        baked("Look", "BeachBall", [part("LowSphere", "White", None, None, [0.9, 0.9, 0.9]),
                                    part("LowSphere", "Coral", None, None, [0.92, 0.92, 0.3]),
                                    part("LowSphere", "Sky", None, [0, 90, 0], [0.92, 0.92, 0.3])])]))


def generators():
    """Shared by the level scene: the scenery generators' parent rides with the level."""
    return obj("Scenery", comps=[comp("GenerateFish", Par=ref("MainContainer/Scenery")),
                                 comp("GeneratePlant", Par=ref("MainContainer/Scenery"))])


def write_all():
    materials(); fishes(); plants(); buildings(); props()


if __name__ == "__main__":
    write_all()
