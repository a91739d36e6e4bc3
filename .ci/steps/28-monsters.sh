#!/usr/bin/env bash
# Runs the skilled-monsters demo scene (our stage 16 of skilled monsters under hits) under Xvfb, checks its screenshot is
# not blank, and checks from its result line that the stage spawned its monsters and that shields went up, monsters
# turned invisible, summoners summoned and webs were dropped.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb monsters || exit 1
run_desktop monsters --scene monsters --frames 6000 --user-data "$out/monsters-user" || exit 1
check_screenshot monsters || exit 1
result_line monsters 'Monster skills demo' || exit 1
if grep -E '^\[Error\]' "$out/monsters.log"; then echo "the monsters scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
spawned=$(value spawned); kills=$(value kills)
[ "${spawned:-0}" -ge 10 ] || { echo "too few monsters spawned: ${spawned:-none}"; exit 1; }
for skill in shields invisible summons webs; do
  seen=$(value $skill)
  [ "${seen:-0}" -ge 1 ] || { echo "no $skill seen"; exit 1; }
done
[ "${kills:-0}" -ge 3 ] || { echo "too few kills: ${kills:-none}"; exit 1; }
