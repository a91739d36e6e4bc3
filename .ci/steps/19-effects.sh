#!/usr/bin/env bash
# Runs the effects demo scene (a stunned, attack-buffed unit taking hit sparks) under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb effects || exit 1
run_desktop effects --scene effects --frames 120 || exit 1
check_screenshot effects
