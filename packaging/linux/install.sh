#!/bin/sh
# Installs this copy of Korvel for the current user, without root: the program folder under the user's data folder,
# a `korvel` command in ~/.local/bin, the menu entry, the icons and the software-centre description.
# ./install.sh  (XDG_DATA_HOME is honoured; ~/.local/share otherwise)
set -eu
id=@ID@
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin
dest=$data/korvel
manifest=$dest/installed-files

if [ "$here" = "$(cd "$dest" 2>/dev/null && pwd -P)" ]; then
    echo "install.sh: this copy is the installed one ($dest); run the install step of a new download instead" >&2
    exit 2
fi
if [ -e "$dest" ] && [ ! -f "$manifest" ]; then
    echo "install.sh: $dest exists and was not put there by this step; move it away first" >&2
    exit 1
fi
# A copy installed before goes first (its own list says what it put where), so nothing of it lingers.
if [ -f "$manifest" ]; then sh "$dest/uninstall.sh" --quiet; fi

# What did not exist before is noted, so that the uninstall step takes away the folders and caches it made and no other.
created=$(mktemp)
trap 'rm -f "$created"' EXIT
note() { [ -e "$1" ] || echo "$1" >> "$created"; }
makedir() {
    # Every missing folder on the way is noted, outermost first.
    d=$1 missing=""
    while [ ! -e "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
    printf '%s' "$missing" | while IFS= read -r p; do echo "$p" >> "$created"; done
    mkdir -p "$1"
}

makedir "$dest"
cp -R "$here/." "$dest/"
makedir "$bin"
ln -sfn "$dest/Korvel" "$bin/korvel"
echo "$bin/korvel" >> "$created"

apps=$data/applications
makedir "$apps"
# Exec names the program by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|@EXEC@|$dest/Korvel|" "$here/desktop/$id.desktop" > "$apps/$id.desktop"
echo "$apps/$id.desktop" >> "$created"

icons=$data/icons/hicolor
for png in "$here"/desktop/icons/korvel-*.png; do
    size=$(basename "$png" .png); size=${size#korvel-}
    makedir "$icons/${size}x$size/apps"
    cp "$png" "$icons/${size}x$size/apps/$id.png"
    echo "$icons/${size}x$size/apps/$id.png" >> "$created"
done

makedir "$data/metainfo"
cp "$here/desktop/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
echo "$data/metainfo/$id.metainfo.xml" >> "$created"

# The desktop's caches, where their tools are installed; a cache that was not there before is the install's to remove.
if command -v update-desktop-database >/dev/null 2>&1; then
    note "$apps/mimeinfo.cache"
    update-desktop-database -q "$apps" || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" -o -f "$icons/icon-theme.cache" ]; then
    gtk-update-icon-cache -q -t "$icons" || true
fi

cp "$created" "$manifest"
echo "Korvel is installed in $dest"
echo "Start it from the menu (Games) or with: korvel"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; $bin/korvel starts it)";; esac
echo "To remove it: $dest/uninstall.sh"
