#!/usr/bin/env bash
# Start-up of the Linux release folder in fresh processes: the first headless frame of the tutorial
# kingdom and the content load, medians of RUNS runs (default 5). Builds the folder first unless
# GAME points at a built crownhold.
#   tools/measure-start.sh            GAME=path/to/crownhold RUNS=9 tools/measure-start.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${RUNS:-5}"
game="${GAME:-}"
if [ -z "$game" ]; then
  OUT="${OUT:-out/release}" tools/publish.sh linux-x64 >/dev/null
  game="${OUT:-out/release}/crownhold-linux-x64/crownhold"
fi
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
first=()
load=()
for _ in $(seq "$runs"); do
  out="$("$game" --headless --frames 1 --mute --verbose --data-dir "$data" 2>&1)"
  first+=("$(sed -n 's/^First frame \([0-9]*\) ms after the process started\./\1/p' <<<"$out")")
  load+=("$(sed -n 's/^Content loaded from .* in \([0-9]*\) ms\./\1/p' <<<"$out")")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "first frame: median $(median "${first[@]}") ms (runs: ${first[*]})"
echo "content load: median $(median "${load[@]}") ms (runs: ${load[*]})"
