#!/usr/bin/env python3
"""Writes our stage data: the monster rows, their unit binds, actions and names, and the monster lists (with the skilled
monsters of the later stages of every twenty), wave counts (and the hard ones of the title's demo), paths and bosses of
the 100 stage rows (the rows' "FirstWaveCost" is kept as it is).

Stages repeat every hundred levels (the difficulty rows make them harder); every tenth stage has a boss on its last
wave. Run it again after changing a table here; it rewrites the keys it owns and leaves every other key alone.
"""
import json
import os

DATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "data")

# id: (model, defense, kind, HPBase, MoveSpeedBase, WaveScore, Swarm, GoldBase, Radius, Scale, DamageOffset Y, name EN, name KR)
MONSTERS = {
    "Slime": ("Slime", "Light", "Ground", 20, 18, 1, 1, 4, 8, 1.0, 24, "Slime", "슬라임"),
    "Goblin": ("Goblin", "Medium", "Ground", 32, 22, 2, 1, 6, 8, 1.0, 26, "Goblin", "고블린"),
    "Bat": ("Bat", "Light", "Air", 9, 30, 2, 3, 2, 6, 0.9, 14, "Bat", "박쥐"),
    "Mushroom": ("Mushroom", "Medium", "Ground", 24, 16, 2, 2, 4, 8, 1.0, 20, "Mushroom", "버섯"),
    "Skeleton": ("Skeleton", "Medium", "Ground", 46, 20, 3, 1, 8, 8, 1.0, 28, "Skeleton", "해골"),
    "Beetle": ("Beetle", "Heavy", "Ground", 90, 13, 4, 1, 14, 11, 1.1, 20, "Beetle", "딱정벌레"),
}

# id: (model, HPBase, BossHPRate, MoveSpeedBase, GoldBase, Radius, Scale, DamageOffset Y, name EN, name KR)
BOSSES = {
    "GoblinChief": ("GoblinChief", 40, 350, 14, 100, 12, 1.4, 44, "Goblin Chief", "고블린 족장"),
    "Golem": ("Golem", 60, 400, 11, 160, 16, 1.3, 60, "Stone Golem", "바위 골렘"),
}

# The monsters of each block of five levels within a hundred (levels 1-5, 6-10, ...), in listing order.
BLOCKS = [
    ["Slime", "Bat", "Goblin"],
    ["Slime", "Goblin", "Mushroom", "Bat"],
    ["Goblin", "Mushroom", "Skeleton", "Bat"],
    ["Skeleton", "Beetle", "Mushroom", "Bat"],
]

# The skilled monsters (rows in data/MonsterSkills.json, written by tools/make_skilled_monsters.py) added after a block's
# monsters, by the level within each twenty (11 to 20: the later stages of every twenty).
SKILLED = {
    11: ["Troll", "Imp", "Sprite"],
    12: ["OrcGuard", "Boar", "Ooze"],
    13: ["Wisp", "Mossling", "Hexer"],
    14: ["Tortoise", "Siren", "Banshee"],
    15: ["Idol", "Cultist", "Gargoyle", "Ogre"],
    16: ["OrcGuard", "Wisp", "Hive", "Spider"],
    17: ["Harpy", "WarDrummer", "Troll"],
    18: ["Imp", "Tortoise", "Siren", "Spider"],
    19: ["Gargoyle", "Hive", "Ooze", "Harpy"],
    20: ["Ogre", "Banshee", "Idol", "Cultist"],
}


def load(name):
    with open(os.path.join(DATA, name + ".json"), encoding="utf-8") as f:
        return json.load(f)


def inline(value):
    """A row on one line, in the form of the files that keep a row a line (actions, unit binds)."""
    if isinstance(value, dict):
        return "{ " + ", ".join(json.dumps(k, ensure_ascii=False) + ": " + inline(v) for k, v in value.items()) + " }" if value else "{}"
    return json.dumps(value, ensure_ascii=False)


def save(name, data, row_a_line=False):
    with open(os.path.join(DATA, name + ".json"), "w", encoding="utf-8") as f:
        if not row_a_line:
            json.dump(data, f, indent=2, ensure_ascii=False)
            f.write("\n")
            return
        spaces = list(data.items())
        f.write("{\n")
        for si, (space, rows) in enumerate(spaces):
            f.write("  " + json.dumps(space) + ": {\n")
            items = list(rows.items())
            for i, (key, row) in enumerate(items):
                f.write("    " + json.dumps(key, ensure_ascii=False) + ": " + inline(row) + ("," if i < len(items) - 1 else "") + "\n")
            f.write("  }" + ("," if si < len(spaces) - 1 else "") + "\n")
        f.write("}\n")


def monster_rows(data):
    rows = data["Monsters"]
    for mid, (model, defense, kind, hp, speed, score, swarm, gold, radius, scale, top, en, kr) in MONSTERS.items():
        row = rows.setdefault(mid, {})
        row.update({"MonsterID": mid, "IndexID": mid, "Name": "STR_Monster_" + mid, "UnitBind": "Monster_" + mid, "HPBase": hp,
                    "MoveSpeedBase": speed, "GoldBase": gold, "GoldMonster": "True", "DefenseType": defense,
                    "WaveScore": score, "Swarm": swarm, "DamageOffset": {"Y": top}})
        for other in ("Ground", "Air", "Spirit"):
            row.pop(other, None)
        row[kind] = "True"
    for mid, (model, hp, rate, speed, gold, radius, scale, top, en, kr) in BOSSES.items():
        row = rows.setdefault(mid, {})
        row.update({"MonsterID": mid, "IndexID": mid, "Name": "STR_Monster_" + mid, "UnitBind": "Monster_" + mid, "HPBase": hp,
                    "BossHPRate": rate, "Boss": "True", "MoveSpeedBase": speed, "GoldBase": gold, "GoldMonster": "True",
                    "GearStoneMonster": "True", "DefenseType": "Heavy", "Ground": "True", "WaveScore": 1, "Swarm": 1,
                    "DamageOffset": {"Y": top}})


def binds_and_actions(binds, actions):
    table = {mid: (v[0], v[8], v[9]) for mid, v in MONSTERS.items()}
    table.update({mid: (v[0], v[5], v[6]) for mid, v in BOSSES.items()})
    for mid, (model, radius, scale) in table.items():
        # The slime has no walk of its own: it hops along with its idle clip (its action "Slime_Move").
        move = "Slime_Move" if model == "Slime" else model + "_Walk"
        bind = {"Resource": "Models/" + model, "Radius": radius, "Actions": {"Idle": model + "_Idle", "Move": move}}
        if scale != 1.0:
            bind["Scale"] = scale
        binds["UnitBinds"]["Monster_" + mid] = bind
        actions["Actions"].setdefault(model + "_Idle", {"Length": 60, "Anim": model + "/Idle"})
        if move == model + "_Walk":
            actions["Actions"].setdefault(move, {"Length": 60, "Move": "True", "Anim": model + "/Walk"})
    actions["Actions"].pop("Slime_Walk", None)


def strings(data):
    table = data.setdefault("Strings", {})
    for mid, v in MONSTERS.items():
        table["STR_Monster_" + mid] = {"EN": v[11], "KR": v[12]}
    for mid, v in BOSSES.items():
        table["STR_Monster_" + mid] = {"EN": v[8], "KR": v[9]}


def stage_rows(data):
    owned = {"FirstWaveCount", "HardWaveCount", "HardWaveCost", "Boss", "BossMonster", "BossOnlyPath", "RandomPath"} | {f"Monster{i}" for i in range(1, 11)}
    for level in range(1, 101):
        row = data["Stages"]["Stage%04d" % level]
        for key in owned:
            row.pop(key, None)
        block = ((level - 1) % 20) // 5
        monsters = BLOCKS[block] + SKILLED.get((level - 1) % 20 + 1, [])
        for i, mid in enumerate(monsters, 1):
            row[f"Monster{i}"] = mid
        # Two waves on the first stages, three from stage 4, four from stage 41.
        row["FirstWaveCount"] = 2 if level <= 3 else 3 if level <= 40 else 4
        # The hard version (the title's endless demo battle): one wave more, each half again as costly.
        row["HardWaveCount"] = row["FirstWaveCount"] + 1
        row["HardWaveCost"] = int(row["FirstWaveCost"] * 3 // 2)
        if level % 10 == 0:
            row["Boss"] = "True"
            row["BossMonster"] = "GoblinChief" if (level // 10) % 2 == 1 else "Golem"
            row["BossOnlyPath"] = "True"


def main():
    monsters = load("Monsters")
    monster_rows(monsters)
    strings(monsters)
    save("Monsters", monsters)
    binds, actions = load("UnitBinds"), load("Actions")
    binds_and_actions(binds, actions)
    save("UnitBinds", binds, row_a_line=True)
    save("Actions", actions, row_a_line=True)
    stages = load("Stages")
    stage_rows(stages)
    save("Stages", stages)


if __name__ == "__main__":
    main()
