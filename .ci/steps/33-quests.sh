#!/usr/bin/env bash
# The quest window in the running game, worked with xdotool: a first run makes a new account and presses the quests
# button, which below stage 10 only shows its hint; the local server's record of the account then holds a best stage of
# 12 (the window opens from stage 10 on); a second run opens the window from the HUD's
# quests button on its daily tab, where the day's first quest (the game started) is done, and takes it; then it closes
# the window and takes the first beginner quest (best stage 3) from the quest bar. The game's log must show both taken
# and the gems risen, and the server's record the gems it paid. Then the store button opens the store, which (its
# tutorial done in the record, a free hero box waiting) shows its box tab; the box's free opening reveals a hero, the
# free draws left go from 3 to 2, and the server's record counts the draw. Meanwhile the rolling banner passes with the
# server's messages (the less shown first), each pass counted once; before the store the menu panel's notices button
# opens the notice popup, which reads the server's page as text.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb quests || exit 1
userdata="$out/quests-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The HUD's buttons and the menu panel's are pressed by their names; the windows are laid out for 1280 x 720.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game quests-first 300 --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
sleep 2
press_named_until "Teaser shown: STR_AchieveTeaser" QuestButton || { echo "the quests button showed no hint below stage 10"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
grep -q "Quest window opened" "$log" && { echo "the quest window opened below stage 10"; kill $game 2>/dev/null; exit 1; }
wait $game
edit_record "$userdata" 'record["MaxClearStage"] = 12; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"' || { echo "the first run left no account record"; exit 1; }

start_game quests 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The window's panel (1000 x 660) is centred, the daily list's first row 178 below its top, its take button 117 left
# of its right edge; the window's close button 400 right of the centre and 284 below it.
take=($(at "$width / 2 + 383 * s" "$height / 2 - 152 * s"))
close=($(at "$width / 2 + 400 * s" "$height / 2 + 284 * s"))
sleep 2
press_named_until "Quest window opened" QuestButton || fail "the quest window did not open"
grep -q "Quest window opened on DailyQuest" "$log" || fail "the quest window did not open on the daily tab"
sleep 1
press_until "Quest: daily" "${take[@]}" 5 || fail "no daily quest was taken"
press "${close[@]}" 0.3
sleep 1
press_named_until "Quest: beginner" BeginnerQuest/Bar 5 || fail "no beginner quest was taken"
# The quest's result popup closes (its button 90 right of the centre and 290 below it); the first box row's free
# button is 408 right of the centre and 152 above it.
shut=($(at "$width / 2 + 90 * s" "$height / 2 + 290 * s"))
free=($(at "$width / 2 + 408 * s" "$height / 2 - 152 * s"))
sleep 1
press_until "Resume by \[Purchase\]" "${shut[@]}" || fail "the beginner quest's result popup did not close"
# The notice popup (900 x 560, centred) reads the server's first page as text; its close button is 365 right of the
# centre and 236 below it.
notice_close=($(at "$width / 2 + 365 * s" "$height / 2 + 236 * s"))
sleep 1
press_named_until "Menu: open" MenuButton || fail "the menu did not open"
sleep 1
closed=$(grep -c "Menu: closed" "$log")
press_named_until "Notice popup opened" MenuPanel/NoticeButton || fail "the notice popup did not open from the menu panel"
for _ in $(seq 100); do grep -q "Notice page read" "$log" && break; sleep 0.1; done
grep -q "Notice page read: .*Notices/1 ([1-9]" "$log" || fail "the notice popup read no text of the server's page"
sleep 2
press "${notice_close[@]}" 0.3
sleep 1
# The notice closed the menu panel as it opened.
[ "$(grep -c "Menu: closed" "$log")" -gt "$closed" ] || fail "the menu stayed open under the notice popup"
sleep 1
press_named_until "Store opened on" StoreButton || fail "the store did not open"
grep -q "Store opened on Gacha" "$log" || fail "the store did not open on its box tab with a free draw waiting"
sleep 1
press_until "Store: hero revealed" "${free[@]}" 5 || fail "the free hero box revealed no hero"
for _ in $(seq 50); do grep -q "Store: HeroBox1 free draws 3 -> 2" "$log" && break; sleep 0.1; done
# Meanwhile the rolling banner has rolled the server's two messages across, each pass counted as one dismissal.
# The banner may already have rolled in the first run, when its server answered within its frames: both runs count.
first="$out/quests-first.log"
for _ in $(seq 600); do [ "$(cat "$first" "$log" | grep -c "Rolling notice .* dismissed")" -ge 2 ] && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
line=$(grep -o "Quest: daily .*" "$log" | head -1)
beginner=$(grep -o "Quest: beginner .*" "$log" | head -1)
echo "$line"; echo "$beginner"
store_line=$(grep -o "Store: HeroBox1 free draws .*" "$log" | head -1)
revealed=$(grep -o "Store: hero revealed .*" "$log" | head -1)
echo "$store_line"; echo "$revealed"
[ "$store_line" = "Store: HeroBox1 free draws 3 -> 2" ] || { echo "the free draws left did not go from 3 to 2"; exit 1; }
gems=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
print(record.get("Gem", 0), record.get("HeroesStore", {}).get("Free", {}).get("HeroBox1", {}).get("FreeCount", 0))
PY
)
read gems drawn <<<"$gems"
[ "$drawn" = "1" ] || { echo "the server's record counts $drawn free draws of the box"; exit 1; }
echo "store: the server's record counts 1 free draw of HeroBox1"
shown=$(cat "$first" "$log" | grep -o "Rolling notice shown: .*" | head -1)
dismissed=$(cat "$first" "$log" | grep -o "Rolling notice [A-Za-z_]* dismissed ([0-9]* times)" | sort -u)
page=$(grep -o "Notice page read: .*" "$log" | head -1)
echo "$shown"; echo "$dismissed"; echo "$page"
[ "$shown" = "Rolling notice shown: N_Vote: Vote for your favourite hero with festival coins." ] || { echo "the banner showed \"$shown\""; exit 1; }
grep -q "Rolling notice N_Vote dismissed (1 times)" <<<"$dismissed" && grep -q "Rolling notice N_Welcome dismissed (1 times)" <<<"$dismissed" \
    || { echo "the banner's messages were not each dismissed once"; exit 1; }
python3 - "$line" "$beginner" "$gems" <<'PY' || exit 1
import re, sys
line, beginner, server = sys.argv[1], sys.argv[2], float(sys.argv[3])
m = re.match(r"Quest: daily (\w+) taken, gems (\S+) -> (\S+)", line)
assert m and float(m.group(3)) > float(m.group(2)), f"the claim was {line}"
b = re.match(r"Quest: beginner (\w+) taken, gems (\S+) -> (\S+)", beginner)
assert b and b.group(1) == "BQ01" and float(b.group(3)) > float(b.group(2)), f"the beginner claim was {beginner}"
assert server >= float(b.group(3)), f"the server's record holds {server} gems"
print(f"quests: {m.group(1)} taken, gems {m.group(2)} -> {m.group(3)}; beginner {b.group(1)} taken, gems -> {b.group(3)}; the server's record {server:.0f}")
PY
