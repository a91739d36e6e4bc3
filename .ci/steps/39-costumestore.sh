#!/usr/bin/env bash
# The store's Costume tab in the running game, worked with xdotool. A new account is made, then given stage 12 and
# 5000 gems on the local server; the store opens from the HUD, its Costume tab lists every look the store sells (none
# owned yet), and the first look (the Archer's Ranger) is bought through the buy popup: the log must show the purchase
# and the gems fall by its price, the local server's record the same gems and the Archer owning the Ranger, and the
# next session's tab must count it owned.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb costumestore || exit 1
userdata="$out/costumestore-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }

GLENSPIRE_GAME_STOP="stage 2" start_game costumestore-new 300 --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
wait $game 2>/dev/null
edit_record "$userdata" 'record["MaxClearStage"] = 12; record["Gem"] = 5000; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"' || exit 1
looks=$(python3 -c "import json; print(len(json.load(open('data/CostumeLooks.json'))['CostumeStore']))")

start_game costumestore 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The HUD's store button is pressed by its name; the store's panel (1100 x 660) is centred, its Costume tab in the foot
# 845 right of the panel's left edge and 46 above its bottom; the first look's buy button 944 right of the left edge and
# 180 below the top; the buy popup's OK 120 left of the centre and 98 below it.
tab=($(at "$width / 2 + 295 * s" "$height / 2 + 284 * s"))
buy=($(at "$width / 2 + 394 * s" "$height / 2 - 150 * s"))
ok=($(at "$width / 2 - 120 * s" "$height / 2 + 98 * s"))
close_offers
press_named_until "Store opened on" StoreButton || { close_offers; press_named_until "Store opened on" StoreButton; } || fail "the store did not open"
sleep 1
press_until "Store costume tab: $looks looks, 0 owned" "${tab[@]}" || fail "the Costume tab did not list the $looks looks"
sleep 1
snap costumestore-tab || fail "no picture of the Costume tab"
bought=""
for _ in 1 2 3; do
  press "${buy[@]}" 0.3
  sleep 1
  press_until "Costume bought: " "${ok[@]}" 3 && { bought=yes; break; }
done
[ -n "$bought" ] || fail "no costume was bought"
for _ in $(seq 50); do grep -q "Costume bought: " "$log" && break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
bought=$(grep -o "Costume bought: .*" "$log" | tail -1)
echo "$bought"

# The next session's account brings the look owned: the tab counts it so and offers the rest.
start_game costumestore-owned 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
close_offers
press_named_until "Store opened on" StoreButton || { close_offers; press_named_until "Store opened on" StoreButton; } || fail "the store did not open again"
sleep 1
press_until "Store costume tab: $looks looks, 1 owned" "${tab[@]}" || fail "the Costume tab does not count the bought look owned"
kill $game 2>/dev/null
wait $game 2>/dev/null
record=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
record = json.loads(db.execute("SELECT record FROM players").fetchone()[0])
costumes = record.get("Costumes")
if costumes is None:
    block = db.execute("SELECT block FROM player_blocks WHERE name = 'Costumes'").fetchone()
    costumes = json.loads(block[0]) if block else {}
print(json.dumps({"Gem": record.get("Gem", 0), "Costumes": costumes}))
PY
)
python3 - "$bought" "$record" <<'PY' || exit 1
import json, re, sys
bought, record = sys.argv[1], json.loads(sys.argv[2])
m = re.match(r"Costume bought: (\w+), gems (\S+)", bought)
assert m, f"the purchase line was {bought}"
costume, gems = m.group(1), float(m.group(2))
assert costume == "Archer_Ranger", f"the first look bought was {costume}"
assert gems == 4500, f"the gems after the purchase were {gems}, not 5000 - 500"
assert record["Gem"] == gems, f"the server's record holds {record['Gem']} gems, the game {gems}"
owned = record["Costumes"].get("Archer", {}).get("Ranger", {})
assert owned.get("Acquired") == "True", f"the server's record of the Archer's costumes is {record['Costumes'].get('Archer')}"
print(f"costumestore: {costume} bought, gems 5000 -> {gems:.0f}, the server's record the same and the Archer owning the Ranger")
PY
