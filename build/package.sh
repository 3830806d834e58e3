#!/usr/bin/env bash
# Makes the archives a player downloads, one per platform, in artifacts/release:
#   Swishmark-<version>-linux-x64.tar.gz   Swishmark/ with the game, swishmark.desktop, the icon
#   Swishmark-<version>-win-x64.zip        Swishmark/ with Swishmark.exe
#   Swishmark-<version>-osx-arm64.zip      Swishmark.app (an app bundle)
# each with the licence notices of what it bundles and a short read-me. The runtime is inside: players
# need no .NET. The icon is painted by the game's own art code (the "icons" command) before publishing.
#
# usage: build/package.sh [RID ...]     (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Swishmark/Swishmark.csproj -getProperty:Version)
release="$root/artifacts/release"
icons="$root/artifacts/icons"
mkdir -p "$release"

echo "== Swishmark $version: painting the icon"
dotnet build src/Swishmark/Swishmark.csproj -c Release -v quiet -nologo
dotnet src/Swishmark/bin/Release/net10.0/Swishmark.dll icons "$icons" >/dev/null

extras() { # folder: the read-me and the licence notices of the build published for $rid
  sed "s/@VERSION@/$version/" build/release/README.txt > "$1/README.txt"
  python3 build/release/notices.py "$publish/Swishmark.deps.json" "$1" src/Swishmark/content/fonts/LICENSE-DejaVu.txt >/dev/null
}

for rid in "${rids[@]}"; do
  echo "== $rid: publishing"
  publish="$root/artifacts/publish/$rid"
  rm -rf "$publish"
  # -r and --self-contained as well as the profile: the project sees the platform while it is read (Windows:
  # a windowed exe), and the room server it references is published self-contained with it.
  dotnet publish src/Swishmark/Swishmark.csproj -p:PublishProfile="$rid" -r "$rid" --self-contained \
    -p:ApplicationIcon="$icons/swishmark.ico" -v quiet -nologo
  stage="$root/artifacts/stage/$rid"
  rm -rf "$stage" && mkdir -p "$stage"
  case "$rid" in
    linux-*)
      game="$stage/Swishmark"
      cp -a "$publish" "$game"
      cp build/release/swishmark.desktop build/release/install-desktop-entry.sh "$game/"
      cp "$icons/swishmark-256.png" "$game/swishmark.png"
      extras "$game"
      archive="$release/Swishmark-$version-$rid.tar.gz"
      python3 build/release/archive.py "$game" "$archive" >/dev/null
      ;;
    win-*)
      game="$stage/Swishmark"
      cp -a "$publish" "$game"
      cp "$icons/swishmark.ico" "$game/"
      extras "$game"
      archive="$release/Swishmark-$version-$rid.zip"
      python3 build/release/archive.py "$game" "$archive" >/dev/null
      ;;
    osx-*)
      app="$stage/Swishmark.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -a "$publish/." "$app/Contents/MacOS/"
      cp "$icons/swishmark.icns" "$app/Contents/Resources/"
      sed "s/@VERSION@/$version/" build/release/Info.plist > "$app/Contents/Info.plist"
      extras "$app/Contents/Resources"
      archive="$release/Swishmark-$version-$rid.zip"
      python3 build/release/archive.py "$app" "$archive" >/dev/null
      ;;
    *) echo "No archive layout for $rid" >&2; exit 2 ;;
  esac
  echo "   $archive ($(du -h "$archive" | cut -f1))"
done
