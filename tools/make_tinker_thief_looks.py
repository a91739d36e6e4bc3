#!/usr/bin/env python3
"""Writes the looks of the Tinker, its four turrets and the Thief: their voxel models (resources/Models/Tinker.json,
Turret.json, TurretBuff.json, TurretSlow.json, TurretSuperRobot.json and Thief.json, the form of
resources/Models/README.md) and the rings of the turrets' auras (resources/Effects/TurretBuffAura.json and
TurretSlowAura.json). Run it again after changing a look here.
"""
from voxels import DARK, EFFECTS, MODELS, box, part, curve, clip, figure, common_clips, ring, still, write

STEEL, BRASS, IRON = "#8a96a6", "#d0a040", "#4a4f58"


def tinker():
    coat, trim, legs = "#8a5a2a", BRASS, "#3a3a44"
    goggles = [box([0, 2.2, 1.45], [2.8, 0.7, 0.1], IRON),
               box([-0.7, 2.2, 1.52], [0.7, 0.6, 0.1], "#7fd0f0"), box([0.7, 2.2, 1.52], [0.7, 0.6, 0.1], "#7fd0f0"),
               box([0, 3.1, 0], [3.2, 0.5, 3.0], coat)]
    wrench = [box([0, 0, 0.4], [0.5, 0.5, 2.6], STEEL), box([0, 0, 1.9], [1.2, 0.5, 0.6], STEEL)]
    toolbox = [box([0, -0.4, 0.3], [1.6, 1.2, 1.0], "#b03a2a"), box([0, 0.3, 0.3], [0.9, 0.2, 0.2], IRON)]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -100], [0.3, -20], [0.5, 0]]),
    ])
    # The boost: the wrench raised high, struck twice in the air.
    clips.append(clip("Boost", 0.9, [
        curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.25, 150], [0.4, 120], [0.55, 150], [0.9, 0]]),
        curve("Hips/Body/Head", "rotation.x", [[0, 0], [0.25, -20], [0.9, 0]]),
    ], loop=False))
    return {"name": "Tinker", "unit": 2, "parts": figure(coat, trim, legs, goggles, wrench, toolbox), "clips": clips}


def thief():
    coat, trim, legs = "#2e3a30", "#c8b070", "#22262a"
    hood = [box([0, 2.9, -0.2], [3.3, 1.2, 3.2], coat), box([0, 1.6, -1.5], [3.3, 2.6, 0.4], coat),
            box([0, 1.1, 1.45], [2.8, 0.8, 0.1], DARK)]
    dagger = [box([0, 0, 0.3], [0.6, 0.5, 0.6], trim), box([0, 0.1, 1.6], [0.3, 0.35, 2.2], "#d8dde6")]
    purse = [box([0, -0.3, 0.2], [1.2, 1.2, 1.0], "#8a6a2a"), box([0, 0.35, 0.2], [0.5, 0.2, 0.5], "#f0c040")]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.12, -110], [0.25, -20], [0.5, 0]]),
    ])
    # The double attack: two quick stabs, one with each hand.
    clips.append(clip("Double", 0.7, [
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.12, -110], [0.25, -10], [0.7, 0]]),
        curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.3, 0], [0.42, -110], [0.55, -10], [0.7, 0]]),
        curve("Hips/Body", "rotation.y", [[0, 0], [0.12, -25], [0.42, 25], [0.7, 0]]),
    ], loop=False))
    # The glory coin: a coin tossed from the purse.
    clips.append(clip("Toss", 0.6, [
        curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.2, -120], [0.6, 0]]),
    ], loop=False))
    return {"name": "Thief", "unit": 2, "parts": figure(coat, trim, legs, hood, dagger, purse), "clips": clips}


def base(colour):
    return part("Base", [0, 1.2, 0], [box([0, 0, 0], [6.0, 2.4, 6.0], IRON), box([0, 1.4, 0], [4.4, 0.5, 4.4], colour)])


def fire_clip(barrel):
    return clip("Fire", 0.5, [curve(barrel, "position.z", [[0, 0], [0.08, -1.2], [0.5, 0]])], loop=False)


def turret():
    head = part("Head", [0, 2.4, 0], [box([0, 1.0, 0], [3.6, 2.2, 3.6], STEEL)], "Base")
    barrel = part("Barrel", [0, 1.1, 1.8], [box([0, 0, 2.0], [1.1, 1.1, 4.0], IRON), box([0, 0, 4.2], [1.4, 1.4, 0.6], BRASS)], "Head")
    clips = [clip("Idle", 2.0, [curve("Base/Head", "rotation.y", [[0, -15], [1.0, 15], [2.0, -15]])]), fire_clip("Base/Head/Barrel")]
    return {"name": "Turret", "unit": 2, "parts": [base(BRASS), head, barrel], "clips": clips}


def turret_buff():
    mast = part("Mast", [0, 1.6, 0], [box([0, 2.5, 0], [0.8, 5.0, 0.8], STEEL)], "Base")
    flag = part("Flag", [0, 4.6, 0], [box([1.6, 0, 0], [3.2, 2.0, 0.3], "#d03a2a"), box([1.6, 0, 0.2], [1.0, 1.0, 0.1], BRASS)], "Mast")
    clips = [clip("Idle", 1.0, [curve("Base/Mast/Flag", "rotation.y", [[0, -20], [0.5, 20], [1.0, -20]])]),
             clip("Fire", 0.5, [curve("Base/Mast", "scale.y", [[0, 1], [0.2, 1.15], [0.5, 1]])], loop=False)]
    return {"name": "TurretBuff", "unit": 2, "parts": [base("#d03a2a"), mast, flag], "clips": clips}


def turret_slow():
    coil = part("Coil", [0, 1.6, 0], [box([0, 0.8 + 1.0 * i, 0], [3.0 - 0.5 * i, 0.6, 3.0 - 0.5 * i], "#4ab0e0" if i % 2 else STEEL)
                                      for i in range(4)], "Base")
    orb = part("Orb", [0, 5.6, 0], [box([0, 0, 0], [1.4, 1.4, 1.4], "#a0e8ff")], "Coil")
    clips = [clip("Idle", 1.6, [curve("Base/Coil", "rotation.y", [[0, 0], [0.8, 180], [1.6, 360]]),
                                curve("Base/Coil/Orb", "position.y", [[0, 5.6], [0.8, 6.2], [1.6, 5.6]])]),
             clip("Fire", 0.5, [curve("Base/Coil/Orb", "scale.x", [[0, 1], [0.2, 1.5], [0.5, 1]])], loop=False)]
    return {"name": "TurretSlow", "unit": 2, "parts": [base("#4ab0e0"), coil, orb], "clips": clips}


def super_robot():
    hull, trim, legs = STEEL, BRASS, IRON
    visor = [box([0, 1.8, 1.45], [2.6, 0.8, 0.1], "#f04030"), box([0, 3.3, 0], [0.4, 1.2, 0.4], trim)]
    fist = [box([0, 0, 0.2], [1.6, 1.6, 1.6], trim)]
    cannon = [box([0, 0, 1.0], [1.2, 1.2, 2.8], IRON), box([0, 0, 2.6], [1.5, 1.5, 0.5], "#f04030")]
    parts = figure(hull, trim, legs, visor, fist, cannon)
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -90], [0.3, -80], [0.5, 0]]),
        curve("Hips/Body", "rotation.y", [[0, 0], [0.15, -25], [0.5, 0]]),
    ])
    return {"name": "TurretSuperRobot", "unit": 3, "parts": parts, "clips": clips}


def aura(name, colours):
    """A flat ring of unit radius on the ground; the turret's aura scales it to its radius."""
    return still(name, ring("Ring", 24, 1.0, 0.22, colours, 0.2))


def main():
    for look in (tinker(), thief(), turret(), turret_buff(), turret_slow(), super_robot()):
        write(MODELS, look)
    write(EFFECTS, aura("TurretBuffAura", ["#f06a40a0", "#f0c040a0"]))
    write(EFFECTS, aura("TurretSlowAura", ["#4ab0e0a0", "#a0e8ffa0"]))


if __name__ == "__main__":
    main()
