"""A plain stand-in for the room furnisher (tools/level/furnish.py): a finish per room kind and a box or two of
furniture against the walls, so a generated house has something in every room. The generator imports
`furnish` when it is there and this module otherwise; both share the signatures below.

    finish(kind) -> {"floor": (colour, texture), "bands": [(y0, y1, colour, texture), ...], "trim": colour, "door": colour}
    furnish(kind, x0, x1, z0, z1, y, keep_clear, rng) -> (objects, key_holders)

`keep_clear` is a list of (x, z, radius) spots (doorways, routes) no piece may cover. `key_holders` names the
objects among `objects` whose child "Drawer" (a Drawer template) may take a key."""
import make_house as mh

H = mh.H

FINISH = {
    "boy": (("#7f9bb5", "carpet"), mh.paint("#a6d0c6", "wallpaper"), "#f1ece2", "#d9a13b"),
    "wash": (("#dfeaf0", "tile_bathroom"), [(0, 1.5, "#eef6fa", "tile_bathroom"), (1.5, H, "#cfe3ee", "plaster")], "#ffffff", "#4f9aa8"),
    "kitchen": (("#f4f0e6", "tile_kitchen"), [(0, 1.3, "#ffffff", "tile_bathroom"), (1.3, H, "#d9eaf0", "plaster")], "#f1ece2", "#c85a6a"),
    "living": (("#b08658", "wood_floor"), mh.paint("#f0d2b4", "wallpaper"), "#f1ece2", "#5d8a4e"),
    "parents": (("#8a5e62", "carpet"), mh.paint("#b98f86", "wallpaper"), "#5a3a32", "#7a4a6e"),
    "store": (("#8f7a62", "wood_floor"), mh.paint("#d4cbb8"), "#7a6a58", "#b8322a"),
    "garage": (("#9a9a96", "concrete"), mh.paint("#c8c6bc", "concrete"), "#6a6a66", "#b8322a"),
    "laundry": (("#d8dde0", "tile_kitchen"), [(0, 1.2, "#f4f7f8", "tile_bathroom"), (1.2, H, "#c9dde6", "plaster")], "#ffffff", "#5a8fb0"),
    "study": (("#7a5a3c", "wood_floor"), mh.two_tone("#5a6e4a", "#e6dcc0"), "#3e4a32", "#8a6a3a"),
    "nursery": (("#e8d8c0", "carpet"), mh.paint("#f2d6e0", "wallpaper"), "#ffffff", "#d88aa8"),
    "shed": (("#7a6a52", "wood_floor"), mh.paint("#b8a888", "wood"), "#5a4a32", "#b8322a"),
    "hall": (("#8d6b48", "wood_floor"), mh.two_tone("#6f5a7a", "#eadcc4"), "#4a3a52", "#6e4e32"),
}

def finish(kind):
    floor, bands, trim, door = FINISH.get(kind, FINISH["store"])
    return {"floor": floor, "bands": bands, "trim": trim, "door": door}

# a piece per kind: (name, size, colour, texture, holds a key)
PIECES = {
    "boy": [("Bed", (1.0, 0.5, 2.0), "#3f6fa0", "fabric", False), ("Desk", (1.2, 0.76, 0.6), "#c08a50", "wood", False)],
    "kitchen": [("Table", (1.2, 0.76, 0.9), "#c08a50", "wood", False)],
    "living": [("Shelf", (0.8, 1.8, 0.4), "#8a5a34", "wood", False)],
    "parents": [("Bed", (1.8, 0.56, 2.1), "#8a4a5a", "fabric", False), ("Wardrobe", (1.4, 2.0, 0.6), "#6b4a2b", "wood", False)],
    "store": [("Crates", (0.8, 0.7, 0.8), "#c0a070", "crate", False), ("Shelves", (0.5, 1.8, 1.6), "#9a8a7a", "wood", False)],
    "garage": [("Bench", (1.8, 0.9, 0.6), "#7a7a80", "metal", False), ("Crates", (0.8, 0.7, 0.8), "#c0a070", "crate", False)],
    "laundry": [("Washer", (0.65, 0.85, 0.65), "#f4f4f4", "metal", False), ("Basket", (0.5, 0.4, 0.4), "#c8a870", "fabric", False)],
    "study": [("Desk", (1.4, 0.76, 0.7), "#7a5030", "wood", False), ("Bookcase", (1.2, 1.9, 0.4), "#5a3a22", "wood", False)],
    "nursery": [("Cot", (1.3, 0.9, 0.7), "#f4f1ea", "wood", False), ("ToyBox", (0.7, 0.5, 0.5), "#e0a030", "wood", False)],
    "shed": [("Crates", (0.8, 0.7, 0.8), "#c0a070", "crate", False)],
}

def furnish(kind, x0, x1, z0, z1, y, keep_clear, rng):
    """Pieces against the walls, each where no keep-clear spot reaches it; the first wall spot that fits wins."""
    out = []
    for name, (w, h, d), color, tex, _ in PIECES.get(kind, []):
        spots = []
        for side in ("N", "S", "W", "E"):
            for t in (0.25, 0.5, 0.75):
                if side in ("N", "S"):
                    cx = x0 + T2 + w / 2 + t * max(0.0, (x1 - x0) - 2 * T2 - w)
                    cz = z1 - T2 - d / 2 if side == "N" else z0 + T2 + d / 2
                    sx, sz = w, d
                else:
                    cz = z0 + T2 + w / 2 + t * max(0.0, (z1 - z0) - 2 * T2 - w)
                    cx = x0 + T2 + d / 2 if side == "W" else x1 - T2 - d / 2
                    sx, sz = d, w
                spots.append((cx, cz, sx, sz))
        rng.shuffle(spots)
        for cx, cz, sx, sz in spots:
            if any(_near(cx, cz, sx, sz, kx, kz, kr) for kx, kz, kr in keep_clear): continue
            if any(_overlap(cx, cz, sx, sz, o) for o in out): continue
            out.append(mh.box(f"{kind.capitalize()}{name}", (cx, y + h / 2, cz), (sx, h, sz), color, tex=tex))
            keep_clear = keep_clear + [(cx, cz, max(sx, sz) / 2)]
            break
    return out, []

T2 = mh.T / 2 + 0.02

def _near(cx, cz, sx, sz, kx, kz, kr):
    dx = max(abs(kx - cx) - sx / 2, 0.0); dz = max(abs(kz - cz) - sz / 2, 0.0)
    return dx * dx + dz * dz < kr * kr

def _overlap(cx, cz, sx, sz, o):
    (ox, _, oz), (osx, _, osz) = o["position"], o["components"][0]["fields"]["Size"]
    return abs(cx - ox) < (sx + osx) / 2 + 0.3 and abs(cz - oz) < (sz + osz) / 2 + 0.3
