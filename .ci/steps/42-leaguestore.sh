#!/usr/bin/env bash
# A league period's rewards spent in the ranking-coin store, in the running game, worked with xdotool: a first run makes
# a new account; the local server's record of it then holds a best stage of 120 and a place in the Silver league for a
# period that ended yesterday, alone in it. A second run opens the mail box (the server has worked the period out and
# mailed the rank's rewards), claims the league mail, closes the result and the box, opens the league window from the
# menu, its ranking-coin store tab, and buys the gold boost for ranking coins. The log must show the mail claimed and
# the purchase with the coins left; the server's record must hold the same coins, the paid period and the boost.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb leaguestore || exit 1
userdata="$out/leaguestore-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
read -r coins price < <(python3 - <<'PY'
import json
rows = json.load(open("data/League.json"))["NormalGameRewards"]["League_Silver"]
first = next(r for r in rows.values() if r["MinRank"] <= 1 <= r["MaxRank"])
coins = sum(first["Value%d" % n] for n in range(1, 9) if first.get("Reward%d" % n) == "RankingCoin")
good = json.load(open("data/HeroStore.json"))["RankingStore"]["RankingGoldBonus"]
print(coins, good["Price"])
PY
) || { echo "the league's rewards could not be read from the data"; exit 1; }
[ "${coins:-0}" -ge "${price:-1}" ] || { echo "rank 1 of the Silver league pays $coins ranking coins, the gold boost costs $price"; exit 1; }

account_at leaguestore "$userdata" 120 'import time; now = time.time() / 86400 + 25569; record.update({"League": "League_Silver", "RankingEndTime": now - 1, "LeagueClearStage": 120, "LeagueUpdateTime": now - 1.2})' || exit 1

start_game leaguestore 600 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; snap leaguestore-failed; kill $game 2>/dev/null; exit 1; }
# The HUD's buttons and the menu panel's are pressed by their names; the mail window's panel (900 x 620) is
# centred, its first mail's claim button 106 left of the panel's right edge and 124 below its top, its close button at
# its lower right (160 x 52, 20 in); the reward popup's close button stands 90 right of the centre and 290 below it. The league panel (1100 x 640) is centred with the store tab 230 from its left and 66 below its top
# (200 x 44); its goods list starts 20 from the left and 126 below the top, rows 64 high and 4 apart, each with its buy
# button 16 in from the right (200 x 40, 12 down); the buy popup's OK stands 120 left of the centre and 98 below it.
claim=($(at "$width / 2 + 344 * s" "$height / 2 - 186 * s"))
rewardclose=($(at "$width / 2 + 90 * s" "$height / 2 + 290 * s"))
mailclose=($(at "$width / 2 + 350 * s" "$height / 2 + 264 * s"))
storetab=($(at "$width / 2 - 220 * s" "$height / 2 - 232 * s"))
ok=($(at "$width / 2 - 120 * s" "$height / 2 + 98 * s"))
buy_row() { at "$width / 2 + 414 * s" "$height / 2 - 162 * s + ($1 - 1) * 68 * s"; }
sleep 2
press_named_until "Mail box: [0-9]+ mails, [1-9][0-9]* unclaimed" MailButton || fail "the mail box did not open"
grep -q "Mail box: 3 mails, 3 unclaimed" "$log" || fail "the mail box does not hold the league mail beside the two shared ones"
sleep 1
press_until "Mail box: 3 mails, 2 unclaimed" "${claim[@]}" 5 || fail "the league mail was not claimed"
sleep 2
press "${rewardclose[@]}" 0.3
sleep 1
press "${mailclose[@]}" 0.3
sleep 1
press_named_until "Menu: open" MenuButton || fail "the menu did not open"
sleep 1
press_named_until "League window opened: League_Silver" MenuPanel/LeagueButton || fail "the league window did not open"
sleep 1
press "${storetab[@]}" 0.3
sleep 1.5
snap leaguestore-store || exit 1
# The goods are listed by their order, those without one first: the gold boost is the last of five.
gold=($(buy_row 5))
for _ in 1 2; do
  grep -q "Ranking store: GoldBonus2X bought" "$log" && break
  press "${gold[@]}" 0.3
  sleep 1.5
  press "${ok[@]}" 0.3
  for _ in $(seq 80); do grep -q "Ranking store: " "$log" && break; sleep 0.1; done
done
grep -q "Ranking store: GoldBonus2X bought, ranking coins $((coins - price))" "$log" \
  || fail "the gold boost was not bought for the league's ranking coins"
sleep 1
snap leaguestore-bought || exit 1
kill $game 2>/dev/null
wait $game 2>/dev/null
echo "$(grep -o "Mail box: 3 mails, 2 unclaimed" "$log" | head -1); $(grep -o "Ranking store: .*" "$log" | tail -1)"
python3 - "$userdata/DevServer/accounts.db" "$coins" "$price" <<'PY' || exit 1
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
coins, price = float(sys.argv[2]), float(sys.argv[3])
assert record["RankingCoin"] == coins - price, record.get("RankingCoin")
assert record["LeaguePaidEndTime"] == record["RankingEndTime"], (record.get("LeaguePaidEndTime"), record.get("RankingEndTime"))
assert record["ItemBuffs"]["GoldBonus2X"]["EndTime"] > 0, record.get("ItemBuffs")
mails = [k for k in record["Mails"] if k.startswith("League")]
assert len(mails) == 1 and record["Mails"][mails[0]]["Acquire"] == "True", record["Mails"]
print(f"league store: the Silver league's rank 1 mail paid {coins:g} ranking coins; the gold boost took {price:g}, {record['RankingCoin']:g} left")
PY
