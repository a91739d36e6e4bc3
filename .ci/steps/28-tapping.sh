#!/usr/bin/env bash
# The tapping hero in the running game, clicked with xdotool: a first run makes a new account; the local server's
# record of it then holds the gold-touch skill (as if its trait were learned); a second run clicks that skill's
# button and then the battlefield, where each click strikes the nearest monster and throws gold. The program's
# report line at its end must show the clicks as taps, the skill started, gold coins landed and more gold than
# the account was loaded with.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb tapping || exit 1
userdata="$out/tapping-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
run_desktop tapping-first --user-data "$userdata" --press-start --skip-intro --frames 900 || exit 1
edit_record "$userdata" 'record.setdefault("Traits", {})["Trait_Fighter3"] = {"Level": 1}' \
  || { echo "the first run left no account record"; exit 1; }

start_game tapping 300 --user-data "$userdata" --press-start --frames 2400 || exit 1
sleep 3
# The third skill button, pressed by its name.
press_named Skill3 || { kill $game 2>/dev/null; exit 1; }
sleep 2.5
# The battlefield between the HUD's bars and columns: each click strikes the monster nearest to it.
for i in $(seq 24); do
  x=$(( width * (30 + (i * 37) % 50) / 100 )); y=$(( height * (36 + (i * 23) % 24) / 100 ))
  press "$x" "$y"
  sleep 0.35
done
wait $game
rc=$?
[ $rc -eq 0 ] || { echo "the game exited $rc"; tail -20 "$log"; exit 1; }
check_screenshot tapping || exit 1
loaded=$(sed -n 's/.*Account loaded: clear stage [0-9]*, gold \([0-9.]*\).*/\1/p' "$log" | tail -1)
line=$(grep -o 'Tapping: .*' "$log" | tail -1)
[ -n "$line" ] || { echo "the game wrote no tapping report"; tail -20 "$log"; exit 1; }
echo "$line (gold at the start ${loaded:-none})"
value() { sed -n "s/.* $1 \([0-9]*\).*/\1/p" <<<"$line"; }
taps=$(value taps); skills=$(value skills); coins=$(value coins); gold=$(value gold)
[ "${taps:-0}" -ge 12 ] || { echo "too few clicks became taps: ${taps:-none} of 24"; exit 1; }
[ "${skills:-0}" -ge 1 ] || { echo "the skill was not cast"; exit 1; }
[ "${coins:-0}" -ge 1 ] || { echo "no gold coin landed"; exit 1; }
python3 -c "import sys; sys.exit(0 if float('${gold:-0}') > float('${loaded:-0}') else 1)" \
  || { echo "the gold did not go up: ${loaded:-0} -> ${gold:-0}"; exit 1; }
