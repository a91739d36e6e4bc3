#!/usr/bin/env bash
# Runs the hero families demo scene with our Onmyoji, Lancer, Pirate and Archer fighting a stage under Xvfb, checks its
# screenshot is not blank, and checks from the result lines that the Onmyoji sealed monsters and its skill restricted
# them, that the Pirate's flag stood and that heroes standing in its aura carried the flag's attack-speed buff, each of
# the two dealing damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb seals || exit 1
run_desktop seals --scene families Onmyoji,Lancer,Pirate,Archer --frames 1800 --user-data "$out/seals-user" || exit 1
check_screenshot seals || exit 1
if grep -E '^\[Error\]' "$out/seals.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line seals 'Onmyoji family' || exit 1
[ "$(value sealed)" -ge 1 ] || { echo "no monster was sealed: sealed=$(value sealed)"; exit 1; }
[ "$(value restricted)" -ge 1 ] || { echo "the skill restricted no monster: restricted=$(value restricted)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Onmyoji dealt no damage"; exit 1; }

result_line seals 'Pirate family' || exit 1
[ "$(value flags)" -ge 1 ] || { echo "no flag stood: flags=$(value flags)"; exit 1; }
[ "$(value aura)" -ge 1 ] || { echo "no hero in a flag's aura carried its buff: aura=$(value aura)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Pirate dealt no damage"; exit 1; }
