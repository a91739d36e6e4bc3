#!/usr/bin/env bash
# The gold dungeon demo under Xvfb: from a fixed entry reply the countdown shows 3, 2 and 1 through its screen's
# call-backs, the run plays its 30 s of game time on the gold dungeon's map, and the result line must show the gold
# reported and the gold the run's bar showed both above 0, with the clock paused for the result.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb golddungeon || exit 1
run_desktop golddungeon --scene golddungeon --frames 6000 || exit 1
check_screenshot golddungeon || exit 1
if grep -E '^\[Error\]' "$out/golddungeon.log"; then echo "the gold dungeon scene logged errors"; exit 1; fi
result_line golddungeon "Gold dungeon demo" || exit 1
python3 - "$line" <<'PY' || exit 1
import re, sys
line = sys.argv[1]
fields = dict(re.findall(r'(\w+)="?([^" ]*)"?', line))
assert fields["countdown"] == "3,2,1", f"the countdown showed {fields['countdown']}"
assert float(fields["played"]) >= 29.5, f"the run played {fields['played']} s"
assert int(fields["gold"]) > 0, "the run reported no gold"
shown = float(re.sub(r"[^0-9.]", "", fields["shown"]) or 0)
assert shown > 0, f"the bar showed gold '{fields['shown']}'"
assert fields["paused"] == "yes", "the result did not pause the game clock"
print(f"gold dungeon: countdown 3,2,1, {fields['played']} s played, gold {fields['gold']} reported, bar showed {fields['shown']}")
PY
