#!/usr/bin/env python3
"""Writes the looks of the Archer, the Bard, the Berserker and the Crossbowman: their voxel models
(resources/Models/Archer.json, Bard.json, Berserker.json, CrossbowMan.json, the form of resources/Models/README.md)
and the effects their skills show (resources/Effects: the arrow and the bolt in flight, the hold marker, the
Symphony's notes, the Derange flames, the Corruption shock wave and aura, the carpet fire's ring and falling shell).
The Cannoneer and its cannon keep their models. Run it again after changing a look here.
"""
import math
from voxels import DARK, EFFECTS, MODELS, SKIN, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def archer():
    coat, trim, legs = "#3f7a3a", "#c9a45a", "#4a3a2a"
    hood = [box([0, 3.0, -0.3], [3.3, 1.0, 3.2], coat), box([0, 1.6, -1.5], [3.2, 2.6, 0.4], coat),
            box([0, 4.0, -0.8], [0.5, 1.2, 0.5], "#d04040")]
    bow = [box([0, 0, 0.5], [0.4, 7.0, 0.5], "#8a5a2a"), box([0, 3.4, 0.9], [0.3, 0.6, 0.8], "#8a5a2a"),
           box([0, -3.4, 0.9], [0.3, 0.6, 0.8], "#8a5a2a"), box([0, 0, -0.2], [0.1, 7.0, 0.1], "#e8e8e8")]
    quiver = [box([0, 0, 0.2], [0.9, 0.9, 0.9], SKIN)]
    clips = common_clips([
        curve("Hips/Body/ArmL", "rotation.x", [[0, -90], [0.5, -90]]),
        curve("Hips/Body/ArmR", "rotation.x", [[0, -90], [0.2, -70], [0.3, -90], [0.5, -90]]),
        curve("Hips/Body/ArmR", "position.z", [[0, 0], [0.2, -1.2], [0.3, 0], [0.5, 0]]),
    ])
    clips += [
        # The shower: the bow raised high, loosed again and again.
        clip("Shower", 0.8, [
            curve("Hips/Body/ArmL", "rotation.x", [[0, -150], [0.8, -150]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, -150], [0.2, -120], [0.3, -150], [0.5, -120], [0.6, -150], [0.8, -150]]),
            curve("Hips/Body", "rotation.x", [[0, 0], [0.2, -12], [0.8, -12]]),
        ], loop=False),
        clip("Focus", 0.6, [
            curve("Hips/Body/ArmL", "rotation.x", [[0, -90], [0.6, -90]]),
            curve("Hips/Body/Head", "rotation.x", [[0, 0], [0.3, 10], [0.6, 10]]),
            curve("Hips", "position.y", [[0, 4.2], [0.3, 3.8], [0.6, 3.8]]),
        ], loop=False),
    ]
    return {"name": "Archer", "unit": 2, "parts": figure(coat, trim, legs, hood, quiver, bow), "clips": clips}


def bard():
    coat, trim, legs = "#6a3a8a", "#e0c060", "#3a2a4a"
    hat = [box([0, 3.1, 0], [4.0, 0.4, 3.6], "#8a2a4a"), box([0, 3.7, 0], [2.6, 1.0, 2.4], "#8a2a4a"),
           box([1.6, 4.3, -0.6], [0.3, 2.2, 0.8], "#f4f4f4")]
    lute = [box([0, 0, 1.4], [2.4, 2.8, 0.9], "#b0783a"), box([0, 2.6, 1.4], [0.6, 3.0, 0.5], "#6a4020"),
            box([0, 0.2, 1.9], [0.8, 0.8, 0.1], DARK)]
    empty = [box([0, 0, 0.2], [0.9, 0.9, 0.9], SKIN)]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -110], [0.3, -40], [0.5, 0]]),
    ])
    clips += [
        # Playing: the lute held across the body, the strumming hand and the head swaying.
        clip("Play", 0.8, [
            curve("Hips/Body/ArmL", "rotation.x", [[0, -70], [0.8, -70]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, -40], [0.8, -40]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, -50], [0.2, -70], [0.4, -50], [0.6, -70], [0.8, -50]]),
            curve("Hips/Body/Head", "rotation.z", [[0, -8], [0.4, 8], [0.8, -8]]),
        ]),
    ]
    return {"name": "Bard", "unit": 2, "parts": figure(coat, trim, legs, hat, empty, lute), "clips": clips}


def berserker():
    skin, trim, legs = "#c98a6a", "#5a3a2a", "#4a3a30"
    horns = [box([-1.9, 3.2, 0], [0.6, 1.6, 0.6], "#e8e0c8"), box([1.9, 3.2, 0], [0.6, 1.6, 0.6], "#e8e0c8"),
             box([0, 2.8, -0.2], [3.2, 0.6, 3.0], "#8a8a90"), box([0, 0.3, 1.3], [2.4, 0.7, 0.3], "#a04020")]
    axe = [box([0, 0, 0.3], [0.6, 0.6, 0.6], trim), box([0, 0.2, 3.0], [0.5, 0.5, 5.0], "#6a4020"),
           box([0, 0.2, 5.4], [0.4, 3.2, 2.2], "#b8bcc6")]
    axe_l = [box([0, 0, 0.3], [0.6, 0.6, 0.6], trim), box([0, 0.2, 2.6], [0.5, 0.5, 4.2], "#6a4020"),
             box([0, 0.2, 4.5], [0.4, 2.6, 1.8], "#b8bcc6")]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.12, -150], [0.25, 20], [0.5, 0]]),
        curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.2, -130], [0.35, 20], [0.5, 0]]),
    ])
    clips += [
        # The roar: arms thrown wide, head back.
        clip("Roar", 0.6, [
            curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.2, -110], [0.6, -110]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.2, 110], [0.6, 110]]),
            curve("Hips/Body/Head", "rotation.x", [[0, 0], [0.2, -25], [0.6, -25]]),
        ], loop=False),
    ]
    return {"name": "Berserker", "unit": 2, "parts": figure(skin, trim, legs, horns, axe, axe_l), "clips": clips}


def crossbowman():
    coat, trim, legs = "#5a6a7a", "#c0c8d0", "#3a3a44"
    helm = [box([0, 2.9, 0], [3.3, 1.2, 3.1], "#8a9098"), box([0, 2.3, 1.5], [3.4, 0.3, 0.4], "#8a9098")]
    crossbow = [box([0, 0, 1.6], [0.6, 0.6, 3.6], "#6a4a2a"), box([0, 0.2, 3.2], [4.2, 0.4, 0.5], "#6a4a2a"),
                box([0, 0.5, 2.0], [0.2, 0.2, 2.8], "#e8e8e8")]
    empty = [box([0, 0, 0.2], [0.9, 0.9, 0.9], SKIN)]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, -90], [0.1, -100], [0.2, -85], [0.5, -90]]),
        curve("Hips/Body/ArmL", "rotation.x", [[0, -80], [0.5, -80]]),
    ])
    clips += [
        # Aiming high, the bolt loosed with a kick.
        clip("Aim", 0.7, [
            curve("Hips/Body/ArmR", "rotation.x", [[0, -90], [0.3, -120], [0.35, -105], [0.7, -120]]),
            curve("Hips/Body/ArmL", "rotation.x", [[0, -80], [0.3, -110], [0.7, -110]]),
            curve("Hips", "position.y", [[0, 4.2], [0.3, 3.6], [0.7, 3.6]]),
        ], loop=False),
    ]
    return {"name": "CrossbowMan", "unit": 2, "parts": figure(coat, trim, legs, helm, crossbow, empty), "clips": clips}


def arrow(name, shaft, head, length):
    """A shot in flight along +Z: shaft, head and feathers."""
    return still(name, [cube("Shaft", [0, 0, 0], [0.5, 0.5, length], shaft),
                        cube("Head", [0, 0, length / 2 + 0.6], [1.0, 1.0, 1.2], head),
                        cube("Fletch", [0, 0, -length / 2], [1.4, 0.2, 1.2], "#f0f0f0")])


def arrow_head():
    """The hold marker: a red arrowhead over the hero, pointing down."""
    return still("ArrowHead", [cube("Tip", [0, 24, 0], [2.2, 2.2, 2.2], "#ff3030", [45, 0, 45]),
                               cube("Stem", [0, 27, 0], [0.8, 3, 0.8], "#ff3030")])


def notes():
    """The Symphony on a hero: gold notes circling above it (its effect sits 30 above the unit)."""
    frames = []
    for f in range(4):
        frame = []
        for i in range(3):
            a = 2 * math.pi * (i / 3 + f / 12)
            x, z = round(6 * math.cos(a), 2), round(6 * math.sin(a), 2)
            frame += [cube("Note%d" % i, [x, 2 + (i + f) % 3, z], [1.4, 1.1, 1.4], "#f0c040"),
                      cube("Stem%d" % i, [x + 0.6, 3.6 + (i + f) % 3, z], [0.3, 2.4, 0.3], "#f0c040")]
        frames.append(frame)
    return flipbook("Symphony", frames, 0.15)


def fever():
    """Derange: red flames licking up around the hero."""
    frames = []
    for f in range(3):
        frames.append([cube("Flame%d" % i, [round(5 * math.cos(i * math.pi / 3 + f), 2), 2 + 2 * ((i + f) % 3),
                                            round(5 * math.sin(i * math.pi / 3 + f), 2)], 1.8 - 0.3 * ((i + f) % 3),
                            "#ff3a20c0") for i in range(6)])
    return flipbook("Berserker_Fever", frames, 0.12)


def shock_wave():
    """A strike of the rampage: a dust ring widening around the struck monster."""
    frames = [ring("Wave", 14, 6 * k, 2.0, ["#d8c8a0c0", "#a08060c0"], 0.5) for k in (0.5, 1.0, 1.5)]
    return flipbook("ShockWave_001", frames, 0.08)


def corruption_aura():
    """The rampage's ground ring around the holding, of radius 1 (scaled by the hero's reach)."""
    return still("CorruptionAura", ring("Edge", 32, 1, 0.12, ["#a01030a0", "#401020a0"], 0.01))


def cannon_aura():
    """The carpet fire's target ring: radius 80 at scale 1 (the fire scales it by 0.0125 of its range)."""
    return still("cannon_Aura", ring("Edge", 28, 80, 10, ["#ff6a1aa0", "#ffd040a0"], 0.5))


def falling_shell():
    """A carpet-fire shell falling, its fuse burning on top."""
    return still("cannon_fall", [cube("Shell", [0, 0, 0], [3, 3, 3], "#2a2a30"),
                                 cube("Fuse", [0, 2, 0], [0.8, 1.2, 0.8], "#ff9020")])


def main():
    for model in (archer(), bard(), berserker(), crossbowman()):
        write(MODELS, model)
    for effect in (arrow("Arrow", "#8a5a2a", "#c8ccd4", 6), arrow("Bolt", "#5a4030", "#e0e4ea", 5), arrow_head(),
                   notes(), fever(), shock_wave(), corruption_aura(), cannon_aura(), falling_shell()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
