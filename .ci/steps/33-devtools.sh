#!/usr/bin/env bash
# The developer tools, in a developer build (CI's own build is Release, which holds none of them, so this step builds
# the program's Debug configuration first). One run starts on the server selector (--server-select), whose scripted
# "OK" (GLENSPIRE_DEVTOOLS_AUTOPLAY=1) starts the game with the default tag options, Logger among them; in the game the
# log console's "Logger" switches its panel on, the view button shows the session tree and the "Player" row is
# opened: the console's line must show the tree's rows grew. A second run shows the gacha-rate simulator over our
# data, which presses its batch button ten times: its result line must count 10 batches and changed hero counts.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
dotnet build src/Glenspire.Desktop -c Debug --no-restore -warnaserror -nologo -v q >"$out/devtools-build.log" 2>&1 \
  || { echo "the developer build failed"; tail -20 "$out/devtools-build.log"; exit 1; }
start_xvfb devtools || exit 1
userdata="$out/devtools-user"
rm -rf "$userdata"
# Outside the EU no consent window holds the sign-in.
export GLENSPIRE_COUNTRY=US GLENSPIRE_DEVTOOLS_AUTOPLAY=1

run_developer() {
  local name=$1; shift
  timeout 200 dotnet run --project src/Glenspire.Desktop -c Debug --no-build -- "$@" --reports --screenshot "$out/$name.png" \
    >"$out/$name.log" 2>&1 || { echo "the developer run $name exited $?"; tail -20 "$out/$name.log"; return 1; }
  if grep -E '^\[Error\]' "$out/$name.log"; then echo "the developer run $name logged errors"; return 1; fi
}

run_developer devtools-console --server-select --press-start --skip-intro --frames 4000 --user-data "$userdata" || exit 1
grep -m1 "Server select: .* server entries set" "$out/devtools-console.log" || { echo "the selector never showed"; exit 1; }
grep -m1 "Server select: starting against" "$out/devtools-console.log" || { echo "the selector's OK started nothing"; exit 1; }
tree=$(grep -o "Log console: opened Player, session tree rows [0-9]* -> [0-9]*" "$out/devtools-console.log" | tail -1)
[ -n "$tree" ] || { echo "the console never opened Player in the session tree"; tail -20 "$out/devtools-console.log"; exit 1; }
echo "$tree"
read -r rows_before rows_after < <(sed -n 's/.*rows \([0-9]*\) -> \([0-9]*\)/\1 \2/p' <<<"$tree")
[ "$rows_after" -gt "$rows_before" ] || { echo "opening Player added no rows: $tree"; exit 1; }
check_screenshot devtools-console || exit 1

run_developer devtools-gacha --scene gacha --frames 3000 || exit 1
result_line devtools-gacha "Gacha simulator" || exit 1
[[ "$line" =~ batches\ 10\  ]] || { echo "the simulator did not count 10 batches: $line"; exit 1; }
changed=$(sed -n 's/.*counts changed \([0-9]*\).*/\1/p' <<<"$line")
[ "${changed:-0}" -gt 0 ] || { echo "ten batches changed no hero's count: $line"; exit 1; }
check_screenshot devtools-gacha || exit 1
