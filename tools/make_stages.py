#!/usr/bin/env python3
"""Writes our stage data whole: data/Monsters.json (the stage monsters' rows, their unit binds and names) and
data/Stages.json (the 100 stage rows: the monster lists with the skilled monsters of the later stages of every twenty,
the wave counts and budgets, the hard ones of the title's demo, and the bosses). The monsters' actions are rows of the
hand-written data/Actions.json.

Stages repeat every hundred levels (the difficulty rows make them harder); every tenth stage has a boss on its last
wave. Run it again after changing a table here.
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
    "GoblinChief": ("GoblinChief", 40, 200, 14, 100, 12, 1.4, 44, "Goblin Chief", "고블린 족장"),
    "Golem": ("Golem", 60, 220, 11, 160, 16, 1.3, 60, "Stone Golem", "바위 골렘"),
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


# The first stages of each hundred put a plain monster in place of the skilled ones an idle line-up cannot answer:
# the Idol, while it stands nothing harms the Cultists, who walk through heroes that strike whoever is nearest.
FIRST_IDLE_STAGES = 50
NEEDS_ATTENTION = {"Idol": "Skeleton"}


def save(name, data):
    with open(os.path.join(DATA, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


def monster_rows():
    rows = {}
    for mid, (model, defense, kind, hp, speed, score, swarm, gold, radius, scale, top, en, kr) in MONSTERS.items():
        rows[mid] = {"MonsterID": mid, "IndexID": mid, "UnitBind": "Monster_" + mid, "HPBase": hp, "MoveSpeedBase": speed,
                     "GoldBase": gold, "GoldMonster": "True", "DefenseType": defense, "DamageOffset": {"Y": top},
                     "Name": "STR_Monster_" + mid, "WaveScore": score, "Swarm": swarm, kind: "True"}
    for mid, (model, hp, rate, speed, gold, radius, scale, top, en, kr) in BOSSES.items():
        rows[mid] = {"MonsterID": mid, "IndexID": mid, "UnitBind": "Monster_" + mid, "HPBase": hp, "BossHPRate": rate,
                     "Boss": "True", "MoveSpeedBase": speed, "GoldBase": gold, "GoldMonster": "True", "GearStoneMonster": "True",
                     "DefenseType": "Heavy", "Ground": "True", "DamageOffset": {"Y": top}, "Name": "STR_Monster_" + mid,
                     "WaveScore": 1, "Swarm": 1}
    return rows


def binds():
    table = {mid: (v[0], v[8], v[9]) for mid, v in MONSTERS.items()}
    table.update({mid: (v[0], v[5], v[6]) for mid, v in BOSSES.items()})
    out = {}
    for mid, (model, radius, scale) in table.items():
        # The slime has no walk of its own: it hops along with its idle clip (its action "Slime_Move").
        move = "Slime_Move" if model == "Slime" else model + "_Walk"
        bind = {"Resource": "Models/" + model, "Radius": radius, "Actions": {"Idle": model + "_Idle", "Move": move}}
        if scale != 1.0:
            bind["Scale"] = scale
        out["Monster_" + mid] = bind
    return out


def strings():
    table = {"STR_Monster_" + mid: {"EN": v[11], "KR": v[12]} for mid, v in MONSTERS.items()}
    table.update({"STR_Monster_" + mid: {"EN": v[8], "KR": v[9]} for mid, v in BOSSES.items()})
    return table


def stage_rows():
    rows = {}
    for level in range(1, 101):
        # One more per stage; a boss stage's waves cost half again as much.
        row = {"FirstWaveCost": (4 + level) * 3 // 2 if level % 10 == 0 else 4 + level}
        block = ((level - 1) % 20) // 5
        skilled = SKILLED.get((level - 1) % 20 + 1, [])
        if level <= FIRST_IDLE_STAGES:
            skilled = [NEEDS_ATTENTION.get(mid, mid) for mid in skilled]
        monsters = BLOCKS[block] + skilled
        for i, mid in enumerate(monsters, 1):
            row[f"Monster{i}"] = mid
        # Two waves up to stage 60 (the first sessions climb briskly), three from stage 61, four from stage 81.
        row["FirstWaveCount"] = 2 if level <= 60 else 3 if level <= 80 else 4
        # The hard version (the title's endless demo battle): one wave more, each half again as costly.
        row["HardWaveCount"] = row["FirstWaveCount"] + 1
        row["HardWaveCost"] = int(row["FirstWaveCost"] * 3 // 2)
        if level % 10 == 0:
            row["Boss"] = "True"
            row["BossMonster"] = "GoblinChief" if (level // 10) % 2 == 1 else "Golem"
            row["BossOnlyPath"] = "True"
        rows["Stage%04d" % level] = row
    return rows


def main():
    save("Monsters", {"Monsters": monster_rows(), "UnitBinds": binds(), "Strings": strings()})
    save("Stages", {"Stages": stage_rows()})


if __name__ == "__main__":
    main()
