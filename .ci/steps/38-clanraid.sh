#!/usr/bin/env bash
# The clan raid in the running game, worked with xdotool: a first run makes a new account; the local server's
# database then puts it into a fixture clan with the direct-hit tactic and gives it a raid line-up of its knight
# (holding 10), two raid keys and a knight out on loan to the raid. A second run opens the clan window from the HUD's clan button, presses its raid tab (the boss,
# the season and the members' damage come from the local server), opens and closes the lending picker, presses the
# raid button, the ready window's fight button, the deployment's own-hero tab (answering its question) and its start
# button: the local server starts the run and the game plays it. The log must show the raid tab with the
# server's boss and season and, while the season's play part is on, a run whose time left and boss HP both went down
# (outside it the tab shows no raid button and the step checks the tab alone).
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb clanraid || exit 1
userdata="$out/clanraid-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game clanraid-first 300 --user-data "$userdata" --press-start --skip-intro --frames 1500 || exit 1
wait $game
# Two raid keys and a knight out on loan to the raid until long after the step (the lending is the ticket to raid).
edit_record "$userdata" 'import time; record["MaxClearStage"] = 32; record["NicknameChangeCount"] = 1; record["ClanRaidKey"] = 2; record.setdefault("ClanRaid", {})["Supporter"] = {"HeroID": "Knight", "HoldingID": "3", "StartTime": time.time() / 86400 + 25569, "EndTime": time.time() / 86400 + 25570}' || { echo "the first run left no account record"; exit 1; }
python3 - "$userdata/DevServer/accounts.db" <<'PY' || { echo "the fixture clan could not be stored"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
account = db.execute("SELECT account_id FROM players").fetchone()[0]
clan = db.execute("INSERT INTO clans (global_token, record, created) VALUES ('fixtureraid', ?, 46000) RETURNING id",
                  (json.dumps({"Name": "Glenspire Raiders", "ClanPoint": 1200, "Background": "1", "Icon": "1",
                               "Tactics": {"DirectDamage": {"Level": 3}, "HeroATKUp": {"Level": 2}}}),)).fetchone()[0]
db.execute("INSERT INTO clan_members (account_id, clan_id, member_token, role, join_time) VALUES (?, ?, 'fixtureraider', 'Master', 46000)", (account, clan))
# The heroes and line-ups are blocks of their own beside the record; a short first run may not have reported them yet.
def block(name):
    row = db.execute("SELECT block FROM player_blocks WHERE account_id = ? AND name = ?", (account, name)).fetchone()
    return json.loads(row[0]) if row else {}
def store(name, value):
    db.execute("DELETE FROM player_blocks WHERE account_id = ? AND name = ?", (account, name))
    db.execute("INSERT INTO player_blocks (account_id, name, block) VALUES (?, ?, ?)", (account, name, json.dumps(value)))
heroes = block("Heroes")
heroes.setdefault("Knight", {"Level": 30, "Promote": 1, "Knight01": 1})
store("Heroes", heroes)
modes = block("Modes")
modes.setdefault("ClanRaid", {})["Default"] = {"Holdings": {"10": "Knight"}}
store("Modes", modes)
db.commit()
PY

# The second run ends by itself after its frames, which writes the screenshot: the run under way, or the raid tab
# when the season is past its play part (the raid button shows only while the boss can be fought).
start_game clanraid 600 --user-data "$userdata" --press-start --frames 3600 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The clan button stands at (656, -196) from the upper left, 150 x 44; the clan panel (1000 x 660) is centred with the
# raid tab 780 from its left and 70 below its top (180 x 48); the raid tab's panel (960 x 520) sits 40 below the
# centre with the raid button in its lower right corner (280 x 64, 24 in) and the lend button in its upper right
# corner (200 x 40, 24 and 8 in); the lending picker (860 x 560) is centred with its close button 20 and 16 in. The
# ready window stands at the bottom centre (640 x 170, 24 up) with its fight button left of the middle (240 x 54, 14
# up); the deployment's own-hero tab button stands 266 from the left and 162 from the top (230 x 44), its question's
# OK button right of the centre (180 x 52, 24 in from the 560 x 220 popup's lower right) and the start button left
# of the bottom centre (240 x 54, 24 up).
button=($(at "731 * s" "218 * s"))
tab=($(at "$width / 2 + 370 * s" "$height / 2 - 236 * s"))
raid=($(at "$width / 2 + 316 * s" "$height / 2 + 244 * s"))
start=($(at "$width / 2 - 130 * s" "$height - 65 * s"))
lend=($(at "$width / 2 + 356 * s" "$height / 2 - 192 * s"))
pickerclose=($(at "$width / 2 + 340 * s" "$height / 2 - 242 * s"))
myheroes=($(at "381 * s" "184 * s"))
confirm=($(at "$width / 2 + 166 * s" "$height / 2 + 60 * s"))
begin=($(at "$width / 2 - 130 * s" "$height - 51 * s"))
sleep 2
press_until "Clan window opened on" "${button[@]}" || fail "the clan window did not open"
press_until "Raid tab: boss level" "${tab[@]}" || fail "the raid tab showed no boss"
tabline=$(grep -o "Raid tab: .*" "$log" | tail -1)
echo "$tabline"
grep -q "Raid tab: boss level 1, HP [1-9][0-9]*, season [A-Za-z]" <<<"$tabline" || fail "the raid tab did not show the server's boss and season"
press_until "Raid lending picker: [1-9][0-9]* heroes, 9 holdings" "${lend[@]}" 3 || fail "the lending picker did not open with the player's heroes"
grep -o "Raid lending picker: .*" "$log" | tail -1
press "${pickerclose[@]}" 0.3
sleep 1
if ! grep -q "season Ongoing" <<<"$tabline"; then
  wait $game
  check_screenshot clanraid || exit 1
  echo "clan raid: the season is past its play part (${tabline##* }); the raid tab shows the boss and no raid button"
  exit 0
fi
sleep 1
press_until "Mode \\[ClanRaid\\]|ClanRaid" "${raid[@]}" 3 || true
sleep 2
press_until "Raid deploy: tab Supporters" "${start[@]}" 4 || fail "the ready window did not lead to the deployment"
press "${myheroes[@]}" 0.3
sleep 1
press_until "Raid deploy: tab Normal" "${confirm[@]}" 3 || fail "the own-hero tab did not open"
press_until "Raid run started" "${begin[@]}" 4 || fail "the raid run did not start"
wait $game
check_screenshot clanraid || exit 1
first=$(grep "Raid run: left" "$log" | head -1); last=$(grep "Raid run: left" "$log" | tail -1)
echo "first: $first"; echo "last: $last"
python3 - "$first" "$last" <<'PY' || exit 1
import re, sys
def read(line):
    m = re.search(r"left ([0-9.]+) s, boss HP ([0-9.]+)", line)
    assert m, f"no run line: {line!r}"
    return float(m.group(1)), float(m.group(2))
(l0, h0), (l1, h1) = read(sys.argv[1]), read(sys.argv[2])
assert l1 < l0, f"the time left did not go down: {l0} -> {l1}"
assert h1 < h0, f"the boss HP did not go down: {h0} -> {h1}"
print(f"clan raid: time left {l0} -> {l1} s, boss HP {h0:.0f} -> {h1:.0f}")
PY
