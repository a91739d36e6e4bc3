#!/usr/bin/env python3
"""Writes the looks of the Pyromancer, the Frost Mage and the Hawk Rider: their voxel models (resources/Models:
Pyromancer, FrostMage, HawkRider, the meteor, ice shard and spear shots, the ice stone, the snowball, the tornado, the
huge tornado and the storm, the form of resources/Models/README.md) and the effects their skills show
(resources/Effects: the fire spirit, the freeze and its shatter, the blizzard, the ice burst and wedge, the snowball's
splash, the hawk's wound and the raid boss's turning eyes). Run it again after changing a look here.
"""
import math
from voxels import DARK, EFFECTS, MODELS, box, part, curve, clip, figure, common_clips, cube, still, flipbook, ring, write


def caster_clips(attack_arm):
    clips = common_clips([curve("Hips/Body/" + attack_arm, "rotation.x", [[0, 0], [0.15, -110], [0.3, -40], [0.5, 0]])])
    clips.append(clip("Cast", 0.8, [
        curve("Hips/Body/ArmL", "rotation.x", [[0, 0], [0.3, -150], [0.6, -150], [0.8, 0]]),
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, -150], [0.6, -150], [0.8, 0]]),
        curve("Hips/Body", "position.y", [[0, 0.5], [0.3, 1.2], [0.8, 0.5]]),
    ], loop=False))
    return clips


def pyromancer():
    robe, trim, legs = "#b8321e", "#f0a020", "#4a2418"
    hood = [box([0, 3.2, -0.2], [3.4, 1.6, 3.2], robe), box([0, 4.2, -0.6], [1.6, 1.0, 1.6], trim)]
    staff = [box([0, 0, 0.3], [0.5, 0.5, 0.5], trim), box([0, 1.2, 0.3], [0.4, 7, 0.4], "#6a3a1a"),
             box([0, 5.0, 0.3], [1.4, 1.4, 1.4], "#ff6a10"), box([0, 5.8, 0.3], [0.8, 0.8, 0.8], "#ffd040")]
    ember = [box([0, 0, 0.6], [1.0, 1.0, 1.0], "#ff8a20")]
    return {"name": "Pyromancer", "unit": 2, "parts": figure(robe, trim, legs, hood, staff, ember), "clips": caster_clips("ArmL")}


def frost_mage():
    robe, trim, legs = "#3a78c8", "#e8f4ff", "#24406a"
    hat = [box([0, 3.1, 0], [3.6, 0.5, 3.4], robe), box([0, 4.0, 0], [2.2, 1.4, 2.2], robe), box([0, 5.0, -0.2], [1.0, 1.0, 1.0], trim)]
    staff = [box([0, 1.2, 0.3], [0.4, 7, 0.4], "#c8d8e8"), box([0, 5.0, 0.3], [1.2, 2.0, 1.2], "#9ad8ff"),
             box([0, 6.2, 0.3], [0.6, 0.8, 0.6], "#e8f8ff")]
    frost = [box([0, 0, 0.6], [1.0, 1.0, 1.0], "#bfe8ff")]
    return {"name": "FrostMage", "unit": 2, "parts": figure(robe, trim, legs, hat, staff, frost), "clips": caster_clips("ArmL")}


def hawk_rider():
    coat, trim, legs = "#6a5a3a", "#e0c080", "#3a3024"
    helm = [box([0, 3.1, 0], [3.2, 0.9, 3.0], "#8a8a90"), box([0, 3.9, -0.8], [0.5, 1.2, 1.8], "#e0c080")]
    spear = [box([0, 0.2, 3.2], [0.4, 0.4, 7.0], "#7a5a3a"), box([0, 0.2, 7.0], [0.8, 0.8, 1.6], "#d8dde6")]
    hawk = [box([0, 1.6, 0], [1.4, 1.2, 2.0], "#8a5a2a"), box([0, 1.9, 1.1], [0.5, 0.5, 0.6], "#f0b020")]
    parts = figure(coat, trim, legs, helm, spear, hawk)
    parts.append(part("Wings", [0, 4.5, -1.6], [box([-3.4, 0, 0], [6, 0.4, 2.2], "#8a5a2a"), box([3.4, 0, 0], [6, 0.4, 2.2], "#8a5a2a")], "Body"))
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -140], [0.3, -20], [0.5, 0]])])
    clips[0]["curves"].append(curve("Hips/Body/Wings", "rotation.z", [[0, -6], [0.6, 6], [1.2, -6]]))
    return {"name": "HawkRider", "unit": 2, "parts": parts, "clips": clips}


def shot(name, colours, size, spin="rotation.z"):
    boxes = [box([0, 0, -i * size * 0.6], [size * (1 - 0.25 * i)] * 3, c) for i, c in enumerate(colours)]
    return {"name": name, "unit": 1, "parts": [part("Shot", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 0.5, [curve("Shot", spin, [[0, 0], [0.5, 360]])])]}


def ice_stone():
    ice = ["#9ad8ffd0", "#c8ecffd0", "#6ab8f0d0"]
    boxes = [box([0, 6, 0], [10, 12, 10], ice[0]), box([-4, 4, 3], [5, 8, 5], ice[1]), box([4, 5, -3], [5, 10, 5], ice[2]),
             box([0, 13, 0], [4, 4, 4], ice[1])]
    return {"name": "IceStone", "unit": 1, "parts": [part("Stone", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 1.5, [curve("Stone", "scale.y", [[0, 1], [0.75, 1.04], [1.5, 1]])])]}


def snow_ball():
    snow = "#f4f8ff"
    boxes = [box([0, 0, 0], [16, 16, 16], snow), box([0, 0, 0], [18, 12, 12], "#e0ecf8"), box([0, 0, 0], [12, 18, 12], "#e8f0fa"),
             box([0, 0, 0], [12, 12, 18], "#dce8f6")]
    return {"name": "SnowBall", "unit": 1, "parts": [part("Model", [0, 9, 0], boxes)],
            "clips": [clip("Idle", 1.0, [curve("Model", "rotation.x", [[0, 0], [1.0, 360]])])]}


def twister(name, height, width, colours):
    levels = 8
    boxes = []
    for i in range(levels):
        w = width * (0.35 + 0.65 * i / (levels - 1))
        boxes.append(box([round(math.sin(i) * 1.5, 2), height * i / levels, 0], [w, height / levels * 0.8, w], colours[i % len(colours)]))
    return {"name": name, "unit": 1, "parts": [part("Funnel", [0, 0, 0], boxes)],
            "clips": [clip("Idle", 0.6, [curve("Funnel", "rotation.y", [[0, 0], [0.6, 360]])])]}


def fire_spirit():
    frames = [[cube("Flame%d" % i, [round(3 * math.cos(i * 2.1 + f), 2), 2 + f + i, round(3 * math.sin(i * 2.1 + f), 2)], 1.6 - 0.3 * i,
                    ["#ff6a10c0", "#ffd040c0", "#ff3010c0"][i]) for i in range(3)] for f in range(3)]
    return flipbook("FireSpirit", frames, 0.12)


def ice_debuff():
    return still("Ice_Debuff", ring("Frost", 10, 7, 2.2, ["#9ad8ffa0", "#e8f8ffa0"], 1.0))


def ice_cleans():
    frames = [[cube("Shard%d" % i, [round((3 + 3 * f) * math.cos(i * math.pi / 3), 2), 4 + 2 * f, round((3 + 3 * f) * math.sin(i * math.pi / 3), 2)],
                    1.4 - 0.3 * f, "#c8ecffc0") for i in range(6)] for f in range(3)]
    return flipbook("IceCleans", frames, 0.1)


def blizzard():
    frames = [[cube("Flake%d" % i, [round(40 * math.cos(i * 0.9 + f), 2), 10 + (i * 7 + f * 9) % 30, round(40 * math.sin(i * 0.9 + f), 2)], 1.5,
                    "#f4f8ffd0") for i in range(16)] for f in range(3)]
    return flipbook("Blizzard", frames, 0.15)


def ice_hit():
    frames = [ring("Burst", 12, 10 * k, 3, ["#9ad8ffc0", "#ffffffc0"], 1.0) for k in (0.5, 1.0, 1.5)]
    return flipbook("Ice_Hit", frames, 0.08)


def ice_wedge():
    return still("Hit_IceWedge", [cube("Wedge", [0, 6, 0], [2, 6, 2], "#9ad8ffd0", [0, 0, 20]), cube("Tip", [0, 10, 0], [1, 2, 1], "#ffffff")])


def snowball_splash():
    frames = [[cube("Puff%d" % i, [round((4 + 5 * f) * math.cos(i * math.pi / 4), 2), 3 + 2 * f, round((4 + 5 * f) * math.sin(i * math.pi / 4), 2)],
                    3 - 0.6 * f, "#f4f8ffc0") for i in range(8)] for f in range(3)]
    return flipbook("Snowball_Splash", frames, 0.1)


def hawk_hurt():
    return still("HawkRiderHurt", [cube("Cut%d" % i, [i - 1, 14 + i, 0], [4, 0.5, 0.5], "#e03030", [0, 0, 35]) for i in range(3)])


def turning_eye():
    return still("RaidBossTurningEye", ring("Star", 5, 2, 1.2, ["#ffe040", "#ffffff"], 0.0))


def main():
    for model in (pyromancer(), frost_mage(), hawk_rider(),
                  shot("Meteor", ["#ff6a10", "#ffd040c0", "#ff3010a0"], 4), shot("IceShard", ["#9ad8ff", "#e8f8ffc0"], 2),
                  shot("Spear", ["#d8dde6", "#7a5a3a"], 1.5, "rotation.y"), ice_stone(), snow_ball(),
                  twister("Tornado", 30, 12, ["#c8d0d8c0", "#a8b4c0c0"]), twister("HugeTornado", 60, 30, ["#b0bcc8c0", "#8a98a8c0"]),
                  twister("Storm", 45, 26, ["#5a6478d0", "#8a94a8c0", "#f0f060c0"])):
        write(MODELS, model)
    for effect in (fire_spirit(), ice_debuff(), ice_cleans(), blizzard(), ice_hit(), ice_wedge(), snowball_splash(), hawk_hurt(), turning_eye()):
        write(EFFECTS, effect)


if __name__ == "__main__":
    main()
