#!/usr/bin/env bash
# Placing a hero by tapping its holding, and quitting right after a clear, in the running game worked with xdotool. A
# new account's first run opens the hero list from the HUD, orders it by damage per second with its filter button,
# takes the second row's hero (the first is the tapping hero) out with its place button and presses it again, so the
# hero waits for a holding; the list closes, the HUD's deploy button turns deploy mode on and a press on a free holding
# of the field (where the camera report says it lies) must put the hero there. Deploy mode goes off and the game plays
# on until stage 3 has begun, where it ends at once: the clear of stage 2 came inside the progress report's interval,
# so no report carried it yet. The second run must start with the best stage 2 and the line-up the first left.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb placequit || exit 1
userdata="$out/placequit-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US

GLENSPIRE_GAME_STOP="stage 3" start_game placequit 600 --user-data "$userdata" --press-start --skip-intro --frames 40000 || exit 1
fail() { echo "$1"; tail -20 "$log"; stop_game; exit 1; }
sleep 2
press_named_until "Hero list opened" "HeroesButton" || fail "the hero list did not open"
sleep 1
# Ordered by damage per second, a row stays where it is when its hero leaves the field.
press_named_until "Placement: hero list filter DPS" "HeroListWindow/Panel/Filter" || fail "the hero list's filter button did not order the list by DPS"
sleep 1
press_named_until "Placement: waiting " "Content/Row#2/Body/Place" 4 || fail "the second row's place button left no hero waiting for a holding"
waiting=$(grep -o "Placement: waiting .*" "$log" | tail -1)
hero=$(sed 's/^Placement: waiting \([^,]*\),.*/\1/' <<<"$waiting"); free=$(sed 's/.*free holdings //' <<<"$waiting")
echo "waiting: $hero, free holdings $free"
press_named "HeroListWindow/Panel/Close" || fail "the hero list has no close button shown"
sleep 1
press_named_until "Deploy holdings:" "NormalGame_Hud/Deploy" || fail "the HUD's deploy button turned no deploy mode on"
grep -q "Placement: deploy mode on" "$log" || fail "deploy mode is not on"
holdings=$(grep -o "Deploy holdings:.*" "$log" | tail -1)
placed=""
# The hero's own holding is tried last, so the line-up shows the tap's placement and not the one it had.
for id in $(tr ',' '\n' <<<"$free" | sort -rn); do
  at=$(grep -o " $id -\?[0-9]* -\?[0-9]*;" <<<"$holdings" | head -1 | tr -d ';')
  [ -n "$at" ] || continue
  read -r _ x y <<<"$at"
  press "$x" "$y" 0.3
  for _ in $(seq 40); do grep -q "Placement: line-up .*$id=$hero" "$log" && { placed=$id; break; }; sleep 0.1; done
  [ -n "$placed" ] && break
done
[ -n "$placed" ] || fail "a press on a free holding ($free) in deploy mode placed no $hero"
echo "placed $hero in holding $placed by a tap on the field"
snap placequit-placed || true
press_named_until "Placement: deploy mode off" "NormalGame_Hud/Deploy" || fail "deploy mode did not go off"
# The game ends by itself once stage 3 has begun.
wait $game
rc=$?
[ $rc -eq 0 ] || { echo "the first run exited $rc"; tail -20 "$log"; exit 1; }
lineup=$(grep -o "Placement: line-up .*" "$log" | tail -1)
echo "left with: $lineup"
grep -o "Game: stage .*" "$log" | tail -1
grep -q "Progress report kept for the next start: clear stage 2" "$log" \
  || { echo "the quit kept no progress report of the clear of stage 2"; grep "Progress report" "$log"; exit 1; }

run_desktop placequit-again --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
again="$out/placequit-again.log"
grep -q "The progress report kept at the last stop is sent: clear stage 2" "$again" \
  || { echo "the next start sent no kept report"; grep -i "progress report" "$again"; exit 1; }
first=$(sed -n '/Account loaded/,$p' "$again" | grep -o "Game: stage [0-9]* best [0-9]*" | head -1)
echo "next start: $first"
grep -q "best 2$" <<<"$first" || { echo "the next start shows another best stage than the one the first run reached"; exit 1; }
grep -q "Placement: line-up .*$placed=$hero" "$again" || { echo "the next start lost the line-up ($hero in $placed)"; grep "Placement:" "$again"; exit 1; }
check_screenshot placequit-again || exit 1
