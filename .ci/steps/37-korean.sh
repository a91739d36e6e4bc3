#!/usr/bin/env bash
# The game in Korean, worked with xdotool: a first run makes a new account (in English, its first stage cleared); its
# stored language option is then set to Korean and the local server's record given a best stage of 12 and 5000 gems.
# The second run must start in Korean; with the HUD on screen it opens the hero list, closes it, opens the store and on its
# Heroes tab buys the first hero on offer, whose reveal follows. The game's texts report must show the HUD, the hero
# list, the store and the reveal drawn with Korean texts, and no text drawn in either run may hold a raw text id
# ("STR_...") or a raw reward id.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb korean || exit 1
userdata="$out/korean-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }

GLENSPIRE_GAME_STOP="stage 2" run_desktop korean-first --user-data "$userdata" --press-start --skip-intro --frames 8000 || exit 1
grep -q "Options: language EN" "$out/korean-first.log" || { echo "the first run did not start in English"; grep "Options" "$out/korean-first.log"; exit 1; }
grep -q "Texts result: " "$out/korean-first.log" || { echo "the first run wrote no texts result"; tail -20 "$out/korean-first.log"; exit 1; }
edit_record "$userdata" 'record["MaxClearStage"] = 12; record["Gem"] = 5000; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"' || exit 1
python3 - "$userdata/preferences.json" <<'PY' || { echo "the first run left no stored options"; exit 1; }
import json, sys
path = sys.argv[1]
prefs = json.load(open(path))
prefs["strings"]["Option_Language"] = "KR"
json.dump(prefs, open(path, "w"), indent=2)
PY

start_game korean 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The HUD's buttons are pressed by their names; the windows are laid out for 1280 x 720: the hero list's panel
# (1000 x 660) is centred with its close button at the bottom; the store's panel (1100 x 660) centred with its Heroes tab 110 right of the panel's left edge and 89
# below its top, the hero cards' buttons 146 below the centre, 264 apart from 405 left of it (a hero already owned at
# its top may be sold out), the buy popup's OK 120 left of the centre and 98 below it.
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
heroes_close=($(at "$width / 2" "$height / 2 + 284 * s"))
tab=($(at "$width / 2 - 440 * s" "$height / 2 - 241 * s"))
ok=($(at "$width / 2 - 120 * s" "$height / 2 + 98 * s"))
# drawn_in_korean SCREEN [COUNT]: waits until the texts report shows SCREEN drawn with Korean texts, and with COUNT
# (a grep -E pattern of the number of its texts, any by default).
drawn_in_korean() {
  for _ in $(seq 150); do grep -qE "Texts drawn: .*[ ,]$1 ${2:-[0-9]+}/[1-9]" "$log" && return 0; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done
  return 1
}
grep -q "Options: language KR" "$log" || fail "the second run did not start in Korean"
drawn_in_korean NormalGame_Hud || fail "the HUD was not drawn in Korean"
close_offers
press_named_until "Hero list opened" HeroesButton || { close_offers; press_named_until "Hero list opened" HeroesButton; } || fail "the hero list did not open"
drawn_in_korean HeroList "[0-9]{2,}" || fail "the hero list was not drawn in Korean"
snap korean-herolist
press "${heroes_close[@]}" 0.3
sleep 2
press_named_until "Store opened on" StoreButton || fail "the store did not open"
drawn_in_korean Store || fail "the store was not drawn in Korean"
sleep 1
press_until "Hero store: [0-9]+ heroes offered" "${tab[@]}" || fail "the hero store showed no offer"
sleep 1
snap korean-store
# A press shorter than a frame under load is lost: each card is pressed again while no purchase came of its popup.
bought=""
for offset in -405 -141 123 387; do
  card=($(at "$width / 2 + $offset * s" "$height / 2 + 146 * s"))
  for _ in 1 2; do
    press "${card[@]}" 0.3
    sleep 1
    press_until "Hero store: .* bought" "${ok[@]}" 2 && { bought=yes; break; }
  done
  [ -n "$bought" ] && break
done
[ -n "$bought" ] || fail "no hero was bought"
drawn_in_korean RewardPopups || fail "the hero's reveal was not drawn in Korean"
sleep 1
snap korean-reveal
kill $game 2>/dev/null
wait $game 2>/dev/null
python3 - "$out/korean-first.log" "$log" <<'PY' || exit 1
import re, sys
first, second = (open(p, encoding="utf-8").read() for p in sys.argv[1:3])
raw = re.findall(r"Text drawn raw: .*", first + second)
assert not raw, "raw ids were drawn:\n" + "\n".join(raw)
shown = {}
for line in re.findall(r"Texts drawn: \d+ raw; (.*)", second):
    for screen, n, k in re.findall(r"(\w+) (\d+)/(\d+)", line):
        shown[screen] = max(shown.get(screen, (0, 0)), (int(k), int(n)))
screens = ("NormalGame_Hud", "HeroList", "Store", "RewardPopups")
for screen in screens:
    assert shown.get(screen, (0, 0))[0] > 0, f"{screen} showed no Korean text: {shown.get(screen)}"
bought = re.findall(r"Hero store: (\w+) bought", second)[-1]
# The frame that drew the most texts: most of them Korean (numbers alone are not counted, names and units may be Latin).
totals = max(([sum(int(n) for _, n, _ in found), sum(int(k) for _, _, k in found)]
              for found in (re.findall(r"(\w+) (\d+)/(\d+)", line) for line in re.findall(r"Texts drawn: \d+ raw; (.*)", second))))
assert totals[1] * 2 > totals[0], f"of the {totals[0]} texts of the busiest frame {totals[1]} are Korean"
print(f"korean: {bought} bought and revealed; at most {totals[0]} texts drawn at once, {totals[1]} of them Korean, none raw; "
      + ", ".join(f"{s} {shown[s][0]} Korean of {shown[s][1]}" for s in screens))
PY
