#!/usr/bin/env bash
# The hero info window and a badge reroll in the running game, worked with xdotool: a first run makes a new account;
# the local server's record then gives the new account's heroes rank 10 (three badge slots open), 100 promotion experience and
# one common badge; a second run opens the hero list, the second row's info button (the hero window), its badge tab
# and presses the reroll. The game's log must show the window opened on that hero, the badge tab's badges and the
# reroll's new badges, which must differ, with the server's price (10 experience) taken; the screenshot shows the tab.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb heroinfo || exit 1
userdata="$out/heroinfo-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
run_desktop heroinfo-first --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
# The server keeps the hero records as a block of their own beside the account's record.
python3 - "$userdata/DevServer/accounts.db" <<'PY' || { echo "the first run left no account at the local server"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
(account,), = db.execute("SELECT account_id FROM players").fetchall()
row = db.execute("SELECT block FROM player_blocks WHERE account_id = ? AND name = 'Heroes'", (account,)).fetchone()
heroes = json.loads(row[0]) if row else {}
# The new account's heroes; a short first run may not have reported them yet.
for hero in ("Knight", "Archer", "Witch", "Cannoneer", "Tamer"):
    record = heroes.setdefault(hero, {"Level": 8, "Promote": 1, hero + "01": 1})
    record.update(Rank=10, PromoteExp=100, Badges={"Slot1": {"Key": "BadgeATK", "Grade": 2, "Tier": 0}})
db.execute("DELETE FROM player_blocks WHERE account_id = ? AND name = 'Heroes'", (account,))
db.execute("INSERT INTO player_blocks (account_id, name, block) VALUES (?, 'Heroes', ?)", (account, json.dumps(heroes)))
db.commit()
PY

# The run ends by itself after its frames, which writes the screenshot of the badge tab after the reroll.
start_game heroinfo 300 --user-data "$userdata" --press-start --frames 1500 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The heroes button is pressed by its name; the windows are laid out for 1280 x 720: the list's second row's
# info button is 245 right of the centre and 56 above it; the hero window (1200 x 680, centred) has its badge tab 154
# right of the centre and 248 above it, and the badge tab's reroll button 450 left of the centre and 274 below it.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
info=($(at "$width / 2 + 71 * s" "$height / 2 + 54 * s"))
badges=($(at "$width / 2 + 154 * s" "$height / 2 - 248 * s"))
reroll=($(at "$width / 2 - 450 * s" "$height / 2 + 274 * s"))
sleep 2
press_named_until "Hero list opened" HeroesButton || fail "the hero list did not open"
sleep 1
press_until "Hero window opened: " "${info[@]}" || fail "the info button opened no hero window"
sleep 1
press_until "Badge tab opened: " "${badges[@]}" || fail "the badge tab did not open"
sleep 1
press_until "Badge reroll: " "${reroll[@]}" || fail "the reroll button rerolled nothing"
wait $game
check_screenshot heroinfo || exit 1
opened=$(grep -o "Hero window opened: .*" "$log" | tail -1)
before=$(grep -o "Badge tab opened: .*" "$log" | tail -1)
after=$(grep -o "Badge reroll: .*" "$log" | tail -1)
echo "$opened"; echo "$before"; echo "$after"
python3 - "$opened" "$before" "$after" <<'PY' || exit 1
import re, sys
opened, before, after = sys.argv[1:]
hero = re.match(r"Hero window opened: (\w+)", opened).group(1)
m0 = re.match(r"Badge tab opened: (\w+) badges (.*), promote exp (\d+)", before)
m1 = re.match(r"Badge reroll: (\w+) badges (.*), promote exp (\d+)", after)
assert m0 and m1, (before, after)
assert m0.group(1) == hero == m1.group(1), (hero, before, after)
assert m0.group(2) != m1.group(2), f"the reroll left the badges as they were: {m1.group(2)}"
assert len(m1.group(2).split()) == 3, f"three open slots should hold badges: {m1.group(2)}"
assert int(m0.group(3)) - int(m1.group(3)) == 10, f"the reroll took {int(m0.group(3)) - int(m1.group(3))} experience"
print(f"hero info: {hero}'s badges {m0.group(2)} -> {m1.group(2)} for 10 promotion experience")
PY
