#!/usr/bin/env bash
# The game opens in its loading scene: the loading screen with its bar, shown at least 3.5 seconds while the data is
# parsed, the assets preloaded and the game's scene starts under it, then the title. One short run shows the loading
# screen (still up when it ends); a full run ends with the line "Loading result: splash S s, bar shown V distinct values up to X/M, opened SCENE, modes
# A>B", which must show the minimum time, a bar that moved through several values, the hand-over to "Game" and the
# title as the first mode. A new account whose start is pressed at once, under the loading screen, must still log
# "Title shown S s after launch" once that screen has gone.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb loading || exit 1
export GLENSPIRE_COUNTRY=US
userdata="$out/loading-user"
rm -rf "$userdata"

run_desktop loading-screen --user-data "$userdata" --frames 15 || exit 1
check_screenshot loading-screen || exit 1
if grep -q "Loading screen closed" "$out/loading-screen.log"; then
  echo "the short run closed the loading screen already"; grep "Loading result" "$out/loading-screen.log"; exit 1
fi

rm -rf "$userdata"
run_desktop loading --user-data "$userdata" --frames 400 || exit 1
check_screenshot loading || exit 1
result_line loading Loading || exit 1
python3 - "$line" <<'PY' || exit 1
import re, sys
m = re.search(r"splash ([\d.]+) s, bar shown (\d+) distinct values up to (\d+)/(\d+), opened (\S+), modes (\S+)", sys.argv[1])
if not m:
    sys.exit("the result line does not parse")
seconds, values, top, maximum, scene, modes = float(m[1]), int(m[2]), int(m[3]), float(m[4]), m[5], m[6].split(">")
problems = []
if seconds < 3.5: problems.append(f"the loading scene stayed {seconds} s")
if values < 5: problems.append(f"the bar showed only {values} values")
if top < maximum * 0.5: problems.append(f"the bar stopped at {top}/{maximum}")
if scene != "Game": problems.append(f"it opened {scene}")
if modes[0] != "Title": problems.append(f"the first mode was {modes[0]}")
if problems:
    sys.exit("; ".join(problems))
PY
grep -q "DUID" "$userdata/preferences.json" || { echo "no device id was stored"; exit 1; }
echo "loading: ${line#Loading result: }"

rm -rf "$userdata"
GLENSPIRE_GAME_STOP="stage 1" run_desktop loading-start --user-data "$userdata" --press-start --frames 6000 || exit 1
shown=$(grep -o "Title shown [0-9.]* s after launch" "$out/loading-start.log" | head -1)
[ -n "$shown" ] || { echo "a start pressed at once logged no launch-to-title line"; grep "Loading result" "$out/loading-start.log"; exit 1; }
echo "loading: pressed at once, $shown"
