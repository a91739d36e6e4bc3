#!/usr/bin/env bash
# Runs the clear demo scene's stage list show under Xvfb: playing stage 4, the scripted pointer chooses stage 2 on
# the stage list. Checks the screenshot is not blank and, from the result line, the stages listed around the stage,
# which could be started, the boss and first-clear marks, that stage 2 is then played as a replay and that the way
# back to the front (stage 4) is offered.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb stagelist || exit 1
GLENSPIRE_CLEAR_SHOW=list run_desktop stagelist --scene clear --frames 6000 || exit 1
check_screenshot stagelist || exit 1
result_line stagelist "Stage list demo" || exit 1
expected="Stage list demo result: listed=1,2,3,4,5 startable=1,2,3,4 boss=5 firstClear=5 from=4 chose=2 playing=2 grind=True quick=4"
[ "$line" = "$expected" ] || { echo "expected: $expected"; exit 1; }
