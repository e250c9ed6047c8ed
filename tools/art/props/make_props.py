"""Builds the house's modelled furniture in Blender and exports each piece as OUT_DIR/models/props/NAME.glb:
    blender -b --python-exit-code 1 -P tools/art/props/make_props.py -- OUT_DIR
Every piece is made of bevelled boxes and cylinders joined into one mesh, its origin at the bottom centre,
its front toward Blender's -Y (the game's forward). Materials are named after the game texture they take
(wood, fabric, metal, tile_bathroom, plain: no texture) and carry the base colour; no image is embedded, the
game loads its own textures by that name. Texture coordinates are metres across each face (the game's
convention), so a texture shows at the same size on a prop as on a wall."""
import math, os, sys
import bpy, bmesh

OUT = sys.argv[sys.argv.index("--") + 1] if "--" in sys.argv else "."

def reset():
    bpy.ops.wm.read_factory_settings(use_empty=True)

_mats = {}

def mat(texture, color, emission=0.0):
    key = (texture, color, emission)
    if key in _mats: return _mats[key]
    m = bpy.data.materials.new(texture)
    m.use_nodes = True
    bsdf = m.node_tree.nodes["Principled BSDF"]
    rgb = tuple(int(color[i:i + 2], 16) / 255 for i in (1, 3, 5))
    # the exporter writes the base colour as given (linear); the game reads it as the colour to draw
    bsdf.inputs["Base Color"].default_value = (*rgb, 1)
    bsdf.inputs["Roughness"].default_value = 0.8
    if emission > 0:
        bsdf.inputs["Emission"].default_value = (*rgb, 1)
        bsdf.inputs["Emission Strength"].default_value = emission
    _mats[key] = m
    return m

def part(obj, material, bevel):
    obj.data.materials.append(material)
    if bevel > 0:
        mod = obj.modifiers.new("Bevel", "BEVEL")
        mod.width = bevel; mod.segments = 2; mod.limit_method = "ANGLE"
    return obj

def box(size, loc, material, bevel=0.01):
    bpy.ops.mesh.primitive_cube_add(size=1, location=loc)
    o = bpy.context.active_object
    o.scale = size
    bpy.ops.object.transform_apply(scale=True)
    return part(o, material, min(bevel, min(size) * 0.45))

def cyl(radius, depth, loc, material, vertices=16, rot=(0, 0, 0), bevel=0.0):
    bpy.ops.mesh.primitive_cylinder_add(radius=radius, depth=depth, location=loc, rotation=rot, vertices=vertices)
    o = bpy.context.active_object
    return part(o, material, bevel)

def sphere(radius, loc, material, scale=(1, 1, 1)):
    bpy.ops.mesh.primitive_uv_sphere_add(radius=radius, location=loc, segments=14, ring_count=8)
    o = bpy.context.active_object
    o.scale = scale
    bpy.ops.object.transform_apply(scale=True)
    bpy.ops.object.shade_smooth()
    return part(o, material, 0)

def metre_uvs(obj):
    """Planar texture coordinates in metres per face: the two axes across the face's normal, v along z on upright faces."""
    me = obj.data
    uv = me.uv_layers.new(name="UVMap") if not me.uv_layers else me.uv_layers[0]
    for poly in me.polygons:
        n = poly.normal
        ax, ay, az = abs(n.x), abs(n.y), abs(n.z)
        for li in poly.loop_indices:
            p = me.vertices[me.loops[li].vertex_index].co
            if az >= ax and az >= ay: uv.data[li].uv = (p.x, p.y)
            elif ax >= ay: uv.data[li].uv = (p.y, p.z)
            else: uv.data[li].uv = (p.x, p.z)

def export(name):
    objs = [o for o in bpy.context.scene.objects if o.type == "MESH"]
    bpy.ops.object.select_all(action="DESELECT")
    for o in objs:
        o.select_set(True)
        bpy.context.view_layer.objects.active = o
        for m in list(o.modifiers): bpy.ops.object.modifier_apply(modifier=m.name)
    bpy.ops.object.join()
    o = bpy.context.active_object
    o.name = name
    # the parts' placements into the vertices: the node stands at the origin, the mesh holds the shape
    bpy.ops.object.transform_apply(location=True, rotation=True, scale=True)
    metre_uvs(o)
    tris = sum(len(p.vertices) - 2 for p in o.data.polygons)
    path = os.path.join(OUT, "models", "props", name + ".glb")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    bpy.ops.export_scene.gltf(filepath=path, export_format="GLB", export_yup=True, export_apply=True,
                              export_texcoords=True, export_normals=True, export_materials="EXPORT", export_animations=False)
    print(f"  {name}: {tris} triangles")
    _mats.clear()

# ------------------------------------------------------------------------------------------------ pieces

def sofa():
    """Three-seat sofa, 2.2 m wide, 0.95 deep, seat at 0.44 m."""
    reset()
    cloth = mat("fabric", "#6f8f4f"); cushion = mat("fabric", "#86a566"); leg = mat("wood", "#4a3020")
    box((2.2, 0.9, 0.3), (0, 0, 0.25), cloth, 0.03)
    box((2.2, 0.22, 0.62), (0, 0.36, 0.69), cloth, 0.05)
    for sx in (-1, 1):
        box((0.18, 0.9, 0.34), (sx * 1.01, 0, 0.55), cloth, 0.05)
    for i in range(3):
        x = (i - 1) * 0.66
        box((0.64, 0.72, 0.14), (x, -0.06, 0.47), cushion, 0.04)
        box((0.62, 0.14, 0.44), (x, 0.2, 0.78), cushion, 0.05)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl(0.03, 0.1, (sx * 1.0, sy * 0.36, 0.05), leg, 8)
    export("sofa")

def bed(name, width, blanket):
    """A bed 2.2 m long with its headboard at the back (+Y), pillows, a mattress and a blanket over the foot."""
    reset()
    frame = mat("wood", "#a8744a"); sheet = mat("fabric", "#f4f1ea"); cover = mat("fabric", blanket)
    box((width, 2.2, 0.26), (0, 0, 0.2), frame, 0.02)
    box((width - 0.06, 2.12, 0.18), (0, 0, 0.42), sheet, 0.04)
    box((width + 0.02, 1.5, 0.06), (0, -0.33, 0.53), cover, 0.025)
    box((width + 0.1, 0.08, 1.05), (0, 1.12, 0.52), frame, 0.02)
    n = 1 if width < 1.5 else 2
    for i in range(n):
        x = 0 if n == 1 else (i - 0.5) * width * 0.5
        box((width / n - 0.2, 0.42, 0.14), (x, 0.78, 0.58), sheet, 0.05)
    for sx in (-1, 1):
        box((0.06, 0.06, 0.12), (sx * (width / 2 - 0.05), -1.05, 0.06), frame, 0.01)
    export(name)

def wardrobe():
    reset()
    wood = mat("wood", "#7a5535"); dark = mat("wood", "#5a3a22"); brass = mat("metal", "#e8c860")
    box((1.6, 0.6, 1.9), (0, 0, 1.0), wood, 0.015)
    box((1.66, 0.64, 0.06), (0, 0, 1.97), dark, 0.015)
    box((1.62, 0.62, 0.08), (0, 0, 0.04), dark, 0.01)
    for sx in (-1, 1):
        box((0.76, 0.02, 1.74), (sx * 0.395, -0.305, 1.0), wood, 0.008)
        box((0.025, 0.03, 0.16), (sx * 0.07, -0.33, 1.05), brass, 0.005)
    export("wardrobe")

def bookshelf():
    reset()
    wood = mat("wood", "#8a6a4a")
    box((0.8, 0.4, 0.03), (0, 0, 1.785), wood, 0.008)
    for sx in (-1, 1): box((0.03, 0.4, 1.8), (sx * 0.385, 0, 0.9), wood, 0.008)
    box((0.8, 0.02, 1.8), (0, 0.19, 0.9), wood, 0)
    colors = ("#c0392b", "#2e86c1", "#f1c40f", "#27ae60", "#8e44ad", "#e67e22", "#16a085", "#d35400")
    k = 0
    for j, z in enumerate((0.05, 0.5, 0.95, 1.4)):
        box((0.74, 0.36, 0.025), (0, 0, z), wood, 0.005)
        x = -0.34
        while x < 0.3:
            w = 0.04 + 0.02 * ((k * 7) % 3); h = 0.26 + 0.04 * ((k * 5) % 3)
            box((w, 0.24, h), (x + w / 2, -0.04, z + 0.0125 + h / 2), mat("fabric", colors[k % len(colors)]), 0)
            x += w + 0.008; k += 1
            if j == 2 and x > 0.05: break
    export("bookshelf")

def tv():
    """A flat television on a low foot, 1.2 m wide; the screen glows a little."""
    reset()
    black = mat("metal", "#18181c"); screen = mat("plain", "#2a4a66", 0.8)
    box((1.2, 0.06, 0.72), (0, 0, 0.46), black, 0.01)
    box((1.12, 0.01, 0.64), (0, -0.031, 0.46), screen, 0)
    box((0.3, 0.2, 0.02), (0, 0, 0.01), black, 0.005)
    box((0.06, 0.04, 0.1), (0, 0.0, 0.07), black, 0)
    export("tv")

def fridge():
    reset()
    body = mat("metal", "#eef0f2"); trim = mat("metal", "#9aa0a6")
    box((0.7, 0.66, 1.8), (0, 0, 0.9), body, 0.03)
    box((0.68, 0.02, 0.02), (0, -0.335, 1.18), trim, 0)
    for z, h in ((1.5, 0.3), (0.8, 0.4)):
        box((0.03, 0.04, h), (0.28, -0.35, z), trim, 0.01)
    export("fridge")

def toilet():
    reset()
    white = mat("tile_bathroom", "#ffffff"); seat = mat("plain", "#f4f4f4")
    box((0.38, 0.2, 0.42), (0, 0.22, 0.56), white, 0.04)
    cyl(0.16, 0.38, (0, -0.08, 0.19), white, 20)
    cyl(0.2, 0.04, (0, -0.1, 0.4), seat, 20)
    box((0.36, 0.18, 0.04), (0, 0.22, 0.79), white, 0.01)
    export("toilet")

def chair():
    reset()
    wood = mat("wood", "#b07a40")
    box((0.42, 0.42, 0.04), (0, 0, 0.45), wood, 0.01)
    for sx in (-1, 1):
        for sy in (-1, 1):
            box((0.04, 0.04, 0.45), (sx * 0.18, sy * 0.18, 0.225), wood, 0.005)
        box((0.04, 0.04, 0.45), (sx * 0.18, 0.18, 0.69), wood, 0.005)
    box((0.4, 0.03, 0.16), (0, 0.19, 0.82), wood, 0.008)
    export("chair")

def lamp():
    """A floor lamp with a warm shade."""
    reset()
    metal = mat("metal", "#3a3a3a"); shade = mat("fabric", "#ffe6b0", 0.6)
    cyl(0.14, 0.03, (0, 0, 0.015), metal, 16)
    cyl(0.015, 1.45, (0, 0, 0.74), metal, 8)
    cyl(0.2, 0.28, (0, 0, 1.52), shade, 20)
    export("lamp")

def washer(name, panel, drum):
    """A front-loading washing machine (or, with a darker drum, a dryer): 0.6 m square, 0.85 m tall, a round
    door on its front, a control strip with a knob and a small lit display along the top."""
    reset()
    white = mat("metal", "#f2f4f6"); strip = mat("metal", panel); ring = mat("metal", "#b8bec6")
    glass = mat("plain", drum); knob = mat("metal", "#6a7078"); lit = mat("plain", "#7fd0ff", 0.8)
    box((0.6, 0.6, 0.85), (0, 0, 0.425), white, 0.03)
    box((0.58, 0.02, 0.1), (0, -0.3, 0.77), strip, 0.005)
    box((0.14, 0.01, 0.04), (0.05, -0.311, 0.77), lit, 0)
    cyl(0.035, 0.03, (0.2, -0.315, 0.77), knob, 16, rot=(math.pi / 2, 0, 0))
    cyl(0.21, 0.03, (0, -0.305, 0.4), ring, 24, rot=(math.pi / 2, 0, 0), bevel=0.008)
    cyl(0.16, 0.02, (0, -0.318, 0.4), glass, 24, rot=(math.pi / 2, 0, 0))
    box((0.05, 0.03, 0.1), (-0.19, -0.33, 0.4), ring, 0.01)
    box((0.5, 0.5, 0.04), (0, 0, 0.02), knob, 0.01)
    export(name)

def car():
    """A small family car, 4 m long and 1.75 m wide: a bevelled body, a cabin with glass all round, four
    wheels with hubs, lamps front and back (its front toward -Y)."""
    reset()
    paint = mat("metal", "#2f6fa8"); glass = mat("plain", "#5a7c9c", 0.15); tyre = mat("metal", "#1e1e22")
    hub = mat("metal", "#c8ccd2"); black = mat("metal", "#2a2a2e"); head = mat("plain", "#fff4c0", 0.6)
    tail = mat("plain", "#c03020", 0.4); plate = mat("plain", "#f4f4ea")
    box((1.74, 3.9, 0.55), (0, 0, 0.56), paint, 0.08)
    box((1.56, 2.0, 0.5), (0, 0.25, 1.08), paint, 0.12)
    box((1.44, 0.04, 0.38), (0, -0.77, 1.09), glass, 0)
    box((1.44, 0.04, 0.36), (0, 1.27, 1.09), glass, 0)
    for sx in (-1, 1):
        box((0.04, 1.8, 0.34), (sx * 0.77, 0.25, 1.1), glass, 0)
        box((0.03, 0.06, 0.34), (sx * 0.785, 0.25, 1.1), paint, 0)
    for y, m in ((-1.95, head), (1.95, tail)):
        for sx in (-1, 1):
            box((0.32, 0.04, 0.12), (sx * 0.6, y, 0.68), m, 0)
        box((1.78, 0.1, 0.16), (0, y * 1.01, 0.36), black, 0.02)
    box((0.5, 0.02, 0.12), (0, -1.99, 0.48), plate, 0)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl(0.32, 0.24, (sx * 0.8, sy * 1.25, 0.32), tyre, 16, rot=(0, math.pi / 2, 0))
            cyl(0.16, 0.02, (sx * 0.925, sy * 1.25, 0.32), hub, 12, rot=(0, math.pi / 2, 0))
    export("car")

def cot():
    """A baby's cot, 1.3 m by 0.72 m and 1 m tall: corner posts, rails and round bars on all four sides, a
    mattress and a folded blanket (the mobile over it is the scene's own)."""
    reset()
    wood = mat("wood", "#f4f0e8"); end = mat("wood", "#f6d8e2"); sheet = mat("fabric", "#f4f1ea"); cover = mat("fabric", "#8fc0e0")
    w, d = 1.3, 0.72
    for sx in (-1, 1):
        for sy in (-1, 1):
            box((0.05, 0.05, 1.0), (sx * (w / 2 - 0.025), sy * (d / 2 - 0.025), 0.5), wood, 0.01)
    for sy in (-1, 1):
        for z in (0.3, 0.96):
            box((w - 0.05, 0.04, 0.04), (0, sy * (d / 2 - 0.025), z), wood, 0)
        n = 11
        for i in range(n):
            cyl(0.012, 0.64, (-w / 2 + (i + 0.5) * w / n, sy * (d / 2 - 0.025), 0.63), wood, 6)
    for sx in (-1, 1):
        box((0.03, d - 0.06, 0.62), (sx * (w / 2 - 0.025), 0, 0.63), end, 0)
    box((w - 0.06, d - 0.06, 0.05), (0, 0, 0.3), wood, 0)
    box((w - 0.1, d - 0.1, 0.12), (0, 0, 0.39), sheet, 0.03)
    box((w * 0.6, d - 0.12, 0.04), (0.15, 0, 0.47), cover, 0.015)
    export("cot")

if __name__ == "__main__":
    print("props into", OUT)
    sofa(); bed("bed_single", 1.8, "#4f7fc4"); bed("bed_double", 2.2, "#9c5fa8"); wardrobe(); bookshelf(); tv()
    fridge(); toilet(); chair(); lamp()
    washer("washer", "#dfe4e8", "#26384a"); washer("dryer", "#c8d4e0", "#5a6068"); car(); cot()
