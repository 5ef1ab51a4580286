#!/bin/sh
# Puts Cubrio into the desktop's menu for this user (XDG folders; no root needed): a desktop entry that starts
# the program from this folder, and its icon. Run from the unpacked folder; "--remove" takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/cubrio.desktop"
icon="$data/icons/hicolor/512x512/apps/cubrio.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Cubrio's menu entry and icon are removed (the game's folder and saves are left as they are)."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/cubrio.png" "$icon"
# The entry names the program by its full path, quoted, as the desktop entry format asks for paths with spaces.
sed -e "s|^Exec=.*|Exec=\"$here/Cubrio\"|" -e "s|^Icon=.*|Icon=cubrio|" "$here/cubrio.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Cubrio is in your menu now (entry: $entry)."
