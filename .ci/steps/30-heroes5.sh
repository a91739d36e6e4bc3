#!/usr/bin/env bash
# Runs the hero families demo scene with our Legion, Elf, Enchanter and Fortune Teller fighting a stage under Xvfb,
# checks its screenshot is not blank, and checks from the result lines that the Legion called soldiers, that the Elf's
# stage-skip gauge rose with its kills and its beads followed the account's marbles, that the Enchanter took flight,
# and that the Fortune Teller marked monsters with its tarot, each family dealing damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb heroes5 || exit 1
run_desktop heroes5 --scene families Legion,Elf,Enchanter,FortuneTeller --frames 4000 --user-data "$out/heroes5-user" || exit 1
check_screenshot heroes5 || exit 1
if grep -E '^\[Error\]' "$out/heroes5.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
low() { sed -n "s/.* $1=\([0-9]*\)\.\.\([0-9]*\).*/\1/p" <<<"$line"; }
high() { sed -n "s/.* $1=\([0-9]*\)\.\.\([0-9]*\).*/\2/p" <<<"$line"; }

result_line heroes5 'Legion family' || exit 1
[ "$(value soldiers)" -ge 2 ] || { echo "the Legion called fewer than two soldiers: soldiers=$(value soldiers)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Legion dealt no damage"; exit 1; }

result_line heroes5 'Elf family' || exit 1
[ "$(high gauge)" -gt "$(low gauge)" ] || { echo "the Elf's skip gauge never changed"; exit 1; }
[ "$(high beads)" -gt "$(low beads)" ] || { echo "the Elf's bead count never changed"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Elf dealt no damage"; exit 1; }

result_line heroes5 'Enchanter family' || exit 1
[ "$(value flew)" -ge 1 ] || { echo "the Enchanter never took flight"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Enchanter dealt no damage"; exit 1; }

result_line heroes5 'FortuneTeller family' || exit 1
[ "$(value marked)" -ge 1 ] || { echo "no monster carried the tarot mark"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Fortune Teller dealt no damage"; exit 1; }
