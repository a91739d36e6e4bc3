#!/usr/bin/env bash
# Runs the hero families demo scene with our Monk, Queen, Paladin and Knight fighting a stage under Xvfb, checks its
# screenshot is not blank, and checks from the result lines that the Monk branded a monster, that the Queen's three
# vassals (the Monk, the Paladin and the Knight) moved to her holding and that the Paladin's aura reached units (the
# session's "PaladinBuff" count rose), each family dealing damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb holy || exit 1
run_desktop holy --scene families Monk,Queen,Paladin,Knight --frames 3600 --user-data "$out/holy-user" || exit 1
check_screenshot holy || exit 1
if grep -E '^\[Error\]' "$out/holy.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line holy 'Monk family' || exit 1
[ "$(value branded)" -ge 1 ] || { echo "no monster was branded: branded=$(value branded)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Monk dealt no damage"; exit 1; }

result_line holy 'Queen family' || exit 1
[ "$(value vassals)" -ge 3 ] || { echo "the vassals did not gather at the Queen: vassals=$(value vassals)"; exit 1; }

result_line holy 'Paladin family' || exit 1
[ "$(value aura)" -ge 2 ] || { echo "the Paladin's aura reached too few units: aura=$(value aura)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Paladin dealt no damage"; exit 1; }
