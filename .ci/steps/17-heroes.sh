#!/usr/bin/env bash
# Runs the heroes demo scene (three heroes made by the unit factory in their holdings, with their summons) under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb heroes || exit 1
run_desktop heroes --scene heroes --frames 120 || exit 1
check_screenshot heroes
