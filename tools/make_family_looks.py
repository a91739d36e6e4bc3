#!/usr/bin/env python3
"""Writes the looks of the Corsair, the Dragoon and the Druid: their voxel models (resources/Models/Corsair.json,
Dragoon.json, Druid.json and the tide's drop TideDrop.json, the form of resources/Models/README.md) and the effects
their skills show (resources/Effects: the Corsair's mark and duel sign, the Dragoon's target mark and tribute ring, the
hex shapes, the dust of a hex and the tide's splashes). Run it again after changing a look here.
"""
import math
from voxels import DARK, EFFECTS, MODELS, SKIN, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def corsair():
    coat, trim, legs = "#7a1f2b", "#e0b040", "#30303a"
    hat = [box([0, 3.2, 0], [4.6, 0.5, 3.6], DARK),
           box([0, 3.9, 0], [2.8, 1.2, 2.4], DARK),
           box([0, 3.9, 1.25], [0.9, 0.6, 0.1], "#f4f4f4")]
    sabre = [box([0, 0, 0.3], [0.8, 0.5, 0.8], trim), box([0, 0.2, 2.9], [0.3, 0.5, 4.6], "#d8dde6")]
    pistol = [box([0, 0, 0.6], [0.6, 0.9, 1.6], "#5a3a22"), box([0, 0.4, 1.5], [0.4, 0.4, 1.4], "#9aa0aa")]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -120], [0.3, -30], [0.5, 0]]),
        curve("Hips/Body", "rotation.y", [[0, 0], [0.15, -20], [0.5, 0]]),
    ])
    clips += [
        # The dash: low, sabre thrust forward, left arm back.
        clip("Dash", 0.4, [
            curve("Hips", "position.y", [[0, 4.2], [0.1, 3.4], [0.4, 3.4]]),
            curve("Hips/Body", "rotation.x", [[0, 0], [0.1, 25], [0.4, 25]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.1, -90], [0.4, -90]]),
            curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.1, 60], [0.4, 60]]),
            curve("Hips/LegL", "rotation.x", [[0, 0], [0.1, -40], [0.4, -40]]),
            curve("Hips/LegR", "rotation.x", [[0, 0], [0.1, 30], [0.4, 30]]),
        ]),
        # The pistol raised in the left hand, kicking back twice.
        clip("Shoot", 0.7, [
            curve("Hips/Body/ArmL", "rotation.x", [[0, -90], [0.2, -100], [0.25, -80], [0.4, -100], [0.45, -80], [0.7, -90]]),
        ]),
        clip("Duel", 0.7, [
            curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.3, 150], [0.7, 150]]),
            curve("Hips/Body/Head", "rotation.x", [[0, 0], [0.3, -10], [0.7, -10]]),
        ], loop=False),
    ]
    return {"name": "Corsair", "unit": 2, "parts": figure(coat, trim, legs, hat, sabre, pistol), "clips": clips}


def dragoon():
    armour, trim, legs = "#3d5a8a", "#c9d2e0", "#2a3346"
    helm = [box([0, 2.0, 0], [3.3, 3.3, 3.1], armour),
            box([0, 1.8, 1.55], [2.2, 0.5, 0.1], DARK),
            box([0, 4.0, -0.2], [0.6, 1.4, 2.6], "#c03030")]
    lance = [box([0, 0, 0.3], [0.7, 0.7, 0.7], trim), box([0, 0.2, 4.5], [0.5, 0.5, 8.5], "#8a6a3a"),
             box([0, 0.2, 9.2], [0.9, 0.9, 1.6], trim)]
    shield = [box([0.2, 0, 0.6], [0.4, 3.2, 2.6], trim), box([0.4, 0, 0.6], [0.1, 1.2, 1.2], "#c03030")]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, -20], [0.15, -80], [0.3, -20], [0.5, -20]]),
    ])
    clips += [
        # The leap: crouch, then stretched with the lance pointing down.
        clip("Jump", 0.7, [
            curve("Hips", "position.y", [[0, 4.2], [0.15, 3.0], [0.3, 4.6], [0.7, 4.6]]),
            curve("Hips/LegL", "rotation.x", [[0, 0], [0.15, -50], [0.3, 20], [0.7, 20]]),
            curve("Hips/LegR", "rotation.x", [[0, 0], [0.15, -50], [0.3, 20], [0.7, 20]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, 60], [0.7, 60]]),
        ]),
        clip("Land", 0.5, [
            curve("Hips", "position.y", [[0, 3.0], [0.2, 3.4], [0.5, 4.2]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, 70], [0.5, 0]]),
        ], loop=False),
        clip("Tribute", 0.9, [
            curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.4, 160], [0.9, 160]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.4, -60], [0.9, -60]]),
        ], loop=False),
    ]
    return {"name": "Dragoon", "unit": 2, "parts": figure(armour, trim, legs, helm, lance, shield), "clips": clips}


def druid():
    robe, trim, legs = "#3e6b3a", "#c9a45a", "#5a4030"
    hood = [box([0, 2.9, -0.2], [3.4, 1.0, 3.2], robe),
            box([0, 1.6, -1.5], [3.4, 2.8, 0.4], robe),
            box([-1.4, 3.9, 0], [0.4, 1.8, 0.4], "#8a6a3a"), box([1.4, 3.9, 0], [0.4, 1.8, 0.4], "#8a6a3a"),
            box([-1.9, 4.6, 0], [1.0, 0.4, 0.4], "#8a6a3a"), box([1.9, 4.6, 0], [1.0, 0.4, 0.4], "#8a6a3a")]
    staff = [box([0, 2.0, 0.3], [0.5, 8.0, 0.5], "#7a5a32"), box([0, 6.4, 0.3], [1.6, 1.6, 1.6], "#7fd36a"),
             box([0, 6.4, 0.3], [0.8, 2.2, 0.8], "#a8f090")]
    empty = [box([0, 0, 0.2], [0.9, 0.9, 0.9], SKIN)]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -100], [0.3, -40], [0.5, 0]]),
    ])
    clips += [
        clip("Cast", 0.8, [
            curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, -150], [0.8, -150]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.3, -70], [0.8, -70]]),
            curve("Hips/Body", "position.y", [[0, 0.5], [0.3, 0.9], [0.8, 0.5]]),
        ], loop=False),
        clip("Skip", 1.2, [
            curve("", "rotation.y", [[0, 0], [0.6, 180], [1.2, 360]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, -150], [1.2, -150]]),
        ]),
    ]
    return {"name": "Druid", "unit": 2, "parts": figure(robe, trim, legs, hood, staff, empty), "clips": clips}


def tide_drop():
    return {"name": "TideDrop", "unit": 1, "parts": [
        part("Drop", [0, 0, 0], [box([0, 0, 0], [3, 3, 3], "#4aa8ff"), box([0, 0, -2], [2, 2, 2], "#8fd0ffc0"),
                                 box([0, 0, -3.6], [1.2, 1.2, 1.2], "#c8ecffa0")])],
        "clips": [clip("Idle", 0.6, [curve("Drop", "rotation.z", [[0, 0], [0.6, 360]])])]}


def corsair_mark():
    """A red cross over a marked monster (the mark's effect sits 40 above the unit)."""
    return still("CorsairBuffIcon", [cube("BarA", [0, 0, 0], [5, 1.2, 1.2], "#e03030", [0, 0, 45]),
                                     cube("BarB", [0, 0, 0], [5, 1.2, 1.2], "#e03030", [0, 0, -45])])


def duel_mark():
    """Two crossed sabres above the dueled monster."""
    blade = "#d8dde6"
    return still("DuelMark", [cube("SabreA", [0, 30, 0], [9, 0.8, 0.8], blade, [0, 0, 40]),
                              cube("SabreB", [0, 30, 0], [9, 0.8, 0.8], blade, [0, 0, -40]),
                              cube("HiltA", [-3.2, 27, 0], [1.6, 1.6, 1.6], "#e0b040"),
                              cube("HiltB", [3.2, 27, 0], [1.6, 1.6, 1.6], "#e0b040")])


def dragoon_target():
    """A red target ring on the ground under the monster the leap aims at."""
    return still("DragoonTarget", ring("Edge", 16, 10, 2.4, ["#ff3030c0", "#ffa020c0"], 0.5)
                 + [cube("Centre", [0, 0.5, 0], [2, 0.3, 2], "#ff3030")])


def tribute_aura():
    """A ring of radius 1 (the tribute scales it to its range): dark red and gold tiles flat on the ground."""
    return still("TributeAura", ring("Edge", 28, 1, 0.12, ["#b02040a0", "#e0b040a0"], 0.01))


def dust():
    """Grey puffs swelling and fading around the point (the hex's start and end)."""
    frames = []
    for f in range(4):
        r, s = 2 + 2 * f, 2.2 - 0.4 * f
        frames.append([cube("Puff%d" % i, [round(r * math.cos(i * math.pi / 3), 2), 2 + f, round(r * math.sin(i * math.pi / 3), 2)],
                            s, "#c8c8c8c0") for i in range(6)])
    return flipbook("Tinker_Dust", frames, 0.12)


def frog(name, body, belly):
    return still(name, [cube("Body", [0, 3, 0], [7, 4, 8], body), cube("Belly", [0, 2.4, 1.2], [5, 2.6, 6], belly),
                        cube("EyeL", [-2.2, 5.6, 2.6], 1.8, "#f4f4f4"), cube("EyeR", [2.2, 5.6, 2.6], 1.8, "#f4f4f4"),
                        cube("PupilL", [-2.2, 5.6, 3.5], 0.8, DARK), cube("PupilR", [2.2, 5.6, 3.5], 0.8, DARK),
                        cube("LegL", [-4, 1, -2], [2.4, 2, 4], body), cube("LegR", [4, 1, -2], [2.4, 2, 4], body)])


def bat(name, body, wing):
    return still(name, [cube("Body", [0, 14, 0], [3, 4, 3], body),
                        cube("WingL", [-4.5, 15, 0], [6, 0.6, 3.5], wing, [0, 0, 15]),
                        cube("WingR", [4.5, 15, 0], [6, 0.6, 3.5], wing, [0, 0, -15]),
                        cube("EyeL", [-0.7, 15, 1.6], 0.6, "#ff4040"), cube("EyeR", [0.7, 15, 1.6], 0.6, "#ff4040")])


def tide_splash():
    """Water thrown up where the tide reaches a unit."""
    frames = []
    for f in range(3):
        frames.append([cube("Drop%d" % i, [round(3 * (f + 1) * math.cos(i * math.pi / 4), 2), 4 + 3 * f,
                                           round(3 * (f + 1) * math.sin(i * math.pi / 4), 2)], 1.6 - 0.3 * f, "#4aa8ffc0")
                       for i in range(8)])
    return flipbook("TideSplash", frames, 0.1)


def last_splash():
    """The last unit's splash: a wave ring of radius 20 (scaled by a twentieth of the splash range) widening out."""
    frames = [ring("Wave", 24, 20 * k, 2.5, ["#4aa8ffa0", "#c8ecffa0"], 0.5) for k in (0.4, 0.7, 1.0)]
    return flipbook("Tide_LastSplash", frames, 0.12)


def main():
    for model in (corsair(), dragoon(), druid(), tide_drop()):
        write(MODELS, model)
    for effect in (corsair_mark(), duel_mark(), dragoon_target(), tribute_aura(), dust(),
                   frog("HexFrog", "#4caf50", "#c5e1a5"), frog("HexGoldFrog", "#e0b040", "#fff0a0"),
                   bat("HexBat", "#5a4a6a", "#3a2a4a"), bat("HexGoldBat", "#e0b040", "#b08020"),
                   tide_splash(), last_splash()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
