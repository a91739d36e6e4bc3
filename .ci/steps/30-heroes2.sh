#!/usr/bin/env bash
# Runs the hero families demo scene with the Corsair, the Dragoon and the Druid of our data fighting a stage under
# Xvfb, checks its screenshot is not blank, and checks from each family's result line that it cast its active skill
# and its relic skill and dealt damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb heroes2 || exit 1
families=(Corsair Dragoon Druid)
run_desktop heroes2 --scene families "$(IFS=,; echo "${families[*]}")" --frames 2400 --user-data "$out/heroes2-user" || exit 1
check_screenshot heroes2 || exit 1
if grep -E '^\[Error\]' "$out/heroes2.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
for family in "${families[@]}"; do
  result_line heroes2 "$family family" || exit 1
  active=$(value active); relic=$(value relic); damage=$(value damage)
  [ "${active:-0}" -ge 1 ] || { echo "$family cast no active skill"; exit 1; }
  [ "${relic:-0}" -ge 1 ] || { echo "$family cast no relic skill"; exit 1; }
  [ "${damage:-0}" -gt 0 ] || { echo "$family dealt no damage"; exit 1; }
done
