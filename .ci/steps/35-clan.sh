#!/usr/bin/env bash
# The clan window in the running game, worked with xdotool: a first run makes a new account; the local server's
# database then puts that account into a fixture clan ("Glenspire Guard", with a line from another member in its chat)
# at a best stage of 32 (clans open at 30, the store-rating prompt waits for 35); a second run opens the clan window from the HUD's clan button on its chat tab, where the poll
# brings the other member's line into the ring, types a line into the chat field and presses send. The game's log must
# show the window open on the fixture clan and the ring grown by the line typed, and the server's chat must hold it.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb clan || exit 1
userdata="$out/clan-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game clan-first 300 --user-data "$userdata" --press-start --skip-intro --frames 300 || exit 1
wait $game
edit_record "$userdata" 'record["MaxClearStage"] = 32; record["NicknameChangeCount"] = 1' || { echo "the first run left no account record"; exit 1; }
python3 - "$userdata/DevServer/accounts.db" <<'PY' || { echo "the fixture clan could not be stored"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
account = db.execute("SELECT account_id FROM players").fetchone()[0]
clan = db.execute("INSERT INTO clans (global_token, record, created) VALUES ('fixtureguard', ?, 46000) RETURNING id",
                  (json.dumps({"Name": "Glenspire Guard", "ClanPoint": 1200, "WeeklyClanPoint": 300, "Background": "1", "Icon": "1"}),)).fetchone()[0]
db.execute("INSERT INTO clan_members (account_id, clan_id, member_token, role, join_time) VALUES (?, ?, 'fixturemember', 'Master', 46000)", (account, clan))
line = {"Token": "otherfixturemember", "Name": "Rowan", "Leader": "Fighter", "Emblem": "None", "Contents": "Welcome to the Guard!", "CreateTime": 46000.5}
db.execute("INSERT INTO clan_chat (clan_id, created, entry) VALUES (?, 46000.5, ?)", (clan, json.dumps(line)))
db.commit()
PY

start_game clan 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The clan button stands at (656, -196) from the upper left, 150 x 44; the window's panel (1000 x 660) is centred, its
# chat field 20 from its left and 40 above its bottom (700 x 52), the send button 740 from its left (200 x 52).
button=($(at "731 * s" "218 * s"))
field=($(at "$width / 2 - 130 * s" "$height / 2 + 264 * s"))
send=($(at "$width / 2 + 340 * s" "$height / 2 + 264 * s"))
sleep 2
press_until "Clan window opened on Chat" "${button[@]}" || fail "the clan window did not open"
grep -q "Clan window opened on Chat: Glenspire Guard" "$log" || fail "the window did not show the fixture clan"
for _ in $(seq 100); do grep -q "Clan chat: [0-9]* entries" "$log" && break; sleep 0.1; done
before=$(grep -o "Clan chat: [0-9]* entries" "$log" | tail -1 | grep -o "[0-9]*")
[ -n "$before" ] || fail "the chat poll brought nothing into the ring"
press "${field[@]}" 0.2
sleep 0.5
xdotool type --window "$window" --delay 60 "hello from CI"
sleep 0.5
# The line grows the ring by one, or by two with the date line of a new day.
press_until "Clan chat: ($((before + 1))|$((before + 2))) entries" "${send[@]}" 3 || fail "the typed line did not reach the ring"
sleep 1
kill $game 2>/dev/null
wait $game 2>/dev/null
echo "ring before: $before entries; $(grep -o "Clan chat: [0-9]* entries" "$log" | tail -1)"
python3 - "$userdata/DevServer/accounts.db" <<'PY' || exit 1
import json, sqlite3, sys
texts = [json.loads(e)["Contents"] for (e,) in sqlite3.connect(sys.argv[1]).execute("SELECT entry FROM clan_chat ORDER BY created")]
assert texts[-1] == "hello from CI", f"the server's chat holds {texts}"
print(f"clan: the server's chat holds {len(texts)} lines, the last one typed: {texts[-1]!r}")
PY
