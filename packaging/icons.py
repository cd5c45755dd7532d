#!/usr/bin/env python3
"""Wraps the game's 256x256 PNG icon as a Windows .ico and a macOS .icns.

Both formats may hold a PNG as it is, so no image library is needed:
  python3 icons.py icon.png out.ico out.icns
"""
import struct
import sys


def png_size(data: bytes) -> tuple[int, int]:
    if data[:8] != b"\x89PNG\r\n\x1a\n" or data[12:16] != b"IHDR":
        raise SystemExit("icons.py: not a PNG file")
    return struct.unpack(">II", data[16:24])


def ico(png: bytes) -> bytes:
    w, h = png_size(png)
    # 0 in the size bytes means 256.
    entry = struct.pack("<BBBBHHII", w % 256, h % 256, 0, 0, 1, 32, len(png), 6 + 16)
    return struct.pack("<HHH", 0, 1, 1) + entry + png


def icns(png: bytes) -> bytes:
    if png_size(png) != (256, 256):
        raise SystemExit("icons.py: the .icns entry ic08 wants a 256x256 PNG")
    entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
    return b"icns" + struct.pack(">I", 8 + len(entry)) + entry


def main() -> None:
    if len(sys.argv) != 4:
        raise SystemExit(__doc__)
    png = open(sys.argv[1], "rb").read()
    open(sys.argv[2], "wb").write(ico(png))
    open(sys.argv[3], "wb").write(icns(png))


if __name__ == "__main__":
    main()
