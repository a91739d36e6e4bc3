#!/usr/bin/env python3
"""Writes the looks of the Tamer's beasts: the eagle's and the tiger's voxel models (resources/Models/Eagle.json and
Tiger.json, the form of resources/Models/README.md) and the herald eagle's holding mark
(resources/Effects/TamerEagle_PosFx). The Tamer, Bear and Wolf models, with the clips of the call and the beasts'
skills, are hand-written. Run it again after changing a look here.
"""
from voxels import DARK, EFFECTS, MODELS, box, curve, clip, part, ring, still, cube, write


def legs(colour, paw, height, front, back, width):
    return [part(name, [x * width, -1.5, z], [box([0, -height / 2, 0], [1.375, height, 1.375], colour),
                                              box([0, -height + 0.2, 0.3], [1.5, 0.5, 1.7], paw)], "Body")
            for name, x, z in (("LegFL", -1, front), ("LegFR", 1, front), ("LegBL", -1, back), ("LegBR", 1, back))]


def gallop(length):
    step = [[0, 30], [length / 2, -30], [length, 30]]
    back = [[0, -30], [length / 2, 30], [length, -30]]
    return clip("Run", length, [curve("Body/LegFL", "rotation.x", step), curve("Body/LegBR", "rotation.x", step),
                                curve("Body/LegFR", "rotation.x", back), curve("Body/LegBL", "rotation.x", back),
                                curve("Body", "position.y", [[0, 4.0], [length / 4, 4.5], [length / 2, 4.0], [3 * length / 4, 4.5], [length, 4.0]])])


def tiger():
    fur, stripe, light = "#e08a2c", "#2a1a12", "#f4e6cc"
    body = part("Body", [0, 4.0, 0], [box([0, 0, 0], [4.2, 3.4, 8.4], fur), box([0, -1.2, 0], [3.6, 1.0, 7.0], light)]
                + [box([0, 1.72, z], [4.3, 0.1, 0.6], stripe) for z in (-3, -1.5, 0, 1.5, 3)])
    head = part("Head", [0, 1.0, 4.6], [box([0, 0.4, 0.8], [3.4, 3.0, 3.0], fur), box([0, -0.4, 2.5], [2.0, 1.4, 1.2], light),
                                        box([0, 0.1, 3.15], [0.7, 0.5, 0.2], DARK),
                                        box([-0.9, 1.2, 2.35], [0.45, 0.45, 0.1], "#b8e04a"),
                                        box([0.9, 1.2, 2.35], [0.45, 0.45, 0.1], "#b8e04a"),
                                        box([-1.2, 2.2, 0.4], [0.8, 0.9, 0.5], fur), box([1.2, 2.2, 0.4], [0.8, 0.9, 0.5], fur),
                                        box([0, 1.95, 1.2], [2.2, 0.1, 0.4], stripe)], "Body")
    tail = part("Tail", [0, 0.8, -4.2], [box([0, 0, -1.6], [0.7, 0.7, 3.2], fur), box([0, 0, -3.0], [0.75, 0.75, 0.6], stripe)], "Body")
    tail["rotation"] = [-25, 0, 0]
    clips = [
        clip("Idle", 1.2, [curve("Body", "scale.y", [[0, 1], [0.6, 1.03], [1.2, 1]]),
                           curve("Body/Tail", "rotation.y", [[0, -20], [0.6, 20], [1.2, -20]])]),
        gallop(0.5),
        clip("Attack", 0.5, [curve("Body/Head", "rotation.x", [[0, 0], [0.15, -30], [0.3, 15], [0.5, 0]]),
                             curve("Body/LegFL", "rotation.x", [[0, 0], [0.15, -70], [0.3, 10], [0.5, 0]]),
                             curve("Body", "position.z", [[0, 0], [0.2, 2.0], [0.5, 0]])], loop=False),
        clip("Roar", 0.8, [curve("Body/Head", "rotation.x", [[0, 0], [0.25, -35], [0.6, -35], [0.8, 0]]),
                           curve("Body/Head", "scale.x", [[0, 1], [0.25, 1.15], [0.6, 1.15], [0.8, 1]]),
                           curve("Body", "rotation.x", [[0, 0], [0.25, -10], [0.6, -10], [0.8, 0]])], loop=False),
    ]
    return {"name": "Tiger", "unit": 2, "parts": [body, head, tail] + legs(fur, light, 3.0, 2.9, -2.9, 1.5), "clips": clips}


def eagle():
    feather, head, beak = "#6a4a2a", "#f4f0e8", "#f0b020"
    body = part("Body", [0, 16.0, 0], [box([0, 0, 0], [2.6, 2.4, 5.0], feather), box([0, -0.2, -3.0], [2.4, 0.5, 2.4], feather)])
    skull = part("Head", [0, 1.2, 2.6], [box([0, 0.4, 0.6], [2.0, 2.0, 2.2], head), box([0, 0.1, 2.0], [0.7, 0.7, 1.0], beak),
                                         box([-0.7, 0.8, 1.5], [0.3, 0.3, 0.1], DARK), box([0.7, 0.8, 1.5], [0.3, 0.3, 0.1], DARK)], "Body")
    wings = [part("WingL", [-1.3, 0.6, 0], [box([-3.6, 0, 0], [7.2, 0.4, 3.4], feather), box([-6.6, 0, -0.4], [1.6, 0.35, 2.6], DARK)], "Body"),
             part("WingR", [1.3, 0.6, 0], [box([3.6, 0, 0], [7.2, 0.4, 3.4], feather), box([6.6, 0, -0.4], [1.6, 0.35, 2.6], DARK)], "Body")]
    flap = [[0, 25], [0.2, -30], [0.4, 25]]
    clips = [
        clip("Idle", 0.4, [curve("Body/WingL", "rotation.z", flap), curve("Body/WingR", "rotation.z", [[t, -v] for t, v in flap])]),
        clip("Fly", 0.4, [curve("Body/WingL", "rotation.z", flap), curve("Body/WingR", "rotation.z", [[t, -v] for t, v in flap]),
                          curve("Body", "position.y", [[0, 16], [0.2, 16.8], [0.4, 16]])]),
        clip("Attack", 0.5, [curve("Body", "position.y", [[0, 16], [0.2, 6], [0.5, 16]]),
                             curve("Body", "rotation.x", [[0, 0], [0.2, 40], [0.5, 0]])], loop=False),
    ]
    return {"name": "Eagle", "unit": 2, "parts": [body, skull] + wings, "clips": clips}


def eagle_mark():
    """A feather-brown ring with a golden crest over the holding the herald circles."""
    return still("TamerEagle_PosFx", ring("Ring", 18, 14, 1.4, ["#c89030c0", "#f0d080c0"], 0.4)
                 + [cube("Crest", [0, 2, 0], [2.0, 0.4, 2.0], "#f0d080", [0, 45, 0])])


def main():
    write(MODELS, tiger())
    write(MODELS, eagle())
    write(EFFECTS, eagle_mark())


if __name__ == "__main__":
    main()
