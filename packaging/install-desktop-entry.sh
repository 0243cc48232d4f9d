#!/bin/sh
# Puts Stitchtime in the desktop's menu for this user: the .desktop entry (pointing at this folder's program) and the
# icons at every size. Run it from the unpacked folder; run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/stitchtime\"|" "$here/stitchtime.desktop" > "$data/applications/stitchtime.desktop"
for icon in "$here"/icons/hicolor/*/apps/stitchtime.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/stitchtime.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Stitchtime is in the menu (entry $data/applications/stitchtime.desktop)."
