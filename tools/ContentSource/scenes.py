"""The boot scene and the level scene "MyGame"."""
from common import *
from ui import *
from world_content import octopus_model, RED
import scenery

M = "Scenes/Materials/"


def end_line():
    squares = []
    for i in range(10):
        for row in range(2):
            white = (i + row) % 2 == 0
            squares.append(mesh(f"Sq{i}_{row}", "Cube", M + ("EndWhite" if white else "EndDark"),
                                [-4.5 + i, 0.02, -0.5 + row], None, [1, 0.06, 1]))
    posts = [mesh("PostL", "Cylinder", M + "EndWhite", [-5.3, 1.5, 0], None, [0.25, 1.5, 0.25]),
             mesh("PostR", "Cylinder", M + "EndWhite", [5.3, 1.5, 0], None, [0.25, 1.5, 0.25]),
             mesh("Banner", "Cube", M + "Flag", [0, 3.0, 0], None, [10.8, 0.7, 0.15])]
    return obj("EndLine", [0, 0, 100], tag="EndLine",
               comps=[comp("BoxCollider", size=[10, 4, 1], center=[0, 2, 0], isTrigger=True)], children=squares + posts)


def house():
    # Small enough that the octopus, which runs on for 1.5 s after the end line, stops at its door in
    # front of the walls (the house stands 10 units behind the line) and the camera still sees a house.
    return obj("House", [0, 0, 110], children=[
        mesh("Walls", "Cube", M + "HouseWall", [0, 1.4, 0], None, [4.4, 2.8, 3.2]),
        mesh("Roof", "Cube", M + "HouseRoof", [0, 2.9, 0], [0, 0, 45], [3.3, 3.3, 3.0]),
        mesh("Door", "Cube", M + "HouseDoor", [0, 0.9, -1.62], None, [1.1, 1.8, 0.08]),
        mesh("WindowL", "Cube", M + "EndDark", [-1.4, 1.7, -1.62], None, [0.7, 0.7, 0.08]),
        mesh("WindowR", "Cube", M + "EndDark", [1.4, 1.7, -1.62], None, [0.7, 0.7, 0.08]),
    ])


def end_fx():
    if not HAS_PARTICLES:
        return obj("EndFx", [0, 0, 100])
    return obj("EndFx", [0, 0, 100], children=[
        obj("Confetti", [0, 3, 0], comps=[comp("ParticleSystem", emitting=True, playOnAwake=True, emissionRate=25, maxParticles=120,
                                                startLifetime=2.0, startSpeed=4, startSize=0.25, startColor="FFD23FFF",
                                                gravityModifier=0.4, shapeAngle=40, shapeRadius=4,
                                                material=asset(M + "Spark"))], rot=[-90, 0, 0])])


def effects():
    """Templates kept inactive in the scene and copied by the effect helper."""
    if not HAS_PARTICLES:
        return obj("VfxHelper", comps=[comp("VfxHelper", waterExplosionFx=ref("VfxHelper/WaterExplosion"),
                                            fireworkFx=ref("VfxHelper/Fireworks"))],
                   children=[obj("WaterExplosion", active=False), obj("Fireworks", active=False)])
    splash = obj("WaterExplosion", active=False, comps=[comp("ParticleSystem", emitting=False, playOnAwake=False, emissionRate=0,
        maxParticles=80, startLifetime=0.9, startSpeed=7, startSize=0.35, startColor="BFEFFFFF", gravityModifier=1.2,
        shapeAngle=70, shapeRadius=0.4, material=asset(M + "Splash")), comp("VfxHelperBurst", count=60)], rot=[-90, 0, 0])
    fireworks = obj("Fireworks", active=False, children=[
        obj(f"Burst{i}", [x, 0, 0], [-90, 0, 0], comps=[comp("ParticleSystem", emitting=False, playOnAwake=False, emissionRate=0,
            maxParticles=90, startLifetime=1.4, startSpeed=9, startSize=0.3, startColor=c, gravityModifier=0.6, shapeAngle=60,
            shapeRadius=0.2, material=asset(M + "Firework")), comp("VfxHelperBurst", count=70, delay=i * 0.12)])
        for i, (x, c) in enumerate([(-2.5, "FFD23FFF"), (2.5, "FF6FB5FF"), (0, "6FE3FFFF"), (-1.3, "7CE37AFF"), (1.3, "FF9A3CFF")])])
    return obj("VfxHelper", comps=[comp("VfxHelper", waterExplosionFx=ref("VfxHelper/WaterExplosion"),
                                        fireworkFx=ref("VfxHelper/Fireworks"))], children=[splash, fireworks])


def player():
    body, foot = octopus_model()
    nozzle = obj("WaterHead", [0, 2.15, 0], children=[
        mesh("Pipe", "Cylinder", "Characters/Materials/Nozzle", [0, 0, 0.35], [90, 0, 0], [0.26, 0.45, 0.26]),
        mesh("Ring", "Torus", "Characters/Materials/NozzleTip", [0, 0, 0.8], [90, 0, 0], [0.34, 0.34, 0.34]),
        mesh("Base", "Sphere", "Characters/Materials/Nozzle", [0, -0.05, 0], None, [0.42, 0.32, 0.42]),
    ])
    model = obj("OctopusModel", [0, 0, 0], [0, 0, 0],
                comps=([comp("Animator", **octopus_animator())] if HAS_ANIMATOR else []) + [comp("SquashStretch", mover=ref("Player", "Transform"))],
                children=[body, foot])
    return obj("Player", [0, 0, 0], tag="Player", layer="Player", comps=[
        comp("Rigidbody", mass=1, useGravity=False, isKinematic=False, constraints="FreezeAll"),
        comp("SphereCollider", center=[0, 1.0, 0], radius=0.75),
        comp("PlayerController", mainGameController=ref("MainContainer", "MainGameController"), vfxHelper=ref("VfxHelper", "VfxHelper"),
             octuposModel=ref("Player/OctopusModel"), waterHead=ref("Player/WaterHead"), octuposAnimator=ref("Player/OctopusModel", "Animator") if HAS_ANIMATOR else None,
             octopusBody=ref("Player/OctopusModel/Body"), octopusFoot=ref("Player/OctopusModel/Foot"),
             levelMove=ref("MainContainer", "LevelMove")),
        water_tank(),
    ], children=[model, nozzle, {"template": "Pieces/WaterRig", "name": "WaterRig"}, scenery.shadow(1.7, 1.7, follow=True)])


def water_tank():
    """The tank and spray: the stream, splash, aiming point and wall come from the water rig piece."""
    rig = "Player/WaterRig/"
    return comp("PlayerWaterScript", mainGameController=ref("MainContainer", "MainGameController"),
                controlHeadTrans=ref(rig + "ControlHead", "Transform"), modelHeadTrans=ref("Player/WaterHead", "Transform"),
                waterPs=ref(rig + "ControlHead/Stream", "ParticleSystem"), waterImpact=ref(rig + "Splash", "ParticleSystem"),
                waterTarget=ref(rig + "WaterTarget", "Transform"), waterWallCollider=ref(rig + "WaterWall", "BoxCollider"))


def water_world():
    """The level sweeper and the effect clips."""
    clips = {n: asset("Sounds/" + n) for n in ("tap_board", "click_point", "cut_hand", "ouch_voice", "win_audio", "bubble_audio",
                                                     "spray_loop", "gauge_fill", "door_open", "end_line", "coin_burst")}
    # The wet spot the nozzle's drops leave, easing after the player.
    wet = mesh("DripTrail", "Cylinder", "Pieces/Materials/WetSpot", [0, 0.06, 0.8], None, [0.9, 0.01, 0.7])
    wet["components"].append(comp("DripWaterFollowScript", mPlayerTrans=ref("Player", "Transform"), mTrans=ref("DripTrail", "Transform")))
    return [wet, obj("DestroyerManager", comps=[comp("DestroyerManager", playerTrans=ref("Player", "Transform"))]),
            obj("AudioHelper", comps=[comp("MyAudioHelper", **clips)])]


def octopus_animator():
    from animations import octopus_animator as a
    return a()


def track():
    board = mesh("TrackBoard", "Cube", M + "Board", [0, -0.25, 52], None, [10, 0.5, 124])
    # The floor that loose bodies and stopped obstacles land on (and the water splashes on).
    board.update(tag="Floor", layer="Floor")
    board["components"].append(comp("BoxCollider", size=[1, 1, 1]))
    border_l = mesh("BorderL", "Cube", M + "Border", [-5.25, 0, 52], None, [0.5, 0.9, 124])
    border_r = mesh("BorderR", "Cube", M + "Border", [5.25, 0, 52], None, [0.5, 0.9, 124])
    label3d = obj("LevelLabel", [0, 0.02, 6], [90, 0, 0], comps=[comp("TextMesh", text="Level 1", fontSize=64, characterSize=0.09,
                                                                    color="FFFFFFFF", anchor="MiddleCenter")])
    return [board, border_l, border_r, end_line(), house(), end_fx(), label3d, scenery.generators()]


def my_game():
    container = obj("MainContainer", [0, 0, 0], comps=[
        comp("MainGameController", playerController=ref("Player", "PlayerController"), LevelMove=ref("MainContainer", "LevelMove")),
        comp("MainGenerator", seaPlaneTrans=ref("SeaPlane"), boardMat=asset(M + "Board"), borderMat=asset(M + "Border"),
             redMat=asset(RED), mainCamera=ref("Main Camera", "Camera"), endLineTrans=ref("MainContainer/EndLine"),
             endHouse=ref("MainContainer/House"), endFx=ref("MainContainer/EndFx"),
             level3DText=ref("MainContainer/LevelLabel", "TextMesh")),
        comp("LevelMove", speed=6),
    ], children=track())
    objects = [
        obj("Main Camera", [0, 8.5, -8.5], [38, 0, 0], tag="MainCamera",
            comps=[comp("Camera", fieldOfView=60, backgroundColor="46B7E8FF", clearFlags="SolidColor"),
                   comp("CameraMove", playerTrans=ref("Player")), comp("CameraViewAdapter"),
                   comp("CameraShopSwitcher", playerGo=ref("Player"), mainContainerGo=ref("MainContainer"), mainCanvas=ref("Canvas", "Canvas")),
                   # Buildings and arches between the camera and the player turn see-through.
                   comp("CameraTransparent", mainPlayer=ref("Player/OctopusModel/Body"), transparentMat=asset(scenery.S + "SeeThrough")),
                   # Haze over the far end of the track: clear up to the player, soft beyond, a pale
                   # sky colour that leans on the level theme's sky.
                   comp("MyGlobalFog", fogMode="AbsoluteYAndDistance", startDistance=22, globalDensity=3,
                        height=1.5, heightScale=14, globalFogColor="F4FAFFFF", skyBlend=0.55, fogShader="fog")]),
        obj("Directional Light", [0, 10, 0], [50, -30, 0], comps=[comp("Light", type="Directional", color="FFF6E8FF", intensity=1.1)]),
        mesh("SeaPlane", "Plane", M + "Sea", [0, -0.9, 60], None, [40, 1, 40]),
        container,
        player(),
        effects(),
        *water_world(),
        obj("GameRoot", comps=[comp("GameRoot"), comp("GlobalTouchManager"), comp("DesktopKeys")]),
        obj("Canvas", comps=[comp("Canvas", sortingOrder=0), comp("CanvasShapeScaler")]),
        # The home canvas under the screens: target indicators point from its "IndicatorView" at pieces off screen.
        obj("UI", children=[obj("CanvasHome", comps=[comp("Canvas", sortingOrder=-1), comp("CanvasShapeScaler")],
                                children=[obj("IndicatorView", comps=[stretch()])])]),
    ]
    write("Scenes/MyGame.json", {"objects": objects})


def boot():
    # One mark: a glossy drop (a white rim round a bright water body) over a soft halo, and the name
    # under it. The whole logo fades in from under a cover of the background's colour; meanwhile the
    # drop falls in, lands with a squash and a splash of droplets, hops once, and the name rises.
    from animations import track, clip, animator
    land, hop = 0.42, 0.5
    mark = obj("Mark", comps=[rt((0.5, 0.5), (0, -288), (720, 720), pivot=(0.5, 0.1))], children=[
        drop_icon("Rim", (0.5, 0.5), (0, 20), 600, WHITE, shine="FFFFFF00"),
        drop_icon("Drop", (0.5, 0.5), (0, 8), 500, "38BDF8FF", shine="FFFFFFD9")])
    flights = [(-340, 50), (-280, 170), (-170, 250), (170, 250), (280, 170), (340, 50)]
    droplets = [panel(f"Droplet{i}", (0.5, 0.5), (0, 0), (d, d), "BAE6FDFF" if i % 2 else WHITE, shape="Circle")
                for i, d in enumerate((52, 64, 46, 46, 64, 52))]
    splash = obj("Splash", comps=[rt((0.5, 0.5), (0, -250), (10, 10))], children=droplets)
    tracks = [
        track("AnchoredPosition", [0, -288], "Mark", [0, 260], land, 0.0, "InQuad"),
        # a mild squash only: the drop's tip is a turned square, which a strong uneven scale would skew
        track("Scale", [1.1, 0.9], "Mark", [1, 1], 0.08, land),
        track("Scale", [1, 1], "Mark", None, 0.35, hop, "OutBack"),
        track("AnchoredPosition", [0, -238], "Mark", None, 0.14, hop),
        track("AnchoredPosition", [0, -288], "Mark", None, 0.14, hop + 0.14, "InQuad"),
        track("AnchoredPosition", [0, -190], "Name", [0, -300], 0.5, 0.3, "OutBack"),
    ]
    for i, (dx, dy) in enumerate(flights):
        path = f"Splash/Droplet{i}"
        tracks += [track("AnchoredPosition", [dx, dy], path, [0, 0], 0.4, land, "OutQuad"),
                   track("Scale", [1], path, [0], 0.08, land),
                   track("Scale", [0], path, None, 0.25, land + 0.25, "InQuad")]
    logo = obj("Logo", comps=[rt((0.5, 0.5), (0, 80), (720, 720)), image("FFFFFF1F", "Circle", raycast=False)]
               + animator(clip("Splash", *tracks)), children=[
        mark,
        splash,
        label("Name", "DRENCHFALL", (0.5, 0), (0, -190), (1000, 170), fsize=140, outline=6, outline_color="1D4ED8CC", pivot=(0.5, 0)),
    ])
    objects = [
        obj("Main Camera", [0, 0, -10], tag="MainCamera", comps=[comp("Camera", backgroundColor="1E3A8AFF", clearFlags="SolidColor")]),
        obj("Canvas", comps=[comp("Canvas", sortingOrder=0), comp("CanvasShapeScaler")], children=[
            obj("Background", comps=[stretch(), image("2563EBFF", "Rectangle")]),
            logo,
            obj("Veil", comps=[stretch(), image("2563EBFF", "Rectangle")])]),
        obj("Logo Controller", comps=[comp("LogoController", splashLogo=ref("Canvas/Logo", "Image"),
                                           splashVeil=ref("Canvas/Veil", "Image"), logoAnimator=ref("Canvas/Logo", "Animator"), nextScene="MyGame",
                                           fadeDuration=1.0, startAlphaRange=0, endAlphaRange=255)]),
    ]
    write("Scenes/Boot.json", {"objects": objects})


if __name__ == "__main__":
    my_game(); boot()
