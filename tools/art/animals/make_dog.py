# The family dog: a medium, friendly low-poly dog with its own small skeleton, its clips and a 256 x 256 fur
# texture, exported as a .glb. Run by tools/art/steps/25-animals.sh:
#   blender -b --python-exit-code 1 -P tools/art/animals/make_dog.py -- OUT_DIR
# writes OUT_DIR/models/animals/dog.glb and OUT_DIR/textures/animals/dog.png.
#
# It is built with the people's tools (tools/art/people/person.py: the parts, the hand weighting, the tint masks,
# the clip sampler) on a skeleton of its own. Blender axes as for the people: Z up, the dog faces -Y, its left
# is +X. Clip poses give each bone's turn in degrees about the world's axes (x right, y back, z up) relative to
# its parent: a negative x turn swings a leg forward or raises the head, a positive x turn opens the jaw;
# 'lift' moves the hips (metres, world axes).
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "people"))
import bpy  # noqa: E402
import person  # noqa: E402
from person import MeshData, blend, box, ellipsoid, loft  # noqa: E402

SIZE, TILE = 256, 64  # a 4 x 4 grid of 64-pixel tiles
T_FUR, T_MARK, T_EAR, T_NOSE, T_EYE, T_MOUTH, T_TONGUE, T_COLLAR, T_TAG, T_PAD = range(10)
# tint masks: red the coat, green the markings (muzzle, chest, paws, tail tip), blue the ears
M_NONE, M_COAT, M_MARK, M_EAR = (0.0, 0.0, 0.0, 0.0), (1.0, 0.0, 0.0, 0.0), (0.0, 1.0, 0.0, 0.0), (0.0, 0.0, 1.0, 0.0)

BONES = [
    ("Hips", None), ("Spine", "Hips"), ("Neck", "Spine"), ("Head", "Neck"), ("Jaw", "Head"),
    ("Ear.L", "Head"), ("Ear.R", "Head"), ("Tail", "Hips"), ("TailTip", "Tail"),
    ("FrontLeg.L", "Spine"), ("FrontPaw.L", "FrontLeg.L"), ("FrontLeg.R", "Spine"), ("FrontPaw.R", "FrontLeg.R"),
    ("BackLeg.L", "Hips"), ("BackPaw.L", "BackLeg.L"), ("BackLeg.R", "Hips"), ("BackPaw.R", "BackLeg.R"),
]

# the build, metres: about 0.55 m at the shoulder and 0.9 m from nose to rump
BACK_Y, CHEST_Y = 0.22, -0.2  # the hip and shoulder joints along the body
BODY_Z = 0.47
LEG_X = 0.085
KNEE_Z = 0.24


class DogBody:
    s = 1.0

    def joints(self):
        j = {
            "Hips": ((0, BACK_Y, BODY_Z), (0, 0.0, BODY_Z + 0.01)),
            "Spine": ((0, 0.0, BODY_Z + 0.01), (0, CHEST_Y, BODY_Z + 0.03)),
            "Neck": ((0, CHEST_Y - 0.04, BODY_Z + 0.06), (0, -0.32, 0.66)),
            "Head": ((0, -0.32, 0.66), (0, -0.5, 0.66)),
            "Jaw": ((0, -0.38, 0.62), (0, -0.53, 0.6)),
            "Tail": ((0, BACK_Y + 0.07, BODY_Z + 0.04), (0, BACK_Y + 0.17, BODY_Z + 0.13)),
            "TailTip": ((0, BACK_Y + 0.17, BODY_Z + 0.13), (0, BACK_Y + 0.23, BODY_Z + 0.27)),
        }
        for side, sx in (("L", 1), ("R", -1)):
            j["Ear." + side] = ((sx * 0.07, -0.32, 0.76), (sx * 0.1, -0.33, 0.64))
            j["FrontLeg." + side] = ((sx * LEG_X, CHEST_Y, BODY_Z - 0.02), (sx * LEG_X, CHEST_Y + 0.01, KNEE_Z))
            j["FrontPaw." + side] = ((sx * LEG_X, CHEST_Y + 0.01, KNEE_Z), (sx * LEG_X, CHEST_Y - 0.03, 0.02))
            j["BackLeg." + side] = ((sx * LEG_X, BACK_Y, BODY_Z - 0.02), (sx * LEG_X, BACK_Y + 0.05, KNEE_Z))
            j["BackPaw." + side] = ((sx * LEG_X, BACK_Y + 0.05, KNEE_Z), (sx * LEG_X, BACK_Y - 0.01, 0.02))
        return j


def tile_uv(tile, u, v):
    """A point in a tile of the dog's 4 x 4 texture, kept 3 pixels off its edges."""
    m = 3.0 / SIZE
    tx, ty = tile % 4, tile // 4
    span = 0.25 - 2 * m
    return (tx / 4 + m + u * span, 1.0 - (ty / 4 + m + v * span))


def build_mesh():
    md = MeshData()
    # ---- body: a barrel along Y, deeper at the chest, tucked up at the belly
    rings = [
        ((0, BACK_Y + 0.09, BODY_Z + 0.02), 0.09, 0.09, {"Hips": 1.0}, "y"),
        ((0, BACK_Y + 0.04, BODY_Z), 0.13, 0.13, {"Hips": 1.0}, "y"),
        ((0, BACK_Y - 0.06, BODY_Z - 0.01), 0.135, 0.125, {"Hips": 0.8, "Spine": 0.2}, "y"),
        ((0, 0.02, BODY_Z - 0.01), 0.13, 0.13, blend("Hips", "Spine", 0.5), "y"),
        ((0, CHEST_Y + 0.09, BODY_Z - 0.02), 0.14, 0.155, {"Spine": 1.0}, "y"),
        ((0, CHEST_Y - 0.02, BODY_Z + 0.0), 0.135, 0.155, {"Spine": 1.0}, "y"),
        ((0, CHEST_Y - 0.08, BODY_Z + 0.04), 0.09, 0.1, {"Spine": 0.6, "Neck": 0.4}, "y"),
    ]
    loft(md, rings, 16, T_FUR, M_COAT, phase=0.5)
    # a pale chest and belly patch under the front of the barrel
    ellipsoid(md, (0, CHEST_Y - 0.03, BODY_Z - 0.07), (0.08, 0.05, 0.08), 12, 6, {"Spine": 1.0}, T_MARK, M_MARK)
    # ---- neck up and forward to the head
    loft(md, [((0, CHEST_Y - 0.06, BODY_Z + 0.03), 0.085, 0.09, {"Spine": 0.5, "Neck": 0.5}, "y"),
              ((0, -0.29, 0.6), 0.07, 0.075, {"Neck": 1.0}, "y"),
              ((0, -0.33, 0.66), 0.065, 0.07, {"Neck": 0.3, "Head": 0.7}, "y")], 12, T_FUR, M_COAT, cap_bottom=False)
    # the collar round the neck, a tag hanging at the front
    loft(md, [((0, -0.262, 0.575), 0.083, 0.088, {"Neck": 1.0}, "y"), ((0, -0.286, 0.6), 0.078, 0.084, {"Neck": 1.0}, "y")],
         14, T_COLLAR, M_NONE)
    ellipsoid(md, (0, -0.272, 0.47), (0.018, 0.008, 0.02), 8, 4, {"Neck": 1.0}, T_TAG, M_NONE)
    # ---- head: a rounded skull, a snout with a nose, a lower jaw that opens, eyes, brows and floppy ears
    ellipsoid(md, (0, -0.36, 0.7), (0.092, 0.1, 0.088), 16, 10, {"Head": 1.0}, T_FUR, M_COAT)
    loft(md, [((0, -0.4, 0.675), 0.058, 0.048, {"Head": 1.0}, "y"), ((0, -0.47, 0.665), 0.05, 0.04, {"Head": 1.0}, "y"),
              ((0, -0.525, 0.66), 0.042, 0.032, {"Head": 1.0}, "y")], 12, T_MARK, M_MARK, cap_bottom=False)
    ellipsoid(md, (0, -0.535, 0.672), (0.026, 0.016, 0.019), 10, 6, {"Head": 1.0}, T_NOSE, M_NONE)
    # the inside of the mouth (seen when the jaw drops), the tongue on the jaw
    ellipsoid(md, (0, -0.46, 0.632), (0.038, 0.07, 0.014), 10, 6, {"Head": 1.0}, T_MOUTH, M_NONE)
    ellipsoid(md, (0, -0.46, 0.612), (0.04, 0.075, 0.016), 10, 6, {"Jaw": 1.0}, T_MARK, M_MARK)
    ellipsoid(md, (0, -0.47, 0.627), (0.028, 0.055, 0.007), 8, 4, {"Jaw": 1.0}, T_TONGUE, M_NONE)
    for side, sx in (("L", 1), ("R", -1)):
        ellipsoid(md, (sx * 0.045, -0.437, 0.727), (0.019, 0.012, 0.021), 10, 6, {"Head": 1.0}, T_EYE, M_NONE)
        # soft brows: a raised fold above each eye, tipped up in the middle (a friendly face)
        box(md, (sx * 0.044, -0.437, 0.757), (0.034, 0.016, 0.012), {"Head": 1.0}, T_FUR, M_COAT, rot=(0, sx * 12, 0))
        # ears: a flap from the top of the head hanging down beside it
        ellipsoid(md, (sx * 0.088, -0.335, 0.7), (0.018, 0.045, 0.075), 8, 6,
                  lambda x, y, z, e="Ear." + side: {e: 1.0} if z < 0.6 else blend("Head", e, 0.5), T_EAR, M_EAR)
    # ---- tail: up and back with a pale tip
    loft(md, [((0, BACK_Y + 0.07, BODY_Z + 0.04), 0.032, 0.032, {"Hips": 0.5, "Tail": 0.5}, "y"),
              ((0, BACK_Y + 0.15, BODY_Z + 0.1), 0.026, 0.026, {"Tail": 1.0}, "y"),
              ((0, BACK_Y + 0.2, BODY_Z + 0.19), 0.02, 0.02, {"TailTip": 1.0}, "y")], 8, T_FUR, M_COAT, cap_bottom=False, cap_top=False)
    ellipsoid(md, (0, BACK_Y + 0.215, BODY_Z + 0.23), (0.02, 0.022, 0.05), 8, 5, {"TailTip": 1.0}, T_MARK, M_MARK)
    # ---- legs: a tube from inside the body to the paw, bending at the wrist (front) or the hock (back)
    for side, sx in (("L", 1), ("R", -1)):
        for front in (True, False):
            up, low = ("FrontLeg." if front else "BackLeg.") + side, ("FrontPaw." if front else "BackPaw.") + side
            y0 = CHEST_Y if front else BACK_Y
            knee_y = y0 + (0.01 if front else 0.05)
            thick = 0.05 if front else 0.065
            leg = [((sx * LEG_X, y0, BODY_Z + 0.02), thick, thick * 1.2, {up: 1.0}),
                   ((sx * LEG_X, (y0 + knee_y) / 2, (BODY_Z + KNEE_Z) / 2), thick * 0.8, thick * 0.9, {up: 1.0}),
                   ((sx * LEG_X, knee_y, KNEE_Z), 0.034, 0.036, blend(up, low, 0.5)),
                   ((sx * LEG_X, knee_y - 0.02, 0.09), 0.03, 0.03, {low: 1.0}),
                   ((sx * LEG_X, knee_y - 0.025, 0.04), 0.032, 0.034, {low: 1.0})]
            loft(md, leg, 10, T_FUR, M_COAT, cap_top=False, cap_bottom=False)
            # the paw, pale, with dark pads underneath
            paw_y = knee_y - 0.045
            ellipsoid(md, (sx * LEG_X, paw_y, 0.028), (0.036, 0.05, 0.028), 10, 6, {low: 1.0}, T_MARK, M_MARK,
                      keep=lambda x, y, z: z > -0.55)
            ellipsoid(md, (sx * LEG_X, paw_y, 0.012), (0.03, 0.042, 0.012), 8, 4, {low: 1.0}, T_PAD, M_NONE)
    return md


def make_texture(path):
    """The fur: tinted tiles are light patterns (the game multiplies them by the dog's colours), the rest
    carry their colour (nose, eyes, mouth, collar, tag, pads)."""
    import numpy as np
    rng = np.random.default_rng(31)
    img = np.zeros((SIZE, SIZE, 4), dtype=np.float32)
    img[..., 3] = 1.0
    yy, xx = np.mgrid[0:TILE, 0:TILE].astype(np.float32)

    def put(tile, rgb):
        tx, ty = tile % 4, tile // 4
        img[ty * TILE:(ty + 1) * TILE, tx * TILE:(tx + 1) * TILE, :3] = np.clip(rgb, 0, 1)

    def noise(amount, blur=1):
        n = rng.random((TILE, TILE)).astype(np.float32)
        for _ in range(blur):
            n = (n + np.roll(n, 1, 0) + np.roll(n, 1, 1) + np.roll(n, -1, 0) + np.roll(n, -1, 1)) / 5
        return (n - n.mean()) * amount

    def col(c, shade):
        return np.stack([c[0] * shade, c[1] * shade, c[2] * shade], -1)

    # fur: short strands running along the coordinates, with a soft mottling
    strands = 0.88 + 0.025 * np.sin(xx * 1.6 + 2.5 * np.sin(yy * 0.3)) + noise(0.12, 1) + noise(0.1, 4)
    put(T_FUR, col((1, 1, 1), strands))
    put(T_MARK, col((1, 1, 1), 0.93 + 0.04 * np.sin(xx * 1.9 + yy * 0.4) + noise(0.08, 1)))
    put(T_EAR, col((1, 1, 1), 0.82 + 0.08 * np.sin(yy * 1.2 + 2 * np.sin(xx * 0.2)) + noise(0.1, 1)))
    put(T_NOSE, col((0.08, 0.06, 0.06), 1.0 + noise(0.5, 2)))
    # eye: a dark brown iris, a darker pupil and a catch-light
    r2 = ((xx - 32) ** 2 + (yy - 32) ** 2) / 32 ** 2
    eye = np.where(r2 < 0.35, 0.3, 1.0)[..., None] * np.array((0.28, 0.16, 0.08))[None, None, :]
    eye = np.where(((xx - 42) ** 2 + (yy - 22) ** 2 < 30)[..., None], 0.95, eye)
    put(T_EYE, eye)
    put(T_MOUTH, col((0.35, 0.12, 0.12), 1.0 + noise(0.1, 2)))
    put(T_TONGUE, col((0.88, 0.45, 0.5), 1.0 + noise(0.06, 2)))
    put(T_COLLAR, col((0.78, 0.16, 0.14), 0.95 + 0.05 * np.sign(np.sin(xx * 0.8)) + noise(0.04, 1)))
    put(T_TAG, col((0.92, 0.75, 0.3), 1.0 + 0.1 * np.sin(xx * 0.3)))
    put(T_PAD, col((0.16, 0.12, 0.12), 1.0 + noise(0.2, 2)))
    flat = np.flipud(img).reshape(-1)
    im = bpy.data.images.new("dog", SIZE, SIZE, alpha=False)
    im.pixels.foreach_set(flat)
    im.filepath_raw = path
    im.file_format = "PNG"
    im.save()
    return im


def sin(t, period, phase=0.0):
    return math.sin(2 * math.pi * (t / period + phase))


def clips():
    def wag(t, period, amount):
        return {"Tail": (0, 0, amount * sin(t, period)), "TailTip": (0, 0, amount * 0.8 * sin(t, period, -0.1))}

    def idle(t):
        b = sin(t, 3.0)
        p = {"Spine": (0.8 * b, 0, 0), "Neck": (-1.5 * b, 0, 0), "Head": (0, 0, 8 * sin(t, 6.0)),
             "Ear.L": (0, 4 * b, 0), "Ear.R": (0, -4 * b, 0), "lift": (0, 0, 0.003 * b)}
        p.update(wag(t, 0.75, 18))
        return p

    def walk(t):
        period = 0.8
        p = {}
        # a trot-like walk: the left front and right back leg swing together
        for leg, phase in (("FrontLeg.L", 0.0), ("BackLeg.R", 0.0), ("FrontLeg.R", 0.5), ("BackLeg.L", 0.5)):
            swing = sin(t, period, phase)
            lift = max(0.0, sin(t, period, phase + 0.25))
            paw = leg.replace("Leg", "Paw")
            if leg.startswith("Front"):
                p[leg] = (-22 * swing, 0, 0)
                p[paw] = (-30 * lift, 0, 0)
            else:
                p[leg] = (-20 * swing - 8 * lift, 0, 0)
                p[paw] = (25 * lift, 0, 0)
        p["Spine"] = (0, 0, 3 * sin(t, period))
        p["Hips"] = (0, 0, -3 * sin(t, period))
        p["Neck"] = (2 * sin(t, period / 2), 0, 0)
        p["Head"] = (-2 * sin(t, period / 2), 0, -3 * sin(t, period))
        p["lift"] = (0, 0, 0.012 * abs(math.cos(2 * math.pi * t / period)) - 0.006)
        p["Ear.L"] = (0, 6 * sin(t, period / 2), 0)
        p["Ear.R"] = (0, -6 * sin(t, period / 2), 0)
        p.update(wag(t, 0.4, 22))
        return p

    def bark(t):
        # one bark: the head comes up, the mouth opens and the body jolts forward, then settles
        k = math.exp(-((t - 0.12) / 0.07) ** 2)
        after = math.exp(-((t - 0.25) / 0.12) ** 2)
        p = {"Neck": (-14 * k - 6, 0, 0), "Head": (-10 * k, 0, 0), "Jaw": (32 * k + 4 * after, 0, 0),
             "Spine": (-3 * k, 0, 0), "Hips": (2 * k, 0, 0),
             "FrontLeg.L": (8 * k, 0, 0), "FrontLeg.R": (8 * k, 0, 0), "FrontPaw.L": (-6 * k, 0, 0), "FrontPaw.R": (-6 * k, 0, 0),
             "Ear.L": (-14 * k, 10 * k, 0), "Ear.R": (-14 * k, -10 * k, 0),
             "lift": (0, -0.025 * k, 0.012 * k)}
        p.update(wag(t, 0.3, 14))
        return p

    tilt = 40.0  # how far the body tips up on its haunches

    def sit(t):
        b = sin(t, 3.5)
        p = {"Hips": (-tilt, 0, 0),
             # the back legs fold under: the thigh forward along the body, the shin tucked back to the ground
             "BackLeg.L": (-35, 0, -8), "BackLeg.R": (-35, 0, 8), "BackPaw.L": (135, 0, 0), "BackPaw.R": (135, 0, 0),
             # the front legs stand straight up from the raised chest
             "FrontLeg.L": (tilt - 4, 0, 0), "FrontLeg.R": (tilt - 4, 0, 0), "FrontPaw.L": (4, 0, 0), "FrontPaw.R": (4, 0, 0),
             "Neck": (tilt * 0.5 + b, 0, 0), "Head": (tilt * 0.3 - b, 0, 6 * sin(t, 7.0)),
             "Ear.L": (0, 3 * b, 0), "Ear.R": (0, -3 * b, 0),
             "lift": (0, 0.03, -0.29 + 0.003 * b)}
        p.update(wag(t, 1.75, 10))
        p["Tail"] = (tilt + 30, 0, 10 * sin(t, 1.75))
        return p

    return {"Idle": (3.0, idle, True), "Walk": (0.8, walk, True), "Bark": (0.6, bark, True), "Sit": (3.5, sit, True)}


def main():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    if not argv:
        raise SystemExit("usage: blender -b -P make_dog.py -- OUT_DIR")
    out = argv[0]
    models = os.path.join(out, "models", "animals")
    textures = os.path.join(out, "textures", "animals")
    os.makedirs(models, exist_ok=True)
    os.makedirs(textures, exist_ok=True)
    # the people's parts, armature, weighting and clip sampler, on the dog's bones and texture grid
    person.BONES = BONES
    person.tile_uv = tile_uv
    bpy.ops.wm.read_factory_settings(use_empty=True)
    bpy.context.scene.render.fps = person.FPS
    body = DogBody()
    md = build_mesh()
    image = make_texture(os.path.join(textures, "dog.png"))
    arm = person.build_armature(body)
    person.build_object({"name": "dog"}, body, md, image, arm)
    for bone in arm.pose.bones:
        bone.rotation_mode = "QUATERNION"
    arm.animation_data_create()
    for name, (length, pose, loop) in clips().items():
        person.add_clip(arm, name, length, pose, loop)
    arm.animation_data.action = None
    bpy.ops.export_scene.gltf(filepath=os.path.join(models, "dog.glb"), export_format="GLB", export_animations=True,
                              export_skins=True, export_force_sampling=True, export_frame_step=1, export_colors=True,
                              export_yup=True, export_apply=True, export_current_frame=False, export_def_bones=False,
                              export_optimize_animation_size=False)
    tris = sum(len(f) - 2 for f in md.faces)
    print(f"animals: dog.glb {tris} triangles")
    if not 1000 <= tris <= 4000:
        raise SystemExit(f"dog: {tris} triangles is outside the budget of 1,000 to 4,000")


main()
