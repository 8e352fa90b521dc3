"""Small helpers that write the game's content files (object trees as JSON)."""
import json, os

# Engine pieces the content may use (switched on as they are merged).
HAS_PARTICLES = True
HAS_ANIMATOR = True

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", "content"))


def resolve(node, path=None):
    """Turns relative references ("./A/B", "." for the object itself) into paths from the file's root."""
    if isinstance(node, dict) and "name" in node and "components" in node:
        here = "" if path is None else (node["name"] if path == "" else path + "/" + node["name"])
        for c in node["components"]:
            resolve_fields(c, here)
        for ch in node.get("children", []):
            resolve(ch, here)
    return node


def resolve_fields(v, here):
    if isinstance(v, dict):
        r = v.get("ref")
        if isinstance(r, str) and (r == "." or r.startswith("./")):
            rest = r[2:] if r.startswith("./") else ""
            v["ref"] = "/".join(x for x in (here, rest) if x)
        for x in v.values():
            resolve_fields(x, here)
    elif isinstance(v, list):
        for x in v:
            resolve_fields(x, here)


def write(rel, data):
    if isinstance(data, dict) and "components" in data:
        resolve(data)
    if isinstance(data, dict) and "objects" in data:
        for o in data["objects"]:
            resolve(o, "")
            # scene objects: paths start at the scene's top objects
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def obj(name, pos=None, rot=None, scale=None, comps=None, children=None, tag=None, layer=None, active=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = pos
    if rot is not None: o["rotation"] = rot
    if scale is not None: o["scale"] = scale
    o["components"] = comps or []
    if children: o["children"] = children
    return o


def comp(type_, enabled=None, **fields):
    c = {"type": type_}
    if enabled is not None: c["enabled"] = enabled
    fields = {k: v for k, v in fields.items() if v is not None}
    if fields: c["fields"] = fields
    return c


def ref(path, component=None):
    r = {"ref": path}
    if component: r["component"] = component
    return r


def asset(path):
    return {"asset": path}


def mat(rel, shader, color, **props):
    m = {"shader": shader, "color": color}
    if props: m["properties"] = props
    write(rel, m)


def mesh(name, shape, material, pos=None, rot=None, scale=None, children=None, active=None):
    return obj(name, pos, rot, scale, [comp("MeshRenderer", mesh=shape, sharedMaterial=asset(material))], children, active=active)
