#!/usr/bin/env bash
# Removes what install.sh put in place, from ~/.local or the prefix given. Saves in the data folder are kept.
#   ./uninstall.sh [PREFIX]
set -euo pipefail
prefix="${1:-${PREFIX:-$HOME/.local}}"
case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac
libdir="$prefix/lib/kartling-arena"
appdir="$prefix/share/applications"

# Reminders armed with the user's service manager would start a game that is no longer there.
if command -v systemctl >/dev/null 2>&1; then
  systemctl --user stop 'kartling-arena-reminder-*.timer' >/dev/null 2>&1 || true
fi
rm -f -- "$prefix/bin/kartling-arena" "$appdir/kartling-arena.desktop" "$prefix/share/icons/hicolor/256x256/apps/kartling-arena.png"
rm -rf -- "$libdir"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$appdir" 2>/dev/null || true
echo "Kartling Arena removed from $prefix (saves in the data folder are kept)"
