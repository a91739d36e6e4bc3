#!/usr/bin/env bash
# The awaken, exceed, gold and relic dungeons in the running game, worked with xdotool: a first run makes a new account, whose
# record then holds the best stage that opens them and the gold dungeon's tutorial as seen; a second run opens the dungeon list from the HUD's dungeon button
# (closing the stage package's offer that opens over it for an account past its stage), enters the awaken dungeon
# (today's type is selected), deploys its first stage, starts the run, wins it and sees the result, goes back to the
# stages and leaves; enters the exceed dungeon the same way, wins its first stage, sees the result and leaves; then
# enters the gold dungeon for the account's mimic scroll, plays the run to its report and goes back to the normal game
# from the result; then opens the relic window from the menu panel, its relic dungeon's season window and, while the season's play
# window is open, deploys and starts a relic run. The game's log must show each run entered and cleared with the stones gone up and a ticket or key
# gone, the gold run's report answered with the server's rewards, and the local server's record the same stones, tickets and keys, the scroll spent.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb dungeon || exit 1
userdata="$out/dungeon-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The screen is laid out for 1280 x 720, pinned to its corners and centre by the same scale.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop dungeon-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
edit_record "$userdata" 'record["MaxClearStage"] = 100; record.setdefault("Tutorials", {})["GoldDungeonAppear"] = "True"' || { echo "the first run left no account record"; exit 1; }
# The saved game has answered the store-rating prompt, which would otherwise cover the screens past stage 35.
edit_save "$userdata" '
save["RatingRequest"] = {"Count": 2}
' || { echo "the first run left no saved game"; exit 1; }
start_game dungeon 300 --user-data "$userdata" --press-start --frames 30000 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; wait $game 2>/dev/null; exit 1; }
# The HUD's dungeon button is pressed by its name; the list's awaken dungeon button 80 above the centre, the exceed dungeon's
# at the centre; the first stage's
# play button in the select window's list (its rows start 50 above the centre); the deploy panel's start button left of
# the map; the result's way back to the stages 180 right of the centre and 152 below it; the select window's leave
# button at its foot.
awaken=($(at "$width / 2" "$height / 2 - 80 * s"))
exceed=($(at "$width / 2" "$height / 2"))
gold=($(at "$width / 2" "$height / 2 + 160 * s"))
gold_ok=($(at "$width / 2" "$height / 2 + 120 * s"))
play=($(at "$width / 2 + 214 * s" "$height / 2 - 27 * s"))
start=($(at "109 * s" "436 * s"))
stages=($(at "$width / 2 + 180 * s" "$height / 2 + 152 * s"))
leave=($(at "$width / 2 + 140 * s" "$height / 2 + 184 * s"))
sleep 2
# The time package's offer opens over the HUD whenever the normal game comes back for an account past its stage (after
# the sync has answered, which may come after the first press): its "Later" button is pressed before each try of the
# dungeon button, until the log shows the list opened once more.
later=($(at "$width / 2 + 185 * s" "$height / 2 + 164 * s"))
open_list() {
  local seen
  seen=$(grep -c "Dungeon list opened" "$log")
  for _ in $(seq 6); do
    press "${later[@]}" 0.3; sleep 1
    press_named DungeonButton
    for _ in $(seq 60); do [ "$(grep -c "Dungeon list opened" "$log")" -gt "$seen" ] && return 0; kill -0 "$game" 2>/dev/null || return 1; sleep 0.1; done
  done
  return 1
}
open_list || fail "the dungeon button opened no list"
press_until "Awaken dungeon entered" "${awaken[@]}" || fail "the awaken dungeon did not open"
sleep 1
press_until "Awaken dungeon deployed" "${play[@]}" || fail "no stage was deployed"
sleep 1
press_until "Awaken dungeon run:" "${start[@]}" || fail "the run did not start"
for _ in $(seq 1200); do grep -qE "Awaken dungeon result: stage [0-9]+ (cleared|lost)" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Awaken dungeon result: stage 1 cleared" "$log" || fail "the stage was not won and shown"
sleep 1
selects=$(grep -c "Awaken dungeon select:" "$log")
for _ in $(seq 3); do [ "$(grep -c "Awaken dungeon select:" "$log")" -gt "$selects" ] && break; press "${stages[@]}" 0.3; sleep 2; done
[ "$(grep -c "Awaken dungeon select:" "$log")" -gt "$selects" ] || fail "the result's stages button did not go back to the stages"
press_until "Awaken dungeon left" "${leave[@]}" || fail "the leave button did not bring the game back"
sleep 2
open_list || fail "the dungeon button opened no list the second time"
press_until "Exceed dungeon entered" "${exceed[@]}" || fail "the exceed dungeon did not open"
sleep 1
press_until "Exceed dungeon deployed" "${play[@]}" || fail "no exceed stage was deployed"
sleep 1
press_until "Exceed dungeon run:" "${start[@]}" || fail "the exceed run did not start"
for _ in $(seq 1200); do grep -qE "Exceed dungeon (result: stage [0-9]+ cleared|result: stage [0-9]+ lost)" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Exceed dungeon result: stage 1 cleared" "$log" || fail "the exceed stage was not won and shown"
sleep 1
selects=$(grep -c "Exceed dungeon select:" "$log")
for _ in $(seq 3); do [ "$(grep -c "Exceed dungeon select:" "$log")" -gt "$selects" ] && break; press "${stages[@]}" 0.3; sleep 2; done
press_until "Exceed dungeon left" "${leave[@]}" || fail "the exceed dungeon's leave button did not bring the game back"
# The gold dungeon, for the new account's mimic scroll: its countdown, the 30 s run, the report and the result's OK.
sleep 2
open_list || fail "the dungeon button opened no list the third time"
press_until "Gold dungeon entered" "${gold[@]}" || fail "the gold dungeon did not open"
for _ in $(seq 900); do grep -q "Gold dungeon report answered:" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Gold dungeon report answered:" "$log" || fail "the gold run was not reported"
sleep 1
press_until "Gold dungeon left for the normal game" "${gold_ok[@]}" || fail "the gold result's OK did not bring the game back"
# The relic dungeon from the relic window (the menu panel's relics button; the window's relic dungeon button right of its
# codex button): the season window, then, while the season's play window is open, its deployment and a run the server opens.
relic_dungeon=($(at "$width / 2 + 370 * s" "$height / 2 - 241 * s"))
relic_enter=($(at "$width / 2 - 436 * s" "$height / 2 + 268 * s"))
relic_start=($(at "139 * s" "$height / 2 - 8 * s"))
sleep 2
press "${later[@]}" 0.3; sleep 1
press_named_until "Menu: open" MenuButton || fail "the menu did not open"
press_named_until "Relic window opened" RelicsButton || fail "the relics button opened no relic window"
sleep 1
press_until "Relic dungeon select: season [0-9]+ (open|closed)" "${relic_dungeon[@]}" || fail "the relic window's relic dungeon button opened no season window"
relic_open=0
grep -qE "Relic dungeon select: season [0-9]+ open" "$log" && relic_open=1
if [ $relic_open = 1 ]; then
  sleep 1
  press_until "Relic dungeon deployed" "${relic_enter[@]}" || fail "the season window's enter button deployed nothing"
  sleep 1
  press_until "Relic dungeon run: stage 1" "${relic_start[@]}" || fail "the relic run did not start"
  # The run's screen: the normal game's top bar, menu and stage list have given way to the dungeon's own.
  sleep 2
  snap dungeon-relic-run || true
fi
kill $game 2>/dev/null
wait $game 2>/dev/null
entered=$(grep -o "Awaken dungeon entered: .*" "$log" | head -1)
clear=$(grep -o "Awaken dungeon clear: .*" "$log" | head -1)
result=$(grep -o "Awaken dungeon result: .*" "$log" | head -1)
exceed_entered=$(grep -o "Exceed dungeon entered: .*" "$log" | head -1)
exceed_clear=$(grep -o "Exceed dungeon clear: .*" "$log" | head -1)
gold_result=$(grep -o "Gold dungeon report answered: .*" "$log" | head -1)
relic_select=$(grep -oE "Relic dungeon select: .*" "$log" | head -1)
relic_run=$(grep -oE "Relic dungeon run: .*" "$log" | head -1)
echo "$relic_select"; echo "$relic_run"
echo "$entered"; echo "$clear"; echo "$result"; echo "$exceed_entered"; echo "$exceed_clear"; echo "$gold_result"
server=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
# A progress report's fields (the mimic scrolls among them) sit in the narrow progress row; the record's own text counts over it.
record = json.loads(db.execute("SELECT record FROM player_progress").fetchone()[0])
record.update(json.loads(db.execute("SELECT record FROM players").fetchone()[0]))
stones = sum(record.get(k, 0) for k in ("MeleeAwakenStone", "RangedAwakenStone", "MagicAwakenStone"))
run = record.get("RelicDungeonRun", {})
print(stones, record.get("AwakenTicket", 0), record.get("ExceedStone", 0), record.get("ExceedKey", 0), record.get("MimicScroll", 0),
      record.get("RelicDungeonRuns", 0), run.get("Stage", 0), run.get("RankingID", 0))
PY
)
python3 - "$entered" "$clear" "$server" "$exceed_entered" "$exceed_clear" "$gold_result" "$relic_select" "$relic_run" <<'PY' || exit 1
import re, sys
entered, clear, server, exceed_entered, exceed_clear, gold = sys.argv[1], sys.argv[2], sys.argv[3].split(), sys.argv[4], sys.argv[5], sys.argv[6]
relic_select, relic_run = sys.argv[7], sys.argv[8]
before = float(re.match(r"Awaken dungeon entered: tickets (\S+)", entered).group(1))
m = re.match(r"Awaken dungeon clear: (\w+) stage 1, stones \+(\S+) -> (\S+), tickets (\S+)", clear)
assert m, f"the clear was {clear}"
gained, stones, tickets = float(m.group(2)), float(m.group(3)), float(m.group(4))
assert gained > 0 and stones >= gained, f"no stones came: {clear}"
assert tickets == before - 1, f"tickets {before} -> {tickets}"
assert float(server[0]) == stones and float(server[1]) == tickets, f"the server's record holds stones {server[0]}, tickets {server[1]}"
print(f"dungeon: {m.group(1)} stage 1 won, stones +{gained:.0f} -> {stones:.0f}, tickets {before:.0f} -> {tickets:.0f}; the server's record agrees")
keys_before = float(re.match(r"Exceed dungeon entered: keys ([0-9.]+)", exceed_entered).group(1))
e = re.match(r"Exceed dungeon clear: stage 1, stones \+([0-9.]+) -> ([0-9.]+), keys ([0-9.]+), cleared 1", exceed_clear)
assert e, f"the exceed clear was {exceed_clear}"
gained, stones, keys = float(e.group(1)), float(e.group(2)), float(e.group(3))
assert gained > 0 and stones == gained, f"no exceed stones came: {exceed_clear}"
assert keys == keys_before - 1, f"exceed keys {keys_before} -> {keys}"
assert float(server[2]) == stones and float(server[3]) == keys, f"the server's record holds exceed stones {server[2]}, keys {server[3]}"
print(f"exceed dungeon: stage 1 won, exceed stones 0 -> {stones:.0f}, keys {keys_before:.0f} -> {keys:.0f}; the server's record agrees")
g = re.match(r"Gold dungeon report answered: run gold ([0-9.]+), score ([0-9.]+), ([0-9]+) reward\(s\), player gold ([0-9]+) -> ([0-9]+)", gold)
assert g, f"the gold report was {gold}"
# The offered play-time gold comes as a burst of coins after the report (its arrival is checked headless).
assert int(g.group(3)) > 0, f"the gold run's report brought no rewards: {gold}"
assert float(server[4]) == 0, f"the server's record still holds {server[4]} mimic scrolls"
print(f"gold dungeon: run gold {float(g.group(1)):.0f}, score {g.group(2)}, {g.group(3)} rewards, player gold {g.group(4)} -> {g.group(5)}; the scroll is spent on the server")
r = re.match(r"Relic dungeon select: season ([0-9]+) (open|closed)", relic_select)
assert r, f"the relic season window was {relic_select}"
if r.group(2) == "open":
    assert re.match(r"Relic dungeon run: stage 1 level 1", relic_run), f"the relic run was {relic_run}"
    assert float(server[5]) == 1 and float(server[6]) >= 1 and float(server[7]) == float(r.group(1)), \
        f"the server's record holds {server[5]} relic runs, at stage {server[6]} of season {server[7]}"
    print(f"relic dungeon: season {r.group(1)} open, a run entered at stage 1; the server's record holds it")
else:
    print(f"relic dungeon: season {r.group(1)} shown with its play window closed")
PY
