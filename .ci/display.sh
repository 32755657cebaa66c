#!/usr/bin/env bash
# Source this: installs a virtual display with software GL (Xvfb + Mesa) and xdotool for the window tests, starts a
# private Xvfb for this run and exports DISPLAY. Leaves DISPLAY unset (and the window tests skip) when no display
# can be had.
#   . .ci/display.sh
# Every run gets an Xvfb of its own on a display number nobody else holds (the server picks a free one itself and
# takes its lock), so runs side by side never share a screen or pointer. To use a display you already have
# instead, name it: TOWERRUN_DISPLAY=:122 . .ci/display.sh (an inherited DISPLAY alone is not used).
# Stop the Xvfb this script started with: kill "$TOWERRUN_XVFB_PID"

towerrun_display() {
  local packages="xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 fonts-dejavu-core"
  if ! command -v Xvfb >/dev/null || ! command -v xdotool >/dev/null || ! dpkg -s libgl1-mesa-dri >/dev/null 2>&1; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
      echo "display: installing $packages"
      apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq $packages >/dev/null \
        || echo "display: package install failed"
    fi
  fi
  # Software GL: a few threads are fastest for small scenes.
  export LP_NUM_THREADS="${LP_NUM_THREADS:-8}"
  if [ -n "${TOWERRUN_DISPLAY:-}" ]; then
    export DISPLAY="$TOWERRUN_DISPLAY"
    echo "display: using the display named by TOWERRUN_DISPLAY: $DISPLAY"
    return 0
  fi
  unset DISPLAY
  if ! command -v Xvfb >/dev/null; then
    echo "display: Xvfb is not available; window tests will be skipped"
    return 0
  fi
  # Xvfb writes the number it took to this file once clients can connect. Without -noreset it starts over whenever
  # its last client leaves and turns away whoever connects meanwhile.
  local numberfile
  numberfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$numberfile" >"$numberfile.log" 2>&1 &
  TOWERRUN_XVFB_PID=$!
  local i n=""
  for i in $(seq 1 100); do
    n=$(tr -dc '0-9' <"$numberfile")
    [ -n "$n" ] && break
    kill -0 "$TOWERRUN_XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  if [ -z "$n" ]; then
    echo "display: Xvfb did not start; window tests will be skipped"
    sed 's/^/display: /' "$numberfile.log" | tail -5
    kill "$TOWERRUN_XVFB_PID" 2>/dev/null
    unset TOWERRUN_XVFB_PID
    rm -f "$numberfile" "$numberfile.log"
    return 0
  fi
  rm -f "$numberfile" "$numberfile.log"
  export DISPLAY=":$n" TOWERRUN_XVFB_PID
  echo "display: Xvfb on $DISPLAY (pid $TOWERRUN_XVFB_PID)"
  return 0
}
towerrun_display
