#!/usr/bin/env bash
# Runs the UI demo scene under Xvfb with its scripted pointer and keyboard: the screenshot must not be blank and
# the typed text must have reached the input field.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
command -v Xvfb >/dev/null || { echo "Xvfb is missing"; exit 1; }
: >"$out/xvfb-ui.display"
Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$out/xvfb-ui.display" >"$out/xvfb-ui.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
for _ in $(seq 100); do [ -s "$out/xvfb-ui.display" ] && break; sleep 0.1; done
[ -s "$out/xvfb-ui.display" ] || { echo "Xvfb did not start"; cat "$out/xvfb-ui.log"; exit 1; }
display=":$(head -1 "$out/xvfb-ui.display")"
shot="$out/ui.png"
GLENSPIRE_UI_AUTOPLAY=1 DISPLAY="$display" timeout 120 dotnet run --project src/Glenspire.Desktop -c Release --no-build -- --scene ui --frames 120 --screenshot "$shot" >"$out/ui.log" 2>&1
rc=$?
[ $rc -eq 0 ] || { echo "desktop run exited $rc"; tail -20 "$out/ui.log"; exit 1; }
grep -q "Input field edit ended: 'Ayla, " "$out/ui.log" || { echo "the scripted typing did not reach the input field"; tail -20 "$out/ui.log"; exit 1; }
python3 "$(dirname "$0")/../pngcheck.py" "$shot"
