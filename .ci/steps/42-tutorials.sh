#!/usr/bin/env bash
# A new account's lessons in the running game, clicked with xdotool: after the intro (skipped) the deploy lesson holds
# the first stage until the player presses Deploy, its Skip ends the lessons that follow and the battle goes on, and the
# first gold dungeon run opens with its popups, each closed by its OK. The game's report lines ("Tutorial current: ID",
# "Tutorial over: ID, done True") must show each lesson reached and recorded as done.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb tutorials || exit 1
userdata="$out/tutorials-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
start_game tutorials 280 --user-data "$userdata" --press-start --skip-intro --keep-tutorials --frames 30000 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; wait $game 2>/dev/null; exit 1; }
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
wait_for() { for _ in $(seq "${2:-300}"); do grep -qE "$1" "$log" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done; grep -qE "$1" "$log"; }
# The screen is laid out for 1280 x 720: the lesson panel above the skill buttons (its Skip at its right end, its OK in
# its middle); Deploy and the dungeon button are pressed by their names.
skip=($(at "$width / 2 + 245 * s" "$height - 166 * s"))
ok=($(at "$width / 2" "$height - 166 * s"))
gold=($(at "$width / 2" "$height / 2 + 160 * s"))

wait_for "Tutorial current: DeployMode" || fail "the new account met no deploy lesson"
# The lesson waits two seconds before it holds the stage.
sleep 4
press_named_until "Tutorial over: DeployMode, done True" NormalGame_Hud/Deploy || fail "pressing Deploy did not end the deploy lesson"
wait_for "Tutorial current: KnightSelect" || fail "the deploy lesson did not lead to placing the Knight"
sleep 1
snap tutorials-lesson || fail "no picture of the lesson"
check_screenshot tutorials-lesson || fail "the lesson's picture is blank"
press_until "Tutorial over: KnightSelect, done True" "${skip[@]}" || fail "the lesson's Skip did not end it"
# Skipped, the lessons leave deploy mode to the player: Deploy again starts the battle.
press_named NormalGame_Hud/Deploy
sleep 1
press_named_until "Dungeon list opened" DungeonButton || fail "the dungeon button opened no list"
press_until "Tutorial current: GoldDungeonAppear" "${gold[@]}" 10 || fail "the first gold dungeon run showed no lesson"
for lesson in GoldDungeonAppear GoldDungeonTime GoldDungeonFever GoldDungeonRightPanel; do
  wait_for "Tutorial current: $lesson" 100 || fail "the gold dungeon's lessons did not reach $lesson"
  sleep 1
  press_until "Tutorial over: $lesson, done True" "${ok[@]}" || fail "the OK of $lesson did not close it"
done
kill $game 2>/dev/null; wait $game 2>/dev/null
python3 - "$log" <<'PY' || exit 1
import re, sys
log = open(sys.argv[1]).read()
over = re.findall(r"Tutorial over: (\w+), done True", log)
need = ["DeployMode", "KnightSelect", "GoldDungeonAppear", "GoldDungeonTime", "GoldDungeonFever", "GoldDungeonRightPanel"]
missing = [t for t in need if t not in over]
assert not missing, f"lessons not done: {missing} (done: {over})"
print("tutorials: " + ", ".join(over))
PY
