#!/usr/bin/env python3
"""Writes the looks of the Legion and its two soldiers, the Elf, the Enchanter and the Fortune Teller: their voxel
models (resources/Models/Legion.json, Legionnaire.json, BannerLegionnaire.json, Elf.json, Enchanter.json and
FortuneTeller.json, the form of resources/Models/README.md) and the effects their skills show (resources/Effects: the
banner's aura and buff, the Elf's fairy bead, the Enchanter's halo, cross, aura and blessing, the Fortune Teller's
time filter, cleansing and the seven tarot cards). Run it again after changing a look here.
"""
import math
from voxels import DARK, EFFECTS, MODELS, SKIN, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def swing_clips(arm="Hips/Body/ArmR"):
    return common_clips([curve(arm, "rotation.x", [[0, 0], [0.15, -110], [0.3, -20], [0.5, 0]]),
                         curve("Hips/Body", "rotation.y", [[0, 0], [0.15, -15], [0.5, 0]])])


def legion():
    coat, trim, legs = "#8a1c1c", "#e3b23c", "#3a2e28"
    helm = [box([0, 2.2, 0], [3.2, 3.2, 3.0], "#c9a23a"), box([0, 1.9, 1.5], [2.2, 0.5, 0.1], DARK),
            box([0, 4.3, -0.2], [0.6, 1.6, 3.4], "#c0262c")]
    sword = [box([0, 0, 0.3], [0.7, 0.6, 0.7], trim), box([0, 0.2, 2.8], [0.35, 0.5, 4.2], "#d8dde6")]
    staff = [box([0, 0, 0.3], [0.5, 0.5, 0.5], trim), box([0, 4.0, 0], [0.35, 9.0, 0.35], "#6a4a2a"),
             box([0, 7.5, 1.4], [0.2, 2.4, 2.6], "#c0262c"), box([0, 8.9, 0], [0.8, 0.8, 0.8], trim)]
    clips = swing_clips()
    clips.append(clip("Command", 0.8, [
        curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.2, -150], [0.6, -150], [0.8, 0]]),
        curve("Hips/Body", "rotation.x", [[0, 0], [0.2, -8], [0.6, -8], [0.8, 0]]),
    ], loop=False))
    return {"name": "Legion", "unit": 2, "parts": figure(coat, trim, legs, helm, sword, staff), "clips": clips}


def soldier(name, banner):
    coat, trim, legs = "#9a2a22", "#c8a040", "#3a2e28"
    helm = [box([0, 2.1, 0], [3.0, 2.8, 2.8], "#9aa3ad"), box([0, 3.7, 0], [0.4, 0.8, 2.4], "#c0262c")]
    sword = [box([0, 0, 0.3], [0.6, 0.5, 0.6], trim), box([0, 0.2, 2.2], [0.3, 0.4, 3.2], "#d8dde6")]
    if banner:
        off = [box([0, 0, 0.3], [0.5, 0.5, 0.5], trim), box([0, 5.0, 0], [0.3, 11.0, 0.3], "#6a4a2a"),
               box([0, 8.6, 1.6], [0.2, 3.6, 3.0], "#c0262c"), box([0, 8.6, 1.6], [0.25, 1.0, 1.0], trim)]
    else:
        off = [box([0, 0, 0.8], [3.0, 3.6, 0.5], "#8a1c1c"), box([0, 0, 1.1], [0.9, 0.9, 0.2], trim)]
    return {"name": name, "unit": 1.4, "parts": figure(coat, trim, legs, helm, sword, off), "clips": swing_clips()}


def elf():
    coat, trim, legs = "#3f8f4a", "#e8d890", "#2e4a30"
    hair = [box([0, 3.2, -0.3], [3.2, 1.0, 3.0], "#f0e0a0"), box([-1.8, 2.0, 0], [0.5, 1.4, 0.4], SKIN),
            box([1.8, 2.0, 0], [0.5, 1.4, 0.4], SKIN)]
    bow = [box([0, 0, 0.3], [0.4, 6.0, 0.4], "#7a5a36"), box([0, 0, -0.1], [0.1, 5.6, 0.1], "#f4f4f4")]
    arrow = [box([0, 0, 1.2], [0.2, 0.2, 2.4], "#caa060")]
    clips = common_clips([curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.15, -90], [0.35, -90], [0.5, 0]]),
                          curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -80], [0.3, -40], [0.5, 0]])])
    clips.append(clip("Skip", 0.8, [
        curve("Hips", "position.y", [[0, 4.2], [0.3, 9.0], [0.8, 4.2]]),
        curve("Hips", "rotation.y", [[0, 0], [0.8, 360]]),
    ], loop=False))
    return {"name": "Elf", "unit": 2, "parts": figure(coat, trim, legs, hair, arrow, bow), "clips": clips}


def enchanter():
    coat, trim, legs = "#f2f0ea", "#e8c050", "#d8d4cc"
    hair = [box([0, 3.3, -0.2], [3.2, 1.0, 3.0], "#f6e6a8")]
    wand = [box([0, 0, 0.3], [0.4, 0.4, 0.4], trim), box([0, 1.5, 0], [0.3, 3.0, 0.3], "#caa060"),
            box([0, 3.2, 0], [0.9, 0.9, 0.9], "#9adfff")]
    parts = figure(coat, trim, legs, hair, wand, [box([0, 0, 0.2], [0.6, 0.6, 0.6], SKIN)])
    parts.append(part("WingL", [-1.2, 2.8, -1.4], [box([-2.2, 0.6, -0.3], [4.4, 3.4, 0.4], "#ffffff"),
                                                    box([-3.8, 1.8, -0.3], [1.6, 2.0, 0.4], "#eef6ff")], "Body"))
    parts.append(part("WingR", [1.2, 2.8, -1.4], [box([2.2, 0.6, -0.3], [4.4, 3.4, 0.4], "#ffffff"),
                                                   box([3.8, 1.8, -0.3], [1.6, 2.0, 0.4], "#eef6ff")], "Body"))
    flap = [[0, 0], [0.3, 25], [0.6, 0]]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.2, -100], [0.5, 0]])])
    clips += [
        clip("Ascend", 0.5, [curve("Hips", "position.y", [[0, 4.2], [0.5, 9.0]]),
                             curve("Hips/Body/WingL", "rotation.y", flap), curve("Hips/Body/WingR", "rotation.y", [[0, 0], [0.3, -25], [0.6, 0]])],
             loop=False),
        clip("Fly", 1.0, [curve("Hips", "position.y", [[0, 6.0], [0.5, 6.8], [1.0, 6.0]]),
                          curve("Hips/Body/WingL", "rotation.y", [[0, 0], [0.5, 30], [1.0, 0]]),
                          curve("Hips/Body/WingR", "rotation.y", [[0, 0], [0.5, -30], [1.0, 0]]),
                          curve("Hips/Body/ArmR", "rotation.x", [[0, -40], [0.5, -60], [1.0, -40]])]),
    ]
    return {"name": "Enchanter", "unit": 2, "parts": parts, "clips": clips}


def fortune_teller():
    coat, trim, legs = "#4a2a6a", "#d8b050", "#2a1a3a"
    hood = [box([0, 2.6, -0.2], [3.6, 3.4, 3.4], coat), box([0, 1.2, 1.6], [2.6, 0.3, 0.1], trim)]
    orb = [box([0, 0.6, 0.8], [1.8, 1.8, 1.8], "#b8e8ff"), box([0, -0.4, 0.8], [1.4, 0.4, 1.4], trim)]
    card = [box([0, 0.2, 0.6], [1.2, 1.8, 0.15], "#f4ecd8"), box([0, 0.2, 0.7], [0.6, 0.9, 0.05], "#a02a5a")]
    clips = common_clips([curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.2, -90], [0.5, 0]])])
    clips.append(clip("Gaze", 0.8, [
        curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.2, -70], [0.6, -70], [0.8, 0]]),
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.2, -70], [0.6, -70], [0.8, 0]]),
        curve("Hips/Body", "rotation.x", [[0, 0], [0.2, 10], [0.6, 10], [0.8, 0]]),
    ], loop=False))
    return {"name": "FortuneTeller", "unit": 2, "parts": figure(coat, trim, legs, hood, card, orb), "clips": clips}


def glow(name, colours, size, count=6, radius=0.5):
    """A small glowing cluster: a core and a ring of sparks."""
    return still(name, [cube("Core", [0, 0, 0], size, colours[0], [45, 45, 0])]
                 + ring("Spark", count, radius, size * 0.4, colours[1:] or colours, 0.0))


def tarot(name, colour, mark):
    """A card standing above the hero, its sign drawn in the middle."""
    return still(name, [cube("Card", [0, 0, 0], [6, 9, 0.3], "#f4ecd8"), cube("Frame", [0, 0, -0.1], [6.6, 9.6, 0.2], "#d8b050"),
                        cube("Sign", [0, 0.5, 0.2], mark, colour)])


def effects():
    yield glow("FairyBead", ["#b8ffb0", "#ffffff", "#e8ffe0"], 2.0, 4, 1.4)
    yield still("AngelRing", ring("Halo", 14, 3.0, 0.9, ["#ffe890", "#fff6c8"]))
    yield still("BigCross", [cube("Upright", [0, 0, 0], [1.2, 9, 1.2], "#fff2b0"), cube("Bar", [0, 2, 0], [6, 1.2, 1.2], "#fff2b0")])
    yield still("AngelAura", ring("Edge", 28, 20, 1.4, ["#fff0a0a0", "#ffffffa0"], 0.3))
    yield flipbook("bless", [ring("Rise", 10, 4 * k, 0.8, ["#fff4b0", "#ffffff"], 2 + 6 * k) for k in (0.4, 0.7, 1.0)], 0.1)
    yield still("FortunetellerTimeFilter", [cube("Veil", [0, 0, 0], [400, 240, 1], "#3a1a5a40")])
    yield flipbook("Cleanse", [ring("Wash", 10, 3 + 3 * k, 0.7, ["#b0f0ff", "#ffffff"], 3 + 4 * k) for k in (0.3, 0.6, 1.0)], 0.1)
    yield still("LegionAura", ring("Edge", 28, 20, 1.4, ["#c0262ca0", "#e3b23ca0"], 0.3))
    yield glow("LegionBannerBuff", ["#e3b23c", "#c0262c"], 1.2, 4, 1.0)
    for name, colour, mark in (("FortuneRelicO", "#f0d040", [2, 2, 0.2]), ("FortuneRelicXIV", "#60b0ff", [1, 4, 0.2]),
                               ("FortuneRelicXVIII", "#c0c8ff", [3, 3, 0.2]), ("FortuneRelicVIII", "#ff7040", [3, 1, 0.2]),
                               ("FortuneRelicVII", "#40c080", [4, 2, 0.2]), ("FortuneRelicIV", "#e04040", [2, 4, 0.2]),
                               ("FortuneRelicXIX", "#ffc020", [4, 4, 0.2])):
        yield tarot(name, colour, mark)


def main():
    for model in (legion(), soldier("Legionnaire", False), soldier("BannerLegionnaire", True), elf(), enchanter(), fortune_teller()):
        write(MODELS, model)
    for effect in effects():
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
