#!/usr/bin/env bash
# Builds the release folders: self-contained (no .NET needed on the player's machine), precompiled
# (ReadyToRun) for a fast start, with the content, LICENSE, THIRD-PARTY-NOTICES.md and the icon
# beside the executable. Each folder runs from wherever it is copied.
#
#   tools/publish.sh                 all three: linux-x64, win-x64, osx-arm64
#   tools/publish.sh linux-x64       only the ones named
#
# Output: out/release/crownhold-<rid>/ (and a .tar.gz / .zip of each when ARCHIVE=1). Each folder
# also gets content-parse.bin, the parsed content for the first start, and content-parse.checked, the
# fingerprint of that content as checked by this build (both made by running the game once).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out="${OUT:-out/release}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The parse cache is the same for every target: made once, by the Linux build when it runs here.
seed=""
stamp=""
seed_cache() {
  local data
  data="$(mktemp -d)"
  if [[ "$1" == *linux-x64 ]] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$1/crownhold" --headless --frames 1 --mute --data-dir "$data" >/dev/null
  else
    dotnet run --project src/Crownhold -c Release -- --headless --frames 1 --mute --content "$1/content" --data-dir "$data" >/dev/null
  fi
  seed="$(mktemp)"
  cp "$data/cache/content-parse.bin" "$seed"
  stamp="$(mktemp)"
  cp "$data/cache/content-parse.checked" "$stamp"
  rm -rf "$data"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "error: unknown target '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  dir="$out/crownhold-$rid"
  rm -rf "$dir"
  dotnet publish src/Crownhold -c Release -r "$rid" -o "$dir" -p:DebugType=none -nologo -v quiet
  [ -n "$seed" ] || seed_cache "$dir"
  cp "$seed" "$dir/content-parse.bin"
  cp "$stamp" "$dir/content-parse.checked"
  chmod 644 "$dir/content-parse.bin" "$dir/content-parse.checked"
  if [ "${ARCHIVE:-0}" = 1 ]; then
    case "$rid" in
      win-*) (cd "$out" && rm -f "crownhold-$rid.zip" && python3 -m zipfile -c "crownhold-$rid.zip" "crownhold-$rid") ;;
      *) tar -C "$out" -czf "$out/crownhold-$rid.tar.gz" "crownhold-$rid" ;;
    esac
  fi
  echo "$rid: $dir ($(du -sh "$dir" | cut -f1))"
done
[ -z "$seed" ] || rm -f "$seed"
