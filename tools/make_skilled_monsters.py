#!/usr/bin/env python3
"""Writes the skilled monsters: their data (data/MonsterSkills.json: the monster rows with their skill keys, unit binds,
actions and texts, and the binds of the obstacles they drop), their voxel models (resources/Models/, the form of its
README), the models of those obstacles and of the tortoise's shell, and the effect templates their skills show
(resources/Effects/, flip-books of cubes as in its README).

Every monster model faces +Z and has an "Idle" clip first and a "Walk" clip. The stages that list these monsters are
written by tools/make_stages.py. Run this again after changing a table or a look here.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
MODELS = os.path.join(HERE, "..", "resources", "Models")
EFFECTS = os.path.join(HERE, "..", "resources", "Effects")
DATA = os.path.join(HERE, "..", "data", "MonsterSkills.json")

# id: (model, defense, HPBase, MoveSpeedBase, WaveScore, Swarm, GoldBase, Radius, Scale, DamageOffset Y, name EN, name KR, skill keys)
SKILLED = {
    "Troll": ("Troll", "Heavy", 60, 16, 3, 1, 10, 11, 1.0, 40, "Troll", "트롤", {"SelfHeal": 10, "SelfHealTick": 1}),
    "OrcGuard": ("OrcGuard", "Heavy", 50, 17, 3, 1, 9, 10, 1.0, 34, "Orc Guard", "오크 경비병", {"Shield": 0.5}),
    "Tortoise": ("Tortoise", "Heavy", 40, 12, 3, 1, 9, 11, 1.0, 22,  "Tortoise", "거북",
                 {"Shield": "Shell", "CustomAttach": {"Custom": {"Part": "Models/TortoiseShell"}}}),
    "Wisp": ("Wisp", "Light", 28, 24, 2, 1, 6, 8, 1.0, 30, "Wisp", "도깨비불", {"Invisibility": "True"}),
    "Gargoyle": ("Gargoyle", "Heavy", 55, 15, 3, 1, 10, 10, 1.0, 34, "Gargoyle", "가고일", {"Immune": "True"}),
    "Boar": ("Boar", "Medium", 38, 26, 2, 1, 7, 10, 1.0, 22, "Boar", "멧돼지", {"SpeedImmune": "True"}),
    "Idol": ("Idol", "Heavy", 45, 10, 3, 1, 8, 10, 1.0, 40, "Idol", "우상", {"ImmortalTargetMonster": "True"}),
    "Cultist": ("Cultist", "Medium", 30, 18, 2, 1, 7, 8, 1.0, 30, "Cultist", "광신도", {"Immortal": "Idol"}),
    "Imp": ("Imp", "Light", 26, 20, 2, 1, 6, 7, 1.0, 24, "Imp", "임프", {"Teleport": "True"}),
    "Hive": ("Hive", "Heavy", 70, 11, 4, 1, 14, 12, 1.0, 40, "Hive", "벌집",
             {"Summon1": "Slime", "Summon2": "Goblin", "SummonDelay": 7, "SummonHPRate": 0.5}),
    "Mossling": ("Mossling", "Medium", 34, 16, 3, 1, 8, 8, 1.0, 30, "Mossling", "이끼정령",
                 {"Aura": "Heal", "AuraRange": 60, "AuraBuffRate": 2, "AuraEffect": "Effects/HealAura"}),
    "WarDrummer": ("WarDrummer", "Medium", 36, 16, 3, 1, 8, 9, 1.0, 30, "War Drummer", "전쟁 고수",
                   {"Aura": "MoveSpeedUp", "AuraRange": 60, "AuraBuffRate": 130, "AuraEffect": "Effects/SpeedAura"}),
    "Siren": ("Siren", "Light", 30, 17, 3, 1, 8, 8, 1.0, 32, "Siren", "세이렌", {"Charm": 3}),
    "Ogre": ("Ogre", "Heavy", 80, 12, 4, 1, 14, 13, 1.0, 50, "Ogre", "오우거", {"Rage": "True"}),
    "Sprite": ("Sprite", "Light", 18, 22, 2, 1, 5, 6, 1.0, 28, "Sprite", "요정", {"Alone": 30}),
    "Hexer": ("Hexer", "Medium", 32, 18, 3, 1, 8, 8, 1.0, 36, "Hexer", "주술사", {"Dispel": 1}),
    "Banshee": ("Banshee", "Light", 30, 19, 3, 1, 8, 8, 1.0, 34, "Banshee", "밴시", {"Silence": 3}),
    "Ooze": ("Ooze", "Medium", 60, 12, 4, 1, 12, 12, 1.0, 26, "Ooze", "점액괴물", {"Consume": "True"}),
    "Spider": ("Spider", "Light", 34, 20, 3, 1, 8, 10, 1.0, 22, "Spider", "거미", {"Obstacle": "Spiderweb", "ObstacleChat": "STR_Chat_Spiderweb"}),
    "Harpy": ("Harpy", "Light", 30, 22, 3, 1, 8, 8, 1.0, 30, "Harpy", "하피", {"Obstacle": "Windshield", "ObstacleChat": "STR_Chat_Windshield"}),
}

# The obstacles the skilled monsters drop: the unit bind "Obstacle_" + type shows the model of that name.
OBSTACLES = ("Spiderweb", "Windshield")

# The skills' chat lines and the guarded monster's miss.
TEXTS = {
    "STR_Chat_SelfHeal": ("Regenerate!", "재생!"),
    "STR_Chat_Shield": ("Shields up!", "방패를 들어라!"),
    "STR_Chat_ShieldInShell": ("Into my shell!", "등껍질 속으로!"),
    "STR_Chat_Invisibility": ("Now you don't see me...", "이제 안 보이지..."),
    "STR_Chat_Teleport": ("Blink!", "순간이동!"),
    "STR_Chat_Charm": ("Come to me...", "이리 오렴..."),
    "STR_Chat_Spiderweb": ("Stuck in my web!", "거미줄에 걸려라!"),
    "STR_Chat_Windshield": ("Winds, shield me!", "바람이여, 나를 지켜라!"),
    "STR_Miss": ("Miss", "빗나감"),
}


def box(at, size, color):
    return {"at": [round(v, 3) for v in at], "size": [round(v, 3) for v in size], "color": color}


def part(name, position, boxes, parent=None):
    p = {"name": name}
    if parent:
        p["parent"] = parent
    p["position"] = [round(v, 3) for v in position]
    p["boxes"] = boxes
    return p


def curve(path, prop, keys):
    return {"path": path, "property": prop, "keys": [[round(t, 3), round(v, 3)] for t, v in keys]}


def clip(name, length, curves):
    return {"name": name, "length": length, "loop": True, "smooth": True, "curves": curves}


def eyes(y, z, spread, size, color):
    return [box([-spread, y, z], [size, size, 0.1], color), box([spread, y, z], [size, size, 0.1], color)]


def model(name, parts, clips):
    return {"name": name, "unit": 2, "parts": parts, "clips": clips}


def bob(path, base, lift, length):
    return curve(path, "position.y", [[0, base], [length / 2, base + lift], [length, base]])


def sway(path, prop, amount, length):
    return curve(path, prop, [[0, -amount], [length / 2, amount], [length, -amount]])


def biped(name, skin, cloth, dark, s=1.0, eye="#111111", head=None, item=None, extra=None, hands=None):
    """A two-legged figure (hips, legs, body, head, arms); Walk swings legs and arms, Idle breathes."""
    hands = hands or skin
    parts = [
        part("Hips", [0, 4 * s, 0], [box([0, 0, 0], [3.4 * s, 1 * s, 2.2 * s], dark)]),
        part("LegL", [-0.9 * s, 0, 0], [box([0, -2 * s, 0], [1.4 * s, 4 * s, 1.6 * s], dark),
                                        box([0, -3.9 * s, 0.3 * s], [1.6 * s, 0.5 * s, 2.2 * s], "#2a2420")], "Hips"),
        part("LegR", [0.9 * s, 0, 0], [box([0, -2 * s, 0], [1.4 * s, 4 * s, 1.6 * s], dark),
                                       box([0, -3.9 * s, 0.3 * s], [1.6 * s, 0.5 * s, 2.2 * s], "#2a2420")], "Hips"),
        part("Body", [0, 0.5 * s, 0], [box([0, 2 * s, 0], [3.8 * s, 4 * s, 2.6 * s], cloth)] + (extra(s) if extra else []), "Hips"),
        part("Head", [0, 4 * s, 0], [box([0, 1.5 * s, 0], [3.2 * s, 3 * s, 3 * s], skin)]
             + eyes(1.8 * s, 1.52 * s, 0.7 * s, 0.5 * s, eye) + (head(s) if head else []), "Body"),
        part("ArmL", [-2.5 * s, 3.6 * s, 0], [box([0, -1.6 * s, 0], [1.1 * s, 3.6 * s, 1.2 * s], hands)], "Body"),
        part("ArmR", [2.5 * s, 3.6 * s, 0], [box([0, -1.6 * s, 0], [1.1 * s, 3.6 * s, 1.2 * s], hands)], "Body"),
    ]
    if item:
        parts.append(part("Item", [0, -3.4 * s, 0.5 * s], item(s), "ArmR"))
    swing = [[0, 24], [0.35, -24], [0.7, 24]]
    back = [[0, -24], [0.35, 24], [0.7, -24]]
    clips = [
        clip("Idle", 1.2, [
            bob("Hips/Body", 0.5 * s, 0.25 * s, 1.2),
            sway("Hips/Body/Head", "rotation.y", 6, 1.2),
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
    return model(name, parts, clips)


def quadruped(name, hide, dark, s=1.0, head_extra=None, body_extra=None, length=6.0, height=3.0, leg=2.4, eye="#111111"):
    """A four-legged beast (body, head, four legs); Walk moves the legs in pairs."""
    half = length / 2 * s
    parts = [
        part("Body", [0, (leg + height / 2) * s, 0], [box([0, 0, 0], [3.6 * s, height * s, length * s], hide)]
             + (body_extra(s) if body_extra else [])),
        part("Head", [0, 0.6 * s, half + 0.6 * s], [box([0, 0, 1 * s], [2.8 * s, 2.4 * s, 2.6 * s], hide)]
             + eyes(0.5 * s, 2.32 * s, 0.7 * s, 0.45 * s, eye) + (head_extra(s) if head_extra else []), "Body"),
    ]
    legs = []
    for side, x in (("L", -1.2), ("R", 1.2)):
        for end, z in (("F", half - 1 * s), ("B", -half + 1 * s)):
            leg_name = "Leg" + end + side
            parts.append(part(leg_name, [x * s, -height / 2 * s, z], [box([0, -leg / 2 * s, 0], [1.1 * s, leg * s, 1.2 * s], dark)], "Body"))
            legs.append(leg_name)
    walk = [curve("Body/" + n, "rotation.x", [[0, 26 * p], [0.3, -26 * p], [0.6, 26 * p]])
            for n, p in zip(legs, (1, -1, -1, 1))]
    clips = [
        clip("Idle", 1.4, [bob("Body", (leg + height / 2) * s, 0.2 * s, 1.4), sway("Body/Head", "rotation.y", 10, 1.4)]),
        clip("Walk", 0.6, walk + [sway("Body", "rotation.z", 2, 0.6)]),
    ]
    return model(name, parts, clips)


def floater(name, core, glow, s=1.0, eye="#111111", extra=None, height=6.0, tail=None):
    """A floating spirit (body, head, arms, trailing tail); both clips hover, Walk leans forward."""
    parts = [
        part("Body", [0, height * s, 0], [box([0, 0, 0], [3.4 * s, 3.6 * s, 2.8 * s], core)] + (extra(s) if extra else [])),
        part("Tail", [0, -1.8 * s, -0.4 * s], tail(s) if tail else [box([0, -1 * s, 0], [2.4 * s, 2 * s, 2 * s], core),
                                                                   box([0, -2.6 * s, -0.6 * s], [1.4 * s, 1.4 * s, 1.4 * s], glow)], "Body"),
        part("Head", [0, 1.8 * s, 0], [box([0, 1.5 * s, 0], [3 * s, 3 * s, 2.8 * s], core)] + eyes(1.7 * s, 1.42 * s, 0.7 * s, 0.6 * s, eye), "Body"),
        part("ArmL", [-2.2 * s, 1.2 * s, 0], [box([0, -1.2 * s, 0.4 * s], [0.9 * s, 2.8 * s, 0.9 * s], glow)], "Body"),
        part("ArmR", [2.2 * s, 1.2 * s, 0], [box([0, -1.2 * s, 0.4 * s], [0.9 * s, 2.8 * s, 0.9 * s], glow)], "Body"),
    ]
    clips = [
        clip("Idle", 1.6, [bob("Body", height * s, 1.2 * s, 1.6), sway("Body/Tail", "rotation.z", 14, 1.6),
                           sway("Body/ArmL", "rotation.z", 10, 1.6), sway("Body/ArmR", "rotation.z", 10, 1.6)]),
        clip("Walk", 1.0, [bob("Body", height * s, 0.8 * s, 1.0), curve("Body", "rotation.x", [[0, 12], [0.5, 16], [1.0, 12]]),
                           sway("Body/Tail", "rotation.z", 20, 1.0)]),
    ]
    return model(name, parts, clips)


# ----- the monsters ---------------------------------------------------------------------------------------------------

def troll():
    head = lambda s: [box([-1 * s, 0.5 * s, 1.7 * s], [0.4 * s, 1 * s, 0.4 * s], "#f2ecd8"),
                      box([1 * s, 0.5 * s, 1.7 * s], [0.4 * s, 1 * s, 0.4 * s], "#f2ecd8"),
                      box([0, 1.2 * s, 1.7 * s], [1 * s, 0.9 * s, 0.6 * s], "#5f8a52")]
    log = lambda s: [box([0, 0, 1.2 * s], [1.2 * s, 1.2 * s, 3.6 * s], "#6b4a2a"), box([0, 0, 3.2 * s], [1.8 * s, 1.8 * s, 1.4 * s], "#54391f")]
    extra = lambda s: [box([0, 0.6 * s, 1.35 * s], [3.9 * s, 1 * s, 0.2 * s], "#54391f")]
    return biped("Troll", "#6f9e5e", "#8c7a5a", "#4e5a3a", 1.35, "#ffcf3a", head, log, extra)


def orc_guard():
    helm = lambda s: [box([0, 3.2 * s, 0], [3.5 * s, 0.8 * s, 3.3 * s], "#8a8f98"), box([0, 3.8 * s, 0], [0.5 * s, 0.7 * s, 3.3 * s], "#c04a3a"),
                      box([-1 * s, 0.6 * s, 1.6 * s], [0.35 * s, 0.8 * s, 0.3 * s], "#f2ecd8"),
                      box([1 * s, 0.6 * s, 1.6 * s], [0.35 * s, 0.8 * s, 0.3 * s], "#f2ecd8")]
    shield = lambda s: [box([0, 1 * s, 1.2 * s], [0.5 * s, 5 * s, 4 * s], "#7a5a3a"), box([0.3 * s, 1 * s, 1.2 * s], [0.3 * s, 1.4 * s, 1.4 * s], "#c9ccd6"),
                        box([0.3 * s, 3.4 * s, 1.2 * s], [0.3 * s, 0.4 * s, 4.2 * s], "#c9ccd6")]
    m = biped("OrcGuard", "#7a9a4a", "#5a5f68", "#3a3a40", 1.15, "#e84a2a", helm, None)
    m["parts"].append(part("Shield", [-0.8 * 1.15, -2.6 * 1.15, 0.6 * 1.15], shield(1.15), "ArmL"))
    return m


def tortoise():
    shell = lambda s: [box([0, 1.8 * s, 0], [4.6 * s, 1.6 * s, 5.6 * s], "#4f7a3a"), box([0, 2.8 * s, 0], [3.2 * s, 0.8 * s, 4 * s], "#6a9a4a"),
                       box([0, 3.3 * s, 0], [1.6 * s, 0.4 * s, 2 * s], "#8ab85a")]
    return quadruped("Tortoise", "#a8b878", "#7a8a58", 1.1, None, shell, 5.0, 2.0, 1.6)


def tortoise_shell():
    """The tortoise's closed shell: a dome that covers the whole body while the body is hidden."""
    s = 1.1
    rings = [box([0, 1.2 * s, 0], [6.4 * s, 2.4 * s, 7.4 * s], "#3f6a2e"), box([0, 3.1 * s, 0], [5 * s, 1.6 * s, 6 * s], "#4f7a3a"),
             box([0, 4.3 * s, 0], [3.2 * s, 1 * s, 4 * s], "#6a9a4a"), box([0, 4.9 * s, 0], [1.6 * s, 0.4 * s, 2 * s], "#8ab85a")]
    plates = [box([x * s, 3.95 * s, z * s], [1 * s, 0.2 * s, 1 * s], "#2e4f22") for x, z in ((-1.2, 1.4), (1.2, 1.4), (-1.2, -1.4), (1.2, -1.4))]
    return model("TortoiseShell", [part("Shell", [0, 0, 0], rings + plates)],
                 [clip("Idle", 1.0, [curve("Shell", "scale.y", [[0, 1], [0.5, 0.96], [1.0, 1]])])])


def wisp():
    glow = lambda s: [box([0, 0, 1.45 * s], [1.4 * s, 1.4 * s, 0.1 * s], "#e8fbff")]
    return floater("Wisp", "#9fd8e8cc", "#d8f6ffcc", 1.0, "#1a3a5a", glow)


def gargoyle():
    wings = lambda s: [box([-3 * s, 2.8 * s, -1.4 * s], [3 * s, 3 * s, 0.4 * s], "#5a5f68"), box([3 * s, 2.8 * s, -1.4 * s], [3 * s, 3 * s, 0.4 * s], "#5a5f68")]
    horns = lambda s: [box([-1.1 * s, 3.4 * s, 0], [0.5 * s, 1.2 * s, 0.5 * s], "#3a3a40"), box([1.1 * s, 3.4 * s, 0], [0.5 * s, 1.2 * s, 0.5 * s], "#3a3a40")]
    return biped("Gargoyle", "#8a8f98", "#767b84", "#5a5f68", 1.1, "#ffd84a", horns, None, wings)


def boar():
    tusks = lambda s: [box([-1 * s, -0.4 * s, 2.4 * s], [0.4 * s, 0.4 * s, 1.2 * s], "#f2ecd8"), box([1 * s, -0.4 * s, 2.4 * s], [0.4 * s, 0.4 * s, 1.2 * s], "#f2ecd8"),
                       box([0, -0.2 * s, 2.4 * s], [1.4 * s, 1 * s, 0.4 * s], "#d89a8a")]
    mane = lambda s: [box([0, 1.7 * s, 0.6 * s], [1 * s, 0.8 * s, 4.6 * s], "#3a2a20")]
    return quadruped("Boar", "#7a5a42", "#4a3428", 1.15, tusks, mane, 6.0, 3.0, 2.0, "#e84a2a")


def idol():
    """A carved idol on a plinth; it sways rather than walks."""
    s = 1.2
    parts = [
        part("Plinth", [0, 0, 0], [box([0, 0.8 * s, 0], [4.4 * s, 1.6 * s, 4.4 * s], "#6a5a48"), box([0, 1.9 * s, 0], [3.6 * s, 0.6 * s, 3.6 * s], "#8a7a60")]),
        part("Figure", [0, 2.2 * s, 0], [box([0, 2.6 * s, 0], [3 * s, 5.2 * s, 2.6 * s], "#c8a24a"), box([0, 5.8 * s, 0], [3.4 * s, 2 * s, 3 * s], "#e0bc5a"),
                                         box([0, 6.9 * s, 0], [1.2 * s, 1 * s, 1.2 * s], "#e84a5f")]
             + eyes(5.9 * s, 1.52 * s, 0.8 * s, 0.6 * s, "#7fe0ff"), "Plinth"),
    ]
    clips = [clip("Idle", 2.0, [sway("Plinth/Figure", "rotation.y", 8, 2.0)]),
             clip("Walk", 0.8, [sway("Plinth", "rotation.z", 6, 0.8), bob("Plinth", 0, 0.8, 0.8)])]
    return model("Idol", parts, clips)


def cultist():
    hood = lambda s: [box([0, 2.6 * s, -0.3 * s], [3.6 * s, 1.6 * s, 3.4 * s], "#3a2a4a"), box([0, 1.2 * s, -1.7 * s], [3.4 * s, 2.8 * s, 0.4 * s], "#3a2a4a")]
    staff = lambda s: [box([0, 0, 0], [0.5 * s, 0.5 * s, 6 * s], "#5a3a20"), box([0, 0, 3.2 * s], [1.2 * s, 1.2 * s, 1.2 * s], "#c8a24a")]
    robe = lambda s: [box([0, -0.6 * s, 0], [4.2 * s, 2.4 * s, 3 * s], "#4a3a5a")]
    return biped("Cultist", "#c8b8a8", "#4a3a5a", "#3a2a4a", 1.0, "#c8a24a", hood, staff, robe)


def imp():
    horns = lambda s: [box([-1.2 * s, 3.3 * s, 0], [0.5 * s, 1.2 * s, 0.5 * s], "#2a1a1a"), box([1.2 * s, 3.3 * s, 0], [0.5 * s, 1.2 * s, 0.5 * s], "#2a1a1a")]
    tail = lambda s: [box([0, -0.8 * s, -1.8 * s], [0.4 * s, 0.4 * s, 2.4 * s], "#a02a2a"), box([0, -0.8 * s, -3.1 * s], [1 * s, 1 * s, 0.4 * s], "#2a1a1a")]
    fork = lambda s: [box([0, 0, 1.6 * s], [0.4 * s, 0.4 * s, 3.6 * s], "#2a1a1a"), box([0, 0, 3.5 * s], [1.4 * s, 0.4 * s, 0.4 * s], "#2a1a1a")]
    return biped("Imp", "#c8402e", "#a02a2a", "#6a1a1a", 0.8, "#ffd84a", horns, fork, tail)


def hive():
    """A walking nest: a hive body on short legs with bats' holes."""
    s = 1.3
    holes = [box([x * s, y * s, 2.42 * s], [0.9 * s, 0.9 * s, 0.1 * s], "#1a1008") for x, y in ((-0.8, 0.6), (0.9, -0.4), (0, 1.8), (-0.3, -1.4))]
    parts = [
        part("Body", [0, 5 * s, 0], [box([0, 0, 0], [4.8 * s, 5 * s, 4.8 * s], "#c89a4a"), box([0, 2.8 * s, 0], [3.4 * s, 1 * s, 3.4 * s], "#d8ae5a"),
                                     box([0, -2.7 * s, 0], [3.8 * s, 0.6 * s, 3.8 * s], "#a07a3a")] + holes
             + [box([x * s, 0.2 * s, 0], [0.2 * s, 5.1 * s, 4.9 * s], "#a07a3a") for x in (-1.2, 1.2)]),
    ]
    legs = []
    for i, (x, z) in enumerate(((-1.4, 1.4), (1.4, 1.4), (-1.4, -1.4), (1.4, -1.4))):
        n = "Leg%d" % i
        parts.append(part(n, [x * s, -2.6 * s, z * s], [box([0, -1 * s, 0], [0.8 * s, 2 * s, 0.8 * s], "#4a3a28")], "Body"))
        legs.append(n)
    clips = [clip("Idle", 1.2, [curve("Body", "scale.y", [[0, 1], [0.6, 1.06], [1.2, 1]]), sway("Body", "rotation.z", 3, 1.2)]),
             clip("Walk", 0.6, [curve("Body/" + n, "rotation.x", [[0, 24 * p], [0.3, -24 * p], [0.6, 24 * p]]) for n, p in zip(legs, (1, -1, -1, 1))]
                  + [sway("Body", "rotation.z", 5, 0.6)])]
    return model("Hive", parts, clips)


def mossling():
    leaves = lambda s: [box([0, 3.4 * s, 0], [3.8 * s, 0.8 * s, 3.6 * s], "#4c9a3a"), box([-1.4 * s, 4 * s, 0.6 * s], [1 * s, 1 * s, 1 * s], "#e86a9a"),
                        box([1.2 * s, 3.9 * s, -0.8 * s], [0.8 * s, 0.8 * s, 0.8 * s], "#f6e05a")]
    wand = lambda s: [box([0, 0, 1.4 * s], [0.4 * s, 0.4 * s, 3.2 * s], "#6b4a2a"), box([0, 0, 3.1 * s], [1.1 * s, 1.1 * s, 1.1 * s], "#8aff9a")]
    return biped("Mossling", "#8ab86a", "#5a8a3a", "#3a5a2a", 0.95, "#1a2a10", leaves, wand)


def war_drummer():
    drum = lambda s: [box([0, 1.4 * s, 2 * s], [3.4 * s, 2.4 * s, 1.8 * s], "#a8402e"), box([0, 2.65 * s, 2 * s], [3.5 * s, 0.2 * s, 1.9 * s], "#f2ecd8"),
                      box([0, 0.15 * s, 2 * s], [3.5 * s, 0.2 * s, 1.9 * s], "#f2ecd8")]
    band = lambda s: [box([0, 2.5 * s, 0], [3.4 * s, 0.6 * s, 3.2 * s], "#c8402e")]
    stick = lambda s: [box([0, 0, 1 * s], [0.3 * s, 0.3 * s, 2.4 * s], "#e0d0a0"), box([0, 0, 2.2 * s], [0.7 * s, 0.7 * s, 0.7 * s], "#f2ecd8")]
    m = biped("WarDrummer", "#6fb24a", "#8a5a2b", "#4a3a28", 1.05, "#111111", band, stick, drum)
    for c in m["clips"]:
        if c["name"] == "Idle":
            c["curves"].append(curve("Hips/Body/ArmR", "rotation.x", [[0, 0], [0.3, -40], [0.6, 0], [0.9, -40], [1.2, 0]]))
    return m


def siren():
    hair = lambda s: [box([0, 2.4 * s, -0.6 * s], [3.6 * s, 2 * s, 2.6 * s], "#e86a9a"), box([0, 0.6 * s, -1.7 * s], [3.2 * s, 3.4 * s, 0.6 * s], "#e86a9a")]
    fins = lambda s: [box([-2.2 * s, 1.6 * s, -0.8 * s], [1 * s, 2.4 * s, 0.3 * s], "#6ad0c8"), box([2.2 * s, 1.6 * s, -0.8 * s], [1 * s, 2.4 * s, 0.3 * s], "#6ad0c8")]
    tail = lambda s: [box([0, -1.2 * s, -0.4 * s], [2.6 * s, 2.6 * s, 2.2 * s], "#3aa8a0"), box([0, -3 * s, -1.2 * s], [1.6 * s, 1.6 * s, 1.6 * s], "#3aa8a0"),
                      box([0, -4 * s, -2.4 * s], [3.4 * s, 0.4 * s, 1.4 * s], "#6ad0c8")]
    m = floater("Siren", "#f2c8b0", "#f2c8b0", 1.0, "#3a1a3a", fins, 6.0, tail)
    for p in m["parts"]:
        if p["name"] == "Head":
            p["boxes"] += hair(1.0)
    return m


def ogre():
    head = lambda s: [box([0, 0.4 * s, 1.7 * s], [2.2 * s, 0.8 * s, 0.4 * s], "#f2ecd8"), box([0, 3.2 * s, 0], [2 * s, 0.4 * s, 2 * s], "#3a2a20")]
    club = lambda s: [box([0, 0, 1.6 * s], [1 * s, 1 * s, 4 * s], "#6b4a2a"), box([0, 0, 3.8 * s], [2 * s, 2 * s, 1.8 * s], "#54391f"),
                      box([0.9 * s, 0.9 * s, 3.8 * s], [0.4 * s, 0.4 * s, 0.4 * s], "#c9ccd6")]
    belly = lambda s: [box([0, 1.2 * s, 1.1 * s], [3.4 * s, 2.6 * s, 0.8 * s], "#c89a7a")]
    return biped("Ogre", "#c8906a", "#6a4a3a", "#4a342a", 1.5, "#e84a2a", head, club, belly)


def sprite():
    wings = lambda s: [box([-2 * s, 0.6 * s, -1.4 * s], [2.6 * s, 3 * s, 0.2 * s], "#d8f6ffaa"), box([2 * s, 0.6 * s, -1.4 * s], [2.6 * s, 3 * s, 0.2 * s], "#d8f6ffaa")]
    m = floater("Sprite", "#f6e0a8", "#fff6c8", 0.7, "#3a2a10", wings, 7.0)
    return m


def hexer():
    hat = lambda s: [box([0, 3.2 * s, 0], [4.4 * s, 0.4 * s, 4.2 * s], "#2a1a3a"), box([0, 4.3 * s, 0], [2.4 * s, 2 * s, 2.4 * s], "#2a1a3a"),
                     box([0.4 * s, 5.6 * s, -0.3 * s], [1.2 * s, 1.2 * s, 1.2 * s], "#2a1a3a"), box([0, 3.55 * s, 0], [2.5 * s, 0.3 * s, 2.5 * s], "#8a2ac8")]
    orb = lambda s: [box([0, 0, 1.4 * s], [0.4 * s, 0.4 * s, 3 * s], "#3a2a20"), box([0, 0, 3.1 * s], [1.4 * s, 1.4 * s, 1.4 * s], "#b86aff")]
    return biped("Hexer", "#a8c8a0", "#5a2a7a", "#2a1a3a", 1.0, "#b86aff", hat, orb)


def banshee():
    hair = lambda s: [box([0, 2.4 * s, -0.6 * s], [3.6 * s, 1.6 * s, 2.4 * s], "#e8e8f0"), box([0, 0.2 * s, -1.6 * s], [3.4 * s, 4 * s, 0.4 * s], "#e8e8f0"),
                      box([0, 0.6 * s, 1.45 * s], [1 * s, 0.9 * s, 0.1 * s], "#1a1a2a")]
    m = floater("Banshee", "#b8c0d8cc", "#e8ecf6cc", 1.1, "#1a1a2a", None, 6.5)
    for p in m["parts"]:
        if p["name"] == "Head":
            p["boxes"] += hair(1.1)
    return m


def ooze():
    """A big purple ooze with a mouth; it wobbles where the slime hops."""
    body = [box([0, 2.2, 0], [8, 4.4, 7.4], "#7a3aa8"), box([0, 5, 0], [5.6, 1.6, 5.2], "#9a5ac8"), box([0, 6.1, 0], [2.8, 0.8, 2.8], "#b87ae0"),
            box([0, 2.2, 3.72], [3.2, 1, 0.1], "#2a0a3a"), box([-1.6, 4, 3.72], [1.2, 1.4, 0.1], "#f6f0ff"), box([1.6, 4, 3.72], [1.2, 1.4, 0.1], "#f6f0ff"),
            box([-1.4, 3.9, 3.8], [0.5, 0.6, 0.1], "#1a1a1a"), box([1.8, 3.9, 3.8], [0.5, 0.6, 0.1], "#1a1a1a")]
    parts = [part("Blob", [0, 0, 0], body)]
    clips = [clip("Idle", 1.1, [curve("Blob", "scale.y", [[0, 1], [0.55, 0.88], [1.1, 1]]), curve("Blob", "scale.x", [[0, 1], [0.55, 1.08], [1.1, 1]])]),
             clip("Walk", 0.8, [curve("Blob", "scale.y", [[0, 1], [0.4, 0.8], [0.8, 1]]), curve("Blob", "scale.z", [[0, 1], [0.4, 1.16], [0.8, 1]])])]
    return model("Ooze", parts, clips)


def spider():
    s = 1.1
    body, dark, mark = "#3a3040", "#1a1420", "#e84a2a"
    parts = [
        part("Body", [0, 3 * s, 0], [box([0, 0, -1.6 * s], [4 * s, 3 * s, 4.2 * s], body), box([0, 1.55 * s, -1.6 * s], [1.4 * s, 0.1 * s, 1.8 * s], mark),
                                     box([0, -0.2 * s, 1.4 * s], [2.6 * s, 2 * s, 2.4 * s], dark)]
             + eyes(0.2 * s, 2.62 * s, 0.6 * s, 0.45 * s, "#ff3a3a") + eyes(0.8 * s, 2.62 * s, 0.35 * s, 0.3 * s, "#ff3a3a")),
    ]
    legs = []
    for side, x in (("L", -1), ("R", 1)):
        for i, z in enumerate((1.6, 0.6, -0.6, -1.6)):
            n = "Leg%s%d" % (side, i)
            parts.append(part(n, [x * 1.6 * s, 0, z * s], [box([x * 1.4 * s, 0.4 * s, 0], [2.8 * s, 0.5 * s, 0.5 * s], dark),
                                                          box([x * 2.8 * s, -1.4 * s, 0], [0.5 * s, 3 * s, 0.5 * s], dark)], "Body"))
            legs.append(n)
    clips = [clip("Idle", 1.0, [bob("Body", 3 * s, 0.3 * s, 1.0)]),
             clip("Walk", 0.4, [curve("Body/" + n, "rotation.y", [[0, 16 * p], [0.2, -16 * p], [0.4, 16 * p]])
                                for n, p in zip(legs, (1, -1, 1, -1, -1, 1, -1, 1))])]
    return model("Spider", parts, clips)


def harpy():
    wings = lambda s: [box([-3.2 * s, 2.6 * s, -0.8 * s], [3.4 * s, 0.4 * s, 2.4 * s], "#8a6ab8"), box([3.2 * s, 2.6 * s, -0.8 * s], [3.4 * s, 0.4 * s, 2.4 * s], "#8a6ab8")]
    crest = lambda s: [box([0, 3.4 * s, -0.4 * s], [0.6 * s, 1.2 * s, 2.4 * s], "#6ad0ff"), box([0, 1.2 * s, 1.8 * s], [0.8 * s, 0.6 * s, 0.8 * s], "#f2c14e")]
    m = biped("Harpy", "#e8d0b8", "#6a4a98", "#4a3a6a", 0.95, "#2a1a3a", crest, None, wings, "#8a6ab8")
    for c in m["clips"]:
        if c["name"] == "Walk":
            c["curves"].append(sway("Hips/Body", "rotation.z", 4, 0.7))
    return m


# ----- obstacles ------------------------------------------------------------------------------------------------------

def spiderweb():
    """A web on the ground reaching 30 world units from its middle (the reach of its slow): spokes and three rings."""
    parts = []
    for i in range(4):
        spoke = part("Spoke%d" % i, [0, 0.1, 0], [box([0, 0, 0], [0.4, 0.1, 30], "#e8e8f0c0")])
        spoke["rotation"] = [0, 45 * i, 0]
        parts.append(spoke)
    for r_i, r in enumerate((4.5, 9.5, 14.5)):
        for i in range(8):
            a = math.pi * 2 * i / 8 + math.pi / 8
            seg = part("Ring%d_%d" % (r_i, i), [r * math.cos(a), 0.12, r * math.sin(a)],
                       [box([0, 0, 0], [0.4, 0.1, 2 * r * math.sin(math.pi / 8) + 0.4], "#f6f6ffd0")])
            seg["rotation"] = [0, round(-math.degrees(a), 2), 0]
            parts.append(seg)
    return model("Spiderweb", parts, [clip("Idle", 2.0, [curve("Spoke0", "scale", [[0, 1], [1.0, 1.04], [2.0, 1]])])])


def windshield():
    """A whirl of wind around its monster: three tilted rings of blue-white puffs that spin."""
    parts = [part("Whirl", [0, 6, 0], [])]
    for ring, (tilt, radius, color) in enumerate(((0, 7.5, "#d8f6ffb0"), (18, 6.5, "#9fe0ffa0"), (-18, 5.5, "#c8ecffa0"))):
        pieces = []
        for i in range(10):
            a = math.pi * 2 * i / 10
            pieces.append(box([radius * math.cos(a), 0, radius * math.sin(a)], [1.4, 0.6, 1.4], color))
        r = part("Ring%d" % ring, [0, ring * 1.2 - 1.2, 0], pieces, "Whirl")
        r["rotation"] = [tilt, 0, 0]
        parts.append(r)
    spin = [curve("Whirl", "rotation.y", [[0, 0], [0.25, 90], [0.5, 180], [0.75, 270], [1.0, 360]])]
    return model("Windshield", parts, [clip("Idle", 1.0, spin)])


# ----- effect templates -----------------------------------------------------------------------------------------------

def cube(name, position, scale, color, euler=None):
    c = {"name": name, "position": [round(v, 3) for v in position], "scale": [round(scale, 3)] * 3,
         "components": [{"type": "MeshRenderer", "Shape": "Cube", "MaterialColor": color}]}
    if euler:
        c["euler"] = euler
    return c


def flipbook(name, frames, frame_time):
    children = [{"name": "Frame%d" % i, "active": i == 0, "children": cubes} for i, cubes in enumerate(frames)]
    return {"name": name, "components": [{"type": "VoxelEffect", "FrameTime": frame_time}], "children": children}


def ring(n, radius, y, size, color, turn=0.0, prefix="Bit"):
    return [cube("%s%d" % (prefix, i), [radius * math.cos(2 * math.pi * i / n + turn), y, radius * math.sin(2 * math.pi * i / n + turn)], size, color)
            for i in range(n)]


def crosses(y, turn, color):
    """Four plus signs around a unit at height y."""
    out = []
    for i in range(4):
        a = math.pi / 2 * i + turn
        x, z = 7 * math.cos(a), 7 * math.sin(a)
        out += [cube("Cross%dV" % i, [x, y, z], 1, color), cube("Cross%dA" % i, [x, y + 1, z], 1, color), cube("Cross%dB" % i, [x, y - 1, z], 1, color),
                cube("Cross%dL" % i, [x + 1, y, z], 1, color), cube("Cross%dR" % i, [x - 1, y, z], 1, color)]
    return out


def hearts(y, turn, color, radius=5):
    out = []
    for i in range(3):
        a = 2 * math.pi * i / 3 + turn
        x, z = radius * math.cos(a), radius * math.sin(a)
        out += [cube("Heart%dL" % i, [x - 0.6, y + 0.6, z], 1.1, color), cube("Heart%dR" % i, [x + 0.6, y + 0.6, z], 1.1, color),
                cube("Heart%dB" % i, [x, y - 0.2, z], 1.2, color, [0, 0, 45])]
    return out


def effects():
    return [
        flipbook("SelfHeal", [crosses(6 + 4 * f, f * 0.4, "#7aff8a") for f in range(4)], 0.15),
        flipbook("Immune_Aura", [ring(12, 9, 26, 1.3, "#f6d85a", f * math.pi / 12) + ring(6, 5, 26.3, 0.8, "#fff6c8", -f * math.pi / 6, "Inner")
                                 for f in range(2)], 0.25),
        {"name": "Charm_Shoot", "components": [], "children": hearts(0, 0, "#ff6aa8", 0)[:3]
         + [cube("Glow", [0, 0.3, 0], 0.6, "#ffd8ea")]},
        flipbook("CharmHit", [hearts(30 + f, f * 2 * math.pi / 9, "#ff6aa8") for f in range(3)], 0.18),
        flipbook("Rage", [ring(8, 6 - f, 4 + 6 * f, 1.6 - 0.3 * f, c, f * 0.5, "Flame") for f, c in enumerate(("#ff5a2a", "#ff8a2a", "#ffd84a"))], 0.12),
        flipbook("Mass_Teleport_End", [ring(14, 6 + 8 * f, 2 + 3 * f, 2.2 - 0.5 * f, "#b86aff", f * 0.3, "Spark") for f in range(4)], 0.1),
        flipbook("Mass_Teleport_Start", [ring(14, 30 - 8 * f, 12 - 3 * f, 1 + 0.4 * f, "#d8a8ff", -f * 0.3, "Spark") for f in range(4)], 0.1),
        flipbook("WindShieldDestroy", [ring(10, 4 + 5 * f, 6 + f, 1.6 - 0.3 * f, "#d8f6ff", f * 0.4, "Shard") for f in range(4)], 0.08),
        flipbook("HealAura", [ring(24, 60, 0.5, 1.4, "#7aff8a90", f * math.pi / 24, "Edge") for f in range(2)], 0.4),
        flipbook("SpeedAura", [ring(24, 60, 0.5, 1.4, "#ffd84a90", f * math.pi / 24, "Edge") for f in range(2)], 0.3),
    ]


def monster_data():
    monsters, binds, actions, texts = {}, {}, {}, {}
    for mid, (look, defense, hp, speed, score, swarm, gold, radius, scale, top, en, kr, skills) in SKILLED.items():
        row = {"MonsterID": mid, "IndexID": mid, "Name": "STR_Monster_" + mid, "UnitBind": "Monster_" + mid, "HPBase": hp,
               "MoveSpeedBase": speed, "GoldBase": gold, "GoldMonster": "True", "DefenseType": defense, "Ground": "True",
               "WaveScore": score, "Swarm": swarm, "DamageOffset": {"Y": top}}
        row.update(skills)
        monsters[mid] = row
        bind = {"Resource": "Models/" + look, "Radius": radius, "Actions": {"Idle": look + "_Idle", "Move": look + "_Walk"}}
        if scale != 1.0:
            bind["Scale"] = scale
        binds["Monster_" + mid] = bind
        actions[look + "_Idle"] = {"Length": 60, "Anim": look + "/Idle"}
        actions[look + "_Walk"] = {"Length": 60, "Move": "True", "Anim": look + "/Walk"}
        texts["STR_Monster_" + mid] = {"EN": en, "KR": kr}
    for obstacle in OBSTACLES:
        binds["Obstacle_" + obstacle] = {"Resource": "Models/" + obstacle, "Actions": {"Idle": obstacle + "_Idle"}}
        actions[obstacle + "_Idle"] = {"Length": 60, "Anim": obstacle + "/Idle"}
    for key, (en, kr) in TEXTS.items():
        texts[key] = {"EN": en, "KR": kr}
    return {"Monsters": monsters, "UnitBinds": binds, "Actions": actions, "Strings": texts}


def inline(value):
    """A value on one line."""
    if isinstance(value, dict):
        return "{ " + ", ".join(json.dumps(k, ensure_ascii=False) + ": " + inline(v) for k, v in value.items()) + " }" if value else "{}"
    return json.dumps(value, ensure_ascii=False)


def write_data(data):
    """The data file, a row a line."""
    with open(DATA, "w", encoding="utf-8") as f:
        f.write("{\n")
        spaces = list(data.items())
        for si, (space, rows) in enumerate(spaces):
            f.write("  " + json.dumps(space) + ": {\n")
            items = list(rows.items())
            for i, (key, row) in enumerate(items):
                f.write("    " + json.dumps(key, ensure_ascii=False) + ": " + inline(row) + ("," if i < len(items) - 1 else "") + "\n")
            f.write("  }" + ("," if si < len(spaces) - 1 else "") + "\n")
        f.write("}\n")
    print("wrote", os.path.relpath(DATA))


def write(folder, name, data):
    path = os.path.join(folder, name + ".json")
    with open(path, "w", encoding="utf-8") as out:
        json.dump(data, out, indent=1)
        out.write("\n")
    print("wrote", os.path.relpath(path))


def main():
    looks = (troll(), orc_guard(), tortoise(), tortoise_shell(), wisp(), gargoyle(), boar(), idol(), cultist(), imp(), hive(),
             mossling(), war_drummer(), siren(), ogre(), sprite(), hexer(), banshee(), ooze(), spider(), harpy(),
             spiderweb(), windshield())
    for m in looks:
        write(MODELS, m["name"], m)
    for e in effects():
        write(EFFECTS, e["name"], e)
    write_data(monster_data())


if __name__ == "__main__":
    main()
