#!/usr/bin/env bash
# Disk waits of 30 levels by the bot: the program's flushes to the disk (fsync, fdatasync, syncfs, sync_file_range) and
# file replacements (renames), counted with strace, and which files were replaced how often.
#   bash bench/Disk.sh [levels=30]
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-30}
command -v strace >/dev/null || { echo "needs strace (apt-get install strace)"; exit 2; }
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
data=$(mktemp -d)
log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT
strace -f -e trace=fsync,fdatasync,syncfs,sync_file_range,rename -o "$log" dotnet src/Desktop/bin/Release/net10.0/towerrun.dll --headless --autoplay \
  --levels "$levels" --seed 1 --data-dir "$data" >/dev/null
echo "disk levels=$levels fsyncs=$(grep -cE "^[0-9]+ +(fsync|fdatasync|syncfs|sync_file_range)\(" "$log") renames=$(grep -c 'rename(' "$log")"
grep 'rename(' "$log" | sed -E 's/.*rename\("[^"]*", "([^"]*)".*/\1/' | sed "s|$data/||" | sort | uniq -c | sort -rn
