"""Interface building blocks in reference units (1080 x 1920)."""
from common import *

WHITE = "FFFFFFFF"
DARK = "2B2D42FF"
GOLD = "FFC83DFF"
GOLD_DARK = "E09A00FF"
GREEN = "34C77BFF"
GREEN_DARK = "23915AFF"
ORANGE = "FF9F1CFF"
ORANGE_DARK = "D9770BFF"
BLUE = "3A86FFFF"
CYAN = "4CD7F5FF"
CYAN_DARK = "1FA8D6FF"
RED = "EF476FFF"


def rt(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5), anchor_max=None):
    return comp("RectTransform", anchorMin=list(anchor), anchorMax=list(anchor_max or anchor), pivot=list(pivot),
                anchoredPosition=list(pos), sizeDelta=list(size))


def stretch():
    return comp("RectTransform", anchorMin=[0, 0], anchorMax=[1, 1], pivot=[0.5, 0.5], anchoredPosition=[0, 0], sizeDelta=[0, 0])


def image(color, shape="RoundedRectangle", radius=24, raycast=False, **extra):
    f = dict(color=color, shape=shape, cornerRadius=radius, raycastTarget=raycast)
    f.update(extra)
    return comp("Image", **f)


def text(s, size=48, color=WHITE, align="MiddleCenter", outline=0, outline_color="00000066"):
    # One line each; a text that grows (a balance, a translation) shrinks to fit its box.
    return comp("Text", text=s, fontSize=size, color=color, alignment=align, wrap=False, outline=outline,
                outlineColor=outline_color, raycastTarget=False, shrinkToFit=True)


def panel(name, anchor, pos, size, color, radius=24, children=None, pivot=(0.5, 0.5), shape="RoundedRectangle", active=None,
          raycast=False, rot=None):
    return obj(name, rot=rot, comps=[rt(anchor, pos, size, pivot), image(color, shape, radius, raycast)], children=children, active=active)


def label(name, s, anchor=(0.5, 0.5), pos=(0, 0), size=(400, 100), fsize=48, color=WHITE, align="MiddleCenter",
          outline=0, pivot=(0.5, 0.5), outline_color="00000066", tid=None):
    comps = [rt(anchor, pos, size, pivot), text(s, fsize, color, align, outline, outline_color)]
    if tid:
        comps.append(comp("LocalizedText", _textID=tid))
    return obj(name, comps=comps)


def coin_icon(name="CoinIcon", anchor=(0.5, 0.5), pos=(0, 0), d=80):
    return panel(name, anchor, pos, (d, d), GOLD_DARK, shape="Circle", children=[
        panel("Face", (0.5, 0.5), (0, d * 0.04), (d * 0.86, d * 0.86), GOLD, shape="Circle", children=[
            panel("Ring", (0.5, 0.5), (0, 0), (d * 0.56, d * 0.56), "FFE27AFF", shape="Circle", children=[
                panel("Core", (0.5, 0.5), (0, 0), (d * 0.4, d * 0.4), GOLD, shape="Circle")]),
            panel("Shine", (0.5, 0.5), (-d * 0.17, d * 0.17), (d * 0.16, d * 0.16), "FFFFFFCC", shape="Circle")])])


def diamond_icon(name="DiamondIcon", anchor=(0.5, 0.5), pos=(0, 0), d=72):
    """A cut gem drawn as rows: a wide crown over a pointed base."""
    rows = [(0.56, "9BF1FFFF"), (0.84, "7FE8FBFF"), (1.0, CYAN), (0.86, CYAN), (0.68, "2FC3E8FF"), (0.5, CYAN_DARK), (0.32, CYAN_DARK), (0.14, "1789B3FF")]
    h = d * 0.8 / len(rows)
    kids = []
    for i, (w, c) in enumerate(rows):
        y = d * 0.4 - h * (i + 0.5)
        kids.append(panel(f"Row{i}", (0.5, 0.5), (0, y), (d * 0.9 * w, h + 1), c, radius=min(h / 2, 4)))
    kids.append(panel("Shine", (0.5, 0.5), (-d * 0.16, d * 0.26), (d * 0.18, h * 0.8), "FFFFFFE0", radius=3))
    return obj(name, comps=[rt(anchor, pos, (d, d))], children=kids)


def drop_icon(name, anchor, pos, d, color, shine="FFFFFFB0"):
    """A water drop in a d x d box: a round body under a pointed tip. The tip is a square turned 45
    degrees with its lower corner at the body's centre, so its sides meet the circle as tangents."""
    r = d * 0.38
    cy = -d * 0.46 + r
    return obj(name, comps=[rt(anchor, pos, (d, d))], children=[
        panel("Tip", (0.5, 0.5), (0, cy + r * 0.7071), (r, r), color, radius=r * 0.1, rot=[0, 0, 45]),
        panel("Body", (0.5, 0.5), (0, cy), (2 * r, 2 * r), color, shape="Circle"),
        panel("Shine", (0.5, 0.5), (-r * 0.42, cy + r * 0.18), (r * 0.3, r * 0.5), shine, shape="Circle", rot=[0, 0, -30])])


def pill(name, anchor, pos, size, icon, value_name, value, pivot=(0.5, 0.5)):
    w, h = size
    return panel(name, anchor, pos, size, "00000055", radius=h / 2, pivot=pivot, children=[
        dict(icon, components=icon["components"]),
        label(value_name, value, (0, 0.5), (h + 18, 0), (w - h - 34, h), fsize=h * 0.58, align="MiddleLeft", pivot=(0, 0.5),
              outline=2)])


def fat_button(name, anchor, pos, size, color, shade, caption_name, caption, fsize=84, method=None, target=None,
               children=None, pivot=(0.5, 0.5), active=None, tid=None, pulse=False):
    """A bold rounded button with a darker base under it: its face sinks onto the base while held, and
    with pulse it breathes gently while it can be pressed (the next step's button)."""
    w, h = size
    kids = [panel("Base", (0.5, 0.5), (0, -14), (w, h), shade, radius=h * 0.32),
            panel("Face", (0.5, 0.5), (0, 0), (w, h), color, radius=h * 0.32, raycast=True, children=[
                panel("Gloss", (0.5, 1), (0, -h * 0.14), (w - 40, h * 0.22), "FFFFFF40", radius=h * 0.11, pivot=(0.5, 1))]),
            label(caption_name, caption, (0.5, 0.5), (0, 4), (w - 40, h), fsize=fsize, outline=3, outline_color="0000004D", tid=tid)]
    kids += children or []
    fields = dict(targetGraphic=ref("./Face", "Image"), normalColor=WHITE, pressedColor="D0D0D0FF", disabledColor="B0B0B0C0")
    if method:
        fields["onClick"] = {"calls": [{"target": ref(target if target is not None else "", method[0]), "method": method[1]}]}
    feel = comp("ButtonFeel", face=ref("./Face", "Transform"), caption=ref("./" + caption_name, "Transform"),
                baseShape=ref("./Base", "Transform"), pulse=pulse)
    return obj(name, active=active, comps=[rt(anchor, pos, size, pivot), image("FFFFFF00", raycast=True), comp("Button", **fields), feel],
               children=kids)


def wide(o, pos, anchor=None, pivot=(0.5, 0.5), size=None, scale=None, anchor_max=None):
    """Adds the pose the element takes while the window is wider than tall (the canvas then lays out
    on 1920 x 1080 reference units instead of 1080 x 1920)."""
    f = dict(widePosition=list(pos))
    if anchor is not None:
        f.update(wideAnchors=True, wideAnchorMin=list(anchor), wideAnchorMax=list(anchor_max or anchor), widePivot=list(pivot))
    if size is not None:
        f.update(wideResize=True, wideSize=list(size))
    if scale is not None:
        f.update(wideScale=scale)
    o["components"].append(comp("ShapePose", **f))
    return o
