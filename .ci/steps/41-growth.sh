#!/usr/bin/env bash
# A hero of the later families grows in the running game, worked with xdotool: a first run makes a new account; the
# local server's record of it and the saved game then hire the Valkyrie, place her where the Archer stood (the hero
# list's second row, after the tapping hero) and hold a few runes past the rune stage; a second run opens the hero list,
# the Valkyrie's hero window on its runes tab, the rune panel's first slot's equip popup, chooses the first tier and
# equips it. The game's log must show the Valkyrie's window, the server's equip in her slot and her attack after it above
# the attack her window showed before, and the server's record the rune in her slot: a rune of her set's type is hers to
# wear. A third run, past the awaken stage with gems and stones and the Valkyrie promoted, awakens her from her awaken
# tab and draws an ability: it must come from her own pack and show in her first slot.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb growth || exit 1
userdata="$out/growth-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
# The first run plays until its first stage is cleared (the clear reports the heroes to the server and pays gold),
# not for a number of frames: a window that draws faster plays less game time in as many frames.
GLENSPIRE_GAME_STOP="stage 2" run_desktop growth-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
hire='
def hire(heroes, modes):
    heroes["Valkyrie"] = {"Level": 8, "Promote": 1, "PromoteExp": 0, "Rank": 1, "Valkyrie01": 1}
    for mode in (modes or {}).values():
        for preset in mode.values() if isinstance(mode, dict) else ():
            holdings = preset.get("Holdings") if isinstance(preset, dict) else None
            if holdings and holdings.get("1") == "Archer":
                holdings["1"] = "Valkyrie"
'
edit_record "$userdata" "$hire"'
record["MaxClearStage"] = 20
record["Runes"] = {"Fire1": 2, "Wind1": 1, "Eye1": 1}
hire({}, record.get("Modes"))
' || { echo "the first run left no account record"; exit 1; }
# The server keeps the hero records as a block of their own beside the account's record.
python3 - "$userdata/DevServer/accounts.db" "$hire" <<'PY' || { echo "the local server holds no hero records"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
exec(sys.argv[2])
account, block = db.execute("SELECT account_id, block FROM player_blocks WHERE name = 'Heroes'").fetchone()
heroes = json.loads(block)
hire(heroes, None)
db.execute("UPDATE player_blocks SET block = ? WHERE account_id = ? AND name = 'Heroes'", (json.dumps(heroes), account))
for name, block in db.execute("SELECT name, block FROM player_blocks WHERE account_id = ?", (account,)).fetchall():
    if name == "Modes":
        modes = json.loads(block)
        hire({}, modes)
        db.execute("UPDATE player_blocks SET block = ? WHERE account_id = ? AND name = 'Modes'", (json.dumps(modes), account))
db.commit()
PY
# The saved game has hired her too and answered the store-rating prompt.
edit_save "$userdata" "$hire"'
save["RatingRequest"] = {"Count": 2}
hire(save.setdefault("Heroes", {}), save.get("Modes"))
' || { echo "the first run left no saved game"; exit 1; }

start_game growth 240 --user-data "$userdata" --press-start --frames 20000 || exit 1
close_offers
equip_first_rune Valkyrie || exit 1
check_screenshot growth || exit 1
echo "$opened"; echo "$equipped"
grep -q "STR_Error_RuneTypeMismatch" "$log" && { echo "the server refused the rune's type"; exit 1; }
python3 - "$userdata/DevServer/accounts.db" "$opened" "$equipped" <<'PY' || exit 1
import json, re, sqlite3, sys
db, opened, equipped = sys.argv[1:]
hero, before = re.match(r"Hero window opened: (\w+), .*attack ([\d.]+)", opened).groups()
assert hero == "Valkyrie", opened
m = re.match(r"Rune equipped: (\w+) slot (\d) holds (\w+), attack ([\d.]+)", equipped)
assert m and m.group(1) == hero, f"the equip was {equipped}"
slot, rune, after = m.group(2), m.group(3), float(m.group(4))
assert after > float(before), f"the attack went {before} -> {after}"
con = sqlite3.connect(db)
row = con.execute("SELECT block FROM player_blocks WHERE name = 'Heroes'").fetchone()
held = json.loads(row[0]).get(hero, {}).get("Runes", {}).get(slot)
assert held == rune, f"the server's record holds {held} in {hero}'s slot {slot}"
print(f"growth: the Valkyrie wears {rune} in slot {slot}, attack {before} -> {after}, and the server holds it")
PY

edit_record "$userdata" '
record["Gem"] = 5000
for kind in ("Melee", "Ranged", "Magic"):
    record[kind + "AwakenStone"] = 500
record["MaxClearStage"] = 100
' || { echo "the rune run left no account record"; exit 1; }
promote='
def promote(heroes):
    heroes["Valkyrie"]["Promote"] = 2
'
python3 - "$userdata/DevServer/accounts.db" "$promote" <<'PY' || { echo "the local server holds no Valkyrie"; exit 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
exec(sys.argv[2])
account, block = db.execute("SELECT account_id, block FROM player_blocks WHERE name = 'Heroes'").fetchone()
heroes = json.loads(block)
promote(heroes)
db.execute("UPDATE player_blocks SET block = ? WHERE account_id = ? AND name = 'Heroes'", (json.dumps(heroes), account))
db.commit()
PY
edit_save "$userdata" "$promote"'
promote(save["Heroes"])
' || { echo "the rune run left no saved game"; exit 1; }

start_game growth-awaken 600 --user-data "$userdata" --press-start --frames 20000 || exit 1
# The best stage's jump past 30, 50 and more brings its package offers one after another.
for _ in 1 2 3; do close_offers; done
awaken_second_row Valkyrie "" || exit 1
grep -q "STR_Error_NoAwakenPack" "$log" && { echo "the server found no awaken pack"; exit 1; }
gained=$(grep -o "Awaken ability gained: .*" "$log" | tail -1)
shown=$(grep -o "Awaken tab shows: .*" "$log" | tail -1)
echo "$gained"; echo "$shown"
python3 - "$gained" "$shown" <<'PY' || exit 1
import glob, json, re, sys
gained, shown = sys.argv[1:]
merged = {}
for path in sorted(glob.glob("data/*.json")):
    if path.endswith("manifest.json"):
        continue
    for space, rows in json.load(open(path, encoding="utf-8")).items():
        if isinstance(rows, dict):
            for key, row in rows.items():
                merged.setdefault(space, {}).setdefault(key, row)
m = re.match(r"Awaken ability gained: Valkyrie (\S+) \((\S+)\), slot 1", gained)
assert m, gained
ability, text = m.groups()
packs = [p for p, row in merged["AwakenSets"].items() if "Valkyrie" in p and ability in row]
assert packs, f"{ability} is in no pack of the Valkyrie"
name = merged["Strings"][text]["EN"]
assert shown.startswith(f"Awaken tab shows: {name} "), f"the tab shows '{shown}', not {name}"
print(f"growth: the awakened Valkyrie drew {ability} from {packs[0]} and her first slot shows {name}")
PY
