#!/usr/bin/env bash
# Wraps a macOS publish of the game into Parkside.app, on any system with bash.
#   packaging/macos/make-app.sh RID [OUT_DIR]          publish for RID (osx-arm64 or osx-x64), then wrap it
#   packaging/macos/make-app.sh --from DIR [OUT_DIR]   wrap a publish folder made already
# The bundle lands in OUT_DIR (default: the publish folder's parent) as Parkside.app.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"

if [ "${1:-}" = "--from" ]; then
  [ $# -ge 2 ] || { echo "usage: $0 --from PUBLISH_DIR [OUT_DIR]" >&2; exit 2; }
  publish="$(cd "$2" && pwd)"
  out="${3:-$(dirname "$publish")}"
else
  rid="${1:-}"
  case "$rid" in
    osx-arm64 | osx-x64) ;;
    *) echo "usage: $0 osx-arm64|osx-x64 [OUT_DIR]  or  $0 --from PUBLISH_DIR [OUT_DIR]" >&2; exit 2 ;;
  esac
  publish="$repo/src/Parkside/bin/Release/net10.0/$rid/publish"
  dotnet publish "$repo/src/Parkside" -c Release -r "$rid" -o "$publish"
  out="${2:-$(dirname "$publish")}"
fi
[ -f "$publish/Parkside" ] || { echo "$publish has no Parkside program: not a macOS publish folder" >&2; exit 1; }
[ -d "$publish/content" ] || { echo "$publish has no content folder" >&2; exit 1; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/src/Parkside/Parkside.csproj" | head -n 1)"
[ -n "$version" ] || { echo "no <Version> in src/Parkside/Parkside.csproj" >&2; exit 1; }

mkdir -p "$out"
app="$out/Parkside.app"
# Built aside and put in place at the end, so that a failed run leaves no half bundle under the real name.
work="$(mktemp -d "$out/.Parkside.app.XXXXXX")"
trap 'rm -rf "$work"' EXIT
chmod 755 "$work"
mkdir -p "$work/Contents/MacOS" "$work/Contents/Resources"

# The program and its libraries in MacOS/; what it reads (content, notices) in Resources/, where the game
# looks for its content when it runs from a bundle.
for entry in "$publish"/* "$publish"/.[!.]*; do
  [ -e "$entry" ] || continue
  case "$(basename "$entry")" in
    content | LICENSE | THIRD-PARTY-NOTICES.md) cp -R "$entry" "$work/Contents/Resources/" ;;
    *) cp -R "$entry" "$work/Contents/MacOS/" ;;
  esac
done
chmod +x "$work/Contents/MacOS/Parkside"
cp "$here/Parkside.icns" "$work/Contents/Resources/Parkside.icns"
sed "s/@VERSION@/$version/g" "$here/Info.plist.in" >"$work/Contents/Info.plist"
printf 'APPL????' >"$work/Contents/PkgInfo"

rm -rf "$app"
mv "$work" "$app"
trap - EXIT
echo "$app"
