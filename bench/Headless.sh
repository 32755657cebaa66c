#!/usr/bin/env bash
# Whole-process headless runs of the program with the bot: 30 levels (every frame stepped, result screens and ads
# included, over the whole process's time; the program's own count from --measure: its loop's frames per second and
# the bytes allocated after the first level, in all and in running level frames) and one level (wall time, start-up
# included). Median of the runs; the machine may be busy, so take several. Last, where building a level allocates
# (the bench's level-build: each level opened again after a first round, by stage).
#   bash bench/Headless.sh [runs=5]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
dotnet build -c Release bench -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/towerrun.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
field() { sed -n "s/.* $1=\([0-9.]*\).*/\1/p"; }
for levels in 30 1; do
  ms=(); loop=(); measure=""
  for i in $(seq 1 "$runs"); do
    rm -rf "${data:?}"/*
    t0=$(date +%s%N)
    measure=$(dotnet "$exe" --headless --autoplay --levels "$levels" --seed 1 --data-dir "$data" --measure | grep '^measure:')
    t1=$(date +%s%N)
    ms+=("$(( (t1 - t0) / 1000000 ))"); loop+=("$(echo " $measure" | field frames_per_s)")
  done
  frames=$(echo " $measure" | field frames)
  m=$(printf '%s\n' "${ms[@]}" | median)
  echo "headless levels=$levels frames=$frames median_s=$(awk -v m="$m" 'BEGIN {printf "%.2f", m/1000}')" \
    "frames_per_s=$(awk -v m="$m" -v f="$frames" 'BEGIN {printf "%.0f", f*1000/m}') loop_frames_per_s=$(printf '%s\n' "${loop[@]}" | median)" \
    "allocated_after_level_1=$(echo " $measure" | field allocated_after_level_1) in_running_frames=$(echo " $measure" | field allocated_in_them) runs_ms=${ms[*]}"
done
dotnet bench/bin/Release/net10.0/Bench.dll level-build 30 | sed -n '1,13p'
