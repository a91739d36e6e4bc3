#!/usr/bin/env bash
# Runs the battle units demo scene (units walking and playing their actions) under Xvfb and checks its screenshot is not blank.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
command -v Xvfb >/dev/null || { echo "Xvfb is missing"; exit 1; }
# Xvfb picks a free display and writes its number once it is ready, so parallel runs do not collide.
: >"$out/xvfb-units.display"
Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$out/xvfb-units.display" >"$out/xvfb-units.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
for _ in $(seq 100); do [ -s "$out/xvfb-units.display" ] && break; sleep 0.1; done
[ -s "$out/xvfb-units.display" ] || { echo "Xvfb did not start"; cat "$out/xvfb-units.log"; exit 1; }
display=":$(head -1 "$out/xvfb-units.display")"
shot="$out/units.png"
DISPLAY="$display" timeout 120 dotnet run --project src/Glenspire.Desktop -c Release --no-build -- --scene units --frames 120 --screenshot "$shot" >"$out/units.log" 2>&1
rc=$?
[ $rc -eq 0 ] || { echo "desktop run exited $rc"; tail -20 "$out/units.log"; exit 1; }
python3 "$(dirname "$0")/../pngcheck.py" "$shot"
