#!/usr/bin/env bash
# Runs the clear demo scene (the normal mode against the local game server in the program) under Xvfb: two stage
# clears through their bonus window, the second reaching stage 5 whose first-clear bonus the server pays. Checks the
# screenshot is not blank and, from the scene's result line, that two stages were cleared, the clear stage moved from
# 3 to 5, the next stage was asked for, gold was paid and the server recorded the stage and paid its 20 gems once.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb clear || exit 1
GLENSPIRE_CLEAR_SHOW=clear run_desktop clear --scene clear --frames 12000 || exit 1
check_screenshot clear || exit 1
result_line clear "Clear demo" || exit 1
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
[ "$(value clears)" = 2 ] || { echo "expected 2 clears"; exit 1; }
[ "$(value from)" = 3 ] && [ "$(value clear)" = 5 ] && [ "$(value best)" = 5 ] || { echo "the clear stage did not move from 3 to 5"; exit 1; }
[ "$(value next)" = 6 ] || { echo "stage 6 was not asked for next"; exit 1; }
[ "$(value gold)" -gt 0 ] || { echo "no stage-clear gold was paid"; exit 1; }
[ "$(value gems)" = 20 ] && [ "$(value serverGems)" = 20 ] || { echo "the first-clear bonus was not paid once by the server"; exit 1; }
[ "$(value serverClear)" = 5 ] || { echo "the server did not record the clear stage"; exit 1; }
