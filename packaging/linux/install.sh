#!/usr/bin/env bash
# Installs Kartling Arena for the current user (or under PREFIX): the single-file game, a launcher on the
# PATH, the desktop entry and the icon. Run from the repository; builds the game first unless BINARY names one.
#   bash packaging/linux/install.sh            # into ~/.local
#   PREFIX=/usr/local sudo -E bash packaging/linux/install.sh
#   bash packaging/linux/install.sh --uninstall
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
prefix="${PREFIX:-$HOME/.local}"
libdir="$prefix/lib/kartling-arena"
bindir="$prefix/bin"
appdir="$prefix/share/applications"
icondir="$prefix/share/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f -- "$bindir/kartling-arena" "$appdir/kartling-arena.desktop" "$icondir/kartling-arena.png"
  rm -rf -- "$libdir"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$appdir" || true
  echo "Kartling Arena removed from $prefix (saves in the data folder are kept)"
  exit 0
fi

binary="${BINARY:-}"
if [ -z "$binary" ]; then
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "unsupported machine $(uname -m); publish the game yourself and set BINARY" >&2; exit 1 ;;
  esac
  out="$(mktemp -d)"
  trap 'rm -rf -- "$out"' EXIT
  dotnet publish "$root/src/Kartling.App" -c Release -r "$rid" --self-contained -p:PublishSingleFile=true -o "$out" -nologo -v quiet
  binary="$out/Kartling.App"
fi
[ -x "$binary" ] || { echo "no game binary at $binary" >&2; exit 1; }

install -d -- "$libdir" "$bindir" "$appdir" "$icondir"
install -m 0755 -- "$binary" "$libdir/Kartling.App"
for f in LICENSE THIRD-PARTY-NOTICES.md; do install -m 0644 -- "$root/$f" "$libdir/$f"; done
ln -sfn -- "$libdir/Kartling.App" "$bindir/kartling-arena"
"$libdir/Kartling.App" --export-icon "$icondir/kartling-arena.png" >/dev/null
# The entry runs the installed game by its full path, so it works even when bindir is not on the PATH.
sed "s|^Exec=.*|Exec=\"$libdir/Kartling.App\"|" "$here/kartling-arena.desktop" >"$appdir/kartling-arena.desktop"
chmod 0644 -- "$appdir/kartling-arena.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$appdir" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Kartling Arena installed in $prefix (run: kartling-arena)"
