#!/usr/bin/env bash
# Makes the player's downloads: a self-contained folder for each platform (the .NET runtime inside, the content beside
# the executable, code compiled ahead of time) and an archive of each, named with the version, in dist/.
#
#   packaging/release.sh                       all four: linux-x64, win-x64, osx-x64, osx-arm64
#   packaging/release.sh --rid linux-x64       one platform
#   packaging/release.sh --out DIR             somewhere other than dist/
#
# Needs only the .NET SDK (the runtime packs come from NuGet), tar, and zip or python3 for the Windows archive.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="$ROOT/dist"
RIDS=(linux-x64 win-x64 osx-x64 osx-arm64)
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) RIDS=("$2"); shift 2 ;;
    --out) OUT="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
    *) echo "release.sh: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
for rid in "${RIDS[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release.sh: no release is made for '$rid'" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
cd "$ROOT"
VERSION="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$VERSION" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$OUT"

# The icon is drawn by the game's own code; the Windows build takes its ICO, the macOS bundle its ICNS.
ICONS="$OUT/icon"
dotnet run --project src/RoninCity.Desktop -c Release -v q -- --export-icon "$ICONS" >/dev/null

for rid in "${RIDS[@]}"; do
  echo "== $rid"
  dir="$OUT/$rid"
  rm -rf "$dir"
  extra=()
  [ "$rid" = win-x64 ] && extra=(-p:ApplicationIcon="$ICONS/ronin-city.ico")
  dotnet publish src/RoninCity.Desktop -c Release -r "$rid" -o "$dir" -v q -nologo "${extra[@]}"
  cp packaging/README.txt "$dir/README.txt"
  name="ronin-city-$VERSION-$rid"
  case "$rid" in
    linux-x64)
      cp "$ICONS/ronin-city.png" "$dir/ronin-city.png"
      cp packaging/linux/ronin-city.desktop packaging/linux/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/install-desktop-entry.sh" "$dir/ronin-city"
      tar -C "$OUT" -czf "$OUT/$name.tar.gz" --transform "s:^$rid:$name:" "$rid"
      ;;
    win-x64)
      rm -f "$OUT/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$OUT" && rm -rf "$name" && cp -r "$rid" "$name" && zip -qr "$name.zip" "$name" && rm -rf "$name")
      else
        python3 - "$OUT" "$rid" "$name" <<'PY'
import os, sys, zipfile
out, rid, name = sys.argv[1:]
with zipfile.ZipFile(os.path.join(out, name + ".zip"), "w", zipfile.ZIP_DEFLATED) as z:
    for base, _, files in os.walk(os.path.join(out, rid)):
        for f in files:
            p = os.path.join(base, f)
            z.write(p, os.path.join(name, os.path.relpath(p, os.path.join(out, rid))))
PY
      fi
      ;;
    osx-*)
      # A macOS application bundle: the program and its content in Contents/MacOS, the icon in Resources.
      app="$OUT/$name/Ronin City.app"
      rm -rf "$OUT/$name"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -r "$dir/." "$app/Contents/MacOS/"
      mv "$app/Contents/MacOS/README.txt" "$OUT/$name/README.txt"
      cp "$ICONS/ronin-city.icns" "$app/Contents/Resources/ronin-city.icns"
      sed "s/@VERSION@/$VERSION/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      chmod +x "$app/Contents/MacOS/ronin-city"
      tar -C "$OUT" -czf "$OUT/$name.tar.gz" "$name"
      rm -rf "$OUT/$name"
      ;;
  esac
done

echo "== archives"
for rid in "${RIDS[@]}"; do
  for f in "$OUT/ronin-city-$VERSION-$rid".*; do
    [ -e "$f" ] && printf '%s\t%s\n' "$(du -h "$f" | cut -f1)" "$f"
  done
done
