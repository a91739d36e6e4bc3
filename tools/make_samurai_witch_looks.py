#!/usr/bin/env python3
"""Writes the looks of the Samurai and the Witch families: the Samurai's voxel model and its devil (resources/Models/
Samurai.json, Devil.json), its three gates (Rashomon.json, RashomonSura.json, RashomonRakshasa.json), the jar the Witch
carries (WitchJar.json) and the essence orbs of the three kinds (EssenceMelee.json, EssenceRanged.json,
EssenceMagic.json), and the effects of the two families (resources/Effects/SamuraiKarmaS.json, SamuraiKarmaN.json,
SoulBallDevil.json, Hit_SharpEdge.json, Witch_CauldronExplosion.json). The Witch and Cauldron models, with the broom,
the stirring and the cauldron's fall, are hand-written. Run it again after changing a look here.
"""

from voxels import DARK, EFFECTS, MODELS, box, cube, part, curve, clip, figure, common_clips, flipbook, ring, still, write

STEEL = "#c8ccd4"


def samurai():
    coat, trim, legs = "#7a1e24", "#e0c060", "#2a2a34"
    helmet = [box([0, 3.1, 0], [3.3, 0.6, 3.1], DARK), box([0, 3.7, 0.9], [0.5, 1.2, 0.3], trim),
              box([0, 1.0, 1.45], [2.6, 0.5, 0.1], DARK)]
    katana = [box([0, 0, 0.3], [0.45, 0.45, 1.2], DARK), box([0, 0, 0.95], [0.9, 0.25, 0.2], trim),
              box([0, 0.05, 2.9], [0.25, 0.35, 3.8], STEEL)]
    sheath = [box([0, 0, 0], [0.5, 0.5, 0.5], DARK)]
    clips = common_clips([
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.1, -120], [0.25, 30], [0.5, 0]]),
        curve("Hips/Body", "rotation.y", [[0, 0], [0.1, -30], [0.25, 20], [0.5, 0]]),
    ])
    # The continuous slash: a low stance and three quick cuts.
    clips.append(clip("Slash", 1.2, [
        curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.15, -120], [0.3, 30], [0.45, -120], [0.6, 30],
                                               [0.75, -120], [0.9, 30], [1.2, 0]]),
        curve("Hips", "position.y", [[0, 4.2], [0.15, 3.6], [1.0, 3.6], [1.2, 4.2]]),
    ], loop=False))
    # The gate: the sword held high.
    clips.append(clip("Gate", 0.9, [
        curve("Hips/Body/ArmR", "rotation.z", [[0, 0], [0.3, 160], [0.6, 160], [0.9, 0]]),
    ], loop=False))
    return {"name": "Samurai", "unit": 2, "parts": figure(coat, trim, legs, helmet, katana, sheath), "clips": clips}


def devil():
    skin, horn, eye = "#3a1030", "#e8d8c0", "#ff3040"
    parts = [
        part("Body", [0, 6, 0], [box([0, 0, 0], [5, 6, 3.5], skin), box([0, -3.6, 0], [3.6, 1.6, 2.6], skin)]),
        part("Head", [0, 4.4, 0], [box([0, 0, 0], [4, 3.2, 3.4], skin), box([-1.6, 2.2, 0], [0.6, 1.8, 0.6], horn),
                                   box([1.6, 2.2, 0], [0.6, 1.8, 0.6], horn), box([-0.8, 0.3, 1.75], [0.7, 0.5, 0.1], eye),
                                   box([0.8, 0.3, 1.75], [0.7, 0.5, 0.1], eye)], "Body"),
        part("ArmL", [-3.2, 1.5, 0], [box([0, -2.2, 0], [1.6, 4.8, 1.6], skin), box([0, -4.9, 0.6], [1.8, 0.8, 2.2], horn)], "Body"),
        part("ArmR", [3.2, 1.5, 0], [box([0, -2.2, 0], [1.6, 4.8, 1.6], skin), box([0, -4.9, 0.6], [1.8, 0.8, 2.2], horn)], "Body"),
        part("WingL", [-2.6, 1.5, -1.9], [box([-2, 0.5, 0], [4, 3.5, 0.3], "#5a1848")], "Body"),
        part("WingR", [2.6, 1.5, -1.9], [box([2, 0.5, 0], [4, 3.5, 0.3], "#5a1848")], "Body"),
    ]
    clips = [
        clip("Idle", 1.6, [
            curve("Body", "position.y", [[0, 6], [0.8, 6.8], [1.6, 6]]),
            curve("Body/WingL", "rotation.y", [[0, 0], [0.8, 25], [1.6, 0]]),
            curve("Body/WingR", "rotation.y", [[0, 0], [0.8, -25], [1.6, 0]]),
        ]),
        clip("Attack", 0.6, [
            curve("Body/ArmR", "rotation.x", [[0, 0], [0.2, -140], [0.35, 20], [0.6, 0]]),
            curve("Body/ArmL", "rotation.x", [[0, 0], [0.25, -140], [0.4, 20], [0.6, 0]]),
        ], loop=False),
    ]
    return {"name": "Devil", "unit": 2, "parts": parts, "clips": clips}


def gate(name, beam, roof):
    pillar = [box([0, 6, 0], [1.6, 12, 1.6], beam)]
    parts = [
        part("PillarL", [-6, 0, 0], pillar),
        part("PillarR", [6, 0, 0], pillar),
        part("Lintel", [0, 12.5, 0], [box([0, 0, 0], [16, 1.4, 2.2], beam), box([0, 1.4, 0], [18, 0.8, 3], roof),
                                      box([0, -2.6, 0], [13, 0.8, 1.4], beam)]),
    ]
    clips = [clip("Idle", 2.0, [curve("Lintel", "position.y", [[0, 12.5], [1.0, 12.8], [2.0, 12.5]])])]
    return {"name": name, "unit": 2, "parts": parts, "clips": clips}


def orb(name, colour, glow):
    parts = [part("Orb", [0, 2, 0], [box([0, 0, 0], [2.4, 2.4, 2.4], colour), box([0, 0, 0], [3.0, 1.4, 1.4], glow),
                                     box([0, 0, 0], [1.4, 3.0, 1.4], glow), box([0, 0, 0], [1.4, 1.4, 3.0], glow)])]
    clips = [clip("Idle", 1.2, [curve("Orb", "position.y", [[0, 2], [0.6, 2.8], [1.2, 2]]),
                                curve("Orb", "rotation.y", [[0, 0], [1.2, 90]])])]
    return {"name": name, "unit": 1, "parts": parts, "clips": clips}


def jar():
    glass, cork = "#9ad0c8", "#a0703a"
    parts = [part("Jar", [0, 0, 0], [box([0, 1.5, 0], [3, 3, 3], glass), box([0, 3.3, 0], [1.6, 0.8, 1.6], glass),
                                     box([0, 3.9, 0], [1.2, 0.5, 1.2], cork)])]
    clips = [clip("Idle", 1.0, [curve("Jar", "rotation.z", [[0, -6], [0.5, 6], [1.0, -6]])])]
    return {"name": "WitchJar", "unit": 1, "parts": parts, "clips": clips}


def karma_aura(name, colours):
    """The ring of a karma form around the Samurai's feet, with a second, higher one."""
    return still(name, ring("Low", 16, 9, 1.4, colours, 0.4) + ring("High", 12, 6, 1.0, colours, 9))


def soul_ball():
    """The soul a kill sends to the devil."""
    return still("SoulBallDevil", [cube("Core", [0, 0, 0], 2.4, "#ff5070"), cube("Glow", [0, 0, 0], 3.4, "#a0204060")])


def sharp_edge():
    """A Samurai hit inside its distance window: a white cut across the target."""
    frames = [[cube("Cut", [0, 10, 0], [14 * k, 0.6, 0.6], "#ffffffe0", [0, 0, 35])] for k in (0.5, 1.0, 0.7)]
    return flipbook("Hit_SharpEdge", frames, 0.06)


def cauldron_explosion():
    """The cauldron bursts: a green ring of radius 125 (scaled by the explosion's range) widening out with bubbles."""
    frames = []
    for k in (0.3, 0.65, 1.0):
        bubbles = [cube("Bubble%d" % i, [round(40 * k * (i % 3 - 1), 2), 8 + 14 * k + 4 * (i % 2), round(40 * k * (i // 3 - 1), 2)],
                        4 - 2 * k, "#80ff60c0") for i in range(9)]
        frames.append(ring("Wave", 28, 125 * k, 10, ["#40c040a0", "#a0ff80a0"], 1) + bubbles)
    return flipbook("Witch_CauldronExplosion", frames, 0.1)


if __name__ == "__main__":
    write(EFFECTS, karma_aura("SamuraiKarmaS", ["#f0c040c0", "#e04030c0"]))
    write(EFFECTS, karma_aura("SamuraiKarmaN", ["#6a2a9ac0", "#20102ac0"]))
    write(EFFECTS, soul_ball())
    write(EFFECTS, sharp_edge())
    write(EFFECTS, cauldron_explosion())
    write(MODELS, samurai())
    write(MODELS, devil())
    write(MODELS, gate("Rashomon", "#b02828", "#3a2a2a"))
    write(MODELS, gate("RashomonSura", "#e0a020", "#6a1a1a"))
    write(MODELS, gate("RashomonRakshasa", "#3a1a4a", "#101018"))
    write(MODELS, orb("EssenceMelee", "#d04030", "#ff9a70"))
    write(MODELS, orb("EssenceRanged", "#40a040", "#a0f080"))
    write(MODELS, orb("EssenceMagic", "#5050d0", "#a0a0ff"))
    write(MODELS, jar())
