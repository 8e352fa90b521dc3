"""Levels, themes, materials, the octopus and its equipment."""
from common import *

RED = "Scenes/Materials/Red"

# ---- materials ----
def materials():
    mat("Scenes/Materials/Red.mat", "reflective", "E8415A", _ReflectColor="AE3143FF")
    mat("Scenes/Materials/Board.mat", "lit", "F2E6D0")
    mat("Scenes/Materials/Border.mat", "lit", "FFFFFF")
    mat("Scenes/Materials/Sea.mat", "water", "46B7E8", _FresColor="46B7E8FF")
    mat("Scenes/Materials/EndWhite.mat", "lit", "FFFFFF")
    mat("Scenes/Materials/EndDark.mat", "lit", "2B2D42")
    mat("Scenes/Materials/HouseWall.mat", "lit", "FFF4DE")
    mat("Scenes/Materials/HouseRoof.mat", "lit", "5C6BC0")
    mat("Scenes/Materials/HouseDoor.mat", "lit", "8D5A3B")
    mat("Scenes/Materials/Flag.mat", "unlit", "FFD23F")
    mat("Scenes/Materials/Splash.mat", "transparent", "BFEFFFCC")
    mat("Scenes/Materials/Spark.mat", "unlit", "FFE066")
    # untinted, so each firework burst shows its own colour
    mat("Scenes/Materials/Firework.mat", "unlit", "FFFFFF")
    mat("Scenes/Materials/Logo.mat", "unlit", "FFFFFF")
    # the skins (SkinMat/Octupos_N) are written by shop_content.py
    mat("Characters/Materials/EyeWhite.mat", "unlit", "FFFFFF")
    mat("Characters/Materials/Pupil.mat", "unlit", "1E1E2A")
    mat("Characters/Materials/Cheek.mat", "unlit", "FF9EAF")
    mat("Characters/Materials/Nozzle.mat", "reflective", "8FA3B8", _ReflectColor="5E6E80FF")
    mat("Characters/Materials/NozzleTip.mat", "lit", "3A7BD5")
    mat("Characters/Materials/Tank.mat", "lit", "3A7BD5")
    mat("Characters/Materials/Mouth.mat", "unlit", "7A2531")


# ---- themes: sky and sea, board, red ----
THEMES = [
    ("46B7E8", "F2E6D0", "E8415A"),  # day, the first theme: level 1
    ("FFB38A", "FFF4E6", "E0245E"),  # dawn: peach sky
    ("FF8E5E", "FFE9C7", "C8102E"),  # sunset: orange sky
    ("1B2A4E", "8FA3C8", "FF3B5C"),  # night: navy sky, moonlit board
    ("FF9ECF", "FFF0FA", "E5173F"),  # candy: pink sky, sugar board
    ("E9B872", "F6DDB0", "C81D25"),  # desert: golden sky, sand board
    ("BFE9FF", "F4FBFF", "E63946"),  # ice: frost sky, snow board
    ("5FAF6A", "EFE3C2", "E03A3E"),  # forest: green, a path of packed earth
    ("0E6E8C", "CFE8EF", "FF4F5E"),  # deep sea: dark teal
    ("A58BE8", "F3EEFF", "E8173F"),  # lavender
    ("7EE0C3", "FFFDF2", "F0304F"),  # mint
    ("5D6D7E", "D5DBE3", "FF3347"),  # storm: slate sky
    ("FFE066", "FFFBEA", "E11D48"),  # lemon: yellow sky
    ("3D2C6E", "C9B8E8", "FF4566"),  # twilight: deep violet
]


def themes():
    write("level_data_json_0.json", {"data": [{"color1": a, "color2": b, "color3": c} for a, b, c in THEMES]})


# ---- obstacles ----
TRACK_HALF = 5.0
WALL_H = 1.6
WALL_D = 0.8


def block(name, x, z, w, d=WALL_D, h=WALL_H):
    """A red block: the collider on the object, the cube drawn by a scaled child."""
    return obj(name, [x, h / 2, z], tag="RedObstacle", layer="Obstacle",
               comps=[comp("BoxCollider", size=[w, h, d])],
               children=[mesh("Mesh", "Cube", RED, scale=[w, h, d])])


def wall(name, z, gap_x, gap=3.2):
    """A wall across the track with one gap centred at gap_x."""
    parts = []
    left_end = gap_x - gap / 2
    right_start = gap_x + gap / 2
    if left_end > -TRACK_HALF + 0.05:
        w = left_end + TRACK_HALF
        parts.append(block("Left", -TRACK_HALF + w / 2, 0, w))
    if right_start < TRACK_HALF - 0.05:
        w = TRACK_HALF - right_start
        parts.append(block("Right", right_start + w / 2, 0, w))
    return obj(name, [0, 0, z], children=[dict(p, position=[p["position"][0], p["position"][1], 0]) for p in parts])


def level(n, items):
    write(f"Level/Level_{n}.json", obj(f"Level_{n}", children=items))


def levels():
    level(1, [wall("Wall_1", 22, 0), wall("Wall_2", 42, 2.5), wall("Wall_3", 62, -2.5)])
    level(2, [wall("Wall_1", 20, -2), block("Block_1", 2.5, 32, 2, 2), wall("Wall_2", 45, 2.5),
              block("Block_2", -2.5, 58, 2.5, 2), wall("Wall_3", 72, 0), wall("Wall_4", 88, -3)])
    level(3, [wall("Wall_1", 18, 3), wall("Wall_2", 30, -3), block("Block_1", 0, 42, 3, 1.5),
              wall("Wall_3", 55, 0, 3.0), block("Block_2", -3, 66, 2, 2), block("Block_3", 3, 70, 2, 2),
              wall("Wall_4", 82, 2), wall("Wall_5", 93, -2)])
    level(4, [block("Block_1", -3, 16, 2, 2), block("Block_2", 3, 22, 2, 2), wall("Wall_1", 32, 0, 3.0),
              wall("Wall_2", 44, -3), wall("Wall_3", 56, 3), block("Block_3", 0, 66, 4, 1.5),
              wall("Wall_4", 78, -1.5, 3.0), wall("Wall_5", 90, 2.5)])
    level(5, [wall("Wall_1", 16, 0), wall("Wall_2", 26, 3), wall("Wall_3", 36, -3), block("Block_1", 0, 48, 2, 4),
              wall("Wall_4", 60, 2, 3.0), block("Block_2", -3.5, 70, 3, 1.5), block("Block_3", 3.5, 74, 3, 1.5),
              wall("Wall_5", 84, -2.5, 3.0), wall("Wall_6", 94, 1)])


# ---- the octopus and its cap ----
SKIN = "SkinMat/Octupos_1"


def octopus_model():
    tentacles = []
    import math
    for i in range(8):
        a = i * 45 + 22.5
        x, z = math.sin(math.radians(a)) * 0.55, math.cos(math.radians(a)) * 0.55
        tentacles.append(obj(f"Tentacle_{i}", [x, 0.25, z], [0, a, 0], children=[
            mesh("Upper", "Capsule", SKIN, [0, 0, 0.12], [70, 0, 0], [0.26, 0.3, 0.26]),
            mesh("Tip", "Sphere", SKIN, [0, -0.12, 0.38], None, [0.2, 0.2, 0.2]),
        ]))
    body = mesh("Body", "Sphere", SKIN, [0, 1.15, 0], None, [1.3, 1.25, 1.25], children=[
        mesh("EyeL", "Sphere", "Characters/Materials/EyeWhite", [-0.19, 0.1, -0.43], None, [0.27, 0.32, 0.16], children=[
            mesh("Pupil", "Sphere", "Characters/Materials/Pupil", [0.06, 0.02, -0.3], None, [0.58, 0.62, 0.6], children=[
                mesh("Glint", "Sphere", "Characters/Materials/EyeWhite", [-0.18, 0.2, -0.35], None, [0.3, 0.3, 0.3])])]),
        mesh("EyeR", "Sphere", "Characters/Materials/EyeWhite", [0.19, 0.1, -0.43], None, [0.27, 0.32, 0.16], children=[
            mesh("Pupil", "Sphere", "Characters/Materials/Pupil", [-0.06, 0.02, -0.3], None, [0.58, 0.62, 0.6], children=[
                mesh("Glint", "Sphere", "Characters/Materials/EyeWhite", [-0.18, 0.2, -0.35], None, [0.3, 0.3, 0.3])])]),
        mesh("CheekL", "Sphere", "Characters/Materials/Cheek", [-0.32, -0.12, -0.36], None, [0.14, 0.08, 0.06]),
        mesh("CheekR", "Sphere", "Characters/Materials/Cheek", [0.32, -0.12, -0.36], None, [0.14, 0.08, 0.06]),
        mesh("Mouth", "Sphere", "Characters/Materials/Mouth", [0, -0.16, -0.45], None, [0.16, 0.08, 0.06]),
        mesh("Tank", "Capsule", "Characters/Materials/Tank", [0, 0.0, 0.45], [0, 0, 0], [0.38, 0.34, 0.3]),
    ])
    foot = obj("Foot", [0, 0, 0], children=[mesh("Skirt", "Sphere", SKIN, [0, 0.45, 0], None, [1.2, 0.5, 1.2])] + tentacles)
    return body, foot


# The equipment models (Shop/EquipModels/N) are written by shop_content.py.


if __name__ == "__main__":
    materials(); themes(); levels()
