#!/bin/sh
# Adds Ronin City to this user's desktop menu, pointing at the folder this script is in, with its icon.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/512x512/apps"
mkdir -p "$apps" "$icons"
cp "$here/ronin-city.png" "$icons/ronin-city.png"
# The entry names the executable by its full path, quoted as desktop entries want it.
sed "s|^Exec=.*|Exec=\"$here/ronin-city\"|" "$here/ronin-city.desktop" > "$apps/ronin-city.desktop"
chmod +x "$apps/ronin-city.desktop"
echo "Added $apps/ronin-city.desktop"
