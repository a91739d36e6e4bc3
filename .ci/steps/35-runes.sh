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
equip_first_rune "" || exit 1
check_screenshot runes || exit 1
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
