#!/usr/bin/env bash
# Runs the hero families demo scene with our Shaman, Vampire, Warlock and Scientist fighting a stage under Xvfb, checks
# its screenshot is not blank, and checks from the result lines that the Shaman's totems stood beside it and it dropped
# a curse field, that the Vampire bagged an ally and a blood-bag line was drawn joining the two, that the Warlock held
# souls and that the Scientist's potion table stood and filled with potions.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb darkarts || exit 1
run_desktop darkarts --scene families Shaman,Vampire,Warlock,Scientist --frames 3000 --user-data "$out/darkarts-user" || exit 1
check_screenshot darkarts || exit 1
if grep -E '^\[Error\]' "$out/darkarts.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

result_line darkarts 'Shaman family' || exit 1
[ "$(value totems)" -ge 2 ] || { echo "the Shaman's totems never stood"; exit 1; }
[ "$(value fields)" -ge 1 ] || { echo "the Shaman dropped no curse field"; exit 1; }

result_line darkarts 'Vampire family' || exit 1
[ "$(value bags)" -ge 1 ] || { echo "the Vampire bagged no ally"; exit 1; }
[ "$(value line)" -eq 1 ] || { echo "no blood-bag line joined the Vampire to an ally"; exit 1; }

result_line darkarts 'Warlock family' || exit 1
[ "$(value souls)" -ge 1 ] || { echo "the Warlock never held a soul"; exit 1; }
result_line darkarts 'Scientist family' || exit 1
[ "$(value table)" -ge 1 ] || { echo "the Scientist's potion table never stood"; exit 1; }
[ "$(value potions)" -ge 1 ] || { echo "the Scientist's potion table never filled"; exit 1; }
