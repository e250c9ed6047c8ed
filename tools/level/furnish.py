#!/usr/bin/env python3
"""Finishes and furniture for a room of a known kind, for the house generator (and any hand-made level).

    import furnish
    fin = furnish.finish("kitchen")             # floor, walls, trim, door and sign of a kitchen
    objects, holders = furnish.furnish("kitchen", x0, x1, z0, z1, y, keep_clear, rng)

A room is the rectangle x0..x1, z0..z1 (metres) between its walls' centre lines, as make_house.py's rooms
are; y is its floor's height. `keep_clear` lists (x, z, radius) circles no piece may touch: doorways (with
the room side of the door's swing), the household's routes, windows that a tall piece must not hide. The
pieces stand against the walls (a few, such as a car or a kitchen table, in the middle), and every piece
with a collider is tried on a walking grid before it is kept: every keep-clear spot and the front of every
key holder stay reachable from each other for the boy (radius 0.3 m), so there is a way through the room.
Every draw comes from `rng` (a random.Random), so a layout seed gives the same room every time.

The objects are make_house.py's forms (`block` pieces with one box collider and looks without colliders,
`cabinet`s whose top drawer is a DoorHandler, modelled props); their names start with `prefix` (by default
the kind's own, PREFIX: "Kitchen", "BoysRoom" ...), so put rooms of the same kind under different parents or
pass a prefix. A room's spot where the boy or a member starts belongs in keep_clear too.

`holders` lists one or two places a key can lie: {"object": <one of the objects: a cabinet, chest or box
whose top drawer is a Drawer template with a Key template inside>, "word": <the room's word for the hint,
"... inside the Garage">, "key": <the key's path below the object, "Drawer/Drawer Key">}. `key_name(holder,
"inner")` makes its key open the inner locked door instead of the front door. With keys=False the drawers
stay empty and `put_key(holder)` lays a key in the ones a layout picks as its key spots.

The chore pieces (the washroom's shower with its tagged "Shower" volume, the boy's book stand with its
BookCorner) come only with skip=() (a level has one of each); `skip` also leaves out any piece a layout places
itself (piece_ids(kind) lists them), and `spots` (a dict) receives where the chores' objects go.

    python3 tools/level/furnish.py --demo OUT.json [--view KIND[:CORNER]] [--seed N]
    python3 tools/level/furnish.py --check CASES [--seed N]

The first writes a scene with one furnished room of every kind side by side along a corridor, lit like the
house, with the player's rig in the corridor (or, with --view, a still camera looking into that kind's room
from its doorway or a corner); the second furnishes CASES rooms of every kind at random and checks them."""
import copy, json, math, os, random, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_house as mh
from make_house import obj, vis, box, model, cabinet, lift, H, T, GM

KINDS = ["boy", "washroom", "kitchen", "living", "parents", "store", "garage", "laundry", "study", "nursery", "shed"]

# ------------------------------------------------------------------------------------------------- finishes

# floor (colour, texture), wall bands (make_house's paint/two_tone form), skirting, door leaf and frame,
# the doorway's sign, the hint's word, and the ceiling light (colour, intensity). Doors and frames differ
# by kind so a hallway of doors tells itself apart; the kinds house 1 has keep house 1's colours.
_FINISH = {
    "boy": (("#7f9bb5", "carpet"), mh.paint("#a6d0c6", "wallpaper"), "#f1ece2", ("#d9a13b", "#9a6a1e"),
            "Tom's room", "Bedroom", ("#ffd9a0", 1.4)),
    "washroom": (("#dfeaf0", "tile_bathroom"), [(0, 1.5, "#eef6fa", "tile_bathroom"), (1.5, H, "#cfe3ee", "plaster")], "#ffffff",
                 ("#4f9aa8", "#2f6a76"), "Washroom", "Washroom", ("#f4f8ff", 1.3)),
    "kitchen": (("#f4f0e6", "tile_kitchen"), [(0, 1.3, "#ffffff", "tile_bathroom"), (1.3, H, "#d9eaf0", "plaster")], "#f1ece2",
                ("#c85a6a", "#8e3a48"), "Kitchen", "Kitchen", ("#fff0d0", 1.4)),
    "living": (("#b08658", "wood_floor"), mh.paint("#f0d2b4", "wallpaper"), "#f1ece2", ("#5d8a4e", "#3e5e34"),
               "Living room", "Living Room", ("#ffd9a0", 1.4)),
    "parents": (("#8a5e62", "carpet"), mh.paint("#b98f86", "wallpaper"), "#5a3a32", ("#7a4a6e", "#4e2e46"),
                "Parents' bedroom", "Parents' Bedroom", ("#ffd9a0", 1.2)),
    "store": (("#8f7a62", "wood_floor"), mh.paint("#d4cbb8"), "#7a6a58", ("#a39a8a", "#6e675c"),
              "Store room", "Store Room", ("#e0d4b8", 1.0)),
    "garage": (("#a4a6a8", "concrete"), mh.two_tone("#8c949c", "#dcdcd4", 1.1, "concrete", "plaster"), "#5a6068",
               ("#8a9098", "#50565e"), "Garage", "Garage", ("#eef3ff", 1.3)),
    "laundry": (("#d6e2ea", "tile_bathroom"), [(0, 1.2, "#dbeefa", "tile_bathroom"), (1.2, H, "#eaf2f6", "plaster")], "#ffffff",
                ("#8fc0e0", "#5a88a8"), "Laundry", "Laundry", ("#f4f8ff", 1.3)),
    "study": (("#7a5a3a", "wood_floor"), mh.two_tone("#4a6a5a", "#e8dcc4"), "#3a2a1e", ("#3f5a8a", "#28406a"),
              "Study", "Study", ("#ffd9a0", 1.3)),
    "nursery": (("#f0dcc8", "carpet"), mh.two_tone("#f6f0e4", "#f6d8e2", 0.9, "wood", "wallpaper"), "#f4f0e8",
                ("#e8a0c0", "#b86a90"), "Nursery", "Nursery", ("#ffe4c0", 1.4)),
    "shed": (("#8a7a66", "wood_floor"), mh.paint("#b8a486", "wood"), "#6a5640", ("#c0703a", "#8a4a22"),
             "Garden shed", "Shed", ("#ffe0b0", 1.1)),
    # the hallway joining the rooms: house 1's west half
    "hall": (("#8d6b48", "wood_floor"), mh.two_tone("#6f5a7a", "#eadcc4"), "#4a3a52", ("#6e4e32", "#6e4e32"),
             "Hallway", "Hallway", ("#ffd9a0", 1.05)),
}
# the start of a room's object names (a layout's own objects, such as <room>Drawer, keep clear of them)
PREFIX = {"boy": "BoysRoom", "washroom": "Washroom", "kitchen": "Kitchen", "living": "Living", "parents": "Parents",
          "store": "Store", "garage": "Garage", "laundry": "Laundry", "study": "Study", "nursery": "Nursery", "shed": "Shed",
          "hall": "Hall"}
# other names a layout may use for a kind
ALIASES = {"wash": "washroom", "bathroom": "washroom", "hallway": "hall"}

def kind_of(kind):
    k = ALIASES.get(kind, kind)
    if k not in _FINISH: raise ValueError(f"unknown room kind {kind!r} (known: {', '.join(KINDS + ['hall'])})")
    return k

def finish(kind):
    """What a room of this kind is made of: {"floor": (colour, texture) (also as "floor_color" and
    "floor_tex"), "bands": its walls' bands for make_house.finishes/skin_x, [(y0, y1, colour, texture)]
    from the floor up (also as "walls"), "trim": skirting colour, "door": the leaf's colour (make_house.lift
    it as house 1 does), "frame": the door frame's colour, "sign": the doorway's caption, "word": the key
    hint's word for the room ("... inside the Garage"), "light": (colour, intensity) of its ceiling light}.
    The kinds are KINDS and "hall" (the hallway)."""
    (fc, ft), walls, trim, (door, frame), sign, word, light = _FINISH[kind_of(kind)]
    bands = [tuple(b) for b in walls]
    return {"floor": (fc, ft), "floor_color": fc, "floor_tex": ft, "bands": bands, "walls": bands, "trim": trim,
            "door": door, "frame": frame, "sign": sign, "word": word, "light": light}

# ------------------------------------------------------------------------------------------------- pieces

WALL_GAP = T / 2 + 0.04     # from a wall's centre line to the back of a piece against it
CLEAR = 0.3                 # the boy's radius and a little, for the walking grid
CELL = 0.1

def look(name, pos, size, color, tex=None, kind="Box", rot=None, **kw):
    o = vis(name, pos, size, color, tex, kind, **kw)
    if rot is not None: o["rotation"] = list(rot)
    return o

def group(name, pos, parts, rot=None):
    return obj(name, pos, rot, children=parts)

class Piece:
    """One piece of furniture: w along the wall it stands against, d out from it, h tall; `parts(self)` gives
    its looks in its own frame (floor at y 0, back at z -d/2, front toward +z); `key` makes it a cabinet
    whose drawer may hold a key; `solid` False for pieces the boy may walk over or that hang on the wall."""
    def __init__(self, pid, w, d, h, parts=None, solid=True, where="wall", key=None, need=False, tall=None, comps=()):
        self.pid, self.w, self.d, self.h, self.parts, self.solid, self.where, self.comps = pid, w, d, h, parts, solid, where, list(comps)
        self.key, self.need, self.tall = key, need, h if tall is None else tall

def make_piece(p, name, x, y, z, yaw, keys=True):
    if p.key is not None:
        o = cabinet(name, (x, y, z), yaw, key_label="key" if keys else None, **p.key["cabinet"])
        tex = p.key.get("tex")
        for c in o["children"]:
            if c.get("name") in ("Body", "Top", "RailL", "RailR", "BackStop") and tex:
                f = c["components"][0]["fields"]
                f["Texture"] = tex; f["Tile"] = mh.TEX[tex]; f["Color"] = lift(f["Color"])
        o["children"] += p.parts(p) if p.parts else []
        return o
    parts = p.parts(p)
    if not p.solid:
        return obj(name, (x, y, z), [0, yaw, 0], children=parts)
    for c in parts:
        c["position"] = [c["position"][0], round(c["position"][1] - p.h / 2, 4), c["position"][2]]
    return obj(name, (x, y + p.h / 2, z), [0, yaw, 0], comps=[{"type": "BoxCollider", "fields": {"Size": [p.w, p.h, p.d]}}] + copy.deepcopy(p.comps), children=parts)

# --- builders: each returns the parts of a piece in its own frame

def m(file, yaw=0, x=0, z=0):
    return lambda p: [model("Model", (x, 0, z), yaw, file)]

def bed_boxes(p, frame="#a8744a", blanket="#4f7fc4"):
    w, d = p.w, p.d
    k = [look("Frame", (0, 0.17, 0), (w, 0.26, d), frame, "wood"),
         look("Mattress", (0, 0.38, 0.02), (w - 0.06, 0.16, d - 0.08), "#f4f1ea", "fabric"),
         look("Blanket", (0, 0.47, 0.3), (w + 0.02, 0.05, d * 0.68), blanket, "fabric"),
         look("Headboard", (0, 0.5, -d / 2 + 0.04), (w + 0.06, 1.0, 0.08), frame, "wood")]
    n = 1 if w < 1.3 else 2
    for i in range(n):
        x = 0 if n == 1 else (i - 0.5) * w * 0.5
        k.append(look(f"Pillow{i}", (x, 0.52, -d / 2 + 0.3), (w / n - 0.16, 0.12, 0.36), "#ffffff", "fabric"))
    return k

def desk(p, top="#c08a50", base="#a0703c", monitor=False):
    w, d = p.w, 0.65
    zb = -p.d / 2 + d / 2
    k = [look("Top", (0, 0.74, zb), (w, 0.04, d), top, "wood"),
         look("Drawers", (w / 2 - 0.25, 0.36, zb), (0.44, 0.72, d - 0.06), base, "wood"),
         look("Handle", (w / 2 - 0.25, 0.6, zb + d / 2 - 0.02), (0.16, 0.02, 0.02), "#d8d0c0", "metal"),
         look("LegL", (-w / 2 + 0.05, 0.36, zb), (0.05, 0.72, d - 0.1), base, "wood"),
         model("Chair", (-0.1, 0, zb + d / 2 + 0.05), 180, "chair"),
         mh.lamp_shade("Lamp", (-w / 2 + 0.18, 0.76, zb - d / 2 + 0.18)),
         look("Books", (w / 2 - 0.3, 0.82, zb - 0.12), (0.3, 0.12, 0.22), "#c0392b", "fabric")]
    if monitor:
        k += [look("Screen", (0.05, 1.06, zb - 0.18), (0.62, 0.38, 0.03), "#1c1c22", "metal"),
              look("Glow", (0.05, 1.07, zb - 0.164), (0.56, 0.32, 0.005), "#4a7aa6", emission=0.7, shadows=False),
              look("Foot", (0.05, 0.8, zb - 0.18), (0.06, 0.12, 0.06), "#1c1c22", "metal"),
              look("Keyboard", (0.05, 0.765, zb + 0.05), (0.44, 0.015, 0.14), "#2a2a30", "metal"),
              look("Papers", (-0.25, 0.762, zb + 0.02), (0.22, 0.006, 0.3), "#f6f4ee", shadows=False)]
    return k

def rug(name, pos, size, color):
    return look(name, pos, (size[0], 0.01, size[1]), color, "carpet", shadows=False)

def shelf_rack(p, color="#9a8a7a", tex="wood", goods=("#c0a070", "#d0b080", "#b89060")):
    w, d, h = p.w, p.d, p.h
    k = [look("SideL", (-w / 2 + 0.02, h / 2, 0), (0.04, h, d), color, tex), look("SideR", (w / 2 - 0.02, h / 2, 0), (0.04, h, d), color, tex)]
    levels = [0.08, 0.5, 0.95, 1.4, h - 0.03][: 3 + (h > 1.2) + (h > 1.6)]
    for i, y in enumerate(levels):
        k.append(look(f"Board{i}", (0, y, 0), (w - 0.06, 0.03, d), color, tex))
    for i, y in enumerate(levels[:-1]):
        x = -w / 2 + 0.1
        j = 0
        while x < w / 2 - 0.25:
            bw = 0.22 + 0.08 * ((i * 3 + j) % 3); bh = min(0.34, levels[i + 1] - y - 0.06) * (0.7 + 0.1 * ((i + j) % 3))
            k.append(look(f"Goods{i}_{j}", (x + bw / 2, y + 0.015 + bh / 2, 0), (bw, bh, d * 0.8), goods[(i + j) % len(goods)], "crate", shadows=False))
            x += bw + 0.06; j += 1
    return k

def picture(name, pos, yaw, w, h, frame="#5a3a22"):
    return mh.picture(name, pos, yaw, w, h, frame)

# --- the kinds

def boy_pieces(rw, rd):
    return [
        [Piece("Bed", 1.8, 2.2, 0.5, m("bed_single")), Piece("Bed", 1.0, 2.0, 0.55, lambda p: bed_boxes(p))],
        Piece("Desk", 1.3, 1.1, 0.76, lambda p: desk(p), need=True),
        Piece("ToyBox", 0.7, 0.5, 0.6, key={"cabinet": dict(height=0.6, width=0.7, depth=0.5, color="#d9a13b"), "tex": "wood"},
              parts=lambda p: [look("Ball", (0.2, 0.72, 0.05), (0.22, 0.22, 0.22), "#e0503a", kind="Sphere")]),
        Piece("Bookshelf", 0.8, 0.4, 1.8, m("bookshelf")),
        # the book corner's stand: looking at it says how to read (the chore's book lies on its top)
        Piece("BookStand", 0.6, 0.4, 0.9, need=True, comps=[{"type": "BookCorner", "fields": {"chores": GM}}], parts=lambda p: [look("Case", (0, 0.45, 0), (0.6, 0.9, 0.4), "#6b4a2b", "wood")] + [
            look(f"Book{i}", (-0.22 + 0.075 * i, 0.2, 0.1), (0.06, 0.24, 0.2), c, "fabric", shadows=False)
            for i, c in enumerate(("#2e86c1", "#27ae60", "#f1c40f", "#8e44ad", "#c0392b", "#16a085"))]),
        Piece("Plant", 0.45, 0.45, 0.9, lambda p: [mh.plant("Plant", (0, 0, 0))], solid=False),
    ]

def washroom_pieces(rw, rd):
    def sink(p):
        return [look("Top", (0, 0.8, 0), (p.w, 0.12, p.d), "#ffffff", "tile_bathroom", tile=2.4),
                look("Basin", (0, 0.865, 0.02), (0.5, 0.02, 0.34), "#cfe0ea", "metal"),
                look("Tap", (0, 0.95, -p.d / 2 + 0.1), (0.04, 0.18, 0.04), "#c8ccd2", "metal", kind="Cylinder"),
                look("Stand", (0, 0.37, -0.05), (0.3, 0.74, 0.3), "#f4f4f4", "tile_bathroom", tile=2.4),
                look("MirrorFrame", (0, 1.6, -p.d / 2 - 0.015), (0.8, 0.75, 0.02), "#ffffff", "wood"),
                look("Mirror", (0, 1.6, -p.d / 2 - 0.002), (0.7, 0.65, 0.01), "#cfe8ff", emission=0.3),
                look("Cup", (0.32, 0.91, -0.1), (0.08, 0.1, 0.08), "#5fa8a8", kind="Cylinder")]
    def shower(p):
        return [look("Tray", (0, 0.05, 0), (p.w, 0.1, p.d), "#e9f1f6", "tile_bathroom"),
                look("Glass", (p.w / 2 - 0.02, 1.1, 0.1), (0.04, 2.0, p.d - 0.2), "#b8e2ff55", shadows=False),
                look("Head", (0, 2.1, -p.d / 2 + 0.2), (0.25, 0.05, 0.25), "#b0b0b0", "metal"),
                look("Pipe", (0, 1.55, -p.d / 2 + 0.06), (0.04, 1.1, 0.04), "#b0b0b0", "metal", kind="Cylinder"),
                look("GlassFront", (-p.w / 4, 1.1, p.d / 2 - 0.02), (p.w / 2, 2.0, 0.04), "#b8e2ff55", shadows=False),
                look("Rail", (0, 2.12, p.d / 2 - 0.02), (p.w, 0.03, 0.05), "#c8ccd2", "metal"),
                look("Soap", (-p.w / 2 + 0.12, 1.0, -p.d / 2 + 0.06), (0.12, 0.16, 0.06), "#5fa8a8"),
                obj("Shower", (0, 1.0, 0), tag="Shower", comps=[{"type": "BoxCollider", "fields": {"Size": [p.w - 0.1, 1.9, p.d - 0.1]}},
                                                                {"type": "ShowerStall", "fields": {}}])]
    def bath(p):
        return [look("Tub", (0, 0.28, 0), (p.w, 0.56, p.d), "#f4f8fa", "tile_bathroom", tile=2.4),
                look("Water", (0, 0.5, 0), (p.w - 0.16, 0.02, p.d - 0.16), "#9fd0e8", emission=0.2, shadows=False),
                look("Rim", (0, 0.57, 0), (p.w + 0.04, 0.03, p.d + 0.04), "#ffffff", "tile_bathroom"),
                look("Tap", (-p.w / 2 + 0.12, 0.7, -p.d / 2 + 0.08), (0.05, 0.22, 0.05), "#c8ccd2", "metal", kind="Cylinder"),
                look("Duck", (0.3, 0.56, 0.05), (0.1, 0.1, 0.1), "#f1c40f", kind="Sphere", shadows=False)]
    return [
        [Piece("Shower", 1.2, 1.2, 2.1, shower), Piece("Shower", 0.9, 0.9, 2.1, shower)],
        [Piece("Sink", 0.9, 0.55, 0.86, sink, tall=2.0), Piece("Sink", 0.75, 0.45, 0.86, sink, tall=2.0), Piece("Sink", 0.6, 0.4, 0.86, sink, tall=2.0)],
        Piece("Toilet", 0.5, 0.65, 0.8, m("toilet", 0, 0, 0.03), need=True),
        Piece("Cabinet", 0.6, 0.5, 0.8, key={"cabinet": dict(height=0.8, width=0.6, depth=0.5, color="#e8eef2"), "tex": "wood"}),
        Piece("Bath", 1.7, 0.78, 0.6, bath),
        Piece("Towels", 0.7, 0.3, 1.2, lambda p: [look("Rail", (0, 1.1, -0.1), (0.6, 0.03, 0.03), "#c8ccd2", "metal"),
                                                   look("TowelA", (-0.14, 0.85, -0.08), (0.24, 0.5, 0.03), "#4f9aa8", "fabric"),
                                                   look("TowelB", (0.15, 0.82, -0.08), (0.24, 0.55, 0.03), "#f2c0a0", "fabric")], solid=False),
    ]

def kitchen_pieces(rw, rd):
    run = max(1.2, min(2.4, max(rw, rd) - 2.2))
    def counter(p):
        w = p.w
        k = [look("Base", (0, 0.42, 0.01), (w - 0.02, 0.84, p.d - 0.04), "#e8e4da", "wood"),
             look("Worktop", (0, 0.88, 0), (w + 0.02, 0.04, p.d + 0.02), "#8a6a4a", "wood"),
             look("SinkBowl", (w / 2 - 0.45, 0.901, 0.02), (0.5, 0.01, 0.42), "#b8bcc4", "metal"),
             look("Tap", (w / 2 - 0.45, 1.0, -p.d / 2 + 0.08), (0.04, 0.2, 0.04), "#c8ccd2", "metal", kind="Cylinder"),
             look("Splash", (0, 1.2, -p.d / 2 - 0.005), (w, 0.6, 0.01), "#ffffff", "tile_kitchen", shadows=False),
             look("Board", (-w / 2 + 0.35, 0.91, 0.05), (0.36, 0.02, 0.26), "#c89a60", "wood"),
             look("Upper", (0, 1.85, -p.d / 2 + 0.18), (w, 0.7, 0.35), "#e8e4da", "wood")]
        n = max(1, round(w / 0.6))
        for i in range(n):
            x = -w / 2 + (i + 0.5) * w / n
            k += [look(f"Door{i}", (x, 0.42, p.d / 2 - 0.025), (w / n - 0.03, 0.7, 0.01), "#f4f1ea", "wood"),
                  look(f"Handle{i}", (x + w / n / 2 - 0.08, 0.68, p.d / 2 - 0.015), (0.02, 0.14, 0.02), "#8a8c90", "metal"),
                  look(f"UpperDoor{i}", (x, 1.85, -p.d / 2 + 0.36), (w / n - 0.03, 0.64, 0.01), "#f4f1ea", "wood")]
        return k
    def stove(p):
        return [look("Body", (0, 0.45, 0), (p.w, 0.9, p.d), "#e8e8ea", "metal"),
                look("Hob", (0, 0.905, 0), (p.w - 0.04, 0.01, p.d - 0.04), "#2a2a2e", "metal"),
                look("OvenDoor", (0, 0.37, p.d / 2 + 0.001), (p.w - 0.2, 0.5, 0.01), "#3a3a3e", "metal"),
                look("OvenHandle", (0, 0.67, p.d / 2 + 0.02), (p.w - 0.3, 0.03, 0.03), "#c8ccd2", "metal"),
                look("Pot", (-0.18, 1.0, 0.1), (0.3, 0.18, 0.3), "#c0c0c8", "metal", kind="Cylinder"),
                look("Hood", (0, 2.1, -p.d / 2 + 0.25), (p.w + 0.1, 0.3, 0.5), "#d0d2d6", "metal")] + [
                look(f"Burner{i}", (-0.18 + 0.36 * (i % 2), 0.912, -0.13 + 0.26 * (i // 2)), (0.2, 0.01, 0.2), "#555558", kind="Cylinder") for i in range(4)]
    def table(p):
        return [look("Top", (0, 0.74, 0), (1.2, 0.04, 0.9), "#c08a50", "wood"),
                look("Cloth", (0, 0.763, 0), (0.8, 0.006, 0.6), "#d96a5a", "fabric"),
                look("Bowl", (0.1, 0.8, 0.05), (0.26, 0.08, 0.26), "#f4f1ea", kind="Cylinder")] + \
               [dict(l, position=[l["position"][0], l["position"][1] + 0.74, l["position"][2]]) for l in mh.legs(1.2, 0.9, 0.72, 0.0, "#a0703c")] + \
               [model("ChairS", (0, 0, -0.62), 0, "chair"), model("ChairN", (0, 0, 0.62), 180, "chair")]
    return [
        Piece("Counter", run, 0.62, 0.9, counter, need=True, tall=2.2),
        Piece("Fridge", 0.74, 0.7, 1.8, m("fridge")),
        Piece("Stove", 0.8, 0.65, 0.9, stove, tall=2.25),
        Piece("Cupboard", 0.6, 0.6, 0.9, key={"cabinet": dict(height=0.9, width=0.6, depth=0.6, color="#b9b2a4"), "tex": "wood"}),
        Piece("Table", 1.2, 1.8, 0.76, table, where="center"),
        Piece("Plant", 0.4, 0.4, 0.8, lambda p: [mh.plant("Plant", (0, 0, 0), 0.8)], solid=False),
    ]

def armchair(p, color="#c25a3a"):
    return [look("Seat", (0, 0.22, 0.05), (p.w, 0.3, p.d - 0.1), color, "fabric"),
            look("Back", (0, 0.55, -p.d / 2 + 0.08), (p.w, 0.6, 0.16), color, "fabric"),
            look("ArmL", (-p.w / 2 + 0.07, 0.42, 0.05), (0.14, 0.22, p.d - 0.1), color, "fabric"),
            look("ArmR", (p.w / 2 - 0.07, 0.42, 0.05), (0.14, 0.22, p.d - 0.1), color, "fabric"),
            look("Cushion", (0, 0.4, 0.08), (p.w - 0.3, 0.08, p.d - 0.3), lift(color, 1.15), "fabric")]

def living_pieces(rw, rd):
    def stand(p):
        return [look("Body", (0, 0.25, 0), (p.w, 0.5, p.d), "#5a4030", "wood"),
                look("DoorL", (-p.w / 4, 0.25, p.d / 2 + 0.005), (p.w / 2 - 0.04, 0.4, 0.01), "#6e5040", "wood"),
                look("DoorR", (p.w / 4, 0.25, p.d / 2 + 0.005), (p.w / 2 - 0.04, 0.4, 0.01), "#6e5040", "wood"),
                model("TV", (0, 0.5, -0.05), 0, "tv")]
    return [
        Piece("TVStand", 1.4, 0.45, 0.5, stand, need=True, tall=1.4),
        [Piece("Sofa", 2.2, 0.95, 0.85, m("sofa"), where="facing:TVStand"), Piece("Sofa", 2.2, 0.95, 0.85, m("sofa"), where="across:TVStand"),
         Piece("Sofa", 1.0, 0.9, 0.85, armchair)],
        Piece("Sideboard", 0.8, 0.45, 0.8, key={"cabinet": dict(height=0.8, width=0.8, depth=0.45, color="#7a5535"), "tex": "wood"},
              parts=lambda p: [look("Vase", (0.25, 0.92, 0), (0.12, 0.24, 0.12), "#4f9aa8", kind="Cylinder")]),
        Piece("Bookshelf", 0.8, 0.4, 1.8, m("bookshelf")),
        Piece("Armchair", 0.9, 0.85, 0.85, armchair),
        Piece("Lamp", 0.45, 0.45, 1.7, m("lamp"), solid=False),
        Piece("Plant", 0.5, 0.5, 1.1, lambda p: [mh.plant("Plant", (0, 0, 0), 1.2)], solid=False),
    ]

def parents_pieces(rw, rd):
    def stand(p):
        return [mh.lamp_shade("Lamp", (0.1, 0.62, -0.05))]
    return [
        [Piece("Bed", 2.3, 2.3, 0.56, lambda p: [model("Model", (0, 0, 0.05), 0, "bed_double")]),
         Piece("Bed", 1.5, 2.1, 0.56, lambda p: bed_boxes(p, "#7a5535", "#9c5fa8"))],
        Piece("Nightstand", 0.5, 0.45, 0.62, where="beside:Bed", key={"cabinet": dict(height=0.62, width=0.5, depth=0.45, color="#7a5535"), "tex": "wood"}, parts=stand),
        Piece("Wardrobe", 1.6, 0.62, 2.0, m("wardrobe")),
        Piece("Dresser", 0.9, 0.5, 0.85, tall=1.85, key={"cabinet": dict(height=0.85, width=0.9, depth=0.5, color="#6a4a30"), "tex": "wood"},
              parts=lambda p: [look("MirrorFrame", (0, 1.45, -0.23), (0.6, 0.8, 0.03), "#4a2e1e", "wood"),
                               look("Mirror", (0, 1.45, -0.212), (0.5, 0.7, 0.01), "#cfe8ff", emission=0.3),
                               look("Box", (-0.3, 0.9, 0.02), (0.16, 0.08, 0.12), "#c9a060", "wood")]),
        Piece("Plant", 0.45, 0.45, 0.9, lambda p: [mh.plant("Plant", (0, 0, 0))], solid=False),
    ]

def crates(p):
    k = [look("CrateA", (-p.w / 2 + 0.35, 0.35, 0), (0.7, 0.7, 0.7), "#c0a070", "crate")]
    if p.w > 1.2:
        k.append(look("CrateB", (p.w / 2 - 0.3, 0.3, 0.05), (0.6, 0.6, 0.6), "#d0b080", "crate"))
    k.append(look("CrateTop", (-p.w / 2 + 0.38, 0.95, -0.02), (0.5, 0.5, 0.5), "#b89060", "crate", rot=(0, 12, 0)))
    return k

def store_pieces(rw, rd):
    return [
        Piece("Shelves", 1.2, 0.45, 1.8, lambda p: shelf_rack(p), need=True),
        Piece("Chest", 0.8, 0.5, 0.6, key={"cabinet": dict(height=0.6, width=0.8, depth=0.5, color="#6a4a30"), "tex": "crate"}),
        Piece("Crates", 1.4, 0.75, 1.2, crates),
        Piece("Shelves2", 1.0, 0.4, 1.5, lambda p: shelf_rack(p, "#8a8c90", "metal", ("#d8c8a8", "#4f9aa8", "#c0503a"))),
        Piece("Mop", 0.45, 0.45, 1.3, lambda p: [look("Bucket", (0, 0.15, 0), (0.3, 0.3, 0.3), "#3f7fbf", "metal", kind="Cylinder"),
                                                  look("Stick", (0.05, 0.7, -0.08), (0.03, 1.3, 0.03), "#c8a060", "wood", kind="Cylinder", rot=(-12, 0, 8))], solid=False),
        Piece("Ladder", 0.5, 0.3, 2.0, lambda p: [look("RailL", (-0.2, 1.0, 0), (0.05, 2.0, 0.05), "#b0b4b8", "metal", rot=(-8, 0, 0)),
                                                   look("RailR", (0.2, 1.0, 0), (0.05, 2.0, 0.05), "#b0b4b8", "metal", rot=(-8, 0, 0))] +
              [look(f"Rung{i}", (0, 0.25 + 0.4 * i, 0.08 - 0.055 * i), (0.4, 0.03, 0.04), "#b0b4b8", "metal") for i in range(5)], solid=False),
    ]

def garage_pieces(rw, rd):
    def car(p):
        # the modelled car (tools/art/props), an oil stain on the floor in front of it
        return [model("Model", (0, 0, 0), 0, "car"),
                look("Stain", (0.3, 0.004, 2.4), (0.9, 0.004, 0.6), "#2a2622", kind="Cylinder", shadows=False)]
    def bench(p):
        w = p.w
        tools = [("Hammer", -0.55, 1.45, (0.04, 0.34, 0.03), "#b07a40"), ("HammerHead", -0.55, 1.62, (0.16, 0.05, 0.05), "#5a5e64"),
                 ("Wrench", -0.3, 1.4, (0.04, 0.3, 0.02), "#9aa0a6"), ("Saw", 0.05, 1.45, (0.42, 0.16, 0.01), "#c8ccd2"),
                 ("SawGrip", -0.2, 1.45, (0.1, 0.12, 0.03), "#c0392b"), ("Driver", 0.4, 1.42, (0.03, 0.26, 0.03), "#e0b020"),
                 ("Pliers", 0.55, 1.42, (0.06, 0.22, 0.02), "#c0392b"), ("Coil", 0.0, 1.75, (0.3, 0.06, 0.02), "#3a7a3a")]
        k = [look("Top", (0, 0.88, 0), (w, 0.06, p.d), "#b08050", "wood"),
             look("Shelf", (0, 0.2, 0), (w - 0.1, 0.03, p.d - 0.08), "#b08050", "wood"),
             look("Vice", (w / 2 - 0.2, 0.97, 0.22), (0.16, 0.12, 0.2), "#3f7fbf", "metal"),
             look("Board", (0, 1.5, -p.d / 2 + 0.01), (min(w, 1.5), 0.8, 0.02), "#c8a878", "wood"),
             look("Can", (-w / 2 + 0.2, 0.3, 0), (0.22, 0.2, 0.22), "#c03a2a", "metal", kind="Cylinder"),
             look("Case", (-0.1, 0.96, 0.05), (0.4, 0.1, 0.22), "#c03a2a", "metal")]
        k += mh.legs(w, p.d, 0.85, 0.85, "#7a5535")
        k += [look(n, (x, y, -p.d / 2 + 0.03), s, c, "metal") for (n, x, y, s, c) in tools]
        return k
    def rolldoor(p):
        w = p.w
        k = [look(f"Slat{i}", (0, 0.11 + 0.22 * i, -p.d / 2 + 0.02), (w, 0.2, 0.03), "#d8dcdc", "metal") for i in range(10)]
        k += [look("RailL", (-w / 2 - 0.05, 1.1, -p.d / 2 + 0.03), (0.08, 2.2, 0.05), "#7a8088", "metal"),
              look("RailR", (w / 2 + 0.05, 1.1, -p.d / 2 + 0.03), (0.08, 2.2, 0.05), "#7a8088", "metal"),
              look("Box", (0, 2.3, -p.d / 2 + 0.1), (w + 0.2, 0.2, 0.2), "#7a8088", "metal"),
              look("Handle", (0, 0.3, -p.d / 2 + 0.05), (0.3, 0.04, 0.04), "#3a3e44", "metal")]
        return k
    def tyres(p):
        return [look(f"Tyre{i}", (0, 0.11 + 0.21 * i, 0), (0.62, 0.2, 0.62), "#1e1e22", "metal", kind="Cylinder") for i in range(3)]
    pieces = [
        Piece("RollDoor", 2.4, 0.5, 2.4, rolldoor, solid=False, need=True),
        [Piece("Car", 1.8, 4.1, 1.4, car, where="center"), Piece("Stain", 1.1, 0.8, 0.01,
            lambda p: [look("Stain", (0, 0.006, 0), (1.1, 0.004, 0.8), "#2a2622", kind="Cylinder", shadows=False)], solid=False, where="center")],
        Piece("Workbench", 1.6, 0.65, 0.9, bench, need=True, tall=1.9),
        Piece("ToolChest", 0.6, 0.5, 0.9, key={"cabinet": dict(height=0.9, width=0.6, depth=0.5, color="#b8322a"), "tex": "metal"}),
        Piece("Shelves", 1.2, 0.45, 1.8, lambda p: shelf_rack(p, "#8a8c90", "metal", ("#c03a2a", "#3f7fbf", "#e0b020", "#d8d8d0"))),
        Piece("Tyres", 0.65, 0.65, 0.64, tyres),
    ]
    return pieces

def laundry_pieces(rw, rd):
    def rack(p):
        k = [look("LegA", (0, 0.5, -0.2), (p.w, 0.02, 0.02), "#c8ccd2", "metal"), look("LegB", (0, 0.5, 0.2), (p.w, 0.02, 0.02), "#c8ccd2", "metal")]
        for i, sx in enumerate((-1, 1)):
            k += [look(f"FrameA{i}", (sx * (p.w / 2 - 0.02), 0.5, -0.1), (0.02, 1.02, 0.02), "#c8ccd2", "metal", rot=(-22, 0, 0)),
                  look(f"FrameB{i}", (sx * (p.w / 2 - 0.02), 0.5, 0.1), (0.02, 1.02, 0.02), "#c8ccd2", "metal", rot=(22, 0, 0))]
        k += [look(f"Bar{i}", (0, 0.96, -0.04 + 0.08 * (i % 2)), (p.w, 0.012, 0.012), "#c8ccd2", "metal") for i in range(2)]
        for i, (x, c, h) in enumerate(((-0.3, "#c0392b", 0.4), (-0.02, "#f4f1ea", 0.5), (0.26, "#3f7fbf", 0.36))):
            k.append(look(f"Cloth{i}", (x, 0.96 - h / 2, 0), (0.24, h, 0.03), c, "fabric", shadows=False))
        return k
    def basket(p):
        return [look("Basket", (0, 0.2, 0), (0.46, 0.4, 0.46), "#c8a060", "fabric", kind="Cylinder"),
                look("ClothA", (-0.06, 0.4, 0.03), (0.3, 0.14, 0.26), "#d96a5a", "fabric", kind="Sphere"),
                look("ClothB", (0.08, 0.42, -0.05), (0.26, 0.12, 0.24), "#8fc0e0", "fabric", kind="Sphere")]
    def shelf(p):
        return [look("Board", (0, 1.45, -p.d / 2 + 0.12), (p.w, 0.03, 0.24), "#f4f1ea", "wood"),
                look("Bottle0", (-0.3, 1.58, -p.d / 2 + 0.12), (0.1, 0.24, 0.1), "#3f7fbf", kind="Cylinder"),
                look("Bottle1", (-0.12, 1.56, -p.d / 2 + 0.12), (0.12, 0.2, 0.08), "#e0503a"),
                look("Box", (0.2, 1.55, -p.d / 2 + 0.12), (0.3, 0.18, 0.16), "#f1c40f")]
    return [
        Piece("Washer", 0.62, 0.62, 0.88, lambda p: [model("Model", (0, 0, 0), 0, "washer")] + shelf(p), need=True, tall=1.7),
        Piece("Dryer", 0.62, 0.62, 0.88, m("dryer"), need=True),
        Piece("Cupboard", 0.7, 0.55, 0.9, key={"cabinet": dict(height=0.9, width=0.7, depth=0.55, color="#dfe6ea"), "tex": "wood"},
              parts=lambda p: [look("Soap", (0.2, 0.99, 0), (0.14, 0.18, 0.1), "#27ae60")]),
        Piece("Basket", 0.5, 0.5, 0.45, basket),
        Piece("Rack", 1.0, 0.6, 1.0, rack),
        Piece("Board", 1.2, 0.35, 0.9, lambda p: [look("Top", (0, 0.85, 0), (1.2, 0.03, 0.34), "#8fc0e0", "fabric", rot=(0, 0, 0)),
                                                  look("LegA", (-0.2, 0.42, 0), (0.03, 0.86, 0.03), "#c8ccd2", "metal", rot=(0, 0, 25)),
                                                  look("LegB", (0.2, 0.42, 0), (0.03, 0.86, 0.03), "#c8ccd2", "metal", rot=(0, 0, -25))]),
    ]

def study_pieces(rw, rd):
    def globe(p):
        return [look("Foot", (0, 0.3, 0), (0.05, 0.6, 0.05), "#5a3a22", "wood", kind="Cylinder"),
                look("Base", (0, 0.02, 0), (0.3, 0.04, 0.3), "#5a3a22", "wood", kind="Cylinder"),
                look("Globe", (0, 0.78, 0), (0.38, 0.38, 0.38), "#3f7fbf", "hedge", kind="Sphere")]
    return [
        Piece("Desk", 1.4, 1.15, 0.76, lambda p: desk(p, "#6a4a30", "#5a3a22", monitor=True), need=True),
        Piece("Bookshelf", 0.8, 0.4, 1.8, m("bookshelf"), need=True),
        Piece("Files", 0.5, 0.55, 1.0, key={"cabinet": dict(height=1.0, width=0.5, depth=0.55, color="#8a9098"), "tex": "metal"},
              parts=lambda p: [look("Binder", (0, 1.12, 0), (0.3, 0.24, 0.06), "#c0392b", "fabric")]),
        Piece("Bookshelf2", 0.8, 0.4, 1.8, m("bookshelf")),
        Piece("Armchair", 0.9, 0.85, 0.85, lambda p: armchair(p, "#6a4a5a")),
        Piece("Globe", 0.45, 0.45, 1.0, globe, solid=False),
        Piece("Lamp", 0.45, 0.45, 1.7, m("lamp"), solid=False),
    ]

def nursery_pieces(rw, rd):
    def cot(p):
        w, d = p.w, p.d
        k = [model("Model", (0, 0, 0), 0, "cot"),
             look("Teddy", (-w / 2 + 0.25, 0.56, -0.1), (0.16, 0.2, 0.14), "#b07a40", "fabric", kind="Sphere")]
        # the mobile: an arm from the back rail over the middle, toys hanging from a cross
        k += [look("Arm", (0, 1.35, -d / 2 + 0.03), (0.03, 0.8, 0.03), "#f4f0e8", "wood"),
              look("ArmTop", (0, 1.74, -d / 4), (0.03, 0.03, d / 2), "#f4f0e8", "wood"),
              look("Cross", (0, 1.7, 0), (0.5, 0.02, 0.02), "#f4f0e8", "wood", rot=(0, 30, 0))]
        for i, (x, z, c, kind) in enumerate(((-0.2, -0.11, "#e0503a", "Sphere"), (0.2, 0.11, "#f1c40f", "Box"), (-0.1, 0.15, "#3f7fbf", "Sphere"), (0.1, -0.15, "#27ae60", "Box"))):
            k += [look(f"String{i}", (x, 1.6, z), (0.005, 0.2, 0.005), "#ffffff", shadows=False),
                  look(f"Toy{i}", (x, 1.48, z), (0.09, 0.09, 0.09), c, kind=kind, shadows=False)]
        return k
    def toys(p):
        k = [look("Ball", (0.2, 0.11, 0.1), (0.22, 0.22, 0.22), "#e0503a", kind="Sphere"),
             look("TeddyBody", (-0.2, 0.16, -0.05), (0.26, 0.3, 0.22), "#b07a40", "fabric", kind="Sphere"),
             look("TeddyHead", (-0.2, 0.38, -0.05), (0.2, 0.2, 0.18), "#b07a40", "fabric", kind="Sphere"),
             look("EarL", (-0.28, 0.47, -0.05), (0.07, 0.07, 0.04), "#8a5a30", "fabric", kind="Sphere"),
             look("EarR", (-0.12, 0.47, -0.05), (0.07, 0.07, 0.04), "#8a5a30", "fabric", kind="Sphere")]
        for i, (x, z, c) in enumerate(((0.05, -0.25, "#3f7fbf"), (0.18, -0.2, "#f1c40f"), (0.1, -0.22, "#27ae60"))):
            k.append(look(f"Block{i}", (x, 0.06 + 0.12 * (i == 2), z), (0.12, 0.12, 0.12), c, "wood", rot=(0, 20 * i, 0)))
        return k
    return [
        Piece("Cot", 1.3, 0.72, 1.0, cot, need=True, tall=1.8),
        Piece("Changer", 0.9, 0.55, 0.9, key={"cabinet": dict(height=0.9, width=0.9, depth=0.55, color="#f4f0e8"), "tex": "wood"},
              parts=lambda p: [look("Pad", (0, 0.95, 0), (0.8, 0.08, 0.5), "#8fc0e0", "fabric"),
                               look("Nappies", (0.3, 1.05, -0.15), (0.2, 0.12, 0.14), "#ffffff", "fabric")]),
        Piece("ToyChest", 0.7, 0.45, 0.5, key={"cabinet": dict(height=0.5, width=0.7, depth=0.45, color="#e0503a"), "tex": "wood"},
              parts=lambda p: [look("Star", (0, 0.3, 0.23), (0.2, 0.2, 0.01), "#f1c40f", rot=(0, 0, 45))]),
        Piece("Toys", 0.8, 0.7, 0.5, toys, solid=False),
        Piece("Rocker", 0.8, 0.8, 0.85, lambda p: armchair(p, "#8fc0a0")),
        Piece("Shelf", 0.8, 0.4, 1.8, m("bookshelf")),
    ]

def shed_pieces(rw, rd):
    def tool_wall(p):
        w = p.w
        k = [look("Board", (0, 1.35, -p.d / 2 + 0.01), (w, 1.1, 0.02), "#c8a878", "wood")]
        for i, (x, head, hc) in enumerate(((-0.45, "rake", "#6a6e74"), (-0.15, "spade", "#8a9098"), (0.15, "hoe", "#6a6e74"), (0.45, "fork", "#8a9098"))):
            if abs(x) > w / 2 - 0.1: continue
            k.append(look(f"Handle{i}", (x, 1.1, -p.d / 2 + 0.05), (0.035, 1.4, 0.035), "#b07a40", "wood", kind="Cylinder"))
            hs = {"rake": (0.36, 0.05, 0.04), "spade": (0.2, 0.28, 0.02), "hoe": (0.16, 0.1, 0.02), "fork": (0.2, 0.24, 0.02)}[head]
            k.append(look(f"Head{i}", (x, 1.8 + hs[1] / 2, -p.d / 2 + 0.05), hs, hc, "metal"))
        k.append(look("Coil", (w / 2 - 0.2, 1.0, -p.d / 2 + 0.07), (0.3, 0.3, 0.08), "#3a8a3a", kind="Cylinder", rot=(90, 0, 0)))
        return k
    def bench(p):
        k = [look("Top", (0, 0.86, 0), (p.w, 0.05, p.d), "#9a7a52", "wood"),
             look("Shelf", (0, 0.2, 0), (p.w - 0.1, 0.03, p.d - 0.08), "#9a7a52", "wood")] + mh.legs(p.w, p.d, 0.84, 0.84, "#7a5a3a")
        for i, (x, s) in enumerate(((-0.4, 0.22), (-0.15, 0.18), (0.35, 0.26))):
            k += [look(f"Pot{i}", (x, 0.885 + s / 2, 0), (s, s, s), "#b86a3c", "concrete", kind="Cylinder"),
                  look(f"Leaves{i}", (x, 0.885 + s + 0.06, 0), (s * 0.9, s * 0.6, s * 0.9), "#4f8f45", "hedge", kind="Sphere")]
        k.append(look("Soil", (0.1, 0.33, 0), (0.5, 0.24, 0.32), "#6a4a32", "fabric"))
        return k
    def mower(p):
        return [look("Deck", (0, 0.2, 0.2), (0.5, 0.2, 0.55), "#c0392b", "metal"),
                look("Motor", (0, 0.38, 0.22), (0.26, 0.18, 0.26), "#2a2a2e", "metal", kind="Cylinder"),
                look("Bag", (0, 0.3, -0.25), (0.4, 0.3, 0.32), "#3a5a3a", "fabric")] + [
                look(f"Wheel{i}", (sx * 0.27, 0.1, sz), (0.2, 0.05, 0.2), "#1e1e22", "metal", kind="Cylinder", rot=(0, 0, 90))
                for i, (sx, sz) in enumerate(((-1, 0.4), (1, 0.4), (-1, 0.0), (1, 0.0)))] + [
                look("HandleL", (-0.2, 0.62, -0.35), (0.03, 0.9, 0.03), "#2a2a2e", "metal", rot=(-30, 0, 0)),
                look("HandleR", (0.2, 0.62, -0.35), (0.03, 0.9, 0.03), "#2a2a2e", "metal", rot=(-30, 0, 0)),
                look("Grip", (0, 1.0, -0.56), (0.43, 0.03, 0.03), "#2a2a2e", "metal")]
    def sacks(p):
        return [look("SackA", (-0.22, 0.2, 0), (0.42, 0.4, 0.34), "#c8b07a", "fabric"),
                look("SackB", (0.22, 0.18, 0.02), (0.4, 0.36, 0.32), "#b8a06a", "fabric"),
                look("SackC", (-0.05, 0.5, 0), (0.4, 0.22, 0.3), "#d0b884", "fabric", rot=(0, 0, 8))]
    def pots(p):
        return [look(f"Pot{i}", (-0.1 + 0.22 * (i % 2), 0.12 + 0.16 * (i // 2), 0.02 * i), (0.26, 0.24, 0.26), "#b86a3c", "concrete", kind="Cylinder")
                for i in range(3)]
    return [
        Piece("ToolWall", 1.3, 0.3, 2.1, tool_wall, solid=False, need=True),
        Piece("Bench", 1.3, 0.55, 0.9, bench),
        Piece("Chest", 0.8, 0.5, 0.55, key={"cabinet": dict(height=0.55, width=0.8, depth=0.5, color="#8a6a48"), "tex": "wood"}),
        [Piece("Mower", 0.62, 1.3, 1.0, mower), Piece("Mower", 1.3, 0.62, 1.0, lambda p: [group("Parked", (0, 0, 0), mower(p), rot=(0, 90, 0))])],
        Piece("Sacks", 0.9, 0.45, 0.65, sacks),
        Piece("Pots", 0.5, 0.4, 0.45, pots, solid=False),
    ]

def hall_pieces(rw, rd):
    def shoes(p):
        k = [look("Rack", (0, 0.2, 0), (p.w, 0.04, p.d), "#7a5535", "wood"), look("Low", (0, 0.03, 0), (p.w, 0.03, p.d), "#7a5535", "wood"),
             look("LegL", (-p.w / 2 + 0.02, 0.12, 0), (0.03, 0.22, p.d), "#7a5535", "wood"), look("LegR", (p.w / 2 - 0.02, 0.12, 0), (0.03, 0.22, p.d), "#7a5535", "wood")]
        for i, (x, c) in enumerate(((-0.25, "#2a2a2e"), (-0.08, "#c0392b"), (0.12, "#3f7fbf"), (0.28, "#8a5a30"))):
            k += [look(f"Shoe{i}a", (x - 0.035, 0.27 if i % 2 else 0.09, 0.02), (0.06, 0.08, 0.24), c, "fabric", shadows=False),
                  look(f"Shoe{i}b", (x + 0.035, 0.27 if i % 2 else 0.09, 0.02), (0.06, 0.08, 0.24), c, "fabric", shadows=False)]
        return k
    def coats(p):
        return [look("Board", (0, 1.65, -p.d / 2 + 0.02), (p.w, 0.1, 0.03), "#7a5535", "wood")] + [
                look(f"Coat{i}", (-0.25 + 0.25 * i, 1.3, -p.d / 2 + 0.09), (0.22, 0.6, 0.1), c, "fabric") for i, c in enumerate(("#3f5a8a", "#b8322a", "#5d8a4e"))]
    return [Piece("Shoes", 0.8, 0.3, 0.32, shoes), Piece("Coats", 0.8, 0.2, 1.8, coats, solid=False),
            Piece("Plant", 0.45, 0.45, 0.9, lambda p: [mh.plant("Plant", (0, 0, 0))], solid=False)]

PIECES = {"hall": hall_pieces, "boy": boy_pieces, "washroom": washroom_pieces, "kitchen": kitchen_pieces, "living": living_pieces,
          "parents": parents_pieces, "store": store_pieces, "garage": garage_pieces, "laundry": laundry_pieces,
          "study": study_pieces, "nursery": nursery_pieces, "shed": shed_pieces}

RUGS = {"boy": "#e6c35c", "living": "#b8683f", "parents": "#c9a060", "study": "#8a3a3a", "nursery": "#f6b8c8", "washroom": "#5fa8a8"}
PICTURES = {"hall": 2, "boy": 1, "living": 2, "parents": 1, "study": 2, "nursery": 1, "kitchen": 1, "laundry": 0, "garage": 0, "store": 0, "shed": 0, "washroom": 0}

# ------------------------------------------------------------------------------------------------- placing

class Room:
    def __init__(self, x0, x1, z0, z1, keep_clear, windows=()):
        self.x0, self.x1, self.z0, self.z1 = x0, x1, z0, z1
        # before each window, a strip of floor where nothing taller than its sill may stand
        self.windows = []
        for (wx, wz, ww) in windows:
            if abs(wz - z0) < 0.3: self.windows.append((wx - ww / 2, wx + ww / 2, z0, z0 + 0.7))
            elif abs(wz - z1) < 0.3: self.windows.append((wx - ww / 2, wx + ww / 2, z1 - 0.7, z1))
            elif abs(wx - x0) < 0.3: self.windows.append((x0, x0 + 0.7, wz - ww / 2, wz + ww / 2))
            elif abs(wx - x1) < 0.3: self.windows.append((x1 - 0.7, x1, wz - ww / 2, wz + ww / 2))
        self.ix0, self.ix1, self.iz0, self.iz1 = x0 + WALL_GAP, x1 - WALL_GAP, z0 + WALL_GAP, z1 - WALL_GAP
        self.keep = [tuple(k) for k in keep_clear]
        self.rects = []          # (x0, x1, z0, z1, solid, tall, side)
        self.nx = max(1, int((x1 - x0) / CELL)); self.nz = max(1, int((z1 - z0) / CELL))
        self.targets = []        # points that must stay reachable
        base = self.free_cells([])
        for (kx, kz, r) in self.keep:
            c = self.nearest_free(base, kx, kz, r + 0.8)
            if c is not None: self.targets.append(c)
        if not self.targets:
            c = self.nearest_free(base, (x0 + x1) / 2, (z0 + z1) / 2, 10)
            if c is not None: self.targets.append(c)
        self.base_free = sum(sum(r) for r in base)

    def cell_xz(self, i, j):
        return self.x0 + (i + 0.5) * (self.x1 - self.x0) / self.nx, self.z0 + (j + 0.5) * (self.z1 - self.z0) / self.nz

    def free_cells(self, rects):
        lim = T / 2 + CLEAR
        g = []
        for i in range(self.nx):
            row = []
            for j in range(self.nz):
                x, z = self.cell_xz(i, j)
                ok = self.x0 + lim <= x <= self.x1 - lim and self.z0 + lim <= z <= self.z1 - lim
                if ok:
                    for (a, b, c, d) in rects:
                        if a - CLEAR < x < b + CLEAR and c - CLEAR < z < d + CLEAR:
                            ok = False; break
                row.append(ok)
            g.append(row)
        return g

    def nearest_free(self, g, x, z, reach):
        best, bd = None, reach
        for i in range(self.nx):
            for j in range(self.nz):
                if g[i][j]:
                    cx, cz = self.cell_xz(i, j)
                    dd = math.hypot(cx - x, cz - z)
                    if dd < bd: best, bd = (i, j), dd
        return best

    def walkable(self, extra, fronts):
        """Whether every target and front stays reachable with the solid rectangles so far and `extra`."""
        solid = [r[:4] for r in self.rects if r[4]] + extra
        g = self.free_cells(solid)
        goals = list(self.targets)
        for (fx, fz) in fronts:
            c = self.nearest_free(g, fx, fz, 0.5)
            if c is None: return False
            goals.append(c)
        if any(not g[i][j] for (i, j) in goals): return False
        if not goals: return True
        seen = {goals[0]}; todo = [goals[0]]
        while todo:
            i, j = todo.pop()
            for (a, b) in ((i + 1, j), (i - 1, j), (i, j + 1), (i, j - 1)):
                if 0 <= a < self.nx and 0 <= b < self.nz and g[a][b] and (a, b) not in seen:
                    seen.add((a, b)); todo.append((a, b))
        # every goal joined, and most of the floor still open to walk on (no piece walls off half the room)
        return all(gl in seen for gl in goals) and len(seen) >= 0.3 * self.base_free

    def fits(self, rect, solid, fronts, tall=0.0):
        a, b, c, d = rect
        if tall > mh.WIN_Y0 - 0.05 and any(a < q[1] and b > q[0] and c < q[3] and d > q[2] for q in self.windows): return False
        if a < self.ix0 - 1e-6 or b > self.ix1 + 1e-6 or c < self.iz0 - 1e-6 or d > self.iz1 + 1e-6: return False
        for r in self.rects:
            if a < r[1] + 0.04 and b > r[0] - 0.04 and c < r[3] + 0.04 and d > r[2] - 0.04: return False
        for (kx, kz, kr) in self.keep:
            if math.hypot(kx - min(max(kx, a), b), kz - min(max(kz, c), d)) < kr: return False
        extra = [rect] if solid else []
        return self.walkable(extra, fronts) if (solid or fronts) else True

# a wall: (name, yaw of a piece's front away from it)
SIDES = (("S", 0), ("N", 180), ("W", 90), ("E", -90))

def wall_spot(room, side, p, t):
    """Centre, rectangle and front normal of piece p against `side` at position t along it."""
    if side == "S": cx, cz, n = t, room.iz0 + p.d / 2, (0, 1)
    elif side == "N": cx, cz, n = t, room.iz1 - p.d / 2, (0, -1)
    elif side == "W": cx, cz, n = room.ix0 + p.d / 2, t, (1, 0)
    else: cx, cz, n = room.ix1 - p.d / 2, t, (-1, 0)
    return (cx, cz), footprint(cx, cz, p.w, p.d, n), n

def footprint(cx, cz, w, d, n):
    """The world rectangle of a w x d piece at (cx, cz) whose front faces n."""
    hw, hd = (w / 2, d / 2) if n[0] == 0 else (d / 2, w / 2)
    return (cx - hw, cx + hw, cz - hd, cz + hd)

def yaw_of(n):
    return {(0, 1): 0, (0, -1): 180, (1, 0): 90, (-1, 0): -90}[n]

def candidates(room, p, rng, placed):
    """Where piece p may go, best first: against a wall (random walls, random spots along them, the corners
    too), in the middle, or facing an earlier piece."""
    out = []
    if p.where == "wall":
        sides = list(SIDES); rng.shuffle(sides)
        if p.need and room.keep:
            # the pieces that say what the room is go on the walls seen from the doorways first
            line = {"S": lambda x, z: z - room.z0, "N": lambda x, z: room.z1 - z, "W": lambda x, z: x - room.x0, "E": lambda x, z: room.x1 - x}
            far = {s: min(abs(line[s](kx, kz)) for (kx, kz, _) in room.keep) + rng.uniform(0, 0.8) for s, _ in sides}
            sides.sort(key=lambda sd: -far[sd[0]])
        for side, _ in sides:
            lo, hi = (room.ix0, room.ix1) if side in "SN" else (room.iz0, room.iz1)
            a, b = lo + p.w / 2, hi - p.w / 2
            if a > b: continue
            ts = [a, b] + [rng.uniform(a, b) for _ in range(10 if p.need else 6)]
            rng.shuffle(ts)
            for t in ts:
                c, r, n = wall_spot(room, side, p, t)
                out.append((c, r, n))
    elif p.where == "center":
        mx, mz = (room.ix0 + room.ix1) / 2, (room.iz0 + room.iz1) / 2
        long_x = (room.ix1 - room.ix0) >= (room.iz1 - room.iz0)
        ns = [(1, 0), (-1, 0)] if long_x else [(0, 1), (0, -1)]
        ns += [(0, 1), (0, -1)] if long_x else [(1, 0), (-1, 0)]
        spots = []
        for _ in range(14):
            spots.append((mx + rng.uniform(-1, 1) * (room.ix1 - room.ix0) * 0.25, mz + rng.uniform(-1, 1) * (room.iz1 - room.iz0) * 0.25))
        spots.sort(key=lambda s: math.hypot(s[0] - mx, s[1] - mz))
        for n in ns[:2] if rng.random() < 0.5 else ns[1::-1] + ns[2:]:
            for (x, z) in spots[:8]:
                out.append(((x, z), footprint(x, z, p.w, p.d, n), n))
    elif p.where.startswith("beside:"):
        ref = placed.get(p.where.split(":")[1])
        if ref:
            (rx, rz), rn, rp = ref
            side = {(0, 1): "S", (0, -1): "N", (1, 0): "W", (-1, 0): "E"}[rn]
            t0 = rx if side in "SN" else rz
            offs = [rp.w / 2 + p.w / 2 + 0.06, -(rp.w / 2 + p.w / 2 + 0.06)]
            rng.shuffle(offs)
            for o in offs:
                out.append(wall_spot(room, side, p, t0 + o))
        out += candidates(room, Piece(p.pid, p.w, p.d, p.h), rng, placed)
    elif p.where.startswith("across:"):
        ref = placed.get(p.where.split(":")[1])
        if ref:
            (rx, rz), rn, _ = ref
            same = {(0, 1): "S", (0, -1): "N", (1, 0): "W", (-1, 0): "E"}[rn]
            opposite = {"S": "N", "N": "S", "W": "E", "E": "W"}[same]
            for side, _ in sorted([sd for sd in SIDES if sd[0] != same], key=lambda sd: (sd[0] != opposite, rng.random())):
                lo, hi = (room.ix0, room.ix1) if side in "SN" else (room.iz0, room.iz1)
                a, b = lo + p.w / 2, hi - p.w / 2
                if a > b: continue
                t0 = rx if side in "SN" else rz
                for t in sorted([min(max(t0, a), b)] + [rng.uniform(a, b) for _ in range(5)], key=lambda t: abs(t - t0)):
                    out.append(wall_spot(room, side, p, t))
    elif p.where.startswith("facing:"):
        ref = placed.get(p.where.split(":")[1])
        if ref:
            (rx, rz), rn, _ = ref
            for dist in (2.8, 2.5, 2.2, 2.0):
                x, z = rx + rn[0] * dist, rz + rn[1] * dist
                n = (-rn[0], -rn[1])
                # across from it, slid along as far as the walls ask
                if n[0] == 0: x = min(max(x, room.ix0 + p.w / 2), room.ix1 - p.w / 2)
                else: z = min(max(z, room.iz0 + p.w / 2), room.iz1 - p.w / 2)
                out.append(((x, z), footprint(x, z, p.w, p.d, n), n))
    return out

# pieces that carry a chore's component (the tagged shower volume, the book corner): a level has one of each,
# so they are left out unless asked for
CHORE_PIECES = frozenset({"Shower", "BookStand"})

def piece_ids(kind):
    """The names (after the prefix) of the pieces a room of this kind may get, for `skip`."""
    todo = PIECES[kind_of(kind)](5, 5)
    return sorted({(e[0] if isinstance(e, list) else e).pid for e in todo})

def furnish(kind, x0, x1, z0, z1, y, keep_clear, rng, prefix=None, spots=None, skip=CHORE_PIECES, keys=True, windows=()):
    """Furnishes the room; returns (objects, key_holders). See the module's note. `skip` names pieces not to
    place (piece_ids(kind) lists them): by default the chore pieces, the washroom's shower with its tagged
    "Shower" volume and the boy's book stand with its BookCorner, which a level places once where its chores
    expect them; pass skip=() for them too. `spots`, when given a dict, gets the chore spots this room
    offers: "shower" (the shower volume's centre), "toothbrush" (beside the basin), "book" (the top of the
    book stand, where the chore's book lies). With keys=False the holders' drawers are left empty (they still
    open, and count as openings for the alarm); put_key(holder) or key_name(holder, name) lays a key in one.
    `windows` lists the room's windows as (x, z, width) on its walls: nothing taller than a sill stands before
    one and no picture hangs over it."""
    kind = kind_of(kind)
    fin = finish(kind)
    prefix = PREFIX[kind] if prefix is None else prefix
    rw, rd = x1 - x0, z1 - z0
    todo = [e for e in PIECES[kind](rw, rd) if (e[0] if isinstance(e, list) else e).pid not in set(skip)]
    # the must-haves first, then a key holder, then the rest in random order; a room too small for all of
    # them takes its key holder first
    first = [e for e in todo if (isinstance(e, list) or e.need)]
    keyed = [e for e in todo if not isinstance(e, list) and e.key is not None]
    rest = [e for e in todo if e not in first and e not in keyed]
    rng.shuffle(rest)
    # the first order that finds room for a key holder and every must-have wins; failing that, the first
    # with a key holder
    orders = [first + keyed[:1] + rest + keyed[1:], first[:1] + keyed[:1] + first[1:] + rest + keyed[1:],
              keyed[:1] + first + rest + keyed[1:]] if keyed else [first + rest]
    needed = {(e[0] if isinstance(e, list) else e).pid for e in first}
    best = None
    for order in orders:
        room = Room(x0, x1, z0, z1, keep_clear, windows)
        found = {} if spots is not None else None
        objects, holders = place(room, order, fin, prefix, y, rng, found, keys)
        got = {o["name"][len(prefix):] for o in objects}
        if (holders or not keyed) and best is None: best = (room, found, objects, holders)
        if (holders or not keyed) and needed <= got:
            best = (room, found, objects, holders)
            break
    if best is None: best = (room, found, objects, holders)
    room, found, objects, holders = best
    if spots is not None: spots.update(found)
    objects += dressing(kind, room, prefix, y, rng)
    return objects, holders

def place(room, order, fin, prefix, y, rng, spots, keys):
    objects, holders, placed = [], [], {}
    for entry in order:
        options = entry if isinstance(entry, list) else [entry]
        for p in options:
            done = False
            for (c, r, n) in candidates(room, p, rng, placed):
                front = [(c[0] + n[0] * (p.d / 2 + 0.45), c[1] + n[1] * (p.d / 2 + 0.45))] if p.key is not None else []
                if not room.fits(r, p.solid, front, p.tall): continue
                if front:
                    cell = room.nearest_free(room.free_cells([q[:4] for q in room.rects if q[4]] + ([r] if p.solid else [])), *front[0], 0.5)
                    if cell is not None: room.targets.append(cell)
                room.rects.append((*r, p.solid, p.tall, n))
                o = make_piece(p, prefix + p.pid, c[0], y, c[1], yaw_of(n), keys)
                objects.append(o)
                placed[p.pid] = (c, n, p)
                if p.key is not None and len(holders) < 2:
                    holders.append({"object": o, "word": fin["word"], "key": "Drawer/Drawer Key"})
                if spots is not None:
                    add_spots(spots, p, c, y, n)
                done = True
                break
            if done: break
    return objects, holders

def add_spots(spots, p, c, y, n):
    def at(lx, ly, lz):
        # local (x right, z front) to world for a piece facing n
        rx, rz = (n[1], -n[0])
        return [round(c[0] + rx * lx + n[0] * lz, 3), round(y + ly, 3), round(c[1] + rz * lx + n[1] * lz, 3)]
    if p.pid == "Shower": spots["shower"] = at(0, 1.0, 0)
    if p.pid == "Sink": spots["toothbrush"] = at(-0.3, 0.9, -0.05)
    if p.pid == "BookStand": spots["book"] = at(0, 0.93, 0)

def dressing(kind, room, prefix, y, rng):
    """Looks with no collider: a rug in the open middle, pictures on bare walls."""
    k = []
    if kind in RUGS:
        w = min(2.6, (room.ix1 - room.ix0) - 1.4); d = min(2.0, (room.iz1 - room.iz0) - 1.4)
        if w > 0.8 and d > 0.6:
            k.append(rug(prefix + "Rug", ((room.ix0 + room.ix1) / 2, y + 0.005, (room.iz0 + room.iz1) / 2), (w, d), RUGS[kind]))
    frames = ["#5a3a22", "#2f4f6f", "#7a3b2e", "#f3efe6"]
    for i in range(PICTURES.get(kind, 0)):
        for _ in range(12):
            side, yaw = rng.choice(SIDES)
            w = rng.choice((0.6, 0.8, 1.0))
            lo, hi = (room.ix0, room.ix1) if side in "SN" else (room.iz0, room.iz1)
            if hi - lo < w + 0.4: continue
            t = rng.uniform(lo + w / 2 + 0.2, hi - w / 2 - 0.2)
            face = T / 2 + 0.045
            if side == "S": px, pz = t, room.z0 + face
            elif side == "N": px, pz = t, room.z1 - face
            elif side == "W": px, pz = room.x0 + face, t
            else: px, pz = room.x1 - face, t
            if any(math.hypot(px - kx, pz - kz) < kr + w / 2 + 0.2 for (kx, kz, kr) in room.keep): continue
            along = (0, 1) if side in "SN" else (1, 0)
            strip = footprint(px, pz, w + 0.1, 0.6, along)
            if any(r[5] > 1.2 and strip[0] < r[1] and strip[1] > r[0] and strip[2] < r[3] and strip[3] > r[2] for r in room.rects): continue
            if any(strip[0] < q[1] + 0.1 and strip[1] > q[0] - 0.1 and strip[2] < q[3] and strip[3] > q[2] for q in room.windows): continue
            # kept as a tall look, so a later picture keeps off it as off a wardrobe
            room.rects.append((*footprint(px, pz, w + 0.2, 0.02, along), False, 2.0, None))
            # make_house's picture faces -z at yaw 0 (a wall north of the viewer)
            k.append(picture(f"{prefix}Picture{i}", (px, y + 1.6, pz), {"N": 0, "S": 180, "W": 270, "E": 90}[side], w, w * 0.7, frames[i % 4]))
            break
    return k

def key_name(holder, name):
    """Makes the key in this holder open the door whose KeyName is `name` ("" is the front door)."""
    put_key(holder)
    for c in holder["object"]["children"]:
        if c.get("name") == "Drawer":
            for k in c.get("children", []):
                if k.get("template") == "Key":
                    k.setdefault("set", {})[".:KeyPickup.KeyName"] = name
    return holder

def put_key(holder):
    """Lays a key in the holder's drawer, as make_house.cabinet(..., key_label=...) does, unless one lies there."""
    drawer = [c for c in holder["object"]["children"] if c.get("name") == "Drawer"][0]
    if not any(k.get("template") == "Key" for k in drawer.get("children", [])):
        ref = cabinet("Ref", (0, 0, 0), 0, key_label="key")
        d = [c for c in ref["children"] if c.get("name") == "Drawer"][0]
        drawer["set"] = dict(drawer.get("set", {}), **d["set"])
        drawer["children"] = drawer.get("children", []) + d["children"]
    return holder

# ------------------------------------------------------------------------------------------------- the demo

# every kind at a size it may have in a house, from the smallest allowed to the largest
DEMO_SIZES = {"boy": (5, 4), "washroom": (3, 3), "kitchen": (5, 4.5), "living": (6, 5), "parents": (5, 4.5),
              "store": (3, 3), "garage": (7.5, 6), "laundry": (3, 2.8), "study": (4, 3.5), "nursery": (4, 3.5), "shed": (2.5, 2.5)}
CORRIDOR = 2.5

def demo_layout():
    """Each kind's room rectangle along a corridor at z -2.5..0: {kind: (x0, x1, z0, z1, door_x)}."""
    out, x = {}, 0.0
    for kind in KINDS:
        w, d = DEMO_SIZES[kind]
        out[kind] = (x, x + w, 0.0, d, round(x + w * 0.4, 2))
        x += w
    return out

def demo_shell(kind, x0, x1, z0, z1, door_x):
    fin = finish(kind)
    n = PREFIX[kind]
    door = [(door_x, mh.DOOR_W, mh.DOOR_H)]
    k = [box(f"{n}Floor", ((x0 + x1) / 2, -0.05, (z0 + z1) / 2), (x1 - x0, 0.1, z1 - z0), fin["floor_color"], tex=fin["floor_tex"]),
         box(f"{n}Ceiling", ((x0 + x1) / 2, H + 0.05, (z0 + z1) / 2), (x1 - x0 + 0.16, 0.1, z1 - z0 + 0.16), mh.CEIL, tex="plaster")]
    k += mh.wall_x(f"{n}WallS", z0, x0, x1, gaps=door) + mh.wall_x(f"{n}WallN", z1, x0, x1)
    k += mh.wall_z(f"{n}WallW", x0, z0, z1) + mh.wall_z(f"{n}WallE", x1, z0, z1)
    bands, off = fin["walls"], T / 2 + 0.011
    skirt = [(0, mh.SKIRT, fin["trim"], "wood")]
    opening = [(door_x, mh.DOOR_W, 0, mh.DOOR_H)]
    k += mh.skin_x(f"{n}FaceS", z0 + off, x0 + T / 2, x1 - T / 2, opening, bands) + mh.skin_x(f"{n}SkirtS", z0 + off + 0.012, x0 + T / 2, x1 - T / 2, opening, skirt, depth=0.016)
    # a window in the far wall, the facing cut round it
    wx = demo_window(x0, x1)
    pane = [(wx, 1.4, mh.WIN_Y0, mh.WIN_Y1)]
    k += mh.skin_x(f"{n}FaceN", z1 - off, x0 + T / 2, x1 - T / 2, pane, bands) + mh.skin_x(f"{n}SkirtN", z1 - off - 0.012, x0 + T / 2, x1 - T / 2, pane, skirt, depth=0.016)
    k += mh.window_x(f"{n}Window", wx, z1, -1)
    k += mh.skin_z(f"{n}FaceW", x0 + off, z0 + T / 2, z1 - T / 2, bands) + mh.skin_z(f"{n}SkirtW", x0 + off + 0.012, z0 + T / 2 + 0.02, z1 - T / 2 - 0.02, skirt, depth=0.016)
    k += mh.skin_z(f"{n}FaceE", x1 - off, z0 + T / 2, z1 - T / 2, bands) + mh.skin_z(f"{n}SkirtE", x1 - off - 0.012, z0 + T / 2 + 0.02, z1 - T / 2 - 0.02, skirt, depth=0.016)
    k += mh.door_frame(f"{n}Frame", door_x, z0, color=fin["frame"])
    return k

def demo_window(x0, x1):
    return round(x0 + (x1 - x0) * 0.62, 2)

def demo_sign(kind, door_x, z0):
    """The room's caption over its doorway on the corridor's side."""
    fin = finish(kind)
    return obj(PREFIX[kind] + "Sign", (door_x, 2.3, z0 - T / 2 - 0.02), children=[
        box("Board", (0, 0, 0), (0.9, 0.22, 0.03), fin["frame"], solid=False)])

def demo(seed=1, view=None):
    rng = random.Random(seed)
    layout = demo_layout()
    shells, furniture, doors, lights = [], [], [], []
    total = max(v[1] for v in layout.values())
    shells.append(box("CorridorFloor", (total / 2, -0.05, -CORRIDOR / 2), (total, 0.1, CORRIDOR), "#8d6b48", tex="wood_floor"))
    shells.append(box("CorridorCeiling", (total / 2, H + 0.05, -CORRIDOR / 2), (total, 0.1, CORRIDOR), mh.CEIL, tex="plaster"))
    shells += mh.wall_x("CorridorWallS", -CORRIDOR, 0, total) + mh.wall_z("CorridorWallW", 0, -CORRIDOR, 0) + mh.wall_z("CorridorWallE", total, -CORRIDOR, 0)
    # the corridor in the hallway's finish, its north side cut round the rooms' doorways
    hall, off = finish("hall"), T / 2 + 0.011
    skirt = [(0, mh.SKIRT, hall["trim"], "wood")]
    ways = [(v[4], mh.DOOR_W, 0, mh.DOOR_H) for v in layout.values()]
    for side, z, inward, openings in (("S", -CORRIDOR, 1, []), ("N", 0.0, -1, ways)):
        shells += mh.skin_x(f"CorridorFace{side}", z + inward * off, T / 2, total - T / 2, openings, hall["bands"])
        shells += mh.skin_x(f"CorridorSkirt{side}", z + inward * (off + 0.012), T / 2, total - T / 2, openings, skirt, depth=0.016)
    for kind, (x0, x1, z0, z1, dx) in layout.items():
        fin = finish(kind)
        shells += demo_shell(kind, x0, x1, z0, z1, dx)
        furniture.append(demo_sign(kind, dx, z0))
        # the doorway stays clear
        if kind == "boy":
            # the HUD's reading prompt looks for the book corner at /Env/Furniture/BookStand, as in house 1
            furniture += furnish(kind, x0, x1, z0, z1, 0.0, [(dx, z0, 0.8)], rng, prefix="", skip=(), windows=[(demo_window(x0, x1), z1, 1.4)])[0]
        else:
            furniture.append(obj(kind.capitalize(), children=furnish(kind, x0, x1, z0, z1, 0.0, [(dx, z0, 0.8)], rng, skip=(), windows=[(demo_window(x0, x1), z1, 1.4)])[0]))
        # the leaf opens into the corridor, out of the room's way
        doors.append(mh.door(f"Door{kind.capitalize()}", (dx - 0.5, 0, z0), 0, 95, open_=True, color=lift(fin["door"])))
        color, intensity = fin["light"]
        lights.append(mh.light(f"Light{kind.capitalize()}", ((x0 + x1) / 2, 2.5, (z0 + z1) / 2), color, intensity, max(6.0, max(x1 - x0, z1 - z0) + 2)))
    furniture += furnish("hall", 0, total, -CORRIDOR, 0, 0.0, [(v[4], 0.0, 0.9) for v in layout.values()], rng, prefix="Corridor")[0]
    for i in range(int(total // 6) + 1):
        lights.append(mh.light(f"LightCorridor{i}", (3 + 6 * i, 2.5, -1.25), "#ffd9a0", 1.0, 7))
    lights += [obj("Sun", rot=[50, -30, 0], comps=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#c8dcff", "Intensity": 0.7, "Shadows": True}}]),
               obj("Ambient", comps=[{"type": "Light", "fields": {"Kind": "Ambient", "Color": "#8c94a8", "Intensity": 0.45}}])]
    still = mh.STILL
    env = obj("Env", children=[obj("House", comps=still, children=shells), obj("Doors", comps=still, children=doors),
                               obj("Furniture", comps=still, children=furniture), obj("Lights", children=lights)])
    # the book corner times its reading on the level's chores card
    objects = [mh.services(), obj("GameManager", comps=[{"type": "ChoreList", "fields": {}}]), env]
    if view:
        kind, _, corner = view.partition(":")
        x0, x1, z0, z1, dx = layout[kind]
        # from a corner high up, looking across the room to the far corner
        if corner:
            sx, sz = {"sw": (0, 0), "se": (1, 0), "nw": (0, 1), "ne": (1, 1)}[corner]
            cx, cz = (x0 + 0.35, x1 - 0.35)[sx], (z0 + 0.35, z1 - 0.35)[sz]
            at, aim = (cx, 2.2, cz), (x0 + (x1 - x0) * (0.7 - 0.4 * sx), 0.4, z0 + (z1 - z0) * (0.72 - 0.44 * sz))
        else:
            # what the boy sees from the doorway, a little higher
            at, aim = (dx, 2.0, z0 - 0.3), ((x0 + x1) / 2, 0.5, z0 + (z1 - z0) * 0.75)
        cam = mh.pose("DemoCamera", at, aim)
        cam["tag"] = "MainCamera"
        cam["components"] = [{"type": "Camera", "fields": {"FieldOfView": 78}}, {"type": "AudioListener", "fields": {}}]
        objects.append(cam)
    else:
        p = mh.player()
        p["active"] = True
        x0, x1, z0, z1, dx = layout["boy"]
        p["position"] = [dx, 0.0, -1.6]; p["rotation"] = [0, 0, 0]
        objects += [p, mh.fade()]
    return objects

# ------------------------------------------------------------------------------------------------- self-check

def _solid_rects(objects):
    """World rectangles of the pieces with colliders, read back from the objects themselves."""
    out = []
    for o in objects:
        yaw = (o.get("rotation") or [0, 0, 0])[1] % 180
        size = None
        for c in o.get("components", []):
            if c["type"] == "BoxCollider" and not c["fields"].get("IsTrigger"): size = c["fields"]["Size"]
        for c in o.get("children", []):
            if c.get("name") == "Body": size = c["components"][0]["fields"]["Size"]
        if size is None: continue
        w, d = (size[0], size[2]) if yaw == 0 else (size[2], size[0])
        x, z = o["position"][0], o["position"][2]
        out.append((o["name"], x - w / 2, x + w / 2, z - d / 2, z + d / 2))
    return out

def _reachable(x0, x1, z0, z1, rects, points, r=0.28, cell=0.05):
    """Whether all points join on a fine grid of the room where a disc of radius r fits."""
    nx, nz = int((x1 - x0) / cell), int((z1 - z0) / cell)
    def free(i, j):
        x, z = x0 + (i + 0.5) * cell, z0 + (j + 0.5) * cell
        if not (x0 + T / 2 + r <= x <= x1 - T / 2 - r and z0 + T / 2 + r <= z <= z1 - T / 2 - r): return False
        return all(math.hypot(x - min(max(x, a), b), z - min(max(z, c), d)) >= r for (_, a, b, c, d) in rects)
    grid = [[free(i, j) for j in range(nz)] for i in range(nx)]
    def near(px, pz):
        best = None
        for i in range(nx):
            for j in range(nz):
                if grid[i][j]:
                    dd = math.hypot(x0 + (i + 0.5) * cell - px, z0 + (j + 0.5) * cell - pz)
                    if dd < 0.9 and (best is None or dd < best[0]): best = (dd, (i, j))
        return best and best[1]
    cells = [near(*p) for p in points]
    if any(c is None for c in cells): return False
    seen, todo = {cells[0]}, [cells[0]]
    while todo:
        i, j = todo.pop()
        for a, b in ((i + 1, j), (i - 1, j), (i, j + 1), (i, j - 1)):
            if 0 <= a < nx and 0 <= b < nz and grid[a][b] and (a, b) not in seen:
                seen.add((a, b)); todo.append((a, b))
    return all(c in seen for c in cells)

def check(cases=60, seed=7):
    """Furnishes rooms of every kind at random sizes, floors and doorways and checks what comes out, reading
    the objects back: one or two key holders with a key of house 1's templates; pieces inside the walls, off
    the keep-clear spots and apart; every doorway and every holder's front joined for the boy; names unique;
    the same seed the same room. Returns the list of faults."""
    faults = []
    pick = random.Random(seed)
    for n in range(cases):
        for kind in KINDS:
            w, d = round(pick.uniform(2.5, 8.0), 2), round(pick.uniform(2.5, 6.0), 2)
            x0, z0, y = round(pick.uniform(-20, 20), 2), round(pick.uniform(-20, 20), 2), pick.choice((0.0, 3.0))
            x1, z1 = x0 + w, z0 + d
            keep = []
            # a small room has one or two doorways, a large one up to three
            for _ in range(pick.randint(1, 3 if min(w, d) >= 3.5 else 2)):
                side = pick.choice("SNWE")
                if side in "SN": keep.append((round(pick.uniform(x0 + 0.7, x1 - 0.7), 2), z0 if side == "S" else z1, 0.8))
                else: keep.append((x0 if side == "W" else x1, round(pick.uniform(z0 + 0.7, z1 - 0.7), 2), 0.8))
            if min(w, d) >= 3.0 and pick.random() < 0.5:
                # a household member's route across the room (none walks through a box room)
                keep.append((round(pick.uniform(x0 + 1.0, x1 - 1.0), 2), round(pick.uniform(z0 + 1.0, z1 - 1.0), 2), 0.5))
            wins = []
            if pick.random() < 0.6:
                side = pick.choice("SNWE")
                if side in "SN": wins.append((round(pick.uniform(x0 + 1.0, x1 - 1.0), 2), z0 if side == "S" else z1, 1.4))
                else: wins.append((x0 if side == "W" else x1, round(pick.uniform(z0 + 1.0, z1 - 1.0), 2), 1.4))
            s = pick.randrange(1 << 30)
            where = f"{kind} {w}x{d} seed {s}"
            spots = {}
            skip = () if n % 2 == 0 else CHORE_PIECES
            objects, holders = furnish(kind, x0, x1, z0, z1, y, keep, random.Random(s), spots=spots, skip=skip, windows=wins)
            again, _ = furnish(kind, x0, x1, z0, z1, y, keep, random.Random(s), skip=skip, windows=wins)
            bare, later = furnish(kind, x0, x1, z0, z1, y, keep, random.Random(s), skip=skip, keys=False, windows=wins)
            if any(k.get("template") == "Key" for h in later for c in h["object"]["children"] for k in c.get("children", [])):
                faults.append(f"{where}: a key though keys=False")
            for h in later: put_key(h)
            if json.dumps(bare) != json.dumps(objects): faults.append(f"{where}: put_key does not lay the key as furnish does")
            if json.dumps(objects) != json.dumps(again): faults.append(f"{where}: not the same room twice")
            names = [o["name"] for o in objects]
            if len(set(names)) != len(names): faults.append(f"{where}: names repeat")
            if not 1 <= len(holders) <= 2: faults.append(f"{where}: {len(holders)} key holders")
            fronts = []
            for h in holders:
                o = h["object"]
                if not any(o is p for p in objects): faults.append(f"{where}: holder {o['name']} is not among the objects")
                drawer = [c for c in o["children"] if c.get("template") == "Drawer"]
                keys = [k for c in drawer for k in c.get("children", []) if k.get("template") == "Key"]
                if len(keys) != 1 or drawer[0].get("set", {}).get(".:DoorHandler.DrawerKey") != "./Drawer Key" or h["key"] != "Drawer/Drawer Key":
                    faults.append(f"{where}: holder {o['name']} has no key in its drawer")
                if not h["word"]: faults.append(f"{where}: holder without a word")
                yaw = math.radians(o["rotation"][1])
                dep = [c for c in o["children"] if c.get("name") == "Body"][0]["components"][0]["fields"]["Size"][2]
                fronts.append((o["position"][0] + math.sin(yaw) * (dep / 2 + 0.45), o["position"][2] + math.cos(yaw) * (dep / 2 + 0.45)))
                if abs(o["position"][1] - y) > 1e-6: faults.append(f"{where}: holder {o['name']} not on the floor")
            rects = _solid_rects(objects)
            for (nm, a, b, c, dd) in rects:
                if a < x0 + T / 2 - 1e-3 or b > x1 - T / 2 + 1e-3 or c < z0 + T / 2 - 1e-3 or dd > z1 - T / 2 + 1e-3:
                    faults.append(f"{where}: {nm} goes into a wall")
                for (kx, kz, kr) in keep:
                    if math.hypot(kx - min(max(kx, a), b), kz - min(max(kz, c), dd)) < kr - 1e-3:
                        faults.append(f"{where}: {nm} stands in a keep-clear spot")
            for i, r1 in enumerate(rects):
                for r2 in rects[i + 1:]:
                    if r1[1] < r2[2] - 1e-3 and r1[2] > r2[1] + 1e-3 and r1[3] < r2[4] - 1e-3 and r1[4] > r2[3] + 1e-3:
                        faults.append(f"{where}: {r1[0]} and {r2[0]} overlap")
            for (wx, wz, ww) in wins:
                for o in objects:
                    size = [c["fields"]["Size"] for c in o.get("components", []) if c["type"] == "BoxCollider"]
                    if not size or size[0][1] < mh.WIN_Y0: continue
                    yaw = (o.get("rotation") or [0, 0, 0])[1] % 180
                    sw, sd = (size[0][0], size[0][2]) if yaw == 0 else (size[0][2], size[0][0])
                    ox, oz = o["position"][0], o["position"][2]
                    # the floor within 0.5 m of the window, along its width
                    if wz in (z0, z1): near = abs(oz - wz) < sd / 2 + 0.5 - 1e-3 and abs(ox - wx) < sw / 2 + ww / 2 - 1e-3
                    else: near = abs(ox - wx) < sw / 2 + 0.5 - 1e-3 and abs(oz - wz) < sd / 2 + ww / 2 - 1e-3
                    if near: faults.append(f"{where}: {o['name']} stands before a window")
            if not _reachable(x0, x1, z0, z1, rects, [(kx, kz) for (kx, kz, _) in keep] + fronts):
                faults.append(f"{where}: a doorway or a key holder is cut off")
            if kind == "washroom" and not ({"shower", "toothbrush"} if not skip else {"toothbrush"}) <= set(spots): faults.append(f"{where}: no shower or sink")
            if kind == "boy" and ("book" in spots) == bool(skip): faults.append(f"{where}: the book stand {'missing' if not skip else 'placed though skipped'}")
            tagged = [o for o in objects for c in o.get("children", []) if c.get("tag") == "Shower"]
            corners = [o for o in objects for c in o.get("components", []) if c["type"] == "BookCorner"]
            if skip and (tagged or corners): faults.append(f"{where}: a chore piece though skipped")
    return faults

if __name__ == "__main__":
    import argparse
    ap = argparse.ArgumentParser(description="Writes a demo scene with one furnished room of every kind.")
    ap.add_argument("--demo", metavar="OUT.json")
    ap.add_argument("--check", type=int, metavar="CASES", help="furnish CASES rooms of every kind at random and check them")
    ap.add_argument("--view", metavar="KIND[:CORNER]", help="a still camera in this kind's room (from its sw, se, nw or ne corner) instead of the player")
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    if a.check:
        faults = check(a.check, a.seed)
        for f in faults: print(f)
        print(f"{len(faults)} faults in {a.check * len(KINDS)} rooms")
        sys.exit(1 if faults else 0)
    if not a.demo: ap.error("--demo OUT.json or --check CASES")
    with open(a.demo, "w") as fh:
        json.dump({"objects": demo(a.seed, a.view)}, fh, indent=1)
        fh.write("\n")
    print("wrote", a.demo)
