#!/usr/bin/env bash
# Runs the hero families demo scene with our Pyromancer, Frost Mage and Hawk Rider fighting a stage under Xvfb, checks
# its screenshot is not blank, and checks from the result lines that the Pyromancer's meteors fell (its counted meteors
# rose), that a monster froze (the session's "Freeze" registry held at least one) and that a tornado lifted one (a
# monster carried a lift in the air registry), each family dealing damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb elements || exit 1
run_desktop elements --scene families Pyromancer,FrostMage,HawkRider --frames 3600 --user-data "$out/elements-user" || exit 1
check_screenshot elements || exit 1
if grep -E '^\[Error\]' "$out/elements.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line elements 'Pyromancer family' || exit 1
[ "$(value meteors)" -ge 1 ] || { echo "no meteor fell: meteors=$(value meteors)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Pyromancer dealt no damage"; exit 1; }

result_line elements 'FrostMage family' || exit 1
[ "$(value frozen)" -ge 1 ] || { echo "no monster froze: frozen=$(value frozen)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Frost Mage dealt no damage"; exit 1; }

result_line elements 'HawkRider family' || exit 1
[ "$(value lifted)" -ge 1 ] || { echo "no tornado lifted a monster: lifted=$(value lifted)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Hawk Rider dealt no damage"; exit 1; }
