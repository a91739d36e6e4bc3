#!/usr/bin/env bash
# The clan window in the running game, worked with xdotool: a first run makes a new account; its record then gets a
# best stage of 32 (clans open at 30, the store-rating prompt waits for 35) and the gems of a new clan. A second run
# presses the HUD's clan button, which opens the directory (no clan yet), goes to the create tab, types a name and
# founds the clan: the window must switch to the member's chat tab with the ring's first lines (the date line and the
# founding line). Another member's line is then put into the server's chat, a line is typed and sent, and the ring must
# grow by both; the info tab's member list must show the founder. The server must hold the clan with its master and
# the typed line last. Before the clan button, the second hero's window shows its attack; once the clan exists the
# server's record gets clan coins, the store tab buys the clan's attack buff (+20 %) and the same hero window must show
# that attack times 1.2.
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
start_game clan-first 300 --user-data "$userdata" --press-start --skip-intro --frames 1500 || exit 1
wait $game
edit_record "$userdata" 'record["MaxClearStage"] = 32; record["NicknameChangeCount"] = 1; record["Gem"] = 2000' \
  || { echo "the first run left no account record"; exit 1; }

start_game clan 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The HUD's buttons are pressed by their names. The windows' panels (1000 x 660) are centred:
# the create tab 510 from the panel's left and 16 below its top (180 x 44), the name field at (200, -70) (420 x 48), the
# found button centred 40 above the bottom (280 x 56); the member window's chat field 20 from its left and 40 above its
# bottom (700 x 52), send at 740 (200 x 52), the info tab at (210, -70) (180 x 48), the members button 24 from the
# right and the bottom (200 x 52).
create=($(at "$width / 2 + 100 * s" "$height / 2 - 292 * s"))
name=($(at "$width / 2 - 90 * s" "$height / 2 - 236 * s"))
found=($(at "$width / 2" "$height / 2 + 262 * s"))
field=($(at "$width / 2 - 130 * s" "$height / 2 + 264 * s"))
send=($(at "$width / 2 + 340 * s" "$height / 2 + 264 * s"))
info=($(at "$width / 2 - 200 * s" "$height / 2 - 236 * s"))
members=($(at "$width / 2 + 376 * s" "$height / 2 + 280 * s"))
# The hero list's second row's info button is 71 right of the centre
# and 54 below it; the hero window (1200 x 680) closes 524 right of the centre and 306 above it, the list 284 below it.
heroinfo=($(at "$width / 2 + 71 * s" "$height / 2 + 54 * s"))
heroclose=($(at "$width / 2 + 524 * s" "$height / 2 - 306 * s"))
listclose=($(at "$width / 2" "$height / 2 + 284 * s"))
# hero_attack N: opens the second hero's window until the log holds N of its lines, closes it and the list again.
hero_attack() {
  for _ in $(seq 6); do
    [ "$(grep -c "Hero window opened: " "$log")" -ge "$1" ] && break
    press_named_until "Hero list opened" HeroesButton 3 || return 1
    sleep 1
    press "${heroinfo[@]}" 0.2
    sleep 1.5
  done
  [ "$(grep -c "Hero window opened: " "$log")" -ge "$1" ] || return 1
  press "${heroclose[@]}" 0.2; sleep 0.8
  press "${listclose[@]}" 0.2; sleep 0.8
}
sleep 2
hero_attack 1 || fail "the hero window did not open before the clan"
press_named_until "Clan window opened on Directory" ClanButton || fail "the clan button did not open the directory"
grep -q "Clan directory: [0-9]* clans" "$log" || sleep 2
press "${create[@]}" 0.2
sleep 0.5
press "${name[@]}" 0.2
sleep 0.5
xdotool type --window "$window" --delay 60 "CI Wardens"
sleep 0.5
press_until "Clan founded: CI Wardens" "${found[@]}" 3 || fail "the clan was not founded from the create tab"
grep -q "Clan window opened on Chat: CI Wardens" "$log" || fail "the window did not switch to the member's chat tab"
ring=$(grep -o "Clan chat ring: .*" "$log" | tail -1)
[ "$ring" = "Clan chat ring: Date, System STR_ClanCrateChat" ] || fail "the new ring holds [$ring]"
echo "$ring"
python3 - "$userdata/DevServer/accounts.db" <<'PY' || fail "the other member's line could not be stored"
import json, sqlite3, sys, datetime
db = sqlite3.connect(sys.argv[1], timeout=10)
clan = db.execute("SELECT id FROM clans WHERE json_extract(record, '$.Name') = 'CI Wardens'").fetchone()[0]
now = (datetime.datetime.now(datetime.timezone.utc).replace(tzinfo=None) - datetime.datetime(1899, 12, 30)).total_seconds() / 86400
line = {"Token": "otherfixturemember", "Name": "Rowan", "Leader": "Fighter", "Emblem": "None", "Contents": "Welcome!", "CreateTime": now}
db.execute("INSERT INTO clan_chat (clan_id, created, entry) VALUES (?, ?, ?)", (clan, now, json.dumps(line)))
db.commit()
PY
press "${field[@]}" 0.2
sleep 0.5
xdotool type --window "$window" --delay 60 "hello from CI"
sleep 0.5
# The reply of the send brings the other member's line and the typed one into the ring of two.
press_until "Clan chat: (4|5) entries" "${send[@]}" 3 || fail "the typed and the other member's lines did not reach the ring"
press "${info[@]}" 0.3
sleep 1
press_until "Clan members: 1" "${members[@]}" 3 || fail "the info tab's member list did not show the founder"
sleep 1
# The member list closes 360 right of the centre and 262 above it; the store tab is 180 right and 236 above; the first
# item's buy button 414 right and 112 above; the buy popup's OK 196 right and 110 below; the result popup's OK 170
# below the centre; the clan window closes 410 right and 292 above.
python3 - "$userdata/DevServer/accounts.db" <<'PY' || fail "the clan coins could not be stored"
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1], timeout=10)
account, record = db.execute("SELECT account_id, record FROM players").fetchone()
record = json.loads(record)
record["ClanCoin"] = 1000
db.execute("UPDATE players SET record = ? WHERE account_id = ?", (json.dumps(record), account))
db.commit()
PY
press $(at "$width / 2 + 360 * s" "$height / 2 - 262 * s") 0.2
sleep 0.8
press_until "Clan store: [0-9]+ items" $(at "$width / 2 + 180 * s" "$height / 2 - 236 * s") 3 || fail "the store tab did not open"
sleep 1.5
for _ in 1 2 3; do
  grep -q "Clan store bought: " "$log" && break
  press $(at "$width / 2 + 414 * s" "$height / 2 - 112 * s") 0.2
  sleep 1
  press $(at "$width / 2 + 196 * s" "$height / 2 + 110 * s") 0.2
  sleep 1.5
done
grep -q "Clan store bought: ClanATK" "$log" || fail "the store tab bought no attack buff"
grep -q "Clan buff: ClanATK ATKRate 120" "$log" || fail "the bought buff reached no boost"
sleep 1
press $(at "$width / 2" "$height / 2 + 170 * s") 0.2
sleep 0.8
press $(at "$width / 2 + 410 * s" "$height / 2 - 292 * s") 0.2
sleep 1
hero_attack 2 || fail "the hero window did not open after the purchase"
kill $game 2>/dev/null
wait $game 2>/dev/null
echo "$(grep -o "Clan chat: [0-9]* entries" "$log" | tail -1); $(grep -o "Clan members: [0-9]*" "$log" | tail -1)"
echo "$(grep -o "Clan store bought: .*" "$log" | tail -1); $(grep -o "Clan buff: .*" "$log" | tail -1)"
python3 - "$(grep -o "Hero window opened: .*" "$log" | head -1)" "$(grep -o "Hero window opened: .*" "$log" | sed -n 2p)" <<'PY' || exit 1
import re, sys
before, after = sys.argv[1:]
hero = lambda line: line.split(",")[0]
attack = lambda line: float(re.search(r"attack ([0-9.eE+-]+)", line).group(1))
assert hero(before) == hero(after), (before, after)
assert attack(before) > 0 and abs(attack(after) / attack(before) - 1.2) < 0.01, f"attack {attack(before)} before the clan buff and {attack(after)} after"
print(f"hero panel: {hero(before)} attack {attack(before):g} before the clan attack buff, {attack(after):g} after (x{attack(after) / attack(before):.3f})")
PY
python3 - "$userdata/DevServer/accounts.db" <<'PY' || exit 1
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
clan, record = db.execute("SELECT id, record FROM clans WHERE json_extract(record, '$.Name') = 'CI Wardens'").fetchone()
roles = [r for (r,) in db.execute("SELECT role FROM clan_members WHERE clan_id = ?", (clan,))]
assert roles == ["Master"], f"the clan's members are {roles}"
texts = [json.loads(e)["Contents"] for (e,) in db.execute("SELECT entry FROM clan_chat WHERE clan_id = ? ORDER BY created", (clan,))]
assert texts[-1] == "hello from CI", f"the server's chat holds {texts}"
print(f"clan: founded {json.loads(record)['Name']!r} (code {json.loads(record)['Code']}) with its master; the chat holds {texts}")
PY
