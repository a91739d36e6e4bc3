#!/usr/bin/env bash
# The reward demo under Xvfb: a hero box of 25 heroes releases its reveals 11 at a time, each batch ends in its result
# popup and the close releases the next; the result line must show the three results (11, 11, 3), every reveal played
# with the game clock paused, and the owned heroes grown from 3, with the last result popup on the screenshot.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb rewards || exit 1
run_desktop rewards --scene rewards --frames 9000 || exit 1
check_screenshot rewards || exit 1
if grep -E '^\[Error\]' "$out/rewards.log"; then echo "the reward scene logged errors"; exit 1; fi
result_line rewards "Rewards" || exit 1
python3 - "$line" <<'PY' || exit 1
import re, sys
line = sys.argv[1]
fields = dict(re.findall(r'(\w+)=(\S+)', line))
assert fields["reveals"] == "25", f"{fields['reveals']} reveals"
assert fields["results"] == "1->3", f"results went {fields['results']}"
assert fields["shown"] == "11,11,3", f"the results listed {fields['shown']}"
owned = [int(x) for x in fields["owned"].split("->")]
assert owned[0] == 3 and owned[1] > owned[0], f"owned heroes went {owned}"
assert fields["paused"] == "yes", "the game clock ran during a reveal"
assert fields["popup"] == "open", "the last result popup is not shown"
print(f"rewards: 25 reveals in results of {fields['shown']}, owned heroes {owned[0]} -> {owned[1]}")
PY
