#!/usr/bin/env python3
"""Writes src/Game/content/scenes/house.json: the house level (rooms, doors, drawers, keys, zones, lights,
cutscenes, player rig, HUD and panels). Run from the repository root after changing the layout:
    python3 tools/level/make_house.py
Layout (metres, y up, +z north): the house spans x -10..10, z 0..14; the front garden z -8..0; the street
south of it. Front row: store room (west), living room, kitchen (east); hallway z 6.5..9; back row:
parents' bedroom (west), washroom, boy's room (east)."""
import json, math, os

H = 2.8          # wall height
T = 0.16         # wall thickness
DOOR_W = 1.0
DOOR_H = 2.1

WALL = "#e8dcc4"; WALL_OUT = "#c9b79a"; FLOOR_WOOD = "#9c7a54"; FLOOR_TILE = "#c9d6dc"; FLOOR_KITCHEN = "#d8cfae"
CEIL = "#f4efe6"; DOOR = "#3f7fbf"; DOOR_LOCKED = "#b8322a"; DRAWER = "#e0a030"; KEY = "#ffd21f"
GRASS = "#5d9b47"; PATH = "#b9a98c"; FENCE = "#f2f2f2"; STREET = "#4a4a4f"

# Textures a surface can take (tools/art/textures/make_textures.py writes them), with the metres one repeat
# covers. They are near neutral with a mean of about 0.92, so a textured colour is lifted by as much to keep
# the rooms as bright as the plain colours were.
TEX = {"wood_floor": 4.0, "plaster": 4.0, "wallpaper": 4.0, "tile_bathroom": 1.2, "tile_kitchen": 1.2, "carpet": 2.0,
       "fabric": 0.8, "wood": 1.2, "metal": 1.0, "grass": 3.0, "pavement": 2.4, "asphalt": 4.0, "hedge": 1.5,
       "bark": 1.0, "siding": 2.0, "concrete": 2.0, "crate": 0.8, "window_view": None}

def lift(color, k=1.08):
    rgb = [min(255, round(int(color[i:i + 2], 16) * k)) for i in (1, 3, 5)]
    return "#" + "".join(f"{v:02x}" for v in rgb) + color[7:]

def shape(kind="Box", size=(1, 1, 1), color="#ffffff", solid=False, offset=None, emission=None, unlit=False, shadows=True, tex=None, tile=None):
    f = {"Kind": kind, "Size": list(size), "Color": color}
    if tex:
        f["Texture"] = tex
        # the view through a window covers the pane once
        f["Tile"] = tile or TEX[tex] or max(size[0], size[2])
        if not unlit: f["Color"] = lift(color)
    if solid: f["Solid"] = True
    if offset: f["Offset"] = list(offset)
    if emission: f["Emission"] = emission
    if unlit: f["Unlit"] = True
    if not shadows: f["CastShadows"] = False
    return {"type": "Shape", "fields": f}

def obj(name, pos=None, rot=None, comps=None, children=None, tag=None, active=None, layer=None, scale=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = [round(v, 3) for v in pos]
    if rot is not None: o["rotation"] = list(rot)
    if scale is not None: o["scale"] = scale
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def box(name, center, size, color, solid=True, **kw):
    return obj(name, center, comps=[shape("Box", size, color, solid=solid, **kw)])

# ----------------------------------------------------------------------------------------------- walls

def wall_x(name, z, x0, x1, gaps=(), color=WALL, height=H):
    """A wall along x at z from x0 to x1, with door gaps (centre, width, gap height)."""
    parts = []
    cur = x0
    i = 0
    for (c, w, gh) in sorted(gaps):
        a, b = c - w / 2, c + w / 2
        if a > cur + 1e-3:
            parts.append(box(f"{name}_{i}", ((cur + a) / 2, height / 2, z), (a - cur, height, T), color)); i += 1
        if gh < height:
            parts.append(box(f"{name}_{i}", (c, (gh + height) / 2, z), (w, height - gh, T), color)); i += 1
        cur = b
    if x1 > cur + 1e-3:
        parts.append(box(f"{name}_{i}", ((cur + x1) / 2, height / 2, z), (x1 - cur, height, T), color))
    return parts

def wall_z(name, x, z0, z1, gaps=(), color=WALL, height=H):
    parts = []
    cur = z0
    i = 0
    for (c, w, gh) in sorted(gaps):
        a, b = c - w / 2, c + w / 2
        if a > cur + 1e-3:
            parts.append(box(f"{name}_{i}", (x, height / 2, (cur + a) / 2), (T, height, a - cur), color)); i += 1
        if gh < height:
            parts.append(box(f"{name}_{i}", (x, (gh + height) / 2, c), (T, height - gh, w), color)); i += 1
        cur = b
    if z1 > cur + 1e-3:
        parts.append(box(f"{name}_{i}", (x, height / 2, (cur + z1) / 2), (T, height, z1 - cur), color))
    return parts

WIN_Y0, WIN_Y1 = 1.0, 2.1
WINDOW_FRAME = "#f3efe6"

def window_x(name, x, z, inside, w=1.4):
    """A window in a wall along x (`inside` +1 when the room lies toward +z): on the room's side the view of
    sky and garden (drawn in its own light), on the outside dark glass, and a painted frame with a cross bar
    and a sill through the wall's depth. Looks only: the wall behind stays whole."""
    h = WIN_Y1 - WIN_Y0
    fw, fd = 0.06, T + 0.07
    k = [
        # the view sits on the pane's bottom edge so the picture starts at the sill
        obj(name, (x, WIN_Y0, z + inside * (T / 2 + 0.02)), comps=[shape("Box", (w, h, 0.01), "#ffffff", offset=(0, h / 2, 0), unlit=True, tex="window_view", tile=h, shadows=False)]),
        box(name + "_Glass", (x, WIN_Y0 + h / 2, z - inside * (T / 2 + 0.006)), (w, h, 0.01), "#4d6a80", solid=False, shadows=False),
        box(name + "_FrameL", (x - w / 2 - fw / 2, WIN_Y0 + h / 2, z), (fw, h + 2 * fw, fd), WINDOW_FRAME, solid=False),
        box(name + "_FrameR", (x + w / 2 + fw / 2, WIN_Y0 + h / 2, z), (fw, h + 2 * fw, fd), WINDOW_FRAME, solid=False),
        box(name + "_FrameT", (x, WIN_Y1 + fw / 2, z), (w, fw, fd), WINDOW_FRAME, solid=False),
        box(name + "_Mullion", (x, WIN_Y0 + h / 2, z), (0.04, h, fd - 0.01), WINDOW_FRAME, solid=False),
        box(name + "_Transom", (x, WIN_Y0 + h * 0.62, z), (w, 0.04, fd - 0.01), WINDOW_FRAME, solid=False),
        box(name + "_Sill", (x, WIN_Y0 - 0.03, z + inside * 0.05), (w + 0.24, 0.06, fd + 0.1), WINDOW_FRAME, solid=False),
    ]
    return k

# ----------------------------------------------------------------------------------------------- room finishes

def skin_x(name, z, x0, x1, openings, bands, depth=0.01):
    """A thin facing on a wall along x (wallpaper, tiles, skirting): each band (y0, y1, colour, texture) cut round
    the openings (centre, width, y0, y1) it crosses. Looks only."""
    parts = []; i = 0
    for (b0, b1, color, tex) in bands:
        ys = sorted({b0, b1} | {y for (_, _, o0, o1) in openings for y in (o0, o1) if b0 < y < b1})
        for ya, yb in zip(ys, ys[1:]):
            gaps = sorted((c - w / 2, c + w / 2) for (c, w, o0, o1) in openings if o0 < yb - 1e-4 and o1 > ya + 1e-4)
            cur = x0
            for a, b in [g for g in gaps if g[1] > x0 and g[0] < x1] + [(x1, x1)]:
                a = min(a, x1)
                if a > cur + 1e-3:
                    parts.append(facing(f"{name}_{i}", ((cur + a) / 2, (ya + yb) / 2, z), (a - cur, yb - ya, depth), color, tex)); i += 1
                cur = max(cur, b)
    return parts

def skin_z(name, x, z0, z1, bands, depth=0.01):
    return [facing(f"{name}_{i}", (x, (b0 + b1) / 2, (z0 + z1) / 2), (depth, b1 - b0, z1 - z0), color, tex)
            for i, (b0, b1, color, tex) in enumerate(bands)]

def facing(name, center, size, color, tex):
    """One piece of a facing, placed by its shape's offset from the world's origin: texture coordinates follow the
    offset, so the pieces cut round a door or a window carry the paper's pattern on without a seam."""
    return obj(name, (0, 0, 0), comps=[shape("Box", size, color, offset=[round(v, 4) for v in center], shadows=False, tex=tex)])

# openings in the walls along x, by the wall's z: doorways, the store room's open window, the windows
OPENINGS = {
    0.0: [(0, DOOR_W, 0, DOOR_H), (-7, 1.2, 0, 2.2), (2.5, 1.4, WIN_Y0, WIN_Y1), (7, 1.4, WIN_Y0, WIN_Y1)],
    6.5: [(-7, DOOR_W, 0, DOOR_H), (0, DOOR_W, 0, DOOR_H), (7, DOOR_W, 0, DOOR_H)],
    9.0: [(-6.5, DOOR_W, 0, DOOR_H), (-0.5, DOOR_W, 0, DOOR_H), (6, DOOR_W, 0, DOOR_H)],
    14.0: [(6, 1.4, WIN_Y0, WIN_Y1), (-6.5, 1.4, WIN_Y0, WIN_Y1)],
}

SKIRT = 0.1

def finishes(name, x0, x1, z0, z1, bands, trim):
    """A room's own walls: its bands of paint, paper or tiles on the four sides, and a skirting board."""
    off = T / 2 + 0.006
    k = []
    skirting = [(0, SKIRT, trim, "wood")]
    for side, z, inward in (("S", z0, 1), ("N", z1, -1)):
        at = z + inward * (off + 0.005)
        k += skin_x(f"{name}_Wall{side}", at, x0 + T / 2, x1 - T / 2, OPENINGS.get(z, []), bands)
        k += skin_x(f"{name}_Skirt{side}", at + inward * 0.012, x0 + T / 2, x1 - T / 2, OPENINGS.get(z, []), skirting, depth=0.016)
    for side, x, inward in (("W", x0, 1), ("E", x1, -1)):
        at = x + inward * (off + 0.005)
        k += skin_z(f"{name}_Wall{side}", at, z0 + T / 2, z1 - T / 2, bands)
        k += skin_z(f"{name}_Skirt{side}", at + inward * 0.012, z0 + T / 2 + 0.02, z1 - T / 2 - 0.02, skirting, depth=0.016)
    return k

def paint(color, tex="plaster"):
    return [(0, H, color, tex)]

def two_tone(lower, upper, split=0.95, lower_tex="wood", upper_tex="plaster"):
    return [(0, split, lower, lower_tex), (split, H, upper, upper_tex)]

# each room its own walls, so a player knows it from the doorway; the parents' a little darker and richer,
# the washroom and kitchen cool and clean
ROOM_FINISH = [
    ("Store", -10, -4, 0, 6.5, paint("#d4cbb8"), "#7a6a58"),
    ("Living", -4, 4, 0, 6.5, paint("#f0d2b4", "wallpaper"), "#f1ece2"),
    ("Kitchen", 4, 10, 0, 6.5, [(0, 1.3, "#ffffff", "tile_bathroom"), (1.3, H, "#d9eaf0", "plaster")], "#f1ece2"),
    ("HallWest", -10, 0, 6.5, 9, two_tone("#6f5a7a", "#eadcc4"), "#4a3a52"),
    ("HallEast", 0, 10, 6.5, 9, two_tone("#4f7f8a", "#eadcc4"), "#33555e"),
    ("Parents", -10, -3, 9, 14, paint("#b98f86", "wallpaper"), "#5a3a32"),
    ("Washroom", -3, 2, 9, 14, [(0, 1.5, "#eef6fa", "tile_bathroom"), (1.5, H, "#cfe3ee", "plaster")], "#ffffff"),
    ("Boy", 2, 10, 9, 14, paint("#a6d0c6", "wallpaper"), "#f1ece2"),
]

def room_finishes():
    k = []
    for (n, x0, x1, z0, z1, bands, trim) in ROOM_FINISH:
        k += finishes(n, x0, x1, z0, z1, bands, trim)
    # the hallway's halves meet at the middle: no facing across the hallway there
    return [p for p in k if not (p["name"].startswith(("HallWest_WallE", "HallWest_SkirtE", "HallEast_WallW", "HallEast_SkirtW")))]

def outside_finish():
    """The house's outer faces: painted siding round the openings, and white corner boards."""
    off = T / 2 + 0.006
    siding = [(-0.08, H, "#e6d3b0", "siding")]
    k = skin_x("Siding_S", -off, -10 - T / 2, 10 + T / 2, OPENINGS[0.0], siding)
    k += skin_x("Siding_N", 14 + off, -10 - T / 2, 10 + T / 2, OPENINGS[14.0], siding)
    k += skin_z("Siding_W", -10 - off, -T / 2, 14 + T / 2, siding)
    k += skin_z("Siding_E", 10 + off, -T / 2, 14 + T / 2, siding)
    for i, (x, z) in enumerate(((-10, 0), (10, 0), (-10, 14), (10, 14))):
        k.append(box(f"Corner{i}", (x, H / 2, z), (T + 0.06, H, T + 0.06), "#f3efe6", solid=False))
    # the roof's edge: a fascia board round the top of the walls
    k += [box("Fascia_S", (0, H + 0.08, -0.12), (20.5, 0.22, 0.08), "#f3efe6", solid=False),
          box("Fascia_N", (0, H + 0.08, 14.12), (20.5, 0.22, 0.08), "#f3efe6", solid=False),
          box("Fascia_W", (-10.21, H + 0.08, 7), (0.08, 0.22, 14.4), "#f3efe6", solid=False),
          box("Fascia_E", (10.21, H + 0.08, 7), (0.08, 0.22, 14.4), "#f3efe6", solid=False)]
    return k

# ----------------------------------------------------------------------------------------------- doors

FRAME = "#6e4e32"

def door_frame(name, c, z, w=DOOR_W, gh=DOOR_H, leaf_h=2.06, color=FRAME):
    """Casing round a doorway in a wall along x: two jambs beside the gap and a head that hangs down to the
    leaf's top edge, so no light shows between the leaf and the lintel. Visual only (no collider)."""
    # the jambs reach 8 mm into the gap: faces flush with the wall's ends would flicker against them
    fw, depth, lip = 0.08, T + 0.04, 0.008
    top = gh + 0.06
    return [
        box(f"{name}_L", (c - w / 2 - fw / 2 + lip / 2, top / 2, z), (fw + lip, top, depth), color, solid=False, tex="wood"),
        box(f"{name}_R", (c + w / 2 + fw / 2 - lip / 2, top / 2, z), (fw + lip, top, depth), color, solid=False, tex="wood"),
        box(f"{name}_Head", (c, (leaf_h + top) / 2, z), (w + 2 * fw, top - leaf_h, depth), color, solid=False, tex="wood"),
    ]

# Doors and their frames in the colour of the room behind them, so the hallway's doors tell themselves apart:
# the store room grey, the living room Dad's green, the kitchen Mom's rose, the parents' plum, the washroom
# teal, the boy's mustard, the front door white round its red leaf. Locked leaves stay red.
ROOM_DOOR = {"store": ("#b8322a", "#8a8478"), "living": ("#5d8a4e", "#3e5e34"), "kitchen": ("#c85a6a", "#8e3a48"),
             "parents": ("#7a4a6e", "#4e2e46"), "wash": ("#4f9aa8", "#2f6a76"), "boy": ("#d9a13b", "#9a6a1e"),
             "front": ("#b8322a", "#f3efe6")}

def door_frames():
    spots = [((-7, 6.5), "store"), ((0, 6.5), "living"), ((7, 6.5), "kitchen"), ((-6.5, 9), "parents"), ((-0.5, 9), "wash"), ((6, 9), "boy"), ((0, 0), "front")]
    f = []
    for i, ((c, z), room) in enumerate(spots):
        f += door_frame(f"Frame{i + 1}", c, z, color=ROOM_DOOR[room][1])
    return f

def door(name, hinge, yaw, swing, locked=False, open_=False, color=None):
    """A door leaf hinged at `hinge`, lying along its local +x, swinging by `swing` degrees when opened."""
    o = {"template": "Door", "name": name, "position": list(hinge), "rotation": [0, yaw, 0],
         "set": {".:AnimationController.Amount": swing}}
    s = o["set"]
    if locked:
        s[".:DoorHandler.State"] = "Locked"
        s[".:Shape.Color"] = DOOR_LOCKED
    if open_:
        s[".:DoorHandler.State"] = "Open"
        s[".:AnimationController.DefaultState"] = "DoorOpen"
    if color: s[".:Shape.Color"] = color
    return o

def cabinet(name, pos, yaw, key_label=None, height=0.8, width=0.6, depth=0.5, color="#8a6a4a"):
    """A cabinet whose top drawer (a DoorHandler) slides out along the cabinet's facing; a candidate key may lie in it."""
    # The drawer fills the band between the body and the top; side rails close the band beside it, so the top
    # rests on the cabinet instead of floating over a gap. The top and the rails are looks only: with colliders
    # they caught the sight ray aimed at the drawer from the side.
    band = 0.18
    rail = max(0.01, (width - 0.46) / 2)
    body = [
        box("Body", (0, (height - 0.22) / 2, 0), (width, height - 0.22, depth), color),
        box("Top", (0, height - 0.02, 0), (width, 0.04, depth), color, solid=False),
        box("RailL", (-(width - rail) / 2, height - 0.04 - band / 2, -0.02), (rail, band + 0.005, depth - 0.04), color, solid=False),
        box("RailR", ((width - rail) / 2, height - 0.04 - band / 2, -0.02), (rail, band + 0.005, depth - 0.04), color, solid=False),
        box("BackStop", (0, height - 0.12, -depth / 2 + 0.02), (width, 0.2, 0.04), color, solid=False),
    ]
    d = {"template": "Drawer", "name": "Drawer", "position": [0, height - 0.13, depth / 2 - 0.02]}
    if key_label:
        d["set"] = {".:DoorHandler.DrawerKey": "./Drawer Key"}
        d["children"] = [{"template": "Key", "position": [0.05, 0.03, -0.22], "rotation": [0, 25, 0]}]
    return obj(name, pos, [0, yaw, 0], children=body + [d])

# ----------------------------------------------------------------------------------------------- zones

def zone(name, tag, center, size):
    return obj(name, center, tag=tag, layer=2,
               comps=[{"type": "BoxCollider", "fields": {"Size": list(size), "IsTrigger": True}}])

def light(name, pos, color="#ffd9a0", intensity=1.0, rng=7.0, shadows=False):
    return obj(name, pos, comps=[{"type": "Light", "fields": {"Kind": "Point", "Color": color, "Intensity": intensity, "Range": rng, "Shadows": shadows}}])

# ----------------------------------------------------------------------------------------------- the house

def house():
    k = []
    # floors and ceilings per room
    k += [box("Floor_Store", (-7, -0.05, 3.25), (6, 0.1, 6.5), "#8f7a62", tex="wood_floor"),
          box("Floor_Living", (0, -0.05, 3.25), (8, 0.1, 6.5), "#b08658", tex="wood_floor"),
          box("Floor_Kitchen", (7, -0.05, 3.25), (6, 0.1, 6.5), "#f4f0e6", tex="tile_kitchen"),
          box("Floor_Hall", (0, -0.05, 7.75), (20, 0.1, 2.5), "#8d6b48", tex="wood_floor"),
          box("Floor_Parents", (-6.5, -0.05, 11.5), (7, 0.1, 5), "#8a5e62", tex="carpet"),
          box("Floor_Wash", (-0.5, -0.05, 11.5), (5, 0.1, 5), "#dfeaf0", tex="tile_bathroom"),
          box("Floor_Boy", (6, -0.05, 11.5), (8, 0.1, 5), "#7f9bb5", tex="carpet"),
          box("Ceiling", (0, H + 0.05, 7), (20.2, 0.1, 14.2), CEIL, tex="plaster")]
    # exterior walls
    k += wall_x("Wall_S", 0, -10, 10, gaps=[(0, DOOR_W, DOOR_H), (-7, 1.2, 2.2)], color=WALL_OUT)
    k += wall_x("Wall_N", 14, -10, 10, color=WALL_OUT)
    k += wall_z("Wall_W", -10, 0, 14, color=WALL_OUT)
    k += wall_z("Wall_E", 10, 0, 14, color=WALL_OUT)
    # interior walls
    k += wall_x("Wall_Front", 6.5, -10, 10, gaps=[(-7, DOOR_W, DOOR_H), (0, DOOR_W, DOOR_H), (7, DOOR_W, DOOR_H)])
    k += wall_x("Wall_Back", 9, -10, 10, gaps=[(-6.5, DOOR_W, DOOR_H), (-0.5, DOOR_W, DOOR_H), (6, DOOR_W, DOOR_H)])
    k += wall_z("Wall_StoreLiving", -4, 0, 6.5)
    k += wall_z("Wall_LivingKitchen", 4, 0, 6.5)
    k += wall_z("Wall_ParentsWash", -3, 9, 14)
    k += wall_z("Wall_WashBoy", 2, 9, 14)
    k += window_x("Window_Living", 2.5, 0.0, 1) + window_x("Window_Kitchen", 7, 0.0, 1) + window_x("Window_Boy", 6, 14.0, -1)
    k += window_x("Window_Parents", -6.5, 14.0, -1)
    k += room_finishes() + outside_finish()
    return k

def doors():
    return [
        # swing: positive turns the leaf (lying along +x from the hinge) toward -z
        door("DoorParents", (-7.0, 0, 9), 0, -95, color=lift(ROOM_DOOR["parents"][0])),
        door("DoorWashroom", (-1.0, 0, 9), 0, -95, color=lift(ROOM_DOOR["wash"][0])),
        door("DoorBoy", (5.5, 0, 9), 0, -95, open_=True, color=lift(ROOM_DOOR["boy"][0])),
        door("DoorStore", (-7.5, 0, 6.5), 0, 95, locked=True),
        door("DoorLiving", (-0.5, 0, 6.5), 0, 95, open_=True, color=lift(ROOM_DOOR["living"][0])),
        door("DoorKitchen", (6.5, 0, 6.5), 0, 95, color=lift(ROOM_DOOR["kitchen"][0])),
        door("DoorMain", (-0.5, 0, 0), 0, -95, locked=True),
    ]

def block(name, center, size, parts):
    """A piece of furniture: the named object keeps the plain box collider the logic and the walks know (its
    size and place), and its look is made of the parts (positions relative to the centre, no colliders)."""
    return obj(name, center, comps=[{"type": "BoxCollider", "fields": {"Size": list(size)}}], children=parts)

def with_comps(o, *comps):
    """The object with more components after its own."""
    o["components"] = o.get("components", []) + list(comps)
    return o

def vis(name, center, size, color, tex=None, kind="Box", **kw):
    return obj(name, center, comps=[shape(kind, size, color, tex=tex, **kw)])

def model(name, pos, yaw, file, shadows=True):
    """A modelled prop (tools/art/props/make_props.py), its origin at its bottom centre, its front along +z before the yaw."""
    f = {"File": f"models/props/{file}.glb"}
    if not shadows: f["CastShadows"] = False
    return obj(name, pos, [0, yaw, 0], comps=[{"type": "Model", "fields": f}])

def legs(w, d, h, y0, color, t=0.05, inset=0.04):
    """Four square legs under a top of w x d, from y0 (relative to the piece's centre) down by h."""
    return [vis(f"Leg{i}", (sx * (w / 2 - inset - t / 2), y0 - h / 2, sz * (d / 2 - inset - t / 2)), (t, h, t), color, "wood")
            for i, (sx, sz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1)))]

def picture(name, pos, yaw, w=0.6, h=0.45, frame="#5a3a22"):
    """A framed picture on a wall (yaw 0 hangs it on a wall north of the viewer, facing -z)."""
    return obj(name, pos, [0, yaw, 0], children=[
        vis("Frame", (0, 0, 0.012), (w, h, 0.025), frame, "wood"),
        vis("Canvas", (0, -h / 2 + 0.04, 0), (w - 0.08, h - 0.08, 0.01), "#ffffff", "window_view", offset=(0, (h - 0.08) / 2, 0), tile=h - 0.08, shadows=False),
    ])

def plant(name, pos, size=1.0):
    return obj(name, pos, children=[
        vis("Pot", (0, 0.16 * size, 0), (0.3 * size, 0.32 * size, 0.3 * size), "#b86a3c", kind="Cylinder"),
        vis("Leaves", (0, 0.55 * size, 0), (0.55 * size, 0.55 * size, 0.55 * size), "#4f8f45", "hedge", kind="Sphere"),
        vis("Top", (0.05, 0.82 * size, -0.03), (0.34 * size, 0.34 * size, 0.34 * size), "#5a9a4c", "hedge", kind="Sphere"),
    ])

def lamp_shade(name, pos, color="#ffe6b0"):
    """A table or floor lamp: a stem and a glowing shade."""
    x, y, z = pos
    return obj(name, pos, children=[
        vis("Base", (0, 0.015, 0), (0.18, 0.03, 0.18), "#3a3a3a", "metal", kind="Cylinder"),
        vis("Stem", (0, y * 0 + 0.2, 0), (0.03, 0.4, 0.03), "#3a3a3a", "metal", kind="Cylinder"),
        vis("Shade", (0, 0.45, 0), (0.26, 0.2, 0.26), color, "fabric", kind="Cylinder", emission=0.6, shadows=False),
    ])

def furniture():
    f = []
    # boy's room: bed, desk, book corner
    f += [block("BoyBed", (9.0, 0.25, 10.3), (1.8, 0.5, 2.2), [model("Model", (0, -0.25, 0), 180, "bed_single")]),
          block("BoyDesk", (3.0, 0.38, 13.5), (1.6, 0.76, 0.7), [
              vis("Top", (0, 0.36, 0), (1.6, 0.04, 0.7), "#c08a50", "wood"),
              vis("Drawers", (0.55, -0.02, 0), (0.46, 0.72, 0.64), "#a0703c", "wood"),
              vis("Handle", (0.55, 0.2, -0.33), (0.16, 0.02, 0.02), "#d8d0c0", "metal")] + legs(1.6, 0.7, 0.74, 0.34, "#a0703c")[:2]),
          lamp_shade("DeskLamp", (3.55, 0.78, 13.65)),
          vis("DeskBooks", (2.55, 0.84, 13.65), (0.3, 0.12, 0.22), "#c0392b", "fabric"),
          block("ReadingChair", (9.5, 0.25, 11.9), (0.7, 0.5, 0.7), [
              vis("Seat", (0, 0.0, 0), (0.7, 0.3, 0.7), "#c25a3a", "fabric"),
              vis("Back", (0.3, 0.35, 0), (0.12, 0.5, 0.7), "#b04e32", "fabric"),
              vis("Cushion", (-0.03, 0.19, 0), (0.55, 0.08, 0.6), "#d8734f", "fabric")]),
          # the book stand of the book corner: looking at it says how to read
          with_comps(block("BookStand", (9.5, 0.45, 13.6), (0.6, 0.9, 0.4), [
              vis("Case", (0, 0, 0), (0.6, 0.9, 0.4), "#6b4a2b", "wood")] + [
              vis(f"Book{i}", (-0.22 + 0.075 * i, -0.25, -0.1), (0.06, 0.24, 0.2), c, "fabric", shadows=False)
              for i, c in enumerate(("#2e86c1", "#27ae60", "#f1c40f", "#8e44ad", "#c0392b", "#16a085"))]),
              {"type": "BookCorner", "fields": {"chores": GM}}),
          vis("Rug", (6.0, 0.005, 11.7), (2.5, 0.01, 1.8), "#e6c35c", "carpet", solid=False),
          picture("BoyPicture", (8.0, 1.6, 13.875), 0, 0.9, 0.6),
          plant("BoyPlant", (2.5, 0, 9.5)),
          corner_shelf()]
    # washroom: sink with toothbrush, cabinet with a drawer, shower
    f += [box("Sink", (-1.2, 0.8, 13.6), (1.0, 0.12, 0.6), "#ffffff", tex="tile_bathroom", tile=2.4),
          vis("Basin", (-1.2, 0.87, 13.55), (0.5, 0.03, 0.36), "#cfe0ea", "metal"),
          vis("Tap", (-1.2, 0.95, 13.82), (0.04, 0.18, 0.04), "#c8ccd2", "metal", kind="Cylinder"),
          box("SinkStand", (-1.2, 0.37, 13.7), (0.3, 0.74, 0.3), "#f4f4f4", tex="tile_bathroom", tile=2.4),
          vis("MirrorFrame", (-1.2, 1.6, 13.925), (0.9, 0.8, 0.02), "#ffffff", "wood"),
          box("Mirror", (-1.2, 1.6, 13.91), (0.8, 0.7, 0.02), "#cfe8ff", solid=False, emission=0.3),
          cabinet("WashCabinet", (-2.6, 0, 11.2), 90, key_label="wash"),
          block("Toilet", (-2.6, 0.4, 13.3), (0.62, 0.8, 0.42), [model("Model", (0.02, -0.4, 0), 90, "toilet")]),
          vis("Bathmat", (-0.4, 0.006, 12.6), (1.0, 0.012, 0.6), "#5fa8a8", "carpet"),
          obj("ShowerTray", (1.2, 0, 13.2), children=[
              box("Tray", (0, 0.05, 0), (1.4, 0.1, 1.4), "#e9f1f6", tex="tile_bathroom"),
              box("GlassW", (-0.7, 1.1, -0.2), (0.04, 2.0, 1.0), "#b8e2ff55", solid=False, shadows=False),
              box("Head", (0.3, 2.1, 0.5), (0.25, 0.05, 0.25), "#b0b0b0", solid=False, tex="metal"),
              vis("Pipe", (0.3, 1.55, 0.62), (0.04, 1.1, 0.04), "#b0b0b0", "metal", kind="Cylinder"),
              # the shower itself: a tagged volume the sight ray meets
              obj("Shower", (0, 1.0, 0), tag="Shower", comps=[{"type": "BoxCollider", "fields": {"Size": [1.3, 1.9, 1.3]}}, {"type": "ShowerStall", "fields": {}}]),
          ])]
    # parents' bedroom: bed and a nightstand with a drawer
    f += [block("ParentsBed", (-8.6, 0.28, 11.4), (2.4, 0.56, 2.2), [model("Model", (0.1, -0.28, 0), 90, "bed_double")]),
          block("Wardrobe", (-4.0, 1.0, 13.5), (1.6, 2.0, 0.6), [model("Model", (0, -1.0, 0), 180, "wardrobe")]),
          vis("ParentsRug", (-7.2, 0.005, 11.4), (2.0, 0.01, 2.6), "#c9a060", "carpet"),
          lamp_shade("ParentsLamp", (-9.6, 0.62, 12.3)),
          picture("ParentsPicture", (-9.875, 1.65, 11.4), 270, 1.0, 0.6, "#3a2418"),
          cabinet("Nightstand", (-9.6, 0, 13.0), 90, key_label="parents", height=0.62, width=0.5, depth=0.45)]
    # kitchen: counter with a drawer near the door, stove where Mom works, table
    # the fridge stands in the counter's south end, inside the counter's own collider (a collider of its own
    # would change the kitchen's walkable grid that the household's walks are timed on)
    f += [block("Counter", (9.6, 0.45, 2.8), (0.7, 0.9, 3.2), [
              model("Fridge", (0.02, -0.45, -1.27), -90, "fridge"),
              vis("Base", (0.02, -0.03, 0.33), (0.66, 0.84, 2.54), "#e8e4da", "wood"),
              vis("Worktop", (0, 0.43, 0.33), (0.72, 0.04, 2.56), "#8a6a4a", "wood"),
              vis("SinkBowl", (-0.02, 0.451, 0.2), (0.44, 0.01, 0.5), "#b8bcc4", "metal"),
              vis("Tap", (0.25, 0.55, 0.2), (0.04, 0.2, 0.04), "#c8ccd2", "metal", kind="Cylinder")] + [
              vis(f"Door{i}", (-0.335, -0.05, -0.5 + 0.8 * i), (0.01, 0.7, 0.74), "#f4f1ea", "wood") for i in range(3)] + [
              vis(f"Handle{i}", (-0.345, 0.22, -0.5 + 0.8 * i + 0.28), (0.02, 0.02, 0.14), "#8a8c90", "metal") for i in range(3)]),
          cabinet("KitchenDrawer", (9.6, 0, 5.2), -90, key_label="kitchen", height=0.9, width=0.7, depth=0.6, color="#b9b2a4"),
          block("Stove", (5.2, 0.45, 0.5), (1.0, 0.9, 0.7), [
              vis("Body", (0, 0, 0), (1.0, 0.9, 0.7), "#e8e8ea", "metal"),
              vis("Hob", (0, 0.451, 0), (0.96, 0.01, 0.66), "#2a2a2e", "metal"),
              vis("OvenDoor", (0, -0.08, 0.351), (0.8, 0.5, 0.01), "#3a3a3e", "metal"),
              vis("OvenHandle", (0, 0.22, 0.37), (0.6, 0.03, 0.03), "#c8ccd2", "metal")] + [
              vis(f"Burner{i}", (-0.25 + 0.5 * (i % 2), 0.46, -0.15 + 0.3 * (i // 2)), (0.22, 0.01, 0.22), "#555558", kind="Cylinder") for i in range(4)]),
          box("Pot", (5.2, 1.0, 0.5), (0.35, 0.2, 0.35), "#c0c0c8", solid=False, tex="metal"),
          vis("Hood", (5.2, 2.2, 0.3), (0.9, 0.3, 0.5), "#d0d2d6", "metal"),
          block("KitchenTable", (7.0, 0.38, 2.8), (1.2, 0.76, 1.0), [
              vis("Top", (0, 0.36, 0), (1.3, 0.04, 1.1), "#c08a50", "wood"),
              vis("Cloth", (0, 0.383, 0), (0.9, 0.006, 0.7), "#d96a5a", "fabric")] + legs(1.2, 1.0, 0.74, 0.34, "#a0703c")),
          plant("KitchenPlant", (9.6, 0.9, 4.0), 0.6),
          model("ChairS", (7.0, 0, 2.15), 0, "chair"), model("ChairN", (7.0, 0, 3.45), 180, "chair"),
          picture("KitchenPicture", (9.875, 1.6, 3.0), 90, 0.5, 0.4, "#ffffff")]
    # living room: sofa facing the TV on the west wall (Dad's corner)
    f += [block("Sofa", (-1.9, 0.3, 3.2), (0.9, 0.6, 2.2), [model("Model", (0.04, -0.3, 0), -90, "sofa"),
              vis("Cushion", (0.2, 0.35, 0.6), (0.14, 0.32, 0.4), "#d9a13b", "fabric")]),
          block("SofaBack", (-1.5, 0.7, 3.2), (0.2, 0.8, 2.2), []),
          block("TVStand", (-3.6, 0.3, 3.2), (0.5, 0.6, 1.6), [
              vis("Body", (0, 0, 0), (0.5, 0.6, 1.6), "#5a4030", "wood"),
              vis("DoorL", (0.251, 0, -0.4), (0.01, 0.5, 0.76), "#6e5040", "wood"),
              vis("DoorR", (0.251, 0, 0.4), (0.01, 0.5, 0.76), "#6e5040", "wood")]),
          model("TV", (-3.55, 0.6, 3.2), 90, "tv"),
          vis("LivingRug", (-2.6, 0.005, 3.2), (1.8, 0.01, 2.6), "#b8683f", "carpet"),
          block("Shelf", (3.5, 0.9, 5.8), (0.8, 1.8, 0.4), [model("Model", (0, -0.9, 0), 180, "bookshelf")]),
          model("FloorLamp", (-3.5, 0, 5.9), 0, "lamp"),
          plant("LivingPlant", (3.5, 0, 0.5), 1.2),
          picture("LivingPicture", (-2.3, 1.6, 6.375), 0, 1.2, 0.7)]
    # store room: boxes, and the open window to the garden
    f += [box("Crate1", (-9.2, 0.35, 5.5), (0.7, 0.7, 0.7), "#c0a070", tex="crate"),
          box("Crate2", (-8.3, 0.3, 5.7), (0.6, 0.6, 0.6), "#d0b080", tex="crate"),
          box("Shelves", (-5.0, 0.9, 3.0), (0.5, 1.8, 2.0), "#9a8a7a", tex="wood")]
    # hallway: runners in each half's colour and pictures between the doors
    f += [vis("RunnerWest", (-5, 0.005, 7.75), (8.5, 0.01, 1.0), "#7a4a6a", "carpet"),
          vis("RunnerEast", (5, 0.005, 7.75), (8.5, 0.01, 1.0), "#3f6f8a", "carpet"),
          picture("HallPicture1", (-3.5, 1.6, 8.875), 0, 0.7, 0.5), picture("HallPicture2", (3.0, 1.6, 8.875), 0, 0.7, 0.5, "#2f4f6f"),
          picture("HallPicture3", (-4.0, 1.6, 6.625), 180, 0.6, 0.45, "#7a3b2e"), picture("HallPicture4", (4.0, 1.6, 6.625), 180, 0.6, 0.45)]
    return f

def corner_shelf():
    """A slanted bookcase in the corner behind the boy's open door. The open leaf and the wall made a right-angled
    pocket that caught the boy on his way out from the west half of his room; the bookcase's back closes it at 45
    degrees, so whoever walks along the wall or the leaf slides on round the leaf's edge into the doorway."""
    # back panel from the wall (x 4.52) to the leaf's edge (5.47, 10.0); yaw -45 turns its length toward +x +z
    kids = [box("Back", (0, 0.6, 0), (1.34, 1.2, 0.07), "#8a5a34")]
    for i, y in enumerate((0.25, 0.62, 0.99)):
        kids.append(box(f"Shelf{i}", (0, y, 0.12), (1.26, 0.03, 0.2), "#a0703c", solid=False))
    books = [(-0.45, 0.25, "#c0392b"), (-0.33, 0.25, "#2e86c1"), (0.2, 0.62, "#27ae60"), (0.32, 0.62, "#f1c40f"), (-0.1, 0.99, "#8e44ad")]
    for i, (x, y, c) in enumerate(books):
        kids.append(box(f"Book{i}", (x, y + 0.13, 0.12), (0.08, 0.22, 0.16), c, solid=False, shadows=False))
    return obj("CornerShelf", (5.02, 0, 9.50), [0, -45, 0], children=kids)

def hedge(name, center, size):
    """A clipped hedge: the named object keeps its box collider; the look is a leafy body with a rounded top."""
    w, h, d = size
    parts = [vis("Body", (0, -0.08, 0), (w, h - 0.16, d), "#3f7a35", "hedge")]
    n = max(1, round(w / 0.5)) if w >= d else max(1, round(d / 0.5))
    for i in range(n):
        t = (i + 0.5) / n - 0.5
        at = (t * w, h / 2 - 0.2, 0) if w >= d else (0, h / 2 - 0.2, t * d)
        r = min(w, d) if w >= d else min(w, d)
        parts.append(vis(f"Top{i}", at, (max(w / n, r) * 1.05 if w >= d else r * 1.05, 0.42, r * 1.02 if w >= d else max(d / n, r) * 1.05),
                         "#4a8a3c", "hedge", kind="Sphere"))
    return block(name, center, size, parts)

def pickets(part):
    """A stretch of picket fence in place of a plain wall piece: the piece keeps its name, place and box
    collider (the boy cannot climb it), and its look is two rails and pointed pickets with gaps between
    them, so the pavement and the street show through."""
    size = part["components"][0]["fields"]["Size"]
    along_x = size[0] >= size[2]
    length, h = (size[0] if along_x else size[2]), size[1]
    n = max(1, round(length / 0.16))
    pitch = length / n
    def at(t, y):
        return (t, y, 0) if along_x else (0, y, t)
    def dims(a, y, b):
        return (a, y, b) if along_x else (b, y, a)
    parts = [vis(f"Rail{k}", at(0, y - h / 2), dims(length, 0.07, 0.03), "#e9e6dc", "wood", shadows=False) for k, y in enumerate((0.28, 0.82))]
    for i in range(n):
        t = -length / 2 + (i + 0.5) * pitch
        parts.append(vis(f"Picket{i}", at(t, -0.06), dims(0.09, h - 0.12, 0.022), "#f4f2ea", "wood"))
        # the point: the picket's top turned 45 degrees about the fence's normal
        parts.append(obj(f"Tip{i}", at(t, h / 2 - 0.12), [0, 0, 45] if along_x else [45, 0, 0],
                         comps=[shape("Box", dims(0.064, 0.064, 0.02), "#f4f2ea", tex="wood")]))
    return block(part["name"], part["position"], size, parts)

def roof():
    """A pitched roof over the house (looks only: the ceiling keeps the sun out of the rooms)."""
    rise, half = 2.2, 7.4
    slope = math.degrees(math.atan2(rise, half))
    length = math.hypot(rise, half) + 0.1
    y = H + 0.12 + rise / 2
    return [obj("RoofS", (0, y, 7 - half / 2), [-slope, 0, 0], comps=[shape("Box", (21.0, 0.14, length), "#9a4e3a", tex="siding", tile=0.9, shadows=False)]),
            obj("RoofN", (0, y, 7 + half / 2), [slope, 0, 0], comps=[shape("Box", (21.0, 0.14, length), "#9a4e3a", tex="siding", tile=0.9, shadows=False)]),
            box("Ridge", (0, H + 0.12 + rise + 0.02, 7), (21.1, 0.12, 0.22), "#7a3a2a", solid=False, shadows=False)]

def outside():
    o = [box("Garden", (0, -0.06, -4.5), (22, 0.1, 9), GRASS, tex="grass"),
         box("GardenPath", (0, -0.005, -4.0), (1.6, 0.01, 8), PATH, solid=False, tex="pavement", tile=1.6),
         box("Porch", (7, 0.0, -1.4), (5, 0.02, 2.6), "#b0a090", solid=False, tex="concrete"),
         box("PorchLamp", (7, 2.4, -0.15), (0.3, 0.3, 0.2), "#fff3b0", solid=False, emission=1.0),
         box("Street", (0, -0.07, -13), (40, 0.1, 10), STREET, tex="asphalt"),
         box("Sidewalk", (0, 0.0, -8.8), (40, 0.08, 1.6), "#9a9a9a", tex="pavement", tile=1.6)]
    o += [pickets(p) for p in wall_x("Fence_S", -8.0, -11, 11, gaps=[(0, 2.0, 0)], color=FENCE, height=1.1)
          + wall_z("Fence_W", -11, -8, 0.2, color=FENCE, height=1.1) + wall_z("Fence_E", 11, -8, 0.2, color=FENCE, height=1.1)]
    o += [vis(f"FencePost{i}", (x, 0.6, -8.0), (0.14, 1.2, 0.14), "#f7f5ef", "wood") for i, x in enumerate((-11, -6, -1.0, 1.0, 6, 11))]
    o += [hedge("Bush1", (-4.5, 0.4, -2.0), (1.6, 0.8, 0.8)), hedge("Bush2", (4.0, 0.4, -2.5), (1.0, 0.8, 1.0))]
    # flower beds along the house front, a bench of lawn stepping stones, a letterbox at the gate
    o += [vis("BedW", (-5.5, 0.03, -0.45), (6.0, 0.06, 0.6), "#6a4a32", "concrete"),
          vis("BedE", (4.6, 0.03, -0.45), (4.2, 0.06, 0.6), "#6a4a32", "concrete")]
    o += [vis(f"Flower{i}", (x, 0.18, -0.45), (0.28, 0.28, 0.28), c, "hedge", kind="Sphere", shadows=False)
          for i, (x, c) in enumerate(((-8, "#d0506a"), (-7, "#f1c40f"), (-5.6, "#e67e22"), (-4.2, "#d0506a"), (-3.0, "#f4f1ea"), (3.2, "#f1c40f"), (4.6, "#d0506a"), (6.0, "#e67e22")))]
    o += [obj("Letterbox", (1.5, 0, -7.6), children=[vis("Post", (0, 0.5, 0), (0.08, 1.0, 0.08), "#5a3a22", "wood"),
                                                     vis("Box", (0, 1.08, 0), (0.3, 0.22, 0.42), "#b8322a", "metal")])]
    o += roof()
    return o

def zones():
    return [
        zone("ExitZone", "GameComplete", (-3.5, 1.0, -4.8), (13, 2, 5.6)),
        zone("PorchZone", "GameFail", (7.2, 1.0, -2.0), (4.6, 2, 3.4)),
        zone("MomZone", "MomActivity", (5.8, 1.0, 1.9), (3.4, 2, 3.6)),
        zone("FatherZone", "FatherActivity", (-2.6, 1.0, 3.2), (2.6, 2, 3.6)),
        zone("BookZone", "BookExist", (9.1, 1.0, 13.1), (1.6, 2, 1.6)),
    ] + zone_markers() + [obj("WashroomArea", (-0.5, 1.0, 11.55), layer=2, comps=[
        {"type": "BoxCollider", "fields": {"Size": [4.8, 2, 4.7], "IsTrigger": True}},
        {"type": "ZoneShows", "fields": {"target": "/HUD/BrushButton"}}])]

def zone_markers():
    """Each member's part of the house reads as theirs from its doorway: a rug in the member's colour just
    inside, a light of that colour over it, and the member's sign while the boy looks at the doorway."""
    def marker(name, rug_at, rug_size, light_at, color, sign_at, sign_size, sign):
        return obj(name, children=[
            box("Rug", rug_at, rug_size, color, solid=False, shadows=False),
            light("Light", light_at, color, 0.9, 3.2),
            obj("SignArea", sign_at, layer=2, comps=[
                {"type": "DoorwaySign", "fields": {"target": "/HUD/ZoneSigns/" + sign, "opening": list(sign_size), "checker": RAY}}]),
        ])
    return [
        marker("MomMarker", (7, 0.006, 5.6), (1.4, 0.012, 1.2), (7, 2.3, 5.6), MOM_COLOR, (7, 1.05, 6.5), (DOOR_W, DOOR_H, 0.4), "MomSign"),
        marker("DadMarker", (0, 0.006, 5.6), (1.4, 0.012, 1.2), (0, 2.3, 5.6), DAD_COLOR, (0, 1.05, 6.5), (DOOR_W, DOOR_H, 0.4), "DadSign"),
        marker("ParentsMarker", (-6.5, 0.006, 9.8), (1.4, 0.012, 1.2), (-6.5, 2.3, 9.8), DAD_COLOR, (-6.5, 1.05, 9.0), (DOOR_W, DOOR_H, 0.4), "ParentsSign"),
    ]

def lights():
    warm = "#ffd9a0"
    return [
        obj("Sun", rot=[50, -30, 0], comps=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#c8dcff", "Intensity": 0.7, "Shadows": True}}]),
        obj("Ambient", comps=[{"type": "Light", "fields": {"Kind": "Ambient", "Color": "#8c94a8", "Intensity": 0.45}}]),
        light("Light_Boy", (6, 2.5, 11.5), warm, 1.4, 7.5),
        light("Light_Wash", (-0.5, 2.5, 11.5), "#f4f8ff", 1.3, 6.5),
        light("Light_Parents", (-6.5, 2.5, 11.5), warm, 1.2, 7.5),
        light("Light_Hall", (-4, 2.5, 7.7), warm, 1.05, 7),
        light("Light_Hall2", (4, 2.5, 7.7), warm, 1.05, 7),
        light("Light_Living", (0, 2.5, 3.2), warm, 1.4, 8),
        light("Light_Kitchen", (7, 2.5, 3.2), "#fff0d0", 1.4, 7),
        light("Light_Store", (-7, 2.5, 3.2), "#d0c0a0", 0.8, 6),
        light("Light_Porch", (7, 2.2, -1.0), "#fff3b0", 1.4, 6),
    ]

# ----------------------------------------------------------------------------------------------- interface

def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, stretch=False):
    f = {"AnchorMin": list(anchor), "AnchorMax": list(anchor), "Position": list(pos), "Size": list(size)}
    if pivot is not None: f["Pivot"] = list(pivot)
    else: f["Pivot"] = list(anchor)
    if stretch:
        f = {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Position": [0, 0], "Size": [0, 0], "Pivot": [0.5, 0.5]}
    return {"type": "UiRect", "fields": f}

def inset(x, y):
    """Fills the parent less a margin of x at the sides and y at the top and bottom."""
    return {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Position": [0, 0], "Size": [-2 * x, -2 * y], "Pivot": [0.5, 0.5]}}

def image(color, raycast=True, rounding=None):
    """rounding: 0 square .. 1 fully round ends."""
    f = {"Color": color}
    if not raycast: f["RaycastTarget"] = False
    if rounding is not None: f["Rounding"] = rounding
    return {"type": "UiImage", "fields": f}

def text(t, size=24, color="#ffffff", align="MiddleCenter"):
    return {"type": "UiText", "fields": {"Text": t, "FontSize": size, "Color": color, "Align": align}}

def label(name, t, size=24, color="#ffffff", align="MiddleCenter", anchor=(0.5, 0.5), pos=(0, 0), box=(100, 40), active=None):
    return obj(name, comps=[rect(anchor, pos, box), text(t, size, color, align)], active=active)

def fill_label(t, size=24, color="#ffffff"):
    return obj("Label", comps=[rect(stretch=True), text(t, size, color)])

def button(name, caption, anchor, pos, size, on_click=(), down=(), up=(), color="#1f2a38e0", text_size=22, active=None, pivot=None):
    f = {}
    if on_click: f["OnClick"] = list(on_click)
    if down: f["OnPointerDown"] = list(down)
    if up: f["OnPointerUp"] = list(up)
    return obj(name, active=active, comps=[rect(anchor, pos, size, pivot=pivot), image(color, rounding=0.3), {"type": "UiButton", "fields": f}],
               children=[fill_label(caption, text_size)])

def touch_button(name, caption, action, anchor, pos, size, color="#1f2a38c0"):
    return obj(name, comps=[rect(anchor, pos, size), image(color, rounding=0.3), {"type": "TouchButton", "fields": {"Action": action}}],
               children=[fill_label(caption, 20)])

def canvas(name, order, children, active=None):
    return obj(name, active=active, comps=[{"type": "Canvas", "fields": {"SortOrder": order}}], children=children)

GM = "/GameManager"
RAY = "/Player/Pivot/MainCamera"

HELP = ("CONTROLS\n"
        "WASD  move     Mouse  look     Shift  run\n"
        "E  open / pick up / shower\n"
        "B (hold)  brush teeth     C  crouch\n"
        "Space  jump     Esc  pause\n"
        "V  view from behind (tap: back, hold: orbit, wheel: zoom)\n"
        "Tab  free the mouse     F1  this help")

OBJECTIVE = ("Find the key, then get out of the house without being caught",
             "You have the key! Unlock a locked door and slip outside",
             "The way is open: get out to the street!")

MOM_COLOR = "#d0506a"; DAD_COLOR = "#4f8a46"

def zone_sign(name, caption, color):
    return obj(name, active=False, comps=[rect((0.5, 1), (0, -96), (620, 50)), image(color + "e0", raycast=False, rounding=0.4)],
               children=[obj("Text", comps=[rect(stretch=True), text(caption, 22)])])

def hud():
    br = (1, 1)
    return canvas("HUD", 1, [
        obj("LookArea", comps=[rect(stretch=True), image("#00000000"), {"type": "TouchLookArea", "fields": {"Action": "look"}}]),
        obj("MoveStick", comps=[rect((0, 1), (150, -150), (220, 220), pivot=(0.5, 0.5)), image("#ffffff30", rounding=1),
                                {"type": "TouchStick", "fields": {"Action": "move", "Knob": "./Knob", "Radius": 80}}],
            children=[obj("Knob", comps=[rect((0.5, 0.5), (0, 0), (90, 90)), image("#ffffff90", raycast=False, rounding=1)])]),
        obj("ClockPanel", comps=[rect((0.5, 0), (0, 16), (170, 50)), image("#00000080", raycast=False, rounding=0.3)],
            children=[obj("Clock", comps=[rect(stretch=True), text("00:00", 32)])]),
        obj("KeyIcon", active=False, comps=[rect((0, 0), (20, 66), (190, 50)), image("#ffd21fe0", raycast=False, rounding=0.3)],
            children=[fill_label("KEY IN HAND", 22, "#3a2a00")]),
        button("PauseButton", "II", (1, 0), (-20, 66), (64, 56), on_click=[GM + ":PauseGame"], text_size=28),
        button("OpenThing", "Open / Close   [E]", br, (-30, -250), (270, 66), on_click=[RAY + ":HitOpenClose"], active=False, color="#2f6fb0e8"),
        button("KeyPick", "Pick up key   [E]", br, (-30, -250), (270, 66), on_click=[RAY + ":HitOpenClose"], active=False, color="#c79a10e8"),
        button("ShowerBtn", "Take a shower   [E]", br, (-30, -330), (270, 66), on_click=[RAY + ":UseShower"], active=False, color="#2a9ab0e8"),
        button("BrushButton", "Brush teeth (hold)   [B]", br, (-30, -410), (270, 60), down=[GM + ":Brush"], up=[GM + ":BrushPointerUp"], text_size=20, active=False),
        button("CrouchSit", "Crouch   [C]", br, (-180, -30), (150, 66), on_click=["/Player:ToggleCrouch"]),
        button("CrouchStand", "Stand up   [C]", br, (-180, -30), (150, 66), on_click=["/Player:ToggleCrouch"], active=False, color="#6a4a90e8"),
        touch_button("JumpButton", "Jump [Space]", "jump", br, (-24, -30), (140, 66)),
        # the view toggle for the mouse and touch: press for third person, tap to come back, hold and drag to orbit
        touch_button("ViewButton", "View [V]", "view", br, (-24, -112), (140, 56)),
        # the locked-door message sits at the top between the controls card and the chores card, touching neither
        obj("LockPanel", active=False, comps=[rect((1, 0), (-262, 118), (600, 116)), image("#7a1010d8", raycast=False, rounding=0.3)],
            children=[obj("LockText", comps=[inset(14, 6), text("", 24)])]),
        obj("Objective", comps=[rect((0.5, 0), (0, 72), (640, 34)), text("", 20, "#fff2c0"),
                                {"type": "ObjectiveText", "fields": {"keyIcon": "/HUD/KeyIcon", "checker": RAY, "searching": OBJECTIVE[0], "haveKey": OBJECTIVE[1], "wayOpen": OBJECTIVE[2]}}]),
        # captions of the sounds that tell something (warning, chase, alarm, a locked door), for play without sound
        obj("SoundCaption", comps=[rect((0.5, 0.5), (0, 150), (900, 46)),
                                   {"type": "SoundCaptions", "fields": {"caption": "./Bar/Text", "bar": "./Bar"}}], children=[
            obj("Bar", active=False, comps=[rect(stretch=True), image("#000000b8", raycast=False, rounding=0.3)],
                children=[obj("Text", comps=[rect(stretch=True), text("", 22, "#fff4a8")])])]),
        # whose part of the house lies behind the doorway in view
        obj("ZoneSigns", comps=[rect(stretch=True)], children=[
            zone_sign("MomSign", "MOM'S KITCHEN - she will catch you in there", MOM_COLOR),
            zone_sign("DadSign", "DAD'S CORNER - keep away from the sofa and the TV", DAD_COLOR),
            zone_sign("ParentsSign", "PARENTS' BEDROOM - Dad comes if you stay", DAD_COLOR),
        ]),
        obj("Help", comps=[rect(stretch=True), {"type": "ControlsHint", "fields": {"player": "/Player"}}], children=[
            obj("Card", comps=[rect((0, 0), (20, 128), (380, 170)), image("#0b1018b0", raycast=False, rounding=12)],
                children=[obj("HelpText", comps=[inset(16, 10), text(HELP, 14, "#e8eef4", "MiddleLeft")])])]),
        # the book chore's line: how to read while the book stand is in view, a filling bar while reading
        obj("ReadPrompt", comps=[rect(stretch=True), {"type": "ReadingPrompt", "fields": {
                "checker": RAY, "corner": "/Env/Furniture/BookStand", "box": "./Box", "text": "./Box/Text", "bar": "./Box/Bar/Fill"}}], children=[
            obj("Box", active=False, comps=[rect((0.5, 0.5), (0, -120), (560, 84)), image("#0b1018c8", raycast=False, rounding=0.3)], children=[
                obj("Text", comps=[rect((0.5, 0), (0, 8), (540, 34)), text("", 22, "#fff2c0")]),
                obj("Bar", comps=[rect((0.5, 1), (0, -14), (460, 18)), image("#ffffff30", raycast=False, rounding=1)], children=[
                    obj("Fill", comps=[rect(stretch=True), {"type": "UiImage", "fields": {"Color": "#7dff8a", "RaycastTarget": False, "Rounding": 1, "FillAmount": 0}}])])])]),
        obj("Crosshair", comps=[rect((0.5, 0.5), (0, 0), (8, 8)), image("#ffffffc0", raycast=False, rounding=1), {"type": "SightDot", "fields": {"checker": RAY}}]),
        chore_card(),
    ], active=False)

def chore_card():
    """The chores card under the pause button; ChoreList on the manager ticks the lines off."""
    lines = [("Brush", "Brush your teeth"), ("Book", "Read a book"), ("Shower", "Take a shower")]
    kids = [label("Title", "CHORES", 15, "#ffd9a0", "MiddleLeft", anchor=(0, 0), pos=(14, 6), box=(200, 22))]
    kids += [label(n, t, 17, "#d9e0ea", "MiddleLeft", anchor=(0, 0), pos=(14, 29 + 22 * i), box=(210, 22)) for i, (n, t) in enumerate(lines)]
    return obj("Chores", comps=[rect((1, 0), (-20, 132), (230, 100)), image("#0b1018b0", raycast=False, rounding=0.2)], children=kids)

def panel(name, title, title_color, body, buttons, active=False, height=520):
    kids = [obj("Box", comps=[rect((0.5, 0.5), (0, 0), (640, height)), image("#1b2430f0", raycast=True, rounding=0.08)],
                children=[label("Title", title, 44, title_color, anchor=(0.5, 0), pos=(0, 30), box=(600, 60))] + body + buttons)]
    return obj(name, active=active, comps=[rect(stretch=True), image("#00000090")], children=kids)

def offer(btn, caption=None):
    # the caption names what the video pays, and says when there is no video to watch
    caption = caption or btn["children"][0]["components"][1]["fields"]["Text"]
    btn["components"].append({"type": "RewardOfferText", "fields": {"label": "./Label", "offer": caption}})
    return btn

def services():
    # the run's ad and analytics services; the copy that came first (scene 0 or the menu) wins
    return {"template": "Services", "name": "Services"}

def panels():
    def b(name, caption, method, x, y, w=180, color="#2f6fb0"):
        return button(name, caption, (0.5, 1), (x, y), (w, 60), on_click=[GM + ":" + method], color=color)
    pause = panel("PausePanel", "Paused", "#ffffff", [label("Hint", "Mom, Dad and the clock wait while you rest.", 22, "#c0c8d0", anchor=(0.5, 0), pos=(0, 110), box=(600, 40))],
                  [b("Resume", "Resume", "ResumeGame", 0, -150, 300, "#2f9a4f"),
                   b("Restart", "Restart", "GameRestart", -110, -70), b("Home", "Home", "GameHome", 110, -70)], height=400)
    # the medium rectangle shows at the bottom left while the game is paused
    pause["components"].append({"type": "MediumBanner", "fields": {}})
    fail = panel("FailPanel", "Game over", "#ff6a5a", [label("Cause", "", 30, "#ffd0c8", anchor=(0.5, 0), pos=(0, 100), box=(600, 44)),
                                                   label("Body", "You did not get out of the house.", 24, "#e0e0e0", anchor=(0.5, 0), pos=(0, 150), box=(600, 40))],
                 [b("Restart", "Try again", "GameRestart", -110, -60, 200, "#2f9a4f"), b("Home", "Home", "GameHome", 110, -60, 200)], height=320)
    complete = panel("CompletePanel", "You escaped!", "#7dff8a", [
        label("LevelCaption", "Level reward", 22, "#c0c8d0", anchor=(0.5, 0), pos=(-150, 110), box=(260, 36)),
        obj("LevelReward", comps=[rect((0.5, 0), (-150, 145), (260, 50)), text("250", 40, "#ffd21f")]),
        label("TotalCaption", "Gold", 22, "#c0c8d0", anchor=(0.5, 0), pos=(150, 110), box=(260, 36)),
        obj("TotalReward", comps=[rect((0.5, 0), (150, 145), (260, 50)), text("", 40, "#ffd21f"), {"type": "GoldBalanceText", "fields": {}}]),
        # the time of the escape, taken when the boy reached the exit (the HUD clock runs on behind the panel)
        label("EscapeTime", "", 24, "#e8eef4", anchor=(0.5, 0), pos=(0, 200), box=(600, 36)),
    ], [
        offer(b("DoubleLevel", "+250 gold (video)", "DoubleRewardLevelAds", -160, -215, 280, "#b07a10")),
        offer(b("DoubleTotal", "Double all gold (video)", "DoubleRewardTotalAds", 160, -215, 280, "#b07a10"), "Double all gold (video)\n{gold} \u2192 {double}"),
        offer(b("DoubleAds", "x2 gold (video)", "DoubleRewardAds", 0, -140, 280, "#8a6010"), "x2 all your gold (video)\n{gold} \u2192 {double}"),
        b("Next", "Next", "GameCompleteNext", 200, -45, 160, "#2f9a4f"),
        b("Restart", "Restart", "GameRestart", 0, -45, 160), b("Home", "Home", "GameHome", -200, -45, 160),
    ])
    return canvas("Panels", 10, [pause, fail, complete])

def fade():
    return canvas("Fade", 20, [obj("DeathFade", active=False, comps=[rect(stretch=True), image("#00000000")])])

# ----------------------------------------------------------------------------------------------- cutscenes

def pose(name, at, look):
    dx, dy, dz = (look[0] - at[0], look[1] - at[1], look[2] - at[2])
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    return obj(name, at, [round(pitch, 2), round(yaw, 2), 0])

CUT = 0.001

def start_cutscene():
    shots = [
        (((0, 1.7, -9.5), (0, 1.5, 0)), ((0, 1.6, -5.0), (0, 1.4, 0)), 4.5),
        (((9.3, 2.1, 5.9), (5.2, 0.9, 0.6)), ((8.6, 1.9, 5.4), (5.0, 0.9, 0.4)), 4.0),
        (((2.6, 2.0, 5.7), (-3.5, 0.9, 3.0)), ((1.6, 1.8, 5.2), (-3.5, 0.9, 3.2)), 4.0),
        (((0.6, 1.8, 5.4), (0, 1.1, 0)), ((0.3, 1.6, 2.4), (0, 1.1, 0)), 3.5),
        (((7.5, 2.2, 9.8), (5.0, 1.2, 12.5)), ((5.0, 1.38, 12.0), (5.0, 1.38, 9.0)), 2.0),
    ]
    points, legs = [], []
    for i, ((a, la), (b, lb), secs) in enumerate(shots):
        points.append(pose(f"Shot{i + 1}a", a, la))
        points.append(pose(f"Shot{i + 1}b", b, lb))
        if i > 0: legs.append(CUT)
        legs.append(secs)
    lines = ["Tom's friends are waiting for him outside...",
             "...but Mom is cooking in the kitchen,",
             "and Dad is watching TV in the living room.",
             "The front door is locked. Find the key and get out - without being caught!",
             ""]
    times = [0.3, 4.5, 8.5, 12.5, 17.2]
    cam = obj("CutsceneCamera", comps=[{"type": "Camera", "fields": {"FieldOfView": 65, "Depth": 0}},
                                       {"type": "CutscenePath", "fields": {"points": ["../Poses/" + p["name"] for p in points], "legSeconds": legs}}])
    ui = canvas("CutsceneUI", 5, [
        obj("Bar", comps=[rect((0.5, 1), (0, -40), (1100, 90)), image("#000000b0", raycast=False, rounding=0.3)],
            children=[obj("Caption", comps=[rect(stretch=True), text("", 30)])]),
        button("Skip", "Skip  >>", (1, 0), (-20, 20), (150, 56), on_click=[GM + ":SkipCutscene"]),
    ])
    ui["components"].append({"type": "CaptionSequence", "fields": {"caption": "./Bar/Caption", "bar": "./Bar", "lines": lines, "times": times}})
    return obj("StartCutscene", children=[obj("Poses", children=points), cam, ui])

def bath_cutscene():
    points = [pose("Bath1", (-1.4, 1.9, 10.2), (1.2, 1.0, 13.2)), pose("Bath2", (-0.6, 1.7, 11.2), (1.2, 1.0, 13.2))]
    water = [box(f"Water{i}", (1.2 + 0.18 * (i % 3 - 1), 1.1, 13.2 + 0.16 * (i // 3 - 1)), (0.02, 1.9, 0.02), "#9fd8ff", solid=False, emission=0.7, shadows=False) for i in range(9)]
    steam = [obj(f"Steam{i}", (0.9 + 0.3 * i, 1.8 + 0.1 * i, 13.0), comps=[shape("Sphere", (0.45, 0.45, 0.45), "#ffffff70", emission=0.4, shadows=False)]) for i in range(3)]
    cam = obj("BathCamera", comps=[{"type": "Camera", "fields": {"FieldOfView": 60, "Depth": 2}},
                                   {"type": "CutscenePath", "fields": {"points": ["../" + p["name"] for p in points], "legSeconds": [6.0]}},
                                   {"type": "AudioSource", "fields": {"Clip": "shower", "Loop": True, "PlayOnAwake": True}}])
    ui = canvas("BathUI", 5, [
        obj("Bar", comps=[rect((0.5, 1), (0, -40), (900, 80)), image("#000000b0", raycast=False, rounding=0.3)],
            children=[obj("Caption", comps=[rect(stretch=True), text("Splash! A quick shower before the great escape.", 28)])]),
        button("Skip", "Skip  >>", (1, 0), (-20, 20), (150, 56), on_click=[GM + ":SkipBathCutscene"]),
    ])
    return obj("BathCutscene", active=False, comps=[{"type": "TimedCall", "fields": {"seconds": 6.0, "call": GM + ":SkipBathCutscene"}}],
               children=points + water + steam + [cam, ui])

# ----------------------------------------------------------------------------------------------- chores

def chores():
    brush = obj("Toothbrush", (-1.45, 0.9, 13.55), [0, 0, 70], comps=[
        shape("Box", (0.02, 0.18, 0.02), "#3fb8e0"), {"type": "AnimationController", "fields": {"Preset": "Brush"}}],
        children=[box("Bristles", (0, 0.1, 0.01), (0.025, 0.04, 0.025), "#ffffff", solid=False)])
    foam = [obj(f"Foam{i + 1}", (-1.2 + 0.12 * (i - 1), 1.05 + 0.05 * i, 13.5), active=False,
                comps=[shape("Sphere", (0.09 + 0.03 * i,) * 3, "#ffffff", emission=0.5, shadows=False)]) for i in range(3)]
    book = obj("Book", (9.5, 0.93, 13.6), active=False, comps=[{"type": "AnimationController", "fields": {"Preset": "Book"}}], children=[
        box("Pages", (0, 0.02, 0), (0.3, 0.04, 0.22), "#fffbe8", solid=False),
        obj("Cover", (-0.15, 0.045, 0), children=[box("CoverBoard", (0.15, 0, 0), (0.3, 0.01, 0.23), "#c0392b", solid=False)]),
    ])
    alarm = obj("AlarmSpeaker", (0, 2.5, 7.7), comps=[{"type": "AudioSource", "fields": {"Volume": 1.0}}])
    return [brush] + foam + [book, alarm]

# ----------------------------------------------------------------------------------------------- player and manager

# Layers the third-person camera stops at: everything but "Ignore Raycast" (2), where the boy's own
# colliders are.
CAMERA_CLIP_MASK = ~(1 << 2)
# The third-person camera orbits 1.55 m above the boy's feet, just over his head. Its wall sweep starts a
# quarter higher (1.94 m): with a 0.15 m sphere it passes under the 2.1 m door lintels, so walking through a
# doorway does not drop the camera into his head, and the smaller sphere and padding leave it room to stay
# behind him in the 2.5 m hallway.

def player():
    return obj("Player", (5.0, 0.0, 12.0), [0, 180, 0], tag="Player", layer=2, active=False, comps=[
        {"type": "CharacterMover", "fields": {"Radius": 0.28, "Height": 1.5, "CrouchHeight": 0.95}},
        {"type": "FpsInput", "fields": {}},
        {"type": "FpsMovement", "fields": {}},
        {"type": "FpsPlayer", "fields": {"fadeOverlay": "/Fade/DeathFade", "weaponObj": "./Pivot/Weapon"}},
        {"type": "FpsAimBob", "fields": {}},
        {"type": "FpsWorldRecenter", "fields": {}},
        {"type": "ThirdPersonHandle", "fields": {}},
    ], children=[
        obj("Body", layer=2, comps=[{"type": "FpsCharacterModel", "fields": {}}]),
        obj("Pivot", (0, 1.38, 0), comps=[{"type": "FpsMouseLook", "fields": {}}, {"type": "FpsCameraAnims", "fields": {}}], children=[
            obj("Weapon", comps=[{"type": "FpsWeapons", "fields": {}}, {"type": "FpsGunSway", "fields": {}}]),
            obj("MainCamera", tag="MainCamera", comps=[{"type": "Camera", "fields": {"FieldOfView": 70, "Depth": 1}},
                                     {"type": "AnimationController", "fields": {}},
                                     {"type": "CameraControl", "fields": {"playerObj": "/Player", "weaponObj": "../Weapon", "FPSPlayerComponent": "/Player",
                                                                          "PlayerCharacterComponent": "/Player/Body", "offset": [-0.5, 1.55], "sphereSizeTpCol": 0.15, "rayTestPadding": -0.25,
                                                                          "clipMask": CAMERA_CLIP_MASK}},
                                     {"type": "RayCastChecker", "fields": {"raycastDist": 3, "keyPlaces": ["Washroom", "Kitchen", "Nightstand"], "newMaterial": {"Name": "Highlight", "Color": "#ffb020", "Emission": 0.8, "Additive": True, "Unlit": True}}}, {"type": "UseButtons", "fields": {}}, {"type": "AudioSource", "fields": {}},
                                     {"type": "AudioListener", "fields": {}}])])])

def manager():
    keys = ["/Env/Furniture/WashCabinet/Drawer/Drawer Key", "/Env/Furniture/KitchenDrawer/Drawer/Drawer Key", "/Env/Furniture/Nightstand/Drawer/Drawer Key"]
    return obj("GameManager", comps=[
        {"type": "GamePlayManager", "fields": {
            "Env": "/Env", "fpsPlayer": "/Player", "fpsControl": "/HUD",
            "CompletePanel": "/Panels/CompletePanel", "PausePanel": "/Panels/PausePanel", "FailPanel": "/Panels/FailPanel",
            "CrouchSit": "/HUD/CrouchSit", "CrouchStand": "/HUD/CrouchStand", "ShowerBtn": "/HUD/ShowerBtn",
            "gameTimeText": "/HUD/ClockPanel/Clock", "VictoryLevelText": "/Panels/CompletePanel/Box/LevelReward",
            "VictoryTotalText": "/Panels/CompletePanel/Box/TotalReward",
            "OpenThing": "/HUD/OpenThing", "KeyPick": "/HUD/KeyPick", "Key": "/HUD/KeyIcon",
            "Book": "/Env/Chores/Book", "ChildRoomKeys": keys, "Brushhandle": "/Env/Chores/Toothbrush",
            "BrushParti": ["/Env/Chores/Foam1", "/Env/Chores/Foam2", "/Env/Chores/Foam3"],
            "LockDoorText": "/HUD/LockPanel/LockText",
            "startingCutscene": "/StartCutscene", "BathCutscene": "/BathCutscene",
            "AlramAudioSource": "/Env/Chores/AlarmSpeaker", "AlramAudioClip": ["warning", "alarm"], "delay": 120,
            "FailCauseText": "/Panels/FailPanel/Box/Cause", "EscapeTimeText": "/Panels/CompletePanel/Box/EscapeTime"}},
        {"type": "LevelControls", "fields": {"checker": RAY, "playerInput": "/Player", "brushButton": "/HUD/BrushButton"}},
        {"type": "ChoreList", "fields": {"brushLine": "/HUD/Chores/Brush", "bookLine": "/HUD/Chores/Book", "showerLine": "/HUD/Chores/Shower"}},
    ])

# ----------------------------------------------------------------------------------------------- visibility

def room(name, x0, x1, z0, z1):
    """A room's box for drawing only what can be seen: walls meet at their centre lines, floor slab to ceiling slab."""
    return obj(name, ((x0 + x1) / 2, (H + 0.15 - 0.2) / 2, (z0 + z1) / 2),
               comps=[{"type": "Room", "fields": {"Size": [x1 - x0, H + 0.15 + 0.2, z1 - z0]}}])

def portal(name, c, z, w=DOOR_W, h=DOOR_H, door=None):
    """An opening in a wall along x (a doorway with its door leaf, or an open window) that joins the rooms on its sides."""
    f = {"Size": [w, h, T + 0.08]}
    if door: f["Door"] = "/Env/Doors/" + door
    return obj(name, (c, h / 2, z), comps=[{"type": "Portal", "fields": f}])

def visibility():
    rooms = [room("Store", -10, -4, 0, 6.5), room("Living", -4, 4, 0, 6.5), room("Kitchen", 4, 10, 0, 6.5),
             room("Hall", -10, 10, 6.5, 9), room("Parents", -10, -3, 9, 14), room("Washroom", -3, 2, 9, 14),
             room("BoysRoom", 2, 10, 9, 14)]
    portals = [portal("StoreDoor", -7, 6.5, door="DoorStore"), portal("LivingDoor", 0, 6.5, door="DoorLiving"),
               portal("KitchenDoor", 7, 6.5, door="DoorKitchen"), portal("ParentsDoor", -6.5, 9, door="DoorParents"),
               portal("WashroomDoor", -0.5, 9, door="DoorWashroom"), portal("BoysDoor", 6, 9, door="DoorBoy"),
               portal("FrontDoor", 0, 0, door="DoorMain"), portal("StoreWindow", -7, 0, w=1.2, h=2.2)]
    return [obj("Rooms", children=rooms), obj("Portals", children=portals)]

# what never moves: the window host bakes its lighting once (animated parts below, such as drawers, are left out)
STILL = [{"type": "StaticGeometry"}]

def build():
    env = obj("Env", children=[
        obj("House", comps=STILL, children=house()),
        obj("Doors", comps=STILL, children=doors()),
        obj("DoorFrames", comps=STILL, children=door_frames()),
        obj("Furniture", comps=STILL, children=furniture()),
        obj("Chores", comps=STILL, children=chores()),
        obj("Outside", comps=STILL, children=outside()),
        obj("Zones", children=zones()),
        obj("Lights", children=lights()),
        obj("Visibility", children=visibility()),
    ])
    return [services(), manager(), env, player(), start_cutscene(), bath_cutscene(), hud(), panels(), fade()]

# ----------------------------------------------------------------------------------------------- the menu's backdrop

def backdrop():
    """The house at dusk for the menu and loading screen, drawn by the game behind the title: the outside of
    the house with warm lit windows, its garden and the street, a low sun and a blue-violet sky, and a camera
    drifting slowly along the street. Looks only (no doors that open, no people); the colliders stay so the
    baked light has its shadows."""
    import sys
    sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "characters"))
    import place_characters
    outer = ("Wall_S", "Wall_N", "Wall_W", "Wall_E", "Siding_", "Corner", "Fascia", "Ceiling")
    parts = [p for p in house() if p["name"].startswith(outer)]
    for name, x, z, inside in (("Window_Living", 2.5, 0.0, 1), ("Window_Kitchen", 7, 0.0, 1), ("Window_Boy", 6, 14.0, -1), ("Window_Parents", -6.5, 14.0, -1)):
        for p in window_x(name, x, z, inside):
            if p["name"] == name: continue  # the daylight view inside
            if p["name"].endswith("_Glass"):
                p["components"] = [shape("Box", (1.4, WIN_Y1 - WIN_Y0, 0.01), "#ffc979", emission=0.9, unlit=True, shadows=False)]
            parts.append(p)
    parts += [box("StoreRoomDark", (-7, 1.1, 0.3), (1.2, 2.2, 0.05), "#2a1e18", solid=False, shadows=False),
              box("FrontDoorLeaf", (0, 1.03, 0.0), (0.96, 2.06, 0.05), "#b8322a", solid=False, tex="wood", tile=1.2)]
    parts += door_frame("FrontDoorFrame", 0, 0, color=ROOM_DOOR["front"][1])
    parts += outside()
    parts += [obj("DuskSun", rot=[14, 62, 0], comps=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#ffa070", "Intensity": 0.6, "Shadows": True}}]),
              obj("DuskSky", comps=[{"type": "Light", "fields": {"Kind": "Ambient", "Color": "#6a70b0", "Intensity": 0.6}}]),
              light("PorchLight", (7, 2.2, -1.0), "#ffd9a0", 1.4, 6), light("DoorLight", (0, 2.4, -0.8), "#ffd9a0", 1.0, 4.5)]
    # high enough to look over the fence at the whole front, the house low in the picture under the title
    poses = [pose("From", (-9.0, 3.4, -17.0), (-1.0, 2.4, 3.0)), pose("To", (8.0, 3.8, -15.0), (1.0, 2.4, 3.0))]
    cam = obj("BackdropCamera", tag="MainCamera", comps=[
        {"type": "Camera", "fields": {"FieldOfView": 55, "Far": 140, "Background": "#34396e"}},
        {"type": "CutscenePath", "fields": {"points": ["../Poses/From", "../Poses/To", "../Poses/From"], "legSeconds": [45, 45]}}])
    return obj("HouseBackdrop", children=[obj("Scenery", comps=STILL, children=parts), place_characters.streetscape(),
                                          obj("Poses", children=poses), cam])

def write_backdrop(here):
    out = os.path.join(here, "..", "..", "src", "Game", "content", "templates", "HouseBackdrop.json")
    with open(out, "w") as fh:
        fh.write("// The menu's and loading screen's backdrop: the house at dusk (written by tools/level/make_house.py).\n")
        json.dump(backdrop(), fh, indent=1)
        fh.write("\n")
    print("wrote", os.path.normpath(out))

if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    write_backdrop(here)
    out = os.path.join(here, "..", "..", "src", "Game", "content", "scenes", "house.json")
    with open(out, "w") as fh:
        json.dump({"objects": build()}, fh, indent=1)
        fh.write("\n")
    print("wrote", os.path.normpath(out))
