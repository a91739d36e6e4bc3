#!/usr/bin/env bash
# Runs the hero families demo scene with the Archer, the Bard, the Berserker, the Cannoneer and the Crossbowman of our
# data fighting a stage under Xvfb, checks its screenshot is not blank, and checks from each family's result line that
# it cast its skills and dealt damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb families || exit 1
families=(Archer Bard Berserker Cannoneer CrossbowMan)
run_desktop families --scene families "$(IFS=,; echo "${families[*]}")" --frames 3600 --user-data "$out/families-user" || exit 1
check_screenshot families || exit 1
if grep -E '^\[Error\]' "$out/families.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
for family in "${families[@]}"; do
  result_line families "$family family" || exit 1
  skills=$(value skills); damage=$(sed -n 's/.*damage=\([0-9]*\).*/\1/p' <<<"$line")
  [ "${skills:-0}" -ge 1 ] || { echo "$family cast no skill"; exit 1; }
  [ "${damage:-0}" -gt 0 ] || { echo "$family dealt no damage"; exit 1; }
done
