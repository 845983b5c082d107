#!/bin/sh
# Takes away what install.sh added to this user's application menu. The game's folder and the saves stay.
set -eu
id=com.tarnwik.BoatTrip
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
rm -f "$data"/icons/hicolor/*/apps/$id.png
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Boat Trip is out of your application menu. Delete its folder to remove the game,"
echo "and $data/boat-trip to remove your saves."
