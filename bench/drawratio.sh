#!/usr/bin/env bash
# Run by hand after a Release build (dotnet build Glenspire.slnx -c Release), from anywhere:
#   bash bench/drawratio.sh [MONSTERS...]        (default: 300 1000)
# Runs the bare raylib program (bench/Glenspire.DrawBare) and the desktop program's drawing benchmark
# (--scene drawbench MONSTERS) one after the other on the same display, for each number of monsters, and prints
# their lines and "Draw ratio at MONSTERS monsters: R (game F fps, bare B fps: ...)". Without a DISPLAY it starts a virtual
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
# The bare program runs before and after the game, and the game's fps is set against the mean of the two: the bare
# program's own rate moves by a tenth or more from one run to the next on a shared machine. With two or more counts
# it also prints the cost of a monster outside drawing, the slope from the fewest monsters to the most:
# "Outside drawing from N1 to N2 monsters: S µs a monster (A ms a frame at N1, B ms at N2)".
bare_fps() { sed -E 's/^Bare draw: fps ([0-9.]+).*/\1/' <<<"$1"; }
first=""; last=""
for n in "${counts[@]}"; do
  bline=$(dotnet "$bare" | grep -o 'Bare draw: .*')
  gline=$(dotnet run --project src/Glenspire.Desktop -c Release --no-build -- --scene drawbench "$n" 2>&1 | grep -o 'Draw benchmark: .*')
  aline=$(dotnet "$bare" | grep -o 'Bare draw: .*')
  echo "$bline"
  echo "$gline"
  echo "$aline"
  bfps=$(bare_fps "$bline")
  afps=$(bare_fps "$aline")
  gfps=$(sed -E 's/^Draw benchmark: fps ([0-9.]+).*/\1/' <<<"$gline")
  [ -n "$bfps" ] && [ -n "$afps" ] && [ -n "$gfps" ] || { echo "a program wrote no line"; exit 1; }
  awk -v n="$n" -v g="$gfps" -v b="$bfps" -v a="$afps" 'BEGIN { printf "Draw ratio at %d monsters: %.2f (game %s fps, bare %.1f fps: %s before, %s after)\n", n, g / ((b + a) / 2), g, (b + a) / 2, b, a }'
  outside=$(sed -nE 's/.*outside drawing ([0-9.]+) ms a frame.*/\1/p' <<<"$gline")
  [ -n "$outside" ] || continue
  { [ -z "$first" ] || [ "$n" -lt "${first% *}" ]; } && first="$n $outside"
  { [ -z "$last" ] || [ "$n" -gt "${last% *}" ]; } && last="$n $outside"
done
if [ -n "$first" ] && [ "${first% *}" != "${last% *}" ]; then
  awk -v n1="${first% *}" -v o1="${first#* }" -v n2="${last% *}" -v o2="${last#* }" 'BEGIN { printf "Outside drawing from %d to %d monsters: %.2f µs a monster (%.2f ms a frame at %d, %.2f ms at %d)\n", n1, n2, (o2 - o1) * 1000 / (n2 - n1), o1, n1, o2, n2 }'
fi
