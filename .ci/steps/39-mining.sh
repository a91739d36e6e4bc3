#!/usr/bin/env bash
# Runs the clear demo scene's "mining" show under Xvfb: the normal mode against the local game server in the program,
# with the Miner among the heroes. Checks the screenshot is not blank and, from the scene's result line, that the
# Miner's panel showed the day's goods, that its counts rose with two of the server's replies, that the server's record
# counted at least as much as the panel shows, and that the mined gold came down.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb mining || exit 1
GLENSPIRE_CLEAR_SHOW=mining run_desktop mining --scene clear --frames 9000 || exit 1
check_screenshot mining || exit 1
if grep -E '^\[Error\]' "$out/mining.log"; then echo "the mining show logged errors"; exit 1; fi
result_line mining "Mining demo" || exit 1
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }
low() { sed -n "s/.* $1=\([0-9]*\)\.\.\([0-9]*\).*/\1/p" <<<"$line"; }
high() { sed -n "s/.* $1=\([0-9]*\)\.\.\([0-9]*\).*/\2/p" <<<"$line"; }
[ "$(value shown)" -ge 2 ] || { echo "the mining panel showed fewer than two goods"; exit 1; }
[ "$(high mined)" -gt "$(low mined)" ] || { echo "the mining panel's counts never changed"; exit 1; }
[ "$(value replies)" -ge 2 ] || { echo "fewer than two mining replies raised the counts"; exit 1; }
[ "$(value server)" -ge "$(high mined)" ] || { echo "the server's record counted less than the panel shows"; exit 1; }
[ "$(value gold)" -gt 0 ] || { echo "no mined gold came down"; exit 1; }
