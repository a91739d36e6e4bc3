#!/usr/bin/env bash
# Runs the map demo scene (the generated map of the first stage with its paths, holdings and placed heroes) under
# Xvfb, in the normal and in the deploy view, checks both screenshots are not blank and checks the scene's report:
# the first stage's map with paths of points, a holding trigger for every holding, every placed hero standing on
# its holding and every path marker moving.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb map || exit 1
run_desktop map --scene map --frames 90 || exit 1
check_screenshot map || exit 1
GLENSPIRE_MAP_DEPLOY=1 run_desktop map-deploy --scene map --frames 90 || exit 1
check_screenshot map-deploy || exit 1
python3 - "$out/map.log" <<'PY'
import re, sys
text = open(sys.argv[1], encoding="utf-8", errors="replace").read()
m = re.search(r"map demo: (\S+) paths ((?:\S+:\d+ )+)holdings (\d+) triggers (\d+) heroes (\d+) standing (\d+) walkers (\d+)/(\d+)", text)
if not m:
    sys.exit("no map report in the log")
map_id, paths, holdings, triggers, heroes, standing, moved, walkers = m.groups()
counts = dict(p.split(":") for p in paths.split())
problems = []
if map_id != "MapMeadow":
    problems.append(f"map {map_id}, not the first stage's MapMeadow")
if "Path" not in counts or any(int(c) < 4 for c in counts.values()):
    problems.append(f"paths {paths.strip()}: no main path, or one without its run-in points")
if int(holdings) == 0 or holdings != triggers:
    problems.append(f"{holdings} holdings but {triggers} holding triggers")
if int(heroes) == 0 or heroes != standing:
    problems.append(f"{standing} of {heroes} heroes stand on their holdings")
if int(walkers) != len(counts) or moved != walkers:
    problems.append(f"{moved} of {walkers} path markers moved ({len(counts)} paths)")
if problems:
    sys.exit("; ".join(problems))
print("map report:", m.group(0))
PY
