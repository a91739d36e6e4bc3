# Sourced by the window steps (it is not a step itself: .ci/run runs only *.sh). The steps run from the repository
# root with $out set to the CI output folder; each call returns non-zero with a message when it fails.

# start_xvfb NAME: starts Xvfb on a display of its own choosing, exports DISPLAY and stops the server when the step
# exits. Xvfb picks a free display and writes its number once it is ready, so parallel runs do not collide.
start_xvfb() {
  local displayfile="$out/xvfb-$1-$$.display" log="$out/xvfb-$1-$$.log"
  command -v Xvfb >/dev/null || { echo "Xvfb is missing"; return 1; }
  : >"$displayfile"
  Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$displayfile" >"$log" 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null' EXIT
  for _ in $(seq 100); do [ -s "$displayfile" ] && break; sleep 0.1; done
  [ -s "$displayfile" ] || { echo "Xvfb did not start"; cat "$log"; return 1; }
  export DISPLAY=":$(head -1 "$displayfile")"
  # The virtual display renders in software; a few render threads per window keep parallel steps from starving.
  export LP_NUM_THREADS="${LP_NUM_THREADS:-4}"
}

# server_clock [DAYS]: exports the local server's clock offset (DevServer__ClockOffset): DAYS whole days ahead (default
# none), and two hours back when the step starts in the day's last 45 minutes (UTC). The game takes its time from the
# server, so no step runs into the league's reward quarter-hour before midnight or across a daily reset. Sourcing this
# file calls it once; a step that plays on another day calls it again with its days.
server_clock() {
  DevServer__ClockOffset=$(python3 - "${1:-0}" <<'PY'
import datetime, sys
now = datetime.datetime.now(datetime.timezone.utc)
span = datetime.timedelta(days=int(sys.argv[1]), hours=-2 if now.hour * 60 + now.minute >= 23 * 60 + 15 else 0)
sign, span = ("-", -span) if span < datetime.timedelta(0) else ("", span)
hours, rest = divmod(span.seconds, 3600)
print(f"{sign}{span.days}.{hours:02}:{rest // 60:02}:{rest % 60:02}")
PY
) || return 1
  export DevServer__ClockOffset
}
server_clock

# Every run of the program a step makes passes --reports: the game then logs the report lines the steps read (a
# player's game, without it, runs no report).

# run_desktop NAME ARGS...: runs the built desktop program with ARGS (and --reports), its screenshot to $out/NAME.png and its output
# to $out/NAME.log; fails when the program exits non-zero or runs past 300 s (a loaded machine renders the virtual display
# slowly: the clear demo takes over two minutes when the CPUs are shared).
run_desktop() {
  local name=$1; shift
  timeout 300 dotnet run --project src/Glenspire.Desktop -c Release --no-build -- "$@" --reports --screenshot "$out/$name.png" \
    >"$out/$name.log" 2>&1
  local rc=$?
  [ $rc -eq 0 ] || { echo "desktop run exited $rc"; tail -20 "$out/$name.log"; return 1; }
}

# check_screenshot NAME: fails unless $out/NAME.png exists and is not blank.
check_screenshot() {
  python3 .ci/pngcheck.py "$out/$1.png"
}

# result_line NAME TITLE: sets $line to the last "TITLE result: ..." line of $out/NAME.log and prints it; fails when
# the program wrote none.
result_line() {
  line=$(grep -o "$2 result: .*" "$out/$1.log" | tail -1)
  [ -n "$line" ] || { echo "the $1 scene wrote no result line"; tail -20 "$out/$1.log"; return 1; }
  echo "$line"
}

# edit_record USERDATA CODE: runs the Python CODE on the one account record of the local server under USERDATA (a
# dict named record) and stores the record back; fails unless there is exactly one account.
edit_record() {
  python3 - "$1/DevServer/accounts.db" "$2" <<'PY' || { echo "the local server holds no single account record to edit"; return 1; }
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
rows = db.execute("SELECT account_id, record FROM players").fetchall()
assert len(rows) == 1, rows
account, record = rows[0]
record = json.loads(record)
exec(sys.argv[2], {"record": record})
db.execute("UPDATE players SET record = ? WHERE account_id = ?", (json.dumps(record), account))
db.commit()
PY
}

# edit_save USERDATA CODE: runs the Python CODE on the saved game of the preferences under USERDATA (a dict named
# save, the account the game keeps on the device) and stores it back; fails when there is no saved game.
edit_save() {
  python3 - "$1/preferences.json" "$2" <<'PY' || { echo "the preferences hold no saved game to edit"; return 1; }
import json, sys
path = sys.argv[1]
prefs = json.load(open(path))
save = json.loads(prefs["strings"]["Player1"])
exec(sys.argv[2], {"save": save})
prefs["strings"]["Player1"] = json.dumps(save, separators=(",", ":"))
json.dump(prefs, open(path, "w"))
PY
}

# account_at NAME USERDATA STAGE [CODE]: a first short run (NAME-first) makes a new account under USERDATA; then the
# local server's record and the device's save put it at STAGE cleared, its nickname chosen and the store-rating prompt
# answered twice (so it stays away past stage 35), and the Python CODE runs on the server's record as in edit_record.
account_at() {
  start_game "$1-first" 300 --user-data "$2" --press-start --skip-intro --frames 1500 || return 1
  wait $game
  edit_record "$2" "record.update({'MaxClearStage': $3, 'ClearStage': $3, 'NicknameChangeCount': 1}); ${4:-}" \
    || { echo "the first run left no account record"; return 1; }
  edit_save "$2" "save.update({'ClearStage': $3, 'MaxClearStage': $3, 'RatingRequest': {'Count': 2}})" \
    || { echo "the game's save could not be changed"; return 1; }
}

# start_game NAME SECONDS ARGS...: starts the built desktop program in the background with ARGS (and --reports) for at most SECONDS
# (its output to $out/NAME.log, its last frame to $out/NAME.png), waits until it has logged $game_ready (by default that
# it loaded its account), with --press-start until it has left the title, and shows its window, and sets game (the
# process), log, window, width and height; fails (the program stopped) otherwise.
start_game() {
  local name=$1 seconds=$2 ready=${game_ready:-Account loaded}; shift 2
  log="$out/$name.log"
  timeout "$seconds" dotnet run --project src/Glenspire.Desktop -c Release --no-build -- "$@" --reports --screenshot "$out/$name.png" \
    >"$log" 2>&1 &
  game=$!
  for _ in $(seq 600); do grep -q "$ready" "$log" 2>/dev/null && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
  grep -q "$ready" "$log" || { echo "the game never logged \"$ready\""; tail -20 "$log"; kill $game 2>/dev/null; return 1; }
  # The account loads while the title shows, whose screen covers the battle's; with --press-start the HUD takes presses
  # once the game has left the title (the loading report's line names the modes that followed it).
  if [[ " $* " == *" --press-start "* ]]; then
    for _ in $(seq 900); do grep -q "Loading result: .*modes Title>" "$log" 2>/dev/null && break; kill -0 $game 2>/dev/null || break; sleep 0.1; done
  fi
  window=""
  for _ in $(seq 100); do window=$(xdotool search --onlyvisible --name "Glenspire" 2>/dev/null | head -1); [ -n "$window" ] && break; sleep 0.1; done
  [ -n "$window" ] || { echo "no game window"; kill $game 2>/dev/null; return 1; }
  local geometry
  geometry=$(xdotool getwindowgeometry --shell "$window")
  width=$(sed -n 's/^WIDTH=//p' <<<"$geometry"); height=$(sed -n 's/^HEIGHT=//p' <<<"$geometry")
}

# snap NAME: the game saves the frame it shows (F12, beside its --screenshot picture) as $out/NAME.png.
snap() {
  local before file
  before=$(grep -c "Screenshot saved to " "$log")
  # A key reaches the window through the focus (a key sent to the window itself is ignored). It is held until the
  # picture is saved: a key pressed and let go between two of the game's frames is never seen as pressed, and on a
  # loaded machine a frame can take longer than any fixed hold.
  xdotool windowfocus "$window" 2>/dev/null; xdotool keydown F12
  for _ in $(seq 100); do [ "$(grep -c "Screenshot saved to " "$log")" -gt "$before" ] && break; sleep 0.1; done
  xdotool keyup F12
  file=$(grep -o "Screenshot saved to .*" "$log" | tail -1); file=${file#Screenshot saved to }
  [ "$(grep -c "Screenshot saved to " "$log")" -gt "$before" ] && [ -f "$file" ] && mv "$file" "$out/$1.png" \
    || { echo "the game saved no picture $1"; return 1; }
}

# press X Y [SECONDS]: presses the left button at X Y in the game's window and holds it SECONDS (0.08): under a
# virtual display one frame can take longer than a quick click.
press() {
  xdotool mousemove --window "$window" "$1" "$2" mousedown 1
  sleep "${3:-0.08}"
  xdotool mouseup 1
}

# close_offers: an account past the stages of a time package finds its offer's popup open over the HUD when the game
# starts, at once or after another popup (the offline reward) has gone; its "Later" button closes it. Waits up to 20 s:
# presses "Later" by its name whenever it is shown, and returns once the HUD has taken presses (its heroes button shown)
# for 4 s with no offer; without the popup it presses nothing.
close_offers() {
  local free=0
  for _ in $(seq 80); do
    if named_at "NewTimePackage/Panel/Later" >/dev/null; then
      press $named 0.3
      free=0
      sleep 1
    elif named_at HeroesButton >/dev/null; then
      free=$((free + 1))
      [ $free -ge 16 ] && return 0
    fi
    kill -0 "$game" 2>/dev/null || return 0
    sleep 0.25
  done
}

# press_until PATTERN X Y [TRIES]: presses X Y (0.3 s) until the game's log ($log) holds PATTERN (grep -E), waiting up
# to 8 s after each press, at most TRIES (6) times; fails when the log never shows it or the game ($game) stopped.
press_until() {
  local pattern=$1 x=$2 y=$3 tries=${4:-6}
  for _ in $(seq "$tries"); do
    press "$x" "$y" 0.3
    for _ in $(seq 80); do grep -qE "$pattern" "$log" && return 0; kill -0 "$game" 2>/dev/null || return 1; sleep 0.1; done
  done
  grep -qE "$pattern" "$log"
}

# at X Y: the point X Y of a screen laid out for 1280 x 720 in the game's window ($width x $height), where both are
# expressions in s, the window's scale (e.g. at "$width / 2 + 71 * s" "158 * s").
at() { python3 -c "s=min($width / 1280, $height / 720); print(round($1), round($2))"; }

# stop_game: asks the game of start_game to stop, which it does at the end of a frame whose screenshot it saves, and
# waits for it. The program runs under timeout and dotnet run: the signal goes to it, the innermost of them.
stop_game() {
  local program=$game child
  while child=$(pgrep -P "$program" | head -1) && [ -n "$child" ]; do program=$child; done
  kill -TERM "$program" 2>/dev/null
  wait $game 2>/dev/null
}

# awaken_second_row HERO LOOK: in the game of start_game, opens the hero list from the HUD and the second row's hero
# window on its awaken tab (the window's line must name HERO), awakens the hero with gems, presses the reward's button
# (until the game logs LOOK, a pattern of the awakened look, when one is given), closes the chances list and draws an
# ability; then stops the game as stop_game does once the tab shows the ability. Fails with a message, and stops the
# game, so its last frame shows what covered the screens.
# The heroes button is pressed by its name; the windows are laid out for 1280 x 720 and centred: the second
# row's awaken button is 247 right of the centre and 49 below it; the awaken tab (940 x 600) has its awaken button at
# (-336, -106) from the centre and its draw button at (284, -148); the awaken window's gem button is at (-176, 106),
# the reward's button at (0, 95) and the chances list's close at (0, 242).
awaken_second_row() {
  local hero=$1 look=$2 failed=""
  local row=($(at "$width / 2 + 247 * s" "$height / 2 + 49 * s"))
  local awaken=($(at "$width / 2 - 336 * s" "$height / 2 - 106 * s")) gem=($(at "$width / 2 - 176 * s" "$height / 2 + 106 * s"))
  local reward=($(at "$width / 2" "$height / 2 + 95 * s")) chances=($(at "$width / 2" "$height / 2 + 242 * s"))
  local draw=($(at "$width / 2 + 284 * s" "$height / 2 - 148 * s"))
  press_named_until "Hero list opened" HeroesButton || failed="the hero list did not open"
  [ -n "$failed" ] || { sleep 1; press_until "Hero window opened: $hero" "${row[@]}" || failed="the row's awaken button opened no hero window of $hero"; }
  if [ -z "$failed" ]; then
    sleep 1
    press "${awaken[@]}" 0.3
    sleep 1
    press_until "Hero awakened: $hero" "${gem[@]}" || failed="the gem payment awakened no hero"
  fi
  if [ -z "$failed" ]; then
    sleep 2
    if [ -n "$look" ]; then
      press_until "$look" "${reward[@]}" 3 || failed="the awakened hero's unit kept its model"
    else
      press "${reward[@]}" 0.3
    fi
  fi
  if [ -z "$failed" ]; then
    sleep 1
    press "${chances[@]}" 0.3
    sleep 1
    press_until "Awaken ability gained: $hero" "${draw[@]}" || failed="the draw button gained no ability"
  fi
  if [ -n "$failed" ]; then
    echo "$failed"; tail -20 "$log"; stop_game; return 1
  fi
  for _ in $(seq 60); do grep -q "Awaken tab shows: " "$log" && break; sleep 0.1; done
  sleep 2
  stop_game
}

# equip_first_rune HERO: in the game of start_game, opens the hero list from the HUD, the second row's hero window on
# its runes tab (the window's line must name HERO), the rune panel's first slot's equip popup, chooses the first tier
# and equips it; then ends the game at the end of a frame, whose screenshot shows the panel with the new attack, and
# sets opened and equipped to the game's lines of the window and the equip. Fails with a message (the game stopped).
# The heroes button is pressed by its name; the windows are laid out for 1280 x 720: the hero list's second row has its runes button 245 right of the centre and 56 above it; the hero window's runes tab
# is 114 left of the centre and 248 above it; its rune panel (780 x 470, centred) has its first slot 110 left of the
# centre and 92 above it; the equip popup (560 x 340, centred) has its first tier 200 left and 73 above the centre and
# its equip button 180 left and 79 below it.
equip_first_rune() {
  local hero=$1
  local failed=""
  local runes=($(at "$width / 2 + 71 * s" "$height / 2 + 54 * s"))
  local tab=($(at "$width / 2 - 114 * s" "$height / 2 - 248 * s")) slot=($(at "$width / 2 - 110 * s" "$height / 2 - 92 * s"))
  local tier=($(at "$width / 2 - 200 * s" "$height / 2 - 73 * s")) equip=($(at "$width / 2 - 180 * s" "$height / 2 + 79 * s"))
  sleep 2
  press_named_until "Hero list opened" HeroesButton || failed="the hero list did not open"
  [ -n "$failed" ] || { sleep 1; press_until "Hero window opened: $hero" "${runes[@]}" || failed="the second row opened no hero window of $hero"; }
  if [ -z "$failed" ]; then
    sleep 1
    failed="the slot's equip popup did not open"
    for _ in 1 2 3 4; do
      press "${tab[@]}" 0.3
      sleep 1
      press_until "Rune equip popup:" "${slot[@]}" 2 && { failed=""; break; }
    done
  fi
  [ -n "$failed" ] || { sleep 1; press_until "Rune equip choice: 1," "${tier[@]}" || failed="the first tier could not be chosen"; }
  [ -n "$failed" ] || { sleep 1; press_until "Rune equipped:" "${equip[@]}" || failed="the equip button equipped no rune"; }
  if [ -n "$failed" ]; then
    echo "$failed"; tail -20 "$log"; kill $game 2>/dev/null; return 1
  fi
  sleep 3
  stop_game
  opened=$(grep -o "Hero window opened: $hero.*" "$log" | tail -1)
  equipped=$(grep -o "Rune equipped: .*" "$log" | tail -1)
}

# Pressing by name. With --reports the game logs where each shown button lies ("Button shown: PATH at X Y size W H",
# window pixels of the middle of its visible part, so already scaled to the window's size; "Button gone: PATH" once
# it is hidden, or covered by a window above it). PATH is the button's object path from its screen's root canvas
# ("Quests/QuestWindow/Panel/Close"); a NAME given to the helpers below is that path or its last parts ("QuestButton",
# "QuestWindow/Panel/Close"). Of several shown buttons that NAME matches, the one shown last is pressed.

# named_at NAME: sets named to "X Y" of the shown button NAME from the game's log ($log) and prints it; fails (empty)
# when no button of that name is shown now.
named_at() {
  named=$(python3 - "$log" "$1" <<'PY'
import re, sys
name = sys.argv[2].strip("/")
shown = {}
for line in open(sys.argv[1], errors="replace"):
    m = re.search(r"Button (shown|gone): (\S+)(?: at (-?\d+) (-?\d+) size)?", line)
    if not m:
        continue
    path = m.group(2)
    if path != name and not path.endswith("/" + name):
        continue
    shown.pop(path, None)
    if m.group(1) == "shown":
        shown[path] = f"{m.group(3)} {m.group(4)}"
if shown:
    print(list(shown.values())[-1])
PY
)
  [ -n "$named" ] && echo "$named"
}

# press_named NAME [SECONDS]: waits up to SECONDS (20) for the button NAME to be shown (see named_at), then presses
# its middle (0.3 s); fails when it is not shown by then or the game ($game) stopped.
press_named() {
  local name=$1 seconds=${2:-20}
  for _ in $(seq $((seconds * 4))); do
    named_at "$name" >/dev/null && { press $named 0.3; return 0; }
    kill -0 "$game" 2>/dev/null || break
    sleep 0.25
  done
  echo "no button $name is shown"
  return 1
}

# press_named_until PATTERN NAME [TRIES]: presses the button NAME (press_named) until the game's log holds PATTERN
# (grep -E), waiting up to 8 s after each press, at most TRIES (6) times; fails when the log never shows it or the
# game stopped.
press_named_until() {
  local pattern=$1 name=$2 tries=${3:-6}
  for _ in $(seq "$tries"); do
    press_named "$name" || return 1
    for _ in $(seq 80); do grep -qE "$pattern" "$log" && return 0; kill -0 "$game" 2>/dev/null || return 1; sleep 0.1; done
  done
  grep -qE "$pattern" "$log"
}

# press_named_more PATTERN NAME [TRIES]: as press_named_until, for a line with PATTERN beyond those the log holds now
# (a window opened a second time).
press_named_more() {
  local pattern=$1 name=$2 tries=${3:-6} seen
  seen=$(grep -cE "$pattern" "$log")
  for _ in $(seq "$tries"); do
    press_named "$name" || return 1
    for _ in $(seq 80); do [ "$(grep -cE "$pattern" "$log")" -gt "$seen" ] && return 0; kill -0 "$game" 2>/dev/null || return 1; sleep 0.1; done
  done
  [ "$(grep -cE "$pattern" "$log")" -gt "$seen" ]
}
