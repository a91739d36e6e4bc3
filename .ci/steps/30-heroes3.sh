#!/usr/bin/env bash
# Runs the hero families demo scene with our Knight, Lancer, Archer and Tamer fighting a stage under Xvfb, checks its
# screenshot is not blank, and checks from the result lines that the Knight rushed and escorted (its position moved
# away from its holding), that the Lancer's Weaken stacked on monsters and its spear filled them, and that the Tamer
# called its beasts (the session's "Beasts" registry rose with its tiger), each family dealing damage. The run is 6000 frames (100 s of game time at 60 frames a second): the Knight's first rush waits for
# its active skill's charge, so a shorter run on an idle machine (where frames are short) saw no rush at all.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb heroes3 || exit 1
run_desktop heroes3 --scene families Knight,Lancer,Archer,Tamer --frames 6000 --user-data "$out/heroes3-user" || exit 1
check_screenshot heroes3 || exit 1
if grep -E '^\[Error\]' "$out/heroes3.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line heroes3 'Knight family' || exit 1
[ "$(value active)" -ge 2 ] || { echo "the Knight rushed fewer than twice"; exit 1; }
[ "$(value relic)" -ge 1 ] || { echo "the Knight never escorted"; exit 1; }
[ "$(value moved)" -ge 20 ] || { echo "the Knight's position hardly changed: moved=$(value moved)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Knight dealt no damage"; exit 1; }

result_line heroes3 'Lancer family' || exit 1
[ "$(value weakened)" -ge 1 ] || { echo "no monster carried a Weaken"; exit 1; }
[ "$(value weaken)" -ge 5 ] || { echo "no Weaken reached 5 stacks: weaken=$(value weaken)"; exit 1; }
[ "$(value relic)" -ge 1 ] || { echo "the Lancer threw no explosion spear"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Lancer dealt no damage"; exit 1; }

result_line heroes3 'Tamer family' || exit 1
[ "$(value active)" -ge 2 ] || { echo "the Tamer called its beasts fewer than twice"; exit 1; }
[ "$(value beasts)" -ge 1 ] || { echo "the Beasts registry never rose: beasts=$(value beasts)"; exit 1; }
[ "$(value kinds)" -ge 2 ] || { echo "the Tamer's beasts were of fewer than two kinds"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Tamer dealt no damage"; exit 1; }
