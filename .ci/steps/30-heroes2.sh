#!/usr/bin/env bash
# Runs the hero families demo scene with our Corsair, Dancer, Dragoon and Druid fighting a stage under Xvfb (the Dancer
# between the Corsair and the Dragoon), checks its screenshot is not blank, checks from the Dancer's result line that it
# danced its beat (the monster, attack and speed dances) and that its dance buffs reached monsters on the lane and both
# heroes beside it, and from each other family's line that it cast its active skill and its relic skill and dealt damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb heroes2 || exit 1
run_desktop heroes2 --scene families Corsair,Dancer,Dragoon,Druid --frames 2400 --user-data "$out/heroes2-user" || exit 1
check_screenshot heroes2 || exit 1
if grep -E '^\[Error\]' "$out/heroes2.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line heroes2 'Dancer family' || exit 1
dances=$(value dances); monsters=$(value monsters); heroes=$(value heroes)
[ "${dances:-0}" -ge 4 ] || { echo "too few dances: ${dances:-none}"; exit 1; }
kinds=$(sed -n 's/.* kinds=\([A-Za-z0-9+]*\).*/\1/p' <<<"$line")
for kind in Dance1 Dance2 Dance4; do
  [[ "+$kinds+" == *"+$kind+"* ]] || { echo "no $kind danced (kinds: ${kinds:-none})"; exit 1; }
done
[ "${monsters:-0}" -ge 1 ] || { echo "no monster took a dance buff"; exit 1; }
[ "${heroes:-0}" -ge 2 ] || { echo "the heroes beside the Dancer took no dance buff: ${heroes:-none}"; exit 1; }

for family in Corsair Dragoon Druid; do
  result_line heroes2 "$family family" || exit 1
  active=$(value active); relic=$(value relic); damage=$(value damage)
  [ "${active:-0}" -ge 1 ] || { echo "$family cast no active skill"; exit 1; }
  [ "${relic:-0}" -ge 1 ] || { echo "$family cast no relic skill"; exit 1; }
  [ "${damage:-0}" -gt 0 ] || { echo "$family dealt no damage"; exit 1; }
done
