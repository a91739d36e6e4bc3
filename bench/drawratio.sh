#!/usr/bin/env bash
# Run by hand after a Release build (dotnet build Glenspire.slnx -c Release), from anywhere:
#   bash bench/drawratio.sh [MONSTERS...]        (default: 300 1000)
# Runs the bare raylib program (bench/Glenspire.DrawBare) and the desktop program's drawing benchmark
# (--scene drawbench MONSTERS) one after the other on the same display, for each number of monsters, and prints
# their lines and "Draw ratio at MONSTERS monsters: R (game F fps, bare B fps)". Without a DISPLAY it starts a virtual
# one (Xvfb, drawn in software). Both programs log the machine's load; a loaded machine draws slower, so compare
# only lines of one run.
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root" || exit 1
counts=("$@")
[ ${#counts[@]} -gt 0 ] || counts=(300 1000)
bare=bench/Glenspire.DrawBare/bin/Release/net10.0/Glenspire.DrawBare.dll
[ -f "$bare" ] || { echo "build first: dotnet build Glenspire.slnx -c Release"; exit 1; }
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb"; exit 1; }
  displayfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$displayfile" >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null; rm -f "$displayfile"' EXIT
  for _ in $(seq 100); do [ -s "$displayfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$displayfile")"
fi
for n in "${counts[@]}"; do
  bline=$(dotnet "$bare" | grep -o 'Bare draw: .*')
  gline=$(dotnet run --project src/Glenspire.Desktop -c Release --no-build -- --scene drawbench "$n" 2>&1 | grep -o 'Draw benchmark: .*')
  echo "$bline"
  echo "$gline"
  bfps=$(sed -E 's/^Bare draw: fps ([0-9.]+).*/\1/' <<<"$bline")
  gfps=$(sed -E 's/^Draw benchmark: fps ([0-9.]+).*/\1/' <<<"$gline")
  [ -n "$bfps" ] && [ -n "$gfps" ] || { echo "a program wrote no line"; exit 1; }
  awk -v n="$n" -v g="$gfps" -v b="$bfps" 'BEGIN { printf "Draw ratio at %d monsters: %.2f (game %s fps, bare %s fps)\n", n, g / b, g, b }'
done
