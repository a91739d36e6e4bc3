#!/usr/bin/env bash
# Runs the visuals demo scene (models, cameras, particles, trail) under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb visuals || exit 1
run_desktop visuals --scene visuals --frames 90 || exit 1
check_screenshot visuals
