#!/usr/bin/env bash
# The options window in the running game, worked with xdotool: a first run makes a new account; the local server's
# record of it then holds a best stage of 25 (the options open from stage 10, prestige from 20); a second run clicks the
# options button, the Korean language and the performance switch, with a screenshot of the window before and after,
# then switches the sound off and on and opens the account-removal page from the settings and backs out of it (a
# screenshot of each), then, with the stage list on screen, opens the menu with the tapping jobs and the battle toggles,
# switches automatic fever on and closes it, then opens the prestige window from its button (a screenshot) and cancels it, and
# quits through the exit prompt. The program's
# options line at its end must show the language KR and the frame rate 30 (performance "Mid", or "Low" when a slow
# frame made a retried click count twice), and a third run must start with both, read back from the stored options.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb options || exit 1
userdata="$out/options-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
run_desktop options-first --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
grep -q "Options: language EN frame rate 60 performance High" "$out/options-first.log" \
  || { echo "the first run did not start with the default options"; grep "Options" "$out/options-first.log"; exit 1; }
edit_record "$userdata" 'record["MaxClearStage"] = 25' || { echo "the first run left no account record"; exit 1; }

start_game options 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
# until TEXT X Y: clicks at X Y until the program has logged TEXT, again every 8 seconds, for at most a minute (a
# loaded machine may draw a frame in more time than a click takes).
until_logged() {
  local text=$1 x=$2 y=$3
  for _ in 1 2 3 4 5 6 7; do
    press "$x" "$y" 0.3
    for _ in $(seq 80); do grep -q "$text" "$log" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done
  done
  grep -q "$text" "$log"
}
# until_more TEXT X Y: as until_logged, for one more line with TEXT than the log holds now.
until_more() {
  local text=$1 x=$2 y=$3 seen
  seen=$(grep -c "$text" "$log")
  for _ in 1 2 3 4 5 6 7; do
    press "$x" "$y" 0.3
    for _ in $(seq 80); do [ "$(grep -c "$text" "$log")" -gt "$seen" ] && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done
  done
  [ "$(grep -c "$text" "$log")" -gt "$seen" ]
}
# The HUD's buttons and the menu panel's are pressed by their names; the windows are laid out for 1280 x 720: the
# options window's panel
# (640 x 400) is centred, its language row 120 and its performance row 192 below the panel's top edge and its close
# button at the bottom; the exit prompt's Quit button sits left of the centre.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
korean=($(at "$width / 2 + 228 * s" "$height / 2 - 80 * s"))
performance=($(at "$width / 2 + 153 * s" "$height / 2 - 8 * s"))
close=($(at "$width / 2" "$height / 2 + 148 * s"))
quit=($(at "$width / 2 - 126 * s" "$height / 2 + 52 * s"))
# The prestige window (560 x 400) is centred, its cancel button at its lower right.
cancel=($(at "$width / 2 + 175 * s" "$height / 2 + 152 * s"))
# The settings' side panels (290 x 560) stand at the left and right edges, vertically centred: the sound switch is the
# second row on the left, the account removal the fifth on the right; the removal page's cancel button is left of centre.
sound=($(at "161 * s" "$height / 2 - 148 * s"))
removal=($(at "$width - 161 * s" "$height / 2 - 4 * s"))
back=($(at "$width / 2 - 190 * s" "$height / 2 + 150 * s"))
sleep 2
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
press_named_until "Pause by \[Option\]" OptionsButton 7 || fail "the options window did not open"
sleep 3
snap options-open || exit 1
until_logged "Options: language KR" "${korean[@]}" || fail "the language did not change"
sleep 3
until_logged "Options: language KR frame rate 30" "${performance[@]}" || fail "the frame rate did not change"
sleep 3
snap options-changed || exit 1
until_logged "Options: .* sound off" "${sound[@]}" || fail "the sound did not switch off"
sleep 2
snap options-sound-off || exit 1
until_more "Options: .* sound on" "${sound[@]}" || fail "the sound did not switch on again"
until_logged "Pause by \[AccountRemoval\]" "${removal[@]}" || fail "the account-removal page did not open"
sleep 2
snap options-removal || echo "no picture of the account-removal page"
until_logged "Resume by \[AccountRemoval\]" "${back[@]}" || fail "the account-removal page did not close"
# Close the window (the game, paused under it, runs on), then quit through the exit prompt, so that the program ends
# cleanly and writes its last lines whatever the speed of its frames.
until_logged "Resume by \\[Option\\]" "${close[@]}" || fail "the options window did not close"
# The stage screens of the normal game itself: the stage list is on screen, the prestige window opens and is cancelled.
grep -q "Stages: list " "$log" || fail "the stage list never showed"
press_named_until "Stages: prestige window open" Actions/Prestige 7 || fail "the prestige window did not open"
sleep 3
snap options-prestige || echo "no picture of the prestige window"
until_logged "Stages: prestige window closed" "${cancel[@]}" || fail "the prestige window did not close"
press_named_until "Menu: open, jobs " MenuButton 7 || fail "the menu did not open"
sleep 2
snap options-menu || echo "no picture of the menu"
press_named_until "Menu: auto fever on" Toggles/AutoFever 7 || fail "automatic fever did not switch on"
press_named_until "Menu: closed" MenuPanel/Close 7 || fail "the menu did not close"
for _ in 1 2 3 4 5 6; do
  xdotool mousemove --window "$window" "${quit[@]}"
  xdotool windowfocus --sync "$window" 2>/dev/null
  xdotool key Escape
  sleep 3
  press "${quit[@]}" 0.3
  for _ in $(seq 80); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
  kill -0 $game 2>/dev/null || break
done
wait $game
rc=$?
[ $rc -eq 0 ] || { echo "the game exited $rc"; tail -20 "$log"; exit 1; }
check_screenshot options || exit 1
for shot in options-open options-changed options-sound-off options-removal options-prestige options-menu; do
  [ -f "$out/$shot.png" ] && { check_screenshot "$shot" || exit 1; }
done
line=$(grep -o 'Options result: .*' "$log" | tail -1)
[ -n "$line" ] || { echo "the game wrote no options line"; tail -20 "$log"; exit 1; }
echo "$line"
grep -o 'Options: .*' "$log"
grep -q "Options result: language KR frame rate 30 " <<<"$line" \
  || { echo "the language and the frame rate did not both change"; exit 1; }

stages=$(grep -o 'Stages result: .*' "$log" | tail -1)
echo "$stages"
grep -Eq "Stages result: list [0-9]+(,[0-9]+)+ prestige opened [1-9][0-9]* closed [1-9]" <<<"$stages" \
  || { echo "the stage list or the prestige window did not show in the game"; exit 1; }

menuline=$(grep -o 'Menu result: .*' "$log" | tail -1)
echo "$menuline"
grep -Eq "Menu result: opened [1-9][0-9]* closed [1-9][0-9]* auto fever switched [1-9]" <<<"$menuline" \
  || { echo "the menu with the tapping jobs and the battle toggles did not work in the game"; exit 1; }

run_desktop options-again --user-data "$userdata" --press-start --frames 600 || exit 1
again=$(grep -o 'Options result: .*' "$out/options-again.log" | tail -1)
echo "restart: $again"
grep -q "at the start: language KR frame rate 30 " <<<"$again" \
  || { echo "the stored options did not come back at the next start"; exit 1; }
