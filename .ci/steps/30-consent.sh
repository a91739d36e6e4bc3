#!/usr/bin/env bash
# The GDPR consent window of a player counted as living in the EU (country FR): a first run ends with the window
# open and nobody signed in; a second run on the same user folder (no consent stored yet) clicks its Agree button
# with xdotool, which stores the consent and starts the sign-in.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb consent || exit 1
export GLENSPIRE_COUNTRY=FR
userdata="$out/consent-user"
rm -rf "$userdata"

run_desktop consent-window --user-data "$userdata" --frames 220 || exit 1
check_screenshot consent-window || exit 1
grep -q "The GDPR consent window is open" "$out/consent-window.log" || { echo "the GDPR window did not open"; tail -20 "$out/consent-window.log"; exit 1; }
if grep -q "Signed in:" "$out/consent-window.log"; then echo "the game signed in without consent"; exit 1; fi

game_ready="The GDPR consent window is open" start_game consent 180 --user-data "$userdata" --frames 900 || exit 1
# The Agree button: 190 right of and 150 below the middle of a screen laid out for 1280 x 720.
agree=($(python3 -c "s=min($width / 1280, $height / 720); print(round($width / 2 + 190 * s), round($height / 2 + 150 * s))"))
sleep 2
for _ in 1 2 3; do
  press "${agree[0]}" "${agree[1]}"
  for _ in $(seq 30); do grep -q "Signed in:" "$log" && break; sleep 0.1; done
  grep -q "Signed in:" "$log" && break
done
wait $game
rc=$?
[ $rc -eq 0 ] || { echo "the game exited $rc"; tail -20 "$log"; exit 1; }
check_screenshot consent || exit 1
grep -q "Signed in: a new account" "$log" || { echo "the click on Agree did not start the sign-in"; tail -20 "$log"; exit 1; }
python3 - "$userdata/preferences.json" <<'PY' || exit 1
import json, sys
prefs = json.load(open(sys.argv[1]))
ints = prefs.get("ints", {})
if ints.get("GDPRLegalAgreement") != 1 or ints.get("IsEU") != 1:
    sys.exit(f"consent not stored: {ints}")
PY
echo "consent: the GDPR window held the sign-in until Agree; consent stored and a new account signed in"
