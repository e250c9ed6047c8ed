#!/usr/bin/env python3
"""Checks house scenes before they are kept:
    python3 tools/level/check.py SCENE [SCENE ...]
One line per fault and exit code 1 if any; "SCENE: ok" per sound scene otherwise. On a walkable grid built
from the scene's solid colliders (cells of 0.1 m, an agent of radius 0.3 m, steps up to 0.36 m, so stairs
link the storeys) it checks that every key spot and every way out can be reached; that some key spot can be
reached within the alarm's allowance of openings (a door shut at the start and the drawer count one each);
that each household member's zone lies on or beside the way the boy must take (within 3 m) without closing
every way; that no two doors' leaves or swings meet; and that every room has a point light inside it."""
import json, math, os, sys
from collections import deque

HERE = os.path.dirname(os.path.abspath(__file__))
TEMPLATES = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Game", "content", "templates"))

CELL = 0.1
RADIUS = 0.3
STEP = 0.36
HEAD = 1.5
ALLOWANCE = 3          # the alarm's openings on Normal
NEAR_ZONE = 3.0
LEAF = 0.96
EXIT_TAG = "GameComplete"

# ----------------------------------------------------------------------------------------------- the scene

_templates = {}

def template(name):
    if name not in _templates:
        with open(os.path.join(TEMPLATES, name + ".json"), encoding="utf-8") as fh:
            text = "\n".join(l for l in fh.read().splitlines() if not l.lstrip().startswith("//"))
        _templates[name] = json.loads(text)
    return _templates[name]

class Node:
    __slots__ = ("name", "path", "pos", "yaw", "comps", "children", "tag", "active", "template", "set", "parent")

def yaw_of(rot):
    return float(rot[1]) if rot else 0.0

def build(o, parent, path_prefix):
    """The object (and its template) as a node with world position and yaw."""
    base = template(o["template"]) if "template" in o else {}
    n = Node()
    n.name = o.get("name", base.get("name", ""))
    n.path = path_prefix + "/" + n.name
    n.template = o.get("template")
    n.tag = o.get("tag", base.get("tag"))
    n.active = o.get("active", base.get("active", True))
    n.set = o.get("set", {})
    comps = [dict(c) for c in base.get("components", [])] + [dict(c) for c in o.get("components", [])]
    for c in comps: c["fields"] = dict(c.get("fields", {}))
    for k, v in n.set.items():
        if k.startswith(".:") and "." in k[2:]:
            t, f = k[2:].split(".", 1)
            for c in comps:
                if c["type"] == t: c["fields"][f] = v
    n.comps = comps
    lp = o.get("position", base.get("position", [0, 0, 0]))
    ly = yaw_of(o.get("rotation", base.get("rotation")))
    if parent is None:
        n.pos, n.yaw = tuple(lp), ly
    else:
        x, z = rotate(lp[0], lp[2], parent.yaw)
        n.pos = (parent.pos[0] + x, parent.pos[1] + lp[1], parent.pos[2] + z)
        n.yaw = parent.yaw + ly
    n.parent = parent
    n.children = [build(c, n, n.path) for c in base.get("children", []) + o.get("children", [])]
    return n

def rotate(x, z, yaw):
    a = math.radians(yaw)
    return x * math.cos(a) + z * math.sin(a), -x * math.sin(a) + z * math.cos(a)

def walk(nodes, active_only=True):
    for n in nodes:
        if active_only and not n.active: continue
        yield n
        yield from walk(n.children, active_only)

def comp(n, t):
    return next((c["fields"] for c in n.comps if c["type"] == t), None)

def aabb(n, center, size):
    """World box (x0, x1, y0, y1, z0, z1) of a local box under the node's yaw."""
    cx, cz = rotate(center[0], center[2], n.yaw)
    hx, hz = abs(size[0]) / 2, abs(size[2]) / 2
    a = math.radians(n.yaw)
    ex = abs(math.cos(a)) * hx + abs(math.sin(a)) * hz
    ez = abs(math.sin(a)) * hx + abs(math.cos(a)) * hz
    x, y, z = n.pos[0] + cx, n.pos[1] + center[1], n.pos[2] + cz
    return (x - ex, x + ex, y - size[1] / 2, y + size[1] / 2, z - ez, z + ez)

class Scene:
    def __init__(self, path):
        with open(path, encoding="utf-8") as fh:
            data = json.load(fh)
        self.path = path
        self.roots = [build(o, None, "") for o in data["objects"]]
        self.solids, self.triggers, self.doors, self.drawers, self.lights, self.rooms = [], [], [], [], [], []
        self.start = next((n.pos for n in self.roots if n.path == "/Player"), None)
        for n in walk(self.roots):
            if n.path.startswith(("/Player", "/Characters", "/HUD", "/Panels", "/Street/Templates")):
                continue
            dh = comp(n, "DoorHandler")
            if dh is not None:
                if n.template == "Drawer" or n.name == "Drawer":
                    key = next((c for c in n.children if c.name == "Drawer Key" or c.template == "Key"), None)
                    if key is not None:
                        kn = (comp(key, "KeyPickup") or {}).get("KeyName", "")
                        self.drawers.append((n, kn))
                else:
                    self.doors.append((n, dh.get("State", "Closed"), dh.get("KeyName", ""),
                                       float((comp(n, "AnimationController") or {}).get("Amount", 95))))
                continue
            for c in n.comps:
                f = c["fields"]
                if c["type"] == "BoxCollider":
                    box = aabb(n, f.get("Center", [0, 0, 0]), f.get("Size", [1, 1, 1]))
                    if f.get("IsTrigger"): self.triggers.append((n, box))
                    elif f.get("AffectsNavigation", True): self.solids.append(box)
                elif c["type"] == "Shape" and f.get("Solid") and f.get("Kind", "Box") != "Plane":
                    self.solids.append(aabb(n, f.get("Offset", [0, 0, 0]), f.get("Size", [1, 1, 1])))
                elif c["type"] == "Light" and f.get("Kind", "Point") == "Point":
                    self.lights.append(n.pos)
                elif c["type"] == "Room":
                    s = f.get("Size", [4, 3, 4])
                    self.rooms.append((n.name, aabb(n, [0, 0, 0], s)))
        # a door the boy has opened stands in the room it swung into: its leaf is in the way there like a wall
        for n, _, _, amount in self.doors:
            dx, dz = rotate(1, 0, n.yaw + amount)
            for k in range(1, 10):
                t = k / 10 * LEAF
                x, z = n.pos[0] + dx * t, n.pos[2] + dz * t
                self.solids.append((x - 0.05, x + 0.05, n.pos[1] + 0.05, n.pos[1] + 2.05, z - 0.05, z + 0.05))

# ----------------------------------------------------------------------------------------------- the grid

class Grid:
    """Walkable nodes: a cell and the height of a surface in it with room for the agent above."""
    def __init__(self, scene):
        fl = [b for b in scene.solids if b[3] < 0.05 and b[3] > -0.2]
        xs = [b[0] for b in fl] + [b[1] for b in fl]; zs = [b[4] for b in fl] + [b[5] for b in fl]
        # the house and its garden: what lies inside the garden fence, and a little past the house
        self.x0 = max(min(xs), -30.0); self.x1 = min(max(xs), 30.0)
        self.z0 = max(min(zs), -12.0); self.z1 = min(max(zs), 40.0)
        self.nx = int((self.x1 - self.x0) / CELL) + 1
        self.nz = int((self.z1 - self.z0) / CELL) + 1
        surf = [None] * (self.nx * self.nz)
        obst = [None] * (self.nx * self.nz)
        for b in scene.solids:
            x0, x1, y0, y1, z0, z1 = b
            if y1 < 8:
                for i in self.cells(x0, x1, z0, z1):
                    (surf.__setitem__(i, [y1]) if surf[i] is None else surf[i].append(y1))
            for i in self.cells(x0 - RADIUS, x1 + RADIUS, z0 - RADIUS, z1 + RADIUS):
                (obst.__setitem__(i, [(y0, y1)]) if obst[i] is None else obst[i].append((y0, y1)))
        self.levels = [()] * (self.nx * self.nz)
        for i, ss in enumerate(surf):
            if not ss: continue
            out = []
            for s in sorted(set(round(v, 2) for v in ss)):
                if out and s - out[-1] < 0.05: out[-1] = s; continue
                out.append(s)
            ob = obst[i] or ()
            self.levels[i] = tuple(s for s in out if not any(b0 < s + HEAD and t > s + STEP for (b0, t) in ob))

    def cells(self, x0, x1, z0, z1):
        a = max(0, math.ceil((x0 - self.x0) / CELL - 0.5)); b = min(self.nx - 1, math.floor((x1 - self.x0) / CELL - 0.5))
        c = max(0, math.ceil((z0 - self.z0) / CELL - 0.5)); d = min(self.nz - 1, math.floor((z1 - self.z0) / CELL - 0.5))
        for iz in range(c, d + 1):
            row = iz * self.nx
            for ix in range(a, b + 1):
                yield row + ix

    def center(self, i):
        return (self.x0 + (i % self.nx + 0.5) * CELL, self.z0 + (i // self.nx + 0.5) * CELL)

    def neighbours(self, node):
        i, s = node
        ix = i % self.nx
        for j in (i - 1 if ix > 0 else -1, i + 1 if ix < self.nx - 1 else -1, i - self.nx, i + self.nx):
            if j < 0 or j >= len(self.levels): continue
            for s2 in self.levels[j]:
                if abs(s2 - s) <= STEP: yield (j, s2)

    def nodes_near(self, x, y, z, r, dy=1.2):
        out = []
        for i in self.cells(x - r, x + r, z - r, z + r):
            cx, cz = self.center(i)
            if (cx - x) ** 2 + (cz - z) ** 2 > r * r: continue
            out += [(i, s) for s in self.levels[i] if abs(s - y) <= dy]
        return out

    def nodes_in(self, box, below=None):
        x0, x1, y0, y1, z0, z1 = box
        out = set()
        for i in self.cells(x0, x1, z0, z1):
            out |= {(i, s) for s in self.levels[i] if y0 - 0.4 <= s <= y1}
        return out

    def search(self, starts, blocked=lambda n: False, cost=None):
        """Breadth-first search: the steps to every node reached and its parent; with `cost` (0 or 1 a step,
        the openings) the least cost instead."""
        dist, parent = {}, {}
        q = deque()
        for n in starts:
            if not blocked(n): dist[n] = 0; parent[n] = None; q.append(n)
        while q:
            n = q.popleft()
            d = dist[n]
            for m in self.neighbours(n):
                if blocked(m): continue
                c = cost(n, m) if cost else 1
                if m not in dist or d + c < dist[m]:
                    dist[m] = d + c; parent[m] = n
                    (q.appendleft if c == 0 and cost else q.append)(m)
        return dist, parent

def path_to(parent, goal):
    out = []
    while goal is not None:
        out.append(goal); goal = parent[goal]
    return out[::-1]

# ----------------------------------------------------------------------------------------------- the checks

def doorway(grid, door):
    """The cells of a door's opening: along the leaf's shut line from its hinge, the wall's depth each side."""
    n = door[0]
    cells = set()
    dx, dz = rotate(1, 0, n.yaw)
    nxz = (-dz, dx)
    for k in range(0, 11):
        t = k / 10 * 1.0
        for w in (-0.4, -0.3, -0.2, -0.1, 0.0, 0.1, 0.2, 0.3, 0.4):
            x = n.pos[0] + dx * t + nxz[0] * w; z = n.pos[2] + dz * t + nxz[1] * w
            for i in grid.cells(x - 0.05, x + 0.05, z - 0.05, z + 0.05): cells.add(i)
    return cells

def seg_dist(p1, p2, q1, q2):
    def d(p, a, b):
        ax, az = b[0] - a[0], b[1] - a[1]
        L = ax * ax + az * az
        t = 0 if L == 0 else max(0, min(1, ((p[0] - a[0]) * ax + (p[1] - a[1]) * az) / L))
        return math.hypot(p[0] - a[0] - t * ax, p[1] - a[1] - t * az)
    def cross(a, b, c): return (b[0] - a[0]) * (c[1] - a[1]) - (b[1] - a[1]) * (c[0] - a[0])
    if (cross(p1, p2, q1) * cross(p1, p2, q2) < 0) and (cross(q1, q2, p1) * cross(q1, q2, p2) < 0): return 0.0
    return min(d(p1, q1, q2), d(p2, q1, q2), d(q1, p1, p2), d(q2, p1, p2))

def leaves(door, steps=12):
    n, _, _, amount = door
    h = (n.pos[0], n.pos[2])
    for k in range(steps + 1):
        dx, dz = rotate(1, 0, n.yaw + amount * k / steps)
        yield (h, (h[0] + dx * LEAF, h[1] + dz * LEAF))

def box_dist(x, z, box):
    dx = max(box[0] - x, 0, x - box[1]); dz = max(box[4] - z, 0, z - box[5])
    return math.hypot(dx, dz)

def check(path, strict=False):
    """The faults of the scene (a list of lines) and facts about it (route length, openings)."""
    sc = Scene(path)
    g = Grid(sc)
    faults = []
    info = {}
    if sc.start is None: return ["no /Player"], info
    start = g.nodes_near(sc.start[0], sc.start[1], sc.start[2], 0.5, 0.4)
    if not start: return [f"the boy starts off the walkable floor at {fmt(sc.start)}"], info
    door_cells = {}
    for k, d in enumerate(sc.doors):
        for i in doorway(g, d): door_cells.setdefault(i, set()).add(k)
    def is_door(i, pred): return any(pred(sc.doors[k]) for k in door_cells.get(i, ()))
    locked = lambda d: d[1] == "Locked"
    front_locked = [k for k, d in enumerate(sc.doors) if locked(d) and d[2] == ""]
    exits = set()
    for n, box in sc.triggers:
        if n.tag == EXIT_TAG: exits |= g.nodes_in(box)
    if not exits: faults.append("no exit zone (a trigger tagged GameComplete) on the walkable floor")
    spots = [(n, kn, g.nodes_near(n.pos[0], n.pos[1] - 0.6, n.pos[2], 1.0, 1.0)) for n, kn in sc.drawers]
    front_spots = [s for s in spots if s[1] == ""]
    if not front_spots: faults.append("no key spot for the front door")

    # everything reachable once every door is open
    everything, parent_all = g.search(start)
    for n, kn, near in spots:
        if not any(m in everything for m in near): faults.append(f"key spot {n.parent.name if n.parent else n.name} at {fmt(n.pos)} cannot be reached")
    # each front-key door leads out, with the other front-key doors shut
    for k in front_locked:
        others = {j for j in front_locked if j != k}
        blocked = lambda m, o=others: any(j in o for j in door_cells.get(m[0], ()))
        dist, _ = g.search(start, blocked)
        if not any(e in dist for e in exits): faults.append(f"{sc.doors[k][0].name} does not lead out to the exit zone")
    if not front_locked: faults.append("no locked front door")
    # the alarm: shut doors on the way, then the drawer; locked doors stay shut before the key
    def cost(a, b):
        ks = door_cells.get(b[0], set()) - door_cells.get(a[0], set())
        return sum(1 for k in ks if sc.doors[k][1] == "Closed")
    no_locked = lambda m: is_door(m[0], locked)
    opened, _ = g.search(start, no_locked, cost)
    per_spot = []
    for n, kn, near in front_spots:
        c = min((opened[m] for m in near if m in opened), default=None)
        per_spot.append(None if c is None else c + 1)
    within = [c for c in per_spot if c is not None and c <= ALLOWANCE]
    if front_spots and not within: faults.append(f"no key spot within the alarm's {ALLOWANCE} openings (fewest {min((c for c in per_spot if c is not None), default='none')})")
    if strict:
        for (n, _, _), c in zip(front_spots, per_spot):
            if c is None or c > ALLOWANCE: faults.append(f"key spot {n.parent.name} needs {c} openings")
    info["openings"] = per_spot
    # the ways the boy must take: to each key spot, then to a front-key door, then out
    routes = []
    if exits and front_spots and front_locked:
        main = [k for k in front_locked if sc.doors[k][0].name == "DoorMain"] or front_locked[:1]
        door_nodes = set()
        for i in doorway(g, sc.doors[main[0]]):
            door_nodes |= {(i, s) for s in g.levels[i]}
        for n, _, near in front_spots:
            goal = next((m for m in near if m in everything), None)
            if goal is None: continue
            leg1 = path_to(parent_all, goal)
            d2, p2 = g.search([goal])
            dn = min((m for m in door_nodes if m in d2), key=lambda m: len(path_to(p2, m)), default=None)
            if dn is None: continue
            leg2 = path_to(p2, dn)
            d3, p3 = g.search([dn])
            ex = next((m for m in sorted(exits) if m in d3), None)
            leg3 = path_to(p3, ex) if ex else []
            routes.append(leg1 + leg2 + leg3)
    info["routeLengths"] = [round(len(r) * CELL, 1) for r in routes]
    # the members' zones: beside the way, never across every way
    zones = [(n, box) for n, box in sc.triggers if n.tag and n.tag.endswith("Activity")]
    for n, box in zones:
        best = min((box_dist(*g.center(m[0]), box) for r in routes for m in r if box[2] - 0.5 <= m[1] + 1.0 <= box[3] + 0.5), default=None)
        if best is None or best > NEAR_ZONE:
            faults.append(f"{n.name} ({n.tag}) lies {'off every way' if best is None else f'{best:.1f} m from the way'} the boy must take")
    if zones:
        zone_nodes = set()
        # a zone's trigger fires as soon as the boy's body touches it: a way past keeps his radius and a
        # quarter metre from its edge (a squeeze past a zone is no way a player would find)
        m = RADIUS + 0.25
        for _, (x0, x1, y0, y1, z0, z1) in zones: zone_nodes |= g.nodes_in((x0 - m, x1 + m, y0, y1, z0 - m, z1 + m))
        free, _ = g.search(start, lambda m: m in zone_nodes)
        for n, kn, near in spots:
            if not any(m in free for m in near): faults.append(f"the members' zones close every way to key spot {n.parent.name if n.parent else n.name}")
        if exits and not any(e in free for e in exits): faults.append("the members' zones close every way out")
    # doors: no two leaves or swings meet
    hinge = [d for d in sc.doors]
    for a in range(len(hinge)):
        for b in range(a + 1, len(hinge)):
            da, db = hinge[a], hinge[b]
            if math.hypot(da[0].pos[0] - db[0].pos[0], da[0].pos[2] - db[0].pos[2]) > 2 * LEAF + 0.2: continue
            if abs(da[0].pos[1] - db[0].pos[1]) > 1.0: continue
            if any(seg_dist(p1, p2, q1, q2) < 0.08 for p1, p2 in leaves(da) for q1, q2 in leaves(db)):
                faults.append(f"doors {da[0].name} and {db[0].name} collide")
    # light in every room
    for name, box in sc.rooms:
        if not any(box[0] <= x <= box[1] and box[2] <= y <= box[3] and box[4] <= z <= box[5] for x, y, z in sc.lights):
            faults.append(f"room {name} has no light inside")
    info["objects"] = sum(1 for _ in walk(sc.roots, active_only=False))
    info["activeObjects"] = sum(1 for _ in walk(sc.roots))
    return faults, info

def fmt(p): return "(" + ", ".join(f"{v:.2f}" for v in p) + ")"

def main(argv):
    if not argv:
        print("usage: check.py SCENE [SCENE ...]", file=sys.stderr)
        return 2
    bad = False
    for path in argv:
        try:
            faults, _ = check(path)
        except (OSError, ValueError, KeyError) as e:
            faults = [f"cannot be read: {e}"]
        for f in faults: print(f"{path}: {f}")
        if faults: bad = True
        else: print(f"{path}: ok")
    return 1 if bad else 0

if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
