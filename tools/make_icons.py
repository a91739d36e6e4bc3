"""Draws the game's icon sprites that data rows and screens name and resources/ lacks.

Each icon is a 64x64 PNG: a rounded tile in a colour taken from the name, with a shape by kind (a shield for heroes,
a disc for item and skill icons, a diamond for relics, a star for emblems). Run from the repository root:
    python3 tools/make_icons.py
It writes only sprites that are missing, so drawn art put in their place is kept. Hero portraits (Sprites/Heroes/)
are drawn from the heroes' looks by tools/make_hero_portraits.py and left alone here.
"""
import glob
import hashlib
import json
import os
import re
import struct
import zlib

SIZE = 64


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def colour(name):
    h = hashlib.sha256(name.encode()).digest()
    return (60 + h[0] % 150, 60 + h[1] % 150, 60 + h[2] % 150)


def inside_shape(kind, x, y):
    cx, cy = x - 31.5, y - 31.5
    if kind == "hero":
        return abs(cx) < 16 and -18 < cy < 10 or (cy >= 10 and abs(cx) < 16 - (cy - 10) * 1.6)
    if kind == "relic":
        return abs(cx) + abs(cy) < 20
    if kind == "emblem":
        import math
        r = math.hypot(cx, cy)
        a = math.atan2(cy, cx)
        return r < 11 + 9 * (0.5 + 0.5 * math.cos(5 * a))
    return cx * cx + cy * cy < 18 * 18


def draw(name):
    kind = "hero" if "/Heroes/" in name else "relic" if "/Relic" in name else "emblem" if "/Emblems/" in name else "disc"
    base = colour(name)
    light = tuple(min(255, c + 90) for c in base)
    dark = tuple(max(0, c - 50) for c in base)
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            # A tile with rounded corners, a dark rim and the shape in a light tone.
            dx = max(0, abs(x - 31.5) - 22)
            dy = max(0, abs(y - 31.5) - 22)
            d = (dx * dx + dy * dy) ** 0.5
            if d > 9.5:
                row += [0, 0, 0, 0]
            elif d > 7.5:
                row += [*dark, 255]
            elif inside_shape(kind, x, y):
                row += [*light, 255]
            else:
                row += [*base, 255]
        rows.append(row)
    return rows


# The sprite sheets the loading scene preloads (the loading manager's list).
PRELOADED = ["Sprites/Icons_closeup", "Sprites/Icons_Ability"]


def named_sprites():
    names = set(PRELOADED)
    files = [f for f in glob.glob("data/**/*.json", recursive=True)] + glob.glob("resources/Canvases/**/*.json", recursive=True)
    for file in files:
        with open(file, encoding="utf-8") as f:
            names.update(re.findall(r'"(Sprites/[^"]+)"', f.read()))
    return sorted(names)


def main():
    made = 0
    for name in named_sprites():
        if name.startswith("Sprites/Heroes/"):
            continue
        path = os.path.join("resources", name + ".png")
        if not os.path.exists(path):
            png(path, draw(name))
            made += 1
    print(f"{made} icons drawn")


if __name__ == "__main__":
    main()
