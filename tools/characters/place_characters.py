#!/usr/bin/env python3
"""Adds the household members, the punishing-father set-up and the street with its walkers to
src/Game/content/scenes/house.json. Idempotent: it replaces the "Characters" and "Street" roots it wrote
before, so it can be run again after the house generator (tools/level/make_house.py) rewrote the file:
    python3 tools/level/make_house.py && python3 tools/characters/place_characters.py
Coordinates follow the house generator: house x -10..10, z 0..14, garden z -8..0, street z -18..-8."""
import json, math, os

def obj(name, pos=None, rot=None, comps=None, children=None, tag=None, active=None, template=None, set_=None):
    o = {"name": name} if name else {}
    if template: o["template"] = template
    if tag: o["tag"] = tag
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = list(pos)
    if rot is not None: o["rotation"] = list(rot)
    if comps: o["components"] = comps
    if children: o["children"] = children
    if set_: o["set"] = set_
    return o

def friend(name, pos, yaw, model, clips, shirt, trousers, hair, skin):
    return obj(name, pos, (0, yaw, 0), comps=[
        {"type": "AnimationController", "fields": {"Preset": "Humanoid", "DefaultState": "Idle"}},
        {"type": "HumanoidFigure", "fields": {"Model": model, "Clips": clips, "Shirt": shirt, "Trousers": trousers,
                                              "Hair": hair, "Skin": skin, "Height": 1.3}}])

def characters():
    return obj("Characters", children=[
        # Mom at the stove, her back to the kitchen door: a careful boy can slip past to the drawer.
        obj("Mom", (5.2, 0, 1.25), (0, 180, 0), template="CharMom", set_={".:ChasingMember.player": "/Player"}),
        # Dad stands behind the sofa watching TV on the west wall.
        obj("Dad", (-0.9, 0, 3.2), (0, -90, 0), template="CharDad", set_={".:ChasingMember.player": "/Player"}),
        # The punishment: staying in the parents' bedroom sends Dad through the house to the boy. His walk
        # finds its own way through the doorways, so its one point is the boy: he follows him wherever he goes.
        obj("PunishingDad", (-0.9, 0, 3.2), (0, -90, 0), template="CharPunisher", set_={
            ".:PunishingFather.player": "/Player",
            ".:MoveObject.player": "/Player",
            ".:MoveObject.points": ["/Player"],
        }),
        # Tom's friends wait for him by the garden gate, either side of the path and clear of it (no collider):
        # the opening shot passes them on its way to the house, and the boy meets them on his way out.
        obj("Friends", children=[
            friend("FriendMia", (-1.7, 0, -7.3), 25, "kid", "Idle=Wave", "#3a8fd0", "#e8e4da", "#2a1a12", "#e9c4a2"),
            friend("FriendLeo", (1.6, 0, -7.0), -20, "boy", "Idle=Talk", "#3fa35a", "#3b3f4a", "#d9b36a", "#a8704c"),
            friend("FriendSam", (2.4, 0, -7.7), -35, "kid", "", "#e07a2f", "#2f4f7f", "#111111", "#7a4e33"),
        ]),
        obj("ParentsBedroomCue", (-6.5, 1.0, 11.6), comps=[
            {"type": "BoxCollider", "fields": {"IsTrigger": True, "Size": [6.4, 2, 4.4]}},
            {"type": "AudioSource", "fields": {"Clip": "warning", "Volume": 0.6}},
            {"type": "PunishmentCue", "fields": {"delay": 6, "stayingFather": "/Characters/Dad",
                                                  "punisher": "/Characters/PunishingDad",
                                                  "alertSound": "."}},
        ]),
    ])

def waypoint(name, pos, yaw, nxt):
    fields = {"manager": "/Street"}
    if nxt: fields["nextWaypoint"] = "/Street/Routes/" + nxt
    return obj(name, pos, (0, yaw, 0), tag="Waypoint", comps=[
        {"type": "SphereCollider", "fields": {"IsTrigger": True, "Radius": 0.7, "Center": [0, 0.9, 0]}},
        {"type": "PedestrianSystem.RoutePoint", "fields": fields}])

def route(prefix, z, xs, yaw):
    names = [f"{prefix}{i}" for i in range(len(xs))]
    return [waypoint(n, (x, 0.05, z), yaw, names[i + 1] if i + 1 < len(names) else None) for i, (n, x) in enumerate(zip(names, xs))]

STILL = {"type": "StaticGeometry"}

def street():
    east = [-23, -14, -6, 2, 10, 18, 24]
    west = list(reversed(east))
    return obj("Street", comps=[
        {"type": "PedestrianManager", "fields": {
            "pedestrianTemplates": ["/Street/Templates/PedA", "/Street/Templates/PedB", "/Street/Templates/PedC", "/Street/Templates/PedD"],
            "maxPedestrians": 16, "pooledCopies": 16}}], children=[
        obj("Templates", active=False, children=[obj(n, template=n) for n in ("PedA", "PedB", "PedC", "PedD")]),
        # the walked sidewalk and kerb never move: their light is baked like the scenery's
        obj("FarSidewalk", (0, 0.0, -17.2), comps=[{"type": "Shape", "fields": {"Kind": "Box", "Size": [40, 0.08, 1.6], "Color": "#9a9a9a", "Solid": True, "Texture": "pavement", "Tile": 1.6}}, STILL]),
        obj("Kerb", (0, 0.0, -9.7), comps=[{"type": "Shape", "fields": {"Kind": "Box", "Size": [40, 0.1, 0.2], "Color": "#d0d0d0", "Texture": "concrete", "Tile": 2.0}}, STILL]),
        obj("Routes", children=route("E", -8.9, east, 90) + route("W", -17.2, west, -90)),
        # One volume over the visible stretch: walkers are made at the points inside it and removed (then
        # replaced at a point inside) when they walk out at either end.
        obj("Volume", (0, 1.5, -13), template="PedSpawner", set_={
            ".:BoxCollider.Size": [38, 3, 11], ".:BoxCollider.Center": [0, 0, 0],
            ".:PedestrianSpawner.pediSystemManager": "/Street"}),
    ])

# ----------------------------------------------------------------------------------------------- scenery
# What the boy sees past the gate: houses across the road, trees and lamps on the far verge, and ground to
# the horizon. Looks only: no shape here has a collider, and nothing stands on the road or on the two
# sidewalks the walkers use (near z -9.6..-8.0, far z -18.0..-16.4), so the walkers and the recorded runs
# see the same world as before. No shadows either: the shadow pass would pay for every roof.

def vis(name, pos, kind, size, color, rot=None, emission=None, tex=None, tile=1.0):
    f = {"Kind": kind, "Size": list(size), "Color": color, "Solid": False, "CastShadows": False}
    if emission: f["Emission"] = emission
    if tex: f["Texture"] = tex; f["Tile"] = tile
    return obj(name, [round(v, 3) for v in pos], rot, comps=[{"type": "Shape", "fields": f}])

LIT = "#ffd98a"; DARK = "#3a4656"; FRONT = -21.0; DEPTH = 6.0

def row_house(i, x, w, h, body, roof, door, pitched=True, lit=(True, False, True, True)):
    n = f"House{i}"; zc = FRONT - DEPTH / 2; face = FRONT + 0.04
    parts = [vis(n + "Body", (x, h / 2, zc), "Box", (w, h, DEPTH), body)]
    if pitched:
        a = 32; run = DEPTH / 2 + 0.35; slab = run / math.cos(math.radians(a))
        y = h + (DEPTH / 4) * math.tan(math.radians(a))
        parts += [vis(n + "RoofF", (x, y, zc + DEPTH / 4), "Box", (w + 0.4, 0.18, slab), roof, rot=[a, 0, 0]),
                  vis(n + "RoofB", (x, y, zc - DEPTH / 4), "Box", (w + 0.4, 0.18, slab), roof, rot=[-a, 0, 0])]
    else:
        parts.append(vis(n + "Roof", (x, h + 0.15, zc), "Box", (w + 0.3, 0.3, DEPTH + 0.3), roof))
    dx = -w / 2 + 1.3
    parts.append(vis(n + "Door", (x + dx, 1.05, face), "Box", (1.0, 2.1, 0.1), door))
    # ground floor beside the door, then the upper floor when the house has one
    spots = [(x + dx + 1.8, 1.5), (x + w / 2 - 1.2, 1.5)]
    if h > 4.5: spots += [(x - w / 4, h - 1.3), (x + w / 4, h - 1.3)]
    for k, ((wx, wy), on) in enumerate(zip(spots, lit)):
        parts.append(vis(f"{n}Win{k}", (wx, wy, face), "Box", (1.1, 1.0, 0.08), LIT if on else DARK, emission=0.9 if on else None))
    # from the far sidewalk's back edge (z -18) to the front door: 3 m, not across the road into our garden
    parts.append(vis(n + "Path", (x + dx, 0.01, (FRONT - 18.0) / 2), "Box", (1.1, 0.02, -18.0 - FRONT), "#b9a98c", tex="pavement", tile=1.1))
    return parts

def tree(i, x, z, crown=2.6, trunk=2.0, color="#3d7a34"):
    return [vis(f"Tree{i}Trunk", (x, trunk / 2, z), "Cylinder", (0.3, trunk, 0.3), "#6b4a2f", tex="bark"),
            vis(f"Tree{i}Crown", (x, trunk + crown * 0.35, z), "Sphere", (crown, crown, crown), color, tex="hedge", tile=1.5),
            vis(f"Tree{i}Crown2", (x + crown * 0.25, trunk + crown * 0.6, z - crown * 0.1), "Sphere", (crown * 0.6,) * 3, color, tex="hedge", tile=1.5)]

def lamp(i, x, z, light=False):
    parts = [vis(f"Lamp{i}Post", (x, 1.9, z), "Cylinder", (0.12, 3.8, 0.12), "#2c2f33"),
             vis(f"Lamp{i}Head", (x, 3.9, z), "Box", (0.45, 0.22, 0.45), "#fff0c0", emission=1.0)]
    if light:
        parts.append(obj(f"Lamp{i}Light", (x, 3.6, z), comps=[{"type": "Light", "fields": {
            "Kind": "Point", "Color": "#ffd9a0", "Intensity": 0.9, "Range": 6.5, "Shadows": False}}]))
    return parts

def streetscape():
    parts = [
        # ground to the horizon in four pieces around the house and its garden (which have floors of their
        # own): one plane under everything would be shaded again under every floor and would take in every
        # light of the house
        vis("GroundS", (0, -0.16, -79), "Plane", (240, 0, 122), "#557f43", tex="grass", tile=3.0),
        vis("GroundW", (-65.5, -0.16, 56), "Plane", (109, 0, 128), "#557f43", tex="grass", tile=3.0),
        vis("GroundE", (65.5, -0.16, 56), "Plane", (109, 0, 128), "#557f43", tex="grass", tile=3.0),
        vis("GroundN", (0, -0.16, 67), "Plane", (22, 0, 106), "#557f43", tex="grass", tile=3.0),
        # the road and both sidewalks carried on past the ends of the walked stretch, a hair lower so the
        # originals draw on top where they overlap
        vis("RoadOn", (0, -0.08, -13), "Box", (240, 0.1, 10), "#4a4a4f", tex="asphalt", tile=4.0),
        vis("NearWalkOn", (0, -0.005, -8.8), "Box", (240, 0.08, 1.6), "#9a9a9a", tex="pavement", tile=1.6),
        vis("FarWalkOn", (0, -0.005, -17.2), "Box", (240, 0.08, 1.6), "#9a9a9a", tex="pavement", tile=1.6),
        vis("FarKerb", (0, 0.0, -16.3), "Box", (240, 0.14, 0.2), "#d0d0d0", tex="concrete"),
        vis("KerbOn", (0, -0.005, -9.7), "Box", (240, 0.1, 0.2), "#d0d0d0", tex="concrete"),
    ]
    # centre lines
    parts += [vis(f"Dash{k}", (x, -0.015, -13), "Box", (2.0, 0.01, 0.15), "#e6e2c8") for k, x in enumerate(range(-36, 37, 6))]
    houses = [(-30, 8, 5.2, "#c9b28f", "#7a3b2e", "#5a3a28", True),
              (-19, 7, 3.6, "#a9b8c4", "#4c5560", "#2f4f6f", False),
              (-9, 8, 5.6, "#d8c7a0", "#6e3226", "#7a2e2a", True),
              (2, 7.5, 5.0, "#b7c7a3", "#5b4035", "#3b5a3a", True),
              (12.5, 8, 3.8, "#d9b9a6", "#5a5f66", "#4a3a6a", False),
              (23, 8, 5.4, "#c2c9d6", "#733a30", "#6a4a2a", True),
              (34, 7, 5.0, "#d6c9a8", "#5b4035", "#2f4f6f", True)]
    lits = [(True, False, True, False), (True, True), (False, True, True, True), (True, False, False, True),
            (False, True), (True, True, False, True), (True, False, True, True)]
    for i, ((x, w, h, body, roof, door, pitched), lit) in enumerate(zip(houses, lits)):
        parts += row_house(i, x, w, h, body, roof, door, pitched, lit)
    # a second row behind, seen over and between the first: bodies and roofs only
    for i, (x, w, h, body, roof) in enumerate([(-25, 9, 6.5, "#b8a78c", "#5e3429"), (-14, 8, 7.5, "#a7b0b8", "#4c5560"),
                                                (-3, 9, 6.8, "#c4b494", "#6a3a2c"), (8, 8, 7.8, "#b3bca2", "#54463c"),
                                                (18, 9, 6.6, "#c7ab9a", "#5a5f66"), (29, 8, 7.2, "#b9bfcb", "#6b3a30")]):
        parts += [vis(f"Back{i}Body", (x, h / 2, -33), "Box", (w, h, 6), body),
                  vis(f"Back{i}Roof", (x, h + 0.9, -33), "Box", (w * 0.72, 1.8, 4.2), roof)]
    for i, x in enumerate((-24.5, -14, -3.2, 7.5, 18, 28.5)):
        parts += tree(i, x, -19.6, crown=2.4 + 0.4 * (i % 3), trunk=1.8 + 0.3 * (i % 2))
    # trees beside the house's own plot, outside the fence
    parts += tree(6, -14.5, -3.5, 3.2, 2.2, "#4a8a3a") + tree(7, 15, -2.0, 3.0, 2.0, "#3f7a35")
    for i, x in enumerate((-20, -8.5, 4, 16.5)):
        parts += lamp(i, x, -18.4, light=i in (1, 2))
    return obj("Streetscape", comps=[STILL], children=parts)

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    path = os.path.normpath(os.path.join(here, "..", "..", "src", "Game", "content", "scenes", "house.json"))
    with open(path) as fh:
        scene = json.load(fh)
    objs = [o for o in scene["objects"] if o.get("name") not in ("Characters", "Street", "Streetscape")]
    objs += [characters(), street(), streetscape()]
    scene["objects"] = objs
    with open(path, "w") as fh:
        json.dump(scene, fh, indent=1)
        fh.write("\n")
    print("placed characters in", path)

if __name__ == "__main__":
    main()
