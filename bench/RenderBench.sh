#!/usr/bin/env bash
# Render benchmark: the bench scene (40-cube tower with a character, a 200 m track with its pieces, about 45 UI
# elements with 20 texts, particles and a trail) at 540x960, uncapped, in a window on the virtual display.
# Prints one line per run (median and 95th-percentile frame time, the CPU time of every thread per frame, draw calls,
# start-up, bytes allocated per frame).
# A scene name (a level: 1, 2, ...) measures that scene instead; "play/N" has the bot play level N at a fixed step
# and times the frames of the running level (frames is then ignored).
#   bash bench/RenderBench.sh [runs=3] [frames=600] [scene | play/N]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
frames=${2:-600}
measure=(--frames "$frames")
case "${3:-}" in
  "") ;;
  play/*) measure=(--bench-level "${3#play/}") ;;
  *) measure+=(--scene "$3") ;;
esac
[ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || source .ci/display.sh
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
data=$(mktemp -d)
for i in $(seq 1 "$runs"); do
  dotnet src/Desktop/bin/Release/net10.0/towerrun.dll --bench-render "${measure[@]}" --data-dir "$data" 2>/dev/null
done
rm -rf "$data"
