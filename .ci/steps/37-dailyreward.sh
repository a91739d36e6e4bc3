#!/usr/bin/env bash
# The daily reward window and the ad offer in the running game, worked with xdotool: a new account opens the window
# from the HUD's side column (the daily reward button) on its first list and takes the open first
# day; the game's log must show the day taken and the gems risen, and the local server's record the same gems and the
# day claimed. Then the result popup and the window close, the ad offer's button (under the column) opens the offer,
# the stand-in ad is watched to its end and the offer's reward arrives: the log shows the gems risen again and the
# server's record counts one rewarded ad.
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
# The HUD's buttons are pressed by their names; the window's panel (1000 x 620) is centred,
# its day list 120 below the panel's top, the first day's row 34 below that.
day=($(at "$width / 2" "$height / 2 - 136 * s"))
sleep 2
press_named_until "Daily reward window opened" DailyRewardButton || fail "the daily reward window did not open"
sleep 1
press_until "Daily reward: .* taken" "${day[@]}" 5 || fail "no daily reward was taken"
# The result popup's close 90 right of the centre and 290 below it; the window's close 405 right and 266 below; the
# ad offer's button 84 from the right edge, 474 below the top; the offer's watch button 130 left of the centre and 106
# below it; the stand-in ad's "watch to the end" 150 left of the centre and 60 below it.
shut=($(at "$width / 2 + 90 * s" "$height / 2 + 290 * s"))
close=($(at "$width / 2 + 405 * s" "$height / 2 + 266 * s"))
watch=($(at "$width / 2 - 130 * s" "$height / 2 + 106 * s"))
end=($(at "$width / 2 - 150 * s" "$height / 2 + 60 * s"))
sleep 1
press_until "Resume by \[Purchase\]" "${shut[@]}" || fail "the daily reward's result popup did not close"
press_until "Resume by \[FullScreenDailyReward\]" "${close[@]}" || fail "the daily reward window did not close"
grep -q "Ad offer shown" "$log" || { for _ in $(seq 100); do grep -q "Ad offer shown" "$log" && break; sleep 0.1; done; }
grep -q "Ad offer shown" "$log" || fail "the ad offer never showed"
sleep 1
press_named AdOfferButton/AdOffer
sleep 1
press "${watch[@]}" 0.3
sleep 1
press_until "Ad reward: gems" "${end[@]}" 5 || fail "the watched ad brought no reward"
kill $game 2>/dev/null
wait $game 2>/dev/null
line=$(grep -o "Daily reward: .* taken .*" "$log" | head -1)
ad=$(grep -o "Ad reward: gems .*" "$log" | head -1)
echo "$line"; echo "$ad"
record=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
print(record.get("Gem", 0), record.get("DailyReward", {}).get("Beginner", {}).get("LastAquireIndex", 0), record.get("DailyADRewardCount", 0))
PY
)
read server_gems claimed ads <<<"$record"
python3 - "$line" "$server_gems" "$claimed" "$ad" "$ads" <<'PY' || exit 1
import re, sys
line, server, claimed, ad, ads = sys.argv[1], float(sys.argv[2]), int(float(sys.argv[3])), sys.argv[4], int(float(sys.argv[5]))
m = re.match(r"Daily reward: (\w+) day (\d+) taken \(.*\), gems (\S+) -> (\S+)", line)
assert m and m.group(1) == "Beginner" and m.group(2) == "1", f"the claim was {line}"
before, after = float(m.group(3)), float(m.group(4))
assert after > before, f"the gems went {before} -> {after}"
assert claimed == 1, f"the server's record counts day {claimed} claimed"
a = re.match(r"Ad reward: gems (\S+) -> (\S+)", ad)
assert a, f"the ad's reward was {ad}"
ad_before, ad_after = float(a.group(1)), float(a.group(2))
assert ad_after > ad_before, f"the ad's gems went {ad_before} -> {ad_after}"
assert server == ad_after, f"the server's record holds {server} gems, the game {ad_after}"
assert ads == 1, f"the server's record counts {ads} rewarded ads"
print(f"dailyreward: Beginner day 1 taken, gems {before:.0f} -> {after:.0f}; ad watched, gems {ad_before:.0f} -> {ad_after:.0f}; the server's record {server:.0f} gems, day {claimed} claimed, {ads} ad")
PY
