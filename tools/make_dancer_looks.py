#!/usr/bin/env python3
"""Writes the Dancer's looks: its voxel model (resources/Models/Dancer.json, the form of resources/Models/README.md)
and the effects its dances show (resources/Effects/DanceAura.json, a unit ring scaled to the dance range, and
resources/Effects/Trance.json, the notes circling a monster in a trance). Run it again after changing a look here.
"""
import math
from voxels import EFFECTS, MODELS, box, part, curve, clip, cube, write


SKIN = "#f3c9a0"
DRESS = "#d8407a"
TRIM = "#f6d35b"
HAIR = "#3a2230"
FAN = "#6fd3e8"


def fan():
    """A fan of three slats opening upwards from the hand."""
    return [box([0, 0.6, 0.4], [0.4, 1.6, 0.2], TRIM),
            box([-0.9, 1.3, 0.4], [1.4, 1.2, 0.15], FAN),
            box([0, 1.6, 0.4], [1.4, 1.4, 0.15], FAN),
            box([0.9, 1.3, 0.4], [1.4, 1.2, 0.15], FAN)]


def dancer():
    parts = [
        part("Hips", [0, 4.2, 0], [box([0, 0, 0], [3.2, 1, 2.2], DRESS),
                                   # The skirt flares in two tiers.
                                   box([0, -0.6, 0], [4.6, 1.2, 3.4], DRESS),
                                   box([0, -1.5, 0], [5.6, 0.8, 4.2], TRIM)]),
        part("LegL", [-0.8, -0.4, 0], [box([0, -2, 0], [1.1, 3.6, 1.2], SKIN),
                                       box([0, -3.9, 0.3], [1.3, 0.5, 1.9], TRIM)], "Hips"),
        part("LegR", [0.8, -0.4, 0], [box([0, -2, 0], [1.1, 3.6, 1.2], SKIN),
                                      box([0, -3.9, 0.3], [1.3, 0.5, 1.9], TRIM)], "Hips"),
        part("Body", [0, 0.5, 0], [box([0, 1.9, 0], [3.2, 3.8, 2.2], DRESS),
                                   box([0, 0.3, 0], [3.4, 0.5, 2.4], TRIM),
                                   box([0, 3.4, 1.15], [1.2, 0.8, 0.1], TRIM)], "Hips"),
        part("Head", [0, 3.8, 0], [box([0, 1.5, 0], [3, 2.9, 2.8], SKIN),
                                   box([-0.65, 1.8, 1.42], [0.45, 0.55, 0.1], "#2a1a22"),
                                   box([0.65, 1.8, 1.42], [0.45, 0.55, 0.1], "#2a1a22"),
                                   box([0, 1.0, 1.42], [0.9, 0.25, 0.1], "#c0304a"),
                                   # Hair over the crown and down the back, tied in a high bun with a flower.
                                   box([0, 3.1, -0.1], [3.2, 0.6, 3.0], HAIR),
                                   box([0, 1.8, -1.35], [3.2, 2.8, 0.5], HAIR),
                                   box([0, 4.0, -0.6], [1.6, 1.4, 1.6], HAIR),
                                   box([1.1, 3.4, 0.9], [0.8, 0.8, 0.4], "#ff8ab8")], "Body"),
        part("ArmL", [-2.1, 3.4, 0], [box([0, -1.5, 0], [0.9, 3.4, 1.0], SKIN)], "Body"),
        part("ArmR", [2.1, 3.4, 0], [box([0, -1.5, 0], [0.9, 3.4, 1.0], SKIN)], "Body"),
        part("FanL", [0, -3.2, 0.2], fan(), "ArmL"),
        part("FanR", [0, -3.2, 0.2], fan(), "ArmR"),
    ]
    swing = [[0, 22], [0.35, -22], [0.7, 22]]
    back = [[0, -22], [0.35, 22], [0.7, -22]]
    clips = [
        clip("Idle", 1.2, [
            curve("Hips/Body", "position.y", [[0, 0.5], [0.6, 0.7], [1.2, 0.5]]),
            curve("Hips/Body/Head", "rotation.z", [[0, -5], [0.6, 5], [1.2, -5]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, -10], [0.6, -18], [1.2, -10]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 10], [0.6, 18], [1.2, 10]]),
        ]),
        clip("Walk", 0.7, [
            curve("Hips/LegL", "rotation.x", swing),
            curve("Hips/LegR", "rotation.x", back),
            curve("Hips/Body/ArmL", "rotation.x", back),
            curve("Hips/Body/ArmR", "rotation.x", swing),
            curve("Hips", "position.y", [[0, 4.2], [0.175, 4.5], [0.35, 4.2], [0.525, 4.5], [0.7, 4.2]]),
        ]),
        # A flick of the right fan that throws the attack.
        clip("Attack", 0.5, [
            curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -150], [0.3, -60], [0.5, 0]]),
            curve("Hips/Body", "rotation.y", [[0, 0], [0.15, -15], [0.5, 0]]),
        ], loop=False),
        # The dance: a whole turn with both fans raised and a bounce on every half turn.
        clip("Dance", 1.2, [
            curve("", "rotation.y", [[0, 0], [0.6, 180], [1.2, 360]]),
            curve("Hips", "position.y", [[0, 4.2], [0.3, 5.2], [0.6, 4.2], [0.9, 5.2], [1.2, 4.2]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, -150], [0.6, -120], [1.2, -150]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 150], [0.6, 120], [1.2, 150]]),
            curve("Hips/LegL", "rotation.x", [[0, 0], [0.3, -30], [0.6, 0], [1.2, 0]]),
            curve("Hips/LegR", "rotation.x", [[0, 0], [0.6, 0], [0.9, -30], [1.2, 0]]),
            curve("Hips/Body/Head", "rotation.z", [[0, 8], [0.6, -8], [1.2, 8]]),
        ]),
    ]
    return {"name": "Dancer", "unit": 2, "parts": parts, "clips": clips}


def dance_aura():
    """A ring of radius 1 (the dance scales it to its range): pink and gold cubes in turn, flat on the ground."""
    children = []
    for i in range(32):
        a = 2 * math.pi * i / 32
        color = "#ff5fa8a0" if i % 2 == 0 else "#ffd24aa0"
        children.append(cube("Edge%d" % i, [round(math.cos(a), 3), 0, round(math.sin(a), 3)], [0.07, 0.012, 0.05], color,
                             [0, -math.degrees(a), 0]))
    return {"name": "DanceAura", "components": [], "children": children}


def trance():
    """Three notes circling above a monster, a flip-book of four frames."""
    frames = []
    for f in range(4):
        notes = []
        for n in range(3):
            a = 2 * math.pi * (n / 3 + f / 12)
            x, z = round(7 * math.cos(a), 3), round(7 * math.sin(a), 3)
            y = 20 + (1.5 if (f + n) % 2 else 0)
            notes.append(cube("Note%d" % n, [x, y, z], 1.8, "#ff5fa8"))
            notes.append(cube("Stem%d" % n, [x + 0.8, y + 1.8, z], 0.6, "#ffd24a"))
        frames.append({"name": "Frame%d" % f, "active": f == 0, "children": notes})
    return {"name": "Trance", "components": [{"type": "VoxelEffect", "FrameTime": 0.15}], "children": frames}


def main():
    write(MODELS, dancer())
    write(EFFECTS, dance_aura())
    write(EFFECTS, trance())


if __name__ == "__main__":
    main()
