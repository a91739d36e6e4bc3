#!/usr/bin/env bash
# Runs the screen periphery demo scene (a hero in a clipped panel levelling up, a scroll list, a window the back key closes) with its script under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb periphery || exit 1
GLENSPIRE_PERIPHERY_AUTOPLAY=1 run_desktop periphery --scene periphery --frames 112 || exit 1
check_screenshot periphery
