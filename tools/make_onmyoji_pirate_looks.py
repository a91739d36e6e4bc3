#!/usr/bin/env python3
"""Writes the looks of the Onmyoji and the Pirate: their voxel models (resources/Models: Onmyoji, Pirate, the talisman
the Onmyoji throws, the Pirate's shot and barrel, the two flags; the form of resources/Models/README.md), the effects
their skills show (resources/Effects: the talisman on a sealed monster, the bind and the silence of a restrict, the
line between linked monsters, the kill-range ring, the flag's aura ring and the barrel's burst), and the shikigami binds,
data/OnmyojiShikigami.json written whole (one "Monsters_" + id bind per monster of our data: the monster's model as an obstacle that idles).
Run it again after changing a look or adding a monster.
"""
import glob
import json
import math
import os
from voxels import EFFECTS, MODELS, HERE, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def cast_clip(arm):
    return clip("Cast", 0.8, [
        curve("Hips/Body/" + arm, "rotation.x", [[0, 0], [0.3, -160], [0.6, -160], [0.8, 0]]),
        curve("Hips/Body", "position.y", [[0, 0.5], [0.3, 1.0], [0.8, 0.5]]),
    ], loop=False)


def onmyoji():
    robe, trim, legs = "#f4f0e8", "#c02830", "#3a3a4a"
    hat = [box([0, 3.3, 0], [1.4, 1.6, 2.2], "#1a1a22"), box([0, 2.9, 0], [3.2, 0.3, 3.0], "#1a1a22")]
    fan = [box([0, 0.4, 0.6], [0.3, 2.4, 1.8], "#f0e0a0"), box([0, 0.4, 1.5], [0.3, 0.5, 0.2], "#c02830")]
    slips = [box([0, 0, 0.6], [0.3, 1.6, 0.9], "#f4e8b0"), box([0, -0.2, 0.7], [0.35, 0.5, 0.5], "#c02830")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -110], [0.3, -30], [0.5, 0]])])
    clips.append(cast_clip("ArmL"))
    return {"name": "Onmyoji", "unit": 2, "parts": figure(robe, trim, legs, hat, fan, slips), "clips": clips}


def pirate():
    coat, trim, legs = "#7a1e24", "#e8c050", "#2a2a3a"
    hat = [box([0, 3.2, 0], [3.8, 0.8, 2.6], "#1a1a1e"), box([0, 3.7, 0], [2.2, 0.8, 1.8], "#1a1a1e"),
           box([0, 3.6, 1.35], [0.8, 0.6, 0.1], "#f4f4f4"), box([0.7, 1.8, 1.45], [0.7, 0.7, 0.1], "#1a1a1e")]
    cutlass = [box([0, 1.6, 0.3], [0.25, 4.0, 0.7], "#d8dce4"), box([0, -0.3, 0.3], [1.2, 0.4, 0.6], trim)]
    pistol = [box([0, 0, 0.9], [0.5, 0.6, 2.0], "#5a3a22"), box([0, 0.1, 1.9], [0.3, 0.3, 0.6], "#8a8c94")]
    clips = common_clips([curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.1, -90], [0.3, -90], [0.5, 0]])])
    clips.append(cast_clip("ArmR"))
    return {"name": "Pirate", "unit": 2, "parts": figure(coat, trim, legs, hat, cutlass, pistol), "clips": clips}


def talisman_shot():
    return {"name": "OnmyojiTalisman", "unit": 1, "parts": [part("Shot", [0, 0, 0], [box([0, 0, 0], [1.2, 0.2, 2.2], "#f4e8b0"),
                                                                                    box([0, 0.12, 0], [0.5, 0.05, 1.4], "#c02830")])],
            "clips": [clip("Idle", 0.4, [curve("Shot", "rotation.z", [[0, 0], [0.4, 360]])])]}


def pirate_shot():
    return {"name": "PirateShot", "unit": 1, "parts": [part("Shot", [0, 0, 0], [box([0, 0, 0], [1.0, 1.0, 1.0], "#3a3a42")])],
            "clips": [clip("Idle", 0.5, [curve("Shot", "rotation.y", [[0, 0], [0.5, 360]])])]}


def barrel():
    staves = [box([0, 0, 0], [3.2, 4.0, 3.2], "#9a6a3a"), box([0, 1.3, 0], [3.4, 0.4, 3.4], "#5a5a62"),
              box([0, -1.3, 0], [3.4, 0.4, 3.4], "#5a5a62")]
    return {"name": "PirateBarrel", "unit": 1, "parts": [part("Barrel", [0, 0, 0], staves)],
            "clips": [clip("Idle", 0.6, [curve("Barrel", "rotation.x", [[0, 0], [0.6, 360]])])]}


def flag(name, cloth, mark):
    pole = [box([0, 9, 0], [0.6, 18, 0.6], "#6a4a2a"), box([0, 0.4, 0], [3.0, 0.8, 3.0], "#4a3a2a")]
    banner = [box([2.6, 0, 0], [5.2, 3.6, 0.3], cloth), box([2.6, 0.2, 0.2], [1.6, 1.6, 0.1], mark),
              box([2.6, -0.9, 0.2], [2.4, 0.4, 0.1], mark)]
    return {"name": name, "unit": 1, "parts": [part("Pole", [0, 0, 0], pole), part("Banner", [0.3, 15.5, 0], banner, "Pole")],
            "clips": [clip("Idle", 1.6, [curve("Pole/Banner", "rotation.y", [[0, -12], [0.8, 12], [1.6, -12]])])]}


def talisman():
    return still("talisman", [cube("Slip", [0, 0, 0], [2.4, 4.0, 0.2], "#f4e8b0"), cube("Ink", [0, 0.4, 0.12], [0.8, 2.6, 0.05], "#c02830")])


def restrict():
    return still("restrict", ring("Chain", 10, 9, 2.2, ["#c02830c0", "#f4e8b0c0"], 2.0))


def seal():
    return still("OnmyojiSeal", ring("Seal", 6, 7, 2.6, ["#f4e8b0d0", "#8040c0d0"], 1.0) + [cube("Core", [0, 1.0, 0], [3, 0.2, 3], "#c02830c0")])


def line():
    # Stretched by its owner: width 15 and the link's length along its forward axis.
    return still("OnmyojiLine", [cube("Link", [0, 0, 0], [0.12, 0.12, 1.0], "#f4e8b0c0"),
                                 cube("Glow", [0, 0, 0], [0.2, 0.04, 1.0], "#c02830a0")])


def kill_range():
    return still("OnmyojiKillRange", ring("Rim", 24, 40, 3, ["#8040c0a0", "#f4e8b0a0"], 0.5))


def flag_aura():
    return still("PirateFlagAura", ring("Rim", 24, 40, 3, ["#e8c050a0", "#7a1e24a0"], 0.5))


def barrel_hit():
    frames = [[cube("Plank%d" % i, [round((3 + 5 * f) * math.cos(i * math.pi / 3), 2), 6 + 2 * f,
                                    round((3 + 5 * f) * math.sin(i * math.pi / 3), 2)], 1.8 - 0.4 * f, "#9a6a3ac0") for i in range(6)]
              for f in range(3)]
    return flipbook("PirateBarrelHit", frames, 0.08)


# The file of the shikigami binds, which the binds are not read from.
SHIKIGAMI = "OnmyojiShikigami.json"


def shikigami_binds():
    """One "Monsters_" + id bind per monster row of our data, from the monster's own bind."""
    binds, monsters = {}, {}
    for path in sorted(glob.glob(os.path.join(HERE, "..", "data", "*.json"))):
        if os.path.basename(path) == SHIKIGAMI:
            continue
        with open(path, encoding="utf-8") as f:
            try:
                data = json.load(f)
            except ValueError:
                continue
        binds.update(data.get("UnitBinds", {}))
        monsters.update(data.get("Monsters", {}))
    out = {}
    for monster_id, row in sorted(monsters.items()):
        bind = binds.get(row.get("UnitBind", ""), {})
        if "Resource" not in bind:
            continue
        ghost = {"Resource": bind["Resource"], "Radius": bind.get("Radius", 8), "Tag": "Obstacle"}
        idle = bind.get("Actions", {}).get("Idle")
        if idle:
            ghost["Actions"] = {"Idle": idle}
        out["Monsters_" + row.get("IndexID", monster_id)] = ghost
    return out


def main():
    for model in (onmyoji(), pirate(), talisman_shot(), pirate_shot(), barrel(), flag("PirateFlag", "#1a1a1e", "#f4f4f4"),
                  flag("PirateFlag2", "#7a1e24", "#e8c050")):
        write(MODELS, model)
    for effect in (talisman(), restrict(), seal(), line(), kill_range(), flag_aura(), barrel_hit()):
        write(EFFECTS, effect)
    binds = shikigami_binds()
    path = os.path.join(HERE, "..", "data", SHIKIGAMI)
    with open(path, "w", encoding="utf-8") as f:
        json.dump({"UnitBinds": binds}, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote data/OnmyojiShikigami.json with", len(binds), "shikigami binds")

if __name__ == "__main__":
    main()
