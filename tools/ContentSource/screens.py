"""The four screens of a level scene and the boot logo."""
from common import *
from ui import *


def screen_root(name, component, fields, children, anim):
    # Hidden until the stack enters it (the level controller makes the in-level screen before the run).
    comps = [stretch(), comp(component, **fields), comp("CanvasGroup", alpha=0, blocksRaycasts=False, interactable=False)]
    comps += anim
    return obj(name, comps=comps, children=children)


def animator(kind):
    """Enter and exit animations of a screen (filled in by animations.py)."""
    from animations import screen_animator
    return screen_animator(kind)


def upgrade_card(name, x, title, icon_children, accent):
    return obj(name, comps=[rt((0.5, 0), (x, 250), (310, 360)), image("FFFFFF00", raycast=True),
                            comp("Button", targetGraphic=ref("./Card", "Image"), normalColor=WHITE, pressedColor="D8D8D8FF",
                                 disabledColor="C8C8C8E0")],
               children=[
                   # a rim in the track's accent colour keeps the white card apart from a pale track board
                   panel("Shadow", (0.5, 0.5), (0, -14), (326, 376), "0000004D", radius=52),
                   panel("Rim", (0.5, 0.5), (0, 0), (326, 376), accent, radius=52),
                   panel("Card", (0.5, 0.5), (0, 0), (310, 360), WHITE, radius=44, raycast=True),
                   panel("IconBack", (0.5, 1), (0, -22), (112, 112), accent, shape="Circle", pivot=(0.5, 1), children=icon_children),
                   label("Title", title, (0.5, 1), (0, -138), (290, 46), fsize=36, color="6B7080FF", pivot=(0.5, 1), tid=title.lower()),
                   label("ValueText", "Lv.1", (0.5, 1), (0, -180), (290, 64), fsize=56, color=DARK, pivot=(0.5, 1)),
                   panel("PricePill", (0.5, 0), (0, 18), (250, 74), GREEN, radius=37, pivot=(0.5, 0), children=[
                       coin_icon("Coin", (0, 0.5), (40, 0), 52)]),
                   label("MoneyText", "100", (0.5, 0), (24, 18), (180, 74), fsize=46, pivot=(0.5, 0), outline=2),
               ])


def side_button(name, anchor, pos, color, shade, icon, handler, needs):
    """A round button at the screen's side that leads to another screen; hidden while that screen is
    not part of the build."""
    b = fat_button(name, anchor, pos, (120, 120), color, shade, "Caption", "", fsize=10, method=("HomeView", handler), target="",
                   children=icon)
    b["components"].append(comp("ShowWhenResource", resourcePath=needs))
    return b


def gear_icon():
    teeth = [panel(f"Tooth{i}", (0.5, 0.5), (round(30 * c, 1), round(30 * s_, 1)), (22, 22), WHITE, shape="Circle")
             for i, (c, s_) in enumerate([(1, 0), (0.707, 0.707), (0, 1), (-0.707, 0.707), (-1, 0), (-0.707, -0.707), (0, -1), (0.707, -0.707)])]
    return teeth + [panel("Wheel", (0.5, 0.5), (0, 4), (62, 62), WHITE, shape="Circle"),
                    panel("Hole", (0.5, 0.5), (0, 4), (26, 26), "5B6B8CFF", shape="Circle")]


def bag_icon():
    return [panel("Handle", (0.5, 0.5), (0, 26), (44, 40), WHITE, shape="Circle"),
            panel("HandleHole", (0.5, 0.5), (0, 26), (26, 24), "E84393FF", shape="Circle"),
            panel("Bag", (0.5, 0.5), (0, -8), (64, 54), WHITE, radius=12)]


def grid_icon():
    return [panel(f"Cell{i}", (0.5, 0.5), (x, y + 4), (26, 26), WHITE, radius=6) for i, (x, y) in enumerate([(-15, 15), (15, 15), (-15, -15), (15, -15)])]


def home_view():
    tank_icon = [panel("Tank", (0.5, 0.5), (0, -4), (54, 78), WHITE, radius=20, children=[
        panel("Water", (0.5, 0), (0, 6), (40, 40), "3A86FFFF", radius=12, pivot=(0.5, 0))])]
    refill_icon = [drop_icon("Drop", (0.5, 0.5), (0, 2), 84, WHITE),
                   label("Plus", "+", (0.5, 0.5), (0, -10), (60, 60), fsize=50, color="2EC4B6FF")]
    clock_icon = [panel("Face", (0.5, 0.5), (0, 0), (76, 76), WHITE, shape="Circle"),
                  panel("HandH", (0.5, 0.5), (0, 10), (8, 30), "FF9F1CFF", radius=4),
                  panel("HandM", (0.5, 0.5), (10, 0), (28, 8), "FF9F1CFF", radius=4)]
    offline = obj("OfflineMoneyView", active=False, comps=[stretch()], children=[
        obj("Dim", comps=[stretch(), image("0B1020B3", "Rectangle", raycast=True)]),
        # a gold frame round the card, and a soft shadow under it
        panel("PanelShadow", (0.5, 0.5), (0, 22), (916, 896), "00000059", radius=78),
        panel("Rim", (0.5, 0.5), (0, 40), (916, 896), GOLD, radius=78),
        panel("Panel", (0.5, 0.5), (0, 40), (880, 860), WHITE, radius=60, children=[
            panel("Header", (0.5, 1), (0, 0), (880, 170), BLUE, radius=60, pivot=(0.5, 1)),
            panel("HeaderFill", (0.5, 1), (0, -110), (880, 60), BLUE, radius=0, pivot=(0.5, 1))]),
        label("Title", "OFFLINE EARNINGS", (0.5, 0.5), (0, 385), (820, 120), fsize=66, outline=3, outline_color="1D4ED880", tid="offline_title"),
        label("Sub", "Your octopus kept working!", (0.5, 0.5), (0, 230), (820, 70), fsize=42, color="6B7080FF", tid="offline_sub"),
        # the earnings shine: a warm glow and rays behind a small stack of coins
        obj("Shine", comps=[rt((0.5, 0.5), (-150, 90), (10, 10))], children=[
            panel(f"Ray{i}", (0.5, 0.5), (0, 0), (40, 250), "FFD54F40", radius=20, rot=[0, 0, i * 30]) for i in range(6)] + [
            panel("Glow", (0.5, 0.5), (0, 0), (230, 230), "FFE27A66", shape="Circle")]),
        coin_icon("BackCoinL", (0.5, 0.5), (-205, 60), 96),
        coin_icon("BackCoinR", (0.5, 0.5), (-95, 60), 96),
        coin_icon("BigCoin", (0.5, 0.5), (-150, 90), 150),
        label("MoneyText", "0", (0.5, 0.5), (60, 90), (380, 160), fsize=120, color=DARK, align="MiddleLeft", pivot=(0.2, 0.5)),
        fat_button("CollectBtn", (0.5, 0.5), (-200, -200), (340, 150), GREEN, GREEN_DARK, "Caption", "COLLECT", fsize=52, tid="collect", pulse=True,
                   children=[coin_icon("AmountCoin", (0.5, 0), (-45, -40), 46), label("MoneyText", "0", (0.5, 0), (-15, -70), (200, 60), fsize=44,
                                                                                           color=DARK, align="MiddleLeft", pivot=(0, 0))]),
        fat_button("FiveFoldBtn", (0.5, 0.5), (200, -200), (340, 150), ORANGE, ORANGE_DARK, "Caption", "x2  VIDEO", fsize=52, tid="double_video",
                   children=[coin_icon("AmountCoin", (0.5, 0), (-45, -40), 46), label("MoneyText", "0", (0.5, 0), (-15, -70), (200, 60), fsize=44,
                                                                                           color=DARK, align="MiddleLeft", pivot=(0, 0))]),
    ])
    burst = obj("CollectCoinEffect", active=False, comps=[rt((0.5, 0.5), (0, 0), (10, 10)),
        comp("CollectEffectScript", coinCount=12, coinTemplate=ref("./Coin"), endPointTrans=ref("TopBar/CoinPill/CoinIcon"),
             diamondTemplate=ref("./Coin"), endPointTrans2=ref("TopBar/DiamondPill/DiamondIcon"))],
        children=[coin_icon("Coin", (0.5, 0.5), (0, 0), 90) | {"active": False}])
    children = [
        obj("TopBar", comps=[rt((0, 1), (0, 0), (0, 200), (0.5, 1), anchor_max=(1, 1))], children=[
            pill("CoinPill", (0, 1), (40, -56), (330, 100), coin_icon("CoinIcon", (0, 0.5), (50, 0), 84), "CoinText", "0", pivot=(0, 1)),
            pill("DiamondPill", (1, 1), (-40, -56), (290, 100), diamond_icon("DiamondIcon", (0, 0.5), (50, 0), 84), "DiamondText", "0",
                 pivot=(1, 1)),
        ]),
        wide(label("Title", "DRENCHFALL", (0.5, 1), (0, -210), (1000, 170), fsize=150, outline=8, outline_color="1D4ED8CC", pivot=(0.5, 1)),
             (0, -100)),
        wide(obj("LevelRow", comps=[rt((0.5, 1), (0, -400), (620, 130), (0.5, 1))], children=[obj("Slide", comps=[stretch()], children=[
            panel("Back", (0.5, 0.5), (0, 0), (660, 150), "0000004D", radius=75),
            # "LEVEL" sits between the two numbers, over the dotted road from one to the next.
            label("LevelCaption", "LEVEL", (0.5, 0.5), (0, 24), (330, 56), fsize=42, outline=3, outline_color="1D4ED8AA", tid="level"),
            panel("Track", (0.5, 0.5), (0, -30), (420, 14), "FFFFFF88", radius=7),
            panel("Dot1", (0.5, 0.5), (-70, -30), (20, 20), WHITE, shape="Circle"),
            panel("Dot2", (0.5, 0.5), (0, -30), (20, 20), WHITE, shape="Circle"),
            panel("Dot3", (0.5, 0.5), (70, -30), (20, 20), WHITE, shape="Circle"),
            panel("Current", (0, 0.5), (0, 0), (130, 130), ORANGE, shape="Circle", pivot=(0, 0.5), children=[
                panel("Inner", (0.5, 0.5), (0, 0), (106, 106), "FFB347FF", shape="Circle")]),
            label("LevelText", "1", (0, 0.5), (0, 0), (130, 130), fsize=70, outline=3, pivot=(0, 0.5)),
            panel("Next", (1, 0.5), (0, 0), (130, 130), "DDE3EEFF", shape="Circle", pivot=(1, 0.5), children=[
                panel("Inner", (0.5, 0.5), (0, 0), (106, 106), WHITE, shape="Circle")]),
            label("NextLevelText", "2", (1, 0.5), (0, 0), (130, 130), fsize=70, color="8A93A8FF", pivot=(1, 0.5)),
        ])]), (0, -280)),
        # Upright: the play button in the middle column at the bottom, the hint at the top under the level
        # row, the octopus standing between them. Wide: a column of their own right of the octopus, the hint
        # under the button (the title spans the top).
        wide(obj("PlayArea", comps=[rt((0.5, 0), (0, 0), (1080, 0), (0.5, 0), anchor_max=(0.5, 1))], children=[
            # The play hint: a caption over a dotted swipe path that a fingertip glides along.
            wide(obj("HintGroup", comps=[rt((0.5, 1), (0, -700), (1000, 200))], children=[
                # a soft dark pill keeps the caption readable over whatever the track shows behind it
                panel("HintBack", (0.5, 0.5), (0, 90), (660, 72), "0000003A", radius=36),
                label("Hint", "HOLD TO SPRAY  -  SLIDE TO STEER", (0.5, 0.5), (0, 90), (600, 60), fsize=42, outline=4,
                      outline_color="1D4ED8AA", tid="hint"),
                obj("HintPath", comps=[rt((0.5, 0.5), (0, 0), (440, 20))], children=[
                    panel(f"Step{i}", (0.5, 0.5), (-200 + 50 * i, 0), (14, 14), "3A86FF80", shape="Circle") for i in range(9)]),
                panel("SlidePlayImg", (0.5, 0.5), (-175, 0), (76, 76), "3A86FF66", shape="Circle", children=[
                    panel("Ring", (0.5, 0.5), (0, 0), (56, 56), WHITE, shape="Circle"),
                    panel("Touch", (0.5, 0.5), (0, 0), (34, 34), "3A86FFFF", shape="Circle")]),
            ]), (0, 280), anchor=(0.5, 0), size=(640, 200)),
            wide(fat_button("TapPlayBtn", (0.5, 0), (0, 565), (600, 190), GREEN, GREEN_DARK, "Caption", "PLAY", fsize=110, tid="play", pulse=True,
                            method=("HomeView", "ClickToPlay"), target="", pivot=(0.5, 0.5)), (0, 540)),
        ]), (-40, 0), anchor=(1, 0), pivot=(1, 0), size=(700, 1080)),
        wide(obj("Upgrades", comps=[rt((0.5, 0), (0, 0), (1080, 600), (0.5, 0))], children=[obj("Slide", comps=[stretch()], children=[
            upgrade_card("VolumeBtn", -350, "TANK", tank_icon, "3A86FFFF"),
            upgrade_card("RecoverBtn", 0, "REFILL", refill_icon, "2EC4B6FF"),
            upgrade_card("OfflineBtn", 350, "OFFLINE", clock_icon, "FF9F1CFF"),
        # Wide: smaller, left of the octopus and below its feet.
        ])]), (-520, -10), scale=0.8),
        # Where the camera frames the octopus (CameraMove): upright, the whole height between the play button
        # and the hint (the octopus stands at its foot); wide, the gap between the upgrade cards and the play column.
        wide(obj("StageFrame", comps=[rt((0.5, 0), (0, -60), (760, -1480), anchor_max=(0.5, 1))]), (60, 50), anchor=(0.5, 0),
             pivot=(0.5, 0), size=(350, 600)),
        # Settings, level select and shop: shown once their screens are in the build.
        wide(side_button("SettingsBtn", (0, 1), (100, -580), "5B6B8CFF", "3E4A66FF", gear_icon(), "ClickShowSettings", "View/SettingsView"),
             (100, -260)),
        wide(side_button("LevelSelectBtn", (0, 1), (100, -730), "5B6B8CFF", "3E4A66FF", grid_icon(), "ClickShowTestLevel", "View/TestLevelView"),
             (100, -410)),
        wide(side_button("ShopBtn", (1, 1), (-100, -580), "E84393FF", "B0286CFF", bag_icon(), "ClickShowShop", "View/ShopCanvas"),
             (-100, -260)),
        # One of the maker's other apps, from settings/cross_promotion (none ship, so it removes itself).
        wide(obj("CrossShare", comps=[rt((0, 1), (100, -950), (170, 210)), image("FFFFFF00", raycast=True),
                                      comp("Button", targetGraphic=ref("CrossShare/Card", "Image"), normalColor=WHITE, pressedColor="D8D8D8FF"),
                                      comp("MyCrossShare", itemsResource="settings/cross_promotion", shareBtn=ref("CrossShare", "Button"),
                                           screenshotImg=ref("CrossShare/Card/Screenshot", "Image"), shareNameText=ref("CrossShare/Card/Name", "Text"))],
                 children=[panel("Card", (0.5, 0.5), (0, 0), (170, 210), WHITE, radius=30, children=[
                     panel("Screenshot", (0.5, 1), (0, -12), (146, 146), "DDE3EEFF", radius=24, pivot=(0.5, 1)),
                     label("Name", "", (0.5, 0), (0, 8), (160, 44), fsize=28, color=DARK, pivot=(0.5, 0))])]), (100, -560)),
        offline,
        burst,
    ]
    fields = dict(_animator=ref("", "Animator") if HAS_ANIMATOR else None,
                  tapPlayBtn=ref("PlayArea/TapPlayBtn", "Button"), levelText=ref("LevelRow/Slide/LevelText", "Text"),
                  nextLevelText=ref("LevelRow/Slide/NextLevelText", "Text"), coinText=ref("TopBar/CoinPill/CoinText", "Text"),
                  diamondText=ref("TopBar/DiamondPill/DiamondText", "Text"), slidePlayImg=ref("PlayArea/HintGroup/SlidePlayImg", "Image"),
                  volumeBtn=ref("Upgrades/Slide/VolumeBtn", "Button"), recoverBtn=ref("Upgrades/Slide/RecoverBtn", "Button"),
                  offlineBtn=ref("Upgrades/Slide/OfflineBtn", "Button"), offlineMoneyView=ref("OfflineMoneyView"),
                  collectCoinViewTemplate=ref("CollectCoinEffect"), stageFrame=ref("StageFrame", "RectTransform"))
    write("View/HomeView.json", screen_root("HomeView", "HomeView", fields, children, animator("home")))


def game_view():
    # The display keeps to a thin band at the top (pills, then the level bar; on a wide window the bar
    # sits between the pills) and the water bar at the bottom: the camera keeps the octopus and the
    # stretch of track coming at it clear of both (CameraMove's bands).
    bar = [
        panel("Back", (0.5, 0.5), (0, 0), (880, 100), "0000004D", radius=50),
        panel("BarBack", (0.5, 0.5), (0, 0), (660, 34), "00000040", radius=17),
        obj("ProgressImg", comps=[rt((0.5, 0.5), (0, 0), (646, 22)),
                                  image("FFC83DFF", "RoundedRectangle", 11, type="Filled", fillMethod="Horizontal", fillOrigin=0, m_FillAmount=0)]),
        panel("Current", (0, 0.5), (0, 0), (90, 90), ORANGE, shape="Circle", pivot=(0, 0.5), children=[
            panel("Inner", (0.5, 0.5), (0, 0), (72, 72), "FFB347FF", shape="Circle")]),
        label("LevelText", "1", (0, 0.5), (0, 0), (90, 90), fsize=50, outline=3, pivot=(0, 0.5)),
        panel("Next", (1, 0.5), (0, 0), (90, 90), "DDE3EEFF", shape="Circle", pivot=(1, 0.5), children=[
            panel("Inner", (0.5, 0.5), (0, 0), (72, 72), WHITE, shape="Circle")]),
        label("NextLevelText", "2", (1, 0.5), (0, 0), (90, 90), fsize=50, color="8A93A8FF", pivot=(1, 0.5)),
    ]
    children = [
        obj("TopBar", comps=[rt((0, 1), (0, 0), (0, 200), (0.5, 1), anchor_max=(1, 1))], children=[
            pill("CoinPill", (0, 1), (40, -36), (330, 90), coin_icon("CoinIcon", (0, 0.5), (46, 0), 76), "CoinText", "0", pivot=(0, 1)),
            label("ScoreText", "Score 0", (1, 1), (-50, -36), (360, 90), fsize=46, align="MiddleRight", outline=3, pivot=(1, 1)),
        ]),
        # The enter animation slides "Slide" inside the posed slot.
        wide(obj("Progress", comps=[rt((0.5, 1), (0, -146), (860, 90), (0.5, 1))], children=[
            obj("Slide", comps=[stretch()], children=bar)]), (0, -36)),
        obj("Water", comps=[rt((0.5, 0), (0, 120), (820, 120), (0.5, 0))], children=[
            panel("Back", (0.5, 0.5), (20, 0), (860, 140), "0000004D", radius=70),
            panel("WaterEmptyImg", (0.5, 0.5), (40, 0), (700, 70), WHITE, radius=35),
            obj("WaterProgressImg", comps=[rt((0.5, 0.5), (40, 0), (676, 48)),
                                           image("39B8FFFF", "RoundedRectangle", 24, type="Filled", fillMethod="Horizontal", fillOrigin=0, m_FillAmount=1)]),
            panel("TankIcon", (0, 0.5), (0, 0), (110, 110), BLUE, shape="Circle", pivot=(0, 0.5), children=[
                drop_icon("Drop", (0.5, 0.5), (0, 0), 74, WHITE)]),
            label("Caption", "WATER", (0.5, 0.5), (40, 0), (400, 60), fsize=36, color="1F4E79FF", tid="water"),
        ]),
    ]
    children += [level_banner(), spray_hint(), finish_banner()]
    fields = dict(_animator=ref("", "Animator") if HAS_ANIMATOR else None, progressImg=ref("Progress/Slide/ProgressImg", "Image"),
                  levelText=ref("Progress/Slide/LevelText", "Text"), nextLevelText=ref("Progress/Slide/NextLevelText", "Text"),
                  scoreText=ref("TopBar/ScoreText", "Text"), coinText=ref("TopBar/CoinPill/CoinText", "Text"),
                  waterProgressImg=ref("Water/WaterProgressImg", "Image"), waterEmptyImg=ref("Water/WaterEmptyImg", "Image"),
                  bannerText=ref("LevelBanner/Slide/Caption", "Text"), bannerAnimator=ref("LevelBanner", "Animator"),
                  hintAnimator=ref("SprayHint", "Animator"), finishAnimator=ref("FinishBanner", "Animator"))
    write("View/GameView.json", screen_root("GameView", "GameView", fields, children, animator("game")))


def level_banner():
    """"LEVEL N" on a ribbon that drops in as the run starts and lifts away two seconds later. The
    ribbon ("Slide") moves inside its slot, so the slot can sit elsewhere on a wide window."""
    from animations import track, clip, animator
    ribbon = [panel("Shade", (0.5, 0.5), (0, -14), (700, 160), ORANGE_DARK, radius=60),
              panel("Face", (0.5, 0.5), (0, 0), (700, 160), ORANGE, radius=60, children=[
                  panel("Gloss", (0.5, 1), (0, -18), (640, 40), "FFFFFF40", radius=20, pivot=(0.5, 1))]),
              label("Caption", "LEVEL 1", (0.5, 0.5), (0, 2), (640, 150), fsize=100, outline=5, outline_color="9A4A0099")]
    show = clip("Show",
                track("Alpha", [1], "Slide", [0], 0.2, 0.3, "Linear"),
                track("AnchoredPosition", [0, 0], "Slide", [0, 320], 0.5, 0.3, "OutBack"),
                track("Scale", [1], "Slide", [0.8], 0.5, 0.3, "OutBack"),
                track("AnchoredPosition", [0, 260], "Slide", None, 0.35, 2.2, "InBack"),
                track("Alpha", [0], "Slide", None, 0.3, 2.25, "Linear"))
    slot = obj("LevelBanner", comps=[rt((0.5, 0.5), (0, 430), (700, 160))] + animator(show), children=[
        obj("Slide", comps=[stretch(), comp("CanvasGroup", alpha=0, blocksRaycasts=False, interactable=False)], children=ribbon)])
    wide(slot, (0, 260))
    return slot


def finish_banner(streamers=24):
    """"FINISH!" as the octopus crosses the end line: a gold ribbon with tails pops in over turning
    rays while paper streamers shoot up from both bottom corners and tumble down; it all fades as the
    win screen comes (GameView.ShowFinish). The ribbon moves inside its slot, as the level banner's does."""
    from animations import track, clip, animator
    rays = [panel(f"Ray{i}", (0.5, 0.5), (0, 0), (64, 820), "FFF3B0FF", radius=32, rot=[0, 0, i * 22.5]) for i in range(8)]
    ribbon = [
        obj("Rays", comps=[rt((0.5, 0.5), (0, 0), (820, 820)), comp("CanvasGroup", alpha=0.45, blocksRaycasts=False, interactable=False)],
            children=rays),
        panel("TailL", (0.5, 0.5), (-380, -46), (200, 130), GOLD_DARK, radius=20, rot=[0, 0, 8]),
        panel("TailR", (0.5, 0.5), (380, -46), (200, 130), GOLD_DARK, radius=20, rot=[0, 0, -8]),
        panel("Shade", (0.5, 0.5), (0, -16), (760, 190), "C77F00FF", radius=70),
        panel("Face", (0.5, 0.5), (0, 0), (760, 190), GOLD, radius=70, children=[
            panel("Gloss", (0.5, 1), (0, -18), (700, 48), "FFFFFF55", radius=24, pivot=(0.5, 1))]),
        label("Caption", "FINISH!", (0.5, 0.5), (0, 4), (700, 170), fsize=124, outline=6, outline_color="8A4B00AA", tid="finish"),
    ]
    colours = ["FF6B6BFF", "4CD7F5FF", "34C77BFF", "B388FFFF", "FFFFFFFF", "FF9F1CFF"]
    bits, tracks = [], []
    for i in range(streamers):
        left = i % 2 == 0
        k = i // 2
        w, h = (28, 60) if i % 3 else (46, 28)
        bits.append(obj(f"Bit{i}", comps=[rt((0, 0) if left else (1, 0), (0, -60), (w, h)),
                                          image(colours[i % len(colours)], "RoundedRectangle", 5)]))
        # up and in from the corner, then a slower tumble down, each on its own arc
        side = 1 if left else -1
        reach = 160 + (k * 67) % 420
        rise = 700 + (k * 97) % 450
        up = 0.55 + (k % 4) * 0.06
        path = f"Streamers/Bit{i}"
        tracks += [
            track("AnchoredPosition", [side * reach, rise], path, [0, -60], up, 0.05 + (k % 3) * 0.04, "OutQuad"),
            track("AnchoredPosition", [side * (reach + 180 + (k * 29) % 160), rise - 600], path, None, 1.0, 0.05 + up + (k % 3) * 0.04, "InQuad"),
            track("LocalRotation", [0, 0, side * (540 + (k % 3) * 180)], path, [0, 0, 0], 1.6, 0.05, "Linear"),
        ]
    show = clip("Show",
                track("Alpha", [1], "", [0], 0.1, 0.0, "Linear"),
                track("Scale", [1], "Ribbon/Slide", [0.2], 0.5, 0.0, "OutBack"),
                track("LocalRotation", [0, 0, 0], "Ribbon/Slide", [0, 0, -14], 0.5, 0.0, "OutBack"),
                track("LocalRotation", [0, 0, 90], "Ribbon/Slide/Rays", [0, 0, 0], 2.0, 0.0, "Linear"),
                track("Scale", [1.06], "Ribbon/Slide/Caption", [1], 0.35, 0.5, "InOutSine", loops=2, loop_type="Yoyo"),
                *tracks,
                track("Alpha", [0], "", None, 0.25, 1.3, "Linear"))
    slot = obj("Ribbon", comps=[rt((0.5, 0.5), (0, 300), (960, 190))], children=[obj("Slide", comps=[stretch()], children=ribbon)])
    wide(slot, (0, 170))
    # over the whole screen, so the streamers start from its bottom corners at every window shape
    # on a wide window the streamers' arcs are drawn smaller, so they keep below the pills and the level bar
    streams = obj("Streamers", comps=[stretch()], children=bits)
    wide(streams, (0, -60), scale=0.62)
    return obj("FinishBanner", comps=[stretch(), comp("CanvasGroup", alpha=0, blocksRaycasts=False, interactable=False)] + animator(show),
               children=[slot, streams])


def spray_hint():
    """A hand whose finger presses the screen, with a ripple at its tip and "HOLD TO SPRAY" under it;
    it loops until the player first touches the screen, then fades (GameView)."""
    from animations import track, clip, animator
    outline = "2B2D42D0"
    parts = [("Thumb", (-62, -46), (44, 96), 22, [0, 0, 38]), ("Palm", (14, -70), (140, 140), 48, None), ("Finger", (-20, 22), (52, 150), 26, None)]
    # a dark rim round the whole hand first, then the white hand on it, so it reads on a pale track
    hand = [panel(n + "Rim", (0.5, 0.5), (x, y - 3), (w + 16, h + 16), outline, radius=r + 8, rot=rot) for n, (x, y), (w, h), r, rot in parts]
    hand += [panel(n, (0.5, 0.5), pos, size, WHITE, radius=r, rot=rot) for n, pos, size, r, rot in parts]
    hand += [panel(f"Crease{i}", (0.5, 0.5), (x, -30), (8, 56), "C5CDDBFF", radius=4) for i, x in enumerate((22, 56))]
    kids = [
        obj("Ripple", comps=[rt((0.5, 0.5), (-20, 100), (150, 150))], children=[
            panel("Ring", (0.5, 0.5), (0, 0), (150, 150), "3A86FFC0", shape="Circle"),
            panel("Hole", (0.5, 0.5), (0, 0), (116, 116), "BFE0FF90", shape="Circle")]),
        panel("Dot", (0.5, 0.5), (-20, 100), (48, 48), "3A86FFE0", shape="Circle"),
        obj("Press", comps=[rt((0.5, 0.5), (0, 0), (240, 240))], children=hand),
        label("Caption", "HOLD TO SPRAY", (0.5, 0.5), (0, -190), (700, 80), fsize=56, outline=5, outline_color="1B2A4ACC", tid="hold_to_spray"),
    ]
    show = clip("Show",
                track("Alpha", [1], "", [0], 0.3, 0.6, "Linear"),
                track("AnchoredPosition", [0, -18], "Press", [0, 0], 0.45, 0.0, "InOutSine", loops=-1, loop_type="Yoyo"),
                track("Scale", [0.92], "Press", [1], 0.45, 0.0, "InOutSine", loops=-1, loop_type="Yoyo"),
                track("Scale", [1.5], "Ripple", [0.4], 0.9, 0.0, "OutCubic", loops=-1),
                track("Alpha", [0], "Ripple", [1], 0.9, 0.0, "InQuad", loops=-1))
    hide = clip("Hide", track("Alpha", [0], "", None, 0.3, 0.0, "Linear"))
    # above the water bar, so that on a tall window it keeps below the octopus
    root = obj("SprayHint", comps=[rt((0.5, 0), (0, 270), (600, 420), (0.5, 0)), comp("CanvasGroup", alpha=0, blocksRaycasts=False, interactable=False)]
               + animator(show, hide), children=kids)
    wide(root, (560, -60), anchor=(0.5, 0.5))
    return root


def confetti(count=28):
    """Paper bits that fall from the top edge and spin, each on its own loop (the win screen)."""
    colours = ["FFD23FFF", "FF6B6BFF", "4CD7F5FF", "34C77BFF", "B388FFFF", "FF9F1CFF", "FFFFFFFF"]
    bits = []
    for i in range(count):
        x = ((i * 37) % 100) / 100.0  # spread along the top edge
        w, h = (22, 34) if i % 3 else (30, 18)
        bits.append(obj(f"Bit{i}", comps=[rt((x, 1), (0, 60), (w, h)), image(colours[i % len(colours)], "RoundedRectangle", 4)]))
    return obj("Confetti", comps=[stretch()], children=bits)


def confetti_tracks(count=28):
    from animations import track
    tracks = []
    for i in range(count):
        drift = ((i * 53) % 41 - 20) * 6
        duration = 2.4 + (i % 5) * 0.35
        delay = (i * 0.137) % 1.6
        tracks.append(track("AnchoredPosition", [drift, -2500], f"Confetti/Bit{i}", [0, 60], duration, delay, "Linear", loops=-1))
        tracks.append(track("LocalRotation", [0, 0, 360 if i % 2 else -360], f"Confetti/Bit{i}", [0, 0, 0], 0.9 + (i % 4) * 0.3, delay,
                            "Linear", loops=-1))
    return tracks


def lose_children(accent, shade, band, head_color):
    """The lose card sits low (upright) or right of the middle (wide), leaving the crash in sight where
    the camera frames it (CameraMove's crash frame): the band with the level, "FAILED", a tip, how far
    the run got on a bar that fills, the coins earned, and the try-again button over its lower edge."""
    # Upright the card keeps to the bottom of the window (a taller window gives the crash more room);
    # wide it stands right of the middle.
    def at(o, up, wide_pos, wide_size=None):
        f = o["components"][0]["fields"]
        f.update(anchorMin=[0.5, 0], anchorMax=[0.5, 0], anchoredPosition=[up[0], up[1] + 960])
        return wide(o, wide_pos, anchor=(0.5, 0.5), pivot=tuple(f["pivot"]), size=wide_size)
    progress = obj("Progress", comps=[rt((0.5, 0.5), (0, 0), (720, 70))], children=[
        panel("Back", (0.5, 0.5), (0, 0), (720, 70), "E9EDF5FF", radius=35),
        obj("Fill", comps=[rt((0.5, 0.5), (0, 0), (704, 54)),
                           image("FF7A59FF", "RoundedRectangle", 27, type="Filled", fillMethod="Horizontal", fillOrigin=0, m_FillAmount=0)]),
        label("ProgressText", "0% OF THE WAY", (0.5, 0.5), (0, 2), (660, 64), fsize=38, outline=3, outline_color="7A2E1FAA")])
    stage = wide(obj("StageFrame", comps=[rt((0, 0), (0, 530), (-120, -1180), anchor_max=(1, 1))]), (0, 0), anchor=(0, 0),
                 anchor_max=(0.5, 1), size=(-120, -160))
    return [
        obj("Dim", comps=[stretch(), image("0B102040", "Rectangle", raycast=True)]),
        stage,
        at(panel("PanelShadow", (0.5, 0.5), (0, 0), (940, 920), "0000004D", radius=80), (0, -350), (420, 20), (880, 900)),
        at(panel("Panel", (0.5, 0.5), (0, 0), (920, 900), "FFFDF7FF", radius=80, children=[
            panel("Band", (0.5, 1), (0, 0), (920, 200), band, radius=80, pivot=(0.5, 1)),
            panel("BandFill", (0.5, 1), (0, -120), (920, 80), band, radius=0, pivot=(0.5, 1))]), (0, -330), (420, 40), (860, 880)),
        at(label("LevelText", "LEVEL  1", (0.5, 0.5), (0, 0), (800, 110), fsize=80, outline=4, outline_color="00000040"), (0, 20), (420, 380)),
        at(label("Headline", "FAILED", (0.5, 0.5), (0, 0), (900, 160), fsize=150, color=head_color, outline=8, outline_color="5A3A00AA",
                 tid="failed"), (0, -140), (420, 240)),
        at(label("Tip", "Steer clear of red!", (0.5, 0.5), (0, 0), (820, 64), fsize=46, color="C2413AFF", tid="lose_tip"), (0, -265), (420, 125)),
        at(progress, (0, -360), (420, 35)),
        at(panel("RewardShadow", (0.5, 0.5), (0, 0), (640, 200), "0000001F", radius=50), (0, -542), (420, -132)),
        at(panel("Reward", (0.5, 0.5), (0, 0), (640, 200), "F1F5FFFF", radius=50, children=[
            label("Earned", "COINS EARNED", (0.5, 1), (0, -18), (600, 50), fsize=34, color="6B7080FF", pivot=(0.5, 1), tid="coins_earned"),
            coin_icon("Coin", (0.5, 0.5), (-150, -25), 105)]), (0, -530), (420, -120)),
        at(label("MoneyText", "+0", (0.5, 0.5), (0, 0), (360, 120), fsize=100, color="E09A00FF", align="MiddleLeft", pivot=(0.3, 0.5)),
           (70, -555), (490, -145)),
        at(label("ScoreText", "", (0.5, 0.5), (0, 0), (800, 50), fsize=36, color="6B7080FF"), (0, -660), (420, -250)),
        at(label("BestScoreText", "", (0.5, 0.5), (0, 0), (800, 50), fsize=34, color="8A93A8FF"), (0, -700), (420, -290)),
        at(fat_button("PlayNextBtn", (0.5, 0.5), (0, 0), (620, 190), accent, shade, "PlayNextText", "TRY AGAIN", fsize=88,
                      method=("LoseView", "TapPlayAgain"), target="", tid="try_again", pulse=True), (0, -780), (420, -400)),
    ]


def result_view(name, won):
    accent, shade = (GREEN, GREEN_DARK) if won else (ORANGE, ORANGE_DARK)
    headline = "COMPLETE!" if won else "FAILED"
    head_color = "FFC21AFF" if won else "FF5A5FFF"
    band = "3A86FFFF" if won else "FF7A59FF"
    caption = "NEXT" if won else "TRY AGAIN"
    handler = ("WinView", "TapPlayNext") if won else ("LoseView", "TapPlayAgain")
    # A bright card over a light veil (the level stays in sight round it): a coloured band with the
    # level, the headline, the reward, and the button over the card's lower edge. On a wide window the
    # win's card stands right of the middle, and the camera frames the octopus at the finish left of it.
    W = 420
    children = [
        obj("Dim", comps=[stretch(), image("0B102040", "Rectangle", raycast=True)]),
        wide(panel("PanelShadow", (0.5, 0.5), (0, 150), (940, 1180), "0000004D", radius=80), (W, 28), size=(940, 930)),
        wide(panel("Panel", (0.5, 0.5), (0, 170), (920, 1180), "FFFDF7FF", radius=80, children=[
            panel("Band", (0.5, 1), (0, 0), (920, 210), band, radius=80, pivot=(0.5, 1)),
            panel("BandFill", (0.5, 1), (0, -130), (920, 80), band, radius=0, pivot=(0.5, 1))]), (W, 45), size=(920, 930)),
        wide(label("LevelText", "LEVEL  1", (0.5, 0.5), (0, 660), (800, 110), fsize=80, outline=4, outline_color="00000040"), (W, 440)),
        wide(label("Headline", headline, (0.5, 0.5), (0, 475), (900, 160), fsize=150, color=head_color, outline=8, outline_color="5A3A00AA",
                   tid="complete" if won else "failed"), (W, 290)),
        wide(panel("RewardShadow", (0.5, 0.5), (0, 228), (640, 300), "0000001F", radius=60), (W, 8)),
        wide(panel("Reward", (0.5, 0.5), (0, 240), (640, 300), "F1F5FFFF", radius=60, children=[
            label("Earned", "COINS EARNED", (0.5, 1), (0, -30), (600, 60), fsize=40, color="6B7080FF", pivot=(0.5, 1), tid="coins_earned"),
            coin_icon("Coin", (0.5, 0.5), (-150, -30), 130)]), (W, 20)),
        wide(label("MoneyText", "+0", (0.5, 0.5), (70, 210), (360, 150), fsize=120, color="E09A00FF", align="MiddleLeft", pivot=(0.3, 0.5)), (W + 70, -10)),
        wide(label("ScoreText", "", (0.5, 0.5), (0, 20), (800, 70), fsize=44, color="6B7080FF"), (W, -170)),
    ]
    if won:
        # Coins spring out of the reward card and fly to the balance at the top left (the run display's coin).
        children.append(obj("TopBar", comps=[rt((0, 1), (0, 0), (0, 200), (0.5, 1), anchor_max=(1, 1))], children=[
            pill("CoinPill", (0, 1), (40, -36), (330, 90), coin_icon("CoinIcon", (0, 0.5), (46, 0), 76), "CoinText", "0", pivot=(0, 1))]))
        children.append(obj("CoinTarget", comps=[rt((0, 1), (86, -81), (10, 10))]))
        # Under the veil (which fills the screen), not beside it: the coin burst's copy joins the screen's
        # own children at the win, and one child more there would make that list grow in the win's frames.
        stage = obj("StageFrame", comps=[rt((0, 0), (0, 0), (0, 0), anchor_max=(1, 1))])
        children[0]["children"] = [wide(stage, (0, 60), anchor=(0, 0), anchor_max=(0.5, 1), size=(-120, -280))]
        children.append(obj("CoinBurst", active=False, comps=[rt((0.5, 0.5), (-150, 210), (10, 10)),
            comp("CollectEffectScript", coinCount=10, coinTemplate=ref("./Coin"), endPointTrans=ref("CoinTarget"),
                 diamondTemplate=ref("./Coin"), endPointTrans2=ref("CoinTarget"))],
            children=[coin_icon("Coin", (0.5, 0.5), (0, 0), 80) | {"active": False}]))
        # (the button's enter animation brings it to -330, which suits both window shapes)
        children.append(wide(fat_button("PlayNextBtn", (0.5, 0.5), (0, -330), (620, 190), accent, shade, "PlayNextText", caption,
                                        fsize=100, method=handler, target="", tid="next", pulse=True), (W, -330)))
    else:
        children = lose_children(accent, shade, band, head_color)
    fields = dict(_animator=ref("", "Animator") if HAS_ANIMATOR else None, levelText=ref("LevelText", "Text"), moneyText=ref("MoneyText", "Text"),
                  playNextText=ref("PlayNextBtn/PlayNextText", "Text"), playNextBtn=ref("PlayNextBtn", "Button"),
                  scoreText=ref("ScoreText", "Text"))
    if won:
        fields["coinBurst"] = ref("CoinBurst")
        fields["stageFrame"] = ref("Dim/StageFrame", "RectTransform")
        fields["burstOrigin"] = ref("Reward/Coin", "RectTransform")
        fields["balanceText"] = ref("TopBar/CoinPill/CoinText", "Text")
        children.append(confetti())  # over everything: it rains across the card too
    if not won:
        fields.update(bestScoreText=ref("BestScoreText", "Text"), progressImg=ref("Progress/Fill", "Image"), stageFrame=ref("StageFrame", "RectTransform"),
                      progressText=ref("Progress/ProgressText", "Text"))
    root = screen_root(name, name, fields, children, animator("win" if won else "lose"))
    if won:
        # Sharing the win: a picture of this screen and a line of text (see NativeShareHelper).
        children.append(wide(fat_button("ShareBtn", (0.5, 0.5), (0, -560), (360, 130), BLUE, "2563EBFF", "Caption", "SHARE", fsize=56,
                                        method=("WinView", "TapShare"), target="", tid="share"), (-740, -430)))
        root["components"].append(comp("NativeShareHelper"))
    write(f"View/{name}.json", root)


def play_symbol(name, h, color, back):
    """A play triangle h tall pointing right: a square turned 45 degrees whose left half is hidden under a
    strip of the disc's own colour, so its edges are as clean as the square's."""
    side = h / 1.4142
    return obj(name, comps=[rt((0.5, 0.5), (h * 0.12, 0), (h, h))], children=[
        panel("Wedge", (0.5, 0.5), (-h * 0.25, 0), (side, side), color, radius=h * 0.06, rot=[0, 0, 45]),
        panel("Cut", (0.5, 0.5), (-h * 0.5, 0), (h * 0.5, h * 1.1), back, radius=0)])


def video_ad_card():
    """The desktop stand-in for a video ad: a full-screen card on its own canvas above every screen.
    Its dim back catches every touch, so nothing under it reacts while the video plays. A gold ring
    round a big play button fills as the video runs; a rewarded video says what it pays, with its icon."""
    ring = [
        panel("RingBack", (0.5, 0.5), (0, 0), (330, 330), "FFFFFF2E", shape="Circle"),
        obj("Ring", comps=[rt((0.5, 0.5), (0, 0), (330, 330)),
                           image(GOLD, "Circle", type="Filled", fillMethod="Radial360", fillOrigin=2, m_FillAmount=0)]),
        panel("RingHole", (0.5, 0.5), (0, 0), (290, 290), "2F6FE0FF", shape="Circle"),
        panel("PlayShade", (0.5, 0.5), (0, -10), (236, 236), "1D4ED8FF", shape="Circle"),
        panel("PlayDisc", (0.5, 0.5), (0, 0), (236, 236), WHITE, shape="Circle", children=[play_symbol("Play", 118, BLUE, WHITE)]),
    ]
    reward = panel("Reward", (0.5, 0.5), (0, -300), (760, 120), "00000040", radius=60, children=[
        label("Caption", "WATCH TO THE END TO EARN", (0.5, 0.5), (-50, 0), (600, 80), fsize=46, outline=2, tid="video_reward"),
        coin_icon("Coin", (0.5, 0.5), (310, 0), 92),
        diamond_icon("Diamond", (0.5, 0.5), (310, 0), 92) | {"active": False}])
    children = [
        obj("Dim", comps=[stretch(), image("05081AF2", "Rectangle", raycast=True)]),
        wide(obj("Card", comps=[rt((0.5, 0.5), (0, 90), (960, 860))], children=[
            panel("Shadow", (0.5, 0.5), (0, -18), (960, 860), "00000066", radius=64),
            panel("Rim", (0.5, 0.5), (0, 0), (960, 860), GOLD, radius=64),
            panel("Face", (0.5, 0.5), (0, 0), (924, 824), "3A86FFFF", radius=50),
            panel("Gloss", (0.5, 1), (0, -34), (860, 90), "FFFFFF26", radius=45, pivot=(0.5, 1)),
            panel("Glow", (0.5, 0.5), (0, 40), (470, 470), "FFFFFF1F", shape="Circle"),
            obj("Player", comps=[rt((0.5, 0.5), (0, 40), (330, 330))], children=ring),
            label("Sponsor", "SPONSORED VIDEO", (0.5, 1), (0, -52), (880, 60), fsize=38, color="FFFFFFCC", pivot=(0.5, 1), tid="sponsored_video"),
            reward,
        ]), (0, 80), scale=0.7),
        wide(label("Title", "VIDEO", (0.5, 0.5), (0, 640), (1000, 130), fsize=92, color=GOLD, outline=5, outline_color="7A3E00CC"), (0, 455), size=(1000, 110)),
        wide(label("RemainingText", "5", (0.5, 0.5), (0, -450), (300, 120), fsize=110, color=GOLD, outline=4), (0, -300), size=(300, 110)),
        wide(label("RemainingCaption", "SECONDS LEFT", (0.5, 0.5), (0, -555), (700, 70), fsize=44, color="FFFFFFC0", tid="seconds_left"), (0, -400), size=(700, 60)),
        fat_button("CloseBtn", (1, 1), (-110, -110), (130, 130), "FFFFFF33", "00000000", "Cross", "X", fsize=72,
                   method=("AdCardPlayer", "ClickClose"), target=""),
    ]
    fields = dict(titleText=ref("Title", "Text"), remainingText=ref("RemainingText", "Text"), progressImg=ref("Card/Player/Ring", "Image"),
                  closeBtn=ref("CloseBtn", "Button"), rewardRow=ref("Card/Reward"), coinReward=ref("Card/Reward/Coin"),
                  diamondReward=ref("Card/Reward/Diamond"))
    write("View/VideoAdCard.json", obj("VideoAdCard", comps=[comp("Canvas", sortingOrder=100), comp("CanvasShapeScaler"), comp("AdCardPlayer", **fields)],
                                       children=children))


if __name__ == "__main__":
    home_view(); game_view(); result_view("WinView", True); result_view("LoseView", False); video_ad_card()
