#!/usr/bin/env bash
# Installs a Linux build of the game with its desktop entry, software-centre description and icons.
#   packaging/linux/install.sh [PUBLISH_DIR]
# Without PUBLISH_DIR the native linux-x64 build is published first. PREFIX (default ~/.local) says where;
# DESTDIR, for packagers, is put in front of every path written. The game goes to PREFIX/lib/parkside, the
# command to PREFIX/bin/parkside. Removing those and the files under PREFIX/share named com.example.Parkside*
# uninstalls it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
prefix="${PREFIX:-$HOME/.local}"
dest="${DESTDIR:-}"
id=com.example.Parkside

# The prefix is written into a shell launcher and a desktop entry, which each quote differently: keep it plain.
case "$prefix" in
  *[!A-Za-z0-9._/+@~-]*) echo "PREFIX may hold only letters, digits and . _ / + @ ~ -, not '$prefix'" >&2; exit 2 ;;
  /*) ;;
  *) echo "PREFIX must be an absolute path, not '$prefix'" >&2; exit 2 ;;
esac
if [ $# -gt 1 ]; then
  echo "usage: $0 [PUBLISH_DIR]" >&2
  exit 2
fi
if [ $# -eq 1 ]; then
  publish="$(cd "$1" && pwd)"
else
  publish="$repo/src/Parkside/bin/Release/net10.0/linux-x64/publish"
  dotnet publish "$repo/src/Parkside" -c Release -r linux-x64 -o "$publish"
fi
[ -x "$publish/Parkside" ] && [ -d "$publish/content" ] || { echo "$publish is not a Linux build of the game (no Parkside program or content folder)" >&2; exit 1; }

lib="$dest$prefix/lib/parkside"
share="$dest$prefix/share"
# The build goes in whole, in place of any older one, so that no file of an older build stays behind.
mkdir -p "$dest$prefix/lib" "$dest$prefix/bin"
rm -rf "$lib.new"
cp -R "$publish" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"

# A small launcher, so that the game finds its content beside the real program wherever the command is called from.
printf '#!/bin/sh\nexec "%s/lib/parkside/Parkside" "$@"\n' "$prefix" >"$dest$prefix/bin/parkside"
chmod 755 "$dest$prefix/bin/parkside"

install -D -m 644 "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"
# The entry names the launcher by its full path: PREFIX/bin need not be on the desktop's PATH.
mkdir -p "$share/applications"
sed "s|^Exec=parkside$|Exec=$prefix/bin/parkside|" "$here/$id.desktop" >"$share/applications/$id.desktop"
chmod 644 "$share/applications/$id.desktop"
for size in 128x128 256x256; do
  install -D -m 644 "$here/icons/$size/$id.png" "$share/icons/hicolor/$size/apps/$id.png"
done
install -D -m 644 "$here/icons/scalable/$id.svg" "$share/icons/hicolor/scalable/apps/$id.svg"

# Desktops read the entries and icons again once told; where the tools are missing they do so on next login.
if [ -z "$dest" ]; then
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$share/applications" || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true
fi
echo "installed: $prefix/bin/parkside"
