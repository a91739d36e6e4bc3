#!/usr/bin/env python3
"""Checks that the generated files are what their generators write, and that each has one owner: copies data/,
resources/ and tools/ to a scratch folder, runs every tools/make_*.py there (in ORDER: the generators that read what
others write come last), notes the files each opens, and compares the two trees. It fails (exit code 1) and says why
when a file differs from what its generator writes, when a generator writes a file the tree lacks, when two generators
write one file, when a generator reads a file it writes (a patch of a file it does not own whole), or when
tools/README.md does not name a file (or a pattern of it) in its generator's row. Change the generator and run it again instead of editing
what it writes. Run from anywhere:
    python3 tools/check_generated.py
"""
import filecmp
import fnmatch
import glob
import os
import re
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
FOLDERS = ("data", "resources")

# Generators that read files other generators write run after them, in this order: the shikigami binds read every
# monster row (make_stages, make_skilled_monsters), the costume looks the heroes' models, the portraits every hero and
# costume model, the placeholder icons every sprite the data and the screens name (the portraits among them).
LAST = ["make_onmyoji_pirate_looks.py", "make_costume_looks.py", "make_hero_portraits.py", "make_icons.py"]

# Runs a generator with every file it opens noted (a line "R path" or "W path" in the file named by the first argument).
TRACER = """
import builtins, io, os, runpy, sys
log, script = sys.argv[1], sys.argv[2]
notes = open(log, "w")
real = builtins.open
def traced(file, mode="r", *args, **kwargs):
    handle = real(file, mode, *args, **kwargs)
    if isinstance(file, (str, os.PathLike)):
        notes.write(("W " if any(c in mode for c in "wax+") else "R ") + os.path.relpath(os.path.abspath(file)) + "\\n")
        notes.flush()
    return handle
builtins.open = io.open = traced
sys.argv = [script]
sys.path.insert(0, os.path.dirname(os.path.abspath(script)))
runpy.run_path(script, run_name="__main__")
"""


def order():
    scripts = sorted(os.path.basename(p) for p in glob.glob(os.path.join(ROOT, "tools", "make_*.py")))
    return [s for s in scripts if s not in LAST] + [s for s in LAST if s in scripts]


def files(root):
    found = set()
    for folder in FOLDERS:
        for path in glob.glob(os.path.join(root, folder, "**", "*"), recursive=True):
            if os.path.isfile(path):
                found.add(os.path.relpath(path, root))
    return found


def readme_rows():
    """The README's table rows by generator: the text of the row that starts with its name."""
    rows = {}
    with open(os.path.join(ROOT, "tools", "README.md"), encoding="utf-8") as f:
        for line in f:
            m = re.match(r"\|\s*`(make_\w+\.py)`\s*\|(.*)", line)
            if m:
                rows[m.group(1)] = m.group(2)
    return rows


def named(path, row):
    """Whether a README row names the file: by its name without the extension, or by a pattern in backticks (a path
    under data/ or resources/ with * in it, e.g. `Sprites/Heroes/*.png`)."""
    name = os.path.splitext(os.path.basename(path))[0]
    if re.search(rf"(?<![\w/*]){re.escape(name)}(?![\w*])", row):
        return True
    inside = path.split(os.sep, 1)[1] if path.startswith("resources" + os.sep) else path
    return any("*" in p and fnmatch.fnmatch(inside, p) for p in re.findall(r"`([^`]+)`", row))


def run(scratch, problems):
    """Runs the generators in the scratch folder; answers the files each wrote."""
    written = {}
    for script in order():
        log = os.path.join(scratch, script + ".files")
        done = subprocess.run([sys.executable, "-c", TRACER, log, os.path.join("tools", script)], cwd=scratch,
                              capture_output=True, text=True)
        if done.returncode != 0:
            problems.append(f"tools/{script} failed ({done.returncode}):\n{done.stdout}{done.stderr}")
            continue
        reads, writes = set(), set()
        with open(log, encoding="utf-8") as f:
            for line in f:
                kind, path = line.rstrip("\n").split(" ", 1)
                if path.startswith(FOLDERS):
                    (writes if kind == "W" else reads).add(path)
        os.remove(log)
        for path in sorted(reads & writes):
            problems.append(f"{path}: tools/{script} reads what it writes; a generator writes its files whole")
        written[script] = writes
    return written


def main():
    problems = []
    with tempfile.TemporaryDirectory(prefix="glenspire-generated-") as scratch:
        for folder in FOLDERS + ("tools",):
            shutil.copytree(os.path.join(ROOT, folder), os.path.join(scratch, folder),
                            ignore=shutil.ignore_patterns("__pycache__"))
        written = run(scratch, problems)
        owners = {}
        for script, paths in written.items():
            for path in paths:
                owners.setdefault(path, []).append(script)
        for path, scripts in sorted(owners.items()):
            if len(scripts) > 1:
                problems.append(f"{path}: written by {', '.join(scripts)}; one generator owns a file")
        rows = readme_rows()
        for path, scripts in sorted(owners.items()):
            if not named(path, rows.get(scripts[0], "")):
                problems.append(f"{path}: tools/README.md does not name it in the row of {scripts[0]}")
        before, after = files(ROOT), files(scratch)
        for path in sorted(before & after):
            if not filecmp.cmp(os.path.join(ROOT, path), os.path.join(scratch, path), shallow=False):
                problems.append(f"{path}: differs from what {', '.join(owners.get(path, ['a generator']))} writes")
        for path in sorted(after - before):
            problems.append(f"{path}: written by {', '.join(owners.get(path, ['a generator']))} but not in the tree")
    if problems:
        print("\n".join(problems))
        print(f"{len(problems)} problems with the generated files (tools/README.md)")
        return 1
    print(f"generated files: {len(order())} generators write {len(owners)} files, each as the tree holds it")
    return 0


if __name__ == "__main__":
    sys.exit(main())
