#!/usr/bin/env bash
# The hero store and the battle pass in the running game, worked with xdotool. A new account is made, then given stage
# 12 and 5000 gems on the local server; the store opens from the HUD, its Heroes tab shows the server's offer and the
# first offered hero is bought through the buy popup: the log must show the purchase and the gems fall, and the local
# server's record the same gems and the hero hired (or its scrolls added). Then, with 150 coins of the running season
# event, the HUD's event button (side column) opens the battle pass; its Dungeon tab lists the event's
# dungeons (one open), the first is entered for a key, placed, started and won, and leaving it brings the window back on
# its Dungeon tab with the second dungeon open; the log must show the clear's coins and key, and the server's record
# the coins added, the key spent and the dungeon cleared. Back on the pass tab its first free step is claimed: the log
# must show the claim and the gems rise, and the server's record the same gems and the step claimed.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb herostore || exit 1
userdata="$out/herostore-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }

# The first run plays until its first stage is cleared, not for a number of frames: a window that draws faster plays
# less game time in as many frames, and a first run that cleared no stage left the card press below without a purchase.
GLENSPIRE_GAME_STOP="stage 2" start_game herostore-new 300 --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
wait $game 2>/dev/null
edit_record "$userdata" 'record["MaxClearStage"] = 12; record["Gem"] = 5000; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"; record.setdefault("SeasonEvent", {})["Season1"] = {"EventCoin": 150, "AccumEventCoin": 150, "SeasonEventCoinMax": 3000, "BattlePasses": {}, "EventDungeonKey": 10}' || exit 1

start_game herostore 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The HUD's store button is pressed by its name; the store's panel (1100 x 660) is centred, its Heroes tab 110 right of
# the panel's left edge and 89 below its top; the first hero card's button 145 right of the left edge and 476 below the
# top; the buy popup's OK 120 left of the centre and 98 below it.
tab=($(at "$width / 2 - 440 * s" "$height / 2 - 241 * s"))
card=($(at "$width / 2 - 405 * s" "$height / 2 + 146 * s"))
ok=($(at "$width / 2 - 120 * s" "$height / 2 + 98 * s"))
close_offers
press_named_until "Store opened on" StoreButton || { close_offers; press_named_until "Store opened on" StoreButton; } || fail "the store did not open"
sleep 1
press_until "Hero store: [0-9]+ heroes offered" "${tab[@]}" || fail "the hero store showed no offer"
sleep 1
# A press shorter than a frame under load is lost: the card is pressed again while no purchase came of its popup.
bought=""
for _ in 1 2 3; do
  press "${card[@]}" 0.3
  sleep 1
  press_until "Hero store: .* bought" "${ok[@]}" 3 && { bought=yes; break; }
done
[ -n "$bought" ] || fail "no hero was bought"
for _ in $(seq 50); do grep -q "Store: gems " "$log" && break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
bought=$(grep -o "Hero store: .* bought .*" "$log" | tail -1)
echo "$bought"

start_game battlepass 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The HUD's event button is pressed by its name; the window's panel (1100 x 600) is
# centred, the first step's free claim 102 right of its left edge and 292 below its top.
claim=($(at "$width / 2 - 448 * s" "$height / 2 - 8 * s"))
# The window's Dungeon tab 210 right of the centre and 260 below it, its Pass tab 430 left of the centre; the first
# dungeon's Enter button 442 right of the centre and 142 above it; the placement's Start 109 right of the left edge and
# 436 below the top; the clear result's Leave 100 right of the centre and 102 below it.
dungeons=($(at "$width / 2 + 210 * s" "$height / 2 + 260 * s"))
pass=($(at "$width / 2 - 430 * s" "$height / 2 + 260 * s"))
enter=($(at "$width / 2 + 442 * s" "$height / 2 - 142 * s"))
start=($(at "109 * s" "436 * s"))
leave=($(at "$width / 2 + 100 * s" "$height / 2 + 102 * s"))
close_offers
press_named_until "Battle pass: [0-9.]+ coins" SeasonEventButton/Open || { close_offers; press_named_until "Battle pass: [0-9.]+ coins" SeasonEventButton/Open; } || fail "the battle pass did not open"
sleep 1
press_until "Event dungeon tab: 3 dungeon\(s\), 1 open, keys 10" "${dungeons[@]}" || fail "the event window's Dungeon tab did not open"
sleep 1
press_until "Event dungeon 1 chosen" "${enter[@]}" || fail "the first event dungeon was not entered"
sleep 2
press_until "Event dungeon 1 run [0-9]+ started" "${start[@]}" || fail "the event dungeon run did not start"
for _ in $(seq 1500); do grep -qE "Event dungeon (1 cleared|result: stage .* lost)" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Event dungeon 1 cleared" "$log" || fail "the event dungeon was not won"
sleep 1
press_until "Event dungeon tab: 3 dungeon\(s\), 2 open, keys 9" "${leave[@]}" || fail "leaving the event dungeon did not reopen its tab"
sleep 1
seen=$(grep -c "Battle pass: [0-9.]* coins" "$log")
for _ in $(seq 6); do [ "$(grep -c "Battle pass: [0-9.]* coins" "$log")" -gt "$seen" ] && break; press "${pass[@]}" 0.3; sleep 2; done
[ "$(grep -c "Battle pass: [0-9.]* coins" "$log")" -gt "$seen" ] || fail "the Pass tab did not bring the battle pass back"
sleep 1
press_until "Battle pass: .* claimed" "${claim[@]}" 5 || fail "no battle pass step was claimed"
sleep 1
kill $game 2>/dev/null
wait $game 2>/dev/null
claimed=$(grep -o "Battle pass: .* claimed.*" "$log" | tail -1)
echo "$claimed"
dungeon=$(grep -o "Event dungeon 1 cleared: .*" "$log" | tail -1)
echo "$dungeon"
record=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
record = json.loads(db.execute("SELECT record FROM players").fetchone()[0])
# The hero records are a block of their own beside the record.
heroes = db.execute("SELECT block FROM player_blocks WHERE name = 'Heroes'").fetchone()
season = record.get("SeasonEvent", {}).get("Season1", {})
pass_state = season.get("BattlePasses", {}).get("BattlePass1", {})
print(json.dumps({"Gem": record.get("Gem", 0), "Heroes": json.loads(heroes[0]) if heroes else {}, "Pass": pass_state, "Event": season}))
PY
)
python3 - "$bought" "$record" "$claimed" "$dungeon" <<'PY' || exit 1
import json, re, sys
bought, record, claimed, dungeon = sys.argv[1], json.loads(sys.argv[2]), sys.argv[3], sys.argv[4]
d = re.match(r"Event dungeon 1 cleared: \+([0-9.]+) coins, keys ([0-9.]+)", dungeon)
assert d, f"the event dungeon's clear line was {dungeon}"
coins, keys = float(d.group(1)), float(d.group(2))
event = record["Event"]
assert coins > 0 and keys == 9, f"the clear brought {coins} coins and left {keys} keys"
assert event.get("EventCoin") == 150 + coins and event.get("EventDungeonKey") == keys, f"the server's record of the event is {event}"
assert "1" in event.get("EventDungeons", {}), f"the server's record has not cleared the first dungeon: {event}"
m = re.match(r"Hero store: (\w+) bought \((\d+) scrolls\), gems (\S+) -> (\S+)", bought)
assert m, f"the purchase line was {bought}"
hero, scrolls, before, after = m.group(1), int(m.group(2)), float(m.group(3)), float(m.group(4))
assert after < before, f"the gems went {before} -> {after}"
held = record["Heroes"].get(hero, {})
assert held.get("Level", 0) >= 1, f"the server's record does not hold {hero}"
assert scrolls == 0 or held.get("PromoteExp", 0) >= scrolls, f"the server's record holds {held} after {scrolls} scrolls"
c = re.match(r"Battle pass: BattlePass1 step (\d+) Free claimed, gems (\S+) -> (\S+)", claimed)
assert c, f"the claim line was {claimed}"
step, pass_before, pass_after = c.group(1), float(c.group(2)), float(c.group(3))
assert pass_before == after, f"the pass started from {pass_before} gems, the store left {after}"
assert pass_after > pass_before, f"the claim's gems went {pass_before} -> {pass_after}"
assert record["Gem"] == pass_after, f"the server's record holds {record['Gem']} gems, the game {pass_after}"
assert record["Pass"].get("List", {}).get(step, {}).get("Free", {}).get("Received") == "True", f"the server's record holds the pass {record['Pass']}"
print(f"herostore: {hero} bought ({scrolls} scrolls), gems {before:.0f} -> {after:.0f}, the hero at level {held.get('Level')}; "
      f"battle pass step {step} claimed, gems {pass_before:.0f} -> {pass_after:.0f}, the server's record {record['Gem']:.0f} gems; "
      f"event dungeon 1 won, coins 150 -> {150 + coins:.0f}, keys 10 -> {keys:.0f}, the second dungeon open")
PY
