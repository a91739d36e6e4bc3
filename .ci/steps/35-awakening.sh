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
python3 - "$userdata/preferences.json" <<'PY' || { echo "the first run left no saved game"; exit 1; }
import json, sys
path = sys.argv[1]
prefs = json.load(open(path))
save = json.loads(prefs["strings"]["Player1"])
save["RatingRequest"] = {"Count": 2}
# The progress reports carry the heroes' records, so the saved game holds the promotion too.
for hero in save.get("Heroes", {}).values():
    hero["Promote"] = 2
prefs["strings"]["Player1"] = json.dumps(save, separators=(",", ":"))
json.dump(prefs, open(path, "w"))
PY

start_game awakening 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The screens are laid out for 1280 x 720 and centred: the heroes button hangs from the upper right corner; the second
# row's awaken button is 247 right of the centre and 49 below it; the awaken tab (940 x 600) has its awaken button at
# (-336, -106) from the centre and its draw button at (284, -148); the awaken window's gem button is at (-176, 106), the
# reward's button at (0, 95) and the chances list's close at (0, 242).
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
button=($(at "$width - 84 * s" "158 * s"))
row=($(at "$width / 2 + 247 * s" "$height / 2 + 49 * s"))
awaken=($(at "$width / 2 - 336 * s" "$height / 2 - 106 * s"))
gem=($(at "$width / 2 - 176 * s" "$height / 2 + 106 * s"))
reward=($(at "$width / 2" "$height / 2 + 95 * s"))
chances=($(at "$width / 2" "$height / 2 + 242 * s"))
draw=($(at "$width / 2 + 284 * s" "$height / 2 - 148 * s"))
press_until "Hero list opened" "${button[@]}" || fail "the hero list did not open"
sleep 1
press_until "Hero window opened" "${row[@]}" || fail "the row's awaken button opened no hero"
sleep 1
press "${awaken[@]}" 0.3
sleep 1
press_until "Hero awakened: " "${gem[@]}" || fail "the gem payment awakened no hero"
sleep 2
press_until "Awaken look: .*_Awaken" "${reward[@]}" 3 || fail "the awakened hero's unit kept its model"
sleep 1
press "${chances[@]}" 0.3
sleep 1
press_until "Awaken ability gained: " "${draw[@]}" || fail "the draw button gained no ability"
for _ in $(seq 60); do grep -q "Awaken tab shows: " "$log" && break; sleep 0.1; done
sleep 2
# The game itself (below the run's timeout and dotnet processes) is asked to stop, so it saves its last frame.
stop=$game
for _ in 1 2 3; do child=$(pgrep -P "$stop" | head -1); [ -n "$child" ] && stop=$child; done
kill -TERM "$stop" 2>/dev/null
for _ in $(seq 200); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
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
