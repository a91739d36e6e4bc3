#!/usr/bin/env bash
# Runs the shots demo scene (heroes in holdings shoot arrows, lobbed bombs, chaining beams, relaying orbs and piercing
# shuriken at monsters walking a lane) under Xvfb, checks its screenshot is not blank, and checks from its result line
# that every flight kind was launched and landed, that piercing shots landed, and that the shots hit and killed.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb shots || exit 1
run_desktop shots --scene shots --frames 1200 || exit 1
check_screenshot shots || exit 1
result_line shots 'Shots demo' || exit 1
for kind in Straight Curve Line Parabola; do
  landed=$(sed -n "s/.* $kind=\([0-9]*\)\/[0-9]*.*/\1/p" <<<"$line")
  launched=$(sed -n "s/.* $kind=[0-9]*\/\([0-9]*\).*/\1/p" <<<"$line")
  [ "${launched:-0}" -ge 3 ] || { echo "too few $kind shots launched: ${launched:-none}"; exit 1; }
  [ "${landed:-0}" -ge 2 ] || { echo "too few $kind shots landed: ${landed:-none}"; exit 1; }
done
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
[ "$(value pierced)" -ge 1 ] || { echo "no piercing shot landed"; exit 1; }
[ "$(value hits)" -ge 20 ] || { echo "too few hits: $(value hits)"; exit 1; }
[ "$(value kills)" -ge 2 ] || { echo "too few kills: $(value kills)"; exit 1; }
