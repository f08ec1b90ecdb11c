#!/usr/bin/env bash
# Start-up of the Linux release folder in fresh processes: the first headless frame of the tutorial
# kingdom and the content load, medians of RUNS runs (default 5), twice: a first start (a new data
# folder each run, so no parse cache yet) and later starts (one data folder whose parse cache the
# first of them wrote). Builds the folder first unless GAME points at a built crownhold.
#   tools/measure-start.sh            GAME=path/to/crownhold RUNS=9 tools/measure-start.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${RUNS:-5}"
game="${GAME:-}"
if [ -z "$game" ]; then
  OUT="${OUT:-out/release}" tools/publish.sh linux-x64 >/dev/null
  game="${OUT:-out/release}/crownhold-linux-x64/crownhold"
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# measure LABEL FRESH: RUNS starts; FRESH=1 gives each its own new data folder.
measure() {
  local first=() load=() data out
  for i in $(seq "$runs"); do
    data="$work/$1"
    [ "$2" = 1 ] && data="$work/$1-$i"
    out="$("$game" --headless --frames 1 --mute --verbose --data-dir "$data" 2>&1)"
    first+=("$(sed -n 's/^First frame \([0-9]*\) ms after the process started\./\1/p' <<<"$out")")
    load+=("$(sed -n 's/^Content loaded from .* in \([0-9]*\) ms\./\1/p' <<<"$out")")
  done
  echo "$1: first frame median $(median "${first[@]}") ms (runs: ${first[*]}); content load median $(median "${load[@]}") ms (runs: ${load[*]})"
}

measure "first start" 1
"$game" --headless --frames 1 --mute --data-dir "$work/later" >/dev/null 2>&1
measure "later" 0
