#!/usr/bin/env python3
"""Writes the campaign's houses 2..9 (src/Game/content/scenes/houses/house-N.json) and the campaign list
(src/Game/content/campaign.json). Each house brings one new thing, in the order a player learns them, and
keeps some of the ones before it; each is generated from its first seed, checked (tools/level/check.py), and
refused when it fails: the next seed is tried. Run from anywhere:
    python3 tools/level/campaign.py
A hazard whose component is not in this tree's game is left out of the house; run this again once it is."""
import json, math, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)
import generate, check

CONTENT = os.path.join(ROOT, "src", "Game", "content")

HOME = {"number": 1, "name": "Home", "scene": "scenes/house.json", "seed": 0, "parSeconds": 180,
        "teaches": "Find the key, do your chores and get out."}

# number, name, first seed, storeys, hazards, the line on the house-select card
HOUSES = [
    (2, "Upstairs", 200, 2, [], "Your room is upstairs now: take the stairs down to find the key."),
    (3, "Grandma's Nap", 300, 1, ["grandma"], "Grandma naps in her chair: make a noise near her and she wakes."),
    (4, "The Dog", 400, 2, ["dog"], "The dog barks when you run near it: walk or crouch past."),
    (5, "Creaky Boards", 500, 1, ["creak", "dog"], "Dark worn boards creak under your feet: crouch to cross them."),
    (6, "Squeaky Doors", 600, 1, ["squeak", "creak"], "A squeaky door: hold the open key to open it slowly and quietly."),
    (7, "Night", 700, 2, ["night", "grandma"], "Night: switch the lamps off and they cannot see you in the dark."),
    (8, "Two Locks", 800, 1, ["inner", "squeak", "shed"], "Two locked doors in a row: find the key to each."),
    (9, "Both Parents Roam", 900, 2, ["roam", "dog"], "Mom and Dad walk about the house: stay out of their sight."),
]

TRIES = 60
# metres of the way a second, for a careful escape with the chores done on the way: the family house's ways
# (44 to 62 m) give its 180 seconds
WALK = 0.4

def par_seconds(lengths):
    """A par from the way's length: the mean of the ways through each key spot at a careful pace, plus time
    to read the house, rounded up to ten seconds."""
    if not lengths: return 240
    mean = sum(lengths) / len(lengths)
    return int(10 * math.ceil((mean / WALK + 50) / 10))

def make(number, first, storeys, hazards, taken):
    """The house from its first seed that passes the checks and whose count of objects no house before it has
    (the houses tell themselves apart in a state dump by their object counts too)."""
    for seed in range(first, first + TRIES):
        try:
            scene, info = generate.generate(seed, storeys, hazards)
        except ValueError:
            continue
        placed = set(info["hazards"])
        wanted = {h for h in hazards if generate.available().get(h, False)}
        if not wanted <= placed:
            print(f"house {number}: seed {seed} has no room for {sorted(wanted - placed)}")
            continue
        path = os.path.join(CONTENT, "scenes", "houses", f"house-{number}.json")
        tmp = path + ".new"
        generate.write(scene, tmp)
        faults, facts = check.check(tmp, strict=True)
        if faults:
            print(f"house {number}: seed {seed} refused: " + "; ".join(faults))
            os.remove(tmp)
            continue
        if facts["activeObjects"] in taken:
            print(f"house {number}: seed {seed} refused: as many objects as another house ({facts['activeObjects']})")
            os.remove(tmp)
            continue
        taken.add(facts["activeObjects"])
        os.replace(tmp, path)
        return seed, facts, info
    raise SystemExit(f"house {number}: no seed from {first} passed the checks")

def write_campaign(entries):
    def line(e):
        head = ", ".join(f"{json.dumps(k)}: {json.dumps(e[k])}" for k in ("number", "name", "scene", "seed", "parSeconds"))
        return "    { " + head + ",\n      \"teaches\": " + json.dumps(e["teaches"]) + " }"
    with open(os.path.join(CONTENT, "campaign.json"), "w") as fh:
        fh.write("{\n  \"houses\": [\n" + ",\n".join(line(e) for e in entries) + "\n  ]\n}\n")

def main():
    os.makedirs(os.path.join(CONTENT, "scenes", "houses"), exist_ok=True)
    entries = [HOME]
    taken = {check.check(os.path.join(CONTENT, HOME["scene"]))[1]["activeObjects"]}
    for number, name, first, storeys, hazards, teaches in HOUSES:
        seed, facts, info = make(number, first, storeys, hazards, taken)
        par = par_seconds(facts.get("routeLengths", []))
        entries.append({"number": number, "name": name, "scene": f"scenes/houses/house-{number}.json", "seed": seed,
                        "parSeconds": par, "teaches": teaches})
        print(f"house {number}: seed {seed}, {info['rooms']} rooms on {info['storeys']} storey(s), hazards {info['hazards']}, "
              f"ways {facts.get('routeLengths')} m, openings {facts.get('openings')}, par {par} s")
    write_campaign(entries)
    print("wrote", os.path.join("src", "Game", "content", "campaign.json"))

if __name__ == "__main__":
    main()
