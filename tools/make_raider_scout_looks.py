#!/usr/bin/env python3
"""Writes the looks of the Valkyrie, the Scout, the Sniper and the Raider: their voxel models (resources/Models:
Valkyrie, Scout, Sniper, Raider, the thunder spear, boomerang and bullet shots, the net, the catch trap and the
last-resort marker, the form of resources/Models/README.md) and the effects their skills show (resources/Effects: the
champion's wing, the Scout's link line, the Raider's mark coin and the Ragnarok debuff). Run it again after changing a
look here.
"""
from voxels import MODELS, EFFECTS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def hero(name, coat, trim, legs, head, right, left, arm="ArmR"):
    clips = common_clips([curve("Hips/Body/" + arm, "rotation.x", [[0, 0], [0.15, -120], [0.3, -30], [0.5, 0]])])
    return {"name": name, "unit": 2, "parts": figure(coat, trim, legs, head, right, left), "clips": clips}


def valkyrie():
    helm = [box([0, 3.1, 0], [3.2, 1.0, 3.0], "#d8dde6"), box([-1.9, 3.6, 0], [0.4, 1.4, 1.6], "#f4f4f8"),
            box([1.9, 3.6, 0], [0.4, 1.4, 1.6], "#f4f4f8")]
    spear = [box([0, 0.2, 3.0], [0.4, 0.4, 7.0], "#c8a040"), box([0, 0.2, 6.8], [0.9, 0.9, 1.8], "#e8f0ff")]
    shield = [box([0, 0, 0.6], [0.6, 3.0, 3.0], "#4a6ab0")]
    return hero("Valkyrie", "#7a8ab8", "#e8d080", "#3a3a5a", helm, spear, shield)


def scout():
    hood = [box([0, 3.1, -0.2], [3.4, 1.4, 3.2], "#4a6a3a"), box([0, 3.4, 1.4], [2.4, 0.4, 0.4], "#2a3a22")]
    boomerang = [box([0.6, 0, 0.6], [2.4, 0.3, 0.6], "#b8803a"), box([-0.3, 0, 1.4], [0.6, 0.3, 2.0], "#b8803a")]
    spyglass = [box([0, 0, 0.6], [0.5, 0.5, 1.6], "#c8a040")]
    return hero("Scout", "#5a7a44", "#c8b070", "#3a3024", hood, boomerang, spyglass)


def sniper():
    cap = [box([0, 3.0, 0], [3.2, 0.6, 3.2], "#3a3a3a"), box([0, 3.0, 1.8], [2.4, 0.2, 1.0], "#2a2a2a")]
    rifle = [box([0, 0.2, 3.4], [0.4, 0.5, 7.6], "#4a3424"), box([0, 0.8, 2.6], [0.4, 0.5, 2.0], "#20242a")]
    pouch = [box([0, 0, 0.4], [1.0, 1.0, 1.0], "#6a5a3a")]
    return hero("Sniper", "#5a5a4a", "#a89a70", "#2e2e26", cap, rifle, pouch)


def raider():
    bandana = [box([0, 3.2, 0], [3.4, 0.8, 3.2], "#a02828"), box([0, 3.4, -1.9], [0.6, 0.6, 1.2], "#a02828")]
    net = [box([0, 0, 0.8], [1.6, 1.6, 1.6], "#c8b890")]
    axe = [box([0, 0.2, 2.0], [0.4, 0.4, 4.0], "#6a4a2a"), box([0, 0.6, 3.8], [0.3, 1.8, 1.2], "#c0c8d0")]
    return hero("Raider", "#6a4a32", "#d0a050", "#3a2a20", bandana, net, axe, arm="ArmL")


def shot(name, colours, size, spin="rotation.z"):
    boxes = [box([0, 0, -i * size * 0.6], [size * (1 - 0.25 * i)] * 3, c) for i, c in enumerate(colours)]
    return {"name": name, "unit": 1, "parts": [part("Shot", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 0.5, [curve("Shot", spin, [[0, 0], [0.5, 360]])])]}


def boomerang():
    boxes = [box([1.5, 0, 0], [3.5, 0.6, 1.0], "#b8803a"), box([0, 0, 1.5], [1.0, 0.6, 3.5], "#b8803a")]
    return {"name": "Boomerang", "unit": 1, "parts": [part("Shot", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 0.3, [curve("Shot", "rotation.y", [[0, 0], [0.3, 360]])])]}


def net():
    boxes = [box([x * 5, 0.3, 0], [0.5, 0.5, 22], "#d8c8a0") for x in range(-2, 3)]
    boxes += [box([0, 0.3, z * 5], [22, 0.5, 0.5], "#d8c8a0") for z in range(-2, 3)]
    return {"name": "Snare", "unit": 1, "parts": [part("Net", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 1.0, [curve("Net", "scale.y", [[0, 1], [0.5, 1.4], [1.0, 1]])])]}


def catch_trap():
    jaws = [box([0, 0.4, 0], [16, 0.8, 16], "#6a6a70"), box([0, 1.2, 0], [6, 1.0, 6], "#a83030")]
    teeth = [box([x * 3, 2.0, 7], [1, 2.4, 1], "#d8dde6") for x in range(-2, 3)] + [box([x * 3, 2.0, -7], [1, 2.4, 1], "#d8dde6") for x in range(-2, 3)]
    return {"name": "CatchTrap", "unit": 1, "parts": [part("Base", [0, 0, 0], jaws), part("Jaws", [0, 0, 0], teeth, "Base")],
            "clips": [clip("Idle", 1.2, [curve("Base/Jaws", "scale.y", [[0, 1], [0.6, 0.8], [1.2, 1]])]),
                      clip("Snap", 0.4, [curve("Base/Jaws", "scale.z", [[0, 1], [0.2, 0.3], [0.4, 1]])], loop=False)]}


def sniper_trap():
    flag = [box([0, 6, 0], [0.6, 12, 0.6], "#5a4a3a"), box([2, 10.5, 0], [4, 3, 0.3], "#e03030")]
    return {"name": "SniperTrap", "unit": 1, "parts": [part("Marker", [0, 0, 0], flag)],
            "clips": [clip("Idle", 1.0, [curve("Marker", "rotation.y", [[0, -8], [0.5, 8], [1.0, -8]])])]}


def valkyrie_wing():
    feathers = [cube("FeatherL%d" % i, [-3 - 2.2 * i, 2 + i * 0.8, 0], [2.4, 0.5, 1.6 + 0.4 * i], "#f4f4ffe0", [0, 0, 20 + 8 * i]) for i in range(4)]
    feathers += [cube("FeatherR%d" % i, [3 + 2.2 * i, 2 + i * 0.8, 0], [2.4, 0.5, 1.6 + 0.4 * i], "#f4f4ffe0", [0, 0, -20 - 8 * i]) for i in range(4)]
    return still("Valkyrie_Wing", feathers)


def scout_link():
    # A unit line along +Z that the link stretches between the two heroes.
    return still("ScoutLink", [cube("Beam", [0, 10, 0], [0.15, 0.15, 1.0], "#a0f0a0a0"), cube("Glow", [0, 10, 0], [0.3, 0.05, 1.0], "#e0ffe060")])


def raider_coin():
    frames = [[cube("Coin", [0, 18 + 4 * f, 0], [3, 3, 0.6], "#f0c030", [0, 60 * f, 0])] for f in range(3)]
    return flipbook("RaiderCoin", frames, 0.12)


def valkyrie_debuff():
    return still("Valkyrie_Debuff", ring("Rune", 6, 4, 1.2, ["#80c0ffc0", "#ffffffc0"], 0.0))


def main():
    for model in (valkyrie(), scout(), sniper(), raider(), shot("ThunderSpear", ["#e8f0ff", "#80c0ff"], 2, "rotation.y"),
                  boomerang(), shot("Bullet", ["#f0d070", "#a08030"], 1), net(), catch_trap(), sniper_trap()):
        write(MODELS, model)
    for effect in (valkyrie_wing(), scout_link(), raider_coin(), valkyrie_debuff()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
