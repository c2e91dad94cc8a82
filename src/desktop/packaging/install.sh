#!/bin/sh
# Installs this published folder for the current user: the program under
# ~/.local/share/harbour-ferry, a menu entry and its icon. Run it from the published folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
dest="$data/harbour-ferry"
mkdir -p "$dest" "$data/applications" "$data/icons/hicolor/128x128/apps"
if [ "$here" != "$dest" ]; then cp -R "$here"/. "$dest"/; fi
chmod +x "$dest/HarbourFerry.Desktop"
# The icon is the window icon; a folder published without it has the program write it.
[ -f "$dest/harbour-ferry.png" ] || HARBOUR_FERRY_WRITE_ICON="$dest/harbour-ferry.png" "$dest/HarbourFerry.Desktop"
cp "$dest/harbour-ferry.png" "$data/icons/hicolor/128x128/apps/harbour-ferry.png"
sed "s|@BIN@|\"$dest/HarbourFerry.Desktop\"|" "$here/harbour-ferry.desktop" > "$data/applications/harbour-ferry.desktop"
echo "Installed to $dest; the menu entry is $data/applications/harbour-ferry.desktop"
