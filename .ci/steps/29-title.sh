#!/usr/bin/env bash
# The start of the game in the window. A first run without options shows the title: its demo battle runs behind the
# name and the start button, and the program's result line names the demo stage, its hard mode, the speed 1.5, the
# monsters on the field and the guest login. A second run on a fresh user folder presses the start (--press-start): the
# new account plays the whole intro script, and the run ends (GLENSPIRE_GAME_STOP) on the first stage of the normal
# mode; its result line lists the intro's steps in order and the stage that followed.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb title || exit 1
export GLENSPIRE_COUNTRY=US
rm -rf "$out/title-userdata" "$out/intro-userdata"
run_desktop title --user-data "$out/title-userdata" --frames 700 || exit 1
check_screenshot title || exit 1
result_line title Title || exit 1
grep -Eq "Title result: demo stage [0-9]+ hard True speed 1\.5 monsters [1-9][0-9]* login Guest start shown" <<<"$line" \
  || { echo "the title did not run its demo battle at speed 1.5 with the start shown: $line"; exit 1; }
grep -q "Account loaded" "$out/title.log" && { echo "the title started the game by itself"; exit 1; }

GLENSPIRE_GAME_STOP="stage 1" run_desktop intro --user-data "$out/intro-userdata" --press-start --frames 6000 || exit 1
check_screenshot intro || exit 1
result_line intro Intro || exit 1
[ "$line" = "Intro result: steps Story>Deploy>Chat>Defense>Skill>Rage>Chat>Spurt>Fade>Story>StartGame then stage 1" ] \
  || { echo "the intro did not play its script into the first stage: $line"; exit 1; }
grep -q "Signed in: a new account" "$out/intro.log" || { echo "the intro run did not sign in a new account"; exit 1; }
echo "title and intro: $(grep -o 'monsters [0-9]*' <<<"$(grep -o 'Title result: .*' "$out/title.log" | tail -1)") on the title, intro into stage 1"
