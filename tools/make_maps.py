#!/usr/bin/env python3
"""Writes the map resources from data/Maps.json and the raid's data/ClanRaid.json: for every map row its art (resources/Maps/<Resource>.json, a voxel
model: ground tiles, the roads along its paths, the holding pads, scenery and the path highlight on the layer
"Path") and its collider object (resources/Maps/Collider/<MapID>.json, an object template with one ground box).
The look of each map comes from the THEMES below, picked by the row's "Theme". Scenery is placed with a seeded
random source, so the same data always gives the same files."""
import json
import math
import os
import random

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
DATA = [os.path.join(ROOT, "data", name) for name in ("Maps.json", "ClanRaid.json")]
OUT = os.path.join(ROOT, "resources", "Maps")

THEMES = {
    "Meadow": {
        "ground": ["#5f9e4a", "#64a44e", "#5a9745", "#68a852"],
        "road": "#c9a86a", "edge": "#a88850",
        "pad": "#8d8f94", "pad_rim": "#6c6e73",
        "scenery": ["tree", "tree", "bush", "rock", "flowers"],
        "trunk": "#6b4a2f", "leaves": ["#2f7a35", "#3a8a3c", "#2b6e30"],
        "rock": "#8a8a84", "flower": ["#f2d14b", "#e86a6a", "#f5f5f0"],
        "border": "#4a7f3a",
    },
    "Riverside": {
        "ground": ["#6fa552", "#74ab57", "#6aa04e", "#78ae5a"],
        "road": "#d2b47a", "edge": "#ae9058",
        "pad": "#9a8f80", "pad_rim": "#756b5e",
        "scenery": ["tree", "reed", "rock", "bush", "flowers"],
        "trunk": "#70502f", "leaves": ["#3b8a3f", "#468f45", "#327a36"],
        "rock": "#94938b", "flower": ["#f5f5f0", "#b58ee6", "#f2d14b"],
        "border": "#4f8a3f", "water": "#3d7fc4", "water_edge": "#6aa3dc",
    },
    "DevilCastle": {
        "ground": ["#4a4048", "#514650", "#463c44", "#554a54"],
        "road": "#8a6f5a", "edge": "#6a5242",
        "pad": "#6e6a74", "pad_rim": "#4e4a54",
        "scenery": ["spire", "rock", "rock", "lava"],
        "trunk": "#3a2e36", "leaves": ["#5a2a3a"],
        "rock": "#5e5660", "flower": ["#d9482b"],
        "border": "#352d34", "wall": "#3f3842", "wall_top": "#5a525e",
    },
}

ROAD_WIDTH = 34.0
PAD_SIZE = 30.0
SIZE = 0.6  # scenery scale: heroes are about 25 units tall


def box(at, size, color):
    return {"at": [round(v, 2) for v in at], "size": [round(v, 2) for v in size], "color": color}


def points(path):
    return [(p["X"], p["Z"]) for p in path.values()]


def samples(path, step):
    """Points every `step` units along the path."""
    pts = points(path)
    out = []
    for (x0, z0), (x1, z1) in zip(pts, pts[1:]):
        length = math.hypot(x1 - x0, z1 - z0)
        n = max(1, int(length // step))
        for i in range(n):
            t = i / n
            out.append((x0 + (x1 - x0) * t, z0 + (z1 - z0) * t))
    if pts:
        out.append(pts[-1])
    return out


def near_road(x, z, roads, margin):
    return any(math.hypot(x - rx, z - rz) < margin for rx, rz in roads)


def scenery(kind, x, z, theme, rnd):
    if kind == "tree":
        h = rnd.uniform(18, 30)
        leaves = rnd.choice(theme["leaves"])
        return [box((x, h / 2, z), (5, h, 5), theme["trunk"]),
                box((x, h + 8, z), (24, 16, 24), leaves),
                box((x, h + 19, z), (14, 8, 14), leaves)]
    if kind == "bush":
        return [box((x, 5, z), (18, 10, 16), rnd.choice(theme["leaves"]))]
    if kind == "reed":
        c = rnd.choice(theme["leaves"])
        return [box((x + dx, 7, z + dz), (2, 14, 2), c) for dx, dz in ((0, 0), (4, 3), (-3, 4), (3, -4))]
    if kind == "rock":
        s = rnd.uniform(10, 18)
        return [box((x, s * 0.35, z), (s, s * 0.7, s * 0.8), theme["rock"])]
    if kind == "flowers":
        return [box((x + dx, 1.5, z + dz), (4, 3, 4), rnd.choice(theme["flower"]))
                for dx, dz in ((0, 0), (8, 5), (-6, 7), (5, -7))]
    if kind == "spire":
        h = rnd.uniform(30, 55)
        return [box((x, h / 2, z), (14, h, 14), theme["wall"]), box((x, h + 6, z), (8, 12, 8), theme["wall_top"])]
    if kind == "lava":
        return [box((x, 0.4, z), (26, 0.8, 18), "#d9482b"), box((x, 0.6, z), (14, 0.8, 10), "#f28a2e")]
    return []


def scaled(boxes, x, z):
    """Shrinks a piece of scenery made at full size around its foot (x, 0, z)."""
    for b in boxes:
        bx, by, bz = b["at"]
        b["at"] = [round(x + (bx - x) * SIZE, 2), round(by * SIZE, 2), round(z + (bz - z) * SIZE, 2)]
        b["size"] = [round(v * SIZE, 2) for v in b["size"]]
    return boxes


def map_art(row, theme):
    w, h = row["Width"], row["Depth"]
    tile = 48.0
    ground = [box((0, -4, 0), (w + 120, 6, h + 120), theme["border"])]
    rnd = random.Random(row["Seed"])
    nx, nz = int(w // tile), int(h // tile)
    for i in range(nx):
        for j in range(nz):
            x = -w / 2 + tile / 2 + i * tile
            z = -h / 2 + tile / 2 + j * tile
            ground.append(box((x, -0.5, z), (tile, 1, tile), theme["ground"][(i * 7 + j * 3 + rnd.randrange(4)) % 4]))

    paths = [v for k, v in row.items() if "Path" in k and isinstance(v, dict)]
    road, edge, glow, centres = [], [], [], []
    seen = set()
    for path in paths:
        for x, z in samples(path, 7):
            key = (round(x / 4), round(z / 4))
            if key in seen:
                continue
            seen.add(key)
            centres.append((x, z))
            edge.append(box((x, 0.2, z), (ROAD_WIDTH + 5, 0.4, ROAD_WIDTH + 5), theme["edge"]))
            road.append(box((x, 0.5, z), (ROAD_WIDTH, 0.4, ROAD_WIDTH), theme["road"]))
        for x, z in samples(path, 16):
            glow.append(box((x, 1.4, z), (8, 0.3, 8), "#fff4b0"))

    water = []
    if "River" in row:
        for x, z in samples(row["River"], 8):
            water.append(box((x, 0.1, z), (42, 0.4, 42), theme["water_edge"]))
            water.append(box((x, 0.3, z), (32, 0.4, 32), theme["water"]))

    pads = []
    holdings = [(v["X"], v["Z"]) for v in row["Holdings"].values()]
    for x, z in holdings:
        pads.append(box((x, 0.9, z), (PAD_SIZE + 4, 1.4, PAD_SIZE + 4), theme["pad_rim"]))
        pads.append(box((x, 1.4, z), (PAD_SIZE, 1.4, PAD_SIZE), theme["pad"]))

    walls = []
    if "wall" in theme:
        for x in range(int(-w / 2), int(w / 2) + 1, 24):
            walls.append(box((x, 12, -h / 2 - 12), (24, 24, 10), theme["wall"]))
            walls.append(box((x, 26, -h / 2 - 12), (12, 5, 10), theme["wall_top"]))

    decor = []
    water_pts = samples(row["River"], 8) if "River" in row else []
    tries = 0
    while len(decor) < row["Scenery"] * 3 and tries < 4000:
        tries += 1
        x = rnd.uniform(-w / 2 + 6, w / 2 - 6)
        z = rnd.uniform(-h / 2 + 6, h / 2 - 6)
        if near_road(x, z, centres, ROAD_WIDTH) or near_road(x, z, holdings, PAD_SIZE + 6) \
                or near_road(x, z, water_pts, 30):
            continue
        decor.extend(scaled(scenery(rnd.choice(theme["scenery"]), x, z, theme, rnd), x, z))

    parts = [
        {"name": "Ground", "layer": "Ground", "boxes": ground + water},
        {"name": "Road", "layer": "Ground", "boxes": edge + road},
        {"name": "Pads", "layer": "Ground", "boxes": pads},
        {"name": "Scenery", "boxes": decor + walls},
        {"name": "PathGlow", "layer": "Path", "boxes": glow},
    ]
    return {"name": row["Resource"].split("/")[-1], "unit": 1, "parts": parts}


def collider(map_id, row):
    w, h = row["Width"], row["Depth"]
    return {
        "name": map_id,
        "children": [
            {"name": "Ground", "layer": "Ground",
             "components": [{"type": "BoxCollider", "Center": [0, -25, 0], "Size": [w + 240, 50, h + 240]}]}
        ],
    }


def write(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as out:
        json.dump(value, out, separators=(",", ":"))
        out.write("\n")


def main():
    maps = {}
    for path in DATA:
        with open(path, encoding="utf-8") as f:
            maps.update(json.load(f)["Maps"])
    written = set()
    for map_id, row in maps.items():
        theme = THEMES[row["Theme"]]
        resource = row["Resource"]
        if resource not in written:
            write(os.path.join(ROOT, "resources", resource + ".json"), map_art(row, theme))
            written.add(resource)
        write(os.path.join(OUT, "Collider", map_id + ".json"), collider(map_id, row))


if __name__ == "__main__":
    main()
