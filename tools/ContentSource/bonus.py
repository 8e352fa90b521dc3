"""The bonus scene "MyGameBonus": its tracks of reward bubbles, the coin and burst templates, and
the bonus display "BonusCanvas"."""
import copy, math
from common import *
from ui import *
import scenes

M = "Scenes/Materials/"
B = "Scenes/Materials/Bonus/"

END_Z = 60
COIN = ("BonusTemplates/GoldCoin", "Transform")


def materials():
    # Bubbles: see-through glass in three tints (the big ones gold), a white shine.
    mat(B + "BubbleGlass.mat", "transparent", "8FE3FF59")
    mat(B + "BubblePink.mat", "transparent", "FF9FD666")
    mat(B + "BubbleGold.mat", "transparent", "FFD84D70")
    mat(B + "BubbleShine.mat", "unlit", "FFFFFF")
    mat(B + "CoinGold.mat", "reflective", "FFC83D", _ReflectColor="FFF1A8FF")
    mat(B + "CoinRim.mat", "reflective", "E09A00", _ReflectColor="FFD66BFF")
    mat(B + "Gem.mat", "reflective", "4CD7F5", _ReflectColor="D8FBFFFF")
    mat(B + "Board.mat", "lit", "EFE7FF")
    mat(B + "Lane.mat", "lit", "DCCFFF")
    mat(B + "Border.mat", "reflective", "FFC83D", _ReflectColor="FFE9A0FF")
    mat(B + "Sea.mat", "water", "6C63FF", _FresColor="A29BFEFF")
    mat(B + "Arch.mat", "lit", "FF6FB5")
    mat(B + "Spark.mat", "unlit", "FFE066")
    mat(B + "Droplet.mat", "unlit", "BFEFFF")


# ---- bubbles ----------------------------------------------------------------------------------

def bubble(name, x, y, z, r, value, gold, look="blue"):
    """A reward bubble of radius r at (x, y, z): a glass sphere with a shine; the big gold ones hold a spinning coin."""
    glass = {"blue": "BubbleGlass", "pink": "BubblePink", "gold": "BubbleGold"}[look]
    kids = [mesh("Shine", "Sphere", B + "BubbleShine", [-0.2, 0.24, -0.36], [0, 0, 35], [0.2, 0.11, 0.06]),
            mesh("Glint", "Sphere", B + "BubbleShine", [0.22, -0.2, -0.41], None, [0.07, 0.07, 0.04])]
    if look == "gold":
        kids.append(obj("Prize", comps=[comp("CoinSpin", degreesPerSecond=120)], children=[
            mesh("Disc", "Cylinder", B + "CoinGold", None, [90, 0, 0], [0.42, 0.04, 0.42]),
            mesh("Rim", "Torus", B + "CoinRim", None, [90, 0, 0], [0.44, 0.3, 0.44])]))
    elif gold >= 8:
        kids.append(obj("Prize", comps=[comp("CoinSpin", degreesPerSecond=-90)], children=[
            mesh("Gem", "Cone", B + "Gem", [0, -0.05, 0], [180, 0, 0], [0.26, 0.2, 0.26]),
            mesh("Crown", "Cylinder", B + "Gem", [0, 0.07, 0], None, [0.26, 0.03, 0.26])]))
    return obj(name, [round(x, 2), round(y, 2), round(z, 2)], None, [round(2 * r, 2)] * 3, tag="WaterPointer", layer="Bubble", comps=[
        comp("MeshRenderer", mesh="Sphere", sharedMaterial=asset(B + glass)),
        comp("SphereCollider", radius=0.5),
        comp("RewardBubbleScript", value=value, goldCount=gold, goldMoney=ref(*COIN),
             myAudioHelper=ref("AudioHelper", "MyAudioHelper"), vfxHelper=ref("BubbleVfx", "VfxHelper")),
        comp("BubbleBob", amplitude=round(0.08 + 0.06 * r, 3), period=round(1.6 + 0.5 * r, 2), phase=round((x * 0.7 + z * 0.31) % 6.28, 2)),
    ], children=kids)


def small(name, x, y, z, look="blue"):
    return bubble(name, x, y, z, 0.45, 0.35, 3, look)


def medium(name, x, y, z, look="pink"):
    return bubble(name, x, y, z, 0.65, 0.6, 8, look)


def big(name, x, y, z):
    return bubble(name, x, y, z, 1.0, 1.2, 25, "gold")


def track_zigzag():
    """A snake of small bubbles from side to side, a medium one at each turn and three big ones on the way."""
    items = []
    for i in range(18):
        z = 8 + i * 2.7
        x = 2.6 * math.sin(i * 0.5)
        y = 1.7 + 0.2 * math.cos(i * 0.9)
        if i % 5 == 4:
            items.append(medium(f"Turn{i}", x, y + 0.1, z))
        else:
            items.append(small(f"Snake{i}", x, y, z, "blue" if i % 2 else "pink"))
    for j, (x, z) in enumerate([(-2.4, 22.5), (2.4, 38.5), (0, 56)]):
        items.append(big(f"Big{j}", x, 2.2, z))
    return obj("BonusTrack_1", active=False, children=items)


def track_arches():
    """Rows of bubbles across the track in gentle arches that open towards the player; every other row has a big one just behind its middle."""
    items = []
    for row in range(6):
        z = 9 + row * 8
        n = 4 if row % 2 == 0 else 3
        for k in range(n):
            t = (k / (n - 1)) * 2 - 1
            x = t * (2.7 if n == 4 else 2.0)
            y = 1.5 + 0.45 * (1 - t * t)
            zk = z + 1.2 * abs(t)  # the arch opens towards the player: its ends come a moment later
            if n == 3 and k == 1:
                items.append(medium(f"Row{row}_{k}", x, y, zk, "pink"))
            else:
                items.append(small(f"Row{row}_{k}", x, y, zk, "blue"))
        if row % 2 == 0:
            items.append(big(f"Crown{row}", 0, 2.3, z + 4))
    return obj("BonusTrack_2", active=False, children=items)


def track_helix():
    """Two strands winding round the track's middle like a twisted rope, a big bubble where they cross."""
    items = []
    for i in range(10):
        z = 8 + i * 5.0
        a = i * 0.9
        for s, look in ((0, "blue"), (1, "pink")):
            x = 2.4 * math.cos(a + s * math.pi)
            y = 1.75 + 0.3 * math.sin(a + s * math.pi)
            zs = z + 2.5 * s  # the second strand half a turn behind: the two sides take turns
            items.append(small(f"Strand{s}_{i}", x, y, zs, look) if i % 4 else medium(f"Strand{s}_{i}", x, y, zs, look))
    for j, z in enumerate([20.5, 35.5, 53.5]):
        items.append(big(f"Knot{j}", 0, 2.2, z))
    return obj("BonusTrack_3", active=False, children=items)


TRACKS = [track_zigzag, track_arches, track_helix]


# ---- templates: the coin and the bursts --------------------------------------------------------

def templates():
    coin = obj("GoldCoin", active=False, comps=[comp("GoldMoneyTranslate")], children=[
        obj("Spin", comps=[comp("CoinSpin", degreesPerSecond=720)], children=[
            mesh("Face", "Cylinder", B + "CoinGold", None, [90, 0, 0], [0.55, 0.05, 0.55]),
            mesh("Rim", "Torus", B + "CoinRim", None, [90, 0, 0], [0.56, 0.4, 0.56]),
            mesh("Star", "Cylinder", B + "BubbleShine", [-0.1, 0.1, -0.06], [90, 0, 0], [0.1, 0.01, 0.1])])])
    return obj("BonusTemplates", active=False, children=[coin])


def burst(name, count, lifetime, speed, size, color, gravity, angle, material, delay=None, max_particles=None):
    return obj(name, rot=[-90, 0, 0], comps=[
        comp("ParticleSystem", emitting=False, playOnAwake=False, emissionRate=0, maxParticles=max_particles or count + 10,
             startLifetime=lifetime, startSpeed=speed, startSize=size, startColor=color, gravityModifier=gravity,
             shapeAngle=angle, shapeRadius=0.3, material=asset(material)),
        comp("VfxHelperBurst", count=count, delay=delay)])


def bubble_vfx():
    """The bubble's pop: a spray of droplets, a ring of white mist and gold sparks that rise and fall."""
    pop = obj("BubblePop", active=False, children=[
        burst("Droplets", 46, 0.8, 6.5, 0.24, "BFEFFFFF", 1.4, 100, B + "Droplet"),
        burst("Mist", 24, 0.45, 3.2, 0.45, "FFFFFFB0", 0.0, 180, M + "Splash"),
        burst("Sparks", 26, 1.0, 4.5, 0.16, "FFE066FF", 0.5, 60, B + "Spark", delay=0.05),
    ])
    return obj("BubbleVfx", comps=[comp("VfxHelper", waterExplosionFx=ref("BubbleVfx/BubblePop"), waterExplosionCopies=6,
                                        fireworkCopies=0)], children=[pop])


def win_fx():
    """Confetti over the end line, switched on when the run ends."""
    return obj("WinFx", [0, 0, END_Z + 2], active=False, children=[
        obj(f"Confetti{i}", [x, 4, 0], [-90, 0, 0], comps=[comp("ParticleSystem", emitting=True, playOnAwake=True, emissionRate=30,
            maxParticles=140, startLifetime=2.2, startSpeed=5, startSize=0.26, startColor=c, gravityModifier=0.45,
            shapeAngle=35, shapeRadius=1.5, material=asset(B + "Spark"))])
        for i, (x, c) in enumerate([(-3.5, "FFD23FFF"), (0, "FF6FB5FF"), (3.5, "6FE3FFFF")])])


# ---- the track ------------------------------------------------------------------------------------

def track_ground():
    board = mesh("TrackBoard", "Cube", B + "Board", [0, -0.25, 34], None, [10, 0.5, 96])
    board.update(tag="Floor", layer="Floor")
    board["components"].append(comp("BoxCollider", size=[1, 1, 1]))
    lanes = [mesh(f"Stripe{i}", "Cube", B + "Lane", [0, 0.01, 6 + i * 6], None, [9.4, 0.02, 2.2]) for i in range(10)]
    borders = [mesh("BorderL", "Cube", B + "Border", [-5.25, 0, 34], None, [0.5, 0.9, 96]),
               mesh("BorderR", "Cube", B + "Border", [5.25, 0, 34], None, [0.5, 0.9, 96])]
    squares = []
    for i in range(10):
        for row in range(2):
            squares.append(mesh(f"Sq{i}_{row}", "Cube", M + ("EndWhite" if (i + row) % 2 == 0 else "EndDark"),
                                [-4.5 + i, 0.02, -0.5 + row], None, [1, 0.06, 1]))
    end = obj("EndLine", [0, 0, END_Z], tag="EndLine",
              comps=[comp("BoxCollider", size=[10, 4, 1], center=[0, 2, 0], isTrigger=True)], children=squares)
    # A gate of arches behind the end line, where the octopus comes to rest.
    arch = obj("Arch", [0, 0, END_Z + 8], children=[
        mesh("PostL", "Cylinder", B + "Border", [-4.4, 2.2, 0], None, [0.6, 2.2, 0.6]),
        mesh("PostR", "Cylinder", B + "Border", [4.4, 2.2, 0], None, [0.6, 2.2, 0.6]),
        mesh("Top", "Cube", B + "Arch", [0, 4.6, 0], None, [9.6, 0.8, 0.6]),
        mesh("BallL", "Sphere", B + "CoinGold", [-4.4, 5.2, 0], None, [0.9, 0.9, 0.9]),
        mesh("BallR", "Sphere", B + "CoinGold", [4.4, 5.2, 0], None, [0.9, 0.9, 0.9]),
        mesh("Gem", "Sphere", B + "Gem", [0, 5.3, 0], None, [1.1, 1.1, 1.1]),
    ])
    return [board] + lanes + borders + [end, arch, win_fx()]


def player():
    """The player of the ordinary scene, reporting to the bonus controller, with its tank in bonus mode."""
    p = copy.deepcopy(scenes.player())

    def walk(v):
        if isinstance(v, dict):
            if v.get("ref") == "MainContainer" and v.get("component") == "MainGameController":
                v["component"] = "MainBonusController"
            if v.get("type") == "PlayerWaterScript":
                v["fields"]["isBonusMode"] = True
            for x in v.values():
                walk(x)
        elif isinstance(v, list):
            for x in v:
                walk(x)
    walk(p)
    return p


# ---- the display -----------------------------------------------------------------------------

def bonus_canvas():
    tally = wide(obj("Tally", comps=[rt((1, 1), (-40, -56), (360, 110), (1, 1))], children=[
        panel("Back", (0.5, 0.5), (0, 0), (360, 110), "00000055", radius=55),
        coin_icon("CoinIcon", (0, 0.5), (58, 0), 92),
        label("CoinText", "+0", (0, 0.5), (120, 0), (220, 100), fsize=66, align="MiddleLeft", pivot=(0, 0.5), outline=3),
    ]), (-40, -40))
    hint = wide(label("CountdownText", "SPRAY THE BUBBLES!", (0.5, 0), (0, 150), (1000, 90), fsize=56, outline=5,
                      outline_color="4C1D95AA", tid="bonus_hint"), (0, 50))
    title = wide(obj("TitleText", comps=[rt((0.5, 1), (0, -330), (1000, 190), (0.5, 1)),
                                          text("BONUS LEVEL", 150, "FFD23FFF", outline=9, outline_color="4C1D95DD"),
                                          comp("LocalizedText", _textID="bonus_title")], children=[
        label("Sub", "Pop the bubbles, win diamonds!", (0.5, 0), (0, -90), (1000, 80), fsize=52, outline=4,
              outline_color="4C1D95AA", pivot=(0.5, 0), tid="bonus_sub"),
        diamond_icon("GemL", (0, 0.5), (40, 10), 96),
        diamond_icon("GemR", (1, 0.5), (-40, 10), 96),
    ]), (0, -110))
    start = wide(fat_button("TapPlayBtn", (0.5, 0), (0, 520), (640, 200), GREEN, GREEN_DARK, "Caption", "START", fsize=116,
                            tid="start"), (0, 215))
    end = obj("BonusView", active=False, comps=[stretch()], children=[
        obj("Dim", comps=[stretch(), image("1A0B3BB8", "Rectangle", raycast=True)]),
        wide(obj("Card", comps=[rt((0.5, 0.5), (0, 40), (900, 900))], children=[
            panel("Shadow", (0.5, 0.5), (0, -16), (900, 900), "00000055", radius=64),
            panel("Panel", (0.5, 0.5), (0, 0), (900, 900), WHITE, radius=64),
            panel("Header", (0.5, 1), (0, 0), (900, 180), "7C3AEDFF", radius=64, pivot=(0.5, 1)),
            panel("HeaderFill", (0.5, 1), (0, -120), (900, 60), "7C3AEDFF", radius=0, pivot=(0.5, 1)),
            label("Title", "BONUS COMPLETE!", (0.5, 1), (0, -30), (860, 120), fsize=70, outline=3, outline_color="4C1D9580",
                  pivot=(0.5, 1), tid="bonus_done"),
            label("Sub", "DIAMONDS WON", (0.5, 1), (0, -215), (860, 70), fsize=44, color="6B7080FF", pivot=(0.5, 1),
                  tid="bonus_collected"),
            obj("Glow", comps=[rt((0.5, 0.5), (-150, 90), (10, 10))], children=[
                panel("Halo0", (0.5, 0.5), (0, 0), (260, 260), "4CD7F522", shape="Circle"),
                panel("Halo1", (0.5, 0.5), (0, 0), (200, 200), "4CD7F533", shape="Circle")]),
            diamond_icon("BigGem", (0.5, 0.5), (-150, 90), 160),
            label("BonusNormalText", "0", (0.5, 0.5), (70, 90), (400, 160), fsize=124, color=DARK, align="MiddleLeft",
                  pivot=(0.2, 0.5)),
            fat_button("GetBonusBtn", (0.5, 0.5), (-205, -200), (350, 150), GREEN, GREEN_DARK, "Caption", "CLAIM", fsize=58,
                       tid="claim"),
            fat_button("RewardAdsBtn", (0.5, 0.5), (205, -200), (350, 150), ORANGE, ORANGE_DARK, "Caption", "x3  VIDEO", fsize=58,
                       tid="triple_video", children=[
                           diamond_icon("Gem", (0.5, 0), (-62, -70), 64),
                           label("BonusDoubleText", "0", (0.5, 0), (-22, -70), (220, 80), fsize=60, color="E07A00FF", pivot=(0, 0.5),
                                 align="MiddleLeft")]),
        ]), (0, 0), size=(900, 900)),
    ])
    fields = dict(coinText=ref("BonusCanvas/Tally/CoinText", "Text"), countdownText=ref("BonusCanvas/CountdownText", "Text"),
                  titleText=ref("BonusCanvas/TitleText", "Text"), tapPlayBtn=ref("BonusCanvas/TapPlayBtn", "Button"),
                  bonusViewGo=ref("BonusCanvas/BonusView"),
                  bonusDoubleText=ref("BonusCanvas/BonusView/Card/RewardAdsBtn/BonusDoubleText", "Text"),
                  bonusNormalText=ref("BonusCanvas/BonusView/Card/BonusNormalText", "Text"),
                  rewardAdsBtn=ref("BonusCanvas/BonusView/Card/RewardAdsBtn", "Button"),
                  getBonusBtn=ref("BonusCanvas/BonusView/Card/GetBonusBtn", "Button"),
                  bonusController=ref("MainContainer", "MainBonusController"))
    return obj("BonusCanvas", comps=[comp("Canvas", sortingOrder=0), comp("CanvasShapeScaler"), comp("BonusCanvasScript", **fields)],
               children=[title, hint, tally, start, end])


def my_game_bonus():
    tracks = [f() for f in TRACKS]
    container = obj("MainContainer", [0, 0, 0], comps=[
        comp("MainBonusController", playerController=ref("Player", "PlayerController"), LevelMove=ref("MainContainer", "LevelMove"),
             bonusCanvasScript=ref("BonusCanvas", "BonusCanvasScript"), myAudioHelper=ref("AudioHelper", "MyAudioHelper"),
             winFxGo=ref("MainContainer/WinFx"), bonusLevelGos=[ref("MainContainer/" + t["name"]) for t in tracks]),
        comp("LevelMove", speed=6),
    ], children=track_ground() + tracks)
    # The level scene's sound component (the sweeper is not needed: bubbles are not obstacles).
    audio = next(o for o in scenes.water_world() if o["name"] == "AudioHelper")
    objects = [
        obj("Main Camera", [0, 8.5, -8.5], [38, 0, 0], tag="MainCamera",
            comps=[comp("Camera", fieldOfView=60, backgroundColor="8C7CF0FF", clearFlags="SolidColor"),
                   # The bonus display covers less of the window than the run's: only the tally at the top
                   # and the hint at the bottom, so the camera may stand closer in wide windows; there the
                   # start button stands up to 29 % of the height, and the octopus stands above it, its feet at 42 %.
                   comp("CameraMove", playerTrans=ref("Player"), topBand=0.1, bottomBand=0.1, aheadDistance=14, wideBottomBand=0.31,
                        widePitch=32, wideFeet=0.42),
                   comp("CameraViewAdapter"),
                   comp("MyGlobalFog", fogMode="AbsoluteYAndDistance", startDistance=24, globalDensity=2.5,
                        height=1.5, heightScale=14, globalFogColor="F3EEFFFF", skyBlend=0.5, fogShader="fog")]),
        obj("Directional Light", [0, 10, 0], [50, -30, 0], comps=[comp("Light", type="Directional", color="FFF6E8FF", intensity=1.15)]),
        mesh("SeaPlane", "Plane", B + "Sea", [0, -0.9, 60], None, [40, 1, 40]),
        container,
        player(),
        scenes.effects(),
        bubble_vfx(),
        templates(),
        audio,
        obj("BonusRoot", comps=[comp("BonusRoot"), comp("GlobalTouchManager"),
                                  comp("BonusKeys", canvas=ref("BonusCanvas", "BonusCanvasScript"))]),
        bonus_canvas(),
    ]
    write("Scenes/MyGameBonus.json", {"objects": objects})


def make():
    materials()
    my_game_bonus()


if __name__ == "__main__":
    make()
