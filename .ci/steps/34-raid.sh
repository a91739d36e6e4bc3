#!/usr/bin/env bash
# Runs the raid demo scene (the clan raid's boss with its HP bars, the running tactics timeline, the ballista and the
# statue) under Xvfb, checks its screenshot is not blank, and checks from its result line that the boss lost HP
# bars, that tactics fired, that both allies stood and that damage was done.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb raid || exit 1
run_desktop raid --scene raid --frames 1500 || exit 1
check_screenshot raid || exit 1
result_line raid 'Raid demo' || exit 1
before=$(sed -n 's/.* bars=\([0-9]*\)->.*/\1/p' <<<"$line"); after=$(sed -n 's/.* bars=[0-9]*->\([0-9]*\) .*/\1/p' <<<"$line")
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
fired=$(value fired); allies=$(value allies); damage=$(value damage)
[ "${before:-0}" -gt 0 ] || { echo "the boss showed no HP bars: ${before:-none}"; exit 1; }
[ "${after:-99}" -lt "${before}" ] || { echo "the boss HP bar count did not drop: ${before} -> ${after:-none}"; exit 1; }
[ "${fired:-0}" -ge 4 ] || { echo "too few tactics fired: ${fired:-none}"; exit 1; }
[ "${allies:-0}" -ge 2 ] || { echo "the allies did not stand: ${allies:-none}"; exit 1; }
[ "${damage:-0}" -gt 0 ] || { echo "no damage was done"; exit 1; }
