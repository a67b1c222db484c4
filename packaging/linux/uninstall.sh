#!/bin/sh
# Removes the copy of Korvel that install.sh put in place: every file and folder it made, by the list it kept.
# The player's settings stay where they are (they are the player's): the last line says where.
set -eu
id=@ID@
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
dest=$data/korvel
manifest=$dest/installed-files
quiet=${1:-}

if [ ! -f "$manifest" ]; then
    echo "uninstall.sh: no installed copy of Korvel in $dest" >&2
    exit 1
fi
list=$(mktemp)
trap 'rm -f "$list"' EXIT
cp "$manifest" "$list"
# Files and links first, then the folders, deepest first, each only once empty.
while IFS= read -r p; do
    if [ -L "$p" ] || [ -f "$p" ]; then rm -f "$p"; fi
done < "$list"
rm -rf "$dest"
if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ]; then
    update-desktop-database -q "$data/applications" || true
    if grep -qx "$data/applications/mimeinfo.cache" "$list"; then rm -f "$data/applications/mimeinfo.cache"; fi
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/icon-theme.cache" ]; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
fi
sort -r "$list" | while IFS= read -r p; do
    if [ -d "$p" ] && [ ! -L "$p" ]; then rmdir "$p" 2>/dev/null || true; fi
done

if [ "$quiet" != "--quiet" ]; then
    echo "Korvel is removed."
    config=${XDG_CONFIG_HOME:-}
    case $config in /*) ;; *) config=$HOME/.config ;; esac
    if [ -f "$config/korvel/settings.ini" ]; then
        echo "Your settings are kept in $config/korvel/settings.ini (delete that folder to remove them too)."
    fi
fi
