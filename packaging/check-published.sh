#!/usr/bin/env bash
# Publishes the linux-x64 build and starts it from its folder, with no .NET on the path, to draw
# the main menu into a PNG: a package that is missing a library, a font or its native window
# library fails here. Needs a display (run under xvfb-run without one).
set -euo pipefail
cd "$(dirname "$0")/.."
TOLVO_NO_ARCHIVE=1 bash packaging/publish.sh linux-x64
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot="$work/menu.png"
# Only what a player's desktop has: no dotnet on the path, no SDK to fall back on.
env -i PATH=/usr/bin:/bin HOME="$work" DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" DOTNET_ROOT=/nonexistent \
    timeout 60 dist/linux-x64/tolvo/tolvo --prefs "$work" --screenshot "$shot"
# The PNG signature, then the width and height of its IHDR chunk (bytes 16 to 23, big-endian).
signature=$(od -An -tx1 -N8 "$shot" | tr -d ' \n')
[ "$signature" = 89504e470d0a1a0a ] || { echo "check-published.sh: $shot is not a PNG" >&2; exit 1; }
read -r width height < <(od -An -tu1 -j16 -N8 "$shot" | awk '{ print ($1*16777216)+($2*65536)+($3*256)+$4, ($5*16777216)+($6*65536)+($7*256)+$8 }')
size="${width}x${height} $(wc -c < "$shot")"
echo "published build drew the menu: $size bytes"
case "$size" in
    "540x960 "*) ;;
    *) echo "check-published.sh: the picture is $size, not the 540x960 menu" >&2; exit 1 ;;
esac
# A menu is far from blank: a black or empty view compresses to a few kilobytes.
[ "${size#* }" -gt 20000 ] || { echo "check-published.sh: the menu picture is nearly empty" >&2; exit 1; }
