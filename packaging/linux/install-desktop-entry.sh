#!/bin/sh
# Adds Skyforge to the desktop's application menu for this user: the menu entry points at the
# Skyforge program in this folder, and the icon goes where desktops look for it. Run it again after
# moving the folder; remove ~/.local/share/applications/skyforge.desktop to take the entry away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/skyforge.png" "$data/icons/hicolor/256x256/apps/skyforge.png"
sed "s|^Exec=.*|Exec=\"$here/Skyforge\"|" "$here/skyforge.desktop" > "$data/applications/skyforge.desktop"
echo "Skyforge is in the application menu ($data/applications/skyforge.desktop)."
