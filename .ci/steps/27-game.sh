#!/usr/bin/env bash
# The game without a server option: it starts the local game server inside itself, signs in as a guest, patches its
# data and plays once the title's start is pressed (--press-start; the first run also skips the new account's intro). Two runs on one fresh user-data folder: the first leaves a save, the second continues the same account.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
start_xvfb game || exit 1
userdata="$out/game-userdata"
rm -rf "$userdata"
# Outside the EU no consent window holds the sign-in (the consent screens are not part of this run).
export GLENSPIRE_COUNTRY=US
run_desktop game --user-data "$userdata" --press-start --skip-intro --frames 1100 || exit 1
check_screenshot game || exit 1
grep -q "Signed in: a new account" "$out/game.log" || { echo "the first run did not sign in a new account"; tail -20 "$out/game.log"; exit 1; }
python3 - "$userdata/preferences.json" >"$out/game-save.txt" <<'PY' || { echo "no save after the first run"; cat "$out/game-save.txt"; exit 1; }
import json, sys
prefs = json.load(open(sys.argv[1]))["strings"]
save = json.loads(prefs["Player1"])
assert save["PlayerCode"] == prefs["PlayerCode"], "the save belongs to another account"
print(prefs["PlayerCode"], save["ClearStage"], save["Gold"])
PY
run_desktop game-again --user-data "$userdata" --press-start --frames 500 || exit 1
code=$(cut -d' ' -f1 "$out/game-save.txt")
grep -q "Signed in: the returning account $code" "$out/game-again.log" \
  || { echo "the second run did not continue account $code"; tail -20 "$out/game-again.log"; exit 1; }
# The account the second run loads stands at the saved stage with the saved gold.
python3 - "$out/game-save.txt" "$out/game-again.log" <<'PY' || exit 1
import re, sys
code, stage, gold = open(sys.argv[1]).read().split()
loaded = re.search(r"Account loaded: clear stage (\d+), gold (\S+)", open(sys.argv[2]).read())
if not loaded or int(loaded.group(1)) != int(stage) or abs(float(loaded.group(2)) - float(gold)) > 1e-6 * max(1, abs(float(gold))):
    sys.exit(f"the second run loaded {loaded.group(0) if loaded else 'no account'}, the save holds stage {stage} and gold {gold}")
PY
echo "game: account $code saved and continued ($(cut -d' ' -f2- "$out/game-save.txt"))"
