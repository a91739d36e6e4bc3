#!/usr/bin/env python3
"""Writes the looks of the Warlock and the Scientist families: the Warlock's voxel model and its dark orb
(resources/Models/Warlock.json, DarkOrb.json), the Scientist's model, its thrown flasks (ScienceFlask.json,
ShinyFlask.json, CriticalFlask.json, MultiShotFlask.json), its potion table with the slot "EmptyPotion" (PotionTable.json)
and the three bottles that stand in that slot at a tenth of their size (PotionBottle.json, CriticalPotion.json,
MultiShotPotion.json), and the effects of the two families (resources/Effects/Dark_Lightning.json, None.json,
DarkStalker.json, DarkCage.json, RelicActive.json, PotionShinyEffect.json, PotionRedEffect.json). Run it again after
changing a look here.
"""
from voxels import DARK, EFFECTS, MODELS, box, clip, common_clips, cube, curve, figure, flipbook, part, ring, still, write

VIOLET, GLASS, WOOD = "#7a3ad0", "#bfe8f0", "#7a5030"


def warlock():
    robe, trim, legs = "#2a1840", "#9a50e0", "#1a1024"
    hood = [box([0, 2.6, -0.2], [3.4, 1.2, 3.2], robe), box([0, 3.4, -0.6], [2.4, 0.8, 2.2], robe)]
    staff = [box([0, 2.5, 0], [0.4, 7, 0.4], DARK), box([0, 6.3, 0], [1.2, 1.2, 1.2], VIOLET)]
    tome = [box([0, 0, 0.4], [1.4, 1.8, 0.5], "#402050")]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -100], [0.3, 10], [0.5, 0]])])
    # The cast: the staff raised high while the body leans back.
    clips.append(clip("Cast", 1.0, [
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, -160], [0.7, -160], [1.0, 0]]),
        curve("Hips/Body", "rotation.x", [[0, 0], [0.3, -12], [0.7, -12], [1.0, 0]]),
    ], loop=False))
    return {"name": "Warlock", "unit": 2, "parts": figure(robe, trim, legs, hood, staff, tome), "clips": clips}


def scientist():
    coat, trim, legs = "#eef0f2", "#40a0c0", "#30384a"
    goggles = [box([0, 2.0, 1.45], [2.8, 0.6, 0.2], "#40a0c0"), box([0, 3.1, 0], [3.2, 0.5, 3.0], "#6a4a30")]
    flask = [box([0, 0, 0.4], [0.9, 1.2, 0.9], GLASS), box([0, 0.8, 0.4], [0.4, 0.5, 0.4], GLASS)]
    clipboard = [box([0, 0, 0.4], [1.2, 1.6, 0.2], WOOD)]
    clips = common_clips([curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.2, -130], [0.35, 20], [0.5, 0]])])
    # The throw: a long swing over the shoulder.
    clips.append(clip("Throw", 0.7, [
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.25, -170], [0.4, 40], [0.7, 0]]),
        curve("Hips/Body", "rotation.y", [[0, 0], [0.25, -25], [0.4, 15], [0.7, 0]]),
    ], loop=False))
    return {"name": "Scientist", "unit": 2, "parts": figure(coat, trim, legs, goggles, flask, clipboard), "clips": clips}


def orb(name, colour, glow):
    parts = [part("Orb", [0, 0, 0], [box([0, 0, 0], [2.2, 2.2, 2.2], colour), box([0, 0, 0], [3.0, 1.0, 1.0], glow),
                                     box([0, 0, 0], [1.0, 3.0, 1.0], glow)])]
    clips = [clip("Idle", 0.6, [curve("Orb", "rotation.z", [[0, 0], [0.6, 180]])])]
    return {"name": name, "unit": 1, "parts": parts, "clips": clips}


def flask(name, liquid, unit=1):
    """A round flask of the colour; unit 20 makes the bottles that stand on the table at a tenth of their size."""
    parts = [part("Flask", [0, 0, 0], [box([0, 1.0, 0], [2.0, 2.0, 2.0], GLASS), box([0, 0.8, 0], [1.7, 1.5, 1.7], liquid),
                                       box([0, 2.4, 0], [0.8, 1.0, 0.8], GLASS), box([0, 3.0, 0], [1.0, 0.4, 1.0], WOOD)])]
    clips = [clip("Idle", 1.0, [curve("Flask", "rotation.y", [[0, 0], [1.0, 90]])])]
    return {"name": name, "unit": unit, "parts": parts, "clips": clips}


def table():
    parts = [
        part("Top", [0, 6, 0], [box([0, 0, 0], [10, 0.8, 6], WOOD), box([-3, 1.0, 1.2], [1.2, 1.2, 1.2], GLASS),
                                box([-3, 1.0, -1.2], [1.0, 1.6, 1.0], "#80d060")]),
        part("LegFL", [-4.2, 3, 2.4], [box([0, 0, 0], [0.8, 6, 0.8], WOOD)]),
        part("LegFR", [4.2, 3, 2.4], [box([0, 0, 0], [0.8, 6, 0.8], WOOD)]),
        part("LegBL", [-4.2, 3, -2.4], [box([0, 0, 0], [0.8, 6, 0.8], WOOD)]),
        part("LegBR", [4.2, 3, -2.4], [box([0, 0, 0], [0.8, 6, 0.8], WOOD)]),
        # The slot the refill's bottle stands in.
        part("EmptyPotion", [2, 0.4, 0], [], "Top"),
    ]
    clips = [clip("Idle", 2.0, [curve("Top", "position.y", [[0, 6], [1.0, 6.15], [2.0, 6]])])]
    return {"name": "PotionTable", "unit": 2, "parts": parts, "clips": clips}


def dark_lightning():
    """A bolt from the sky onto its point, flickering."""
    frames = []
    for k, w in ((0, 2.4), (1, 3.2), (2, 1.6)):
        zig = [cube("Seg%d" % i, [(-1) ** (i + k) * 1.5, 70 - 14 * i, 0], [w, 16, w], "#b070ffe0", [0, 0, (-1) ** i * 12])
               for i in range(5)]
        frames.append(zig + [cube("Flash", [0, 1, 0], [14, 0.6, 14], "#e0c0ffa0")])
    return flipbook("Dark_Lightning", frames, 0.05)


def none():
    """The stand-in of a bolt whose effect is thinned out: it shows nothing."""
    return still("None", [])


def stalker():
    return still("DarkStalker", ring("Mist", 10, 7, 2.2, ["#40206090", "#20103090"], 1))


def cage():
    bars = [cube("Bar%d" % i, [round(7 * [1, 0, -1, 0][i % 4] + (i // 4) * 0.0, 2), 8, round(7 * [0, 1, 0, -1][i % 4], 2)],
                 [0.8, 16, 0.8], "#3a2a5a") for i in range(4)]
    rings = ring("Top", 12, 7, 1.4, ["#5a3a9a"], 16) + ring("Base", 12, 7, 1.4, ["#5a3a9a"], 0.5)
    return still("DarkCage", bars + rings)


def relic_active():
    frames = [[cube("Spark%d" % i, [round((i % 3 - 1) * 3 * k, 2), 2 + 3 * k + i % 2, round((i // 3 - 1) * 3 * k, 2)], 1.2,
                    "#ffe080e0") for i in range(9)] for k in (0.5, 1.0, 1.5)]
    return flipbook("RelicActive", frames, 0.08)


def glow(name, colour):
    return still(name, [cube("Glow", [0, 1, 0], 4, colour)])


if __name__ == "__main__":
    write(MODELS, warlock())
    write(MODELS, orb("DarkOrb", "#4a1a7a", "#b070ff"))
    write(MODELS, scientist())
    write(MODELS, flask("ScienceFlask", "#60c0f0"))
    write(MODELS, flask("ShinyFlask", "#ffe060"))
    write(MODELS, flask("CriticalFlask", "#e04040"))
    write(MODELS, flask("MultiShotFlask", "#50d060"))
    write(MODELS, flask("PotionBottle", "#60c0f0", 20))
    write(MODELS, flask("CriticalPotion", "#e04040", 20))
    write(MODELS, flask("MultiShotPotion", "#50d060", 20))
    write(MODELS, table())
    write(EFFECTS, dark_lightning())
    write(EFFECTS, none())
    write(EFFECTS, stalker())
    write(EFFECTS, cage())
    write(EFFECTS, relic_active())
    write(EFFECTS, glow("PotionShinyEffect", "#ffe06080"))
    write(EFFECTS, glow("PotionRedEffect", "#ff404080"))
