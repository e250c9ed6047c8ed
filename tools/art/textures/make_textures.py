#!/usr/bin/env python3
"""Writes the game's tiling surface textures into OUT_DIR/textures (PNG, RGB):
    python3 tools/art/textures/make_textures.py OUT_DIR
Every texture repeats seamlessly. Most are close to neutral with a mean brightness of about 0.9, so the
scene's colour gives the hue and the texture adds the material (grain, grout, weave); the few that carry
their own colours (the view through a window, tiles with two colours) are drawn with a white colour.
Sizes follow the texel density of about 256 pixels a metre: 1024 for floors and walls (4 m a repeat), 512
for the rest. The noise is seeded, so a run writes the same files every time."""
import os, sys
import numpy as np
from PIL import Image

RNG = np.random.default_rng(20261231)

def noise(size, cells, octaves=4, gain=0.5):
    """Tileable value noise in 0..1: random grids of `cells`, 2x cells, ... interpolated smoothly with wrap-around."""
    out = np.zeros((size, size)); amp = 1.0; total = 0.0
    for o in range(octaves):
        c = cells * (2 ** o)
        if c > size: break
        grid = RNG.random((c, c))
        t = np.arange(size) * c / size
        i0 = np.floor(t).astype(int); f = t - i0; i1 = (i0 + 1) % c
        f = f * f * (3 - 2 * f)
        rows = grid[i0][:, i0] * (1 - f)[None, :] + grid[i0][:, i1] * f[None, :]
        rows2 = grid[i1][:, i0] * (1 - f)[None, :] + grid[i1][:, i1] * f[None, :]
        layer = rows * (1 - f)[:, None] + rows2 * f[:, None]
        out += layer * amp; total += amp; amp *= gain
    return out / total

def stretched(size, cx, cy, octaves=4):
    """Tileable noise with cx cells across and cy cells down (grain along one axis)."""
    out = np.zeros((size, size)); amp = 1.0; total = 0.0
    for o in range(octaves):
        gx, gy = cx * 2 ** o, cy * 2 ** o
        if gx > size or gy > size: break
        grid = RNG.random((gy, gx))
        tx = np.arange(size) * gx / size; ty = np.arange(size) * gy / size
        x0 = np.floor(tx).astype(int); fx = tx - x0; x1 = (x0 + 1) % gx
        y0 = np.floor(ty).astype(int); fy = ty - y0; y1 = (y0 + 1) % gy
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy)
        a = grid[y0][:, x0] * (1 - fx) + grid[y0][:, x1] * fx
        b = grid[y1][:, x0] * (1 - fx) + grid[y1][:, x1] * fx
        out += (a * (1 - fy)[:, None] + b * fy[:, None]) * amp; total += amp; amp *= 0.5
    return out / total

def tint(gray, rgb):
    """A grey image (0..1) coloured: rgb in 0..1 at full grey."""
    return np.clip(gray[..., None] * np.array(rgb)[None, None, :], 0, 1)

def save(out, name, img):
    a = (np.clip(img, 0, 1) * 255 + 0.5).astype(np.uint8)
    path = os.path.join(out, name + ".png")
    Image.fromarray(a, "RGB").save(path, optimize=True)
    print("  ", name, a.shape[1], "x", a.shape[0])

def planks(size, boards, light=0.92, spread=0.12, grain_cells=(2, 48), stagger=True, gap=0.45):
    """Boards along x: each its own shade and grain, dark seams between boards and at staggered butt joints."""
    img = np.zeros((size, size))
    edges = [round(b * size / boards) for b in range(boards + 1)]
    grain = stretched(size, *grain_cells, octaves=4)
    fine = stretched(size, 8, 256, octaves=2)
    y = np.arange(size)
    for b in range(boards):
        shade = light + (RNG.random() - 0.5) * spread * 2
        rows = slice(edges[b], edges[b + 1])
        img[rows] = shade * (0.86 + 0.18 * grain[rows] + 0.06 * fine[rows])
        img[edges[b]] *= gap  # seam
        img[edges[b] + 1] *= 0.8
        if stagger:
            for j in range(2):
                x = int((RNG.random() * 0.5 + j * 0.5) * size) % size
                img[rows, x] *= gap
                img[rows, (x + 1) % size] *= 0.8
    return img

def tiles(size, n, grout=0.62, base=0.97, jitter=0.03, line=3):
    """n x n square tiles with grout lines and a little shade per tile."""
    img = np.zeros((size, size)); t = size // n
    glaze = noise(size, 8, 3)
    for i in range(n):
        for j in range(n):
            img[i * t:(i + 1) * t, j * t:(j + 1) * t] = base + (RNG.random() - 0.5) * 2 * jitter
    img = img * (0.96 + 0.04 * glaze)
    for k in range(n):
        img[k * t:k * t + line, :] = grout; img[:, k * t:k * t + line] = grout
    return img

def main(out):
    d = os.path.join(out, "textures"); os.makedirs(d, exist_ok=True)
    # floors and walls: 1024 for 4 m
    save(d, "wood_floor", tint(planks(1024, 22, light=0.93, spread=0.08), (1.0, 0.97, 0.93)))
    plaster = 0.93 + 0.05 * (noise(1024, 16, 5) - 0.5) + 0.03 * (noise(1024, 256, 2) - 0.5)
    save(d, "plaster", tint(plaster, (1.0, 0.99, 0.97)))
    # a wallpaper of soft vertical stripes and small dots, for the bedrooms
    x = np.arange(1024)[None, :].repeat(1024, 0)
    stripes = 0.93 + 0.05 * (np.sin(x / 1024 * 2 * np.pi * 24) > 0.6) - 0.03 * (noise(1024, 16, 4) - 0.5)
    save(d, "wallpaper", tint(stripes, (1.0, 0.98, 0.95)))
    # tiles: white with grey grout (washroom), cream and terracotta checks (kitchen), 15 cm tiles
    save(d, "tile_bathroom", tint(tiles(512, 8, grout=0.7), (0.98, 1.0, 1.0)))
    kitchen = tiles(512, 8, grout=0.55, base=1.0, jitter=0.02)
    check = ((np.arange(512)[:, None] // 64 + np.arange(512)[None, :] // 64) % 2).astype(float)
    col = np.where(check[..., None] > 0.5, np.array([0.86, 0.55, 0.42]), np.array([0.96, 0.92, 0.84]))
    save(d, "tile_kitchen", col * kitchen[..., None] / 1.0)
    # soft materials
    fibre = 0.9 + 0.1 * (noise(512, 64, 3) - 0.5) + 0.08 * (RNG.random((512, 512)) - 0.5)
    save(d, "carpet", tint(fibre, (1, 1, 1)))
    yy, xx = np.mgrid[0:512, 0:512]
    weave = 0.9 + 0.05 * np.sin(xx * 2 * np.pi / 8) * np.sin(yy * 2 * np.pi / 8) + 0.05 * (noise(512, 32, 3) - 0.5)
    save(d, "fabric", tint(weave, (1, 1, 1)))
    # furniture wood: fine grain along x
    g = 0.88 + 0.12 * stretched(512, 3, 40, 4) + 0.04 * (stretched(512, 16, 256, 2) - 0.5)
    save(d, "wood", tint(g, (1.0, 0.97, 0.92)))
    brushed = 0.9 + 0.06 * (stretched(512, 512 // 8, 2, 2) - 0.5).T + 0.03 * (noise(512, 8, 2) - 0.5)
    save(d, "metal", tint(brushed, (1, 1, 1)))
    # outside: grass, paving slabs, asphalt, hedge leaves, bark, painted siding, concrete
    grass = 0.82 + 0.22 * noise(512, 32, 4) + 0.1 * (RNG.random((512, 512)) - 0.5)
    save(d, "grass", tint(grass, (0.95, 1.05, 0.9)))
    save(d, "pavement", tint(tiles(512, 4, grout=0.7, base=0.92, jitter=0.05, line=4) * (0.94 + 0.1 * noise(512, 24, 3)), (1, 1, 1)))
    asphalt = 0.88 + 0.1 * noise(512, 32, 3) + 0.12 * (RNG.random((512, 512)) - 0.5)
    save(d, "asphalt", tint(asphalt, (1, 1, 1)))
    leaves = noise(512, 24, 4)
    blobs = (noise(512, 48, 2) > 0.55).astype(float)
    save(d, "hedge", tint(0.7 + 0.35 * leaves + 0.15 * blobs - 0.1 * (RNG.random((512, 512)) - 0.5), (0.95, 1.05, 0.9)))
    save(d, "bark", tint(0.8 + 0.25 * stretched(256, 24, 2, 3).T, (1, 0.97, 0.93)))
    save(d, "siding", tint(planks(512, 12, light=0.95, spread=0.02, grain_cells=(2, 16), stagger=False, gap=0.7), (1, 1, 1)))
    save(d, "concrete", tint(0.9 + 0.08 * (noise(512, 16, 5) - 0.5) + 0.05 * (RNG.random((512, 512)) - 0.5), (1, 1, 1)))
    # crates: two boards a side with a dark frame
    crate = planks(512, 4, light=0.92, spread=0.06, stagger=False, gap=0.55)
    crate[:28] *= 0.8; crate[-28:] *= 0.8; crate[:, :28] *= 0.8; crate[:, -28:] *= 0.8
    save(d, "crate", tint(crate, (1.0, 0.95, 0.85)))
    save(d, "window_view", window_view(512))

def window_view(size):
    """What a window shows: sky with soft clouds over a far hedge line and lawn (drawn unlit, in its own colours)."""
    y = np.linspace(0, 1, size)[:, None].repeat(size, 1)
    sky = np.stack([0.55 + 0.3 * y, 0.75 + 0.18 * y, 0.98 + 0.0 * y], -1)
    clouds = np.clip((noise(size, 6, 4) - 0.55) * 4, 0, 1) * (y < 0.55)
    img = sky * (1 - clouds[..., None] * 0.7) + clouds[..., None] * 0.7
    hills = 0.6 + 0.06 * np.sin(np.linspace(0, 2 * np.pi * 3, size))[None, :] + 0.04 * (noise(size, 16, 2)[0:1] - 0.5)
    tree = y > hills
    img = np.where(tree[..., None], np.array([0.22, 0.42, 0.24]) * (0.8 + 0.4 * noise(size, 32, 3))[..., None], img)
    lawn = y > 0.78
    img = np.where(lawn[..., None], np.array([0.42, 0.66, 0.32]) * (0.9 + 0.2 * noise(size, 32, 2))[..., None], img)
    return img

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else ".")
