#!/usr/bin/env bash
# Runs the clear demo scene's prestige show under Xvfb: at stage 25 the scripted pointer presses the prestige button,
# confirms in the prestige window, the fade ends, the result window's button collects the medal burst and the run
# starts again at stage 1. Checks the screenshot is not blank and, from the result line, the stage and clear stage
# before and after, the new run, and that the medals the server granted are the ones credited and recorded.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb prestige || exit 1
GLENSPIRE_CLEAR_SHOW=prestige run_desktop prestige --scene clear --frames 6000 || exit 1
check_screenshot prestige || exit 1
result_line prestige "Prestige demo" || exit 1
grep -q 'stage before=25 after=1 clear before=24 after=0 run before=1 after=2 ' <<<"$line" \
  || { echo "the prestige did not take the run from stage 25 back to stage 1"; exit 1; }
granted=$(sed -n 's/.* granted=\([0-9.]*\).*/\1/p' <<<"$line")
credited=$(sed -n 's/.* credited=\([0-9.]*\).*/\1/p' <<<"$line")
server=$(sed -n 's/.* server=\([0-9.]*\).*/\1/p' <<<"$line")
[ -n "$granted" ] && [ "${granted%.*}" -gt 0 ] || { echo "no medals were granted"; exit 1; }
[ "$granted" = "$credited" ] && [ "$granted" = "$server" ] || { echo "granted $granted, credited $credited, recorded $server"; exit 1; }
