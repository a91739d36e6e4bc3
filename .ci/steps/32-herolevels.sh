#!/usr/bin/env bash
# Hero levels and placement in the running game, worked with xdotool: a first run makes a new account; the local
# server's record of it then holds 500 medals; a second run opens the hero list from the HUD's heroes button, holds the
# second row's level-up button for three seconds and presses its rank-up button, then its place button (the hero leaves
# the field, a second press chooses it for a holding), the strip's first holding and the row's leader button. The game's
# log must show the hero gaining levels for gold (more than one step while held), a rank-up that spent medals, the hero
# taken off and placed again, and the server's record the new leader.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb herolevels || exit 1
userdata="$out/herolevels-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop herolevels-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
edit_record "$userdata" 'record["Medal"] = 500' || { echo "the first run left no account record"; exit 1; }

start_game herolevels 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The heroes button is pressed by its name; the hero list is laid out for 1280 x 720:
# the list's panel (1000 x 660) is centred, its rows 170 apart from 70 below the panel's top, each row's level-up
# button 34 and its rank-up button 90 below the row's top, 95 left of the panel's right edge less 46, its place and
# leader buttons 139 below the row's top, 145 and 57 left of that edge; the placing strip's first holding button 548
# below the panel's top and 134 left of its centre.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
levelup=($(at "$width / 2 + 379 * s" "$height / 2 - 56 * s"))
rankup=($(at "$width / 2 + 379 * s" "$height / 2 + 0 * s"))
place=($(at "$width / 2 + 335 * s" "$height / 2 + 49 * s"))
leader=($(at "$width / 2 + 423 * s" "$height / 2 + 49 * s"))
holding=($(at "$width / 2 - 134 * s" "$height / 2 + 218 * s"))
# press_until X Y TEXT: presses X Y until the log shows TEXT (a busy machine may miss a press).
press_until() {
  for _ in 1 2 3 4 5; do
    press "$1" "$2" 0.3
    for _ in $(seq 80); do grep -q "$3" "$log" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done
  done
  grep -q "$3" "$log"
}
sleep 2
press_named_until "Hero list opened" HeroesButton || fail "the hero list did not open"
sleep 2
press "${levelup[@]}" 3
sleep 2
levels=$(grep -c "Hero level-up:" "$log")
[ "$levels" -ge 2 ] || fail "holding level-up bought $levels level-up steps"
for _ in 1 2 3 4 5; do
  press "${rankup[@]}" 0.3
  for _ in $(seq 80); do grep -q "Hero rank-up:" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
  grep -q "Hero rank-up:" "$log" && break
done
grep -q "Hero rank-up:" "$log" || fail "the rank-up did not happen"
sleep 1
press_until "${place[@]}" "Hero placement: .* taken off the field" || fail "the place button took no hero off the field"
sleep 1
press_until "${place[@]}" "Hero placement: .* chosen for a holding" || fail "the place button chose no hero for a holding"
sleep 1
press_until "${holding[@]}" "Hero placement: .* placed in holding" || fail "the holding strip placed no hero"
sleep 1
press_until "${leader[@]}" "Leader: " || fail "the leader button named no leader"
sleep 3
kill $game 2>/dev/null
wait $game 2>/dev/null
placed=$(grep -o "Hero placement: .* placed in holding .*" "$log" | tail -1)
leader=$(grep -o "Leader: .*" "$log" | tail -1)
echo "$placed"; echo "$leader"
python3 - "$userdata/DevServer/accounts.db" "$placed" "$leader" <<'PY' || exit 1
import json, re, sqlite3, sys
db, placed, leader = sys.argv[1:]
# The server keeps the line-ups ("Modes") as a block of their own beside the account's record.
row = sqlite3.connect(db).execute("SELECT block FROM player_blocks WHERE name = 'Modes'").fetchone()
hero = re.match(r"Leader: (\w+)", leader).group(1)
assert re.match(r"Hero placement: (\w+) placed in holding (\w+)", placed), placed
modes = json.loads(row[0]).get("NormalGame", {}) if row else {}
leaders = [v.get("Leader") for k, v in modes.items() if isinstance(v, dict)]
assert hero in leaders, f"the server's line-ups name the leaders {leaders}, not {hero}"
print(f"placement: {placed.split(': ', 1)[1]}; the server learnt the leader {hero}")
PY
first=$(grep -o "Hero level-up: .*" "$log" | head -1); last=$(grep -o "Hero level-up: .*" "$log" | tail -1)
rank=$(grep -o "Hero rank-up: .*" "$log" | tail -1)
echo "$first ... $last"; echo "$rank"
python3 - "$first" "$last" "$rank" <<'PY' || exit 1
import re, sys
first, last, rank = sys.argv[1:]
hero, l0 = re.match(r"Hero level-up: (\w+) level (\d+)", first).groups()
hero2, l1 = re.match(r"Hero level-up: (\w+) level (\d+)", last).groups()
assert hero == hero2 and int(l1) > int(l0), f"the level went {first} -> {last}"
g0 = float(re.search(r"gold (\d+)", first).group(1)); g1 = float(re.search(r"gold (\d+)", last).group(1))
assert g1 < g0, f"the gold went {g0} -> {g1}"
m = re.match(r"Hero rank-up: (\w+) rank (\d+), medals (\S+)", rank)
assert m and m.group(1) == hero and int(m.group(2)) == 2 and float(m.group(3)) < 500, f"the rank-up was {rank}"
print(f"hero levels: {hero} rose to level {l1} for gold, and rank {m.group(2)} cost {500 - float(m.group(3)):.0f} medals")
PY
