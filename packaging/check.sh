#!/usr/bin/env bash
# Checks the packages build.sh made: each holds the game, its content and its native library; the Linux one
# installs into a scratch prefix, starts from there (a smoke frame under $DISPLAY, and --version), and
# uninstalls without leaving a file behind.
#   bash packaging/check.sh DIST
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dist="$(cd "${1:?usage: check.sh DIST}" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
fail() { echo "package check: $*" >&2; exit 1; }

one() { local f; f=$(ls "$dist"/$1 2>/dev/null | head -1); [ -n "$f" ] || fail "no package $1 in $dist"; echo "$f"; }
has() { grep -qxF -- "$2" "$1" || fail "$(basename "$3") lacks $2"; }

content=(cats.json maps.json ranks.json rewards.json missions.json match.json shop.json ads.json)

win=$(one 'kartling-arena-*-windows-x64.zip')
unzip -Z1 "$win" >"$work/win.txt"
for f in "Kartling Arena/Kartling Arena.exe" "Kartling Arena/raylib.dll" "${content[@]/#/Kartling Arena/content/}"; do has "$work/win.txt" "$f" "$win"; done
# A GUI program: Windows opens no console window behind it.
unzip -q -d "$work/win" "$win" "Kartling Arena/Kartling Arena.exe"
python3 - "$work/win/Kartling Arena/Kartling Arena.exe" <<'PY' || fail "Kartling Arena.exe is not a windowed program"
import struct, sys
d = open(sys.argv[1], "rb").read(4096)
pe = struct.unpack_from("<I", d, 0x3c)[0]
sys.exit(0 if d[pe:pe + 4] == b"PE\0\0" and struct.unpack_from("<H", d, pe + 24 + 68)[0] == 2 else 1)
PY
echo "windows package ok: $(basename "$win") ($(du -h "$win" | cut -f1))"

for arch in arm64 x64; do
  mac=$(one "kartling-arena-*-macos-$arch.zip")
  unzip -Z1 "$mac" >"$work/mac.txt"
  app="Kartling Arena.app/Contents"
  for f in "$app/Info.plist" "$app/MacOS/kartling-arena" "$app/MacOS/libraylib.dylib" "$app/Resources/kartling-arena.icns" "${content[@]/#/$app/MacOS/content/}"; do
    has "$work/mac.txt" "$f" "$mac"
  done
  unzip -Z "$mac" "$app/MacOS/kartling-arena" | grep -q '^-rwx' || fail "$(basename "$mac"): the game is not executable"
  echo "macos-$arch package ok: $(basename "$mac") ($(du -h "$mac" | cut -f1))"
done

linux=$(one 'kartling-arena-*-linux-x64.tar.gz')
tar -C "$work" -xzf "$linux"
pkg=$(ls -d "$work"/kartling-arena-*-linux-x64)
for f in install.sh uninstall.sh kartling-arena.desktop kartling-arena.png game/Kartling.App game/libraylib.so "${content[@]/#/game/content/}"; do
  [ -e "$pkg/$f" ] || fail "$(basename "$linux") lacks $f"
done
prefix="$work/prefix"
bash "$pkg/install.sh" "$prefix" >/dev/null
find "$prefix" -type f -o -type l | sed "s|^$prefix/||" | sort >"$work/installed.txt"
for f in bin/kartling-arena share/applications/kartling-arena.desktop share/icons/hicolor/256x256/apps/kartling-arena.png lib/kartling-arena/Kartling.App; do
  has "$work/installed.txt" "$f" "the install"
done
exec_line=$(sed -n 's/^Exec=//p' "$prefix/share/applications/kartling-arena.desktop" | tr -d '"')
[ -x "$exec_line" ] || fail "the desktop entry starts '$exec_line', which is not there"
want="Kartling Arena $(basename "$linux" | sed 's/^kartling-arena-//; s/-linux-x64.tar.gz$//')"
got=$("$prefix/bin/kartling-arena" --version)
[ "$got" = "$want" ] || fail "the installed game says '$got', the package is '$want'"
# Moved away from the unpacked package, the installed game still finds its content.
rm -rf -- "$pkg/game"
if [ -n "${DISPLAY:-}" ]; then
  "$prefix/bin/kartling-arena" --data-dir "$work/data" --quit-after 4 --screenshot "$work/installed.png" >/dev/null 2>&1 \
    || fail "the installed game did not run a smoke frame"
  python3 "$here/../tools/check_png.py" "$work/installed.png" >/dev/null || fail "the installed game drew a blank frame"
fi
bash "$pkg/uninstall.sh" "$prefix" >/dev/null
left=$(find "$prefix" -type f -o -type l | grep -v -E '/(mimeinfo\.cache|icon-theme\.cache)$' || true)
[ -z "$left" ] || fail "uninstall left: $left"
echo "linux package ok: $(basename "$linux") ($(du -h "$linux" | cut -f1)), $(wc -l <"$work/installed.txt") files installed and removed, ran as $got"
