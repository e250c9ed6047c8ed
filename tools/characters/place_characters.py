#!/usr/bin/env python3
"""Adds the household members, the punishing-father set-up and the street with its walkers to
src/Game/content/scenes/house.json. Idempotent: it replaces the "Characters" and "Street" roots it wrote
before, so it can be run again after the house generator (tools/level/make_house.py) rewrote the file:
    python3 tools/level/make_house.py && python3 tools/characters/place_characters.py
Coordinates follow the house generator: house x -10..10, z 0..14, garden z -8..0, street z -18..-8."""
import json, os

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

def characters():
    return obj("Characters", children=[
        # Mom at the stove, her back to the kitchen door: a careful boy can slip past to the drawer.
        obj("Mom", (5.2, 0, 1.25), (0, 180, 0), template="CharMom", set_={".:Girls_Controller.player": "/Player"}),
        # Dad stands behind the sofa watching TV on the west wall.
        obj("Dad", (-0.9, 0, 3.2), (0, -90, 0), template="CharDad", set_={".:FatherController.player": "/Player"}),
        # The punishment: staying in the parents' bedroom sends Dad along the hallway to the boy.
        obj("PunishRoute", children=[
            obj("P0", (0, 0, 5.6)), obj("P1", (0, 0, 7.75)), obj("P2", (-6.5, 0, 7.75)), obj("P3", (-6.5, 0, 9.7)),
        ]),
        obj("PunishingDad", (-0.9, 0, 3.2), (0, -90, 0), template="CharPunisher", set_={
            ".:Father_Controller.player": "/Player",
            ".:MoveObject.player": "/Player",
            ".:MoveObject.points": ["/Characters/PunishRoute/P0", "/Characters/PunishRoute/P1",
                                    "/Characters/PunishRoute/P2", "/Characters/PunishRoute/P3", "/Player"],
        }),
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
        {"type": "PedestrianSystem.Waypoint", "fields": fields}])

def route(prefix, z, xs, yaw):
    names = [f"{prefix}{i}" for i in range(len(xs))]
    return [waypoint(n, (x, 0.05, z), yaw, names[i + 1] if i + 1 < len(names) else None) for i, (n, x) in enumerate(zip(names, xs))]

def street():
    east = [-23, -14, -6, 2, 10, 18, 24]
    west = list(reversed(east))
    return obj("Street", comps=[
        {"type": "PedestrianManager", "fields": {
            "pedestrianTemplates": ["/Street/Templates/PedA", "/Street/Templates/PedB", "/Street/Templates/PedC", "/Street/Templates/PedD"],
            "maxPedestrians": 16}}], children=[
        obj("Templates", active=False, children=[obj(n, template=n) for n in ("PedA", "PedB", "PedC", "PedD")]),
        obj("FarSidewalk", (0, 0.0, -17.2), comps=[{"type": "Shape", "fields": {"Kind": "Box", "Size": [40, 0.08, 1.6], "Color": "#9a9a9a", "Solid": True}}]),
        obj("Kerb", (0, 0.0, -9.7), comps=[{"type": "Shape", "fields": {"Kind": "Box", "Size": [40, 0.1, 0.2], "Color": "#d0d0d0"}}]),
        obj("Routes", children=route("E", -8.9, east, 90) + route("W", -17.2, west, -90)),
        # One volume over the visible stretch: walkers are made at the points inside it and removed (then
        # replaced at a point inside) when they walk out at either end.
        obj("Volume", (0, 1.5, -13), template="PedSpawner", set_={
            ".:BoxCollider.Size": [38, 3, 11], ".:BoxCollider.Center": [0, 0, 0],
            ".:PedestrianSpawner.pediSystemManager": "/Street"}),
    ])

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    path = os.path.normpath(os.path.join(here, "..", "..", "src", "Game", "content", "scenes", "house.json"))
    with open(path) as fh:
        scene = json.load(fh)
    objs = [o for o in scene["objects"] if o.get("name") not in ("Characters", "Street")]
    objs += [characters(), street()]
    scene["objects"] = objs
    with open(path, "w") as fh:
        json.dump(scene, fh, indent=1)
        fh.write("\n")
    print("placed characters in", path)

if __name__ == "__main__":
    main()
