#!/usr/bin/env bash
# Source this: installs a virtual display with software GL (Xvfb + Mesa) and xdotool for the window tests,
# starts Xvfb and exports DISPLAY. Leaves DISPLAY unset (and the window tests skip) when no display can be had.
#   . .ci/display.sh
# A display that already answers is reused. Stop one this script started with: kill "$TOWERRUN_XVFB_PID"

towerrun_display() {
  local packages="xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 fonts-dejavu-core"
  if ! command -v Xvfb >/dev/null || ! command -v xdotool >/dev/null || ! dpkg -s libgl1-mesa-dri >/dev/null 2>&1; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
      echo "display: installing $packages"
      apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq $packages >/dev/null \
        || echo "display: package install failed"
    fi
  fi
  if ! command -v Xvfb >/dev/null; then
    echo "display: Xvfb is not available; window tests will be skipped"
    return 0
  fi
  local n
  # The caller's own display, when it answers, is used as it is.
  if [ -n "${DISPLAY:-}" ] && command -v xdotool >/dev/null && xdotool getdisplaygeometry >/dev/null 2>&1; then
    export LP_NUM_THREADS="${LP_NUM_THREADS:-8}"
    echo "display: using the caller's display $DISPLAY"
    return 0
  fi
  # A virtual display that already answers (an earlier run's) is used as it is.
  for n in 99 98 97 96 95; do
    if [ -e "/tmp/.X11-unix/X$n" ] && command -v xdotool >/dev/null && DISPLAY=":$n" xdotool getdisplaygeometry >/dev/null 2>&1; then
      export DISPLAY=":$n" LP_NUM_THREADS="${LP_NUM_THREADS:-8}"
      echo "display: using the running display $DISPLAY"
      return 0
    fi
  done
  for n in 99 98 97 96 95; do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/tmp/towerrun-xvfb-$n.log 2>&1 &
    TOWERRUN_XVFB_PID=$!
    local i
    for i in $(seq 1 50); do
      [ -e "/tmp/.X11-unix/X$n" ] && break
      sleep 0.1
    done
    if [ -e "/tmp/.X11-unix/X$n" ]; then
      export DISPLAY=":$n" TOWERRUN_XVFB_PID
      # Software GL: a few threads are fastest for small scenes.
      export LP_NUM_THREADS="${LP_NUM_THREADS:-8}"
      echo "display: Xvfb on $DISPLAY (pid $TOWERRUN_XVFB_PID)"
      return 0
    fi
    kill "$TOWERRUN_XVFB_PID" 2>/dev/null
    unset TOWERRUN_XVFB_PID
  done
  echo "display: Xvfb did not start; window tests will be skipped"
  return 0
}
towerrun_display
