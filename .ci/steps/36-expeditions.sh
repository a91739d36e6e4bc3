#!/usr/bin/env bash
# Hero expeditions in the running game, worked with xdotool: a first run makes a new account (the local server then
# knows its heroes) and its record is given the clear stage that opens expeditions; a second run opens the expedition
# window from the menu panel's expedition button, chooses the first area's party (the two first heroes of its list), sends it
# and confirms taking the deployed heroes off the field; the server's clock is then moved on past the expedition's end
# (its stored times go back a day) and a third run collects the area and opens its box. The game's log must show the
# send, the reward with each hero's expedition experience, and the server's record that experience above 0.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb expeditions || exit 1
userdata="$out/expeditions-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop expeditions-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
edit_record "$userdata" 'record["MaxClearStage"] = 20' || { echo "the first run left no account record"; exit 1; }

fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The HUD's buttons are pressed by their names; the windows are laid out for 1280 x 720:
# the window's panel (1000 x 660) is centred, its first area row's choose and collect button 868 right of the panel's
# left edge and 151 below its top; the stage view's panel (1100 x 680) is centred, its hero rows 236 apart from 231 in
# and 200 down, its send button 85 in from the right edge and 106 up from the bottom; the confirmation's OK and the
# result's open button 90 left of the centre, 100 and 214 below it.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
# open_window: opens the menu panel from the HUD and the expedition window from the panel's expedition button.
open_window() {
  press_named_until "Menu: open" MenuButton || fail "the menu did not open"
  press_named_until "Expedition window opened" ExpeditionButton || fail "the expedition window did not open"
  sleep 1
}

start_game expeditions-send 240 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
sleep 2
open_window
choose=($(at "$width / 2 - 500 * s + 868 * s" "$height / 2 - 330 * s + 151 * s"))
press "${choose[@]}" 0.3
sleep 1
first=($(at "$width / 2 - 550 * s + 231 * s" "$height / 2 - 340 * s + 200 * s"))
second=($(at "$width / 2 - 550 * s + 467 * s" "$height / 2 - 340 * s + 200 * s"))
send=($(at "$width / 2 + 550 * s - 105 * s" "$height / 2 + 340 * s - 106 * s"))
ok=($(at "$width / 2 - 90 * s" "$height / 2 + 100 * s"))
press "${first[@]}" 0.3; sleep 0.6
press "${second[@]}" 0.3; sleep 0.6
press "${send[@]}" 0.3
sleep 1
# The heroes stand in the line-up: the confirmation asks first.
grep -q "Expedition send: " "$log" || press_until "Expedition send: " "${ok[@]}" || fail "the stage view sent no party"
for _ in $(seq 100); do grep -q "Expedition sent: " "$log" && break; sleep 0.1; done
grep -q "Expedition sent: " "$log" || fail "the server did not take the party"
sleep 2
kill $game 2>/dev/null; wait $game 2>/dev/null
grep -o "Expedition send: .*" "$log" | tail -1

# The server's clock moves on: the expedition started and ends a day earlier than stored.
edit_record "$userdata" '
for area in record["Fellowships"]["Area"].values():
    area["StartTime"] -= 1
    area["EndTime"] -= 1' || { echo "the server holds no expedition"; exit 1; }

start_game expeditions-collect 240 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
sleep 2
open_window
press_until "Expedition reward: " "${choose[@]}" || fail "the area could not be collected"
sleep 1
open=($(at "$width / 2 - 90 * s" "$height / 2 + 214 * s"))
press "${open[@]}" 0.3
sleep 3
kill $game 2>/dev/null; wait $game 2>/dev/null
reward=$(grep -o "Expedition reward: .*" "$log" | tail -1)
echo "$reward"
python3 - "$userdata/DevServer/accounts.db" "$reward" <<'PY' || exit 1
import json, re, sqlite3, sys
db, reward = sys.argv[1:]
exps = {h: float(e) for h, e in re.findall(r"(\w+) exp (\d+(?:\.\d+)?)/", reward)}
assert exps and all(e > 0 for e in exps.values()), f"the result showed no expedition experience: {reward}"
record = json.loads(sqlite3.connect(db).execute("SELECT record FROM players").fetchone()[0])
held = record.get("Fellowships", {}).get("Heroes", {})
assert all(float(held.get(h, 0)) > 0 for h in exps), f"the server holds the experience {held} for {sorted(exps)}"
assert "Short" not in record["Fellowships"].get("Area", {}), "the collected area is still out"
print(f"expedition: {', '.join(f'{h} {e:g}' for h, e in exps.items())} expedition exp, kept by the server")
PY
