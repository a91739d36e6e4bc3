#!/usr/bin/env bash
# The clan raid in the running game, worked with xdotool: a first run makes a new account; the local server's
# database then puts it into a fixture clan with the direct-hit tactic and gives it a strong knight, two raid keys and
# a knight out on loan to the raid. A second run opens the clan window from the HUD's clan button, presses its raid tab (the boss,
# the season and the members' damage come from the local server), opens and closes the lending picker, presses the
# raid button, the ready window's fight button, the deployment's own-hero tab (answering its question), the knight's
# place button and holding 10 on that tab, and the start button: the local server starts the run and the game plays it. The local server's clock runs ahead to a day of the
# season's play part (none when today is one), so the raid can be fought whatever the date; the game takes its time
# from the server's replies. The log must show the raid tab with the server's boss and season, the deployment's own-hero
# tab (a picture of it), a run whose time left and boss HP both went down, and the result page with the damage dealt
# (a picture of it).
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb clanraid || exit 1
userdata="$out/clanraid-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# Whole days ahead to a day of the play part that is not its last (a run then never crosses into the rest part).
days=$(python3 - <<'PY'
import datetime, json
g = json.load(open("data/ClanRaid.json"))["GlobalVariable"]
init, total, play = int(g["ClanRaidInitTime"]), int(g["ClanSeasonTotalTime"]), int(g["ClanSeasonPlayTime"])
today = (datetime.datetime.now(datetime.timezone.utc).date() - datetime.date(1899, 12, 30)).days
print(next(d for d in range(total) if (today + d - init) % total < max(play - 1, 1)))
PY
) || { echo "the season's days could not be read from data/ClanRaid.json"; exit 1; }
server_clock "$days" || exit 1
echo "clan raid: the local server's clock runs $days days ahead"
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game clanraid-first 300 --user-data "$userdata" --press-start --skip-intro --frames 1500 || exit 1
wait $game
# Two raid keys and a knight out on loan to the raid until long after the step (the lending is the ticket to raid).
edit_record "$userdata" 'import time; record["MaxClearStage"] = 32; record["NicknameChangeCount"] = 1; record["ClanRaidKey"] = 2; record.setdefault("ClanRaid", {})["Supporter"] = {"HeroID": "Knight", "HoldingID": "3", "StartTime": time.time() / 86400 + 25569 + '"$days"', "EndTime": time.time() / 86400 + 25570 + '"$days"'}' || { echo "the first run left no account record"; exit 1; }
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
heroes["Knight"] = {**heroes.get("Knight", {}), "Level": 60, "Promote": 1, "Knight01": 1}
store("Heroes", heroes)
db.commit()
PY
# The knight strong enough to fell the boss in the game's own save too (the raid line-up stays empty: the step places
# the knight on the deployment's own-hero tab).
edit_save "$userdata" '
save.setdefault("Heroes", {}).setdefault("Knight", {})["Level"] = 60
' || { echo "the game's save could not be changed"; exit 1; }

# The second run ends by itself after its frames (enough for the deployment by presses and a whole run on a loaded
# machine; the step ends the game at the result page), which writes the screenshot: the run under way, or the raid tab
# when the season is past its play part (the raid button shows only while the boss can be fought).
start_game clanraid 600 --user-data "$userdata" --press-start --frames 5400 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; snap clanraid-failed; kill $game 2>/dev/null; exit 1; }
# The HUD's clan button is pressed by its name; the clan panel (1000 x 660) is centred with the
# raid tab 780 from its left and 70 below its top (180 x 48); the raid tab's panel (960 x 520) sits 40 below the
# centre with the raid button in its lower right corner (280 x 64, 24 in) and the lend button in its upper right
# corner (200 x 40, 24 and 8 in); the lending picker (860 x 560) is centred with its close button 20 and 16 in. The
# ready window stands at the bottom centre (640 x 170, 24 up) with its fight button left of the middle (240 x 54, 14
# up); the deployment's own-hero tab button stands 266 from the left and 202 from the top (230 x 44, below the notice
# banner), its question's OK button right of the centre (180 x 52, 24 in from the 560 x 220 popup's lower right) and
# the start button left of the bottom centre (240 x 54, 24 up).
tab=($(at "$width / 2 + 370 * s" "$height / 2 - 236 * s"))
raid=($(at "$width / 2 + 316 * s" "$height / 2 + 244 * s"))
start=($(at "$width / 2 - 130 * s" "$height - 65 * s"))
lend=($(at "$width / 2 + 356 * s" "$height / 2 - 192 * s"))
pickerclose=($(at "$width / 2 + 340 * s" "$height / 2 - 242 * s"))
myheroes=($(at "381 * s" "224 * s"))
confirm=($(at "$width / 2 + 166 * s" "$height / 2 + 60 * s"))
begin=($(at "$width / 2 - 130 * s" "$height - 51 * s"))
sleep 2
press_named_until "Clan window opened on" ClanButton || fail "the clan window did not open"
press_until "Raid tab: boss level" "${tab[@]}" || fail "the raid tab showed no boss"
tabline=$(grep -o "Raid tab: .*" "$log" | tail -1)
echo "$tabline"
grep -q "Raid tab: boss level 1, HP [1-9][0-9]*, season [A-Za-z]" <<<"$tabline" || fail "the raid tab did not show the server's boss and season"
press_until "Raid lending picker: [1-9][0-9]* heroes, 9 holdings" "${lend[@]}" 3 || fail "the lending picker did not open with the player's heroes"
grep -o "Raid lending picker: .*" "$log" | tail -1
press "${pickerclose[@]}" 0.3
sleep 1
grep -q "season Ongoing" <<<"$tabline" || fail "the server's clock was moved to the season's play part, but the tab shows ${tabline##* }"
sleep 1
press_until "Mode \\[ClanRaid\\]|ClanRaid" "${raid[@]}" 3 || true
sleep 2
press_until "Raid deploy: tab Supporters" "${start[@]}" 4 || fail "the ready window did not lead to the deployment"
press "${myheroes[@]}" 0.3
sleep 1
press_until "Raid deploy: tab Normal" "${confirm[@]}" 3 || fail "the own-hero tab did not open"
sleep 1
grep -o "Raid deploy: tab Normal.*" "$log" | tail -1
# The own-hero tab lists the heroes (rows 52 high, 6 apart, from 258 below the top; each row's place button 204 to
# 304 from the left) and the own holdings beside them (from 326 left and 290 below the top, 158 x 44, 6 apart). A
# row's place button chooses its hero; pressed again it lets the hero go: rows are tried until the knight is chosen,
# then holding 10 takes it.
chosen=""
for k in 0 1 2 3 4 5; do
  row=($(at "254 * s" "(290 + 58 * $k) * s"))
  before=$(grep -c "Hero placement: .* chosen for a holding" "$log")
  press "${row[@]}" 0.3
  for _ in $(seq 50); do [ "$(grep -c "Hero placement: .* chosen for a holding" "$log")" -gt "$before" ] && break; sleep 0.1; done
  chosen=$(grep -o "Hero placement: .* chosen for a holding" "$log" | tail -1 | sed 's/Hero placement: \(.*\) chosen.*/\1/')
  [ "$(grep -c "Hero placement: .* chosen for a holding" "$log")" -gt "$before" ] || continue
  [ "$chosen" = Knight ] && break
  press "${row[@]}" 0.3
  sleep 1
done
[ "$chosen" = Knight ] || fail "the own-hero tab did not choose the knight (last: ${chosen:-none})"
holding=($(at "411 * s" "318 * s"))
press_until "Hero placement: Knight placed in holding 10" "${holding[@]}" 3 || fail "the knight was not placed on holding 10"
grep -o "Hero placement: Knight placed in holding 10" "$log" | tail -1
sleep 1
snap clanraid-deploy && check_screenshot clanraid-deploy || fail "no picture of the deployment"
press_until "Raid run started" "${begin[@]}" 4 || fail "the raid run did not start"
for _ in $(seq 100); do grep -q "Raid run: left" "$log" && break; sleep 0.2; done
snap clanraid-run || true
for _ in $(seq 900); do grep -q "Raid result page: " "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.2; done
page=$(grep -o "Raid result page: .*" "$log" | head -1)
[ -n "$page" ] || fail "the run reached no result page"
sleep 1
snap clanraid-result && check_screenshot clanraid-result || fail "no picture of the result page"
echo "$page"
grep -q "Raid result page: damage [1-9][0-9]*, sources [1-9]" <<<"$page" || fail "the result page showed no damage dealt"
kill $game 2>/dev/null; wait $game 2>/dev/null
# The damage the game reports at the run's end comes from the heroes on holdings: the knight's is one of them.
ended=$(grep -o "Raid run ended: .*" "$log" | head -1)
echo "$ended"
grep -q "damages [1-9]" <<<"$ended" || { echo "no hero on a holding dealt damage: $ended"; exit 1; }
run=$(grep -o "Raid result: left .*" "$log" | head -1)
echo "$run"
python3 - "$run" "$page" <<'PY' || exit 1
import re, sys
m = re.search(r"left ([0-9.]+) -> ([0-9.]+) s", sys.argv[1])
assert m, f"no run result line: {sys.argv[1]!r}"
l0, l1 = map(float, m.groups())
damage = float(re.search(r"damage ([0-9.]+)", sys.argv[2]).group(1))
assert l1 < l0, f"the time left did not go down: {l0} -> {l1}"
h = re.search(r"boss HP ([0-9.]+) -> ([0-9.]+)", sys.argv[1])
assert h and float(h.group(2)) < float(h.group(1)), f"the boss's HP did not go down: {sys.argv[1]!r}"
assert damage > 0, "no damage dealt"
print(f"clan raid: time left {l0} -> {l1} s, damage dealt {damage:.0f}")
PY
