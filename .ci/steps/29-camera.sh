#!/usr/bin/env bash
# The battle camera and the hero drag in the running game (its title start and the intro pressed by the program),
# worked with xdotool: a drag across the battlefield pans
# the view, the wheel zooms it, and in deploy mode (its button) a hero is dragged from its holding to another one.
# The step then quits through the exit prompt. The program's report line at its end must show the camera's focus moved, its size changed, a swap and a line-up
# that differs from the one it started with.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb camera || exit 1
userdata="$out/camera-userdata"
rm -rf "$userdata"
export GLENSPIRE_COUNTRY=US
start_game camera 300 --user-data "$userdata" --press-start --skip-intro --frames 6000 || exit 1
# A drag in small steps, a few frames each, from one point to another with the button held.
drag() {
  xdotool mousemove --window "$window" "$1" "$2" mousedown 1
  sleep 0.2
  for k in $(seq 1 10); do
    xdotool mousemove --window "$window" $(( $1 + ($3 - $1) * k / 10 )) $(( $2 + ($4 - $2) * k / 10 ))
    sleep 0.05
  done
  sleep 0.2
  xdotool mouseup 1
}
sleep 3
cx=$(( width / 2 )); cy=$(( height * 45 / 100 ))
drag $(( cx - 150 )) "$cy" $(( cx + 150 )) "$cy"
sleep 1
xdotool mousemove --window "$window" "$cx" "$cy"
for _ in 1 2; do xdotool click 4; sleep 0.1; done
sleep 1.5
# The deploy button (pressed by its name) toggles deploy mode: it is held over a frame (a quick click can fall between
# two frames of a loaded virtual display) and pressed again only when deploy mode has not shown its holdings 8 s after
# a press.
scale=$(python3 -c "print(min($width / 1280, $height / 720))")
press_named_until "Deploy holdings:" NormalGame_Hud/Deploy
holdings=$(grep -a -o "Deploy holdings:.*" "$log" | tail -1)
[ -n "$holdings" ] || { echo "deploy mode did not start"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }
echo "$holdings"
from=($(sed -n 's/.*holdings: 1 \([0-9-]*\) \([0-9-]*\);.*/\1 \2/p' <<<"$holdings"))
to=($(sed -n 's/.* 3 \([0-9-]*\) \([0-9-]*\);.*/\1 \2/p' <<<"$holdings"))
[ ${#from[@]} -eq 2 ] && [ ${#to[@]} -eq 2 ] || { echo "no screen points for holdings 1 and 3"; kill $game 2>/dev/null; exit 1; }
drag "${from[0]}" "${from[1]}" "${to[0]}" "${to[1]}"
sleep 1
# Quit through the exit prompt (the back key, then its quit button), so the program writes its report.
xdotool mousemove --window "$window" "$cx" "$cy" key Escape
quit=($(python3 -c "s=$scale; print(round($width / 2 - 126 * s), round($height / 2 + 52 * s))"))
# A slow virtual display may show the prompt some frames later: the quit button is pressed until the program ends.
for _ in $(seq 20); do
  sleep 1.5
  kill -0 $game 2>/dev/null || break
  press "${quit[0]}" "${quit[1]}" 0.1
done
wait $game
rc=$?
[ $rc -eq 0 ] || { echo "the game exited $rc"; tail -20 "$log"; exit 1; }
check_screenshot camera || exit 1
line=$(grep -a -o 'Camera: .*' "$log" | tail -1)
[ -n "$line" ] || { echo "the game wrote no camera report"; tail -20 "$log"; exit 1; }
echo "$line"
moved=$(sed -n 's/.*moved \([0-9]*\).*/\1/p' <<<"$line")
sizes=($(sed -n 's/.*size \([0-9]*\) -> \([0-9]*\).*/\1 \2/p' <<<"$line"))
swaps=$(sed -n 's/.*swaps \([0-9]*\).*/\1/p' <<<"$line")
lineups=($(sed -n 's/.*lineup \([^ ]*\) -> \([^ ]*\).*/\1 \2/p' <<<"$line"))
[ "${moved:-0}" -ge 10 ] || { echo "the drag did not pan the camera: moved ${moved:-none}"; exit 1; }
[ ${#sizes[@]} -eq 2 ] && [ "${sizes[0]}" != "${sizes[1]}" ] || { echo "the wheel did not zoom: size ${sizes[*]:-none}"; exit 1; }
[ "${swaps:-0}" -ge 1 ] || { echo "no hero was dragged to another holding"; exit 1; }
[ ${#lineups[@]} -eq 2 ] && [ "${lineups[0]}" != "${lineups[1]}" ] || { echo "the line-up did not change: ${lineups[*]:-none}"; exit 1; }
