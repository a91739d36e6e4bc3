#!/usr/bin/env python3
"""Writes the looks of the Lancer and of the Knight's skills: the Lancer's voxel model (resources/Models/Lancer.json, the
form of resources/Models/README.md) and the effects their skills show (resources/Effects: the escort's golden ring,
the Weaken mark and the explosion spear's blast). The Knight's model, with its rush and escort clips, is hand-written.
Run it again after changing a look here.
"""
import math
from voxels import DARK, EFFECTS, MODELS, box, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def lancer():
    armour, trim, legs = "#2f6e6a", "#d9c27a", "#283238"
    helm = [box([0, 2.0, 0], [3.2, 3.2, 3.0], "#8fa3ad"),
            box([0, 1.9, 1.5], [2.2, 0.45, 0.1], DARK),
            box([0, 4.1, -0.6], [0.5, 1.8, 1.6], "#e8e0c8")]
    spear = [box([0, 0, 0.2], [0.6, 0.6, 0.6], trim), box([0, 0.2, 5.5], [0.45, 0.45, 11.0], "#7a5a36"),
             box([0, 0.2, 11.6], [1.0, 1.0, 2.0], "#dfe6ee"), box([0, 0.2, 12.9], [0.5, 0.5, 0.9], "#dfe6ee")]
    pennant = [box([0, 0, 0.3], [0.8, 0.8, 0.8], trim)]
    thrust = [[0, -30], [0.12, -95], [0.25, -30], [0.5, -30]]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", thrust),
                          curve("Hips/Body", "rotation.y", [[0, 0], [0.12, -15], [0.5, 0]])])
    clips += [
        # The triple thrust: three stabs, the body turning into each.
        clip("Thrust", 1.0, [
            curve("Hips/Body/ArmR", "rotation.x", [[0, -30], [0.1, -100], [0.3, -30], [0.4, -100], [0.6, -30],
                                                   [0.7, -100], [1.0, -30]]),
            curve("Hips/Body", "rotation.y", [[0, 0], [0.1, -18], [0.3, 0], [0.4, -18], [0.6, 0], [0.7, -18], [1.0, 0]]),
        ], loop=False),
        # The spear's charge: low and leaning, the spear level, then the blow down at the impact.
        clip("Charge", 0.9, [
            curve("Hips", "position.y", [[0, 4.2], [0.1, 3.5], [0.9, 3.5]]),
            curve("Hips/Body", "rotation.x", [[0, 0], [0.1, 30], [0.6, 30], [0.75, 10], [0.9, 0]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, -30], [0.1, -90], [0.6, -90], [0.7, -150], [0.8, -40], [0.9, -30]]),
            curve("Hips/LegL", "rotation.x", [[0, 0], [0.1, -40], [0.9, -40]]),
            curve("Hips/LegR", "rotation.x", [[0, 0], [0.1, 30], [0.9, 30]]),
        ], loop=False),
    ]
    return {"name": "Lancer", "unit": 2, "parts": figure(armour, trim, legs, helm, spear, pennant), "clips": clips}


def escort_aura():
    """A golden ring at the feet of the Knight and of the hero it escorts."""
    return still("EscortAura", ring("Edge", 20, 12, 1.6, ["#f0c040c0", "#fff0a0c0"], 0.4)
                 + [cube("Crest", [0, 24, 0], [2.4, 2.4, 0.6], "#f0c040", [0, 0, 45])])


def weaken_mark():
    """A cracked grey-violet shield over a weakened monster."""
    return still("WeakenMark", [cube("Plate", [0, 0, 0], [4, 5, 0.8], "#8a7aa8"),
                                cube("CrackA", [0.4, 0.6, 0.5], [0.5, 3.4, 0.2], "#2a1a3a", [0, 0, 20]),
                                cube("CrackB", [-0.6, -0.8, 0.5], [0.5, 2.0, 0.2], "#2a1a3a", [0, 0, -35])])


def spear_blast():
    """The explosion spear's blast: a ring of radius 1 (the skill scales it to its range) widening out, with sparks."""
    frames = []
    for k, colours in ((0.35, ["#ffffffe0", "#9ad8ffe0"]), (0.7, ["#9ad8ffc0", "#4a7affc0"]), (1.0, ["#4a7aff80", "#b090ff80"])):
        sparks = [cube("Spark%d" % i, [round(0.6 * k * math.cos(i * math.pi / 3), 3), 0.15 + 0.4 * k,
                                       round(0.6 * k * math.sin(i * math.pi / 3), 3)], 0.08, "#ffffff")
                  for i in range(6)]
        frames.append(ring("Wave", 28, k, 0.12, colours, 0.02) + sparks)
    return flipbook("SpearBlast", frames, 0.1)


def main():
    write(MODELS, lancer())
    for effect in (escort_aura(), weaken_mark(), spear_blast()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
