#!/usr/bin/env bash
# Runs the desktop program for a few frames under Xvfb and checks the screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb window || exit 1
run_desktop window --scene test --frames 90 || exit 1
check_screenshot window
