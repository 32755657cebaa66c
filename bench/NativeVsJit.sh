#!/usr/bin/env bash
# The native build beside the JIT build in the same minutes: each figure's runs alternate between the two builds and
# the medians are printed (exec to the window's loading frame and to the game's first frame, one level and 30 levels
# headless as whole processes, the window's resident memory), then each build's frames per second over 8 plays of one
# level's recording in one process.
# The window rows need a display (.ci/display.sh starts one when none is set).
#   bash bench/NativeVsJit.sh [runs=5] [folder of a published native build; default: publish one now]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
[ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || source .ci/display.sh
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
native_dir=${2:-}
if [ -z "$native_dir" ]; then
  native_dir=$(mktemp -d)
  dotnet publish src/Desktop -c Release -r linux-x64 -o "$native_dir" -v q -nologo >/dev/null
fi
jit="dotnet src/Desktop/bin/Release/net10.0/towerrun.dll"
native="$native_dir/towerrun"
data=$(mktemp -d)
replay=$(mktemp --suffix=.replay)
trap 'rm -rf "$data" "$replay"' EXIT
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
fresh() { rm -rf "${data:?}"/*; }

# A player's first start (a fresh data folder: the home screen of level 1), timed from outside: from just before exec
# to the arrival of the program's log line for the frame (the loading frame, or the game's first frame).
frame_ms() { # program, log line
  fresh
  local t0 line at=""
  t0=$EPOCHREALTIME
  while IFS= read -r line; do
    if [ -z "$at" ] && [[ $line == *"$2"* ]]; then at=$EPOCHREALTIME; fi
  done < <(exec $1 --frames 3 --verbose --data-dir "$data" 2>&1)
  [ -n "$at" ] || { echo "bench: $1 never logged '$2'" >&2; return 1; }
  echo $(( (${at/./} - ${t0/./}) / 1000 ))
}
headless_ms() {
  fresh
  local t0 t1
  t0=$(date +%s%N)
  $1 --headless --autoplay --levels "$2" --seed 1 --data-dir "$data" >/dev/null
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}
window_mb() {
  fresh
  $1 --bench-render --frames 100000 --data-dir "$data" >/dev/null 2>&1 &
  local pid=$!
  sleep 5
  awk '$1 == "VmRSS:" {printf "%.0f\n", $2 / 1024}' "/proc/$pid/status"
  kill "$pid"
  wait "$pid" 2>/dev/null || true
}

row() { # name, function, args...
  local name=$1 f=$2; shift 2
  local j=() n=()
  for i in $(seq 1 "$runs"); do
    j+=("$($f "$jit" "$@")")
    n+=("$($f "$native" "$@")")
  done
  echo "$name jit=$(printf '%s\n' "${j[@]}" | median) native=$(printf '%s\n' "${n[@]}" | median) jit_runs=${j[*]} native_runs=${n[*]}"
}

row loading_frame_ms frame_ms "Window: loading frame drawn"
row home_frame_ms frame_ms "Window: first frame drawn"
row one_level_ms headless_ms 1
row thirty_levels_ms headless_ms 30
row window_rss_mb window_mb

fresh
$native --headless --autoplay --levels 1 --seed 1 --data-dir "$data" --record "$replay" >/dev/null
echo "level_1_replayed jit: $($jit --headless --replay "$replay" --bench-replay 8)"
echo "level_1_replayed native: $($native --headless --replay "$replay" --bench-replay 8)"
