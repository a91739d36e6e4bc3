#!/usr/bin/env bash
# Runs the attack demo scene (heroes in holdings choose monsters on a path, attack and hit) under Xvfb: the scene's
# log must count attacks that hit, and its screenshot must not be blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb attack || exit 1
run_desktop attack --scene attack --frames 300 || exit 1
line=$(grep -o "Attack demo: [0-9]* attacks, [0-9]* hits, [0-9]* monsters down" "$out/attack.log" | tail -1)
[ -n "$line" ] || { echo "the attack demo logged no tally"; tail -20 "$out/attack.log"; exit 1; }
attacks=$(sed -n 's/Attack demo: \([0-9]*\) attacks.*/\1/p' <<<"$line")
hits=$(sed -n 's/.* attacks, \([0-9]*\) hits.*/\1/p' <<<"$line")
[ "$attacks" -ge 3 ] && [ "$hits" -ge 3 ] || { echo "too few attacks hit: $line"; exit 1; }
echo "$line"
check_screenshot attack
