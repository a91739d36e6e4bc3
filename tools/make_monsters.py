#!/usr/bin/env python3
"""Writes the voxel models of the stage monsters under resources/Models/ (the form of resources/Models/README.md).

Every model faces +Z and has an "Idle" clip first and a "Walk" clip. Run it again after changing a model here.
"""
import json
import os
from voxels import box, part, curve

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "resources", "Models")


def clip(name, length, curves):
    return {"name": name, "length": length, "loop": True, "smooth": True, "curves": curves}


def eyes(y, z, spread=0.8, size=0.5, color="#111111"):
    return [box([-spread, y, z], [size, size, 0.1], color), box([spread, y, z], [size, size, 0.1], color)]


def biped(name, skin, cloth, dark, head_extra, hand_item=None, scale=1.0, eye="#111111"):
    """A small two-legged figure: hips, legs, body, head, arms; Walk swings the legs and arms."""
    s = scale
    parts = [
        part("Hips", [0, 4 * s, 0], [box([0, 0, 0], [3.4 * s, 1 * s, 2.2 * s], dark)]),
        part("LegL", [-0.9 * s, 0, 0], [box([0, -2 * s, 0], [1.4 * s, 4 * s, 1.6 * s], dark),
                                        box([0, -3.9 * s, 0.3 * s], [1.6 * s, 0.5 * s, 2.2 * s], "#2a2420")], "Hips"),
        part("LegR", [0.9 * s, 0, 0], [box([0, -2 * s, 0], [1.4 * s, 4 * s, 1.6 * s], dark),
                                       box([0, -3.9 * s, 0.3 * s], [1.6 * s, 0.5 * s, 2.2 * s], "#2a2420")], "Hips"),
        part("Body", [0, 0.5 * s, 0], [box([0, 2 * s, 0], [3.8 * s, 4 * s, 2.6 * s], cloth)], "Hips"),
        part("Head", [0, 4 * s, 0], [box([0, 1.5 * s, 0], [3.2 * s, 3 * s, 3 * s], skin)]
             + eyes(1.8 * s, 1.52 * s, 0.7 * s, 0.5 * s, eye) + head_extra(s), "Body"),
        part("ArmL", [-2.5 * s, 3.6 * s, 0], [box([0, -1.6 * s, 0], [1.1 * s, 3.6 * s, 1.2 * s], skin)], "Body"),
        part("ArmR", [2.5 * s, 3.6 * s, 0], [box([0, -1.6 * s, 0], [1.1 * s, 3.6 * s, 1.2 * s], skin)], "Body"),
    ]
    if hand_item:
        parts.append(part("Item", [0, -3.4 * s, 0.5 * s], hand_item(s), "ArmR"))
    swing = [[0, 24], [0.35, -24], [0.7, 24]]
    back = [[0, -24], [0.35, 24], [0.7, -24]]
    clips = [
        clip("Idle", 1.2, [
            curve("Hips/Body", "position.y", [[0, 0.5 * s], [0.6, 0.75 * s], [1.2, 0.5 * s]]),
            curve("Hips/Body/Head", "rotation.y", [[0, -6], [0.6, 6], [1.2, -6]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.6, -12], [1.2, 0]]),
        ]),
        clip("Walk", 0.7, [
            curve("Hips/LegL", "rotation.x", swing),
            curve("Hips/LegR", "rotation.x", back),
            curve("Hips/Body/ArmL", "rotation.x", back),
            curve("Hips/Body/ArmR", "rotation.x", swing),
            curve("Hips", "position.y", [[0, 4 * s], [0.175, 4.3 * s], [0.35, 4 * s], [0.525, 4.3 * s], [0.7, 4 * s]]),
        ]),
    ]
    return {"name": name, "unit": 2, "parts": parts, "clips": clips}


def goblin():
    ears = lambda s: [box([-1.9 * s, 2 * s, 0], [1 * s, 0.6 * s, 0.5 * s], "#5e9e3a"),
                      box([1.9 * s, 2 * s, 0], [1 * s, 0.6 * s, 0.5 * s], "#5e9e3a"),
                      box([0, 1.1 * s, 1.6 * s], [0.7 * s, 0.7 * s, 0.5 * s], "#4c8a2e")]
    club = lambda s: [box([0, 0, 0.8 * s], [0.7 * s, 0.7 * s, 2.4 * s], "#7a5230"),
                      box([0, 0, 2.4 * s], [1.3 * s, 1.3 * s, 1.4 * s], "#5a3a20")]
    return biped("Goblin", "#6fb24a", "#8a5a2b", "#4a3a28", ears, club)


def goblin_chief():
    crown = lambda s: [box([-1.9 * s, 2 * s, 0], [1 * s, 0.6 * s, 0.5 * s], "#5e9e3a"),
                       box([1.9 * s, 2 * s, 0], [1 * s, 0.6 * s, 0.5 * s], "#5e9e3a"),
                       box([0, 3.3 * s, 0], [3.4 * s, 0.6 * s, 3.2 * s], "#f2c14e"),
                       box([-1.2 * s, 3.9 * s, 0], [0.6 * s, 0.8 * s, 0.6 * s], "#f2c14e"),
                       box([1.2 * s, 3.9 * s, 0], [0.6 * s, 0.8 * s, 0.6 * s], "#f2c14e"),
                       box([0, 3.9 * s, 1.2 * s], [0.6 * s, 0.8 * s, 0.6 * s], "#e84a5f")]
    axe = lambda s: [box([0, 0, 1 * s], [0.6 * s, 0.6 * s, 3.4 * s], "#6b4f2a"),
                     box([0.8 * s, 0, 2.8 * s], [1.4 * s, 2.2 * s, 0.4 * s], "#c9ccd6")]
    return biped("GoblinChief", "#5aa040", "#7a2630", "#3a2a20", crown, axe, 1.25, "#f2c14e")


def skeleton():
    skull = lambda s: [box([0, 0.8 * s, 1.4 * s], [1.6 * s, 0.5 * s, 0.4 * s], "#d8d2c0")]
    sword = lambda s: [box([0, 0, 0.6 * s], [1.4 * s, 0.4 * s, 0.4 * s], "#8a7a5a"),
                       box([0, 0, 2.8 * s], [0.4 * s, 0.6 * s, 4 * s], "#b8bcc8")]
    m = biped("Skeleton", "#ece6d2", "#bfb8a4", "#9c9682", skull, sword, 1.0, "#e84a2a")
    # Ribs: dark gaps across the body.
    for p in m["parts"]:
        if p["name"] == "Body":
            p["boxes"] += [box([0, 1.2 + 1.1 * i, 1.32], [3.0, 0.3, 0.1], "#5a5448") for i in range(3)]
    return m


def golem():
    s = 1.6
    stone, dark, moss, glow = "#8a8f98", "#62666e", "#5e8a4a", "#7fe0ff"
    parts = [
        part("Hips", [0, 5 * s, 0], [box([0, 0, 0], [5 * s, 1.6 * s, 3.4 * s], dark)]),
        part("LegL", [-1.5 * s, 0, 0], [box([0, -2.4 * s, 0], [2.2 * s, 4.6 * s, 2.6 * s], stone)], "Hips"),
        part("LegR", [1.5 * s, 0, 0], [box([0, -2.4 * s, 0], [2.2 * s, 4.6 * s, 2.6 * s], stone)], "Hips"),
        part("Body", [0, 0.8 * s, 0], [box([0, 2.8 * s, 0], [6.4 * s, 5.4 * s, 4 * s], stone),
                                       box([0, 4.6 * s, 0.4 * s], [6.8 * s, 1 * s, 3.6 * s], moss),
                                       box([0, 2.6 * s, 2.02 * s], [1.4 * s, 1.4 * s, 0.1 * s], glow)], "Hips"),
        part("Head", [0, 5.6 * s, 0.4 * s], [box([0, 1 * s, 0], [3 * s, 2.2 * s, 2.8 * s], dark)]
             + eyes(1.1 * s, 1.42 * s, 0.7 * s, 0.6 * s, glow), "Body"),
        part("ArmL", [-4.2 * s, 4.6 * s, 0], [box([0, -2.6 * s, 0], [2.2 * s, 5.4 * s, 2.4 * s], stone),
                                              box([0, -5.6 * s, 0], [2.8 * s, 1.8 * s, 2.8 * s], dark)], "Body"),
        part("ArmR", [4.2 * s, 4.6 * s, 0], [box([0, -2.6 * s, 0], [2.2 * s, 5.4 * s, 2.4 * s], stone),
                                             box([0, -5.6 * s, 0], [2.8 * s, 1.8 * s, 2.8 * s], dark)], "Body"),
    ]
    clips = [
        clip("Idle", 1.6, [
            curve("Hips/Body", "position.y", [[0, 0.8 * s], [0.8, 1.1 * s], [1.6, 0.8 * s]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, 0], [0.8, -6], [1.6, 0]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.8, 6], [1.6, 0]]),
        ]),
        clip("Walk", 1.2, [
            curve("Hips/LegL", "rotation.x", [[0, 18], [0.6, -18], [1.2, 18]]),
            curve("Hips/LegR", "rotation.x", [[0, -18], [0.6, 18], [1.2, -18]]),
            curve("Hips/Body/ArmL", "rotation.x", [[0, -14], [0.6, 14], [1.2, -14]]),
            curve("Hips/Body/ArmR", "rotation.x", [[0, 14], [0.6, -14], [1.2, 14]]),
            curve("Hips/Body", "rotation.z", [[0, -3], [0.6, 3], [1.2, -3]]),
        ]),
    ]
    return {"name": "Golem", "unit": 2, "parts": parts, "clips": clips}


def bat():
    body, wing, dark = "#5a3a7a", "#7a4fa0", "#2a1a3a"
    parts = [
        part("Body", [0, 0, 0], [box([0, 0, 0], [2.4, 2.2, 2.4], body),
                                 box([-0.7, 1.4, 0.3], [0.5, 0.9, 0.4], dark), box([0.7, 1.4, 0.3], [0.5, 0.9, 0.4], dark)]
             + eyes(0.3, 1.22, 0.55, 0.45, "#ffd84a")),
        part("WingL", [-1.2, 0.4, 0], [box([-2, 0, 0], [4, 0.3, 2.4], wing), box([-3.6, -0.4, 0], [1, 0.3, 1.6], wing)], "Body"),
        part("WingR", [1.2, 0.4, 0], [box([2, 0, 0], [4, 0.3, 2.4], wing), box([3.6, -0.4, 0], [1, 0.3, 1.6], wing)], "Body"),
    ]
    flap = lambda length: [
        curve("Body/WingL", "rotation.z", [[0, -30], [length / 2, 30], [length, -30]]),
        curve("Body/WingR", "rotation.z", [[0, 30], [length / 2, -30], [length, 30]]),
        curve("Body", "position.y", [[0, 0], [length / 2, 0.8], [length, 0]]),
    ]
    return {"name": "Bat", "unit": 2, "parts": parts, "clips": [clip("Idle", 0.5, flap(0.5)), clip("Walk", 0.3, flap(0.3))]}


def mushroom():
    cap, spots, stem = "#c8402e", "#f6efe0", "#efe2c4"
    parts = [
        part("Stem", [0, 0, 0], [box([0, 1.6, 0], [2.6, 3.2, 2.6], stem)] + eyes(2.2, 1.32, 0.6, 0.5)),
        part("Cap", [0, 3.2, 0], [box([0, 0.8, 0], [5.6, 1.8, 5.6], cap), box([0, 1.9, 0], [3.8, 0.8, 3.8], cap),
                                  box([-1.6, 1.75, 1.4], [1, 0.2, 1], spots), box([1.4, 2.35, -0.6], [1, 0.2, 1], spots),
                                  box([0.4, 1.75, -2.2], [0.9, 0.2, 0.9], spots), box([-2.82, 0.9, -0.4], [0.1, 0.8, 0.8], spots)], "Stem"),
        part("FootL", [-0.7, 0, 0], [box([0, 0.3, 0.2], [1, 0.6, 1.4], "#b09a70")], "Stem"),
        part("FootR", [0.7, 0, 0], [box([0, 0.3, 0.2], [1, 0.6, 1.4], "#b09a70")], "Stem"),
    ]
    clips = [
        clip("Idle", 1.4, [curve("Stem/Cap", "rotation.z", [[0, -4], [0.7, 4], [1.4, -4]]),
                           curve("Stem", "scale.y", [[0, 1], [0.7, 0.94], [1.4, 1]])]),
        clip("Walk", 0.6, [curve("Stem/FootL", "position.z", [[0, 0.6], [0.3, -0.6], [0.6, 0.6]]),
                           curve("Stem/FootR", "position.z", [[0, -0.6], [0.3, 0.6], [0.6, -0.6]]),
                           curve("Stem", "position.y", [[0, 0], [0.15, 0.5], [0.3, 0], [0.45, 0.5], [0.6, 0]]),
                           curve("Stem/Cap", "rotation.z", [[0, -6], [0.3, 6], [0.6, -6]])]),
    ]
    return {"name": "Mushroom", "unit": 2, "parts": parts, "clips": clips}


def beetle():
    shell, dark, horn = "#2e6b8a", "#1a3a4a", "#d8c890"
    parts = [
        part("Body", [0, 2, 0], [box([0, 0, 0], [4.6, 2.4, 6], shell), box([0, 1.3, -0.4], [3.6, 0.6, 4.6], "#3f86a8"),
                                 box([0, 1.62, -0.4], [0.2, 0.1, 4.6], dark)]),
        part("Head", [0, 0, 3.2], [box([0, 0, 0.6], [2.8, 1.8, 1.6], dark), box([0, 0.8, 1.8], [0.6, 2.4, 0.6], horn),
                                   box([0, 2, 1.8], [1.4, 0.5, 0.5], horn)] + eyes(0.3, 1.42, 0.9, 0.45, "#ffd84a"), "Body"),
    ]
    legs = []
    for side, x in (("L", -2.5), ("R", 2.5)):
        for i, z in enumerate((2.0, 0, -2.0)):
            name = f"Leg{side}{i}"
            parts.append(part(name, [x, -0.6, z], [box([0, -0.9, 0], [0.7, 1.8, 0.7], dark)], "Body"))
            legs.append(name)
    walk = []
    for i, name in enumerate(legs):
        phase = 1 if i % 2 == 0 else -1
        walk.append(curve("Body/" + name, "rotation.x", [[0, 22 * phase], [0.25, -22 * phase], [0.5, 22 * phase]]))
    clips = [
        clip("Idle", 1.0, [curve("Body", "position.y", [[0, 2], [0.5, 2.2], [1.0, 2]]),
                           curve("Body/Head", "rotation.y", [[0, -8], [0.5, 8], [1.0, -8]])]),
        clip("Walk", 0.5, walk + [curve("Body", "rotation.z", [[0, -2], [0.25, 2], [0.5, -2]])]),
    ]
    return {"name": "Beetle", "unit": 2, "parts": parts, "clips": clips}


def main():
    for model in (goblin(), goblin_chief(), skeleton(), golem(), bat(), mushroom(), beetle()):
        path = os.path.join(ROOT, model["name"] + ".json")
        with open(path, "w", encoding="utf-8") as out:
            json.dump(model, out, indent=1)
            out.write("\n")
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
