#!/usr/bin/env bash
# From the HUD's own buttons, pressed by name, in one running game: the codex's ability details (menu, relic window,
# codex), the buff panel of a placed hero's unit (hero list, hero window), the store's Costume tab (store), a dungeon
# result's reward detail (dungeon list, the exceed dungeon's first stage won) and the league's tier overview (menu,
# league window). A first run makes a new account; the local server's record then holds a best stage of 120 and a place
# until tomorrow in a league the server no longer runs, so the league window puts the player into the league of that
# stage. The log must show what each of them shows, checked against our data: the first hero's abilities, a buff panel
# of named buffs, every look the store sells, the exceed stones the clear paid and every league with its stages.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb reach || exit 1
userdata="$out/reach-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
account_at reach "$userdata" 120 'import time; now = time.time() / 86400 + 25569; record.update({"League": "League_Retired", "RankingEndTime": now + 1}); record.setdefault("Tutorials", {}).update({"GoldDungeonAppear": "True", "GachaStoreHeroes": "True"})' || exit 1
looks=$(python3 -c "import json; print(len(json.load(open('data/CostumeLooks.json'))['CostumeStore']))")

start_game reach 600 --user-data "$userdata" --press-start --skip-intro --frames 40000 || exit 1
fail() { echo "$1"; grep -E "Codex|Hero buff panel|Store|Dungeon result|League|Menu" "$log" | tail -20; snap reach-failed; stop_game; exit 1; }
last() { grep -oE "$1" "$log" | tail -1; }
# in_menu PATTERN NAME: opens the menu panel from the HUD (unless it is open) and presses its button NAME until the log
# shows one more line with PATTERN; again from the start when something (a lesson) closed the panel meanwhile.
in_menu() {
  for _ in 1 2 3; do
    named_at "$2" >/dev/null || press_named_more "Menu: open" MenuButton 3 || continue
    press_named_more "$1" "$2" 3 && return 0
  done
  return 1
}
close_offers

# The codex's details: the menu's relic button, the relic window's codex button, the first hero's abilities.
in_menu "Relic window opened" InMenu/RelicsButton || fail "the menu's relics button opened no relic window"
press_named_until "Codex opened on Heroes" CodexButton || fail "the relic window's codex button opened no codex"
press_named_until "Codex detail shown: \w+ abilities [0-9]+" HeroDetailCard/Abilities || fail "the abilities button showed no abilities"
abilities=$(last "Codex detail shown: \w+ abilities [0-9]+")
snap reach-codex || fail "no picture of the codex"
press_named_until "Codex detail closed" AbilitiesDetail/Close || fail "the sub-panel's close button left it open"
press_named Codex/CodexWindow/Panel/Close || fail "the codex shows no close button"
press_named RelicsWindow/Panel/Close || fail "the relic window shows no close button"
# The relic window closed the menu panel as it opened.
! named_at MenuPanel/Close >/dev/null || fail "the menu stayed open under the relic window"

# The buff panel: the hero list's second row (a placed hero) opens its hero window, whose buffs button the panel.
press_named_until "Hero list opened" HeroesButton || fail "the HUD's heroes button opened no hero list"
press_named_until "Hero window opened: " Content/Row#2/Body/Runes || fail "the second row opened no hero window"
press_named_until "Hero buff panel shown: " Buffs/HeroBuffs || fail "the hero window of a placed hero opened no buff panel"
buffs=$(last "Hero buff panel shown: .*")
snap reach-buffs || fail "no picture of the buff panel"
press_named_until "Hero buff panel closed" HeroBuffPanel/Close || fail "the buff panel's close button left it open"
press_named HeroInfoWindow/Close || fail "the hero window shows no close button"
press_named HeroListWindow/Panel/Close || fail "the hero list shows no close button"

# The store's Costume tab.
press_named_until "Store opened on" StoreButton/StoreButton || fail "the HUD's store button opened no store"
press_named_until "Store costume tab shown: " StoreWindow/Panel/CostumeTab || fail "the store's Costume tab showed nothing"
costumes=$(last "Store costume tab shown: .*")
snap reach-costumes || fail "no picture of the Costume tab"
press_named StoreWindow/Panel/Close || fail "the store shows no close button"

# A dungeon result's detail: the exceed dungeon's first stage (its play button in the select window's list, whose rows
# start 50 above the centre), won, and its reward row.
play=($(at "$width / 2 + 214 * s" "$height / 2 - 27 * s"))
press_named_until "Dungeon list opened" DungeonButton || fail "the HUD's dungeon button opened no list"
press_named_until "Exceed dungeon entered" DungeonList/Panel/List/ExceedDungeon || fail "the exceed dungeon did not open"
sleep 1
press_until "Exceed dungeon deployed" "${play[@]}" || fail "no exceed stage was deployed"
sleep 1
press_named_until "Exceed dungeon run:" ExceedDungeon/Deploy/Start || fail "the exceed run did not start"
for _ in $(seq 1200); do grep -qE "Exceed dungeon result: stage [0-9]+ (cleared|lost)" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Exceed dungeon result: stage 1 cleared" "$log" || fail "the exceed stage was not won and shown"
sleep 1
press_named_until "Dungeon result detail shown: Exceed" Details || fail "the result's row opened no detail"
snap reach-detail || fail "no picture of the result's detail"
press_named_until "Dungeon result detail gone: Exceed" ExceedDungeon/Result/Detail/Panel/Close || fail "the detail's close button did not close it"
press_named_until "Exceed dungeon select:" ExceedDungeon/Result/Clear/ToSelect || fail "the result's stages button did not go back to the stages"
sleep 1
press_named_until "Exceed dungeon left" ExceedDungeon/Select/Leave || fail "the exceed dungeon's leave button did not bring the game back"
sleep 2
close_offers

# The league's tier overview: the menu's league button, the ranking tab's tiers button.
in_menu "League window opened: .*joined True" MenuPanel/LeagueButton || fail "the league window did not open on the joined ranking"
# The ranking's answer fills the league a moment later.
sleep 3
press_named_until "League tier overview shown" RankingTab/Tiers || fail "the ranking tab's tiers button opened no overview"
snap reach-tiers || fail "no picture of the tier overview"
press_named_until "League tier overview gone" TierOverview/Panel/Close || fail "the overview's close button did not close it"
stop_game

clear=$(grep -o "Exceed dungeon clear: .*" "$log" | head -1)
detail=$(grep -o "Dungeon result detail shown: .*" "$log" | head -1)
overview=$(grep -o "League tier overview shown: .*" "$log" | head -1)
printf '%s\n' "$abilities" "$buffs" "$costumes" "$clear" "$detail" "$overview"
python3 - "$abilities" "$buffs" "$costumes" "$looks" "$clear" "$detail" "$overview" <<'PY' || exit 1
import glob, json, re, sys
abilities, buffs, costumes, looks, clear, detail, overview = sys.argv[1:]
data, texts = {}, {}
for path in glob.glob("data/*.json"):
    if path.endswith("manifest.json"):
        continue
    for space, rows in json.load(open(path)).items():
        if isinstance(rows, dict):
            (texts if space == "Strings" else data.setdefault(space, {})).update(rows)
m = re.match(r"Codex detail shown: (\w+) abilities (\d+)$", abilities)
assert m and int(m.group(2)) == len(data["Abilities"][m.group(1)]), f"the codex showed {abilities}"
b = re.match(r"Hero buff panel shown: (\d+) buffs on (.+?) \((.*)\)$", buffs)
assert b, f"the buff panel showed {buffs}"
names = [n for n in b.group(3).split(", ") if n]
assert int(b.group(1)) == len(names) and not any(n.startswith("STR_") for n in names + [b.group(2)]), f"the buff panel showed {buffs}"
c = re.match(r"Store costume tab shown: (\d+) costumes", costumes)
assert c and int(c.group(1)) == int(looks), f"the Costume tab showed {costumes}, the store sells {looks} looks"
k = re.match(r"Exceed dungeon clear: stage 1, stones \+([0-9.]+) -> ", clear)
assert k, f"the clear was {clear}"
d = re.match(r"Dungeon result detail shown: Exceed ([0-9]+) items: (.+) ([0-9.]+)$", detail)
assert d and int(d.group(1)) >= 1, f"the detail was {detail}"
assert "STR_" not in d.group(2) and float(d.group(3)) == float(k.group(1)) > 0, f"the detail shows {detail} where the clear paid {k.group(1)}"
leagues = data["NormalGameLeagues"]
o = re.match(r"League tier overview shown: ([0-9]+) tiers: (.*)$", overview)
assert o, f"the overview was {overview}"
shown = o.group(2).split(", ")
assert int(o.group(1)) == len(leagues) == len(shown), f"the overview shows {o.group(1)} tiers of {len(leagues)}"
for (league, row), line in zip(leagues.items(), shown):
    name = texts["STR_TotalWar_" + league]["EN"]
    assert line.startswith(f"{name} {row['MinLevel']}"), f"the overview shows {line!r} for {league} ({name} from {row['MinLevel']})"
print(f"reach: the codex shows {m.group(1)}'s {m.group(2)} abilities, the buff panel {b.group(1)} buffs on {b.group(2)}, "
      f"the Costume tab {c.group(1)} looks, the exceed result's detail {d.group(2)} {d.group(3)}, the league {len(shown)} tiers")
PY
for shot in reach-codex reach-buffs reach-costumes reach-detail reach-tiers; do check_screenshot "$shot" || exit 1; done
echo "43-reach: ok"
