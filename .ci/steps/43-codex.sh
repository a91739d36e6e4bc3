#!/usr/bin/env bash
# The codex, the hero window's own gear and the hero buff panel, opened from the HUD's own buttons by name: a first run
# makes a new account; the local server's record then gives it a best stage of 30 (the relic window opens from stage
# 10). The second run opens the relic window from the HUD's menu and the codex from it, on the first hero: its abilities, exceed
# traits and relic sub-panels, its info view, an awakened hero's info view and abilities, and the hero guide; then the
# stage's monster info from the HUD's monster row and the codex from it, at that monster. Then the hero list and the
# second row's hero window: its own gear opens the codex at that gear, and the buffs button opens the buff panel of its
# unit on the field. Each panel's log line must hold what our data gives that hero (its abilities, exceed traits,
# relic stats and traits, awaken abilities, its gear's bonus slots), and the buff panel the unit's name.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb codex || exit 1
userdata="$out/codex-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
run_desktop codex-first --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
edit_record "$userdata" 'record["MaxClearStage"] = max(record.get("MaxClearStage", 0), 30)' || exit 1

start_game codex 300 --user-data "$userdata" --press-start --frames 40000 || exit 1
fail() { echo "$1"; grep -E "Codex|Hero buff panel|Hero window opened" "$log" | tail -20; stop_game; exit 1; }
close_offers
last() { grep -oE "$1" "$log" | tail -1; }

press_named_until "Menu: open" MenuButton || fail "the HUD's menu button opened no menu"
closed=$(grep -c "Menu: closed" "$log")
press_named ExpeditionButtons/InMenu/RelicsButton || fail "the menu shows no relics button"
press_named_until "Codex opened on Heroes" CodexButton || fail "the relic window's codex button opened no codex"
press_named_until "Codex detail shown: \w+ abilities [0-9]+" HeroDetailCard/Abilities || fail "the abilities button showed no abilities"
abilities=$(last "Codex detail shown: \w+ abilities [0-9]+")
press_named_until "Codex detail shown: \w+ exceed traits [0-9]+" HeroDetailCard/Exceed || fail "the exceed button showed no exceed traits"
exceed=$(last "Codex detail shown: \w+ exceed traits [0-9]+")
press_named_until "Codex detail shown: \w+ relic " HeroDetailCard/Relics || fail "the relic button showed no relic"
relic=$(last "Codex detail shown: \w+ relic \w+ stats [0-9]+ traits [0-9]+")
press_named_until "Codex info shown: \w+ attack" HeroDetailCard/Info || fail "the info button showed no info view"
info=$(last "Codex info shown: \w+ attack abilities [0-9]+, other abilities [0-9]+")
snap codex-hero || fail "no picture of the codex's hero"
press_named_until "Codex detail closed" RelicsDetail/Close || fail "the sub-panel's close button left it open"
press_named_until "Codex info closed" HeroInfo/Close || fail "the info view's close button left it open"
# An awakened hero of the lower list: its card's info and abilities.
press_named Awakened/Viewport/Content/Hero#2/Pick || fail "the codex lists no awakened hero"
press_named_until "Codex info shown: \w+ awakened" AwakenHeroDetailCard/Info || fail "the awakened hero's info button showed nothing"
awakened_info=$(last "Codex info shown: \w+ awakened, awaken abilities [0-9]+")
press_named_until "Codex detail shown: \w+ awakened abilities" AwakenHeroDetailCard/Abilities || fail "the awakened hero's abilities button showed nothing"
awakened=$(last "Codex detail shown: \w+ awakened abilities [0-9]+")
press_named_until "Codex guide shown: Hero" HeroGuideTab || fail "the hero guide tab showed no guide"
press_named_until "Codex info closed" AwakenHeroInfo/Close || fail "the awakened info view's close button left it open"
press_named Codex/CodexWindow/Panel/Close || fail "the codex shows no close button"
press_named RelicsWindow/Panel/Close || fail "the relic window shows no close button"
# The relic window closed the menu panel as it opened.
[ "$(grep -c "Menu: closed" "$log")" -gt "$closed" ] || fail "the menu stayed open under the relic window"

# The stage's monster row opens the monster info, whose codex button opens the codex at that monster.
# The stage's monster rows are made again with each wave (Row, Row#2, ...): the one shown last is pressed.
monster_row() {
  python3 - "$log" <<'PY'
import re, sys
shown = {}
for line in open(sys.argv[1], errors="replace"):
    m = re.search(r"Button (shown|gone): (\S*/Monsters/Row(?:#\d+)?)(?: at (-?\d+) (-?\d+) size|$)", line.strip())
    if m:
        shown.pop(m.group(2), None)
        if m.group(1) == "shown":
            shown[m.group(2)] = f"{m.group(3)} {m.group(4)}"
print(list(shown.values())[-1] if shown else "")
PY
}
for _ in $(seq 6); do
  row=($(monster_row))
  [ ${#row[@]} -eq 2 ] && press "${row[@]}" 0.3
  press_named MonsterInfo/Codex 3 >/dev/null && break
done
for _ in $(seq 80); do grep -q "Codex opened on Monsters" "$log" && break; sleep 0.1; done
grep -q "Codex opened on Monsters" "$log" || fail "the monster info's codex button opened no codex"
# The monster the codex shows after it opened on its monster tab.
monster=$(sed -n '/Codex opened on Monsters/,$p' "$log" | grep -oE "Codex monster shown: \w+ STR_HP_\w+ STR_MoveSpeed_\w+ STR_Reward_\w+" | head -1)
press_named Codex/CodexWindow/Panel/Close || fail "the codex shows no close button"
press_named MonsterInfo/Close || true

# The hero window of the list's second row: its own gear in the codex, then its unit's buffs.
press_named_until "Hero list opened" HeroList/HeroesButton || fail "the hero list did not open"
sleep 1
snap codex-herolist || fail "no picture of the hero list"
info_button=($(at "$width / 2 + 71 * s" "$height / 2 + 54 * s"))
press_until "Hero window opened: " "${info_button[@]}" || fail "the second row's info button opened no hero window"
hero=$(last "Hero window opened: \w+" | sed 's/.*: //')
sleep 1
snap codex-herowindow || fail "no picture of the hero window"
press_named ItemTab || fail "the hero window shows no item tab"
gear=""
if press_named_until "Codex opened on Gears" CustomGear/ViewGear 2; then
  gear=$(last "Codex gear shown: \w+ effects [0-9]+")
  press_named Codex/CodexWindow/Panel/Close || fail "the codex shows no close button"
fi
press_named_until "Hero buff panel shown: " Buffs/HeroBuffs || fail "the hero window of a placed hero opened no buff panel"
buffs=$(last "Hero buff panel shown: .*")
snap codex-buffs || fail "no picture of the buff panel"
press_named_until "Hero buff panel closed" HeroBuffPanel/Close || fail "the buff panel's close button left it open"
stop_game
check_screenshot codex || exit 1
printf '%s\n' "$abilities" "$exceed" "$relic" "$info" "$awakened_info" "$awakened" "$monster" "$hero" "$gear" "$buffs"
python3 - "$abilities" "$exceed" "$relic" "$info" "$awakened_info" "$awakened" "$monster" "$hero" "$gear" "$buffs" <<'PY' || exit 1
import glob, json, re, sys
abilities, exceed, relic, info, awakened_info, awakened, monster, hero, gear, buffs = sys.argv[1:]
data = {}
for path in glob.glob("data/*.json"):
    if path.endswith("manifest.json"):
        continue
    for space, rows in json.load(open(path)).items():
        if isinstance(rows, dict):
            data.setdefault(space, {}).update(rows)
m = re.match(r"Codex detail shown: (\w+) abilities (\d+)", abilities)
first, count = m.group(1), int(m.group(2))
assert count == len(data["Abilities"][first]), (abilities, len(data["Abilities"][first]))
m = re.match(r"Codex detail shown: (\w+) exceed traits (\d+)", exceed)
assert m.group(1) == first and int(m.group(2)) == len(data["ExceedTraits"].get(first, {})), exceed
m = re.match(r"Codex detail shown: (\w+) relic (\w+) stats (\d+) traits (\d+)", relic)
row = data["Relics"][data["Heroes"][first]["RelicBind"]]
assert m.group(1) == first and m.group(2) == data["Heroes"][first]["RelicBind"], relic
assert (int(m.group(3)), int(m.group(4))) == (len(row["Stats"]), len(row["Traits"])), relic
m = re.match(r"Codex info shown: (\w+) attack abilities (\d+), other abilities (\d+)", info)
attack = sum(1 for a in data["Abilities"][first].values() if a.get("MainStat") == "ATKRate")
assert m.group(1) == first and (int(m.group(2)), int(m.group(3))) == (attack, count - attack), (info, attack, count)
m = re.match(r"Codex info shown: (\w+) awakened, awaken abilities (\d+)", awakened_info)
woke = m.group(1)
own = {a for set_id, members in data["AwakenSets"].items() if woke in set_id for a in members}
assert int(m.group(2)) == len(own), (awakened_info, sorted(own))
assert awakened == f"Codex detail shown: {woke} awakened abilities {len(own)}", awakened
m = re.match(r"Codex monster shown: (\w+) (STR_HP_\w+)", monster)
assert m, monster
rows = [r for r in data["Monsters"].values() if isinstance(r, dict) and str(r.get("IndexID")) == m.group(1)]
hp = rows[0].get("HPBase", 0) if rows else None
want = next((t for bound, t in ((20, "STR_HP_Low"), (45, "STR_HP_Mid"), (500, "STR_HP_High")) if hp <= bound), "STR_HP_VeryHigh")
assert rows and m.group(2) == want, (monster, hp, want)
if gear:
    gear_id = data["Heroes"][hero]["CustomGearBind"]
    slots = 0
    while f"Bonus{slots + 1}" in data["Gears"][gear_id] and slots < 4:
        slots += 1
    assert gear == f"Codex gear shown: {gear_id} effects {slots}", (gear, gear_id, slots)
else:
    assert "CustomGearBind" not in data["Heroes"][hero], f"{hero} has its own gear, but the item tab showed no way to it"
m = re.match(r"Hero buff panel shown: (\d+) buffs on (.+?) \((.*)\)$", buffs)
assert m, buffs
names = [n for n in m.group(3).split(", ") if n]
assert int(m.group(1)) == len(names) and not any(n.startswith("STR_") for n in names + [m.group(2)]), buffs
print(f"codex: {first} shows {count} abilities, {len(data['ExceedTraits'].get(first, {}))} exceed traits and its relic; "
      f"{woke} awakened shows {len(own)} awaken abilities; {hero}'s window reaches {gear or 'no gear'} and its buff panel ({m.group(1)} buffs)")
PY
