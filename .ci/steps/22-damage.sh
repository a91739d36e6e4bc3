#!/usr/bin/env bash
# Runs the damage demo scene (monsters walking a lane under hits, with HP bars, damage numbers, deaths and coins)
# under Xvfb, checks its screenshot is not blank, and checks from its result line that monsters were hit and
# killed, that damage numbers were shown and that the kills dropped coins.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb damage || exit 1
run_desktop damage --scene damage --frames 1500 || exit 1
check_screenshot damage || exit 1
result_line damage 'Damage demo' || exit 1
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
kills=$(value kills); coins=$(value coins); gold=$(value gold); hits=$(value hits); numbers=$(value numbers)
[ "${hits:-0}" -ge 20 ] || { echo "too few hits: ${hits:-none}"; exit 1; }
[ "${numbers:-0}" -ge 20 ] || { echo "too few damage numbers: ${numbers:-none}"; exit 1; }
[ "${kills:-0}" -ge 3 ] || { echo "too few kills: ${kills:-none}"; exit 1; }
[ "${coins:-0}" -ge "${kills:-0}" ] || { echo "the kills dropped too few coins: ${coins:-none} for ${kills} kills"; exit 1; }
[ "${gold:-0}" -gt 0 ] || { echo "no gold was paid"; exit 1; }
