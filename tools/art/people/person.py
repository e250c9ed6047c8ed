# Builds one low-poly person in Blender: mesh, the shared skeleton, vertex weights, the tint masks, the
# 512 x 512 texture and every clip, and exports it as a .glb. Run through make_people.py.
#
# Blender axes: Z up, the person faces -Y, their left side is +X (bones ending ".L"). Metres; origin at
# the feet. The skeleton is one hierarchy for everyone (docs/art.md lists it); each model scales its
# lengths. The mesh is weighted by hand (each vertex to one bone or blended between two at a joint), so
# no automatic weighting can fail on the many separate parts of a low-poly figure.
import math
import os

import bpy
from mathutils import Matrix, Quaternion, Vector, Euler

FPS = 30
TILE = 128  # the texture is a 4 x 4 grid of 128-pixel tiles
SIZE = 512

# tiles of the texture
T_SKIN, T_HAIR, T_SHIRT, T_TROUSERS, T_SHOES, T_EYE, T_PUPIL, T_MOUTH, T_ACCENT, T_BELT, T_SOCK, T_CAP, T_SKIN_SHADE, T_BEARD, T_RIB, T_FRAME = range(16)

# tint masks (vertex colour): the game multiplies the texture by the figure's colours where a mask is set
M_NONE = (0.0, 0.0, 0.0, 0.0)
M_SHIRT = (1.0, 0.0, 0.0, 0.0)
M_TROUSERS = (0.0, 1.0, 0.0, 0.0)
M_HAIR = (0.0, 0.0, 1.0, 0.0)
M_SKIN = (0.0, 0.0, 0.0, 1.0)

BONES = [
    # name, parent
    ("Hips", None), ("Spine", "Hips"), ("Chest", "Spine"), ("Neck", "Chest"), ("Head", "Neck"),
    ("UpperArm.L", "Chest"), ("LowerArm.L", "UpperArm.L"), ("Hand.L", "LowerArm.L"),
    ("UpperArm.R", "Chest"), ("LowerArm.R", "UpperArm.R"), ("Hand.R", "LowerArm.R"),
    ("UpperLeg.L", "Hips"), ("LowerLeg.L", "UpperLeg.L"), ("Foot.L", "LowerLeg.L"),
    ("UpperLeg.R", "Hips"), ("LowerLeg.R", "UpperLeg.R"), ("Foot.R", "LowerLeg.R"),
]


class Body:
    """Joint positions of one build (Blender coordinates, metres)."""

    def __init__(self, p):
        s = p["height"] / 1.75
        w = p.get("width", 1.0) * s
        self.s, self.w = s, w
        self.head_scale = p.get("head", 1.0)
        hs = self.head_scale
        self.ankle = 0.09 * s
        self.knee = 0.49 * s
        self.hip = 0.88 * s
        self.pelvis = 0.93 * s
        self.spine = 1.06 * s
        self.chest = 1.22 * s
        self.neck = 1.41 * s
        # a child's head is larger for their height: the neck and head take from the legs' share
        self.head = 1.47 * s
        self.head_r = Vector((0.128, 0.138, 0.152)) * s * hs
        # the jaw (1.25 times the lower radius) ends just above the collar
        self.head_c = 1.40 * s + 1.25 * self.head_r.z
        self.shoulder_x = 0.19 * w
        self.shoulder = 1.39 * s
        self.elbow = 1.10 * s
        self.wrist = 0.84 * s
        self.leg_x = 0.095 * w
        self.arm_out = 0.035 * w  # the hands hang a little out from the hips

    def joints(self):
        s = self.s
        ax = self.shoulder_x + self.arm_out
        j = {
            "Hips": ((0, 0, self.pelvis), (0, 0, self.spine)),
            "Spine": ((0, 0, self.spine), (0, 0, self.chest)),
            "Chest": ((0, 0, self.chest), (0, 0, self.neck)),
            "Neck": ((0, 0, self.neck), (0, 0, self.head)),
            "Head": ((0, 0, self.head), (0, 0, self.head_c + self.head_r.z)),
        }
        for side, sx in (("L", 1), ("R", -1)):
            j["UpperArm." + side] = ((sx * self.shoulder_x, 0, self.shoulder), (sx * (self.shoulder_x + self.arm_out * 0.6), 0, self.elbow))
            j["LowerArm." + side] = ((sx * (self.shoulder_x + self.arm_out * 0.6), 0, self.elbow), (sx * ax, 0, self.wrist))
            j["Hand." + side] = ((sx * ax, 0, self.wrist), (sx * ax, 0, self.wrist - 0.16 * s))
            j["UpperLeg." + side] = ((sx * self.leg_x, 0, self.hip), (sx * self.leg_x, 0, self.knee))
            j["LowerLeg." + side] = ((sx * self.leg_x, 0, self.knee), (sx * self.leg_x, 0, self.ankle))
            j["Foot." + side] = ((sx * self.leg_x, 0, self.ankle), (sx * self.leg_x, -0.15 * s, 0.02 * s))
        return j


class MeshData:
    def __init__(self):
        self.verts, self.faces, self.weights, self.uvs, self.masks = [], [], [], [], []

    def add_vert(self, co, weights):
        self.verts.append(tuple(co))
        self.weights.append(weights)
        return len(self.verts) - 1

    def add_face(self, idx, uvs, mask):
        self.faces.append(tuple(idx))
        self.uvs.append(uvs)
        self.masks.append(mask)

    def face_outward(self, start):
        """Turns the faces added since 'start' (one part: a tube, a ball, a shell, a box) so that they face away
        from the part's middle. The game culls back faces, so a part wound inward shows its inside: the far
        wall of a head instead of its face, and an open shell such as a beard not at all."""
        faces = self.faces[start:]
        if not faces:
            return
        ids = sorted({i for f in faces for i in f})
        mid = sum((Vector(self.verts[i]) for i in ids), Vector()) / len(ids)
        score = 0.0
        for f in faces:
            a, b, c = (Vector(self.verts[i]) for i in f[:3])
            centre = sum((Vector(self.verts[i]) for i in f), Vector()) / len(f)
            score += (b - a).cross(c - a).dot(centre - mid)
        if score < 0:
            for k in range(start, len(self.faces)):
                self.faces[k] = tuple(reversed(self.faces[k]))
                self.uvs[k] = list(reversed(self.uvs[k]))


def tile_uv(tile, u, v):
    """A point (u, v in 0..1) inside a tile, kept 6 pixels off its edges so filtering never reaches a neighbour."""
    m = 6.0 / SIZE
    tx, ty = tile % 4, tile // 4
    x0, y0 = tx / 4 + m, ty / 4 + m
    span = 0.25 - 2 * m
    return (x0 + u * span, 1.0 - (y0 + v * span))


def loft(md, rings, sides, tile, mask, cap_bottom=True, cap_top=True, phase=0.0):
    """A tube through rings (centre, radius x, radius y, weights), each ring in a horizontal plane (or facing -Y
    when the ring gives 'axis': 'y'). Quads between rings, fans at the ends."""
    start = len(md.faces)
    idx = []
    for ri, ring in enumerate(rings):
        c, rx, ry, wts = ring[0], ring[1], ring[2], ring[3]
        along_y = len(ring) > 4 and ring[4] == "y"
        row = []
        for k in range(sides):
            a = 2 * math.pi * (k + phase) / sides
            if along_y:
                co = (c[0] + rx * math.cos(a), c[1], c[2] + ry * math.sin(a))
            else:
                co = (c[0] + rx * math.cos(a), c[1] + ry * math.sin(a), c[2])
            row.append(md.add_vert(co, wts))
        idx.append(row)
    n = len(rings)
    for ri in range(n - 1):
        for k in range(sides):
            k2 = (k + 1) % sides
            a, b, c2, d = idx[ri][k], idx[ri][k2], idx[ri + 1][k2], idx[ri + 1][k]
            u0, u1 = k / sides, (k + 1) / sides
            v0, v1 = 1 - ri / (n - 1), 1 - (ri + 1) / (n - 1)
            md.add_face((a, b, c2, d), [tile_uv(tile, u0, v0), tile_uv(tile, u1, v0), tile_uv(tile, u1, v1), tile_uv(tile, u0, v1)], mask)
    for end, flip in ((0, True), (n - 1, False)):
        if (end == 0 and not cap_bottom) or (end == n - 1 and not cap_top):
            continue
        c = rings[end][0]
        ci = md.add_vert(c, rings[end][3])
        for k in range(sides):
            k2 = (k + 1) % sides
            tri = (idx[end][k2], idx[end][k], ci) if flip else (idx[end][k], idx[end][k2], ci)
            md.add_face(tri, [tile_uv(tile, 0.2, 0.5), tile_uv(tile, 0.8, 0.5), tile_uv(tile, 0.5, 0.9)], mask)
    md.face_outward(start)


def ellipsoid(md, c, r, seg, rings, weights, tile, mask, keep=None, squash=None):
    """A UV sphere scaled by r; keep(x, y, z) in unit-sphere coordinates drops faces that return False."""
    grid = []
    for i in range(rings + 1):
        th = math.pi * i / rings
        row = []
        for k in range(seg):
            ph = 2 * math.pi * k / seg
            x, y, z = math.sin(th) * math.cos(ph), math.sin(th) * math.sin(ph), math.cos(th)
            if squash:
                x, y, z = squash(x, y, z)
            row.append((x, y, z))
        grid.append(row)
    ids = {}
    start = len(md.faces)

    def vid(i, k):
        key = (i, k % seg) if 0 < i < rings else (i, 0)
        if key not in ids:
            x, y, z = grid[key[0]][key[1]]
            w = weights(x, y, z) if callable(weights) else weights
            ids[key] = md.add_vert((c[0] + r[0] * x, c[1] + r[1] * y, c[2] + r[2] * z), w)
        return ids[key]

    for i in range(rings):
        for k in range(seg):
            x, y, z = [sum(v) / 4 for v in zip(grid[i][k], grid[i][(k + 1) % seg], grid[i + 1][k], grid[i + 1][(k + 1) % seg])]
            if keep and not keep(x, y, z):
                continue
            u0, u1, v0, v1 = k / seg, (k + 1) / seg, i / rings, (i + 1) / rings
            if i == 0:
                md.add_face((vid(0, 0), vid(1, k + 1), vid(1, k)), [tile_uv(tile, u0, v0), tile_uv(tile, u1, v1), tile_uv(tile, u0, v1)], mask)
            elif i == rings - 1:
                md.add_face((vid(i, k), vid(i, k + 1), vid(rings, 0)), [tile_uv(tile, u0, v0), tile_uv(tile, u1, v0), tile_uv(tile, u0, v1)], mask)
            else:
                md.add_face((vid(i, k), vid(i, k + 1), vid(i + 1, k + 1), vid(i + 1, k)),
                            [tile_uv(tile, u0, v0), tile_uv(tile, u1, v0), tile_uv(tile, u1, v1), tile_uv(tile, u0, v1)], mask)
    md.face_outward(start)


def box(md, c, size, weights, tile, mask, rot=None):
    """A box with its corners pulled in a little, so it reads bevelled under smooth shading."""
    hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
    m = Matrix.Identity(3) if rot is None else Euler([math.radians(a) for a in rot]).to_matrix()
    corners = []
    for z in (-1, 1):
        for y in (-1, 1):
            for x in (-1, 1):
                v = m @ Vector((x * hx, y * hy, z * hz))
                corners.append(md.add_vert(Vector(c) + v, weights))
    quads = [(0, 2, 3, 1), (4, 5, 7, 6), (0, 1, 5, 4), (2, 6, 7, 3), (0, 4, 6, 2), (1, 3, 7, 5)]
    start = len(md.faces)
    for q in quads:
        md.add_face([corners[i] for i in q], [tile_uv(tile, 0.1, 0.1), tile_uv(tile, 0.9, 0.1), tile_uv(tile, 0.9, 0.9), tile_uv(tile, 0.1, 0.9)], mask)
    md.face_outward(start)


def rim(md, c, radius, thick, seg, sides, weights, tile, mask, scale_z=1.0):
    """A thin ring (a torus) in the plane facing -Y around c: a spectacle rim. Its outside faces away from the
    tube's own centre line, so every face turns outward even though the ring has a hole."""
    idx = []
    for i in range(seg):
        a = 2 * math.pi * i / seg
        d = Vector((math.cos(a), 0.0, math.sin(a) * scale_z))
        row = []
        for k in range(sides):
            b = 2 * math.pi * k / sides
            off = d.normalized() * math.cos(b) * thick + Vector((0, math.sin(b) * thick, 0))
            row.append(md.add_vert(Vector(c) + d * radius + off, weights))
        idx.append(row)
    for i in range(seg):
        i2 = (i + 1) % seg
        for k in range(sides):
            k2 = (k + 1) % sides
            md.add_face((idx[i][k], idx[i][k2], idx[i2][k2], idx[i2][k]),
                        [tile_uv(tile, 0.1, 0.1), tile_uv(tile, 0.9, 0.1), tile_uv(tile, 0.9, 0.9), tile_uv(tile, 0.1, 0.9)], mask)


def blend(a, b, t):
    """Weights a fraction t of the way from bone a to bone b."""
    t = max(0.0, min(1.0, t))
    if t <= 0.0:
        return {a: 1.0}
    if t >= 1.0:
        return {b: 1.0}
    return {a: 1.0 - t, b: t}


def build_mesh(p, body):
    md = MeshData()
    s, w = body.s, body.w
    SIDES = 20
    skirt = p.get("skirt", False)
    sleeves = p.get("sleeves", "long")
    # ---- torso: hips to shoulders, trousers below the belt, shirt above
    belt = body.pelvis + 0.04 * s
    torso = [
        (body.hip - 0.03 * s, 0.15 * w, 0.105 * w, {"Hips": 1.0}),
        (body.pelvis, 0.165 * w, 0.115 * w, {"Hips": 1.0}),
        (belt, 0.158 * w, 0.11 * w, {"Hips": 0.8, "Spine": 0.2}),
    ]
    for ring in torso:
        pass
    lower = [((0, 0, r[0]), r[1], r[2], r[3]) for r in torso]
    # a dress takes the shirt's colour, a long skirt (under a top of its own) the trousers'
    dress = skirt and not p.get("long_skirt")
    loft(md, lower, SIDES, T_SHIRT if dress else T_TROUSERS, M_SHIRT if dress else M_TROUSERS, cap_top=False)
    loft(md, [((0, 0, belt), 0.16 * w, 0.112 * w, {"Hips": 0.8, "Spine": 0.2}), ((0, 0, belt + 0.035 * s), 0.158 * w, 0.11 * w, {"Hips": 0.6, "Spine": 0.4})],
         SIDES, T_BELT, M_NONE, cap_bottom=False, cap_top=False)
    chest_w = p.get("chest", 1.0)
    upper = [
        ((0, 0, belt + 0.035 * s), 0.152 * w, 0.108 * w, {"Hips": 0.5, "Spine": 0.5}),
        ((0, 0, body.spine + 0.03 * s), 0.15 * w, 0.11 * w * chest_w, {"Spine": 1.0}),
        ((0, -0.005 * s, body.chest + 0.04 * s), 0.17 * w, 0.12 * w * chest_w, {"Spine": 0.3, "Chest": 0.7}),
        ((0, 0, body.shoulder - 0.03 * s), 0.185 * w, 0.105 * w, {"Chest": 1.0}),
        ((0, 0.005 * s, body.shoulder + 0.02 * s), 0.13 * w, 0.08 * w, {"Chest": 1.0}),
    ]
    loft(md, upper, SIDES, T_SHIRT, M_SHIRT, cap_bottom=False)
    # ---- head
    hr, hc = body.head_r, Vector((0, 0, body.head_c))
    hs = body.head_scale
    jaw = p.get("jaw", 1.0)
    JAW_LENGTH = 1.1  # the lower half of the head is this much longer than the upper one

    def head_shape(x, y, z):
        # below the middle: full cheeks that stay wide down to the mouth (a squarer curve than a ball's), then
        # a jaw that narrows to a chin; a broad jaw (Dad's) narrows less. The chin comes forward a little.
        if z < 0:
            t = -z
            r = math.sqrt(max(1e-9, 1.0 - t * t))
            full = (1.0 - t ** 3) ** (1.0 / 3.0) / r
            kx = 1.0 - 0.42 * t * t / jaw
            x, y, z = x * full * kx, y * full, z * JAW_LENGTH
            if y < 0:
                y *= 1.0 + 0.12 * t
        return x, y, z

    def front(dz, side=0.0):
        """The head's surface in front, dz metres above its middle (and 'side' of the way round toward +x)."""
        zu = max(-0.999, min(0.999, dz / (hr.z * (JAW_LENGTH if dz < 0 else 1.0))))
        ring = math.sqrt(1 - zu * zu)
        x, y, z = head_shape(ring * math.sin(side), -ring * math.cos(side), zu)
        return Vector((hc.x + hr.x * x, hc.y + hr.y * y, hc.z + hr.z * z))

    # neck: set back under the jaw and drawn in the shaded skin, so it reads as the neck in the jaw's shadow
    # and not as more chin. Its top ends inside the head and moves with it (a blend with the neck bone let the
    # top come out through the jaw when the head turned)
    # The neck starts well inside the shirt (its open bottom is never in view) and stays with the chest up
    # to just above the collar, so the collar's lip always meets skin and a turn of the head bends only the
    # part above it.
    neck_top = hc.z - hr.z * JAW_LENGTH * 0.8
    collar_top = body.shoulder + 0.03 * s
    neck_base = ((0, 0.006 * s, body.shoulder - 0.04 * s), 0.052 * s, 0.048 * s)
    neck_end = ((0, 0.02 * s, neck_top), 0.043 * s, 0.04 * s)

    def neck_at(z, grow=0.0):
        t = (z - neck_base[0][2]) / (neck_end[0][2] - neck_base[0][2])
        y = neck_base[0][1] + (neck_end[0][1] - neck_base[0][1]) * t
        rx = neck_base[1] + (neck_end[1] - neck_base[1]) * t
        ry = neck_base[2] + (neck_end[2] - neck_base[2]) * t
        return (0, y, z), rx + grow, ry + grow

    neck_mid = neck_at(collar_top + 0.008 * s)
    loft(md, [neck_base + ({"Chest": 1.0},), neck_mid + ({"Chest": 1.0},), neck_end + ({"Head": 1.0},)],
         12, T_SKIN_SHADE, M_SKIN, cap_bottom=False, cap_top=False)
    # collar: a low ribbed band in a deeper shade of the shirt, from inside the shirt's neckline and folded
    # in onto the neck (its lip a little below its top), so no gap between the two opens at any angle and
    # the jaw stays clear of it. A pale band here flickered in stairs against the jaw at the catch.
    c_out = neck_at(collar_top, 0.011 * s)
    c_top = ((0, c_out[0][1] * 0.5, collar_top), max(c_out[1], 0.062 * w), max(c_out[2], 0.052 * w))
    c_low = ((0, 0.005 * s, body.shoulder + 0.0 * s), c_top[1] * 1.1, c_top[2] * 1.08)
    c_lip = neck_at(collar_top - 0.006 * s, 0.0015 * s)
    loft(md, [c_low + ({"Chest": 1.0},), c_top + ({"Chest": 1.0},), c_lip + ({"Chest": 1.0},)],
         SIDES, T_RIB, M_SHIRT, cap_bottom=False, cap_top=False)
    ellipsoid(md, hc, hr, 24, 18, {"Head": 1.0}, T_SKIN, M_SKIN, squash=head_shape)
    # the chin: a small rounded bump at the front of the jaw, so the face ends in a chin and not a point
    chin = front(-0.145 * s * hs)
    ellipsoid(md, chin + Vector((0, 0.012 * s, 0.004 * s)), (0.034 * s * hs * jaw, 0.02 * s, 0.022 * s * hs), 10, 6, {"Head": 1.0}, T_SKIN, M_SKIN)
    # face: -Y is the front
    fy = hc.y - hr.y
    eye_z = hc.z + 0.015 * s * hs
    eye_x = 0.05 * s * hs
    er = 0.028 * s * hs * p.get("eyes", 1.0)
    for sx in (1, -1):
        ex = sx * eye_x
        ey = fy + 0.03 * s * hs
        ellipsoid(md, (ex, ey, eye_z), (er * 0.95, er * 0.55, er * 1.1), 10, 6, {"Head": 1.0}, T_EYE, M_NONE)
        ellipsoid(md, (ex, ey - er * 0.5, eye_z - er * 0.05), (er * 0.55, er * 0.22, er * 0.62), 8, 5, {"Head": 1.0}, T_PUPIL, M_NONE)
        # brows: angry ones slope down toward the nose
        tilt = p.get("brow", 0.0) * sx
        box(md, (ex, ey - er * 0.2, eye_z + er * 1.55), (er * 2.2, er * 0.5, er * 0.42), {"Head": 1.0}, T_HAIR, M_HAIR, rot=(0, -tilt, 0))
        # ears
        ellipsoid(md, (sx * hr.x * 0.98, hc.y + 0.01 * s, hc.z), (0.018 * s, 0.03 * s, 0.04 * s) , 6, 4, {"Head": 1.0}, T_SKIN, M_SKIN)
    # nose bump
    ellipsoid(md, (0, fy + 0.004 * s, hc.z - 0.03 * s * hs), (0.022 * s, 0.03 * s, 0.032 * s), 8, 5, {"Head": 1.0}, T_SKIN, M_SKIN)
    mouth_dz = -0.088 * s * hs
    beard = p.get("beard")
    if beard:
        # a full, short beard: a shell over the jaw and chin from ear to ear, a moustache over the mouth
        beard_r = Vector((hr.x * 1.07, hr.y * 1.09, hr.z * 1.06))
        ellipsoid(md, hc + Vector((0, -0.004 * s, -0.006 * s)), beard_r, 24, 18, {"Head": 1.0}, T_BEARD, M_HAIR, squash=head_shape,
                  keep=lambda x, y, z: y < 0.35 and (z < -0.42 or (z < 0.05 and abs(x) > 0.72 and y > -0.45)))
        ellipsoid(md, chin + Vector((0, 0.0, -0.004 * s)), (0.05 * s * jaw, 0.032 * s, 0.034 * s), 10, 6, {"Head": 1.0}, T_BEARD, M_HAIR)
        m = front(mouth_dz + 0.017 * s)
        box(md, m + Vector((0, -0.004 * s, 0)), (0.07 * s, 0.02 * s, 0.016 * s), {"Head": 1.0}, T_BEARD, M_HAIR)
    # mouth: lips on the surface of the face (in front of a beard)
    m = front(mouth_dz)
    lips_y = m.y - (0.012 * s if beard else 0.0)
    ellipsoid(md, (0, lips_y + 0.004 * s, m.z), (0.03 * s * hs, 0.008 * s, 0.0085 * s * hs), 10, 6, {"Head": 1.0}, T_MOUTH, M_NONE)
    # ---- hair: a shell over the cranium, longer at the back for long hair
    hair = p.get("hair", "short")
    hr2 = Vector((hr.x * 1.08, hr.y * 1.1, hr.z * 1.06))
    # the hairline: high enough in front to show the brows, lower at the temples
    line = lambda y: 0.25 + 0.3 * max(0.0, -y - 0.2)
    if hair == "short":
        keep = lambda x, y, z: z > line(y) or (y > 0.15 and z > -0.35)
    elif hair == "bob":
        keep = lambda x, y, z: z > line(y) or (y > -0.3 and z > -0.75)
    elif hair == "bun":
        # drawn back off the face into a bun: the crown and the back down to the nape, the ears left bare
        keep = lambda x, y, z: z > line(y) + 0.05 or (y > 0.1 and z > -0.45)
    elif hair == "long":
        # over the crown, down the back, and a lock each side of the face; nothing under the chin
        keep = lambda x, y, z: z > line(y) or y > 0.05 or (abs(x) > 0.62 and y > -0.5)
    else:  # "spiky": short and thicker on top
        keep = lambda x, y, z: z > line(y) - 0.05 or (y > 0.2 and z > -0.3)

    def hair_shape(x, y, z):
        if hair == "spiky" and z > 0.4:
            z *= 1.12
        if hair == "long" and z < 0:
            # falls down to the shoulders: the locks beside the face, then behind the neck (never under the chin)
            t = -z
            z = z * 2.1
            x = x * (1 + 0.2 * t)
            y = y + (0.75 - y) * t ** 1.5
        return x, y, z

    # long hair below the ears follows the shoulders more than the head, so a nod never swings it into the chest
    hair_weights = (lambda x, y, z: blend("Head", "Chest", (-z - 0.3) / 0.9)) if hair == "long" else {"Head": 1.0}
    hair_c = hc + Vector((0, 0.008 * s, 0.012 * s))
    hair_start = len(md.verts)
    ellipsoid(md, hair_c, hr2, 24, 18, hair_weights, T_HAIR, M_HAIR, keep=keep, squash=hair_shape)
    if p.get("hair_root"):
        # the hair grows out of the scalp: toward its edge the shell sinks onto the head and ends just under the
        # skin, so the hairline is where hair meets skin and not the lip of a cap standing off the forehead
        band = 0.22

        def margin(x, y, z):
            # how far inside the kept part a point of the unit sphere lies (0 on the edge the faces were cut at)
            if hair == "short":
                return max(z - line(y), min(y - 0.15, z + 0.35))
            if hair == "bob":
                return max(z - line(y), min(y + 0.3, z + 0.75))
            if hair == "bun":
                return max(z - line(y) - 0.05, min(y - 0.1, z + 0.45))
            if hair == "long":
                return max(z - line(y), y - 0.05, min(abs(x) - 0.62, y + 0.5))
            return max(z - line(y) + 0.05, min(y - 0.2, z + 0.3))

        for i in range(hair_start, len(md.verts)):
            v = Vector(md.verts[i])
            q = Vector(((v.x - hair_c.x) / hr2.x, (v.y - hair_c.y) / hr2.y, (v.z - hair_c.z) / hr2.z))
            t = max(0.0, min(1.0, margin(q.x, q.y, q.z) / band))
            t = t * t * (3 - 2 * t)
            hx, hy, hz = head_shape(q.x, q.y, q.z)
            scalp = hc + Vector((hr.x * hx, hr.y * hy, hr.z * hz)) * 0.985
            md.verts[i] = tuple(scalp + (v - scalp) * t)
    if hair == "long":
        pass
    if hair == "bun":
        # the bun high at the back of the head, with a band of the hair's own strands round its base
        bun_c = hc + Vector((0, hr.y * 0.88, hr.z * 0.62))
        ellipsoid(md, bun_c, (0.062 * s, 0.055 * s, 0.052 * s), 14, 8, {"Head": 1.0}, T_HAIR, M_HAIR)
    if p.get("glasses"):
        # round spectacles: a rim round each eye a little in front of the brows, a bridge over the nose and
        # the arms back over the ears to the hair
        rim_r, rim_t = er * 1.45, 0.0032 * s
        rim_y = fy + 0.03 * s * hs - er * 1.05
        for sx in (1, -1):
            rim(md, (sx * eye_x, rim_y, eye_z), rim_r, rim_t, 16, 5, {"Head": 1.0}, T_FRAME, M_NONE, scale_z=0.85)
            # the hinge from the rim's outer edge out to the side of the head, then the arm straight back
            arm_x, side_x = sx * (eye_x + rim_r * 0.95), sx * hr.x * 1.12
            back_y = hc.y + 0.015 * s
            box(md, ((arm_x + side_x) / 2, rim_y + 0.004 * s, eye_z), (abs(side_x - arm_x), 0.006 * s, 0.006 * s), {"Head": 1.0}, T_FRAME, M_NONE)
            box(md, (side_x, (rim_y + back_y) / 2, eye_z), (0.005 * s, back_y - rim_y, 0.006 * s), {"Head": 1.0}, T_FRAME, M_NONE)
        box(md, (0, rim_y - 0.002 * s, eye_z + rim_r * 0.3), (2 * (eye_x - rim_r) + 0.01 * s, 0.006 * s, 0.006 * s), {"Head": 1.0}, T_FRAME, M_NONE)
    if p.get("ponytail"):
        loft(md, [((0, hc.y + hr.y * 1.05, hc.z + 0.02 * s), 0.035 * s, 0.035 * s, {"Head": 1.0}),
                  ((0, hc.y + hr.y * 1.3, hc.z - 0.08 * s), 0.04 * s, 0.04 * s, {"Head": 1.0}),
                  ((0, hc.y + hr.y * 1.25, hc.z - 0.2 * s), 0.02 * s, 0.02 * s, {"Head": 1.0})], 8, T_HAIR, M_HAIR)
    if p.get("cap"):
        # the crown sits on the hair, its lower edge at the hairline; the brim comes out of that edge and tips
        # up a little, so a band of forehead shows between it and the brows (a brim on the brows reads as a
        # dark bar over the eyes from a few metres)
        cap_c, cap_r = hc + Vector((0, 0.0, 0.03 * s)), hr2 * 1.04
        ellipsoid(md, cap_c, cap_r, 16, 8, {"Head": 1.0}, T_CAP, M_SHIRT, keep=lambda x, y, z: z > 0.3)
        edge = math.cos(3 * math.pi / 8)  # the lowest ring the crown keeps
        depth = hr.y * 0.85
        brim_z = cap_c.z + cap_r.z * edge - 0.004 * s
        brim_y = cap_c.y - cap_r.y * math.sin(3 * math.pi / 8) * 0.9 - depth / 2
        box(md, (0, brim_y, brim_z + depth / 2 * math.sin(math.radians(15))), (hr.x * 1.5, depth, 0.012 * s), {"Head": 1.0}, T_CAP, M_SHIRT, rot=(-15, 0, 0))
    # ---- arms
    for side, sx in (("L", 1), ("R", -1)):
        up, lo, hand = "UpperArm." + side, "LowerArm." + side, "Hand." + side
        sh = Vector((sx * body.shoulder_x, 0, body.shoulder))
        el = Vector((sx * (body.shoulder_x + body.arm_out * 0.6), 0, body.elbow))
        wr = Vector((sx * (body.shoulder_x + body.arm_out), 0, body.wrist))
        r_up, r_lo = 0.05 * w * p.get("arms", 1.0), 0.04 * w * p.get("arms", 1.0)
        def lerp(a, b, t):
            return a + (b - a) * t
        shoulder_ring = (tuple(sh + Vector((0, 0, 0.025 * s))), r_up * 1.1, r_up * 1.05, {"Chest": 0.5, up: 0.5})
        sleeve_end = 0.45 if sleeves == "short" else 0.96
        arm_rings = [shoulder_ring,
                     (tuple(lerp(sh, el, 0.35)), r_up, r_up * 0.95, {up: 1.0}),
                     (tuple(el), r_up * 0.9, r_up * 0.88, {up: 0.5, lo: 0.5}),
                     (tuple(lerp(el, wr, 0.5)), r_lo, r_lo * 0.95, {lo: 1.0}),
                     (tuple(wr + Vector((0, 0, 0.015 * s))), r_lo * 0.78, r_lo * 0.72, {lo: 0.7, hand: 0.3})]
        if sleeves == "short":
            # upper arm in the shirt, the rest bare
            loft(md, arm_rings[:2] + [(tuple(lerp(sh, el, 0.6)), r_up * 1.0, r_up * 0.98, {up: 1.0})], 14, T_SHIRT, M_SHIRT, cap_top=False)
            loft(md, [(tuple(lerp(sh, el, 0.55)), r_up * 0.85, r_up * 0.82, {up: 1.0})] + arm_rings[2:], 14, T_SKIN, M_SKIN, cap_bottom=False)
        else:
            loft(md, arm_rings, 14, T_SHIRT, M_SHIRT, cap_top=False)
            # cuff
            loft(md, [(tuple(wr + Vector((0, 0, 0.035 * s))), r_lo * 0.86, r_lo * 0.8, {lo: 1.0}), (tuple(wr + Vector((0, 0, 0.005 * s))), r_lo * 0.84, r_lo * 0.78, {lo: 0.7, hand: 0.3})],
                 14, T_ACCENT, M_NONE, cap_bottom=False, cap_top=False)
        # hand: palm, a thumb forward of it and four fingers blocked out, slightly curled
        hs = s * p.get("hands", 1.0)
        palm_c = wr + Vector((0, 0, -0.045 * hs))
        box(md, palm_c, (0.028 * hs, 0.075 * hs, 0.085 * hs), {hand: 1.0}, T_SKIN, M_SKIN)
        box(md, palm_c + Vector((-sx * 0.004 * hs, -0.045 * hs, 0.005 * hs)), (0.022 * hs, 0.022 * hs, 0.055 * hs), {hand: 1.0}, T_SKIN, M_SKIN, rot=(25, 0, 0))
        for f in range(4):
            fy2 = -0.027 * hs + f * 0.018 * hs
            length = (0.055, 0.062, 0.058, 0.046)[f] * hs
            box(md, palm_c + Vector((sx * 0.002 * hs, fy2, -0.0425 * hs - length / 2)), (0.02 * hs, 0.0155 * hs, length), {hand: 1.0}, T_SKIN, M_SKIN, rot=(0, sx * 8, 0))
    # ---- legs
    for side, sx in (("L", 1), ("R", -1)):
        ul, ll, ft = "UpperLeg." + side, "LowerLeg." + side, "Foot." + side
        x = sx * body.leg_x
        r_th, r_sh = 0.078 * w * p.get("legs", 1.0), 0.055 * w * p.get("legs", 1.0)
        leg_tile, leg_mask = (T_SKIN, M_SKIN) if skirt else (T_TROUSERS, M_TROUSERS)
        rings = [((x * 0.8, 0, body.hip + 0.02 * s), r_th * 1.05, r_th * 1.02, {"Hips": 0.6, ul: 0.4}),
                 ((x, 0, body.hip - 0.1 * s), r_th, r_th * 0.98, {ul: 1.0}),
                 ((x, 0, (body.hip + body.knee) / 2 - 0.05 * s), r_th * 0.86, r_th * 0.85, {ul: 1.0}),
                 ((x, 0, body.knee), r_sh * 1.08, r_sh * 1.08, {ul: 0.5, ll: 0.5}),
                 ((x, 0.005 * s, (body.knee + body.ankle) / 2 + 0.05 * s), r_sh * 1.02, r_sh * 1.05, {ll: 1.0}),
                 ((x, 0, body.ankle + 0.04 * s), r_sh * 0.72, r_sh * 0.72, {ll: 1.0})]
        if skirt:
            rings[0] = ((x * 0.8, 0, body.hip - 0.05 * s), r_th * 0.9, r_th * 0.9, {ul: 1.0})
        loft(md, rings, 18, leg_tile, leg_mask, cap_bottom=False, cap_top=False)
        # sock band and shoe: a rounded sole block longer toward the toe
        loft(md, [((x, 0, body.ankle + 0.045 * s), r_sh * 0.75, r_sh * 0.75, {ll: 1.0}), ((x, 0, body.ankle + 0.0 * s), r_sh * 0.8, r_sh * 0.8, {ll: 0.5, ft: 0.5})],
             16, T_SOCK, M_NONE, cap_bottom=False, cap_top=False)
        shoe = [((x, -0.035 * s, 0.0), 0.05 * s, 0.125 * s, {ft: 1.0}),
                ((x, -0.04 * s, 0.025 * s), 0.054 * s, 0.135 * s, {ft: 1.0}),
                ((x, -0.025 * s, 0.07 * s), 0.048 * s, 0.1 * s, {ll: 0.3, ft: 0.7}),
                ((x, -0.0, body.ankle + 0.015 * s), 0.045 * s, 0.055 * s, {ll: 0.6, ft: 0.4})]
        loft(md, shoe, 16, T_SHOES, M_NONE, phase=0.5)
    if skirt:
        # the hem follows the nearer thigh half way, so a stride swings it (two joints a vertex at most)
        skirt_md = MeshData()
        loft(skirt_md, [((0, 0, belt), 0.162 * w, 0.114 * w, {"Hips": 1.0}),
                        ((0, 0, body.hip - 0.05 * s), 0.21 * w, 0.16 * w, {"Hips": 1.0}),
                        ((0, 0.01 * s, body.knee + 0.06 * s), 0.26 * w, 0.2 * w, None)]
             if not p.get("long_skirt") else
                       [((0, 0, belt), 0.162 * w, 0.114 * w, {"Hips": 1.0}),
                        ((0, 0, body.hip - 0.05 * s), 0.205 * w, 0.155 * w, {"Hips": 1.0}),
                        ((0, 0.01 * s, body.knee + 0.02 * s), 0.25 * w, 0.2 * w, None),
                        ((0, 0.015 * s, body.ankle + 0.16 * s), 0.27 * w, 0.22 * w, None)],
             18, T_SHIRT if dress else T_TROUSERS, M_SHIRT if dress else M_TROUSERS, cap_bottom=False, cap_top=False)
        base = len(md.verts)
        # a long skirt's hem follows the thigh further, so a stride does not put the knee through it
        follow = 0.7 if p.get("long_skirt") else 0.5
        for co, wts in zip(skirt_md.verts, skirt_md.weights):
            if wts is None:
                side = "UpperLeg.L" if co[0] >= 0 else "UpperLeg.R"
                wts = {"Hips": 1.0 - follow, side: follow}
            md.add_vert(co, wts)
        for f, uvs, mask in zip(skirt_md.faces, skirt_md.uvs, skirt_md.masks):
            md.add_face([base + i for i in f], uvs, mask)
    if p.get("cardigan"):
        # a knitted cardigan over the skirt's waist: a ribbed hem round the hips, buttons down the front and
        # two patch pockets
        loft(md, [((0, 0, belt + 0.05 * s), 0.158 * w, 0.112 * w, {"Hips": 0.5, "Spine": 0.5}),
                  ((0, 0, belt - 0.01 * s), 0.178 * w, 0.128 * w, {"Hips": 1.0}),
                  ((0, 0, body.hip - 0.045 * s), 0.222 * w, 0.17 * w, {"Hips": 1.0})],
             SIDES, T_RIB, M_SHIRT, cap_bottom=False, cap_top=False)
        for k in range(5):
            z = body.shoulder - 0.09 * s - k * 0.075 * s
            ry = 0.12 * w * chest_w if z > body.spine else 0.118 * w
            ellipsoid(md, (0, -ry - 0.004 * s, z), (0.011 * s, 0.006 * s, 0.011 * s), 8, 4,
                      {"Chest": 1.0} if z > body.chest else {"Spine": 1.0}, T_BELT, M_NONE)
        for sx in (1, -1):
            box(md, (sx * 0.085 * w, -0.134 * w, belt - 0.035 * s), (0.075 * w, 0.012 * s, 0.07 * s), {"Hips": 1.0}, T_RIB, M_SHIRT, rot=(0, 0, -sx * 22))
    return md


def make_texture(p, path):
    """Paints the 512 x 512 atlas: tinted tiles are light patterns (the game multiplies them by the figure's
    colours), the rest are the person's fixed colours."""
    import numpy as np
    rng = np.random.default_rng(p.get("seed", 1))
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

    put(T_SKIN, col((1, 1, 1), 0.98 + noise(0.05, 3)))
    strands = 0.85 + 0.12 * np.sin(xx * 0.9 + 3 * np.sin(yy * 0.08)) + noise(0.1, 1)
    put(T_HAIR, col((1, 1, 1), strands))
    knit = 0.9 + 0.06 * np.sign(np.sin(xx * 0.8)) * np.sin(yy * 1.6) + noise(0.05, 1)
    put(T_SHIRT, col((1, 1, 1), knit))
    twill = 0.86 + 0.09 * np.sin((xx + yy) * 1.2) + noise(0.08, 1)
    put(T_TROUSERS, col((1, 1, 1), twill))
    put(T_SHOES, col(p.get("shoes", (0.16, 0.12, 0.1)), 1.0 + noise(0.15, 2)))
    put(T_EYE, col((0.97, 0.96, 0.94), 1.0 + noise(0.02, 1)))
    # pupil tile: the iris colour with a dark centre and a catch-light
    r2 = ((xx - 64) ** 2 + (yy - 64) ** 2) / 64 ** 2
    iris = np.where(r2 < 0.3, 0.15, 1.0)[..., None] * np.array(p.get("iris", (0.3, 0.2, 0.12)))[None, None, :]
    iris = np.where(((xx - 80) ** 2 + (yy - 44) ** 2 < 120)[..., None], 0.95, iris)
    put(T_PUPIL, iris)
    put(T_MOUTH, col(p.get("lips", (0.55, 0.25, 0.22)), 1.0))
    put(T_ACCENT, col(p.get("accent", (0.92, 0.9, 0.85)), 1.0 + noise(0.05, 1)))
    put(T_BELT, col(p.get("belt", (0.25, 0.16, 0.1)), 1.0 + noise(0.1, 1)))
    put(T_SOCK, col(p.get("socks", (0.9, 0.9, 0.9)), 0.95 + 0.05 * np.sin(yy * 1.5)))
    put(T_CAP, col((1, 1, 1), 0.92 + noise(0.04, 2)))
    # the skin in shadow (the neck under the jaw) and a beard's short, dense curls: both tinted like their part
    put(T_SKIN_SHADE, col((1, 1, 1), 0.7 + noise(0.04, 3)))
    curls = 0.8 + 0.1 * np.sin(xx * 1.7) * np.sin(yy * 1.9) + noise(0.2, 1)
    put(T_BEARD, col((1, 1, 1), curls))
    # the collar's rib: the knit's light pattern a shade darker, in ribs across the band (tinted like the shirt)
    put(T_RIB, col((1, 1, 1), 0.74 + 0.06 * np.sign(np.sin(xx * 0.6)) + noise(0.03, 1)))
    if p.get("glasses"):
        # the spectacles' frames: thin metal, a little sheen
        put(T_FRAME, col(p.get("frame", (0.55, 0.45, 0.3)), 0.9 + 0.15 * np.sin(yy * 0.2) + noise(0.04, 1)))
    flat = np.flipud(img).reshape(-1)
    im = bpy.data.images.new(p["name"], SIZE, SIZE, alpha=False)
    im.pixels.foreach_set(flat)
    im.filepath_raw = path
    im.file_format = "PNG"
    im.save()
    return im


def build_armature(body):
    arm_data = bpy.data.armatures.new("Skeleton")
    arm = bpy.data.objects.new("Skeleton", arm_data)
    bpy.context.scene.collection.objects.link(arm)
    bpy.context.view_layer.objects.active = arm
    bpy.ops.object.mode_set(mode="EDIT")
    joints = body.joints()
    for name, parent in BONES:
        b = arm_data.edit_bones.new(name)
        head, tail = joints[name]
        b.head, b.tail = Vector(head), Vector(tail)
        # every bone's roll keeps its x axis along the world's x, so clips rotate about the same axes on all of them
        b.align_roll(Vector((0, -1, 0)) if abs(b.tail.z - b.head.z) > abs(b.tail.y - b.head.y) else Vector((0, 0, 1)))
        if parent:
            b.parent = arm_data.edit_bones[parent]
            b.use_connect = False
    bpy.ops.object.mode_set(mode="OBJECT")
    return arm


def build_object(p, body, md, image, arm):
    mesh = bpy.data.meshes.new(p["name"])
    mesh.from_pydata(md.verts, [], md.faces)
    mesh.update()
    uv = mesh.uv_layers.new(name="UVMap")
    # per vertex: Blender 3.4's exporter reads a per-corner colour attribute by vertex index (scrambling it),
    # and every part has vertices of its own, so each vertex has one mask anyway
    colors = mesh.color_attributes.new("Tint", "BYTE_COLOR", "POINT")
    for fi, poly in enumerate(mesh.polygons):
        for k, loop in enumerate(poly.loop_indices):
            uv.data[loop].uv = md.uvs[fi][k]
        for vi in poly.vertices:
            colors.data[vi].color = md.masks[fi]
    for poly in mesh.polygons:
        poly.use_smooth = True
    mat = bpy.data.materials.new(p["name"])
    mat.use_nodes = True
    bsdf = mat.node_tree.nodes["Principled BSDF"]
    tex = mat.node_tree.nodes.new("ShaderNodeTexImage")
    tex.image = image
    mat.node_tree.links.new(tex.outputs["Color"], bsdf.inputs["Base Color"])
    bsdf.inputs["Roughness"].default_value = 0.8
    mesh.materials.append(mat)
    obj = bpy.data.objects.new(p["name"], mesh)
    bpy.context.scene.collection.objects.link(obj)
    groups = {name: obj.vertex_groups.new(name=name) for name, _ in BONES}
    for vi, wts in enumerate(md.weights):
        for bone, wt in wts.items():
            groups[bone].add([vi], wt, "REPLACE")
    obj.parent = arm
    mod = obj.modifiers.new("Skeleton", "ARMATURE")
    mod.object = arm
    return obj


def add_clip(arm, name, length, pose, loop=True):
    """One action sampled at 30 a second. pose(t) gives {bone: (euler degrees about the world's x, y, z)} and
    an optional 'lift' (metres the hips move, world axes); rotations are relative to the bone's parent."""
    act = bpy.data.actions.new(name)
    act.use_fake_user = True
    act.id_root = "OBJECT"
    frames = max(2, int(round(length * FPS)) + 1)
    rest = {b.name: b.matrix_local.to_quaternion() for b in arm.data.bones}
    curves = {}

    def curve(path, i):
        key = (path, i)
        if key not in curves:
            bone = path.split('"')[1]
            curves[key] = act.fcurves.new(path, index=i, action_group=bone)
        return curves[key]

    samples = {}
    for f in range(frames):
        t = min(length, f / FPS)
        if loop and f == frames - 1:
            t = 0.0  # the last sample equals the first, so the loop has no seam
        pz = pose(t)
        for bone, _ in BONES:
            e = pz.get(bone, (0, 0, 0))
            q_world = Euler([math.radians(a) for a in e], "XYZ").to_quaternion()
            r = rest[bone]
            q = r.inverted() @ q_world @ r
            samples.setdefault((bone, "rotation_quaternion"), []).append((f, q))
        lift = pz.get("lift", (0, 0, 0))
        samples.setdefault(("Hips", "location"), []).append((f, rest["Hips"].inverted() @ Vector(lift)))
    for (bone, prop), keys in samples.items():
        width = 4 if prop == "rotation_quaternion" else 3
        path = f'pose.bones["{bone}"].{prop}'
        prev = None
        for f, v in keys:
            if prop == "rotation_quaternion" and prev is not None and prev.dot(v) < 0:
                v = -v  # keep the shortest way between samples
            prev = v if prop == "rotation_quaternion" else None
            for i in range(width):
                c = curve(path, i)
                c.keyframe_points.insert(f, v[i], options={"FAST"})
    for c in act.fcurves:
        for k in c.keyframe_points:
            k.interpolation = "LINEAR"
    return act


def export(p, out_model, out_texture, clips):
    bpy.ops.wm.read_factory_settings(use_empty=True)
    bpy.context.scene.render.fps = FPS
    body = Body(p)
    md = build_mesh(p, body)
    image = make_texture(p, out_texture)
    arm = build_armature(body)
    build_object(p, body, md, image, arm)
    for bone in arm.pose.bones:
        bone.rotation_mode = "QUATERNION"
    arm.animation_data_create()
    for name, (length, pose, loop) in clips(body).items():
        add_clip(arm, name, length, pose, loop)
    arm.animation_data.action = None
    bpy.ops.export_scene.gltf(filepath=out_model, export_format="GLB", export_animations=True, export_skins=True,
                              export_force_sampling=True, export_frame_step=1, export_colors=True, export_yup=True,
                              export_apply=True, export_current_frame=False, export_def_bones=False,
                              export_optimize_animation_size=False)
    tris = sum(len(f) - 2 for f in md.faces)
    return tris
