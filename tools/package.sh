#!/usr/bin/env bash
# Builds a release a player can download and run without .NET: a self-contained folder with the game's
# content, Raylib's native library, the fonts and the icon, packed as
#   dist/velmora-VERSION-linux-x64.tar.gz   (with a .desktop entry and install-desktop-entry.sh)
#   dist/velmora-VERSION-win-x64.zip
# Usage: tools/package.sh [RID ...]   (default: linux-x64 win-x64); prints the path of each archive.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild src/Desktop/Desktop.csproj -nologo -getProperty:Version)
dist=${VELMORA_DIST:-$PWD/dist}
mkdir -p "$dist"
fonts=/usr/share/fonts/truetype/dejavu

for rid in "${rids[@]}"; do
  name="velmora-$version-$rid"
  stage="$dist/stage-$rid"
  rm -rf "$stage"
  mkdir -p "$stage/$name"
  out="$stage/$name"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -nologo -v quiet -o "$out" >&2
  rm -f "$out"/*.pdb

  # The UI's fonts travel with the game (DejaVu, under its own free licence, beside it).
  if [ -f "$fonts/DejaVuSans.ttf" ]; then
    mkdir -p "$out/fonts"
    cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$out/fonts/"
    [ -f /usr/share/doc/fonts-dejavu-core/copyright ] && cp /usr/share/doc/fonts-dejavu-core/copyright "$out/fonts/LICENSE-DejaVu.txt"
  else
    echo "warning: DejaVu fonts not found in $fonts (Debian package fonts-dejavu-core); the package uses Raylib's built-in font" >&2
  fi

  # The icon is drawn by the game itself; the linux build can run here, so it writes it for both.
  if [ "$rid" = linux-x64 ]; then
    "$out/Velmora" --write-icon "$out/velmora.png" >&2
  else
    dotnet src/Desktop/bin/Release/net10.0/linux-x64/Velmora.dll --write-icon "$out/velmora.png" >&2 2>/dev/null \
      || dotnet run --project src/Desktop -c Release -- --write-icon "$out/velmora.png" >&2
  fi

  if [ "$rid" = win-x64 ]; then
    rm -f "$dist/$name.zip"
    (cd "$stage" && python3 -m zipfile -c "$dist/$name.zip" "$name")
    echo "$dist/$name.zip"
  else
    cat > "$out/velmora.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Velmora
Comment=A first-person military shooter
Exec=Velmora
Icon=velmora
Terminal=false
Categories=Game;ActionGame;
DESKTOP
    cat > "$out/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Velmora to the desktop's application menu, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Velmora\"|" -e "s|^Icon=.*|Icon=$here/velmora.png|" "$here/velmora.desktop" > "$apps/velmora.desktop"
echo "Velmora added to $apps"
INSTALL
    chmod +x "$out/install-desktop-entry.sh" "$out/Velmora"
    tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
    echo "$dist/$name.tar.gz"
  fi
  rm -rf "$stage"
done
