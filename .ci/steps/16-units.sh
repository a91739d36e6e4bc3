#!/usr/bin/env bash
# Runs the battle units demo scene (units walking and playing their actions) under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb units || exit 1
run_desktop units --scene units --frames 120 || exit 1
check_screenshot units
