#!/usr/bin/env bash
# Whole-process headless runs of the program with the bot: 30 levels (frames per second over the whole process) and
# one level (wall time, start-up included). Median of the runs; the machine may be busy, so take several.
#   bash bench/Headless.sh [runs=5]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/towerrun.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
run() { # levels -> "seconds frames"
  rm -rf "$data"/*
  local t0 t1 frames
  t0=$(date +%s%N)
  frames=$(dotnet "$exe" --headless --autoplay --levels "$1" --seed 1 --data-dir "$data" | awk -F'frames=' '{s+=$2} END {print s}')
  t1=$(date +%s%N)
  echo "$(( (t1 - t0) / 1000000 )) $frames"
}
for levels in 30 1; do
  ms=(); frames=0
  for i in $(seq 1 "$runs"); do read -r t frames < <(run "$levels"); ms+=("$t"); done
  m=$(printf '%s\n' "${ms[@]}" | median)
  echo "headless levels=$levels frames=$frames median_s=$(awk -v m="$m" 'BEGIN {printf "%.2f", m/1000}') frames_per_s=$(awk -v m="$m" -v f="$frames" 'BEGIN {printf "%.0f", f*1000/m}') runs_ms=${ms[*]}"
done
