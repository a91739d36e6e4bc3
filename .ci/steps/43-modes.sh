#!/usr/bin/env bash
# A dungeon result's reward detail and the league's tier overview and profile, in the running game, worked with xdotool:
# a first run makes a new account; the local server's record of it then holds a best stage of 120 and a place until
# tomorrow in a league the server no longer runs, so the league window's ranking puts the player into the league of
# that stage. A second run opens the dungeon list from the HUD's dungeon button,
# enters the exceed dungeon, deploys and wins its first stage, opens the result's reward row in detail and closes it,
# goes back to the stages and leaves; then opens the league window from the menu, its tier overview and the player's
# own profile. The log must show the detail with the exceed stones the clear paid, every league of our data with the
# best stages it takes, and the profile with the best stage the server holds.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb modes || exit 1
userdata="$out/modes-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
account_at modes "$userdata" 120 'import time; now = time.time() / 86400 + 25569; record.update({"League": "League_Retired", "RankingEndTime": now + 1}); record.setdefault("Tutorials", {})["GoldDungeonAppear"] = "True"' || exit 1

start_game modes 600 --user-data "$userdata" --press-start --skip-intro --frames 30000 || exit 1
close_offers
fail() { echo "$1"; tail -20 "$log"; snap modes-failed; kill $game 2>/dev/null; exit 1; }
# The exceed select window's first stage: its play button in the list (rows start 50 above the centre).
play=($(at "$width / 2 + 214 * s" "$height / 2 - 27 * s"))
press_named_until "Dungeon list opened" "DungeonButton" || fail "the HUD's dungeon button opened no list"
sleep 1
press_named_until "Exceed dungeon entered" "DungeonList/Panel/List/ExceedDungeon" || fail "the exceed dungeon did not open"
sleep 1
press_until "Exceed dungeon deployed" "${play[@]}" || fail "no exceed stage was deployed"
sleep 1
press_named_until "Exceed dungeon run:" "ExceedDungeon/Deploy/Start" || fail "the exceed run did not start"
for _ in $(seq 1200); do grep -qE "Exceed dungeon result: stage [0-9]+ (cleared|lost)" "$log" && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
grep -q "Exceed dungeon result: stage 1 cleared" "$log" || fail "the exceed stage was not won and shown"
sleep 1
press_named_until "Dungeon result detail shown: Exceed" "Details" || fail "the result's row opened no detail"
sleep 1
snap modes-detail || exit 1
press_named_until "Dungeon result detail gone: Exceed" "ExceedDungeon/Result/Detail/Panel/Close" || fail "the detail's close button did not close it"
press_named_until "Exceed dungeon select:" "ExceedDungeon/Result/Clear/ToSelect" || fail "the result's stages button did not go back to the stages"
sleep 1
press_named_until "Exceed dungeon left" "ExceedDungeon/Select/Leave" || fail "the exceed dungeon's leave button did not bring the game back"
sleep 2
close_offers
press_named_until "Menu: open" "MenuButton" || fail "the menu did not open"
sleep 1
press_named_until "League window opened: .*joined True" "MenuPanel/LeagueButton" || fail "the league window did not open on the joined ranking"
# The ranking's answer fills the league and its members (the player among them) a moment later.
sleep 3
press_named_until "League tier overview shown" "RankingTab/Tiers" || fail "the ranking tab's tiers button opened no overview"
sleep 1
snap modes-tiers || exit 1
press_named_until "League tier overview gone" "TierOverview/Panel/Close" || fail "the overview's close button did not close it"
press_named_until "League member profile shown" "RankingTab/League/Mine/Button" || fail "the ranking tab's own profile button opened no profile"
sleep 1
kill $game 2>/dev/null
wait $game 2>/dev/null
clear=$(grep -o "Exceed dungeon clear: .*" "$log" | head -1)
detail=$(grep -o "Dungeon result detail shown: .*" "$log" | head -1)
overview=$(grep -o "League tier overview shown: .*" "$log" | head -1)
profile=$(grep -o "League member profile shown: .*" "$log" | head -1)
echo "$clear"; echo "$detail"; echo "$overview"; echo "$profile"
python3 - "$clear" "$detail" "$overview" "$profile" <<'PY' || exit 1
import json, re, sys
clear, detail, overview, profile = sys.argv[1:5]
c = re.match(r"Exceed dungeon clear: stage 1, stones \+([0-9.]+) -> ", clear)
assert c, f"the clear was {clear}"
d = re.match(r"Dungeon result detail shown: Exceed ([0-9]+) items: (.+) ([0-9.]+)$", detail)
assert d, f"the detail was {detail}"
assert int(d.group(1)) >= 1, f"the result listed no reward rows: {detail}"
assert "STR_" not in d.group(2) and d.group(2).strip(), f"the detail named the row {d.group(2)!r}"
assert float(d.group(3)) == float(c.group(1)) > 0, f"the detail shows {d.group(3)} where the clear paid {c.group(1)} stones"
data = json.load(open("data/NormalGame.json"))
leagues = data["NormalGameLeagues"]
texts = {}
for name in ("data/ScreenTexts.json", "data/League.json", "data/NormalGame.json"):
    texts.update(json.load(open(name)).get("Strings", {}))
o = re.match(r"League tier overview shown: ([0-9]+) tiers: (.*)$", overview)
assert o, f"the overview was {overview}"
shown = o.group(2).split(", ")
assert int(o.group(1)) == len(leagues) == len(shown), f"the overview shows {o.group(1)} tiers of {len(leagues)}: {overview}"
for (league, row), line in zip(leagues.items(), shown):
    name = texts["STR_TotalWar_" + league]["EN"]
    bound = f"{row['MinLevel']}-{row['MaxLevel']}" if row["MaxLevel"] <= 99999 else f"{row['MinLevel']}+"
    assert line in (f"{name} {bound}", f"{name} {row['MinLevel']}+"), f"the overview shows {line!r} for {league} ({name} {bound})"
p = re.match(r"League member profile shown: (.+), best stage ([0-9]+), ([0-9]+) heroes$", profile)
assert p, f"the profile was {profile}"
assert int(p.group(2)) == 120, f"the profile shows best stage {p.group(2)}, the server holds 120"
print(f"detail {d.group(2)} {d.group(3)} of {d.group(1)} rows; {len(shown)} tiers; profile {p.group(1)} stage {p.group(2)}")
PY
check_screenshot modes-detail || exit 1
check_screenshot modes-tiers || exit 1
echo "43-modes: ok"
