#!/usr/bin/env bash
# Runes in the running game, worked with xdotool: a first run makes a new account; the local server's record of it is
# then past the rune stage and holds a few runes; a second run opens the hero list, the second row's hero window on its
# runes tab, the rune panel's first slot's equip popup, chooses the first tier and equips it. The game's log must show the server's equip and the
# hero's attack after it above the attack the panel showed before, and the server's record the rune in the slot.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb runes || exit 1
userdata="$out/runes-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop runes-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
edit_record "$userdata" 'record["MaxClearStage"] = 20; record["Runes"] = {"Fire1": 2, "Fire3": 1, "Wind1": 1, "Eye1": 1}' \
  || { echo "the first run left no account record"; exit 1; }

start_game runes 240 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The screen is laid out for 1280 x 720: the heroes button hangs from the upper right corner under the options button;
# the hero list's second row has its runes button 245 right of the centre and 56 above it; the hero window's runes tab is
# 114 left of the centre and 248 above it; its rune panel (780 x 470, centred) has its first slot 110 left of the centre and 92 above it; the equip popup (560 x 340, centred) has its
# first tier 200 left and 73 above the centre and its equip button 180 left and 79 below it.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
button=($(at "$width - 84 * s" "158 * s"))
runes=($(at "$width / 2 + 71 * s" "$height / 2 + 54 * s"))
tab=($(at "$width / 2 - 114 * s" "$height / 2 - 248 * s"))
slot=($(at "$width / 2 - 110 * s" "$height / 2 - 92 * s"))
tier=($(at "$width / 2 - 200 * s" "$height / 2 - 73 * s"))
equip=($(at "$width / 2 - 180 * s" "$height / 2 + 79 * s"))
sleep 2
press_until "Hero list opened" "${button[@]}" || fail "the hero list did not open"
sleep 1
press_until "Hero window opened" "${runes[@]}" || fail "the hero window did not open"
sleep 1
opened_popup=""
for _ in 1 2 3 4; do
  press "${tab[@]}" 0.3
  sleep 1
  press_until "Rune equip popup:" "${slot[@]}" 2 && { opened_popup=1; break; }
done
[ -n "$opened_popup" ] || fail "the slot's equip popup did not open"
sleep 1
press_until "Rune equip choice: 1," "${tier[@]}" || fail "the first tier could not be chosen"
sleep 1
press_until "Rune equipped:" "${equip[@]}" || fail "the equip button equipped no rune"
# The stop signal closes the game at the end of a frame, whose screenshot shows the panel with the new attack.
sleep 3
# The program itself runs under timeout and dotnet run: the signal goes to it, the innermost of them.
program=$game
while child=$(pgrep -P "$program" | head -1) && [ -n "$child" ]; do program=$child; done
kill -TERM "$program" 2>/dev/null
wait $game 2>/dev/null
check_screenshot runes || exit 1
opened=$(grep -o "Hero window opened: .*" "$log" | tail -1)
equipped=$(grep -o "Rune equipped: .*" "$log" | tail -1)
echo "$opened"; echo "$equipped"
python3 - "$userdata/DevServer/accounts.db" "$opened" "$equipped" <<'PY' || exit 1
import json, re, sqlite3, sys
db, opened, equipped = sys.argv[1:]
hero, before = re.match(r"Hero window opened: (\w+), .*attack ([\d.]+)", opened).groups()
m = re.match(r"Rune equipped: (\w+) slot (\d) holds (\w+), attack ([\d.]+)", equipped)
assert m and m.group(1) == hero, f"the equip was {equipped}"
slot, rune, after = m.group(2), m.group(3), float(m.group(4))
assert after > float(before), f"the attack went {before} -> {after}"
con = sqlite3.connect(db)
record = json.loads(con.execute("SELECT record FROM players").fetchone()[0])
# The server keeps the heroes as a block of their own beside the account's record.
row = con.execute("SELECT block FROM player_blocks WHERE name = 'Heroes'").fetchone()
heroes = json.loads(row[0]) if row else record.get("Heroes", {})
held = heroes.get(hero, {}).get("Runes", {}).get(slot)
assert held == rune, f"the server's record holds {held} in {hero}'s slot {slot}"
left = record.get("Runes", {}).get(rune)
assert left == 1, f"the server's bag holds {left} of {rune} after equipping one of two"
print(f"runes: {hero} equipped {rune} in slot {slot}, attack {before} -> {after}, and the server holds it")
PY
