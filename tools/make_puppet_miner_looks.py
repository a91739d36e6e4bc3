#!/usr/bin/env python3
"""Writes the looks of the Puppet, its surprise box and the Miner: their voxel models (resources/Models/Puppet.json,
SurpriseBox.json and Miner.json, the form of resources/Models/README.md) and the effects their skills show
(resources/Effects: the box's burst, the confusion rally, the Miner's cheer, mana stone and gold rush). Run it again
after changing a look here.
"""
from voxels import DARK, EFFECTS, MODELS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def puppet():
    coat, trim, legs = "#6a3a8a", "#f0d060", "#2a2a3a"
    hat = [box([0, 3.4, 0], [3.6, 0.5, 3.4], "#2a1a3a"), box([0, 4.6, 0], [2.2, 2.0, 2.2], "#2a1a3a"),
           box([0, 4.0, 1.15], [2.3, 0.4, 0.1], trim)]
    cross = [box([0, 0, 0.3], [0.5, 0.5, 0.5], trim), box([0, 1.6, 0], [0.3, 3.0, 0.3], "#8a5a30"),
             box([0, 2.6, 0], [2.6, 0.3, 0.3], "#8a5a30")]
    doll = [box([0, -1.2, 0.6], [1.0, 1.6, 0.8], "#e05050"), box([0, -0.1, 0.6], [0.8, 0.8, 0.8], "#f4d8b8")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -95], [0.3, -20], [0.5, 0]])])
    clips.append(clip("Twirl", 0.7, [
        curve("Hips", "rotation.y", [[0, 0], [0.7, 360]]),
        curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.35, 80], [0.7, 0]]),
        curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.35, -80], [0.7, 0]]),
    ], loop=False))
    return {"name": "Puppet", "unit": 2, "parts": figure(coat, trim, legs, hat, cross, doll), "clips": clips}


def surprise_box():
    parts = [
        part("Box", [0, 1.6, 0], [box([0, 0, 0], [3.2, 3.2, 3.2], "#d04a8a"), box([0, 0, 0], [3.3, 0.6, 3.3], "#f0d060"),
                                  box([0, 0, 0], [0.6, 3.3, 3.3], "#f0d060")]),
        part("Lid", [0, 1.7, 0], [box([0, 0.2, 0], [3.6, 0.5, 3.6], "#a02a6a"), box([0, 0.9, 0], [1.2, 0.8, 1.2], "#f0d060")], "Box"),
    ]
    clips = [clip("Idle", 1.0, [curve("Box", "scale.y", [[0, 1.0], [0.5, 0.9], [1.0, 1.0]]),
                                curve("Box/Lid", "position.y", [[0, 1.7], [0.5, 2.1], [1.0, 1.7]])])]
    return {"name": "SurpriseBox", "unit": 2, "parts": parts, "clips": clips}


def miner():
    coat, trim, legs = "#b07a3a", "#5a4a3a", "#3a3a44"
    helmet = [box([0, 3.2, 0], [3.4, 1.2, 3.2], "#e0c040"), box([0, 3.1, 1.65], [0.9, 0.7, 0.2], "#fff6c0")]
    pick = [box([0, 0, 0.3], [0.4, 0.4, 0.4], DARK), box([0, 2.0, 0], [0.35, 4.2, 0.35], "#8a5a30"),
            box([0, 4.1, 0], [0.4, 0.5, 3.6], "#9aa3ad")]
    lamp = [box([0, 0, 0.4], [0.8, 1.0, 0.8], "#e0c040")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -140], [0.3, 10], [0.5, 0]])])
    clips.append(clip("Dig", 0.8, [
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.2, -150], [0.4, 20], [0.6, -150], [0.8, 0]]),
        curve("Hips/Body", "rotation.x", [[0, 0], [0.2, -5], [0.4, 15], [0.6, -5], [0.8, 0]]),
    ], loop=False))
    return {"name": "Miner", "unit": 2, "parts": figure(coat, trim, legs, helmet, pick, lamp), "clips": clips}


def effects():
    yield flipbook("SurpriseBoxOpen", [ring("Burst", 12, 4 + 10 * k, 1.4, ["#ff60b0", "#f0d060", "#ffffff"], 2 + 3 * k)
                                        for k in (0.2, 0.5, 0.8, 1.0)], 0.08)
    yield still("ConfusionBuffEffect", ring("Stars", 5, 2.2, 0.7, ["#f0d060", "#c080ff"], 9))
    yield still("MiningBuff", ring("Sparks", 6, 2.6, 0.6, ["#e0c040", "#fff6c0"], 1))
    yield still("ManaStone", [cube("Stone", [0, 10, 0], [1.6, 2.4, 1.6], "#60c0ff", [0, 45, 0]),
                              cube("Glint", [0, 11, 0], [0.6, 0.6, 0.6], "#ffffff")])
    yield still("GoldRush", ring("Coins", 8, 3.0, 0.8, ["#ffd040", "#fff0a0"], 0.5))


def main():
    for model in (puppet(), surprise_box(), miner()):
        write(MODELS, model)
    for effect in effects():
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
