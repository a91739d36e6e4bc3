#!/usr/bin/env bash
# The hero list demo under Xvfb: every hero of our data in the list, in its "BottomOrder"; the scene levels the Knight's
# record by 49 levels and its result line must show the rows in that order, the level change and a shown attack that
# changed to a larger number, with the detail lines present.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb herolist || exit 1
run_desktop herolist --scene herolist --frames 600 || exit 1
check_screenshot herolist || exit 1
if grep -E '^\[Error\]' "$out/herolist.log"; then echo "the hero list scene logged errors"; exit 1; fi
result_line herolist "Hero list" || exit 1
python3 - "$line" <<'PY' || exit 1
import re, sys
line = sys.argv[1]
fields = dict(re.findall(r'(\w+)=("[^"]*"|\S+)', line))
assert int(fields["rows"]) >= 10, f"only {fields['rows']} rows"
assert fields["sorted"] == "yes", "the rows are not in their list order"
assert fields["level"] == "1->50", f"the level went {fields['level']}"
assert fields["details"] == "yes", "the leveled hero has no detail lines"
shown = [int(re.sub(r"\D", "", fields[k])) for k in ("shown_before", "shown_after")]
assert shown[1] > shown[0], f"the shown attack went {shown[0]} -> {shown[1]}"
print(f"hero list: {fields['rows']} rows in order, the Knight's shown attack {shown[0]} -> {shown[1]}")
PY
