#!/bin/sh
# Adds Dromlet, from the folder this script is in, to the desktop's application menu with its icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/dromlet.png" "$icons/dromlet.png"
sed "s|^Exec=.*|Exec=\"$here/Dromlet\"|; s|^Icon=.*|Icon=$icons/dromlet.png|" "$here/dromlet.desktop" > "$apps/dromlet.desktop"
echo "Dromlet is in your application menu ($apps/dromlet.desktop)."
