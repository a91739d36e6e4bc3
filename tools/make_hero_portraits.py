"""Draws every hero's portraits from its voxel look: the icon the lists, the store, rewards and expeditions show, and
the full figure the reveals show.

A portrait name comes from our data: a "Costumes" row's "Icon" and "FullIcon" (drawn from the model of the row's
"UnitBind") and a "Heroes" row's "Icon" (the model of the hero's "UnitBind"). The model (resources/Models, the form of
resources/Models/README.md) stands in its idle clip's first pose and is seen from the front, a little from its left
and above, in an orthographic projection: every box face turned to the eye is filled with its colour lit from the
upper left, nearer faces over farther ones, four samples a pixel. The icon (64x64) frames the head and shoulders on a
tile in the look's own main colour (an awakened look gets a golden rim); the full figure (128x128) stands whole on a
clear ground. Run from the repository root:
    python3 tools/make_hero_portraits.py
It writes every portrait it draws whole, each run the same; a name whose model cannot be found stops the run. The
portraits are drawn in worker processes, one a core, where the system can fork (else one after another); the parent
writes every file, in the same order, so the files are the same either way.
"""
import json
import marshal
import math
import os
import sys
import traceback

from pngs import png_bytes, write_file

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.join(HERE, "..")
DATA = os.path.join(ROOT, "data")
RESOURCES = os.path.join(ROOT, "resources")

ICON = 64
FULL = 128
SAMPLES = 4
YAW = -28.0      # the figure turns its left side a little toward the eye
PITCH = 14.0     # the eye looks down a little
LIGHT = (-0.45, 0.75, 0.5)
GOLD = (232, 186, 72)


def load_data():
    """The data spaces merged as the game does: files in the manifest's order, the first definition of an id wins."""
    merged = {}
    with open(os.path.join(DATA, "manifest.json"), encoding="utf-8") as f:
        names = [line.strip() for line in f if line.strip()]
    for name in names:
        with open(os.path.join(DATA, name[len("Data/"):] + ".json"), encoding="utf-8") as f:
            for space, rows in json.load(f).items():
                if isinstance(rows, dict):
                    target = merged.setdefault(space, {})
                    for key, row in rows.items():
                        target.setdefault(key, row)
    return merged


def portraits(data):
    """(sprite name, model name, kind, awakened) for every hero portrait our data names, in a fixed order."""
    binds = data.get("UnitBinds", {})
    out = {}

    def model_of(bind):
        resource = binds.get(bind, {}).get("Resource", "")
        return resource[len("Models/"):] if resource.startswith("Models/") else None

    for hero_id, costumes in sorted(data.get("Costumes", {}).items()):
        for key, row in costumes.items():
            if not isinstance(row, dict):
                continue
            model = model_of(row.get("UnitBind", ""))
            for field, kind in (("Icon", "icon"), ("FullIcon", "full")):
                name = row.get(field, "")
                if name.startswith("Sprites/Heroes/"):
                    if model is None:
                        sys.exit(f"{name}: the costume {hero_id}.{key} names no model (\"UnitBind\" {row.get('UnitBind')})")
                    out.setdefault(name, (model, kind, key == "Awaken"))
    for hero_id, row in sorted(data.get("Heroes", {}).items()):
        name = row.get("Icon", "")
        if name.startswith("Sprites/Heroes/") and name not in out:
            model = model_of(row.get("UnitBind", ""))
            if model is None:
                sys.exit(f"{name}: the hero {hero_id} names no model (\"UnitBind\" {row.get('UnitBind')})")
            out[name] = (model, "icon", False)
    return [(name, *out[name]) for name in sorted(out)]


# --- maths -----------------------------------------------------------------------------------------------------


def total(values):
    """A plain left-to-right float sum: the built-in sum() adds floats with compensation since Python 3.12, which
    would change the pictures with the Python version."""
    t = 0.0
    for v in values:
        t += v
    return t


def mat_mul(a, b):
    return [[total(a[i][k] * b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]


def translate(x, y, z):
    return [[1, 0, 0, x], [0, 1, 0, y], [0, 0, 1, z], [0, 0, 0, 1]]


def scale(s):
    sx, sy, sz = s if isinstance(s, list) else (s, s, s)
    return [[sx, 0, 0, 0], [0, sy, 0, 0], [0, 0, sz, 0], [0, 0, 0, 1]]


def trig(deg):
    """Cosine and sine of an angle in degrees from additions and products alone (exact at quarter turns), so the
    pictures do not hang on a machine's maths library or Python's version; rounded as before."""
    deg = deg % 360.0
    quarter = int(deg // 90)
    rest = deg - 90.0 * quarter
    if rest > 45.0:
        quarter, rest = quarter + 1, rest - 90.0
    x = rest * (math.pi / 180.0)
    x2 = x * x
    c, s, term_c, term_s = 1.0, x, 1.0, x
    for n in range(1, 12):
        term_c = -term_c * x2 / ((2 * n - 1) * (2 * n))
        term_s = -term_s * x2 / ((2 * n) * (2 * n + 1))
        c += term_c
        s += term_s
    c, s = [(c, s), (-s, c), (-c, -s), (s, -c)][quarter % 4]
    return round(c, 12) + 0.0, round(s, 12) + 0.0


def distance(dx, dy):
    # A square root is exactly rounded everywhere; math.hypot differs between Python versions.
    return math.sqrt(dx * dx + dy * dy)


def rot_x(deg):
    c, s = trig(deg)
    return [[1, 0, 0, 0], [0, c, -s, 0], [0, s, c, 0], [0, 0, 0, 1]]


def rot_y(deg):
    c, s = trig(deg)
    return [[c, 0, s, 0], [0, 1, 0, 0], [-s, 0, c, 0], [0, 0, 0, 1]]


def rot_z(deg):
    c, s = trig(deg)
    return [[c, -s, 0, 0], [s, c, 0, 0], [0, 0, 1, 0], [0, 0, 0, 1]]


def euler(r):
    # The engine's order: roll (z) first, then pitch (x), then yaw (y).
    return mat_mul(rot_y(r[1]), mat_mul(rot_x(r[0]), rot_z(r[2])))


def apply(m, p):
    return tuple(m[i][0] * p[0] + m[i][1] * p[1] + m[i][2] * p[2] + m[i][3] for i in range(3))


def normalize(v):
    n = math.sqrt(total(c * c for c in v)) or 1.0
    return tuple(round(c / n, 12) for c in v)


# --- the model -------------------------------------------------------------------------------------------------


def first_pose(model):
    """The values the first clip (the idle) gives its curves at its start: {(part path, property): value}."""
    clips = model.get("clips") or []
    pose = {}
    if clips:
        for curve in clips[0].get("curves", []):
            keys = curve.get("keys") or []
            if keys:
                pose[(curve["path"], curve["property"])] = keys[0][1]
    return pose


def colour(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4)), (int(text[6:8], 16) if len(text) >= 8 else 255)


def faces_of(model):
    """Every box face of the posed model in view space: (four corners, its normal, its colour)."""
    unit = model.get("unit", 1)
    pose = first_pose(model)
    view = mat_mul(rot_x(PITCH), rot_y(YAW))
    worlds, paths = {}, {}
    out = []
    for part in model.get("parts", []):
        parent = part.get("parent")
        path = (paths[parent] + "/" if parent else "") + part["name"]
        paths[part["name"]] = path
        position = [c * unit for c in part.get("position", [0, 0, 0])]
        rotation = list(part.get("rotation", [0, 0, 0]))
        size = part.get("scale", 1)
        size = list(size) if isinstance(size, list) else [size, size, size]
        for (p, prop), value in pose.items():
            if p != path:
                continue
            axis = "xyz".index(prop[-1]) if prop[-1] in "xyz" and "." in prop else None
            if prop.startswith("position.") and axis is not None:
                position[axis] = value * unit
            elif prop.startswith("rotation.") and axis is not None:
                rotation[axis] = value
            elif prop == "scale":
                size = [value, value, value]
            elif prop.startswith("scale.") and axis is not None:
                size[axis] = value
        local = mat_mul(translate(*position), mat_mul(euler(rotation), scale(size)))
        world = mat_mul(worlds[parent], local) if parent else local
        worlds[part["name"]] = world
        m = mat_mul(view, world)
        for b in part.get("boxes", []):
            rgb, alpha = colour(b.get("color", "#808080"))
            if alpha < 40:
                continue
            (cx, cy, cz), (sx, sy, sz) = [c * unit for c in b["at"]], [c * unit / 2 for c in b["size"]]
            corner = {}
            for dx in (-1, 1):
                for dy in (-1, 1):
                    for dz in (-1, 1):
                        corner[(dx, dy, dz)] = apply(m, (cx + dx * sx, cy + dy * sy, cz + dz * sz))
            centre = apply(m, (cx, cy, cz))
            for axis in range(3):
                for sign in (-1, 1):
                    keys = []
                    for u in (-1, 1):
                        for v in ((-1, 1) if u == -1 else (1, -1)):
                            k = [0, 0, 0]
                            k[axis] = sign
                            k[(axis + 1) % 3] = u
                            k[(axis + 2) % 3] = v
                            keys.append(tuple(k))
                    quad = [corner[k] for k in keys]
                    e1 = tuple(quad[1][i] - quad[0][i] for i in range(3))
                    e2 = tuple(quad[3][i] - quad[0][i] for i in range(3))
                    normal = normalize((e1[1] * e2[2] - e1[2] * e2[1], e1[2] * e2[0] - e1[0] * e2[2], e1[0] * e2[1] - e1[1] * e2[0]))
                    mid = tuple(total(q[i] for q in quad) / 4 for i in range(3))
                    outward = total((mid[i] - centre[i]) * normal[i] for i in range(3))
                    if b["size"][axis] == 0:
                        # A flat rectangle: drawn once, toward the eye.
                        if sign < 0:
                            continue
                        if normal[2] < 0:
                            normal = tuple(-c for c in normal)
                    elif outward < 0:
                        normal = tuple(-c for c in normal)
                    out.append((quad, normal, rgb))
    return out


# --- drawing ---------------------------------------------------------------------------------------------------


def shade(rgb, normal):
    light = normalize(LIGHT)
    lit = round(0.55 + 0.5 * max(0.0, total(normal[i] * light[i] for i in range(3))), 9)
    return tuple(min(255, int(c * lit)) for c in rgb)


def raster(faces, size, frame):
    """The faces drawn into a size x size picture of RGBA samples over the view rectangle frame (x0, y0, x1, y1)."""
    x0, y0, x1, y1 = frame
    k = size / (x1 - x0)
    depth = [[-1e9] * size for _ in range(size)]
    pixels = [[None] * size for _ in range(size)]
    for quad, normal, rgb in faces:
        if normal[2] <= 0.02:
            continue
        fill = shade(rgb, normal)
        # Corners on a grid of 1/4096 pixel: the edge tests below then give every machine the same pixels.
        pts = [(round((q[0] - x0) * k * 4096) / 4096, round((y1 - q[1]) * k * 4096) / 4096, round(q[2], 9)) for q in quad]
        for tri in ((pts[0], pts[1], pts[2]), (pts[0], pts[2], pts[3])):
            (ax, ay, az), (bx, by, bz), (cx, cy, cz) = tri
            area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax)
            if abs(area) < 1e-9:
                continue
            minx, maxx = max(0, int(min(ax, bx, cx))), min(size - 1, int(max(ax, bx, cx)) + 1)
            miny, maxy = max(0, int(min(ay, by, cy))), min(size - 1, int(max(ay, by, cy)) + 1)
            # The differences to the sample centres, each worked out once for its row or column: the same
            # numbers as worked out at every sample, so the same pixels.
            cols = range(minx, maxx + 1)
            axs = [ax - (px + 0.5) for px in cols]
            bxs = [bx - (px + 0.5) for px in cols]
            cxs = [cx - (px + 0.5) for px in cols]
            for py in range(miny, maxy + 1):
                sy = py + 0.5
                ays, bys, cys = ay - sy, by - sy, cy - sy
                row_d, row_p = depth[py], pixels[py]
                for px, axi, bxi, cxi in zip(cols, axs, bxs, cxs):
                    w0 = (bxi * cys - bys * cxi) / area
                    if w0 < -1e-6:
                        continue
                    w1 = (cxi * ays - cys * axi) / area
                    if w1 < -1e-6:
                        continue
                    w2 = 1 - w0 - w1
                    if w2 < -1e-6:
                        continue
                    z = w0 * az + w1 * bz + w2 * cz
                    if z > row_d[px]:
                        row_d[px] = z
                        row_p[px] = fill
    return pixels


def bounds(faces):
    xs = [q[0] for quad, _, _ in faces for q in quad]
    ys = [q[1] for quad, _, _ in faces for q in quad]
    return min(xs), min(ys), max(xs), max(ys)


def main_colour(model):
    """The colour that covers the most of the look (by box surface), skin and near-black left out."""
    weight = {}
    for part in model.get("parts", []):
        for b in part.get("boxes", []):
            text = b.get("color", "#808080")[:7].lower()
            if text in ("#f1c79a", "#2a1a22"):
                continue
            sx, sy, sz = b["size"]
            weight[text] = weight.get(text, 0) + sx * sy + sy * sz + sx * sz
    if not weight:
        return (90, 110, 140)
    return colour(max(sorted(weight), key=lambda c: weight[c]))[0]


def tile_shape(x, y, size):
    """Where a pixel falls on the icon's rounded tile: None outside, "rim" on its rim, else the glow toward the upper
    middle (0 to 1)."""
    half = size / 2 - 0.5
    inner = size * 0.34
    dx = max(0.0, abs(x - half) - inner)
    dy = max(0.0, abs(y - half) - inner)
    d = distance(dx, dy)
    edge = size * 0.15
    if d > edge:
        return None
    if d > edge - size * 0.035:
        return "rim"
    return max(0.0, 1 - distance(x - half, y - size * 0.35) / (size * 0.75))


TILE_SHAPES = {}


def tile_shapes(size):
    """The tile's shape at every sample of a size x size icon, rows of SAMPLES x size samples, made once a size."""
    if size not in TILE_SHAPES:
        n = size * SAMPLES
        TILE_SHAPES[size] = [[tile_shape(x // SAMPLES + (x % SAMPLES + 0.5) / SAMPLES - 0.5, y // SAMPLES + (y % SAMPLES + 0.5) / SAMPLES - 0.5, size)
                              for x in range(n)] for y in range(n)]
    return TILE_SHAPES[size]


def tile(shape, base, awakened):
    """The icon's ground at a sample of that shape: lighter toward the upper middle, with its rim; None outside."""
    if shape is None:
        return None
    if shape == "rim":
        return GOLD if awakened else tuple(max(0, int(c * 0.45)) for c in base)
    dark = tuple(int(c * 0.35 + 18) for c in base)
    return tuple(min(255, int(dark[i] + (base[i] * 0.75 - dark[i]) * shape)) for i in range(3))


def compose(model, kind, awakened):
    faces = faces_of(model)
    x0, y0, x1, y1 = bounds(faces)
    w, h = x1 - x0, y1 - y0
    if kind == "icon":
        side = max(h * 0.52, w * 0.62)
        cx = (x0 + x1) / 2
        top = y1 + side * 0.04
        frame = (cx - side / 2, top - side, cx + side / 2, top)
        size = ICON
    else:
        side = max(w, h) * 1.1
        cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
        frame = (cx - side / 2, cy - side / 2, cx + side / 2, cy + side / 2)
        size = FULL
    fine = raster(faces, size * SAMPLES, frame)
    base = main_colour(model)
    shapes = tile_shapes(size) if kind == "icon" else None
    # An icon's ground colours, one a tile shape.
    grounds = {}
    rows = []
    n = SAMPLES * SAMPLES
    for y in range(size):
        # Each pixel's sums of its samples' red, green and blue and its count of covered samples (whole numbers, so
        # the order they are added in does not matter).
        r, g, b, a = [0] * size, [0] * size, [0] * size, [0] * size
        for sy in range(SAMPLES):
            line = fine[y * SAMPLES + sy]
            if shapes:
                shape_line = shapes[y * SAMPLES + sy]
                resolved = []
                for p, shape in zip(line, shape_line):
                    if shape is None:
                        p = None
                    elif p is None:
                        if shape not in grounds:
                            grounds[shape] = tile(shape, base, awakened)
                        p = grounds[shape]
                    resolved.append(p)
                line = resolved
            for i, p in enumerate(line):
                if p is not None:
                    x = i // SAMPLES
                    r[x] += p[0]
                    g[x] += p[1]
                    b[x] += p[2]
                    a[x] += 1
        row = []
        for x in range(size):
            if a[x]:
                row += [r[x] // a[x], g[x] // a[x], b[x] // a[x], 255 * a[x] // n]
            else:
                row += [0, 0, 0, 0]
        rows.append(row)
    return size, rows


def picture(models, job):
    """The PNG file of one portrait (sprite name, model name, kind, awakened)."""
    _, model_name, kind, awakened = job
    size, rows = compose(models[model_name], kind, awakened)
    return png_bytes(size, size, rows)


def cores():
    try:
        return len(os.sched_getaffinity(0))
    except (AttributeError, OSError):
        return os.cpu_count() or 1


def read_all(fd):
    chunks = []
    while True:
        chunk = os.read(fd, 1 << 20)
        if not chunk:
            break
        chunks.append(chunk)
    os.close(fd)
    return b"".join(chunks)


def draw_all(models, jobs):
    """Every job's PNG file, in the jobs' order: worker w draws jobs w, w + n, w + 2n, ... and sends them back through
    a pipe; where the system cannot fork, or for one job, they are drawn here."""
    workers = min(len(jobs), cores(), 16)
    if workers < 2 or not hasattr(os, "fork"):
        return [picture(models, job) for job in jobs]
    tile_shapes(ICON)  # made once, before the workers share it
    sys.stdout.flush()
    sys.stderr.flush()
    running = []
    for w in range(workers):
        read_end, write_end = os.pipe()
        pid = os.fork()
        if pid == 0:
            os.close(read_end)
            status = 0
            try:
                out = marshal.dumps([picture(models, jobs[i]) for i in range(w, len(jobs), workers)])
                view = memoryview(out)
                while view:
                    view = view[os.write(write_end, view):]
            except BaseException:
                traceback.print_exc()
                sys.stderr.flush()
                status = 1
            os._exit(status)
        os.close(write_end)
        running.append((pid, read_end))
    files = [None] * len(jobs)
    failed = False
    for w, (pid, read_end) in enumerate(running):
        data = read_all(read_end)
        _, status = os.waitpid(pid, 0)
        if status != 0:
            failed = True
            continue
        for i, png in zip(range(w, len(jobs), workers), marshal.loads(data)):
            files[i] = png
    if failed:
        sys.exit("a portrait worker failed (its error is above)")
    return files


def main():
    data = load_data()
    models = {}
    jobs = portraits(data)
    for name, model_name, kind, awakened in jobs:
        if model_name not in models:
            path = os.path.join(RESOURCES, "Models", model_name + ".json")
            if not os.path.exists(path):
                sys.exit(f"{name}: the model {model_name} is not under resources/Models")
            with open(path, encoding="utf-8") as f:
                models[model_name] = json.load(f)
    for job, png in zip(jobs, draw_all(models, jobs)):
        write_file(os.path.join(RESOURCES, job[0] + ".png"), png)
    print(f"{len(jobs)} hero portraits drawn")


if __name__ == "__main__":
    main()
