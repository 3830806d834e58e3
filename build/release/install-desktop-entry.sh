#!/bin/sh
# Adds Swishmark to this user's application menu, pointing at the game in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/swishmark.png" "$icons/swishmark.png"
sed -e "s|^Exec=.*|Exec=\"$here/Swishmark\"|" -e "s|^Icon=.*|Icon=$icons/swishmark.png|" \
  "$here/swishmark.desktop" > "$apps/swishmark.desktop"
echo "Swishmark is in your application menu ($apps/swishmark.desktop)."
