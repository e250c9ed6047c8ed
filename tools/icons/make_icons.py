#!/usr/bin/env python3
"""Draws the game's icon, a small house at dusk, as PNG files (standard library only). Without arguments:
the reminder's icons src/Game/content/icons/icon_small.png (64 x 64) and icon_large.png (256 x 256).

    python3 tools/icons/make_icons.py --hicolor DIR NAME   # DIR/NxN/apps/NAME.png in the desktop's icon sizes
    python3 tools/icons/make_icons.py --icns FILE          # a macOS icon file (PNG images of 128 to 1024)
    python3 tools/icons/make_icons.py --ico FILE           # a Windows icon file (PNG images of 16 to 256)"""
import os, struct, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "src", "Game", "content", "icons")

def draw(n):
    s = n / 64.0
    sky, wall, roof, door, window, ground = (22, 38, 58, 255), (230, 200, 150, 255), (190, 60, 50, 255), (110, 70, 40, 255), (250, 215, 120, 255), (40, 70, 50, 255)
    px = [[sky] * n for _ in range(n)]
    def rect(x0, y0, x1, y1, c):
        for y in range(int(y0 * s), int(y1 * s)):
            for x in range(int(x0 * s), int(x1 * s)):
                if 0 <= x < n and 0 <= y < n: px[y][x] = c
    rect(0, 56, 64, 64, ground)
    rect(14, 30, 50, 58, wall)
    for y in range(int(8 * s), int(31 * s)):
        half = (y / s - 8) * 1.5 + 2
        for x in range(int((32 - half) * s), int((32 + half) * s)):
            if 0 <= x < n: px[y][x] = roof
    rect(28, 40, 37, 58, door)
    rect(17, 35, 25, 43, window)
    rect(40, 35, 48, 43, window)
    return px

def png(px):
    n = len(px)
    raw = b"".join(b"\x00" + b"".join(struct.pack("4B", *c) for c in row) for row in px)
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", n, n, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")

HICOLOR_SIZES = (16, 22, 24, 32, 48, 64, 128, 256, 512)

def hicolor(folder, name):
    for n in HICOLOR_SIZES:
        d = os.path.join(folder, f"{n}x{n}", "apps")
        os.makedirs(d, exist_ok=True)
        with open(os.path.join(d, name + ".png"), "wb") as f: f.write(png(draw(n)))

def icns(path):
    # an .icns file is a list of (type, length, data) entries after its own header; these types hold PNGs
    entries = b"".join(t + struct.pack(">I", 8 + len(d)) + d for t, d in
                       ((t, png(draw(n))) for t, n in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024))))
    with open(path, "wb") as f: f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)

def ico(path):
    # an .ico file: a header, one 16-byte entry a picture (0 stands for 256), then the pictures (PNG)
    sizes = (16, 24, 32, 48, 64, 128, 256)
    images = [png(draw(n)) for n in sizes]
    offset = 6 + 16 * len(sizes)
    head = struct.pack("<HHH", 0, 1, len(sizes))
    for n, data in zip(sizes, images):
        head += struct.pack("<BBBBHHII", n % 256, n % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    with open(path, "wb") as f: f.write(head + b"".join(images))

if __name__ == "__main__":
    import sys
    if len(sys.argv) == 3 and sys.argv[1] == "--ico":
        ico(sys.argv[2]); sys.exit(0)
    if len(sys.argv) == 4 and sys.argv[1] == "--hicolor":
        hicolor(sys.argv[2], sys.argv[3]); sys.exit(0)
    if len(sys.argv) == 3 and sys.argv[1] == "--icns":
        icns(sys.argv[2]); sys.exit(0)
    if len(sys.argv) != 1:
        print(__doc__, file=sys.stderr); sys.exit(2)
    os.makedirs(OUT, exist_ok=True)
    for name, size in (("icon_small", 64), ("icon_large", 256)):
        with open(os.path.join(OUT, name + ".png"), "wb") as f: f.write(png(draw(size)))
        print("wrote", os.path.normpath(os.path.join(OUT, name + ".png")))
