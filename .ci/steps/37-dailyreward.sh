#!/usr/bin/env bash
# The daily reward window in the running game, worked with xdotool: a new account opens the window from the HUD's
# right-hand column (the daily reward button, its first slot) on its first list and takes the open first day; the
# game's log must show the day taken and the gems risen, and the local server's record the same gems and the day
# claimed.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb dailyreward || exit 1
userdata="$out/dailyreward-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
start_game dailyreward 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
# The button stands 24 from the right edge, 232 below the top (120 x 44); the window's panel (1000 x 620) is centred,
# its day list 120 below the panel's top, the first day's row 34 below that.
button=($(at "$width - (84 * s)" "254 * s"))
day=($(at "$width / 2" "$height / 2 - 136 * s"))
sleep 2
press_until "Daily reward window opened" "${button[@]}" || fail "the daily reward window did not open"
sleep 1
press_until "Daily reward: .* taken" "${day[@]}" 5 || fail "no daily reward was taken"
kill $game 2>/dev/null
wait $game 2>/dev/null
line=$(grep -o "Daily reward: .* taken .*" "$log" | head -1)
echo "$line"
record=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
print(record.get("Gem", 0), record.get("DailyReward", {}).get("Beginner", {}).get("LastAquireIndex", 0))
PY
)
read server_gems claimed <<<"$record"
python3 - "$line" "$server_gems" "$claimed" <<'PY' || exit 1
import re, sys
line, server, claimed = sys.argv[1], float(sys.argv[2]), int(float(sys.argv[3]))
m = re.match(r"Daily reward: (\w+) day (\d+) taken \(.*\), gems (\S+) -> (\S+)", line)
assert m and m.group(1) == "Beginner" and m.group(2) == "1", f"the claim was {line}"
before, after = float(m.group(3)), float(m.group(4))
assert after > before, f"the gems went {before} -> {after}"
assert server == after, f"the server's record holds {server} gems, the game {after}"
assert claimed == 1, f"the server's record counts day {claimed} claimed"
print(f"dailyreward: Beginner day 1 taken, gems {before:.0f} -> {after:.0f}; the server's record {server:.0f}, day {claimed} claimed")
PY
