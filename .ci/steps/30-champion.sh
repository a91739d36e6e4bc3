#!/usr/bin/env bash
# Runs the hero families demo scene with our Valkyrie, Scout, Sniper and Raider fighting a stage under Xvfb, checks its
# screenshot is not blank, and checks from the result lines that the champion's wing was seen on the top dealer (a hero
# other than the Valkyrie once it dealt the most damage), that a Raider mark was counted in the player's record, that
# the Scout was linked and that the Sniper loaded its magazine, each family dealing damage. A mark comes by chance from
# the Raider's own kills: when none came beside the others, the Raider fights a stage alone.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb champion || exit 1
run_desktop champion --scene families Valkyrie,Scout,Sniper,Raider --frames 3600 --user-data "$out/champion-user" || exit 1
check_screenshot champion || exit 1
if grep -E '^\[Error\]' "$out/champion.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9A-Za-z]*\).*/\1/p" <<<"$line"; }

result_line champion 'Valkyrie family' || exit 1
[ "$(value wing)" = 1 ] || { echo "no wing on the top dealer: wing=$(value wing)"; exit 1; }
[ -n "$(value champion)" ] || { echo "no champion named"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Valkyrie dealt no damage"; exit 1; }

result_line champion 'Raider family' || exit 1
[ "$(value damage)" -gt 0 ] || { echo "the Raider dealt no damage"; exit 1; }
if [ "$(value marks)" -lt 1 ]; then
  # A mark comes by chance from the Raider's own kills, and beside the Scout and the Sniper it may land none: the
  # Raider then fights a stage alone, where every kill is its own.
  echo "no Raider mark beside the others (marks=$(value marks)); the Raider fights alone"
  run_desktop champion-raider --scene families Raider --frames 3600 --user-data "$out/champion-raider-user" || exit 1
  if grep -E '^\[Error\]' "$out/champion-raider.log"; then echo "the families scene logged errors"; exit 1; fi
  result_line champion-raider 'Raider family' || exit 1
  [ "$(value marks)" -ge 1 ] || { echo "no Raider mark was counted: marks=$(value marks)"; exit 1; }
fi

result_line champion 'Scout family' || exit 1
[ "$(value linked)" = 1 ] || { echo "the Scout was never linked"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Scout dealt no damage"; exit 1; }

result_line champion 'Sniper family' || exit 1
[ "$(value loaded)" -ge 1 ] || { echo "the Sniper never loaded: loaded=$(value loaded)"; exit 1; }
[ "$(value damage)" -gt 0 ] || { echo "the Sniper dealt no damage"; exit 1; }
