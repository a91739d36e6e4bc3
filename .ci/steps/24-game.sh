#!/usr/bin/env bash
# Runs the game itself (the program without a server option: it starts the local game server inside itself, signs in a
# new guest account, presses the title's start and the intro's skip (--press-start --skip-intro) and plays the normal mode with the new account's heroes) under Xvfb twice and checks
# both screenshots are not blank: once until five monsters are killed (the first stage under way: monsters walking
# the path, heroes fighting them) and once until the second stage starts, which must come with the first stage
# cleared and gold earned. The game logs its state in lines "Game: stage S best B gold G kills K fails F" and ends at
# the moment GLENSPIRE_GAME_STOP names; --frames only bounds a run that never gets there.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb game || exit 1
userdata="$out/game-user"
rm -rf "$userdata"
# Outside the EU no consent window holds the sign-in (the consent screens are not part of this run).
export GLENSPIRE_COUNTRY=US

last_line() {
  local line
  line=$(grep -o 'Game: stage .*' "$out/$1.log" | tail -1)
  [ -n "$line" ] || { echo "the game wrote no state line"; tail -20 "$out/$1.log"; return 1; }
  echo "$line"
}
value() { sed -n "s/.* $1 \([0-9]*\).*/\1/p" <<<"$2"; }
# Warnings may come from the server check (no local server runs here, so the game plays offline); errors may not.
quiet() {
  if grep -E '^\[Error\]' "$out/$1.log"; then echo "the game logged errors"; return 1; fi
}

GLENSPIRE_GAME_STOP="kills 5" run_desktop game-early --press-start --skip-intro --frames 4000 --user-data "$userdata" || exit 1
check_screenshot game-early || exit 1
early=$(last_line game-early) || exit 1
echo "early: $early"
[ "$(value kills "$early")" -ge 5 ] || { echo "fewer than five monsters were killed: $early"; exit 1; }
quiet game-early || exit 1

GLENSPIRE_GAME_STOP="stage 2" run_desktop game-later --press-start --skip-intro --frames 8000 --user-data "$userdata" || exit 1
check_screenshot game-later || exit 1
later=$(last_line game-later) || exit 1
echo "later: $later"
stage=$(sed -n 's/^Game: stage \([0-9]*\).*/\1/p' <<<"$later")
[ "${stage:-0}" -ge 2 ] || { echo "the game did not get past stage 1: $later"; exit 1; }
[ "$(value best "$later")" -ge 1 ] || { echo "no stage was cleared: $later"; exit 1; }
[ "$(value gold "$later")" -gt 0 ] || { echo "no gold was earned: $later"; exit 1; }
quiet game-later || exit 1
