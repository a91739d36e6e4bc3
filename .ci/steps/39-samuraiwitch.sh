#!/usr/bin/env bash
# Runs the hero families demo scene with our Samurai and Witch fighting a stage under Xvfb, checks its screenshot is
# not blank, and checks from the result lines that the Samurai ran its continuous slash and dealt damage, and that
# the Witch's essence orbs dropped and were picked up and her cauldron's essence count rose.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb samuraiwitch || exit 1
run_desktop samuraiwitch --scene families Samurai,Witch --frames 3600 --user-data "$out/samuraiwitch-user" || exit 1
check_screenshot samuraiwitch || exit 1
if grep -E '^\[Error\]' "$out/samuraiwitch.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line samuraiwitch 'Samurai family' || exit 1
[ "$(value slashes)" -ge 1 ] || { echo "the Samurai never ran its continuous slash"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Samurai dealt no damage"; exit 1; }

result_line samuraiwitch 'Witch family' || exit 1
[ "$(value orbs)" -ge 1 ] || { echo "no essence orb dropped for the Witch"; exit 1; }
[ "$(value picked)" -ge 1 ] || { echo "the Witch picked up no orb"; exit 1; }
[ "$(value essence)" -ge 1 ] || { echo "the cauldron's essence count never rose"; exit 1; }
