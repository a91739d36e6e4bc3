#!/usr/bin/env python3
"""Writes the looks of the Monk, the Queen and the Paladin: their voxel models (resources/Models: Monk, Queen, Paladin
and the Queen's bolt, the form of resources/Models/README.md) and the effects their skills show (resources/Effects:
the brand, its hit and its spread, the Paladin's aura ring and its glow on a buffed unit, the lightning that locks a
monster's skills, the ring of the Queen's call aura and her draft banner). Run it again after changing a look here.
"""
import math
from voxels import EFFECTS, MODELS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def cast_clip(arm):
    return clip("Cast", 0.8, [
        curve("Hips/Body/" + arm, "rotation.x", [[0, 0], [0.3, -160], [0.6, -160], [0.8, 0]]),
        curve("Hips/Body", "position.y", [[0, 0.5], [0.3, 1.0], [0.8, 0.5]]),
    ], loop=False)


def monk():
    robe, trim, legs = "#c87a28", "#f4d27a", "#5a3a1a"
    head = [box([0, 3.0, 0], [3.1, 0.4, 2.9], "#3a2a1a")]
    mace = [box([0, 0.8, 0.3], [0.4, 4.5, 0.4], "#7a5a3a"), box([0, 3.4, 0.3], [1.5, 1.5, 1.5], "#e8e0c0"),
            box([0, 3.4, 0.3], [1.9, 0.5, 0.5], "#f4d27a")]
    beads = [box([0, 0, 0.6], [0.8, 0.8, 0.8], "#8a2a1a")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -140], [0.3, -10], [0.5, 0]])])
    clips.append(cast_clip("ArmR"))
    return {"name": "Monk", "unit": 2, "parts": figure(robe, trim, legs, head, mace, beads), "clips": clips}


def queen():
    gown, trim, legs = "#7a2a8a", "#f0c840", "#3a1a4a"
    crown = [box([0, 3.3, 0], [2.8, 0.6, 2.6], "#f0c840"), box([-1.0, 3.9, 0], [0.4, 0.6, 0.4], "#f0c840"),
             box([1.0, 3.9, 0], [0.4, 0.6, 0.4], "#f0c840"), box([0, 4.0, 0], [0.5, 0.8, 0.5], "#e04060")]
    sceptre = [box([0, 1.0, 0.3], [0.35, 5, 0.35], "#f0c840"), box([0, 3.8, 0.3], [1.0, 1.0, 1.0], "#60c0ff")]
    fan = [box([0, 0, 0.6], [1.4, 1.0, 0.3], "#f4e8ff")]
    parts = figure(gown, trim, legs, crown, sceptre, fan)
    parts.append(part("Cape", [0, 1.0, -1.5], [box([0, 0.8, 0], [4.0, 4.6, 0.4], "#b02030")], "Body"))
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -100], [0.3, -40], [0.5, 0]])])
    clips.append(cast_clip("ArmR"))
    return {"name": "Queen", "unit": 2, "parts": parts, "clips": clips}


def paladin():
    plate, trim, legs = "#c8ccd8", "#f0d060", "#6a6e7a"
    helm = [box([0, 1.5, 0], [3.3, 3.1, 3.1], plate), box([0, 1.8, 1.6], [2.2, 0.4, 0.1], "#2a1a22"),
            box([0, 3.4, -0.2], [0.5, 0.9, 2.0], "#e04040")]
    hammer = [box([0, 1.0, 0.3], [0.4, 5.0, 0.4], "#7a5a3a"), box([0, 3.6, 0.3], [2.2, 1.3, 1.3], plate)]
    shield = [box([0, 0, 0.9], [2.8, 3.4, 0.4], "#f4f4f8"), box([0, 0, 1.15], [0.5, 2.6, 0.1], "#f0d060"),
              box([0, 0.4, 1.15], [1.8, 0.5, 0.1], "#f0d060")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -130], [0.3, -20], [0.5, 0]])])
    clips.append(cast_clip("ArmR"))
    return {"name": "Paladin", "unit": 2, "parts": figure(plate, trim, legs, helm, hammer, shield), "clips": clips}


def bolt():
    return {"name": "QueenBolt", "unit": 1, "parts": [part("Shot", [0, 0, 0], [box([0, 0, 0], [1.6, 1.6, 1.6], "#60c0ff"),
                                                                                box([0, 0, -1.2], [1.0, 1.0, 1.0], "#f0c840c0")])],
            "clips": [clip("Idle", 0.5, [curve("Shot", "rotation.z", [[0, 0], [0.5, 360]])])]}


def brand():
    return still("MonkBrand", ring("Mark", 6, 5, 1.2, ["#f4d27ac0", "#ff8a20c0"], 0.0))


def brand_hit():
    frames = [[cube("Sun%d" % i, [round((2 + 3 * f) * math.cos(i * math.pi / 3), 2), 10, round((2 + 3 * f) * math.sin(i * math.pi / 3), 2)],
                    1.8 - 0.4 * f, "#ffe080c0") for i in range(6)] for f in range(3)]
    return flipbook("MonkBrandHit", frames, 0.08)


def brand_spread():
    frames = [ring("Wave", 12, 8 + 10 * k, 2, ["#f4d27ac0", "#ffffffa0"], 1.0) for k in range(3)]
    return flipbook("MonkBrandSpread", frames, 0.1)


def paladin_aura():
    return still("PaladinAura", ring("Rim", 24, 40, 3, ["#f0d060a0", "#ffffffa0"], 0.5))


def paladin_buff():
    frames = [[cube("Glow%d" % i, [round(4 * math.cos(i * 2.1 + f), 2), 6 + 3 * f, round(4 * math.sin(i * 2.1 + f), 2)], 1.0,
                    "#f8e890c0") for i in range(3)] for f in range(3)]
    return flipbook("PaladinBuff", frames, 0.15)


def thunder():
    bolt_cubes = [cube("Bolt%d" % i, [(-1) ** i * 1.2, 30 - 6 * i, 0], [1.0, 6.5, 1.0], "#fff060", [0, 0, (-1) ** i * 20]) for i in range(5)]
    return flipbook("Yellow_Thunder", [bolt_cubes, bolt_cubes[1:], bolt_cubes[3:]], 0.07)


def queen_aura():
    return still("QueenAura", ring("Rim", 20, 40, 2.5, ["#c060e0a0", "#f0c840a0"], 0.5))


def draft():
    return still("QueenDraft", [cube("Pole", [0, 8, -3], [0.4, 8, 0.4], "#7a5a3a"), cube("Flag", [1.6, 10.5, -3], [3.0, 2.2, 0.2], "#b02030"),
                                cube("Crest", [1.6, 10.5, -2.85], [1.0, 1.0, 0.1], "#f0c840")])


def main():
    for model in (monk(), queen(), paladin(), bolt()):
        write(MODELS, model)
    for effect in (brand(), brand_hit(), brand_spread(), paladin_aura(), paladin_buff(), thunder(), queen_aura(), draft()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
