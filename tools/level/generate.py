#!/usr/bin/env python3
"""Writes a house scene from a layout seed and a parameter set. The house keeps the family house's plan and
rules (tools/level/make_house.py): a front row of rooms (the living room with the locked front door, the
kitchen, a locked store room or garage that opens onto the garden), a hallway across the house, a back row
(the boy's room, the washroom, the parents' bedroom, ...), and on two storeys a stair in the hallway and a
second row pair above. The garden, the friends at the gate and the street are the family house's.
    python3 tools/level/generate.py SEED OUT.json [--storeys 2] [--hazards grandma,dog,...]
Hazards (each emitted only when the game has its component or template): grandma, dog, creak, squeak,
night, inner, roam. Coordinates: x across the house (-W/2..W/2), z from the front wall (0) north, y up."""
import copy, json, math, os, random, sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(ROOT, "tools", "characters"))
import make_house as mh
import place_characters as pc
try:
    import furnish as furnisher
except ImportError:
    import furnish_stub as furnisher

H, T, DOOR_W = mh.H, mh.T, mh.DOOR_W
HALL = 2.5          # hallway depth
UP = 3.0            # the upper storey's floor
STEP_RISE, STEP_RUN, STEPS = 0.2, 0.3, 15
STAIR_W = 1.05
GM, RAY = mh.GM, mh.RAY

# the words a key hint names a room by ("Hint: You can Find Key inside the <word>")
PLACE = {"kitchen": "Kitchen", "wash": "Washroom", "parents": "Parents' Bedroom", "study": "Study", "laundry": "Laundry",
         "nursery": "Nursery", "living": "Living Room", "boy": "Bedroom", "store": "Store Room", "garage": "Garage", "shed": "Shed"}
NAME = {"kitchen": "Kitchen", "wash": "Washroom", "parents": "Parents", "study": "Study", "laundry": "Laundry",
        "nursery": "Nursery", "living": "Living", "boy": "BoysRoom", "store": "Store", "garage": "Garage", "shed": "Shed"}
# the locked front rooms whose window, garage door or shed door is a way out to the garden
EXIT_ROOMS = ("store", "garage", "shed")
MIN_W = {"living": 6.2, "kitchen": 4.6, "wash": 4.8, "boy": 4.6, "parents": 4.6, "garage": 4.6}

# ----------------------------------------------------------------------------------------------- the game's parts

def has_class(name):
    """True when the game in this tree has a component class of that name (hazards land on other branches)."""
    for d, _, files in os.walk(os.path.join(ROOT, "src", "Game")):
        for f in files:
            if f.endswith(".cs"):
                with open(os.path.join(d, f), encoding="utf-8") as fh:
                    t = fh.read()
                if f"class {name}" in t and (f"class {name} " in t or f"class {name}:" in t or f"class {name}\n" in t or f"class {name}(" in t):
                    return True
    return False

def has_template(name):
    return os.path.exists(os.path.join(ROOT, "src", "Game", "content", "templates", name + ".json"))

def has_field(cls, field):
    """True when the class declares the field (or property) by name in any of its files."""
    for d, _, files in os.walk(os.path.join(ROOT, "src", "Game")):
        for f in files:
            if f.endswith(".cs"):
                with open(os.path.join(d, f), encoding="utf-8") as fh:
                    t = fh.read()
                if f"class {cls}" in t and (f" {field} " in t or f" {field};" in t or f" {field} =" in t):
                    return True
    return False

def available():
    """Which hazards this tree's game can run."""
    return {
        "noise": has_class("HouseNoise"),
        "grandma": has_class("Napping") and has_template("CharGrandma"),
        "dog": has_class("BarkingDog") and has_template("Dog"),
        "creak": has_class("CreakingFloor"),
        "squeak": has_field("DoorHandler", "Squeaky"),
        "night": has_class("LampSwitch"),
        "inner": has_field("DoorHandler", "KeyName") and has_field("KeyPickup", "KeyName") and has_field("GamePlayManager", "InnerKeys"),
        "roam": has_field("ChasingMember", "route") and has_field("ChasingMember", "sightRange"),
    }

# ----------------------------------------------------------------------------------------------- helpers

def lift_y(parts, dy):
    """The objects moved up by dy (children move with their parents)."""
    if dy == 0: return parts
    for p in parts:
        if "position" in p: p["position"][1] = round(p["position"][1] + dy, 3)
        else: p["position"] = [0, round(dy, 3), 0]
    return parts

def moved(o, dx, dy, dz):
    o = copy.deepcopy(o)
    p = o.get("position", [0, 0, 0])
    o["position"] = [round(p[0] + dx, 3), round(p[1] + dy, 3), round(p[2] + dz, 3)]
    return o

def house1_furniture(*names):
    """Pieces of the family house's furniture by name, as make_house places them."""
    by = {o["name"]: o for o in mh.furniture()}
    return [copy.deepcopy(by[n]) for n in names]

def r2(v): return round(v, 2)

# ----------------------------------------------------------------------------------------------- the plan

class Room:
    def __init__(self, kind, x0, x1, z0, z1, storey, row):
        self.kind, self.x0, self.x1, self.z0, self.z1, self.storey, self.row = kind, x0, x1, z0, z1, storey, row
        self.name = NAME.get(kind, kind.capitalize())
        self.door = None      # (centre x, wall z, swing, open)
        self.keep = []        # (x, z, r) spots the furniture leaves clear
    @property
    def y(self): return UP * self.storey
    @property
    def cx(self): return (self.x0 + self.x1) / 2
    @property
    def cz(self): return (self.z0 + self.z1) / 2
    @property
    def w(self): return self.x1 - self.x0

def split(rng, x0, x1, kinds, need=None):
    """Widths for the kinds along a row, each at least its minimum, the rest shared out at random."""
    mins = [max(MIN_W.get(k, 3.6), (need or {}).get(i, 0)) for i, k in enumerate(kinds)]
    spare = (x1 - x0) - sum(mins)
    if spare < 0: raise ValueError(f"row too narrow for {kinds}")
    cuts = sorted(rng.random() for _ in range(len(kinds) - 1))
    shares = [b - a for a, b in zip([0] + cuts, cuts + [1])]
    xs, at = [], x0
    for i, (m, s) in enumerate(zip(mins, shares)):
        w = round(m + spare * s, 1) if i < len(kinds) - 1 else x1 - at
        xs.append((at, at + w)); at += w
    return xs

class Plan:
    def __init__(self, seed, storeys, hazards, extra):
        rng = self.rng = random.Random(seed)
        self.seed, self.storeys, self.hazards = seed, storeys, set(hazards)
        self.W = 20.0 if storeys == 2 else rng.choice((16.0, 18.0, 20.0))
        self.F = rng.choice((5.6, 6.0, 6.5))
        self.B = rng.choice((4.8, 5.0, 5.5))
        self.D = self.F + HALL + self.B
        x0, x1 = -self.W / 2, self.W / 2
        self.x0, self.x1 = x0, x1
        locked = rng.choice(("store", "garage")) if self.W >= 18 else "store"
        # a house may have its garden shed built on at the front in place of the store room
        if "shed" in self.hazards and locked == "store": locked = "shed"
        front = ["living", "kitchen", locked]
        rng.shuffle(front)
        extras = list(extra)
        if storeys == 1:
            back = ["boy", "wash", "parents"] + extras[: (1 if self.W >= 18 else 0)]
            rng.shuffle(back)
            up_front, up_back = [], []
        else:
            back = ["wash", extras[0] if extras else "laundry"]
            up_front = ["parents", extras[1] if len(extras) > 1 else "study"]
            up_back = ["boy", extras[2] if len(extras) > 2 else "nursery"]
            rng.shuffle(back); rng.shuffle(up_front); rng.shuffle(up_back)
        self.rooms = []
        F, D = self.F, self.D
        # on two storeys the stair climbs east along the hallway's north half from its west end: the westmost
        # back rooms are wide enough for their doors to lie east of it
        self.stair = None
        need = {}
        if storeys == 2:
            sx = x0 + 1.2
            self.stair = (sx, sx + STEPS * STEP_RUN)
            need = {0: self.stair[1] + 1.6 - x0}
        for kinds, z0, z1, storey, row in ((front, 0, F, 0, "front"), (back, F + HALL, D, 0, "back"),
                                            (up_front, 0, F, 1, "front"), (up_back, F + HALL, D, 1, "back")):
            if not kinds: continue
            for k, (a, b) in zip(kinds, split(rng, x0, x1, kinds, need if row == "back" else None)):
                self.rooms.append(Room(k, a, b, z0, z1, storey, row))
        self.halls = [Room("hall", x0, x1, F, F + HALL, s, "hall") for s in range(storeys)]
        for r in self.rooms: self.place_door(r)
        self.living = self.room("living")
        # the front door in the living room's east part: Dad's corner is the west part
        lv = self.living
        self.main_x = r2(rng.uniform(lv.x0 + 4.3, lv.x1 - 0.9))

    def room(self, kind):
        return next((r for r in self.rooms if r.kind == kind), None)

    def place_door(self, r):
        rng = self.rng
        lo, hi = r.x0 + 0.8, r.x1 - 0.8
        if r.kind == "living": lo = r.x0 + 4.3
        if r.kind == "kitchen": hi = min(hi, r.x0 + 1.6) if rng.random() < 0.5 else hi
        if r.row == "back" and self.stair: lo = max(lo, self.stair[1] + 0.9)
        c = r2(rng.uniform(lo, max(lo, hi)))
        if r.row == "front":
            r.door = (c, self.F, 95)       # swings south into the room
        else:
            r.door = (c, self.F + HALL, -95)  # swings north into the room
        r.keep.append((c, r.door[1] + (-1 if r.row == "front" else 1) * 0.9, 1.3))

# ----------------------------------------------------------------------------------------------- building

class Builder:
    def __init__(self, plan, avail):
        self.p, self.av = plan, avail
        self.rng = random.Random(plan.seed * 7919 + 17)
        self.furniture, self.zones, self.lights, self.chars = [], [], [], []
        self.key_paths, self.key_places = [], []
        self.inner_paths, self.inner_places = [], []
        self.signs = []
        self.members = {}
        self.doors = []
        self.info = {"seed": plan.seed}

    def on(self, hz):
        return hz in self.p.hazards and self.av.get(hz, False)

    # ---------------------------------------------------------------- rooms and walls
    def openings(self, storey):
        """Openings in the walls along x, by wall z: doorways, the open window or garage door, the windows."""
        p = self.p
        o = {}
        def add(z, item): o.setdefault(z, []).append(item)
        for r in p.rooms:
            if r.storey != storey: continue
            add(r.door[1], (r.door[0], DOOR_W, 0, mh.DOOR_H))
            if r.row == "front" and storey == 0 and r.kind in EXIT_ROOMS:
                add(0.0, (r.exit_x, r.exit_w, 0, 2.2))
            elif r.row == "front" and not (storey == 0 and r.kind == "living"):
                add(0.0, (self.window_at(r), 1.4, mh.WIN_Y0, mh.WIN_Y1))
            if r.row == "back":
                add(p.D, (self.window_at(r), 1.4, mh.WIN_Y0, mh.WIN_Y1))
        if storey == 0:
            add(0.0, (p.main_x, DOOR_W, 0, mh.DOOR_H))
            lv = p.living
            add(0.0, (r2(lv.x0 + 2.0), 1.4, mh.WIN_Y0, mh.WIN_Y1))
        return o

    @staticmethod
    def window_at(r):
        """Where a room's window stands along its outer wall: the middle, but in a wide kitchen off to the side
        of the cooker and its hood, which stand in the middle of that wall, and in the washroom clear of the shower."""
        if r.kind == "kitchen" and r.w >= 4.7: return r2(r.cx - 1.5)
        # the washroom's shower stands 4.2 m from its west wall, before the middle of a narrow one: the
        # window goes east of it, not behind its glass
        if r.kind == "wash": return r2(min(max(r.cx, r.x0 + 5.6), r.x1 - 0.9))
        return r.cx

    def room_windows(self, r):
        """The room's windows as (x, z, width) on its walls, for the furnisher to keep clear."""
        out = []
        for z, items in self.openings(r.storey).items():
            if abs(z - r.z0) > 0.01 and abs(z - r.z1) > 0.01: continue
            out += [(c, z, w) for (c, w, o0, o1) in items if o0 > 0 and r.x0 < c < r.x1]
        return out

    def walls(self, storey):
        p = self.p
        y = UP * storey
        ops = self.openings(storey)
        k = []
        def gaps(z, full_only=False):
            return [(c, w, o1) for (c, w, o0, o1) in ops.get(z, []) if o0 == 0]
        sfx = "" if storey == 0 else "_Up"
        k += mh.wall_x("Wall_S" + sfx, 0, p.x0, p.x1, gaps=gaps(0.0), color=mh.WALL_OUT)
        k += mh.wall_x("Wall_N" + sfx, p.D, p.x0, p.x1, gaps=gaps(p.D), color=mh.WALL_OUT)
        k += mh.wall_z("Wall_W" + sfx, p.x0, 0, p.D, color=mh.WALL_OUT)
        k += mh.wall_z("Wall_E" + sfx, p.x1, 0, p.D, color=mh.WALL_OUT)
        k += mh.wall_x("Wall_Front" + sfx, p.F, p.x0, p.x1, gaps=gaps(p.F))
        k += mh.wall_x("Wall_Back" + sfx, p.F + HALL, p.x0, p.x1, gaps=gaps(p.F + HALL))
        for row, z0, z1 in (("front", 0, p.F), ("back", p.F + HALL, p.D)):
            rs = sorted((r for r in p.rooms if r.storey == storey and r.row == row), key=lambda r: r.x0)
            for a, b in zip(rs, rs[1:]):
                k += mh.wall_z(f"Wall_{a.name}{b.name}", a.x1, z0, z1)
        for z, items in ops.items():
            inside = 1 if z == 0.0 else -1
            for i, (c, w, o0, o1) in enumerate(items):
                if o0 > 0:
                    k += mh.window_x(f"Window{sfx}_{int(z)}_{i}", c, z, inside, w)
        # each room's walls its own finish
        mh.OPENINGS = ops
        for r in [x for x in p.rooms if x.storey == storey] + [p.halls[storey]]:
            f = furnisher.finish(r.kind)
            k += mh.finishes(r.name + sfx if r.kind == "hall" else r.name, r.x0, r.x1, r.z0, r.z1, f["bands"], f["trim"])
        # the outer faces
        off = T / 2 + 0.006
        siding = [(-0.08 if storey == 0 else 0.0, H, "#e6d3b0", "siding")]
        k += mh.skin_x("Siding_S" + sfx, -off, p.x0 - T / 2, p.x1 + T / 2, ops.get(0.0, []), siding)
        k += mh.skin_x("Siding_N" + sfx, p.D + off, p.x0 - T / 2, p.x1 + T / 2, ops.get(p.D, []), siding)
        k += mh.skin_z("Siding_W" + sfx, p.x0 - off, -T / 2, p.D + T / 2, siding)
        k += mh.skin_z("Siding_E" + sfx, p.x1 + off, -T / 2, p.D + T / 2, siding)
        return lift_y(k, y)

    def floors(self):
        p = self.p
        k = []
        for r in p.rooms + p.halls:
            f = furnisher.finish(r.kind)
            color, tex = f["floor"]
            sfx = "" if r.storey == 0 else "_Up"
            if r.storey == 0:
                k.append(mh.box(f"Floor_{r.name}{sfx}", (r.cx, -0.05, r.cz), (r.w, 0.1, r.z1 - r.z0), color, tex=tex))
            else:
                # a thin finish on the slab; the hallway's is cut round the stair's hole
                for i, (a, b, c0, c1) in enumerate(self.slab_pieces(r)):
                    k.append(mh.box(f"Floor_{r.name}{sfx}_{i}", ((a + b) / 2, UP + 0.004, (c0 + c1) / 2), (b - a, 0.008, c1 - c0), color, solid=False, tex=tex))
        top = H + 0.05 if p.storeys == 1 else UP + H + 0.05
        k.append(mh.box("Ceiling", (0, top, p.D / 2), (p.W + 0.2, 0.1, p.D + 0.2), mh.CEIL, tex="plaster"))
        if p.storeys == 2:
            for i, (a, b, c0, c1) in enumerate(self.slab_pieces(None)):
                k.append(mh.box(f"Slab_{i}", ((a + b) / 2, (H + UP) / 2, (c0 + c1) / 2), (b - a, UP - H, c1 - c0), mh.CEIL, tex="plaster"))
        return k

    def hole(self):
        sx, ex = self.p.stair
        return (sx + 1.2, ex, self.p.F + 1.4, self.p.F + HALL - T / 2)

    def slab_pieces(self, r):
        """The upper floor (whole house, or one room) less the stair's hole, as boxes (x0, x1, z0, z1)."""
        p = self.p
        x0, x1, z0, z1 = (p.x0 - T / 2, p.x1 + T / 2, -T / 2, p.D + T / 2) if r is None else (r.x0, r.x1, r.z0, r.z1)
        hx0, hx1, hz0, hz1 = self.hole()
        if hx1 <= x0 or hx0 >= x1 or hz1 <= z0 or hz0 >= z1: return [(x0, x1, z0, z1)]
        out = []
        if hz0 > z0: out.append((x0, x1, z0, hz0))
        if hz1 < z1: out.append((x0, x1, hz1, z1))
        if hx0 > x0: out.append((x0, hx0, max(z0, hz0), min(z1, hz1)))
        if hx1 < x1: out.append((hx1, x1, max(z0, hz0), min(z1, hz1)))
        return out

    def stairs(self):
        p = self.p
        sx, ex = p.stair
        z = p.F + HALL - T / 2 - STAIR_W / 2
        k = []
        for i in range(STEPS):
            top = STEP_RISE * (i + 1)
            k.append(mh.box(f"Step{i + 1}", (sx + STEP_RUN * (i + 0.5), top / 2, z), (STEP_RUN, top, STAIR_W), "#8a6440" if i % 2 else "#94704a", tex="wood"))
        hx0, hx1, hz0, hz1 = self.hole()
        # the railing round the hole upstairs, open at the stair's top
        k += [mh.box("RailS", ((hx0 + hx1) / 2, UP + 0.5, hz0 - 0.03), (hx1 - hx0, 1.0, 0.06), "#6e4e32", tex="wood"),
              mh.box("RailW", (hx0 - 0.03, UP + 0.5, (hz0 + hz1) / 2), (0.06, 1.0, hz1 - hz0), "#6e4e32", tex="wood"),
              mh.box("StairWall", ((sx + ex) / 2, 0.6, z - STAIR_W / 2 - 0.03), (ex - sx, 1.2, 0.06), "#6e4e32", solid=False, tex="wood")]
        # the stair's open side below: a stringer under the steps, looks only
        return k

    # ---------------------------------------------------------------- doors
    def build_doors(self):
        p = self.p
        out, frames = [], []
        opened = {"boy", "living"}
        shut_count = 0
        for i, r in enumerate(p.rooms):
            c, z, swing = r.door
            f = furnisher.finish(r.kind)
            name = "Door" + r.name
            locked = r.kind in EXIT_ROOMS
            open_ = r.kind in opened or (not locked and r.kind not in ("wash", "parents") and self.rng.random() < 0.35)
            color = None if locked else mh.lift(f["door"])
            d = mh.door(name, (r2(c - DOOR_W / 2), 0, z), 0, swing, locked=locked, open_=open_, color=color)
            if self.on("squeak") and not open_ and not locked and r.kind in ("kitchen", "study", "laundry", "nursery", "parents"):
                d["set"][".:DoorHandler.Squeaky"] = True
            if r.storey: d["position"][1] = UP
            r.door_name, r.door_open = name, open_
            out.append(d)
            frames += lift_y(mh.door_frame(f"Frame{i + 1}", c, z, color=mh.ROOM_DOOR["front"][1] if locked else mh.FRAME), r.y)
        out.append(mh.door("DoorMain", (r2(p.main_x - DOOR_W / 2), 0, 0), 0, -95, locked=True))
        frames += mh.door_frame("FrameMain", p.main_x, 0, color=mh.ROOM_DOOR["front"][1])
        return out, frames

    # ---------------------------------------------------------------- furniture, key spots, members
    def key_cabinet(self, r, label, near_door=True, inner=False):
        """A cabinet with a drawer against a side wall of the room, near its door; returns its key's path."""
        c, z, _ = r.door
        into = -1 if r.row == "front" else 1
        zc = z + into * 1.4
        west = abs(c - r.x0) > abs(c - r.x1)
        if inner: west = not west   # the room's other side wall: a front key's cabinet may stand by the first
        x = r.x0 + 0.38 if west else r.x1 - 0.38
        yaw = 90 if west else -90
        name = ("Inner" if inner else "") + r.name + "Drawer"
        cab = mh.cabinet(name, (x, r.y, zc), yaw, key_label=label)
        if inner:
            kid = cab["children"][-1]["children"][0]
            kid["set"] = {".:KeyPickup.KeyName": "inner"}
        self.furniture.append(cab)
        # the cabinet and the floor in front of it, where the boy stands to open the drawer
        r.keep += [(x, zc, 0.9), (x + (0.9 if west else -0.9), zc, 0.9)]
        return f"/Env/Furniture/{name}/Drawer/Drawer Key"

    def furnish_rooms(self):
        p = self.p
        # the pieces house 1's own furniture already gives these rooms (copied in above), so none comes twice
        copied = {"kitchen": ("Stove",), "living": ("Sofa", "TVStand", "Lamp"), "wash": ("Sink", "Shower"), "washroom": ("Sink", "Shower")}
        for r in p.rooms:
            keep = list(r.keep)
            if r.kind == "boy" and getattr(self, "start", None):
                keep.append((self.start[0], self.start[2], 0.8))   # where the boy stands at the start
            skip = set(getattr(furnisher, "CHORE_PIECES", ())) | set(copied.get(r.kind, ()))
            try:
                objs, _ = furnisher.furnish(r.kind, r.x0, r.x1, r.z0, r.z1, r.y, keep, self.rng, skip=skip, keys=False,
                                            windows=self.room_windows(r))
            except TypeError:   # the stand-in furnisher takes the plain signature only
                objs, _ = furnisher.furnish(r.kind, r.x0, r.x1, r.z0, r.z1, r.y, keep, self.rng)
            self.furniture += objs

    def kitchen(self):
        r = self.p.room("kitchen")
        sx = r2(r.cx)
        dx = sx - 5.2
        self.furniture += [moved(o, dx, 0, 0) for o in house1_furniture("Stove", "Pot", "Hood")]
        r.keep += [(sx, 0.5, 1.6)]
        mom = (sx, 0, 1.25)
        self.members["Mom"] = {"pos": mom, "yaw": 180, "zone": ("MomZone", "MomActivity", (sx + 0.4, 1.0, 1.9), (min(3.4, r.w - 1.4), 2, 3.4))}
        return r

    def living(self):
        r = self.p.living
        dx = r.x0 - (-4.0)
        dz = r.cz - 3.25
        self.furniture += [moved(o, dx, 0, dz) for o in house1_furniture("Sofa", "SofaBack", "TVStand", "TV", "LivingRug", "FloorLamp")]
        self.members["Dad"] = {"pos": (r2(-0.9 + dx), 0, r2(3.2 + dz)), "yaw": -90,
                               "zone": ("FatherZone", "FatherActivity", (r2(-2.6 + dx), 1.0, r2(3.2 + dz)), (2.6, 2, 3.6))}
        r.keep += [(r.x0 + 2.0, r.cz, 2.2), (self.p.main_x, 0.9, 1.3), ((self.p.main_x + r.door[0]) / 2, r.cz, 1.0)]

    def washroom(self):
        r = self.p.room("wash")
        dx, dy, dz = (r.x0 + 1.8) - (-1.2), r.y, self.p.D - 14.0
        self.furniture += [moved(o, dx, dy, dz) for o in house1_furniture("Sink", "Basin", "Tap", "SinkStand", "MirrorFrame", "Mirror", "Bathmat", "ShowerTray")]
        self.shower = (1.2 + dx, 13.2 + dz)
        self.wash_shift = (dx, dy, dz)
        r.keep += [(r.x0 + 1.8, self.p.D - 0.5, 1.0), (self.shower[0], self.shower[1], 1.1)]
        self.zones.append(mh.obj("WashroomArea", (r.cx, r.y + 1.0, r.cz), layer=2, comps=[
            {"type": "BoxCollider", "fields": {"Size": [r.w - 0.2, 2, r.z1 - r.z0 - 0.3], "IsTrigger": True}},
            {"type": "ZoneShows", "fields": {"target": "/HUD/BrushButton"}}]))

    def boys_room(self):
        r = self.p.room("boy")
        # the book corner in the far corner from the door
        c = r.door[0]
        east = abs(c - r.x0) > abs(c - r.x1) is False
        bx = r.x1 - 0.5 if abs(c - r.x1) > abs(c - r.x0) else r.x0 + 0.5
        far_z = self.p.D - 0.4
        dx, dy, dz = bx - 9.5, r.y, far_z - 13.6
        self.furniture += [moved(o, dx, dy, dz) for o in house1_furniture("BookStand")]
        chair = moved(house1_furniture("ReadingChair")[0], dx, dy, dz - 1.7)
        self.furniture.append(chair)
        self.book_shift = (dx, dy, dz)
        self.zones.append(mh.zone("BookZone", "BookExist", (r2(bx - 0.4), r.y + 1.0, r2(far_z - 0.5)), (1.6, 2, 1.6)))
        r.keep += [(bx, far_z, 1.2), (bx, far_z - 1.7, 0.8)]
        # the boy starts in the middle of his room, facing his door
        sx, sz = r2(r.cx), r2(r.cz + 0.4)
        yaw = math.degrees(math.atan2(c - sx, r.door[1] - sz))
        self.start = (sx, r.y, sz, round(yaw, 1))

    def members_and_zones(self):
        p = self.p
        for who, m in self.members.items():
            n, tag, at, size = m["zone"]
            self.zones.append(mh.zone(n, tag, at, size))

    def markers(self):
        """A rug in the member's colour inside each guarded doorway, its light, and the sign while the boy looks."""
        def marker(name, r, color, sign):
            c, z, _ = r.door
            into = -1 if r.row == "front" else 1
            y = r.y
            return mh.obj(name, children=[
                mh.box("Rug", (c, y + 0.006, z + into * 0.9), (1.4, 0.012, 1.2), color, solid=False, shadows=False),
                mh.light("Light", (c, y + 2.3, z + into * 0.9), color, 0.9, 3.2),
                mh.obj("SignArea", (c, y + 1.05, z), layer=2, comps=[
                    {"type": "DoorwaySign", "fields": {"target": "/HUD/ZoneSigns/" + sign, "opening": [DOOR_W, mh.DOOR_H, 0.4], "checker": RAY}}])])
        k = [marker("MomMarker", p_room, mh.MOM_COLOR, "MomSign") for p_room in [self.p.room("kitchen")]]
        k.append(marker("DadMarker", self.p.living, mh.DAD_COLOR, "DadSign"))
        k.append(marker("ParentsMarker", self.p.room("parents"), mh.DAD_COLOR, "ParentsSign"))
        if "Grandma" in self.members:
            k.append(marker("GrandmaMarker", self.grandma_room, GRANDMA_COLOR, "GrandmaSign"))
        return k

    # ---------------------------------------------------------------- hazards
    def grandma(self):
        """Grandma naps in her chair in a quiet room the boy must pass for one of the keys."""
        cands = [r for r in self.p.rooms if r.kind in ("study", "nursery", "laundry") and r.key_label]
        if not cands: return
        r = cands[0]
        self.grandma_room = r
        c, z, _ = r.door
        into = -1 if r.row == "front" else 1
        far = r.z0 + 1.0 if into < 0 else r.z1 - 1.0
        gx = r.x1 - 1.0 if abs(c - r.x0) < abs(c - r.x1) else r.x0 + 1.0
        yaw = 0 if into < 0 else 180
        # her armchair, its seat under her as she sits: looks only, but for its back, so that nothing stands
        # where she sits up and walks off when she wakes
        sit = far + 0.45 * -into
        chair = furnisher.armchair(furnisher.Piece("GrandmaChair", 0.86, 0.8, 0.85), "#8a5a7a")
        for part in chair:
            if part["name"] == "Back": part["components"][0]["fields"]["Solid"] = True
        self.furniture.append(mh.obj("GrandmaChair", (r2(gx), r.y, r2(sit + 0.17 * into)), [0, yaw, 0], children=chair))
        self.members["Grandma"] = {"pos": (r2(gx), r.y, r2(sit)), "yaw": yaw, "template": "CharGrandma",
                                   "zone": ("GrandmaZone", "GrandmaActivity", (r2(gx), r.y + 1.0, r2(far)), (2.2, 2, 2.2))}
        r.keep.append((gx, far, 1.4))

    def dog(self):
        """The dog lies in the hallway, by the way to the front rooms."""
        p = self.p
        lv = p.living
        x = r2(min(p.x1 - 1.0, lv.door[0] + 2.0))
        self.chars.append({"template": "Dog", "name": "Dog", "position": [x, 0, r2(p.F + 0.6)], "rotation": [0, -90, 0],
                           "set": {".:BarkingDog.player": "/Player"}})

    def creaks(self):
        """Worn boards across the hallway between the boy's door and the front rooms: crouched he crosses them silently."""
        p = self.p
        boy, lv = p.room("boy"), p.living
        out = []
        spots = [r2((lv.door[0] + p.room("kitchen").door[0]) / 2)]
        if boy.storey == 0: spots.append(r2((boy.door[0] + lv.door[0]) / 2))
        for i, x in enumerate(spots):
            if self.p.stair and self.p.stair[0] - 0.5 < x < self.p.stair[1] + 0.5: continue
            out.append(mh.obj(f"CreakyBoards{i + 1}", (x, 0.5, p.F + HALL / 2), layer=2, comps=[
                {"type": "BoxCollider", "fields": {"Size": [1.2, 1.0, HALL - T], "IsTrigger": True}},
                {"type": "AudioSource", "fields": {"SpatialBlend": 1}},
                {"type": "CreakingFloor", "fields": {"loudness": 1.0, "creakClip": "creak"}}],
                children=[mh.obj("Boards", (0, -0.494, 0), comps=[mh.shape("Box", (1.2, 0.012, HALL - T - 0.04), "#3e2a18", tex="wood_floor", shadows=False)])]
                + [mh.obj(f"Seam{j}", (r2(-0.6 + 0.3 * j), -0.487, 0), comps=[mh.shape("Box", (0.025, 0.004, HALL - T - 0.04), "#120b06", shadows=False)]) for j in range(5)]))
        return out

    def lamp_switches(self):
        """Night: each guarded room has a switch by its door; off, its lights are out and its member cannot see the boy."""
        out = []
        for who, room, light in (("Mom", self.p.room("kitchen"), "Light_Kitchen"), ("Dad", self.p.living, "Light_Living")):
            c, z, _ = room.door
            into = -1 if room.row == "front" else 1
            zone = self.members[who]["zone"][0]
            sx = c + 0.85
            out.append(mh.obj(f"Switch{room.name}", (r2(sx), room.y + 1.2, r2(z - into * (T / 2 + 0.02))), tag="AnimatedObjects", comps=[
                mh.shape("Box", (0.09, 0.13, 0.03), "#f4f1ea", solid=True),
                {"type": "LampSwitch", "fields": {"lights": ["/Env/Lights/" + light, "/Env/Zones/" + room.name[0:0] + ("MomMarker" if who == "Mom" else "DadMarker") + "/Light"],
                                                   "hides": ["/Env/Zones/" + zone]}}]))
        return out

    # ---------------------------------------------------------------- lights and visibility
    def room_lights(self, night):
        p = self.p
        warm = "#ffc27a" if night else "#ffd9a0"
        sun = 0.12 if night else 0.7
        k = [mh.obj("Sun", rot=[50, -30, 0], comps=[{"type": "Light", "fields": {"Kind": "Directional", "Color": "#6a7cb8" if night else "#c8dcff", "Intensity": sun, "Shadows": True}}]),
             mh.obj("Ambient", comps=[{"type": "Light", "fields": {"Kind": "Ambient", "Color": "#3a4266" if night else "#8c94a8", "Intensity": 0.2 if night else 0.45}}])]
        for r in p.rooms:
            k.append(mh.light("Light_" + r.name, (r2(r.cx), r.y + 2.5, r2(r.cz)), "#f4f8ff" if r.kind == "wash" else warm, 1.3, max(6.5, max(r.w, r.z1 - r.z0) + 2)))
        for s, hall in enumerate(p.halls):
            n = max(2, round(p.W / 8))
            for i in range(n):
                x = p.x0 + p.W * (i + 0.5) / n
                k.append(mh.light(f"Light_Hall{'' if s == 0 else 'Up'}{i + 1}", (r2(x), hall.y + 2.5, p.F + HALL / 2), warm, 1.05, 7))
        if p.storeys == 2:
            # a lamp over the flight, so the stair reads as one from the hallway below and the landing above
            sx, ex = p.stair
            k.append(mh.light("Light_Stair", (r2(sx + 1.6), UP + 0.2, r2(p.F + HALL - T / 2 - STAIR_W / 2)), warm, 1.3, 7))
        k.append(mh.light("Light_Porch", (p.main_x + 2.0, 2.2, -1.0), "#fff3b0", 1.4, 6))
        return k

    def visibility(self):
        p = self.p
        def room(name, r):
            lo, hi = (-0.2, H + 0.1) if r.storey == 0 else (UP - 0.1, UP + H + 0.15)
            if p.storeys == 1: hi = H + 0.15
            return mh.obj(name, (r2(r.cx), round((lo + hi) / 2, 3), r2(r.cz)), comps=[{"type": "Room", "fields": {"Size": [r.w, round(hi - lo, 3), r.z1 - r.z0]}}])
        rooms = [room(r.name, r) for r in p.rooms] + [room("Hall" if s == 0 else "HallUp", h) for s, h in enumerate(p.halls)]
        portals = []
        for r in p.rooms:
            c, z, _ = r.door
            portals.append(lift_y([mh.portal(r.name + "Door", c, z, door=r.door_name)], r.y)[0])
        portals.append(mh.portal("FrontDoor", p.main_x, 0, door="DoorMain"))
        for r in p.rooms:
            if r.storey == 0 and r.kind in EXIT_ROOMS:
                portals.append(mh.portal(r.name + "Opening", r.exit_x, 0, w=r.exit_w, h=2.2))
        if p.storeys == 2:
            hx0, hx1, hz0, hz1 = self.hole()
            portals.append(mh.obj("StairHole", (r2((hx0 + hx1) / 2), (H + UP) / 2, r2((hz0 + hz1) / 2)),
                                  comps=[{"type": "Portal", "fields": {"Size": [r2(hx1 - hx0), 0.3, r2(hz1 - hz0)]}}]))
        return [mh.obj("Rooms", children=rooms), mh.obj("Portals", children=portals)]

    # ---------------------------------------------------------------- outside
    def outside(self):
        p = self.p
        top = H * p.storeys + (UP - H) * (p.storeys - 1)
        o = [mh.box("Garden", (0, -0.06, -4.5), (22, 0.1, 9), mh.GRASS, tex="grass"),
             mh.box("Street", (0, -0.07, -13), (40, 0.1, 10), mh.STREET, tex="asphalt"),
             mh.box("Sidewalk", (0, 0.0, -8.8), (40, 0.08, 1.6), "#9a9a9a", tex="pavement", tile=1.6)]
        # the path from the front door to the gate
        mx = p.main_x
        o += [mh.box("GardenPath", (mx, -0.005, -2.0), (1.6, 0.01, 4.0), mh.PATH, solid=False, tex="pavement", tile=1.6),
              mh.box("GardenPath2", (mx / 2, -0.004, -4.4), (abs(mx) + 1.6, 0.01, 1.6), mh.PATH, solid=False, tex="pavement", tile=1.6),
              mh.box("GardenPath3", (0, -0.005, -6.4), (1.6, 0.01, 3.2), mh.PATH, solid=False, tex="pavement", tile=1.6)]
        o += [mh.pickets(q) for q in mh.wall_x("Fence_S", -8.0, -11, 11, gaps=[(0, 2.0, 0)], color=mh.FENCE, height=1.1)
              + mh.wall_z("Fence_W", -11, -8, 0.2, color=mh.FENCE, height=1.1) + mh.wall_z("Fence_E", 11, -8, 0.2, color=mh.FENCE, height=1.1)]
        o += [mh.vis(f"FencePost{i}", (x, 0.6, -8.0), (0.14, 1.2, 0.14), "#f7f5ef", "wood") for i, x in enumerate((-11, -6, -1.0, 1.0, 6, 11))]
        bx = -6.5 if mx > -3 else 6.5
        o += [mh.hedge("Bush1", (bx, 0.4, -2.6), (1.6, 0.8, 0.8))]
        o += [mh.obj("Letterbox", (1.5, 0, -7.6), children=[mh.vis("Post", (0, 0.5, 0), (0.08, 1.0, 0.08), "#5a3a22", "wood"),
                                                            mh.vis("Box", (0, 1.08, 0), (0.3, 0.22, 0.42), "#b8322a", "metal")])]
        o += [mh.box("PorchLamp", (mx + 2.0, 2.4, -0.15), (0.3, 0.3, 0.2), "#fff3b0", solid=False, emission=1.0)]
        # corner boards, the fascia and a pitched roof
        for i, (x, z) in enumerate(((p.x0, 0), (p.x1, 0), (p.x0, p.D), (p.x1, p.D))):
            o.append(mh.box(f"Corner{i}", (x, top / 2, z), (T + 0.06, top, T + 0.06), "#f3efe6", solid=False))
        rise, half = 2.2, p.D / 2 + 0.4
        slope = math.degrees(math.atan2(rise, half))
        length = math.hypot(rise, half) + 0.1
        y = top + 0.12 + rise / 2
        o += [mh.obj("RoofS", (0, y, p.D / 2 - half / 2), [-slope, 0, 0], comps=[mh.shape("Box", (p.W + 1.0, 0.14, length), "#9a4e3a", tex="siding", tile=0.9, shadows=False)]),
              mh.obj("RoofN", (0, y, p.D / 2 + half / 2), [slope, 0, 0], comps=[mh.shape("Box", (p.W + 1.0, 0.14, length), "#9a4e3a", tex="siding", tile=0.9, shadows=False)]),
              mh.box("Ridge", (0, top + 0.12 + rise + 0.02, p.D / 2), (p.W + 1.1, 0.12, 0.22), "#7a3a2a", solid=False, shadows=False)]
        for r in p.rooms:
            if r.storey == 0 and r.kind == "garage":
                o.append(mh.box("Driveway", (r.exit_x, -0.004, -1.6), (r.exit_w + 0.4, 0.01, 3.2), "#a8a49a", solid=False, tex="concrete"))
        return o

    # ---------------------------------------------------------------- cutscenes, player, manager
    def start_cutscene(self):
        p = self.p
        k, lv = p.room("kitchen"), p.living
        mom, dad = self.members["Mom"]["pos"], self.members["Dad"]["pos"]
        def inside(r, c):
            into = -1 if r.row == "front" else 1
            return (c, 2.0, r.door[1] + into * 0.7)
        ka = inside(k, k.door[0]); la = inside(lv, lv.door[0])
        sx, sy, sz, yaw = self.start
        eye = (sx, sy + 1.38, sz)
        ahead = (sx + 3 * math.sin(math.radians(yaw)), sy + 1.38, sz + 3 * math.cos(math.radians(yaw)))
        mx = p.main_x
        boy = p.room("boy")
        bpos = (r2(boy.cx + (0.8 if boy.door[0] < boy.cx else -0.8)), boy.y + 2.2, r2(boy.cz + 0.9 * (1 if boy.row == "back" else -1)))
        shots = [
            (((mx, 1.7, -9.5), (mx, 1.5, 0)), ((mx, 1.6, -5.0), (mx, 1.4, 0)), 4.5),
            ((ka, (mom[0], 0.9, mom[2])), ((ka[0], 1.8, ka[2] - 0.5), (mom[0], 0.9, mom[2])), 4.0),
            ((la, (dad[0], 0.9, dad[2])), ((la[0], 1.8, la[2] - 0.5), (dad[0], 0.9, dad[2])), 4.0),
            (((mx, 1.8, 2.6), (mx, 1.1, 0)), ((mx, 1.6, 1.6), (mx, 1.1, 0)), 3.5),
            ((bpos, eye), (eye, ahead), 2.0),
        ]
        cs = mh.start_cutscene()
        points, legs = [], []
        for i, ((a, la_), (b, lb), secs) in enumerate(shots):
            points.append(mh.pose(f"Shot{i + 1}a", a, la_))
            points.append(mh.pose(f"Shot{i + 1}b", b, lb))
            if i > 0: legs.append(mh.CUT)
            legs.append(secs)
        cs["children"][0]["children"] = points
        cam = cs["children"][1]
        cam["components"][1]["fields"] = {"points": ["../Poses/" + q["name"] for q in points], "legSeconds": legs}
        lines = cs["children"][2]["components"][-1]["fields"]["lines"]
        lines[3] = "The front door is locked. Find the key and get out - without being caught!"
        if p.storeys == 2: lines[0] = "Tom's friends are waiting for him outside... and his room is upstairs."
        return cs

    def bath(self):
        dx, dy, dz = self.p.room("wash").x0 + 1.8 - (-1.2), self.wash_shift[1], self.wash_shift[2]
        b = mh.bath_cutscene()
        b["children"] = [moved(c, dx, dy, dz) if c["name"].startswith(("Bath", "Water", "Steam")) else c for c in b["children"]]
        return b

    def player(self):
        pl = mh.player()
        sx, sy, sz, yaw = self.start
        pl["position"] = [sx, sy, sz]
        pl["rotation"] = [0, yaw, 0]
        ray = pl["children"][1]["children"][1]["components"]
        for c in ray:
            if c["type"] == "RayCastChecker":
                c["fields"]["keyPlaces"] = list(self.key_places)
                if self.inner_paths: c["fields"]["innerKeyPlaces"] = list(self.inner_places)
        return pl

    def manager(self):
        m = mh.manager()
        f = m["components"][0]["fields"]
        f["ChildRoomKeys"] = list(self.key_paths)
        if self.inner_paths: f["InnerKeys"] = list(self.inner_paths)
        if self.on("noise"): m["components"].append({"type": "HouseNoise", "fields": {"player": "/Player"}})
        return m

    def chores(self):
        c = mh.chores()
        out = []
        for o in c:
            if o["name"] in ("Toothbrush",) or o["name"].startswith("Foam"): out.append(moved(o, *self.wash_shift))
            elif o["name"] == "Book": out.append(moved(o, *self.book_shift))
            elif o["name"] == "AlarmSpeaker": out.append(moved(o, -o["position"][0] + self.p.living.door[0], 0, -o["position"][2] + self.p.F + HALL / 2))
            else: out.append(o)
        return out

    def hud(self):
        h = mh.hud()
        if "Grandma" in self.members:
            for ch in h["children"]:
                if ch["name"] == "ZoneSigns":
                    ch["children"].append(mh.zone_sign("GrandmaSign", "GRANDMA'S NAP - tiptoe past, she wakes at noise", GRANDMA_COLOR))
        return h

    def characters(self):
        ch = pc.characters()
        keep = []
        for o in ch["children"]:
            n = o.get("name")
            if n in self.members:
                m = self.members[n]
                o["position"] = list(m["pos"]); o["rotation"] = [0, m["yaw"], 0]
                if self.on("noise") and has_field("ChasingMember", "hearing"):
                    o["set"][".:ChasingMember.hearing"] = 4.0
            elif n == "PunishingDad":
                o["position"] = list(self.members["Dad"]["pos"])
            elif n == "ParentsBedroomCue":
                r = self.p.room("parents")
                o["position"] = [r2(r.cx), r.y + 1.0, r2(r.cz)]
                o["components"][0]["fields"]["Size"] = [r2(r.w - 0.6), 2, r2(r.z1 - r.z0 - 0.6)]
            keep.append(o)
        for n, m in self.members.items():
            if n in ("Mom", "Dad"): continue
            keep.append({"template": m["template"], "name": n, "position": list(m["pos"]), "rotation": [0, m["yaw"], 0],
                         "set": {".:ChasingMember.player": "/Player"}})
        keep += self.chars
        if self.on("roam"):
            keep.append(self.routes(keep))
        ch["children"] = keep
        return ch

    def routes(self, chars):
        """Both parents walk a loop through their rooms and the hallway, looking ahead of them."""
        p = self.p
        hz = p.F + 0.7
        loops = {}
        k, lv = p.room("kitchen"), p.living
        # Mom paces along her stove, Dad behind his sofa: a boy who waits for their backs slips past
        sx = self.members["Mom"]["pos"][0]
        loops["Mom"] = [(r2(sx - 1.1), 1.25), (r2(sx + 1.1), 1.25)]
        dx, _, dz = self.members["Dad"]["pos"]
        loops["Dad"] = [(dx, r2(dz - 1.4)), (dx, r2(dz + 1.4))]
        for o in chars:
            if o.get("name") in loops:
                o.setdefault("set", {})
                o["set"][".:ChasingMember.route"] = [f"/Characters/Routes/{o['name']}/P{i}" for i in range(len(loops[o['name']]))]
                o["set"][".:ChasingMember.sightRange"] = 4.5
                o["set"][".:ChasingMember.sightAngle"] = 70.0
        return mh.obj("Routes", children=[mh.obj(n, children=[mh.obj(f"P{i}", (r2(x), 0, r2(z))) for i, (x, z) in enumerate(pts)]) for n, pts in loops.items()])

    # ---------------------------------------------------------------- all of it
    def build(self):
        p = self.p
        for r in p.rooms:
            r.key_label = None
            if r.kind in EXIT_ROOMS:
                r.exit_w = 2.4 if r.kind == "garage" else 1.2
                c = r.door[0]
                lo, hi = r.x0 + r.exit_w / 2 + 0.4, r.x1 - r.exit_w / 2 - 0.4
                r.exit_x = r2(min(max(r.cx, lo), hi))
                r.keep.append((r.exit_x, 0.9, r.exit_w / 2 + 0.6))
                r.keep.append(((r.exit_x + r.door[0]) / 2, r.cz, 0.8))
        self.kitchen(); self.living(); self.washroom(); self.boys_room()
        # three key spots in three rooms, never the boy's, the living room or the locked room
        cands = [r for r in p.rooms if r.kind in ("kitchen", "wash", "parents", "study", "laundry", "nursery")]
        order = sorted(cands, key=lambda r: ({"kitchen": 0, "wash": 1, "parents": 2}.get(r.kind, 3), self.rng.random()))
        if "grandma" in p.hazards:
            # one of the three lies in Grandma's room
            g = [r for r in cands if r.kind in ("study", "nursery", "laundry")]
            if g: order = [r for r in order if r is not g[0]][:2] + [g[0]]
        for r in order[:3]:
            r.key_label = r.kind
            self.key_paths.append(self.key_cabinet(r, r.kind))
            self.key_places.append(PLACE[r.kind])
        if self.on("grandma"): self.grandma()
        if self.on("dog"): self.dog()
        self.members_and_zones()
        if self.on("inner"):
            # the living room's door is locked too: its key lies in one of two drawers elsewhere
            lv = p.living
            spare = [r for r in p.rooms if r.kind in ("kitchen", "wash", "parents", "study", "laundry", "nursery") and r is not lv]
            for r in spare[-2:]:
                self.inner_paths.append(self.key_cabinet(r, r.kind, inner=True))
                self.inner_places.append(PLACE[r.kind])
        self.furnish_rooms()
        doors, frames = self.build_doors()
        if self.on("inner"):
            for d in doors:
                if d["name"] == "Door" + p.living.name:
                    d["name"] = "DoorInner"
                    d["set"][".:DoorHandler.State"] = "Locked"
                    d["set"][".:DoorHandler.KeyName"] = "inner"
                    d["set"].pop(".:AnimationController.DefaultState", None)
                    p.living.door_name = "DoorInner"
        house = self.floors()
        for s in range(p.storeys): house += self.walls(s)
        if p.storeys == 2: house += self.stairs()
        night = self.on("night")
        zones = [mh.zone("ExitZone", "GameComplete", (0, 1.0, -5.05), (21.6, 2, 5.1))] + self.zones + self.markers()
        if self.on("creak"): zones += self.creaks()
        furniture = self.furniture + (self.lamp_switches() if night else [])
        env = mh.obj("Env", children=[
            mh.obj("House", comps=mh.STILL, children=house),
            mh.obj("Doors", comps=mh.STILL, children=doors),
            mh.obj("DoorFrames", comps=mh.STILL, children=frames),
            mh.obj("Furniture", comps=mh.STILL, children=furniture),
            mh.obj("Chores", comps=mh.STILL, children=self.chores()),
            mh.obj("Outside", comps=mh.STILL, children=self.outside()),
            mh.obj("Zones", children=zones),
            mh.obj("Lights", children=self.room_lights(night)),
            mh.obj("Visibility", children=self.visibility()),
        ])
        objs = [mh.services(), self.manager(), env, self.player(), self.start_cutscene(), self.bath(), self.hud(), mh.panels(), mh.fade(),
                self.characters(), pc.street(), pc.streetscape()]
        if night: nightfall(objs)
        self.info.update({"start": self.start, "storeys": p.storeys, "rooms": len(p.rooms), "hazards": sorted(h for h in p.hazards if self.on(h))})
        return {"objects": objs}

GRANDMA_COLOR = "#8a5a9a"

NIGHT_SKY = "#0b0f1e"

def nightfall(objs):
    """The night house: every camera's sky (and the fog that fades into it) a deep night blue, the view through
    each window the garden under a night sky, and the panes lamp-lit seen from outside."""
    def walk(o):
        yield o
        for c in o.get("children", []): yield from walk(c)
    for o in (x for top in objs for x in walk(top)):
        name = o.get("name", "")
        for c in o.get("components", []):
            f = c.get("fields", {})
            if c.get("type") == "Camera":
                f["Background"] = NIGHT_SKY
            elif c.get("type") == "Shape" and name.startswith("Window"):
                if f.get("Texture") == "window_view": f["Color"] = "#28304a"
                elif name.endswith("_Glass"): f["Color"] = "#d8a860"; f["Emission"] = 0.6

def generate(seed, storeys=1, hazards=(), extra=None):
    """The scene (a dict) and facts about it for the campaign."""
    rng = random.Random(seed)
    if extra is None:
        pool = ["study", "laundry", "nursery"]
        rng.shuffle(pool)
        extra = pool
    hazards = set(hazards)
    if hazards & {"grandma", "dog", "creak", "squeak"}: hazards.add("noise")
    plan = Plan(seed, storeys, hazards, extra)
    b = Builder(plan, available())
    scene = b.build()
    return scene, b.info

def write(scene, path):
    with open(path, "w") as fh:
        json.dump(scene, fh, indent=1)
        fh.write("\n")

if __name__ == "__main__":
    import argparse
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("seed", type=int)
    ap.add_argument("out")
    ap.add_argument("--storeys", type=int, default=1, choices=(1, 2))
    ap.add_argument("--hazards", default="")
    a = ap.parse_args()
    scene, info = generate(a.seed, a.storeys, [h for h in a.hazards.split(",") if h])
    write(scene, a.out)
    print("wrote", a.out, json.dumps(info))
