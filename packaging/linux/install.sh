#!/usr/bin/env bash
# Installs Kartling Arena for the current user, or under a prefix: the game, a launcher on the PATH, the desktop
# entry and the icon. Works from an unpacked package (the game is in game/ beside this script) and from the
# repository, where it builds the game first.
#   ./install.sh                  # into ~/.local
#   ./install.sh /opt/kartling    # or PREFIX=/usr/local sudo -E ./install.sh
#   ./install.sh --uninstall      # the same as ./uninstall.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

if [ "${1:-}" = "--uninstall" ]; then shift; exec bash "$here/uninstall.sh" "$@"; fi

prefix="${1:-${PREFIX:-$HOME/.local}}"
case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac
libdir="$prefix/lib/kartling-arena"
bindir="$prefix/bin"
appdir="$prefix/share/applications"
icondir="$prefix/share/icons/hicolor/256x256/apps"

game="$here/game"
if [ ! -x "$game/Kartling.App" ]; then
  # Run from the repository: publish the game first.
  root="$(cd "$here/../.." && pwd)"
  [ -f "$root/src/Kartling.App/Kartling.App.csproj" ] || { echo "install.sh: no game beside this script and no source to build it from" >&2; exit 1; }
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "install.sh: unsupported machine $(uname -m)" >&2; exit 1 ;;
  esac
  out="$(mktemp -d)"
  trap 'rm -rf -- "$out"' EXIT
  dotnet publish "$root/src/Kartling.App" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out" -nologo -v quiet
  rm -f -- "$out"/*.pdb
  game="$out"
fi

# A new copy replaces the old one whole (an older install was a single file in the same place).
rm -rf -- "$libdir"
install -d -- "$libdir" "$bindir" "$appdir" "$icondir"
cp -R -- "$game"/. "$libdir"/
chmod -R u+rwX,go+rX,go-w -- "$libdir"
ln -sfn -- "$libdir/Kartling.App" "$bindir/kartling-arena"
if [ -f "$here/kartling-arena.png" ]; then install -m 0644 -- "$here/kartling-arena.png" "$icondir/kartling-arena.png"
else "$libdir/Kartling.App" --export-icon "$icondir/kartling-arena.png" >/dev/null; fi
# The entry runs the installed game by its full path, so it works even when bindir is not on the PATH.
sed "s|^Exec=.*|Exec=\"$libdir/Kartling.App\"|" "$here/kartling-arena.desktop" >"$appdir/kartling-arena.desktop"
chmod 0644 -- "$appdir/kartling-arena.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$appdir" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Kartling Arena installed in $prefix (run: kartling-arena, or find it in the desktop's menu)"
