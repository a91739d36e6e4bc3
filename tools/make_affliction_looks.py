#!/usr/bin/env python3
"""Writes the looks of the Plague Doctor, the Ninja, the Necromancer and the Librarian: their voxel models
(resources/Models: PlagueDoctor, Ninja and its NinjaShadow, Necromancer and its SkeletonWarrior, Librarian, the smoke
cloud, the poison flask, the bone bomb and the book page shots, the form of resources/Models/README.md) and the effects
their skills show (resources/Effects: the poison hit and the poison execution, the death fog, the shuriken hit, the
lost-in-smoke mark, the encyclopedia's seize mark and the bone bomb's burst). Run it again after changing a look here.
"""
import math
from make_element_looks import caster_clips, shot
from voxels import EFFECTS, MODELS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def hero(name, coat, trim, legs, head, right, left):
    return {"name": name, "unit": 2, "parts": figure(coat, trim, legs, head, right, left), "clips": caster_clips("ArmR")}


def plague_doctor():
    beak = [box([0, 1.3, 2.2], [1.0, 0.9, 2.4], "#e8dcc0"), box([0, 3.3, 0], [3.8, 0.5, 3.6], "#1c1c22"),
            box([0, 4.0, 0], [2.4, 1.4, 2.4], "#1c1c22")]
    flask = [box([0, 0, 0.4], [1.0, 1.4, 1.0], "#60d040"), box([0, 0.9, 0.4], [0.5, 0.5, 0.5], "#a07040")]
    cane = [box([0, 1.2, 0.3], [0.4, 6, 0.4], "#3a2a1a")]
    return hero("PlagueDoctor", "#2a2a30", "#7a6a4a", "#1c1c22", beak, flask, cane)


def ninja():
    mask = [box([0, 1.0, 1.3], [3.1, 1.2, 0.4], "#20202a"), box([0, 3.0, 0], [3.2, 0.6, 3.0], "#20202a"),
            box([0, 2.6, -1.8], [0.4, 0.4, 1.6], "#c02030")]
    blade = [box([0, 0, 1.8], [0.3, 0.4, 4.2], "#d8dde6")]
    star = [box([0, 0, 0.5], [1.2, 0.2, 1.2], "#9aa0a8")]
    return hero("Ninja", "#30303c", "#c02030", "#20202a", mask, blade, star)


def necromancer():
    hood = [box([0, 3.2, -0.2], [3.4, 1.6, 3.2], "#3a1a4a"), box([0, 4.2, -0.6], [1.6, 1.0, 1.6], "#5a2a6a")]
    staff = [box([0, 1.2, 0.3], [0.4, 7, 0.4], "#d8d0c0"), box([0, 5.0, 0.3], [1.4, 1.4, 1.4], "#e8e4d8"),
             box([0, 5.2, 1.0], [0.4, 0.4, 0.2], "#60ff90")]
    orb = [box([0, 0, 0.6], [1.0, 1.0, 1.0], "#60ff90c0")]
    return hero("Necromancer", "#2a1a34", "#8a6a9a", "#1c1224", hood, staff, orb)


def librarian():
    glasses = [box([0, 1.8, 1.5], [2.4, 0.4, 0.2], "#c0a040"), box([0, 3.2, 0], [3.2, 0.6, 3.0], "#6a4a2a")]
    book = [box([0, 0, 0.6], [1.8, 2.2, 0.6], "#a03030"), box([0, 0, 0.95], [1.5, 1.9, 0.1], "#f4ecd8")]
    quill = [box([0, 0.8, 0.3], [0.2, 2.4, 0.5], "#f8f8f0")]
    return hero("Librarian", "#3a5a7a", "#e0c070", "#2a3a4a", glasses, book, quill)


def summon(name, coat, trim, legs, head, right):
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.12, -120], [0.25, -30], [0.4, 0]])])
    return {"name": name, "unit": 2, "parts": figure(coat, trim, legs, head, right, []), "clips": clips}


def ninja_shadow():
    return summon("NinjaShadow", "#3a3a50c0", "#6a6a90c0", "#2a2a40c0", [box([0, 1.0, 1.3], [3.1, 1.2, 0.4], "#1a1a24")],
                  [box([0, 0, 1.6], [0.3, 0.4, 3.6], "#c8ccd8")])


def skeleton_warrior():
    skull = [box([0, 1.5, 0], [3.0, 2.9, 2.8], "#e8e4d8"), box([-0.65, 1.8, 1.42], [0.5, 0.6, 0.1], "#202020"),
             box([0.65, 1.8, 1.42], [0.5, 0.6, 0.1], "#202020")]
    sword = [box([0, 0, 1.8], [0.4, 0.4, 4.0], "#a8a8b0")]
    return summon("SkeletonWarrior", "#d8d4c8", "#8a8478", "#c8c4b8", skull, sword)


def smoke():
    puffs = ring("Puff", 8, 34, 20, ["#b8bcc8a0", "#9aa0aca0"], 8)
    core = [box([0, 10, 0], [50, 20, 50], "#c8ccd490")]
    boxes = [box(c["position"], c["scale"], c["components"][0]["MaterialColor"]) for c in puffs]
    return {"name": "Smoke", "unit": 1, "parts": [part("Cloud", [0, 0, 0], core + boxes)],
            "clips": [clip("Idle", 2.0, [curve("Cloud", "rotation.y", [[0, 0], [2.0, 40]])])]}


def poison_hit():
    return flipbook("Hit_Poison", [[cube("Drop%d" % i, [round(3 * math.cos(i * 2.1), 2), 6 + 2 * f, round(3 * math.sin(i * 2.1), 2)],
                                          1.6 - 0.4 * f, "#60d040c0") for i in range(3)] for f in range(3)], 0.08)


def death_poison_hit():
    return still("Hit_DeathPoison", [cube("Skull", [0, 16, 0], [4, 4, 4], "#60d040"), cube("Jaw", [0, 13.5, 0], [2.6, 1, 2.6], "#2a6a20")])


def poison_fog():
    frames = [ring("Fog", 10, 20 + 12 * f, 10, ["#70c040a0", "#50a030a0"], 3) for f in range(4)]
    return flipbook("Poison_Fog", frames, 0.12)


def shuriken_hit():
    return still("Shuriken_hit", [cube("Cut%d" % i, [0, 10, 0], [5, 0.4, 0.4], "#d02030", [0, 0, 45 + 90 * i]) for i in range(2)])


def smoke_lost():
    return still("SmokeLost", ring("Spin", 3, 2, 1.2, ["#c8ccd8", "#ffffff"], 0.0))


def complete_seize():
    return still("CompleteSieze", [cube("Page", [0, 2, 0], [3, 0.2, 2], "#f4ecd8"), cube("Mark", [0, 2.2, 0], [1, 0.2, 1], "#a03030")])


def necrom_bomb():
    frames = [[cube("Bone%d" % i, [round((3 + 5 * f) * math.cos(i * math.pi / 3), 2), 4 + 2 * f, round((3 + 5 * f) * math.sin(i * math.pi / 3), 2)],
                    2.4 - 0.5 * f, "#e8e4d8" if i % 2 else "#60ff90c0") for i in range(6)] for f in range(3)]
    return flipbook("NecromBomb", frames, 0.09)


def main():
    for model in (plague_doctor(), ninja(), necromancer(), librarian(), ninja_shadow(), skeleton_warrior(), smoke(),
                  shot("PoisonFlask", ["#60d040", "#a07040c0"], 2), shot("NecromBomb", ["#60ff90", "#e8e4d8c0"], 2.5),
                  shot("BookPage", ["#f4ecd8", "#a03030c0"], 2, "rotation.y")):
        write(MODELS, model)
    for effect in (poison_hit(), death_poison_hit(), poison_fog(), shuriken_hit(), smoke_lost(), complete_seize(), necrom_bomb()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
