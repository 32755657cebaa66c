#!/usr/bin/env bash
# Window memory: the render bench (or a scene: a level 1, 2, ...) drawn in a window for a few seconds; prints the
# process's resident memory near the end of each run (VmRSS, its anonymous and file-backed parts, in MB).
#   bash bench/WindowMemory.sh [runs=3] [scene]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
scene=()
[ -z "${2:-}" ] || scene=(--scene "$2")
[ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || source .ci/display.sh
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
kb() { awk -v k="$1" '$1 == k":" {printf "%.0f", $2 / 1024}' "/proc/$2/status"; }
for i in $(seq 1 "$runs"); do
  dotnet src/Desktop/bin/Release/net10.0/towerrun.dll --bench-render --frames 100000 "${scene[@]}" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  sleep 5
  echo "window-memory rss_mb=$(kb VmRSS $pid) anon_mb=$(kb RssAnon $pid) file_mb=$(kb RssFile $pid) peak_mb=$(kb VmHWM $pid)"
  kill "$pid"
  wait "$pid" 2>/dev/null || true
done
