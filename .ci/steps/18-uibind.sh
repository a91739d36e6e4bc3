#!/usr/bin/env bash
# Runs the screen binding demo scene, with its scripted presses of the button, under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
command -v Xvfb >/dev/null || { echo "Xvfb is missing"; exit 1; }
# Xvfb picks a free display and writes its number once it is ready, so parallel runs do not collide.
: >"$out/xvfb-uibind.display"
Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$out/xvfb-uibind.display" >"$out/xvfb-uibind.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
for _ in $(seq 100); do [ -s "$out/xvfb-uibind.display" ] && break; sleep 0.1; done
[ -s "$out/xvfb-uibind.display" ] || { echo "Xvfb did not start"; cat "$out/xvfb-uibind.log"; exit 1; }
display=":$(head -1 "$out/xvfb-uibind.display")"
shot="$out/uibind.png"
GLENSPIRE_UIBIND_AUTOPLAY=1 DISPLAY="$display" timeout 120 dotnet run --project src/Glenspire.Desktop -c Release --no-build -- --scene uibind --frames 150 --screenshot "$shot" >"$out/uibind.log" 2>&1
rc=$?
[ $rc -eq 0 ] || { echo "desktop run exited $rc"; tail -20 "$out/uibind.log"; exit 1; }
python3 "$(dirname "$0")/../pngcheck.py" "$shot"
