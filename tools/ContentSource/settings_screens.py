"""The settings and level-select screens, the pause card, and the outward settings (links, promoted apps)."""
from common import *
from ui import *
from screens import screen_root
from animations import clip, track, animator

SLATE = "5B6B8CFF"
SLATE_DARK = "3E4A66FF"
MUTED = "6B7080FF"


def card_animator(card="Panel"):
    """A card that pops in over the screen below and fades away again."""
    if not HAS_ANIMATOR:
        return []
    enter = clip("OnEnter", track("Alpha", [1], frm=[0], duration=0.2), track("Scale", [1], card, [0.85], 0.3, 0.0, "OutBack"))
    leave = clip("OnExit", track("Alpha", [0], duration=0.18, ease="Linear"))
    return animator(enter, leave)


def dim():
    # Catches every touch, so nothing under the card reacts.
    return obj("Dim", comps=[stretch(), image("0B1020B3", "Rectangle", raycast=True)])


def card(size, title, tid, wide_size=None, name="Panel", top=False, active=None):
    """A white card with a blue header and its title; centred in its parent, or hung from its top."""
    w, h = size
    anchor, pivot = ((0.5, 1), (0.5, 1)) if top else ((0.5, 0.5), (0.5, 0.5))
    p = panel(name, anchor, (0, 0), size, WHITE, radius=60, pivot=pivot, active=active, children=[
        # The header spans the card's width, whatever size the card takes on a wide window.
        obj("Header", comps=[rt((0, 1), (0, 0), (0, 170), (0.5, 1), anchor_max=(1, 1)), image(BLUE, radius=60)]),
        obj("HeaderFill", comps=[rt((0, 1), (0, -110), (0, 60), (0.5, 1), anchor_max=(1, 1)), image(BLUE, "Rectangle", radius=0)]),
        label("Title", title, (0.5, 1), (0, -20), (w - 340, 130), fsize=72, outline=3, outline_color="1D4ED880", pivot=(0.5, 1), tid=tid),
    ])
    if wide_size:
        # Header children are anchored to the card's top, so only the card changes size.
        wide(p, (0, 0), size=wide_size)
    return p


def close_button(name, method, caption="X"):
    return fat_button(name, (1, 1), (-95, -85), (120, 120), "FFFFFF33", "00000000", "Cross", caption, fsize=64,
                      method=method, target="")


def speaker_icon():
    return [panel("Box", (0.5, 0.5), (-16, 0), (26, 34), WHITE, radius=4),
            panel("Cone", (0.5, 0.5), (2, 0), (34, 58), WHITE, radius=10),
            panel("Wave1", (0.5, 0.5), (30, 0), (10, 30), WHITE, radius=5),
            panel("Wave2", (0.5, 0.5), (46, 0), (10, 50), WHITE, radius=5)]


def phone_icon():
    return [panel("Body", (0.5, 0.5), (0, 0), (44, 70), WHITE, radius=10, children=[
                panel("Screen", (0.5, 0.5), (0, 3), (32, 50), "3A86FFFF", radius=4)]),
            panel("BuzzL", (0.5, 0.5), (-38, 0), (8, 36), WHITE, radius=4),
            panel("BuzzR", (0.5, 0.5), (38, 0), (8, 36), WHITE, radius=4)]


def switch_row(name, y, caption, tid, icon, color, shade, button_name, method):
    """A row with a caption and a round switch. The switch's button lies over its face, and its first
    child is the "off" mark (a grey veil with a red bar), drawn over the icon."""
    d = 150
    off = obj("OffMark", comps=[rt((0.5, 0.5), (0, 0), (d, d))], children=[
        panel("Veil", (0.5, 0.5), (0, 0), (d, d), "5F6675D9", shape="Circle"),
        panel("Bar", (0.5, 0.5), (0, 0), (d * 1.05, 20), RED, radius=10, rot=[0, 0, 45])])
    button = obj(button_name, comps=[rt((1, 0.5), (-90 - d / 2, 0), (d, d)), image("FFFFFF00", "Circle", raycast=True),
                                     comp("Button", targetGraphic=ref(f"Body/{name}/Face", "Image"),
                                          normalColor=WHITE, pressedColor="D0D0D0FF", disabledColor="B0B0B0C0",
                                          onClick={"calls": [{"target": ref("", "SettingsView"), "method": method}]})],
                 children=[off])
    return obj(name, comps=[rt((0.5, 0.5), (0, y), (760, 190))], children=[
        panel("Back", (0.5, 0.5), (0, 0), (760, 190), "EEF2F8FF", radius=50),
        label("Caption", caption, (0, 0.5), (60, 0), (420, 100), fsize=60, color="2B2D42FF", align="MiddleLeft", pivot=(0, 0.5), tid=tid),
        panel("Base", (1, 0.5), (-90 - d / 2, -10), (d, d), shade, shape="Circle"),
        panel("Face", (1, 0.5), (-90 - d / 2, 0), (d, d), color, shape="Circle", children=icon),
        button,
    ])


def settings_view():
    links = [
        fat_button("PrivacyBtn", (0.5, 0.5), (0, -200), (620, 150), SLATE, SLATE_DARK, "Caption", "PRIVACY POLICY", fsize=54, tid="privacy",
                   method=("SettingsView", "ClickPrivacyUrl"), target=""),
        fat_button("RateBtn", (0.5, 0.5), (0, -400), (620, 150), ORANGE, ORANGE_DARK, "Caption", "RATE US", fsize=60, tid="rate",
                   method=("SettingsView", "ClickRateBtn"), target=""),
    ]
    # Wide windows are 1080 units tall: the card and its rows close up.
    # Two cards hung from the same top: the full one when the build has a link to show, a short one
    # that ends under the switches when it has none.
    body = obj("Body", comps=[rt((0.5, 0.5), (0, 0), (900, 1200))], children=[
        card((900, 1200), "SETTINGS", "settings", wide_size=(900, 1000), top=True),
        card((900, 735), "SETTINGS", "settings", wide_size=(900, 665), name="PanelCompact", top=True, active=False),
        wide(switch_row("SoundRow", 270, "SOUND", "sound", speaker_icon(), BLUE, "2563EBFF", "VoiceBtn", "ClickVoiceBtn"), (0, 220)),
        wide(switch_row("VibrationRow", 40, "VIBRATION", "vibration", phone_icon(), GREEN, GREEN_DARK, "ViberBtn", "ClickViberBtn"), (0, 10)),
        wide(links[0], (0, -195)), wide(links[1], (0, -370)),
        close_button("CloseBtn", ("SettingsView", "ClickCloseBtn")),
    ])
    wide(body, (0, 0), size=(900, 1000))
    fields = dict(_animator=ref("", "Animator") if HAS_ANIMATOR else None, closeBtn=ref("Body/CloseBtn", "Button"),
                  fullCard=ref("Body/Panel"), compactCard=ref("Body/PanelCompact"),
                  voiceBtn=ref("Body/SoundRow/VoiceBtn", "Button"), viberBtn=ref("Body/VibrationRow/ViberBtn", "Button"),
                  privacyBtn=ref("Body/PrivacyBtn", "Button"), rateBtn=ref("Body/RateBtn", "Button"))
    root = screen_root("SettingsView", "SettingsView", fields, [dim(), body], card_animator("Body"))
    write("View/SettingsView.json", root)


def level_item():
    """One level button of the grid; kept hidden in the screen and copied for each visible cell."""
    return obj("LevelItem", active=False, comps=[rt((0, 1), (0, 0), (200, 200), (0, 1)), image(WHITE, radius=40, raycast=True),
                                                 comp("Button", normalColor="E6ECF5FF", pressedColor="C8D2E0FF", disabledColor="B0B0B0C0",
                                                      onClick={"calls": [{"target": ref(".", "TestLevelItem"), "method": "ClickItem"}]}),
                                                 comp("TestLevelItem", currentMark=ref("./Current"))],
               children=[panel("Current", (0.5, 0.5), (0, 0), (200, 200), ORANGE, radius=40, active=False, children=[
                             panel("Inner", (0.5, 0.5), (0, 0), (176, 176), "FFB347FF", radius=30)]),
                         label("Text", "1", (0.5, 0.5), (0, 0), (190, 120), fsize=80, color=DARK)])


def test_level_view():
    # Upright: a 4 x 7 grid of cells 200 units wide with 20 between them. Wide: 7 x 3.
    scroll = obj("Scroll", comps=[rt((0.5, 0.5), (0, -30), (880, 1540)), image("00000000", "Rectangle", raycast=True),
                                  comp("ScrollRect", content=ref("Body/Scroll/Content", "RectTransform"), horizontal=False, vertical=True),
                                  comp("GridScroller", _itemTemplate=ref("Body/LevelItem"), _grid=ref("Body/Scroll/Content", "RectTransform"),
                                       _moveType="Vertical")],
                 children=[obj("Content", comps=[comp("RectTransform", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0, 1],
                                                      anchoredPosition=[0, 0], sizeDelta=[0, 220]),
                                                 comp("GridLayoutGroup", cellSize=[200, 200], spacing=[20, 20])])])
    toggle = obj("LockLevelToggle", comps=[rt((0, 0), (70, 10), (70, 70), (0, 0)), image("DDE3EEFF", radius=18, raycast=True),
                                           comp("Toggle", m_IsOn=False, graphic=ref("Body/LockRow/LockLevelToggle/Check", "Image"),
                                                normalColor=WHITE, pressedColor="D0D0D0FF")],
                 children=[panel("Check", (0.5, 0.5), (0, 0), (46, 46), GREEN, radius=12)])
    # The row keeps clear of the window's bottom edge (its safe margin); toggle and caption stay where they were.
    lock_row = obj("LockRow", comps=[rt((0.5, 0), (0, 30), (880, 110), (0.5, 0))], children=[
        toggle, label("Caption", "LOCK LEVEL", (0, 0), (160, 10), (500, 70), fsize=44, color=MUTED, align="MiddleLeft", pivot=(0, 0),
                      tid="lock_level")])
    body = obj("Body", comps=[rt((0.5, 0.5), (0, 0), (1000, 1880))], children=[
        card((1000, 1880), "LEVELS", "levels"),
        wide(scroll, (0, -20), size=(1540, 700)),
        lock_row,
        close_button("BackBtn", ("TestLevelView", "ClickBack")),
        level_item(),
    ])
    wide(body["children"][0], (0, 0), size=(1700, 1040))
    wide(body, (0, 0), size=(1700, 1040))
    fields = dict(_animator=ref("", "Animator") if HAS_ANIMATOR else None, _gridScroller=ref("Body/Scroll", "GridScroller"),
                  lockLevelToggle=ref("Body/LockRow/LockLevelToggle", "Toggle"))
    write("View/TestLevelView.json", screen_root("TestLevelView", "TestLevelView", fields, [dim(), body], card_animator("Body")))


def links():
    # The store listing and the web site give these addresses; a build without them hides their buttons.
    write("settings/links.json", {"privacyPolicyUrl": "", "reviewPageUrl": "", "promotedAppUrl": ""})
    # The maker's other apps shown by the cross-promotion panel: {"name", "url", "appID", "screenshot"} each.
    write("settings/cross_promotion.json", {"apps": []})


def target_indicator():
    """What points at a gauge off screen: child 0 the icon, child 1 the cursor that turns towards it.
    Both take the indicator's colour (white), so their accents sit on children."""
    icon = obj("Icon", comps=[rt((0.5, 0.5), (0, 0), (110, 110)), image(WHITE, "Circle")], children=[
        panel("Inner", (0.5, 0.5), (0, 0), (90, 90), ORANGE, shape="Circle", children=[drop_icon("Drop", (0.5, 0.5), (0, 0), 64, WHITE)])])
    cursor = obj("Cursor", comps=[rt((0.5, 0.5), (0, 0), (110, 110))], children=[
        panel("Arrow", (0.5, 0.5), (0, 78), (46, 46), WHITE, radius=6, rot=[0, 0, 45], children=[
            panel("Tip", (0.5, 0.5), (0, 0), (30, 30), ORANGE, radius=4)])])
    write("View/TargetIndicator.json", obj("TargetIndicator", comps=[rt((0.5, 0.5), (0, 0), (0, 0))], children=[icon, cursor]))


def pause_card():
    """The pause card over a run, on its own canvas above the screens (the game's time stands still, so
    it has no animation)."""
    children = [
        dim(),
        obj("Body", comps=[rt((0.5, 0.5), (0, 0), (760, 760))], children=[
            card((760, 760), "PAUSED", "paused"),
            fat_button("ResumeBtn", (0.5, 0.5), (0, 60), (560, 170), GREEN, GREEN_DARK, "Caption", "RESUME", fsize=80, tid="resume",
                       method=("PauseCard", "ClickResume"), target=""),
            fat_button("HomeBtn", (0.5, 0.5), (0, -200), (560, 150), SLATE, SLATE_DARK, "Caption", "HOME", fsize=64, tid="home",
                       method=("PauseCard", "ClickHome"), target=""),
        ]),
    ]
    write("View/PauseCard.json", obj("PauseCard", comps=[comp("Canvas", sortingOrder=90), comp("CanvasShapeScaler"),
                                                        comp("PauseCard", resumeBtn=ref("Body/ResumeBtn", "Button"), homeBtn=ref("Body/HomeBtn", "Button"))],
                                     children=children))


def all():
    settings_view(); test_level_view(); links(); target_indicator(); pause_card()


if __name__ == "__main__":
    all()
