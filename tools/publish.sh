#!/usr/bin/env bash
# Builds what a player downloads: for each platform (default: linux-x64 win-x64 osx-arm64) a self-contained
# folder with the game, its content, the native window library and the icon (on Linux also a .desktop entry),
# and an archive of it, in artifacts/publish/. Needs the .NET SDK here; the player needs nothing.
#   tools/publish.sh [linux-x64|win-x64|osx-arm64 ...]
# ReadyToRun (code compiled ahead for the platform) is on: it starts the game faster. Trimming is off: the
# content names its component types as text and the game finds them by reflection, which trimming would cut.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
out=artifacts/publish
mkdir -p "$out"

desktop_entry() {
    cat <<DESKTOP
[Desktop Entry]
Type=Application
Name=Stackyard
Comment=Walk, collect and build: a town that grows as you carry
Exec=sh -c 'cd "\$(dirname "%k")" && exec ./Stackyard'
Icon=stackyard
Terminal=false
Categories=Game;
StartupWMClass=Stackyard
DESKTOP
}

install_script() {
    cat <<'INSTALL'
#!/bin/sh
# Adds Stackyard to the desktop's menu for this user: the icon, and a menu entry that starts the game in this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$icons" "$apps"
cp "$here/stackyard.png" "$icons/stackyard.png"
sed -e "s|^Exec=.*|Exec=\"$here/Stackyard\"|" -e "s|^Icon=.*|Icon=$icons/stackyard.png|" "$here/stackyard.desktop" > "$apps/stackyard.desktop"
echo "Stackyard is in the menu ($apps/stackyard.desktop)."
INSTALL
}

status=0
for rid in "${rids[@]}"; do
    name="stackyard-$version-$rid"
    dir="$out/$name"
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    echo "publish: $rid"
    if ! dotnet publish src/App/Stackyard.App.csproj -c Release -r "$rid" --self-contained true \
            -p:PublishReadyToRun=true -p:PublishTrimmed=false -o "$dir" -v quiet -nologo; then
        if [ "$rid" = osx-arm64 ]; then
            echo "publish: osx-arm64 skipped: its runtime pack did not restore here" >&2
            rm -rf "$dir"
            continue
        fi
        echo "publish: FAILED for $rid" >&2
        status=1
        continue
    fi
    case "$rid" in
        linux-*)
            desktop_entry > "$dir/stackyard.desktop"
            install_script > "$dir/install-desktop-entry.sh"
            chmod +x "$dir/Stackyard" "$dir/install-desktop-entry.sh"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "publish: $out/$name.tar.gz"
            ;;
        win-*)
            (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
            echo "publish: $out/$name.zip"
            ;;
        osx-*)
            chmod +x "$dir/Stackyard"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "publish: $out/$name.tar.gz"
            ;;
    esac
done
exit "$status"
