#!/usr/bin/env python3
"""Writes the looks of the SwordMan, the Striker and the Tracer: their voxel models (resources/Models: SwordMan,
Striker, Tracer, the thrown whirlwind and the unstable space, the form of resources/Models/README.md) and the effects
their skills show (resources/Effects: the spin, the chase, the endless chain's glow, the dark canal, the dancing
sword and the shadow steps). Run it again after changing a look here.
"""
from voxels import MODELS, EFFECTS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def swordman():
    band = [box([0, 3.2, 0], [3.3, 0.6, 3.1], "#b03030"), box([0, 3.3, -1.8], [0.5, 0.5, 1.4], "#b03030")]
    sword = [box([0, 0, 0.4], [0.7, 0.7, 0.9], "#6a4a2a"), box([0, 0, 1.2], [2.2, 0.4, 0.5], "#c8a040"),
             box([0, 0, 5.4], [0.9, 0.3, 8.0], "#dfe6ee")]
    guard = [box([0, 0, 0.3], [0.8, 1.6, 1.6], "#8a6a3a")]
    cut = [[0, -20], [0.12, -130], [0.3, -10], [0.5, -20]]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", cut), curve("Hips/Body", "rotation.y", [[0, 0], [0.12, -25], [0.5, 0]])])
    clips += [
        # The spin: the whole figure turns with the sword held out.
        clip("Spin", 0.5, [curve("Hips", "rotation.y", [[0, 0], [0.5, 360]]),
                           curve("Hips/Body/ArmR", "rotation.z", [[0, 80], [0.5, 80]])]),
        # The throw: a wind-up and a wide cut that lets the whirlwind go.
        clip("Throw", 0.8, [curve("Hips/Body", "rotation.y", [[0, 0], [0.3, 60], [0.5, -70], [0.8, 0]]),
                            curve("Hips/Body/ArmR", "rotation.z", [[0, 10], [0.3, 90], [0.5, 90], [0.8, 10]])], loop=False),
        # The leap: a crouch, up high, and down on the sword.
        clip("Jump", 1.0, [curve("Hips", "position.y", [[0, 4.2], [0.15, 3.2], [0.5, 22], [0.8, 4.2], [1.0, 4.2]]),
                           curve("Hips/Body/ArmR", "rotation.x", [[0, -20], [0.5, -170], [0.8, -30], [1.0, -20]])], loop=False),
    ]
    return {"name": "SwordMan", "unit": 2, "parts": figure("#4a5a7a", "#c8a040", "#2a2a3a", band, sword, guard), "clips": clips}


def striker():
    hair = [box([0, 3.3, -0.2], [3.2, 1.0, 3.0], "#2a2a2a"), box([0, 3.9, 0.4], [1.2, 0.8, 1.2], "#2a2a2a")]
    fist = [box([0, 0, 0.2], [1.5, 1.5, 1.5], "#d04040")]
    jab = [[0, -30], [0.1, -95], [0.25, -30], [0.5, -30]]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", jab)])
    clips += [
        clip("Combo2", 0.5, [curve("Hips/Body/ArmL", "rotation.x", jab),
                             curve("Hips/Body", "rotation.y", [[0, 0], [0.1, 20], [0.5, 0]])], loop=False),
        # The uppercut that throws the target up.
        clip("Combo3", 0.6, [curve("Hips/Body/ArmR", "rotation.x", [[0, 20], [0.15, 40], [0.3, -170], [0.6, 0]]),
                             curve("Hips", "position.y", [[0, 4.2], [0.15, 3.6], [0.3, 6.0], [0.6, 4.2]])], loop=False),
        # The finisher: both fists at once.
        clip("Combo4", 0.7, [curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, 40], [0.4, -100], [0.7, 0]]),
                             curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.3, 40], [0.4, -100], [0.7, 0]]),
                             curve("Hips/Body", "rotation.x", [[0, 0], [0.3, -15], [0.4, 20], [0.7, 0]])], loop=False),
        # The spinning kick over an area.
        clip("Combo5", 0.6, [curve("Hips", "rotation.y", [[0, 0], [0.4, 360], [0.6, 360]]),
                             curve("Hips/LegR", "rotation.z", [[0, 0], [0.1, 80], [0.4, 80], [0.6, 0]])], loop=False),
        clip("Relic", 0.8, [curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.3, 160], [0.8, 160]]),
                            curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.3, -160], [0.8, -160]])], loop=False),
    ]
    return {"name": "Striker", "unit": 2, "parts": figure("#e0e0e8", "#d04040", "#30303a", hair, fist, [box([0, 0, 0.2], [1.5, 1.5, 1.5], "#d04040")]), "clips": clips}


def tracer():
    hood = [box([0, 3.2, -0.3], [3.4, 1.6, 3.2], "#2a2040"), box([0, 2.0, 1.45], [2.6, 0.8, 0.1], "#6a40c0")]
    blade = [box([0, 0, 0.3], [0.5, 0.5, 0.6], "#3a3050"), box([0, 0, 3.2], [0.3, 0.7, 5.2], "#b8a0f0")]
    dagger = [box([0, 0, 0.3], [0.5, 0.5, 0.6], "#3a3050"), box([0, 0, 2.0], [0.3, 0.6, 3.0], "#b8a0f0")]
    slash = [[0, -30], [0.1, -120], [0.3, -20], [0.5, -30]]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", slash),
                          curve("Hips", "scale.y", [[0, 1], [0.1, 0.6], [0.25, 1], [0.5, 1]])])
    clips += [
        # The dancing sword: three turns with both blades out.
        clip("Dance", 0.9, [curve("Hips", "rotation.y", [[0, 0], [0.3, 360], [0.6, 720], [0.9, 1080]]),
                            curve("Hips/Body/ArmR", "rotation.z", [[0, 80], [0.9, 80]]),
                            curve("Hips/Body/ArmL", "rotation.z", [[0, -80], [0.9, -80]])], loop=False),
    ]
    return {"name": "Tracer", "unit": 2, "parts": figure("#3a2e58", "#8a60e0", "#1e1a2a", hood, blade, dagger), "clips": clips}


def whirlwind_shot():
    blades = [box([4 * c, 2, 4 * s], [3.5, 0.4, 1.0], "#dfe6ee") for c, s in ((1, 0), (0, 1), (-1, 0), (0, -1))]
    gust = [box([0, 4, 0], [6, 6, 6], "#a0c8ff50")]
    return {"name": "Whirlwind", "unit": 1, "parts": [part("Wind", [0, 0, 0], blades + gust)],
            "clips": [clip("Idle", 0.3, [curve("Wind", "rotation.y", [[0, 0], [0.3, 360]])])]}


def unstable_space():
    rim = [box([12 * c, 0.3, 12 * s], [5, 0.6, 5], "#8040e0") for c, s in ((1, 0), (0.7, 0.7), (0, 1), (-0.7, 0.7), (-1, 0), (-0.7, -0.7), (0, -1), (0.7, -0.7))]
    core = [box([0, 0.2, 0], [14, 0.4, 14], "#201040"), box([0, 1.2, 0], [4, 2.4, 4], "#c080ff")]
    return {"name": "UnstableSpace", "unit": 1, "parts": [part("Rift", [0, 0, 0], core + rim)],
            "clips": [clip("Idle", 2.0, [curve("Rift", "rotation.y", [[0, 0], [2.0, -360]]),
                                         curve("Rift", "scale.y", [[0, 1], [1.0, 2.0], [2.0, 1]])])]}


def spin_ring():
    return flipbook("Whirlwind_Spin", [ring("Gust", 8, 10 + 3 * f, 3, ["#d0e4ffc0", "#ffffffa0"], 3 + f) for f in range(3)], 0.08)


def chase():
    return still("Chase", [cube("Streak%d" % i, [0, 4 + 2 * i, -3 - 2 * i], [2.5 - 0.5 * i, 0.3, 4], "#f0f0ffa0") for i in range(3)])


def chase_start():
    return flipbook("ChaseStart", [ring("Burst", 6, 4 + 4 * f, 2, ["#ffffffc0"], 2) for f in range(3)], 0.07)


def chase_target():
    return still("ChaseTarget", [cube("Mark", [0, 26, 0], [3, 3, 0.5], "#ff4040e0", [0, 0, 45]), cube("Dot", [0, 26, 0], [1.2, 1.2, 0.6], "#ffffff")])


def infinite_combo():
    return flipbook("Striker_InfiniteCombo", [ring("Flame", 6, 5, 2 + 0.5 * f, ["#ff6030c0", "#ffc040c0"], 6 + 2 * f) for f in range(3)], 0.1)


def dark_hole():
    return still("Tracer_DarkHole", [cube("Hole", [0, 0.3, 0], [16, 0.4, 16], "#100820e0")] + ring("Edge", 8, 9, 3, ["#8040e0c0", "#c080ffc0"], 0.5))


def dancing_sword():
    # Radius about 27 at scale 1: the skill scales it to its reach.
    return flipbook("Tracer_Skill", [ring("Blade", 10, 26.7, 5, ["#c0a0ffd0", "#ffffffc0"], 4 + 2 * f) for f in range(3)], 0.08)


def shade(name, colour):
    return flipbook(name, [[cube("Shade", [0, 6, 0], [6 - 1.5 * f, 12 - 3 * f, 6 - 1.5 * f], colour)] for f in range(3)], 0.08)


def main():
    for model in (swordman(), striker(), tracer(), whirlwind_shot(), unstable_space()):
        write(MODELS, model)
    for effect in (spin_ring(), chase(), chase_start(), chase_target(), infinite_combo(), dark_hole(), dancing_sword(),
                   shade("Tracer_ShadeIn", "#3a2060c0"), shade("Tracer_ShadeOut", "#8a60e0c0")):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
