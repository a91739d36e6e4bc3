#!/usr/bin/env bash
# Runs the screen binding demo scene, with its scripted presses of the button, under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb uibind || exit 1
GLENSPIRE_UIBIND_AUTOPLAY=1 run_desktop uibind --scene uibind --frames 150 || exit 1
check_screenshot uibind
