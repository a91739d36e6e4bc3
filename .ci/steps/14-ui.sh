#!/usr/bin/env bash
# Runs the UI demo scene under Xvfb with its scripted pointer and keyboard: the screenshot must not be blank and
# the typed text must have reached the input field.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb ui || exit 1
GLENSPIRE_UI_AUTOPLAY=1 run_desktop ui --scene ui --frames 120 || exit 1
grep -q "Input field edit ended: 'Ayla, " "$out/ui.log" || { echo "the scripted typing did not reach the input field"; tail -20 "$out/ui.log"; exit 1; }
check_screenshot ui
