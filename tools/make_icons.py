"""Draws the game's icon sprites that data rows and screens name and resources/ lacks.

Each icon is a 64x64 PNG: a rounded tile in a colour taken from the name, with a shape by kind (a shield for heroes,
a disc for item and skill icons, a diamond for relics, a star for emblems, a chest for boxes, a cut gem for gems, two
chevrons for speed-ups). Besides the sprites data rows and screens name, it draws the reward icons the reward rows put
together from a reward's detail (a day's gems, a relic stone bonus, a speed-up's large icon) and the icons the dungeons'
code names for their results' reward rows. Run from the repository root:
    python3 tools/make_icons.py
It writes only sprites that are missing, so drawn art put in their place is kept. Hero portraits (Sprites/Heroes/)
are drawn from the heroes' looks by tools/make_hero_portraits.py and left alone here.
"""
import glob
import hashlib
import json
import os
import re

from pngs import write_png

SIZE = 64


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
    if kind == "box":
        # A chest: a lid above a body, split by a band with a lock in the middle.
        if abs(cx) < 4 and -3 < cy < 5:
            return False
        return abs(cx) < 19 and (-14 < cy < -4 or -1 < cy < 15)
    if kind == "gem":
        # A cut gem: a flat crown over a point.
        return (-12 < cy <= -2 and abs(cx) < 10 + (cy + 12) * 0.8) or (-2 < cy < 16 and abs(cx) < 18 - (cy + 2) * 1.0)
    if kind == "speed":
        # Two chevrons pointing right.
        return any(0 <= (cx - ox) + abs(cy) * 0.9 < 8 and abs(cy) < 15 for ox in (-14, 2))
    return cx * cx + cy * cy < 18 * 18


def kind_of(name):
    base = name.rsplit("/", 1)[-1]
    if "/Heroes/" in name:
        return "hero"
    if "/Relic" in name:
        return "relic"
    if "/Emblems/" in name:
        return "emblem"
    if "Box" in base:
        return "box"
    if "GameSpeed" in base:
        return "speed"
    if "Gem" in base:
        return "gem"
    return "disc"


def draw(name):
    kind = kind_of(name)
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


# The reward icons the reward rows put together whatever the reward's amount: a day's gems and the daily relic bonuses.
REWARD_ICONS = ["Sprites/Icons/Common/DailyGem_large", "Sprites/Icons/Common/RelicStoneBonus_large"]


def reward_icons(documents):
    """The icons the reward rows make from the rewards of our data: a speed-up's and a clan reward's large icon."""
    names = set(REWARD_ICONS)
    pending = list(documents)
    while pending:
        node = pending.pop()
        if isinstance(node, dict):
            kind, detail = node.get("Type"), node.get("RewardDetail")
            if isinstance(detail, str) and ((kind == "DurationItem" and detail.startswith("GameSpeed")) or kind == "ClanReward"):
                names.add("Sprites/Icons/Common/" + detail + "_large")
            pending.extend(node.values())
        elif isinstance(node, list):
            pending.extend(node)
    return names


def attack_type_icons(documents):
    """The tapping hero's view names the icon of its job's attack type: "Sprites/Game/HUD/img_hero_" + the type."""
    names = set()
    for document in documents:
        for row in document.get("ClickerJobs", {}).values():
            if isinstance(row, dict) and isinstance(row.get("ATKType"), str) and row["ATKType"]:
                names.add("Sprites/Game/HUD/img_hero_" + row["ATKType"].lower())
    return names


def dungeon_code_icons():
    """The icons the dungeons' clear replies name in their code for the result's reward rows (stones, keys, bonuses)."""
    names = set()
    for file in glob.glob("src/Glenspire/dungeons/**/*.cs", recursive=True):
        with open(file, encoding="utf-8") as f:
            names.update(re.findall(r'"(Sprites/[^"{}]+)"', f.read()))
    return names


def named_sprites():
    names = set(PRELOADED)
    files = [f for f in glob.glob("data/**/*.json", recursive=True)] + glob.glob("resources/Canvases/**/*.json", recursive=True)
    documents = []
    for file in files:
        with open(file, encoding="utf-8") as f:
            text = f.read()
        names.update(re.findall(r'"(Sprites/[^"]+)"', text))
        if file.startswith("data") and not file.endswith("manifest.json"):
            documents.append(json.loads(text))
    return sorted(names | reward_icons(documents) | attack_type_icons(documents) | dungeon_code_icons())


def main():
    made = 0
    for name in named_sprites():
        if name.startswith("Sprites/Heroes/"):
            continue
        path = os.path.join("resources", name + ".png")
        if not os.path.exists(path):
            write_png(path, SIZE, SIZE, draw(name))
            made += 1
    print(f"{made} icons drawn")


if __name__ == "__main__":
    main()
