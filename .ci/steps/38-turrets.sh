#!/usr/bin/env bash
# Runs the hero families demo scene with our Tinker and Thief under Xvfb. Once the Tinker's three turrets stand, it
# presses the first slot of the turret panel (selecting that turret) and then the panel's switch, which sends the
# toggle command with the selected turret: the slot's attack turret becomes the buff turret. It checks from the log
# that the selection came with the turret's name, from the Tinker's result line that its turrets stood, fired and were
# boosted, that one toggle rebuilt a slot and that the first slot ends as the buff turret, from the Thief's that it
# cast its skills and dealt damage, and that the screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb turrets || exit 1
game_ready="Tinker turrets ready" start_game turrets 280 --scene families Tinker,Thief --frames 3600 --user-data "$out/turrets-user" || exit 1
sleep 1
press_until "Turret selected: 1 Turret" 362 596 || { echo "the first slot of the turret panel selected nothing"; kill $game; exit 1; }
press_until "Turret selected: 1 TurretBuff" 917 596 || { echo "the switch did not turn the first turret into the buff turret"; kill $game; exit 1; }
wait $game
check_screenshot turrets || exit 1
if grep -E '^\[Error\]' "$out/turrets.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line turrets 'Tinker family' || exit 1
[ "$(value turrets)" -ge 3 ] || { echo "fewer than three turrets stood: turrets=$(value turrets)"; exit 1; }
[ "$(value shots)" -ge 1 ] || { echo "the turrets never fired"; exit 1; }
[ "$(value boosted)" -ge 1 ] || { echo "the Tinker never boosted its turrets"; exit 1; }
[ "$(value toggles)" -ge 1 ] || { echo "no slot was rebuilt by the toggle"; exit 1; }
grep -q "slots=TurretBuff," <<<"$line" || { echo "the first slot did not end as the buff turret"; exit 1; }

result_line turrets 'Thief family' || exit 1
[ "$(value skills)" -ge 1 ] || { echo "the Thief cast no skill"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Thief dealt no damage"; exit 1; }
