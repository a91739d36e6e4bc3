# Sourced by the window steps (it is not a step itself: .ci/run runs only *.sh). The steps run from the repository
# root with $out set to the CI output folder; each call returns non-zero with a message when it fails.

# start_xvfb NAME: starts Xvfb on a display of its own choosing, exports DISPLAY and stops the server when the step
# exits. Xvfb picks a free display and writes its number once it is ready, so parallel runs do not collide.
start_xvfb() {
  local displayfile="$out/xvfb-$1.display" log="$out/xvfb-$1.log"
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

# run_desktop NAME ARGS...: runs the built desktop program with ARGS, its screenshot to $out/NAME.png and its output
# to $out/NAME.log; fails when the program exits non-zero or runs past 300 s (a loaded machine renders the virtual display
# slowly: the clear demo takes over two minutes when the CPUs are shared).
run_desktop() {
  local name=$1; shift
  timeout 300 dotnet run --project src/Glenspire.Desktop -c Release --no-build -- "$@" --screenshot "$out/$name.png" \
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
