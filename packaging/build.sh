#!/usr/bin/env bash
# Builds the players' packages from a clean clone, each named with the version from the latest git tag:
#   kartling-arena-V-linux-x64.tar.gz    the game with install.sh / uninstall.sh, the desktop entry and the icon
#   kartling-arena-V-windows-x64.zip     "Kartling Arena.exe" (no console window) with the runtime, content/ and the native library
#   kartling-arena-V-macos-arm64.zip     "Kartling Arena.app", and the same for macos-x64
#
#   bash packaging/build.sh [--out DIR] [linux] [windows] [macos]     (default: all three into dist/)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
project="$root/src/Kartling.App"

out="$root/dist"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    linux|windows|macos) targets+=("$1"); shift ;;
    *) echo "build.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

version="$(dotnet msbuild "$project" -nologo -t:MinVer -getProperty:MinVerVersion -p:Configuration=Release)"
[ -n "$version" ] || { echo "build.sh: could not read the version" >&2; exit 1; }
echo "Kartling Arena $version"

# publish RID DIR [extra msbuild properties...]
publish() {
  local rid="$1" dir="$2"; shift 2
  echo "  publishing $rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$dir" -nologo -v quiet "$@"
  rm -f -- "$dir"/*.pdb
}

# The icon is drawn by the game itself; the Linux build draws it once for every package.
linux_game="$work/linux-game"
publish linux-x64 "$linux_game"
"$linux_game/Kartling.App" --export-icon "$work/kartling-arena.png" >/dev/null
python3 "$here/icons.py" "$work/kartling-arena.png" "$work/kartling-arena.ico" "$work/kartling-arena.icns"

for target in "${targets[@]}"; do
  case "$target" in
  linux)
    name="kartling-arena-$version-linux-x64"
    pkg="$work/$name"
    mkdir -p "$pkg"
    cp -R "$linux_game" "$pkg/game"
    install -m 0755 "$here/linux/install.sh" "$here/linux/uninstall.sh" "$pkg/"
    install -m 0644 "$here/linux/kartling-arena.desktop" "$work/kartling-arena.png" "$pkg/"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz"
    ;;
  windows)
    name="kartling-arena-$version-windows-x64"
    dir="$work/$name/Kartling Arena"
    # A plain folder rather than one bundled file: the bundle does not start under Wine, the folder does, so the
    # Windows build can be tried on Linux too.
    publish win-x64 "$dir" -p:ApplicationIcon="$work/kartling-arena.ico"
    mv "$dir/Kartling.App.exe" "$dir/Kartling Arena.exe"
    (cd "$work/$name" && zip -qr -X "$out/$name.zip" "Kartling Arena")
    echo "  $out/$name.zip"
    ;;
  macos)
    short="${version%%-*}"
    for arch in arm64 x64; do
      name="kartling-arena-$version-macos-$arch"
      app="$work/$name/Kartling Arena.app"
      publish "osx-$arch" "$app/Contents/MacOS" -p:PublishSingleFile=true -p:IncludeAllContentForSelfExtract=false \
        -p:IncludeNativeLibrariesForSelfExtract=false
      mv "$app/Contents/MacOS/Kartling.App" "$app/Contents/MacOS/kartling-arena"
      mkdir -p "$app/Contents/Resources"
      cp "$work/kartling-arena.icns" "$app/Contents/Resources/kartling-arena.icns"
      sed -e "s|@VERSION@|$version|g" -e "s|@SHORT_VERSION@|$short|g" "$here/macos/Info.plist" >"$app/Contents/Info.plist"
      # zip keeps the executable bits the bundle needs.
      (cd "$work/$name" && zip -qr -y -X "$out/$name.zip" "Kartling Arena.app")
      echo "  $out/$name.zip"
    done
    ;;
  esac
done
