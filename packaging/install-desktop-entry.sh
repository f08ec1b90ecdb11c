#!/bin/sh
# Adds Crownhold to the desktop's application menu, pointing at this folder (run it again after
# moving the folder). Removes the entry with --remove.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/crownhold.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  exit 0
fi
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/crownhold\"|" -e "s|^Icon=.*|Icon=$here/crownhold.png|" "$here/crownhold.desktop" > "$entry"
echo "added $entry"
