#!/usr/bin/env bash
# Awakening in the running game, worked with xdotool: a first run makes a new account; the local server's record then
# holds gems, awaken stones, the stage that opens awakening and a promotion of 2 for every hero; a second run opens the
# hero list, presses the second row's awaken button, the tab's awaken button, the window's gem payment, the reward's
# button (the chances list opens) and its close, then the tab's draw button. The game's log must show the hero awakened
# with its awakened model on the field, a drawn ability, and the tab's slot row showing that ability's name.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb awakening || exit 1
userdata="$out/awakening-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop awakening-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
edit_record "$userdata" '
record["Gem"] = 5000
for kind in ("Melee", "Ranged", "Magic"):
    record[kind + "AwakenStone"] = 500
record["MaxClearStage"] = 100
' || { echo "the first run left no account record"; exit 1; }
# The server keeps the hero records as a block of their own beside the account's record.
python3 - "$userdata/DevServer/accounts.db" <<'PY' || { echo "the local server holds no hero records"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
account, block = db.execute("SELECT account_id, block FROM player_blocks WHERE name = 'Heroes'").fetchone()
heroes = json.loads(block)
for hero in heroes.values():
    hero["Promote"] = 2
db.execute("UPDATE player_blocks SET block = ? WHERE account_id = ? AND name = 'Heroes'", (json.dumps(heroes), account))
db.commit()
PY
# The saved game has answered the store-rating prompt (which would otherwise cover the screens past stage 35) and
# promoted its heroes as the server's record has.
edit_save "$userdata" '
save["RatingRequest"] = {"Count": 2}
for hero in save.get("Heroes", {}).values():
    hero["Promote"] = 2
' || { echo "the first run left no saved game"; exit 1; }

start_game awakening 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
awaken_second_row "" "Awaken look: .*_Awaken" || exit 1
check_screenshot awakening || exit 1
awakened=$(grep -o "Hero awakened: .*" "$log" | tail -1)
look=$(grep -o "Awaken look: .*" "$log" | tail -1)
gained=$(grep -o "Awaken ability gained: .*" "$log" | tail -1)
shown=$(grep -o "Awaken tab shows: .*" "$log" | tail -1)
echo "$awakened"; echo "$look"; echo "$gained"; echo "$shown"
python3 - "$awakened" "$look" "$gained" "$shown" data/Awakening.json <<'PY' || exit 1
import json, re, sys
awakened, look, gained, shown, data = sys.argv[1:]
hero, bind = re.match(r"Hero awakened: (\w+) awaken 1, look (\S+),", awakened).groups()
assert bind.endswith("_Awaken"), awakened
assert re.match(rf"Awaken look: {hero} unit {bind}$", look), f"the field shows {look}, not {hero} as {bind}"
m = re.match(rf"Awaken ability gained: {hero} (\S+) \((\S+)\), slot 1", gained)
assert m, gained
name = json.load(open(data))["Strings"][m.group(2)]["EN"]
assert shown.startswith(f"Awaken tab shows: {name} "), f"the tab shows '{shown}', not {name}"
print(f"awakening: {hero} wears {bind} on the field and its first slot shows {name}")
PY
