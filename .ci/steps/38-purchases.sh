#!/usr/bin/env bash
# The mail box and a real-money purchase in the running game, worked with xdotool. A new account opens the mail box
# from the HUD's side column (the mail button) and claims the welcome mail: the log must show the
# unclaimed count fall and the gems rise. At stage 12 it opens the store on its Gem tab and buys the first gem pack
# with the stand-in store (GLENSPIRE_PURCHASE=success): the log must show the purchase's result and the gems rise, and
# the local server's record the same gems and no receipt left unconfirmed on either side.
set -uo pipefail
out="$1"
cd "$(dirname "$0")/../.."
source .ci/steps/window.bash
command -v xdotool >/dev/null || { echo "xdotool is missing"; exit 1; }
start_xvfb purchases || exit 1
userdata="$out/purchases-userdata"
rm -rf "$userdata"
# A Release build's own server sells through the stand-in store only when told to.
export GLENSPIRE_COUNTRY=US GLENSPIRE_PURCHASE=success DevServer__StandInPurchases=true
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }
fail() { echo "$1"; tail -20 "$log"; kill $game 2>/dev/null; exit 1; }

start_game purchases-mail 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The HUD's buttons are pressed by their names; the mail window's panel (900 x 620) is
# centred, its first mail's claim button 106 left of the panel's right edge and 124 below its top.
claim=($(at "$width / 2 + 344 * s" "$height / 2 - 186 * s"))
sleep 2
press_named_until "Mail box: 2 mails, 2 unclaimed" MailButton || fail "the mail box did not open with its two mails"
sleep 1
press_until "Mail box: 2 mails, 1 unclaimed" "${claim[@]}" 5 || fail "no mail was claimed"
for _ in $(seq 50); do grep -q "Gems: " "$log" && break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
mail_gems=$(grep -o "Gems: .*" "$log" | head -1)
echo "mail: $(grep -o "Mail box: 2 mails, 1 unclaimed" "$log" | head -1); $mail_gems"
edit_record "$userdata" 'record["MaxClearStage"] = 12; record.setdefault("Tutorials", {})["GachaStoreHeroes"] = "True"' || exit 1

start_game purchases 300 --user-data "$userdata" --press-start --skip-intro --frames 20000 || exit 1
# The store's panel (1100 x 660) is centred, its Gem tab 820 right of the
# panel's left edge and 89 below its top, the first gem pack's buy button 116 left of the right edge and 168 below the top.
tab=($(at "$width / 2 + 270 * s" "$height / 2 - 241 * s"))
buy=($(at "$width / 2 + 434 * s" "$height / 2 - 162 * s"))
# At stage 12 the new time package's popup opens over the HUD: its "Later" button (185 right of the centre, 164 below
# it) closes it; a press there without the popup falls on the field.
later=($(at "$width / 2 + 185 * s" "$height / 2 + 164 * s"))
sleep 4
press "${later[@]}" 0.3
sleep 1
press_named_until "Store opened on" StoreButton || { press "${later[@]}" 0.3; sleep 1; press_named_until "Store opened on" StoreButton; } || fail "the store did not open"
sleep 1
press "${tab[@]}" 0.3
sleep 1
press_until "Purchase result STR_PurchaseSuccess" "${buy[@]}" 5 || fail "the gem purchase showed no result"
for _ in $(seq 50); do grep -q "Store: gems " "$log" && break; sleep 0.1; done
kill $game 2>/dev/null
wait $game 2>/dev/null
store_gems=$(grep -o "Store: gems .*" "$log" | tail -1)
echo "store: $store_gems"
server=$(python3 - "$userdata/DevServer/accounts.db" <<'PY'
import json, sqlite3, sys
record = json.loads(sqlite3.connect(sys.argv[1]).execute("SELECT record FROM players").fetchone()[0])
receipts = record.get("IssuedReceipts", {})
print(record.get("Gem", 0), sum(1 for r in receipts.values() if r.get("State") == "Granted"), len(receipts))
PY
)
read server_gems granted issued <<<"$server"
ledger=$(python3 - "$userdata/purchases/preferences.json" <<'PY'
import json, os, sys
path = sys.argv[1]
# The stand-in store's ledger: a preference store whose text "UnconfirmedPurchases" holds the purchases by transaction.
print(len(json.loads(json.load(open(path)).get("strings", {}).get("UnconfirmedPurchases") or "{}")) if os.path.exists(path) else 0)
PY
)
python3 - "$mail_gems" "$store_gems" "$server_gems" "$granted" "$issued" "$ledger" <<'PY' || exit 1
import re, sys
mail, store, server, granted, issued, ledger = sys.argv[1], sys.argv[2], float(sys.argv[3]), int(sys.argv[4]), int(sys.argv[5]), sys.argv[6]
m = re.match(r"Gems: (\S+) -> (\S+)", mail)
assert m and float(m.group(2)) > float(m.group(1)), f"the mail's gems went {mail}"
s = re.match(r"Store: gems (\S+) -> (\S+)", store)
assert s and float(s.group(2)) > float(s.group(1)), f"the purchase's gems went {store}"
assert server == float(s.group(2)), f"the server's record holds {server} gems, the game {s.group(2)}"
assert granted == 1 and issued == 1, f"the server issued {issued} receipts and granted {granted}"
assert ledger == "0", f"the stand-in store still holds {ledger} unconfirmed purchases"
print(f"purchases: the welcome mail's gems {m.group(1)} -> {m.group(2)}; a gem pack {s.group(1)} -> {s.group(2)}, the server's record {server:.0f}, one receipt granted, none unconfirmed")
PY
