"""Pieces the look scripts share: boxes, parts, clips and curves of voxel models (the form of
resources/Models/README.md), the standing hero figure with its common clips, the cube children of effects, and the
writer of a look into resources/Models or resources/Effects.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
MODELS = os.path.join(HERE, "..", "resources", "Models")
EFFECTS = os.path.join(HERE, "..", "resources", "Effects")

SKIN = "#f1c79a"
DARK = "#2a1a22"


def box(at, size, color):
    return {"at": at, "size": size, "color": color}


def part(name, position, boxes, parent=None):
    p = {"name": name}
    if parent:
        p["parent"] = parent
    p["position"] = position
    p["boxes"] = boxes
    return p


def curve(path, prop, keys):
    return {"path": path, "property": prop, "keys": keys}


def clip(name, length, curves, loop=True):
    return {"name": name, "length": length, "loop": loop, "smooth": True, "curves": curves}


def figure(coat, trim, legs, head_extra, hand_r, hand_l):
    """A standing figure: hips, legs, body, head with its own extras, and what each hand holds."""
    return [
        part("Hips", [0, 4.2, 0], [box([0, 0, 0], [3.2, 1, 2.2], coat)]),
        part("LegL", [-0.8, -0.4, 0], [box([0, -2, 0], [1.2, 3.6, 1.3], legs),
                                       box([0, -3.9, 0.3], [1.4, 0.6, 2.0], DARK)], "Hips"),
        part("LegR", [0.8, -0.4, 0], [box([0, -2, 0], [1.2, 3.6, 1.3], legs),
                                      box([0, -3.9, 0.3], [1.4, 0.6, 2.0], DARK)], "Hips"),
        part("Body", [0, 0.5, 0], [box([0, 1.9, 0], [3.4, 3.8, 2.4], coat),
                                   box([0, 0.3, 0], [3.6, 0.5, 2.6], trim)], "Hips"),
        part("Head", [0, 3.8, 0], [box([0, 1.5, 0], [3, 2.9, 2.8], SKIN),
                                   box([-0.65, 1.8, 1.42], [0.45, 0.55, 0.1], DARK),
                                   box([0.65, 1.8, 1.42], [0.45, 0.55, 0.1], DARK)] + head_extra, "Body"),
        part("ArmL", [-2.2, 3.4, 0], [box([0, -1.5, 0], [1.0, 3.4, 1.1], coat)], "Body"),
        part("ArmR", [2.2, 3.4, 0], [box([0, -1.5, 0], [1.0, 3.4, 1.1], coat)], "Body"),
        part("HandL", [0, -3.3, 0.2], hand_l, "ArmL"),
        part("HandR", [0, -3.3, 0.2], hand_r, "ArmR"),
    ]


def common_clips(attack):
    swing = [[0, 22], [0.35, -22], [0.7, 22]]
    back = [[0, -22], [0.35, 22], [0.7, -22]]
    return [
        clip("Idle", 1.2, [
            curve("Hips/Body", "position.y", [[0, 0.5], [0.6, 0.7], [1.2, 0.5]]),
            curve("Hips/Body/ArmL", "rotation.z", [[0, -8], [0.6, -14], [1.2, -8]]),
            curve("Hips/Body/ArmR", "rotation.z", [[0, 8], [0.6, 14], [1.2, 8]]),
        ]),
        clip("Walk", 0.7, [
            curve("Hips/LegL", "rotation.x", swing),
            curve("Hips/LegR", "rotation.x", back),
            curve("Hips/Body/ArmL", "rotation.x", back),
            curve("Hips/Body/ArmR", "rotation.x", swing),
        ]),
        clip("Attack", 0.5, attack, loop=False),
    ]


def cube(name, position, scale, color, euler=None):
    size = scale if isinstance(scale, list) else [scale, scale, scale]
    child = {"name": name, "position": position, "scale": size,
             "components": [{"type": "MeshRenderer", "Shape": "Cube", "MaterialColor": color}]}
    if euler:
        child["euler"] = euler
    return child


def still(name, children):
    return {"name": name, "components": [], "children": children}


def flipbook(name, frames, frame_time):
    return {"name": name, "components": [{"type": "VoxelEffect", "FrameTime": frame_time}],
            "children": [{"name": "Frame%d" % i, "active": i == 0, "children": c} for i, c in enumerate(frames)]}


def ring(name, count, radius, size, colors, y=0.0):
    out = []
    for i in range(count):
        a = 2 * math.pi * i / count
        out.append(cube("%s%d" % (name, i), [round(radius * math.cos(a), 3), y, round(radius * math.sin(a), 3)],
                        [size, size * 0.15, size], colors[i % len(colors)], [0, -math.degrees(a), 0]))
    return out


def write(folder, look):
    path = os.path.join(folder, look["name"] + ".json")
    with open(path, "w", encoding="utf-8") as out:
        json.dump(look, out, indent=1)
        out.write("\n")
    print("wrote", os.path.relpath(path))
