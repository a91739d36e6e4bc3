#!/usr/bin/env bash
# Clan points earned by a prestige in the running game, worked with xdotool: a first run makes a new account; the
# local server's database then puts it into a fixture clan as its master, and its record and the game's save get a run
# at stage 250 (clan points need stage 50, the prestige stage 20). A second run opens the clan window's info tab (a
# picture of it: season points 0), closes it, presses the HUD's prestige button and the window's prestige button; the
# server's reply brings the clan block with the points the prestige earned, and the clan window's info tab opened again
# must show them (a picture of it). The log's clan lines must show the clan's points, its season points and the
# player's own share risen from 0 to the points of stage 250, and the server's clan and member rows must hold them. The
# local server's clock runs ahead to a day of the season's play part (none when today is one), when points are earned.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb clanpoints || exit 1
userdata="$out/clanpoints-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
read -r days points < <(python3 - <<'PY'
import datetime, json
g = json.load(open("data/ClanRaid.json"))["GlobalVariable"]
init, total, play = int(g["ClanRaidInitTime"]), int(g["ClanSeasonTotalTime"]), int(g["ClanSeasonPlayTime"])
today = (datetime.datetime.now(datetime.timezone.utc).date() - datetime.date(1899, 12, 30)).days
# A day of the play part that is not its last, so the step never crosses into the rest of the season.
days = next(d for d in range(total) if (today + d - init) % total < max(play - 1, 1))
points = 0
for _, row in sorted(json.load(open("data/Clan.json"))["ClanExp"].items(), key=lambda r: int(r[0])):
    if row["RequireStage"] > 250:
        break
    points += row["Point"]
print(days, points)
PY
) || { echo "the season's days could not be read from the data"; exit 1; }
[ "${points:-0}" -gt 0 ] || { echo "stage 250 earns no clan points in data/Clan.json"; exit 1; }
server_clock "$days" || exit 1
echo "clan points: the local server's clock runs $days days ahead; stage 250 earns $points points"
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game clanpoints-first 300 --user-data "$userdata" --press-start --skip-intro --frames 1500 || exit 1
wait $game
edit_record "$userdata" 'record["MaxClearStage"] = 250; record["ClearStage"] = 250; record["NicknameChangeCount"] = 1' \
  || { echo "the first run left no account record"; exit 1; }
python3 - "$userdata/DevServer/accounts.db" <<'PY' || { echo "the fixture clan could not be stored"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
account = db.execute("SELECT account_id FROM players").fetchone()[0]
clan = db.execute("INSERT INTO clans (global_token, record, created) VALUES ('fixturepoints', ?, 46000) RETURNING id",
                  (json.dumps({"Name": "CI Wardens", "Code": "CIWARD", "ClanPoint": 0, "WeeklyClanPoint": 0, "Background": "1",
                               "Icon": "1", "Privacy": "Public", "StageLimit": 30, "AutoKick": 7}),)).fetchone()[0]
db.execute("INSERT INTO clan_members (account_id, clan_id, member_token, role, join_time) VALUES (?, ?, 'fixturewarden', 'Master', 46000)", (account, clan))
db.commit()
PY
# Answered twice already: the store-rating prompt of a best stage past 35 stays away.
edit_save "$userdata" '
save["ClearStage"] = 250
save["MaxClearStage"] = 250
save["RatingRequest"] = {"Count": 2}
' || { echo "the game's save could not be changed"; exit 1; }

start_game clanpoints 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; snap clanpoints-failed; kill $game 2>/dev/null; exit 1; }
# The HUD's buttons are pressed by their names; the clan panel (1000 x 660) is centred with the
# info tab at (210, -70) (180 x 48) and its close button 410 right of the centre and 292 above it. The prestige window (560 x 400) is centred, its prestige button at its
# lower left (150 x 48, 30 and 24 in); the result window (480 x 240) is centred with its button at the bottom middle.
info=($(at "$width / 2 - 200 * s" "$height / 2 - 236 * s"))
clanclose=($(at "$width / 2 + 410 * s" "$height / 2 - 292 * s"))
confirm=($(at "$width / 2 - 175 * s" "$height / 2 + 152 * s"))
collect=($(at "$width / 2" "$height / 2 + 72 * s"))
sleep 2
grep -q "Clan info: CI Wardens level 1, role Master, points 0, season points 0, own 0" "$log" \
  || fail "the account's load did not bring the fixture clan without points"
press_named_until "Clan window opened on Chat: CI Wardens" ClanButton || fail "the clan button did not open the member's window"
sleep 1
press "${info[@]}" 0.3
sleep 1.5
snap clanpoints-before || exit 1
press "${clanclose[@]}" 0.3
sleep 1
press_named_until "Stages: prestige window open" Actions/Prestige 3 || fail "the prestige window did not open"
sleep 1
press_until "Clan info: CI Wardens level 1, role Master, points $points, season points $points, own $points" "${confirm[@]}" 3 \
  || fail "the prestige's reply brought no clan points"
sleep 3
press "${collect[@]}" 0.3
sleep 2
opened=$(grep -c "Clan window opened on Chat: CI Wardens" "$log")
for _ in 1 2 3; do
  press_named ClanButton
  for _ in $(seq 80); do [ "$(grep -c "Clan window opened on Chat: CI Wardens" "$log")" -gt "$opened" ] && break 2; sleep 0.1; done
done
[ "$(grep -c "Clan window opened on Chat: CI Wardens" "$log")" -gt "$opened" ] || fail "the clan window did not open after the prestige"
sleep 1
press "${info[@]}" 0.3
sleep 1.5
snap clanpoints-after || exit 1
kill $game 2>/dev/null
wait $game 2>/dev/null
grep -o "Clan info: .*" "$log"
python3 - "$userdata/DevServer/accounts.db" "$points" <<'PY' || exit 1
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
points = float(sys.argv[2])
record, = db.execute("SELECT record FROM clans WHERE global_token = 'fixturepoints'").fetchone()
clan = json.loads(record)
own, = db.execute("SELECT clan_point FROM clan_members WHERE member_token = 'fixturewarden'").fetchone()
assert (clan["ClanPoint"], clan["WeeklyClanPoint"], own) == (points, points, points), (clan, own)
# A progress report's fields sit in the player's narrow progress row; a key in the record's own text counts over it.
player = json.loads(db.execute("SELECT record FROM player_progress").fetchone()[0])
player.update(json.loads(db.execute("SELECT record FROM players").fetchone()[0]))
assert player["Prestiges"] == 1 and player["ClearStage"] == 0, player.get("Prestiges")
print(f"clan points: the prestige from stage 250 gave the clan {clan['ClanPoint']:g} points, {clan['WeeklyClanPoint']:g} this season, the master's own {own:g}")
PY
