# Every person of the game: their builds, looks and clips. Run by tools/art/steps/20-people.sh:
#   blender -b --python-exit-code 1 -P tools/art/people/make_people.py -- OUT_DIR [NAME...]
# writes OUT_DIR/models/people/NAME.glb and OUT_DIR/textures/people/NAME.png.
#
# Clip poses give each bone's turn in degrees about the world's axes (x right, y back, z up; the person
# faces -y), relative to its parent: a negative x turn swings a hanging arm or leg forward, a positive x
# turn bends a knee back or leans the spine forward; 'lift' moves the hips (metres).
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import person  # noqa: E402

PEOPLE = [
    # the boy: a child's build (larger head for his height), spiky hair, a T-shirt and white trainers
    dict(name="boy", height=1.35, width=0.95, head=1.22, hair="spiky", sleeves="short", shoes=(0.88, 0.88, 0.9),
         socks=(0.95, 0.95, 0.95), accent=(0.96, 0.96, 0.96), iris=(0.35, 0.22, 0.1), eyes=1.15, seed=11),
    # Mom: long hair, a dress, angry brows for the chase
    dict(name="mom", height=1.70, width=0.9, hair="long", skirt=True, sleeves="long", brow=16, eyes=1.1, chest=1.1,
         lips=(0.7, 0.2, 0.25), shoes=(0.35, 0.12, 0.12), accent=(0.95, 0.9, 0.8), iris=(0.2, 0.35, 0.2), seed=12),
    # Dad: tall and broad, short hair and a beard, heavy brows
    dict(name="dad", height=1.82, width=1.16, hair="short", hair_root=True, beard=True, sleeves="long", brow=18, arms=1.15, hands=1.1, jaw=1.3,
         legs=1.1, shoes=(0.12, 0.1, 0.09), accent=(0.85, 0.82, 0.75), belt=(0.15, 0.1, 0.06), iris=(0.25, 0.18, 0.1), seed=13),
    # walkers in the street
    dict(name="man", height=1.78, width=1.05, hair="short", sleeves="long", shoes=(0.2, 0.14, 0.1), accent=(0.9, 0.9, 0.92), seed=14),
    dict(name="woman", height=1.66, width=0.9, hair="bob", ponytail=True, skirt=True, sleeves="short", chest=1.08,
         lips=(0.65, 0.25, 0.3), shoes=(0.5, 0.3, 0.2), accent=(0.95, 0.92, 0.85), iris=(0.2, 0.25, 0.4), seed=15),
    # the yard's fighters: a cap in the faction's colour and a short-sleeved shirt in it
    dict(name="fighter", height=1.78, width=1.08, hair="short", cap=True, sleeves="short", brow=8,
         shoes=(0.18, 0.16, 0.12), accent=(0.2, 0.2, 0.22), belt=(0.1, 0.1, 0.1), seed=16),
    # the boy's friends at the gate
    dict(name="kid", height=1.3, width=0.92, head=1.22, hair="bob", ponytail=True, sleeves="long", shoes=(0.85, 0.3, 0.35),
         socks=(0.95, 0.95, 0.95), accent=(0.95, 0.95, 0.95), iris=(0.3, 0.2, 0.12), eyes=1.15, seed=17),
    # the grandmother: shorter and a little stooped, grey hair in a bun, round glasses, a cardigan over a long
    # skirt, soft brows; she naps in her chair and stands up when a noise wakes her (her own two clips)
    dict(name="grandma", height=1.60, width=0.96, head=1.04, hair="bun", glasses=True, cardigan=True, skirt=True,
         long_skirt=True, sleeves="long", brow=-4, eyes=0.95, chest=1.06, lips=(0.62, 0.32, 0.32), shoes=(0.3, 0.2, 0.15),
         accent=(0.93, 0.9, 0.84), belt=(0.42, 0.3, 0.18), iris=(0.3, 0.35, 0.42), frame=(0.6, 0.48, 0.28), seed=18,
         clips="grandma"),
]


def sin(t, period, phase=0.0):
    return math.sin(2 * math.pi * (t / period + phase))


def clips(body):
    s = body.s
    thigh = body.hip - body.knee
    shin = body.knee - body.ankle

    def crouch_drop(a_deg):
        a = math.radians(a_deg)
        return -(thigh + shin) * (1 - math.cos(a))

    def idle(t):
        b = sin(t, 3.0)
        return {"Chest": (1.5 * b, 0, 0), "Head": (-1.5 * b, 2 * sin(t, 6.0), 0), "lift": (0, 0, 0.004 * s * b),
                "UpperArm.L": (0, -4 - b, 0), "UpperArm.R": (0, 4 + b, 0), "LowerArm.L": (-8, 0, 0), "LowerArm.R": (-8, 0, 0)}

    def gait(period, leg, knee, arm, elbow, bob, lean):
        def pose(t):
            p = sin(t, period)
            c = math.cos(2 * math.pi * t / period)
            k_l = knee * max(0.0, sin(t, period, 0.25)) + 5
            k_r = knee * max(0.0, sin(t, period, 0.75)) + 5
            return {"UpperLeg.L": (-leg * p, 0, 0), "UpperLeg.R": (leg * p, 0, 0),
                    "LowerLeg.L": (k_l, 0, 0), "LowerLeg.R": (k_r, 0, 0),
                    "Foot.L": (-k_l * 0.3, 0, 0), "Foot.R": (-k_r * 0.3, 0, 0),
                    "UpperArm.L": (arm * p, -5, 0), "UpperArm.R": (-arm * p, 5, 0),
                    "LowerArm.L": (-elbow, 0, 0), "LowerArm.R": (-elbow, 0, 0),
                    "Spine": (lean, 0, 4 * p), "Chest": (0, 0, 4 * p), "Head": (-lean * 0.6, 0, -6 * p),
                    "Hips": (0, 0, -5 * p), "lift": (0, 0, bob * s * abs(c) - bob * s * 0.5)}
        return pose

    def crouch_base(a, t, stride=0.0, period=1.2):
        p = sin(t, period) if stride else 0.0
        al, ar = a + stride * p, a - stride * p
        d = crouch_drop(a)
        return {"UpperLeg.L": (-al, 0, 0), "UpperLeg.R": (-ar, 0, 0),
                "LowerLeg.L": (2 * al, 0, 0), "LowerLeg.R": (2 * ar, 0, 0),
                "Foot.L": (-al, 0, 0), "Foot.R": (-ar, 0, 0),
                "Spine": (18, 0, 0), "Chest": (8, 0, 0), "Head": (-20, 0, 0),
                "UpperArm.L": (-25 - 10 * p, -8, 0), "UpperArm.R": (-25 + 10 * p, 8, 0),
                "LowerArm.L": (-35, 0, 0), "LowerArm.R": (-35, 0, 0),
                "lift": (0, 0, d + 0.01 * s * sin(t, 3.0))}

    def crouch(t):
        return crouch_base(58, t)

    def crouch_walk(t):
        return crouch_base(55, t, stride=18, period=1.2)

    def jump(t):
        # crouch, spring up with the arms thrown up, tuck, land
        if t < 0.15:
            k = t / 0.15
            a = 30 * k
            p = crouch_base(a, 0)
            p["UpperArm.L"] = (30 * k, -10, 0); p["UpperArm.R"] = (30 * k, 10, 0)
            return p
        if t < 0.55:
            k = (t - 0.15) / 0.4
            tuck = math.sin(math.pi * k)
            return {"UpperLeg.L": (-35 * tuck, 0, 0), "UpperLeg.R": (-25 * tuck, 0, 0),
                    "LowerLeg.L": (60 * tuck, 0, 0), "LowerLeg.R": (50 * tuck, 0, 0),
                    "UpperArm.L": (-140 * tuck + 30 * (1 - tuck), -20, 0), "UpperArm.R": (-140 * tuck + 30 * (1 - tuck), 20, 0),
                    "LowerArm.L": (-20, 0, 0), "LowerArm.R": (-20, 0, 0), "Spine": (-5 * tuck, 0, 0)}
        k = (t - 0.55) / 0.25
        a = 30 * math.sin(math.pi * min(1.0, k))
        return crouch_base(a, 0)

    def slap(t):
        # the right hand drawn up and back, then swung across at face height, then back down
        if t < 0.25:
            k = math.sin(0.5 * math.pi * t / 0.25)
            up, out, across, chest = -150 * k, 30 * k, 0, -15 * k
        elif t < 0.4:
            k = (t - 0.25) / 0.15
            up, out, across, chest = -150 + 60 * k, 30 - 40 * k, 45 * k, -15 + 35 * k
        else:
            k = (t - 0.4) / 0.2
            up, out, across, chest = -90 + 60 * k, -10 + 10 * k, 45 - 45 * k, 20 - 20 * k
        return {"UpperArm.R": (up, out, -across), "LowerArm.R": (-25, 0, 0), "Hand.R": (0, 0, 10),
                "Chest": (5, 0, chest), "Head": (0, 0, -chest * 0.5), "UpperArm.L": (-10, -6, 0), "LowerArm.L": (-20, 0, 0)}

    def grab(t):
        k = min(1.0, t / 0.3)
        k = k * k * (3 - 2 * k)
        squeeze = 0.0 if t < 0.3 else (t - 0.3) / 0.2
        return {"UpperArm.L": (-72 * k, 10 * k + 6 * squeeze, 0), "UpperArm.R": (-72 * k, -10 * k - 6 * squeeze, 0),
                "LowerArm.L": (-28 * k, 0, 0), "LowerArm.R": (-28 * k, 0, 0),
                "Hand.L": (0, 0, -20 * k), "Hand.R": (0, 0, 20 * k),
                "Spine": (10 * k, 0, 0), "Chest": (6 * k, 0, 0), "Head": (-10 * k, 0, 0),
                "UpperLeg.L": (-12 * k, 0, 0), "LowerLeg.L": (14 * k, 0, 0), "UpperLeg.R": (6 * k, 0, 0)}

    def talk(t):
        g = sin(t, 1.0)
        return {"UpperArm.R": (-35 - 10 * g, 10, 0), "LowerArm.R": (-70 + 20 * g, 0, -10), "Hand.R": (0, 20 * g, 0),
                "UpperArm.L": (-10, -8, 0), "LowerArm.L": (-30 - 10 * sin(t, 2.0), 0, 0),
                "Head": (4 * sin(t, 0.5), 5 * sin(t, 2.0), 3 * g), "Chest": (1.5 * sin(t, 2.0), 0, 4 * g)}

    def point(t):
        b = sin(t, 2.0)
        return {"UpperArm.R": (-88, 0, 0), "LowerArm.R": (-5, 0, 0), "Hand.R": (0, 0, 0),
                "UpperArm.L": (-15 + 5 * b, -10, 0), "LowerArm.L": (-70, 0, 0),
                "Head": (2 * b, 0, 0), "Chest": (2, 0, 5), "lift": (0, 0, 0.003 * s * b)}

    seat = 0.48 * s

    def sit(t):
        b = sin(t, 3.5)
        return {"UpperLeg.L": (-88, 0, -4), "UpperLeg.R": (-88, 0, 4), "LowerLeg.L": (85, 0, 0), "LowerLeg.R": (85, 0, 0),
                "Foot.L": (0, 0, 0), "Foot.R": (0, 0, 0),
                "Spine": (-8 + 1.5 * b, 0, 0), "Chest": (2, 0, 0), "Head": (6 - 1.5 * b, 6 * sin(t, 7.0), 0),
                "UpperArm.L": (-30, -14, 0), "UpperArm.R": (-30, 14, 0), "LowerArm.L": (-45, 0, 0), "LowerArm.R": (-45, 0, 0),
                "lift": (0, 0.06 * s, seat - body.pelvis)}

    def aim_pose(kick):
        return {"UpperArm.R": (-86 - kick, 0, 0), "LowerArm.R": (-4 + kick * 0.5, 0, 0),
                "UpperArm.L": (-80 - kick, 28, 0), "LowerArm.L": (-25, 0, 0),
                "Chest": (3, 0, 12), "Head": (0, 0, -12), "Spine": (4, 0, 0),
                "UpperLeg.L": (-10, 0, 0), "LowerLeg.L": (10, 0, 0), "UpperLeg.R": (8, 0, 0)}

    def aim(t):
        p = aim_pose(1.5 * sin(t, 2.0))
        p["lift"] = (0, 0, 0.003 * s * sin(t, 2.0))
        return p

    def shoot(t):
        kick = 14 * math.exp(-t * 14) * min(1.0, t * 30)
        p = aim_pose(kick)
        p["Chest"] = (3 - kick * 0.3, 0, 12)
        return p

    def hit(t):
        k = math.sin(math.pi * min(1.0, t / 0.4))
        return {"Spine": (-12 * k, 0, 6 * k), "Chest": (-10 * k, 0, 0), "Head": (-18 * k, 0, 10 * k),
                "UpperArm.L": (-20 * k, -25 * k, 0), "UpperArm.R": (-20 * k, 25 * k, 0),
                "LowerArm.L": (-30 * k, 0, 0), "LowerArm.R": (-30 * k, 0, 0),
                "UpperLeg.R": (15 * k, 0, 0), "LowerLeg.R": (15 * k, 0, 0), "lift": (0, 0.03 * s * k, -0.02 * s * k)}

    def die(t):
        # knees give, then the body falls back and lies still
        k1 = min(1.0, t / 0.35)
        k2 = max(0.0, min(1.0, (t - 0.25) / 0.55))
        k2 = k2 * k2
        lie = body.pelvis - 0.1 * s
        return {"Hips": (-88 * k2, 0, 0), "UpperLeg.L": (-25 * k1 * (1 - k2), 0, 0), "UpperLeg.R": (-15 * k1 * (1 - k2), 0, 8 * k2),
                "LowerLeg.L": (40 * k1 * (1 - k2) + 8, 0, 0), "LowerLeg.R": (30 * k1 * (1 - k2) + 5, 0, 0),
                "Spine": (10 * k1 * (1 - k2), 0, 0), "Head": (-10 * k2, 0, 15 * k2),
                "UpperArm.L": (-20 * k1, -60 * k2, 0), "UpperArm.R": (-30 * k1, 75 * k2, 0),
                "LowerArm.L": (-30 * (1 - k2), 0, 0), "LowerArm.R": (-20 * (1 - k2), 0, 0),
                "lift": (0, 0.25 * s * k2, -0.18 * s * k1 * (1 - k2) - lie * k2)}

    def wave(t):
        # a "come on" wave: the right arm up, the forearm swinging toward the body
        g = sin(t, 0.6)
        return {"UpperArm.R": (-40, 120, 0), "LowerArm.R": (0, 0, 0), "Hand.R": (0, 0, 0),
                "LowerArm.L": (-10, 0, 0), "UpperArm.L": (0, -5, 0),
                "Chest": (0, 0, -5), "Head": (-5, 0, 8 + 4 * g), "lift": (0, 0, 0.004 * s * g),
                "Hand.R": (-15 * g, 0, 0), "Spine": (0, 0, 0), "LowerArm.R": (-35 - 30 * g, 0, 0)}

    return {
        "Idle": (3.0, idle, True),
        "Walk": (1.0, gait(1.0, 26, 45, 22, 12, 0.025, 3), True),
        "Run": (0.6, gait(0.6, 42, 85, 48, 75, 0.05, 12), True),
        "Crouch": (3.0, crouch, True),
        "CrouchWalk": (1.2, crouch_walk, True),
        "Jump": (0.8, jump, False),
        "Slap": (0.6, slap, False),
        "Grab": (0.5, grab, False),
        "Talk": (2.0, talk, True),
        "Point": (2.0, point, True),
        "Sit": (7.0, sit, True),
        "Aim": (2.0, aim, True),
        "Shoot": (0.4, shoot, False),
        "Hit": (0.4, hit, False),
        "Die": (1.0, die, False),
        "Wave": (1.2, wave, True),
    }


def grandma_clips(body):
    """Everyone's clips with a stoop (the back bent forward, the head raised to look ahead), plus "Nap" (asleep
    in her chair, the head nodding, breathing slowly) and "Wake" (from the chair up to standing, played once)."""
    s = body.s
    base = clips(body)
    sit = base["Sit"][1]
    idle = base["Idle"][1]

    def nap(t):
        p = sit(0.0)
        breath = sin(t, 4.0)
        # the head sinks slowly and bobs back up once in the loop
        k = (t % 8.0) / 8.0
        droop = 34 + 12 * min(1.0, k / 0.8) - 12 * max(0.0, (k - 0.8) / 0.2)
        p["Head"] = (droop, 0, 8)
        p["Neck"] = (12, 0, 0)
        p["Chest"] = (4 + 1.5 * breath, 0, 0)
        p["Spine"] = (-4, 0, 0)
        # the hands folded in her lap
        p["UpperArm.L"] = (-22, 10, 0); p["UpperArm.R"] = (-22, -10, 0)
        p["LowerArm.L"] = (-58, 0, -28); p["LowerArm.R"] = (-58, 0, 28)
        lift = p["lift"]
        p["lift"] = (lift[0], lift[1], lift[2] + 0.004 * s * breath)
        return p

    def wake(t):
        # a start (the head jerks up), then hands to the knees, leaning forward and pushing up to standing
        length = 1.6
        k = min(1.0, max(0.0, (t - 0.25) / (length - 0.35)))
        k = k * k * (3 - 2 * k)
        a, b = nap(0.0), idle(0.0)
        p = {}
        for bone in set(a) | set(b):
            va, vb = a.get(bone, (0, 0, 0)), b.get(bone, (0, 0, 0))
            p[bone] = tuple(x + (y - x) * k for x, y in zip(va, vb))
        jolt = math.sin(math.pi * min(1.0, t / 0.3))
        lean = math.sin(math.pi * k)
        h = p.get("Head", (0, 0, 0))
        p["Head"] = (h[0] - 22 * jolt * (1 - k) - 12 * lean, h[1], h[2])
        sp = p.get("Spine", (0, 0, 0))
        p["Spine"] = (sp[0] + 28 * lean, sp[1], sp[2])
        for side in ("L", "R"):
            ua = p.get("UpperArm." + side, (0, 0, 0))
            p["UpperArm." + side] = (ua[0] - 10 * lean, ua[1], ua[2])
        return p

    out = dict(base)
    out["Nap"] = (8.0, nap, True)
    out["Wake"] = (1.6, wake, False)

    def stooped(pose):
        def f(t):
            p = dict(pose(t))
            for bone, dx in (("Spine", 7.0), ("Chest", 6.0), ("Neck", 4.0), ("Head", -12.0)):
                v = p.get(bone, (0, 0, 0))
                p[bone] = (v[0] + dx, v[1], v[2])
            return p
        return f

    return {name: (length, stooped(pose), loop) for name, (length, pose, loop) in out.items()}


CLIPS = {"grandma": grandma_clips}


def main():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    if not argv:
        raise SystemExit("usage: blender -b -P make_people.py -- OUT_DIR [NAME...]")
    out, only = argv[0], set(argv[1:])
    models = os.path.join(out, "models", "people")
    textures = os.path.join(out, "textures", "people")
    os.makedirs(models, exist_ok=True)
    os.makedirs(textures, exist_ok=True)
    for p in PEOPLE:
        if only and p["name"] not in only:
            continue
        tris = person.export(p, os.path.join(models, p["name"] + ".glb"), os.path.join(textures, p["name"] + ".png"),
                             CLIPS.get(p.get("clips"), clips))
        print(f"people: {p['name']}.glb {tris} triangles")
        if not 3000 <= tris <= 6000:
            raise SystemExit(f"{p['name']}: {tris} triangles is outside the budget of 3,000 to 6,000")


main()
