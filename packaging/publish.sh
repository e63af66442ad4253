#!/usr/bin/env bash
# Makes the self-contained builds players run without the .NET SDK: one folder per platform in
# dist/<platform>/tolvo (and an archive of it beside), from the publish profiles of the desktop
# program. Usage: packaging/publish.sh [linux-x64] [win-x64] [osx-arm64]  (all three by default)
set -euo pipefail
cd "$(dirname "$0")/.."
platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish.sh: unknown platform $rid (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    out="dist/$rid/tolvo"
    rm -rf "$out"
    dotnet publish src/Tolvo.Desktop -p:PublishProfile="$rid" -p:DebugType=none -nologo -v quiet
    # The server is inside the program; its own launcher would look for an installed runtime.
    rm -f "$out/Tolvo.Server" "$out/Tolvo.Server.exe" "$out/Tolvo.Server.runtimeconfig.json"
    cp packaging/linux/tolvo.png "$out/"
    if [ "$rid" = linux-x64 ]; then
        cp packaging/linux/tolvo.desktop.in packaging/linux/install.sh "$out/"
        chmod +x "$out/install.sh" "$out/tolvo"
    fi
    cp packaging/README.txt "$out/"
    if [ "${TOLVO_NO_ARCHIVE:-}" = "" ]; then
        if [ "$rid" = win-x64 ] && command -v zip >/dev/null 2>&1; then
            (cd "dist/$rid" && rm -f "tolvo-$rid.zip" && zip -qr "tolvo-$rid.zip" tolvo)
        else
            tar -C "dist/$rid" -czf "dist/$rid/tolvo-$rid.tar.gz" tolvo
        fi
    fi
    echo "$rid: $out ($(du -sh "$out" | cut -f1))"
done
