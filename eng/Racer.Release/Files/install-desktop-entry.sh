#!/bin/sh
# Adds Racer to this user's application menu, started from the folder this script is in.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps"
cp "$here/racer.png" "$share/icons/hicolor/256x256/apps/racer.png"
sed "s|@DIR@|$here|g" "$here/racer.desktop" > "$share/applications/racer.desktop"
echo "Racer is in the application menu ($share/applications/racer.desktop)."
