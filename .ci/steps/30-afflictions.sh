#!/usr/bin/env bash
# Runs the hero families demo scene with our Ninja, Plague Doctor, Necromancer and Librarian fighting a stage under
# Xvfb, checks its screenshot is not blank, and checks from the result lines that a poisoned monster's HP fell while it
# showed the poisoned look, that the Ninja's shadows came, a monster bled and units stood in its smoke, that the
# Necromancer raised skeletons and earned its kill buff with a full roster, and that the Librarian's book lent levels,
# each family dealing damage. The Ninja stands first on the lane: a bleed needs its own critical hit on a fresh
# target, which behind the Plague Doctor came only one to six times a run (some runs none, as the window's frame
# times vary), and in front of it six to seventeen.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb afflictions || exit 1
run_desktop afflictions --scene families Ninja,PlagueDoctor,Necromancer,Librarian --frames 3600 --user-data "$out/afflictions-user" || exit 1
check_screenshot afflictions || exit 1
if grep -E '^\[Error\]' "$out/afflictions.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line afflictions 'PlagueDoctor family' || exit 1
[ "$(value poisoned)" -ge 1 ] || { echo "no monster was poisoned: poisoned=$(value poisoned)"; exit 1; }
[ "$(value hurt)" -ge 1 ] || { echo "no poisoned monster lost HP: hurt=$(value hurt)"; exit 1; }
[ "$(value look)" -ge 1 ] || { echo "no poisoned monster showed the poisoned look: look=$(value look)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Plague Doctor dealt no damage"; exit 1; }

result_line afflictions 'Ninja family' || exit 1
[ "$(value shadows)" -ge 1 ] || { echo "the Ninja summoned no shadow: shadows=$(value shadows)"; exit 1; }
[ "$(value bled)" -ge 1 ] || { echo "no monster bled: bled=$(value bled)"; exit 1; }
[ "$(value smoked)" -ge 1 ] || { echo "nothing stood in the smoke: smoked=$(value smoked)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Ninja dealt no damage"; exit 1; }

result_line afflictions 'Necromancer family' || exit 1
[ "$(value skeletons)" -ge 1 ] || { echo "the Necromancer raised no skeleton: skeletons=$(value skeletons)"; exit 1; }
[ "$(value killbuff)" -ge 1 ] || { echo "no kill with a full roster gave the kill buff: killbuff=$(value killbuff)"; exit 1; }

result_line afflictions 'Librarian family' || exit 1
[ "$(value lent)" -ge 1 ] || { echo "the Librarian's book lent no level: lent=$(value lent)"; exit 1; }
