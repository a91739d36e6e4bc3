#!/usr/bin/env bash
# The store window's own shortcuts in the running game, pressed by name. A new account is made, then given stage 12 and
# 5000 gems on the local server; the store opens from the HUD's store button; the "+" beside the gems moves it to the
# gem tab; the upgrade tab shows the monster-level upgrade's free first level, which is taken: the log must show the
# level go from 0 to 1 with the gems unchanged, and the local server's record the same level and gems; the Costume tab
# then lists every look the store sells (its report line counts them against the data).
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb storeshortcuts || exit 1
userdata="$out/storeshortcuts-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }

GLENSPIRE_GAME_STOP="stage 2" start_game storeshortcuts-new 300 --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
wait $game 2>/dev/null
edit_record "$userdata" 'record["MaxClearStage"] = 12; record["Gem"] = 5000; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"' || exit 1
looks=$(python3 -c "import json; print(len(json.load(open('data/CostumeLooks.json'))['CostumeStore']))")

start_game storeshortcuts 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
close_offers
press_named_until "Store opened on" "StoreButton/StoreButton" || fail "the store did not open from the HUD's store button"
press_named_until "Store tab shown: Gem" "StoreWindow/Panel/Gems/More" || fail "the gems' + did not open the gem tab"
press_named_until "Store tab shown: Upgrade" "StoreTabs/Panel/UpgradeTab" || fail "the upgrade tab did not open"
snap storeshortcuts-upgrades || fail "no picture of the upgrade tab"
press_named_until "Store upgrade: MonsterLevelReduceBonus level 0 -> 1" "Free/Button" || fail "the free upgrade was not taken"
press_named_until "Store costume tab shown: $looks costumes" "StoreWindow/Panel/CostumeTab" || fail "the Costume tab did not list the $looks looks"
stop_game
upgrade=$(grep -o "Store upgrade: .*" "$log" | tail -1)
gems=$(grep -o "Store: gems .*" "$log" | tail -1)
echo "$upgrade"
record=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
print(record.get("Gem", 0), record.get("UpgradeStore", {}).get("MonsterLevelReduceBonus", {}).get("Level", 0))
PY
)
read server_gems level <<<"$record"
python3 - "$server_gems" "$level" "$gems" <<'PY' || exit 1
import sys
server_gems, level, gems = float(sys.argv[1]), int(float(sys.argv[2])), sys.argv[3]
assert level == 1, f"the server's record holds the upgrade at level {level}"
assert server_gems == 5000, f"the free upgrade cost gems: the server's record holds {server_gems}"
assert gems == "", f"the gems changed while the store was open: {gems}"
print(f"storeshortcuts: the gem tab and the upgrade tab opened, the free upgrade took level 0 -> {level} at 5000 gems, the costume tab listed its looks")
PY
