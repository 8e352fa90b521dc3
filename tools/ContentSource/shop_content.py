"""The shop: skins, equipment models, the beam vehicle, default catalogues, the shop canvas and its cards."""
import math, os, struct, zlib
from common import *
from ui import *
from world_content import octopus_model

ICONS = "Shop/Icons/"
EM = "Shop/EquipModels/Materials/"
SKIN_TEX = "SkinMat/Textures/"

# ---- skins: (name, shader, colour, extra properties, pattern) ----
SKINS = [
    ("Coral", "lit", "FF8A5B", {}, None),
    ("Lavender Gloss", "reflective", "B57BFF", {"_ReflectColor": "E6D4FFFF"}, None),
    ("Mint Dots", "lit", "FFFFFF", {}, ("dots", "5BD1A5", "E9FFF6")),
    ("Sunshine Gloss", "reflective", "FFC93C", {"_ReflectColor": "FFF2C0FF"}, None),
    ("Bubblegum Stripes", "lit", "FFFFFF", {}, ("stripes", "FF6F91", "FFD1DC")),
    ("Sky Gloss", "reflective", "6FB8FF", {"_ReflectColor": "D6ECFFFF"}, None),
    ("Lime Spots", "lit", "FFFFFF", {}, ("spots", "A0E426", "4E7A0E")),
    ("Periwinkle Gloss", "reflective", "7F8CFF", {"_ReflectColor": "DDE2FFFF"}, None),
    ("Silver", "reflective", "C0C0D8", {"_ReflectColor": "FFFFFFFF"}, None),
    ("Night Sky", "lit", "FFFFFF", {}, ("stars", "2B2D52", "FFF6B0")),
    ("Candy Check", "lit", "FFFFFF", {}, ("check", "FFB3DE", "FFFFFF")),
    ("Gold", "reflective", "D9A21B", {"_ReflectColor": "FFE9A8FF"}, None),
]

# One colour set per skin: the stream's two colours and the splash's, in "water_color_json".
WATER = [
    ("2FA8FF", "5AC3FF"), ("B57BFF", "D2B0FF"), ("3DDC84", "73E8A6"), ("FFB020", "FFC650"),
    ("FF4FA3", "FF7BBC"), ("1FC7FF", "5BD6FF"), ("8FD61C", "B5EA5A"), ("5F6FFF", "8C98FF"),
    ("B8C4DE", "DDE4F2"), ("5B6CFF", "8A96FF"), ("FF8AC8", "FFB8DE"), ("FFD400", "FFB300"),
]


def png(rel, w, h, pixel):
    """Writes an RGB PNG whose pixel (x, y from the top) is pixel(x, y) -> (r, g, b)."""
    rows = b"".join(b"\x00" + bytes(c for x in range(w) for c in pixel(x, y)) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def rgb(hex6):
    return tuple(int(hex6[i:i + 2], 16) for i in (0, 2, 4))


def pattern(rel, kind, base, mark):
    b, m = rgb(base), rgb(mark)
    W, H = 128, 64
    def dots(x, y):
        cx, cy = (x % 16) - 8, (y % 16) - 8
        return m if cx * cx + cy * cy < 14 else b
    def stripes(x, y):
        return m if (x // 8) % 2 else b
    def spots(x, y):
        # irregular blobs: a few fixed centres repeated across the texture
        for (sx, sy, r) in ((10, 12, 6), (40, 40, 7), (75, 18, 5), (100, 50, 6), (60, 4, 4), (118, 26, 4), (25, 54, 5)):
            dx, dy = min(abs(x - sx), W - abs(x - sx)), min(abs(y - sy), H - abs(y - sy))
            if dx * dx + dy * dy * 1.4 < r * r:
                return m
        return b
    def stars(x, y):
        for (sx, sy) in ((8, 9), (30, 40), (55, 14), (78, 48), (101, 20), (120, 55), (44, 58), (90, 4), (16, 30), (66, 30)):
            dx, dy = abs(x - sx), abs(y - sy)
            if (dx == 0 and dy <= 3) or (dy == 0 and dx <= 3) or (dx <= 1 and dy <= 1):
                return m
        return b
    def check(x, y):
        return m if ((x // 16) + (y // 16)) % 2 else b
    png(rel, W, H, {"dots": dots, "stripes": stripes, "spots": spots, "stars": stars, "check": check}[kind])


def skins():
    for i, (name, shader, color, props, pat) in enumerate(SKINS, 1):
        m = {"shader": shader, "color": color}
        if pat:
            tex = f"{SKIN_TEX}Octupos_{i}"
            pattern(tex + ".png", *pat)
            m["texture"] = tex
            m["textureScale"] = [2, 1]
        if props:
            m["properties"] = props
        write(f"SkinMat/Octupos_{i}.mat", m)
    write("water_color_json.json", {"data": [{"waterColorL": l, "waterColorR": r, "waterImpactColorL": mix(l, "FFFFFF", 0.7),
                                              "waterImpactColorR": l} for l, r in WATER]})


def mix(a, b, t):
    x, y = rgb(a), rgb(b)
    return "".join(f"{round(x[i] + (y[i] - x[i]) * t):02X}" for i in range(3))


# ---- equipment: three groups of three and the vehicle ----
# The model hangs on the octopus's body (a sphere scaled 1.3 x 1.25 x 1.25), so local units are body units.
EQUIP_NAMES = ["Small Tank", "Twin Tanks", "Big Tank", "Hand Pump", "Turbo Pump", "Chrome Pump",
               "Nozzle Ring", "Finned Nozzle", "Golden Nozzle", "Beam Rider"]


def equip_materials():
    for n, shader, c, props in [
        ("TankBlue", "lit", "2F80ED", {}), ("TankSilver", "reflective", "B9C6D6", {"_ReflectColor": "FFFFFFFF"}),
        ("TankGold", "reflective", "FFC21A", {"_ReflectColor": "FFF4C4FF"}), ("Strap", "lit", "3B3F58", {}),
        ("Cap", "lit", "F2F2F2", {}), ("Gauge", "unlit", "FFFFFF", {}), ("GaugeNeedle", "unlit", "FF9F1C", {}),
        ("PumpGreen", "lit", "34C77B", {}), ("PumpOrange", "reflective", "FF9F1C", {"_ReflectColor": "FFE2B8FF"}),
        ("Chrome", "reflective", "D9E2EC", {"_ReflectColor": "FFFFFFFF"}), ("Rubber", "lit", "2B2D42", {}),
        ("RingBlue", "lit", "3A86FF", {}), ("Fin", "reflective", "4CD7F5", {"_ReflectColor": "D8F8FFFF"}),
        ("Glow", "unlit", "9BF1FF", {}), ("CartBody", "reflective", "E84393", {"_ReflectColor": "FFD0EAFF"}),
        ("CartTrim", "lit", "FFD23F", {}), ("Wheel", "lit", "2B2D42", {}), ("Hub", "reflective", "D9E2EC", {"_ReflectColor": "FFFFFFFF"}),
        ("Emitter", "reflective", "5B6B8C", {"_ReflectColor": "C8D6F0FF"}), ("BeamCore", "unlit", "7DF9FF", {}),
    ]:
        mat(f"{EM}{n}.mat", shader, c, **props)
    write("Shop/Beam/Materials/BeamLine.mat", {"shader": "transparent", "color": "7DF9FFE0", "texture": "builtin/stripes",
                                                "textureScale": [1, 1]})
    mat("Shop/Beam/Materials/BeamFlare.mat", "transparent", "BDFCFFC0")


def tank(n, mat_name, s, twin=False, gauge=False):
    """A back-pack tank on the body's back (+z), taller and wider for stronger items."""
    parts = []
    xs = [-0.17 * s / 0.36, 0.17 * s / 0.36] if twin else [0]
    for i, x in enumerate(xs):
        parts += [mesh(f"Shell{i}", "Capsule", EM + mat_name, [x, 0, 0], None, [s * 0.62, s * 0.7, s * 0.55]),
                  mesh(f"Lid{i}", "Cylinder", EM + "Cap", [x, s * 0.62, 0], None, [s * 0.3, s * 0.06, s * 0.3])]
    parts += [mesh("StrapL", "Cube", EM + "Strap", [-0.22, 0, -0.05], None, [0.05, s * 0.9, 0.05]),
              mesh("StrapR", "Cube", EM + "Strap", [0.22, 0, -0.05], None, [0.05, s * 0.9, 0.05])]
    if gauge:
        parts += [mesh("Gauge", "Cylinder", EM + "Gauge", [0, s * 0.1, s * 0.3], [90, 0, 0], [s * 0.26, 0.02, s * 0.26]),
                  mesh("Needle", "Cube", EM + "GaugeNeedle", [0.02, s * 0.13, s * 0.32], [0, 0, -35], [0.02, s * 0.12, 0.01])]
    return obj(EQUIP_NAMES[n - 1].replace(" ", ""), [0, -0.05, 0.52], [0, 0, 0], [1, 1, 1], children=parts)


def pump(n, body_mat, s, ring=False, fins=0):
    """A pump on top of the head: a housing, a crank wheel and a handle; stronger pumps are bigger and shinier."""
    parts = [mesh("Housing", "Cylinder", EM + body_mat, [0, 0, 0], None, [s * 0.5, s * 0.22, s * 0.5]),
             mesh("Top", "Sphere", EM + "Chrome", [0, s * 0.22, 0], None, [s * 0.34, s * 0.16, s * 0.34]),
             mesh("Wheel", "Torus", EM + "Rubber", [s * 0.3, s * 0.05, 0], [0, 0, 90], [s * 0.3, s * 0.3, s * 0.3]),
             mesh("Handle", "Cylinder", EM + "Chrome", [s * 0.36, s * 0.14, 0], [90, 0, 0], [0.04, s * 0.16, 0.04])]
    if ring:
        parts.append(mesh("Ring", "Torus", EM + "CartTrim", [0, s * 0.02, 0], None, [s * 0.62, s * 0.5, s * 0.62]))
    for i in range(fins):
        a = i * 360 / fins
        parts.append(mesh(f"Vane{i}", "Cube", EM + "Fin", [math.sin(math.radians(a)) * s * 0.28, s * 0.1, math.cos(math.radians(a)) * s * 0.28],
                          [0, a, 0], [0.03, s * 0.18, s * 0.14]))
    return obj(EQUIP_NAMES[n - 1].replace(" ", ""), [0, 0.5, 0.12], [0, 0, 0], [1, 1, 1], children=parts)


def nozzle_kit(n, ring_mat, s, fins=0, glow=False):
    """A collar around the base of the water nozzle (on top of the head, where the stream leaves)."""
    parts = [mesh("Collar", "Torus", EM + ring_mat, [0, 0, 0], None, [s * 0.46, s * 0.4, s * 0.46]),
             mesh("Band", "Cylinder", EM + "Chrome", [0, -s * 0.04, 0], None, [s * 0.34, s * 0.05, s * 0.34])]
    for i in range(fins):
        a = i * 360 / fins + 45
        parts.append(mesh(f"Fin{i}", "Cube", EM + "Fin", [math.sin(math.radians(a)) * s * 0.26, 0, math.cos(math.radians(a)) * s * 0.26],
                          [0, a, 0], [0.03, s * 0.2, s * 0.2]))
    if glow:
        parts.append(mesh("Glow", "Torus", EM + "Glow", [0, s * 0.06, 0], None, [s * 0.56, s * 0.2, s * 0.56]))
    return obj(EQUIP_NAMES[n - 1].replace(" ", ""), [0, 0.74, 0], [0, 0, 0], [1, 1, 1], children=parts)


def beam_templates():
    write("Shop/Beam/BeamStart.json", obj("BeamStart", children=[
        mesh("Flare", "Sphere", "Shop/Beam/Materials/BeamFlare", scale=[0.7, 0.7, 0.7]),
        mesh("Core", "Sphere", EM + "BeamCore", scale=[0.35, 0.35, 0.35])]))
    write("Shop/Beam/BeamEnd.json", obj("BeamEnd", children=[
        mesh("Flare", "Sphere", "Shop/Beam/Materials/BeamFlare", scale=[1.1, 1.1, 1.1]),
        mesh("Core", "Sphere", EM + "BeamCore", scale=[0.5, 0.5, 0.5])]))
    write("Shop/Beam/BeamLine.json", obj("BeamLine", comps=[comp("LineRenderer", startWidth=0.45, endWidth=0.3, useWorldSpace=True,
                                                                  textureMode="Tile", startColor="FFFFFFFF", endColor="FFFFFFFF",
                                                                  sharedMaterial=asset("Shop/Beam/Materials/BeamLine"))]))


def vehicle():
    """The beam rider: a little cart under the octopus with a beam emitter in front (+z, along the track)."""
    # Body units: the cart sits under the feet (about 1.1 body units below the body's centre).
    wheels = []
    for i, (x, z) in enumerate([(-0.6, -0.45), (0.6, -0.45), (-0.6, 0.45), (0.6, 0.45)]):
        wheels.append(mesh(f"Wheel{i}", "Cylinder", EM + "Wheel", [x, -0.16, z], [0, 0, 90], [0.34, 0.08, 0.34], children=[
            mesh("Hub", "Cylinder", EM + "Hub", [0, 0.6, 0], None, [0.5, 0.2, 0.5])]))
    cart = obj("Cart", [0, -0.84, 0], children=[
        mesh("Deck", "Cube", EM + "CartBody", [0, 0, 0], None, [1.3, 0.12, 1.3]),
        mesh("Trim", "Cube", EM + "CartTrim", [0, 0.07, 0], None, [1.36, 0.03, 1.36]),
        mesh("Bumper", "Capsule", EM + "CartTrim", [0, 0, -0.68], [0, 0, 90], [0.14, 0.6, 0.14]),
    ] + wheels + [
        obj("Emitter", [0, 0.05, 0.72], children=[
            mesh("Barrel", "Cylinder", EM + "Emitter", [0, 0, 0.1], [90, 0, 0], [0.22, 0.18, 0.22]),
            mesh("Lens", "Sphere", EM + "BeamCore", [0, 0, 0.3], None, [0.16, 0.16, 0.1]),
            obj("BeamStart", [0, 0, 0.34]),
        ]),
    ])
    comps = [comp("UltimateSkillScript", beamLineRendererTemplate=asset("Shop/Beam/BeamLine"),
                  beamStartTemplate=asset("Shop/Beam/BeamStart"), beamEndTemplate=asset("Shop/Beam/BeamEnd")),
             comp("PlayerCarScript", startBeamTrans=ref("Cart/Emitter/BeamStart", "Transform"))]
    return obj("BeamRider", [0, 0, 0], [0, 0, 0], [1, 1, 1], comps=comps, children=[cart])


def equipment():
    models = [tank(1, "TankBlue", 0.36), tank(2, "TankSilver", 0.4, twin=True), tank(3, "TankGold", 0.5, gauge=True),
              pump(4, "PumpGreen", 0.5), pump(5, "PumpOrange", 0.6, ring=True), pump(6, "Chrome", 0.7, ring=True, fins=6),
              nozzle_kit(7, "RingBlue", 0.55), nozzle_kit(8, "RingBlue", 0.65, fins=4), nozzle_kit(9, "TankGold", 0.75, fins=6, glow=True),
              vehicle()]
    for i, m in enumerate(models, 1):
        write(f"Shop/EquipModels/{i}.json", m)


def catalogues():
    write("Shop/ShopSkinList.json", {"data": [
        {"id": f"skin_{i}", "name": n, "cover": f"{ICONS}Skin_{i}", "waterRes": i - 1, "index": i - 1, "unlock": i == 1}
        for i, (n, *_r) in enumerate(SKINS, 1)]})
    write("Shop/ShopEquipList.json", {"data": [
        {"id": f"equip_{i}", "name": n, "cover": f"{ICONS}Equip_{i}", "modelRes": f"Shop/EquipModels/{i}", "property": i,
         "unlock": i == 1} for i, n in enumerate(EQUIP_NAMES, 1)]})


# ---- the shop canvas ----
PINK = "E84393FF"
PINK_DARK = "B0286CFF"
PANEL = "FFFFFFF2"
LOCK = "1B2440B8"


def padlock(name="Padlock", d=110):
    return obj(name, comps=[rt((0.5, 0.5), (0, 0), (d, d))], children=[
        panel("Shackle", (0.5, 0.5), (0, d * 0.2), (d * 0.56, d * 0.6), GOLD, radius=d * 0.28),
        panel("Hole", (0.5, 0.5), (0, d * 0.2), (d * 0.3, d * 0.36), "2B2D42FF", radius=d * 0.15),
        panel("Body", (0.5, 0.5), (0, -d * 0.14), (d * 0.8, d * 0.56), GOLD, radius=d * 0.12),
        panel("Key", (0.5, 0.5), (0, -d * 0.1), (d * 0.14, d * 0.14), "2B2D42FF", shape="Circle"),
        panel("Slot", (0.5, 0.5), (0, -d * 0.2), (d * 0.06, d * 0.16), "2B2D42FF", radius=3)])


def item_template(name, equip):
    cell = 300
    kids = [panel("SelectImg", (0.5, 0.5), (0, 0), (cell, cell), "E600E9FF", radius=48, active=False),
            panel("Card", (0.5, 0.5), (0, 0), (cell - 24, cell - 24), "F4F7FFFF", radius=38),
            obj("Avatar", comps=[rt((0.5, 0.5), (0, 14 if equip else 0), (220, 220)), image("FFFFFFFF", "RoundedRectangle", 30, sprite="")])]
    if equip:
        kids += [panel("PropertyImg", (0.5, 0), (0, 22), (250, 58), "3A86FFFF", radius=29, pivot=(0.5, 0)),
                 label("PropertyText", "", (0.5, 0), (0, 22), (240, 58), fsize=34, pivot=(0.5, 0), outline=2)]
    btn = obj("ItemBtn", comps=[stretch(), image("FFFFFF00", raycast=True),
                                comp("Button", targetGraphic=ref("ItemBtn/Card", "Image"), normalColor=WHITE, pressedColor="D8D8D8FF",
                                     disabledColor="C8C8C8E0")], children=kids)
    # The overlay takes the taps, so a locked card cannot be selected.
    empty = obj("EmptyImg", comps=[stretch(), image(LOCK, "RoundedRectangle", 38, raycast=True)], children=[padlock()])
    write(f"Shop/Items/{name}.json", obj(name, comps=[rt((0, 1), (0, 0), (cell, cell))], children=[btn, empty]))


def list_view(name, component, default_list, template, active):
    view = obj(name, active=active, comps=[
        comp("RectTransform", anchorMin=[0, 0], anchorMax=[1, 1], pivot=[0.5, 0.5], anchoredPosition=[0, 27.5], sizeDelta=[-60, -405]),
        image("FFFFFF00", "Rectangle", raycast=True),
        comp("ScrollRect", content=ref(f"Canvas/Panel/{name}/Content", "RectTransform"), horizontal=False, vertical=True),
        comp(component, jsonTextAsset=asset(default_list), itemTemplate=asset(template), itemSize=[300, 300], spacing=[30, 30],
             padding={"left": 10, "right": 10, "top": 16, "bottom": 16}, columns=0),
    ], children=[obj("Content", comps=[comp("RectTransform", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1],
                                            anchoredPosition=[0, 0], sizeDelta=[0, 0])])])
    return view


def small_text(o, size):
    """Sets the font size of every label in a built element (long numbers in a pill)."""
    for c in o.get("children", []):
        for k in c["components"]:
            if k["type"] == "Text":
                k["fields"]["fontSize"] = size
    return o


def raised_caption(button, dy, height):
    """Moves a button's caption up, making room for a price row under it."""
    for c in button["children"]:
        if c["name"] == "Caption":
            for k in c["components"]:
                if k["type"] == "RectTransform":
                    k["fields"]["anchoredPosition"] = [0, dy]
                    k["fields"]["sizeDelta"][1] = height
    return button


def tab(name, x, caption, tid, icon):
    b = fat_button(name, (0.5, 1), (x, -40), (470, 120), WHITE, "C9D3E8FF", "Caption", caption, fsize=54, tid=tid, pivot=(0.5, 1),
                   children=icon)
    # the tab's colour (white shown, grey hidden) is its face's
    b["components"][2]["fields"]["targetGraphic"] = ref("./Face", "Image")
    for c in b["children"]:
        if c["name"] == "Caption":
            for comp_ in c["components"]:
                if comp_["type"] == "Text":
                    comp_["fields"]["color"] = "2B2D42FF"
                    comp_["fields"]["outline"] = 0
    return b


def preview_octopus():
    """The octopus of the shop's preview and of the skin icons: body and feet take the skin."""
    body, foot = octopus_model()
    # The nozzle rides on the body in the preview (its own materials; only the body and the feet take the skin).
    body["children"].append(obj("Nozzle", [0, 0.8, 0], None, [1 / 1.3, 0.8, 0.8], children=[
        mesh("Pipe", "Cylinder", "Characters/Materials/Nozzle", [0, 0, 0.35], [90, 0, 0], [0.26, 0.45, 0.26]),
        mesh("Ring", "Torus", "Characters/Materials/NozzleTip", [0, 0, 0.8], [90, 0, 0], [0.34, 0.34, 0.34]),
        mesh("Base", "Sphere", "Characters/Materials/Nozzle", [0, -0.05, 0], None, [0.42, 0.32, 0.42])]))
    write("Shop/Preview/Octopus.json", obj("Octopus", children=[body, foot]))
    mat("Shop/Preview/PedestalRim.mat", "reflective", "7FB9FF", _ReflectColor="E0F0FFFF")
    mat("Shop/Preview/PedestalTop.mat", "lit", "F4F9FF")


def shop_canvas():
    stage = obj("Stage", [1000, 0, 0], children=[
        obj("StageCamera", [0, 2, -9], [8, 0, 0], comps=[
            comp("Camera", fieldOfView=40, nearClipPlane=0.3, farClipPlane=60, depth=5, clearFlags="SolidColor", backgroundColor="CFEFFFFF"),
            comp("ShopPreviewCamera", target=ref("Stage/Octopus", "Transform"))]),
        mesh("Pedestal", "Cylinder", "Shop/Preview/PedestalRim", [0, -0.12, 0], None, [3.0, 0.12, 3.0]),
        mesh("PedestalTop", "Cylinder", "Shop/Preview/PedestalTop", [0, -0.02, 0], None, [2.7, 0.04, 2.7]),
        {"template": "Shop/Preview/Octopus", "name": "Octopus", "position": [0, 0, 0], "rotation": [0, 200, 0],
         "components": [comp("ShopPreviewSpin", degreesPerSecond=25)]},
    ])
    reveal = obj("RevealView", active=False, comps=[stretch()], children=[
        obj("Dim", comps=[stretch(), image("0B1020A6", "Rectangle", raycast=True),
                          comp("Button", onClick={"calls": [{"target": ref("", "ShopView2"), "method": "ClickHideReveal"}]})]),
        panel("Halo", (0.5, 0.5), (0, 60), (700, 700), "FFE06633", shape="Circle"),
        panel("Card", (0.5, 0.5), (0, 60), (460, 460), WHITE, radius=60),
        obj("Icon", comps=[rt((0.5, 0.5), (0, 60), (380, 380)), image("FFFFFFFF", "RoundedRectangle", 40, sprite="")]),
        label("New", "NEW!", (0.5, 0.5), (0, 400), (700, 140), fsize=120, color="FFD23FFF", outline=6, outline_color="00000080", tid="shop_new"),
        label("Name", "", (0.5, 0.5), (0, -250), (900, 100), fsize=70, outline=4),
    ])
    # Upright the panel fills the lower part of the window under the preview; wide, it stands at the right.
    # Upright it spans the lower 55 % of the window (taller windows show more rows).
    panel_ = wide(obj("Panel", comps=[comp("RectTransform", anchorMin=[0, 0], anchorMax=[1, 0.55], pivot=[0.5, 0], anchoredPosition=[0, 0],
                                           sizeDelta=[0, 0])], children=[
        obj("Back", comps=[comp("RectTransform", anchorMin=[0, 0], anchorMax=[1, 1], pivot=[0.5, 0.5], anchoredPosition=[0, 0],
                                sizeDelta=[0, 0]), image(PANEL, "RoundedRectangle", 60, raycast=True)]),
        tab("TapSkinBtn", -250, "SKINS", "shop_skins", []),
        tab("TapEquipBtn", 250, "GEAR", "shop_gear", []),
        list_view("SkinListView", "ShopSkinListView", "Shop/ShopSkinList", "Shop/Items/SkinItem", None),
        list_view("EquipListView", "ShopEquipListView", "Shop/ShopEquipList", "Shop/Items/EquipItem", False),
        raised_caption(fat_button("RandomBuyBtn", (0.5, 0), (-250, 110), (470, 160), GREEN, GREEN_DARK, "Caption", "RANDOM", fsize=54, tid="shop_random",
                   children=[obj("Price", comps=[rt((0.5, 0), (0, 18), (300, 60), (0.5, 0))], children=[
                       diamond_icon("Gem", (0.5, 0.5), (-60, 0), 56), label("PriceText", "200", (0.5, 0.5), (40, 0), (140, 60), fsize=46, outline=2)])]), 30, 80),
        raised_caption(fat_button("AdsBtn", (0.5, 0), (250, 110), (470, 160), ORANGE, ORANGE_DARK, "Caption", "VIDEO", fsize=54, tid="shop_video",
                   children=[obj("Reward", comps=[rt((0.5, 0), (0, 18), (300, 60), (0.5, 0))], children=[
                       diamond_icon("Gem", (0.5, 0.5), (-60, 0), 56), label("RewardText", "+100", (0.5, 0.5), (40, 0), (160, 60), fsize=46, outline=2)])]), 30, 80),
    ]), (-50, -80), anchor=(1, 0.5), pivot=(1, 0.5), size=(1060, 880))
    canvas_children = [
        # Takes every touch the shop's own controls do not, so nothing reaches the level's finger input.
        obj("TouchGuard", comps=[stretch(), image("FFFFFF00", "Rectangle", raycast=True)]),
        obj("TopBar", comps=[rt((0, 1), (0, 0), (0, 200), (0.5, 1), anchor_max=(1, 1))], children=[
            fat_button("CloseBtn", (0, 1), (110, -100), (130, 130), "5B6B8CFF", "3E4A66FF", "Cross", "X", fsize=72),
            label("Title", "SHOP", (0.5, 1), (-110, -50), (400, 110), fsize=96, outline=6, outline_color="B0286CCC", pivot=(0.5, 1), tid="shop_title"),
            small_text(pill("DiamondPill", (1, 1), (-40, -56), (380, 100), diamond_icon("DiamondIcon", (0, 0.5), (50, 0), 84), "CoinText", "0", pivot=(1, 1)), 48),
        ]),
        panel_,
        reveal,
    ]
    P = "Canvas/Panel/"
    fields = dict(closeBtn=ref("Canvas/TopBar/CloseBtn", "Button"), tapSkinBtn=ref(P + "TapSkinBtn", "Button"),
                  tapEquipBtn=ref(P + "TapEquipBtn", "Button"), coinText=ref("Canvas/TopBar/DiamondPill/CoinText", "Text"),
                  randomBuyBtn=ref(P + "RandomBuyBtn", "Button"), adsBtn=ref(P + "AdsBtn", "Button"),
                  skinListView=ref(P + "SkinListView"), equipListView=ref(P + "EquipListView"),
                  shopSkinListView=ref(P + "SkinListView", "ShopSkinListView"), shopEquipListView=ref(P + "EquipListView", "ShopEquipListView"),
                  octopusModel=ref("Stage/Octopus", "Transform"), octopusEquipParent=ref("Stage/Octopus/Body", "Transform"),
                  revealView=ref("Canvas/RevealView"), revealIcon=ref("Canvas/RevealView/Icon", "Image"),
                  revealText=ref("Canvas/RevealView/Name", "Text"))
    root = obj("ShopCanvas", comps=[comp("ShopView2", **fields)], children=[
        obj("Canvas", comps=[comp("Canvas", sortingOrder=20), comp("CanvasShapeScaler")], children=canvas_children), stage])
    write("View/ShopCanvas.json", root)


def all():
    skins(); equip_materials(); equipment(); beam_templates(); catalogues()
    item_template("SkinItem", False); item_template("EquipItem", True)
    preview_octopus(); shop_canvas()


if __name__ == "__main__":
    all()
