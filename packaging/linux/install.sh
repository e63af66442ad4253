#!/bin/sh
# Puts Tolvo into this user's application menu: a menu entry that starts the program in this
# folder, and its icon. Run it again after moving the folder; --remove takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/tolvo.desktop"
icon="$data/icons/hicolor/256x256/apps/tolvo.png"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "Tolvo is no longer in the menu."
    exit 0
fi
# The path goes into the entry's Exec line, where these characters would need escaping rules of
# their own; a folder with them in its path is refused rather than written half right.
case "$here" in
    *[\\\"\`\$%\|\&]*|*"
"*)
        echo "install.sh: move this folder to a path without \\ \" \` \$ % | & or line breaks, then run it again." >&2
        exit 1 ;;
esac
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tolvo.png" "$icon"
sed -e "s|@EXEC@|$here/tolvo|" "$here/tolvo.desktop.in" > "$entry"
chmod 644 "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$data/applications" >/dev/null 2>&1 || true
fi
echo "Tolvo is in the menu (Games). Start it from there, or run: $here/tolvo"
