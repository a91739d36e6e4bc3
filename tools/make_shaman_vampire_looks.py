#!/usr/bin/env python3
"""Writes the looks of the Shaman and the Vampire families: their voxel models (resources/Models: Shaman, Vampire,
the curse field, the totem, the Shaman's spirit bolt and the Vampire's blood orb) and the effects their skills show
(resources/Effects: the curse's relic burst and the infinite debuff's mark, the blood bag's rope on a holder and the
lines drawn between a holder and the Vampire, the Vampire's wings). Run it again after changing a look here.
"""
import math

from voxels import MODELS, EFFECTS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def hero(name, coat, trim, legs, head, right, left, cast):
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -110], [0.3, -30], [0.5, 0]])])
    clips.append(clip("Cast", 0.9, cast, loop=False))
    return {"name": name, "unit": 2, "parts": figure(coat, trim, legs, head, right, left), "clips": clips}


def shaman():
    mask = [box([0, 1.7, 1.5], [2.8, 2.2, 0.3], "#d8c8a0"), box([0, 3.4, 0], [3.6, 0.8, 3.2], "#6a3a1a"),
            box([-1.6, 4.2, 0], [0.4, 1.6, 0.4], "#e0e0d0"), box([1.6, 4.2, 0], [0.4, 1.6, 0.4], "#e0e0d0")]
    staff = [box([0, 1.0, 0.4], [0.5, 8.0, 0.5], "#6a4424"), box([0, 5.2, 0.4], [1.4, 1.4, 1.4], "#60e0a0")]
    rattle = [box([0, 0, 0.6], [1.0, 1.0, 1.0], "#b89050")]
    cast = [curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, -160], [0.6, -160], [0.9, 0]]),
            curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.3, -90], [0.6, -90], [0.9, 0]])]
    return hero("Shaman", "#4a6a3a", "#c89040", "#3a2a1a", mask, staff, rattle, cast)


def vampire():
    collar = [box([0, 2.6, -1.0], [3.8, 2.4, 0.4], "#801020"), box([0, 3.1, 0], [3.1, 0.5, 3.0], "#1a1018"),
              box([-0.5, 0.6, 1.42], [0.2, 0.5, 0.1], "#f0f0f0"), box([0.5, 0.6, 1.42], [0.2, 0.5, 0.1], "#f0f0f0")]
    goblet = [box([0, 0, 0.5], [0.8, 1.2, 0.8], "#c0a040"), box([0, 0.5, 0.5], [0.6, 0.3, 0.6], "#a01020")]
    cape = [box([0, 0, 0.2], [0.6, 0.6, 0.6], "#1a1018")]
    cast = [curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.3, -70], [0.6, -70], [0.9, 0]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.3, 70], [0.6, 70], [0.9, 0]])]
    return hero("Vampire", "#2a1a2a", "#a01828", "#1a1018", collar, goblet, cape, cast)


def curse_field():
    # A round field of runes, 80 across at scale 1 (the field is scaled by its radius / 40): rings of flat tiles.
    ground = [box([0, 0.2, 0], [10, 0.3, 10], "#40205a")]
    for radius, count in ((12, 8), (22, 14), (32, 20)):
        ground += [box([round(radius * math.cos(2 * math.pi * i / count), 2), 0.2, round(radius * math.sin(2 * math.pi * i / count), 2)],
                       [9, 0.3, 9], "#40205a") for i in range(count)]
    glyphs = [box([round(36 * math.cos(a * 0.785), 2), 0.6, round(36 * math.sin(a * 0.785), 2)], [6, 0.6, 6], "#a060e0")
              for a in range(8)]
    return {"name": "CurseField", "unit": 1, "parts": [part("Field", [0, 0, 0], ground), part("Runes", [0, 0, 0], glyphs, "Field")],
            "clips": [clip("Idle", 2.0, [curve("Field/Runes", "rotation.y", [[0, 0], [2.0, 90]])])]}


def totem():
    pole = [box([0, 5, 0], [3, 10, 3], "#7a5030"), box([0, 8.5, 1.6], [2.4, 1.2, 0.3], "#e0d040"),
            box([0, 5.5, 1.6], [2.4, 1.2, 0.3], "#40c0a0"), box([0, 11, 0], [5, 1.2, 1.2], "#a03020")]
    return {"name": "Totem", "unit": 1, "parts": [part("Pole", [0, 0, 0], pole)],
            "clips": [clip("Idle", 1.6, [curve("Pole", "scale.y", [[0, 1], [0.8, 1.05], [1.6, 1]])])]}


def shot(name, colours, size):
    boxes = [box([0, 0, -i * size * 0.6], [size * (1 - 0.25 * i)] * 3, c) for i, c in enumerate(colours)]
    return {"name": name, "unit": 1, "parts": [part("Shot", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 0.5, [curve("Shot", "rotation.z", [[0, 0], [0.5, 360]])])]}


def shaman_relic():
    frames = [ring("Rune", 8, 20 + 10 * f, 4, ["#a060e0c0", "#60e0a0c0"], 1.0) for f in range(3)]
    return flipbook("ShamanRelic", frames, 0.12)


def shaman_mark():
    return still("ShamanInfinite", [cube("Loop%d" % i, [(-1.2 if i == 0 else 1.2), 16, 0], [2.2, 2.2, 0.4], "#c080ffc0") for i in range(2)])


def rope(name, colour):
    return still(name, ring("Coil", 6, 5, 1.2, [colour], 0.0))


def line(name, colour):
    # A unit line along +Z that the blood bag stretches between a holder and the Vampire.
    return still(name, [cube("Vein", [0, 0, 0], [0.12, 0.12, 1.0], colour), cube("Glow", [0, 0, 0], [0.25, 0.04, 1.0], colour[:7] + "50")])


def wing(name, colour):
    membrane = [cube("WingL%d" % i, [-3 - 2.0 * i, 1 + i * 0.6, 0], [2.2, 2.6 - 0.4 * i, 0.3], colour, [0, 0, 25 + 10 * i]) for i in range(3)]
    membrane += [cube("WingR%d" % i, [3 + 2.0 * i, 1 + i * 0.6, 0], [2.2, 2.6 - 0.4 * i, 0.3], colour, [0, 0, -25 - 10 * i]) for i in range(3)]
    return still(name, membrane)


def main():
    for model in (shaman(), vampire(), curse_field(), totem(), shot("SpiritBolt", ["#60e0a0", "#306a50"], 1.6),
                  shot("BloodOrb", ["#c01830", "#600818"], 1.6)):
        write(MODELS, model)
    for effect in (shaman_relic(), shaman_mark(), rope("VampireRope", "#c01830c0"), rope("VampireRopeR", "#ff8090c0"),
                   line("VampireLine", "#d01830e0"), line("VampireLineR", "#ff90a0e0"), wing("VampireWing", "#301020e0"),
                   wing("VampireAwakenWing", "#a01030e0")):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
