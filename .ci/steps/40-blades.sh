#!/usr/bin/env bash
# Runs the hero families demo scene with our Tracer, SwordMan and Striker fighting a stage under Xvfb, checks its
# screenshot is not blank, and checks from the result lines that the SwordMan's whirlwinds grew and it leapt, that the
# Striker chained its combos and the combo counter's text changed as the chain went on, and that the Tracer gained
# Trace stacks and opened a dark canal; each of them dealt damage.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb blades || exit 1
run_desktop blades --scene families Tracer,SwordMan,Striker --frames 3000 --user-data "$out/blades-user" || exit 1
check_screenshot blades || exit 1
if grep -E '^\[Error\]' "$out/blades.log"; then echo "the families scene logged errors"; exit 1; fi
value() { sed -n "s/.* $1=\([0-9]*\).*/\1/p" <<<"$line"; }

for hero in SwordMan Striker Tracer; do
  result_line blades "$hero family" || exit 1
  [ "$(value damage)" -gt 0 ] || { echo "the $hero dealt no damage"; exit 1; }
  case $hero in
    SwordMan)
      [ "$(value spin)" -ge 2 ] || { echo "no whirlwind of the SwordMan grew past its first hit"; exit 1; }
      [ "$(value leaps)" -ge 1 ] || { echo "the SwordMan never leapt"; exit 1; } ;;
    Striker)
      [ "$(value chain)" -ge 3 ] || { echo "the Striker's chain never reached its third hit"; exit 1; }
      [ "$(value counter)" -ge 2 ] || { echo "the combo counter's text never changed"; exit 1; }
      grep -q ' shown=[0-9]*_COMBO' <<<"$line" || { echo "the combo counter showed no count"; exit 1; } ;;
    Tracer)
      [ "$(value traces)" -ge 2 ] || { echo "the Tracer gained no Trace stacks"; exit 1; }
      [ "$(value canals)" -ge 1 ] || { echo "the Tracer opened no dark canal"; exit 1; } ;;
  esac
done
