#!/bin/sh
# Adds Boat Trip to this user's application menu: the menu entry, the icon in every size and the
# software-centre description, all under ${XDG_DATA_HOME:-~/.local/share}, pointing at this folder.
# uninstall.sh takes them away again. Nothing else is changed.
set -eu
here=$(dirname "$(readlink -f "$0")")
id=com.tarnwik.BoatTrip
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac

mkdir -p "$data/applications" "$data/metainfo"
# Exec takes the path quoted: inside, a quote, backtick or dollar sign is written \\X and a backslash
# \\\\ (the quoting rule under the string escapes), and a percent sign %%.
exec_path=$(printf '%s' "$here/boat-trip" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
printf 'Boat Trip is in your application menu (it starts %s).\n' "$here/boat-trip"
