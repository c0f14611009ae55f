#!/usr/bin/env python3
"""Draws the game's icon: a crescent moon over a gift box on the night's blue.

Writes src/Nightgift.Desktop/Icon/nightgift.png (256x256), nightgift.ico and nightgift.icns (the
same PNG inside a Windows and a macOS icon file). Standard library only; the outputs are committed. Re-run: python3 tools/icon/make_icon.py
"""

import math
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parents[2] / "src" / "Nightgift.Desktop" / "Icon"
N = 256


def mix(a, b, t):
    return tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(len(a)))


def cover(d):
    """Antialiased coverage from a signed distance in pixels (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def pixel(x, y):
    px, py = x + 0.5, y + 0.5
    # The plate: a rounded square, deep blue towards a lighter centre.
    plate = rounded_box(px, py, 128, 128, 124, 124, 44)
    if plate > 1:
        return (0, 0, 0, 0)
    t = min(1.0, math.hypot(px - 150, py - 96) / 190)
    c = mix((38, 52, 96), (8, 11, 24), t)
    # A few stars.
    for sx, sy, sr in ((52, 48, 2.2), (92, 30, 1.6), (40, 112, 1.4), (212, 150, 1.8), (118, 70, 1.2)):
        c = mix(c, (233, 223, 201), cover(math.hypot(px - sx, py - sy) - sr) * 0.9)
    # The crescent: a disc with a disc taken out of it.
    moon = max(math.hypot(px - 176, py - 72) - 40, -(math.hypot(px - 194, py - 60) - 36))
    c = mix(c, (240, 230, 205), cover(moon))
    # The gift box, its lid and the ribbon.
    box = rounded_box(px, py, 112, 186, 58, 42, 6)
    c = mix(c, (122, 31, 43), cover(box))
    lid = rounded_box(px, py, 112, 140, 66, 12, 5)
    c = mix(c, (150, 40, 54), cover(lid))
    ribbon_v = max(abs(px - 112) - 9, min(box, lid))
    c = mix(c, (216, 180, 90), cover(ribbon_v))
    for side in (-1, 1):
        bow = math.hypot((px - 112 - side * 20) / 1.6, py - 118) - 12
        hole = math.hypot((px - 112 - side * 20) / 1.6, py - 118) - 5
        c = mix(c, (216, 180, 90), cover(max(bow, -hole)))
    a = round(255 * cover(plate))
    return (*c, a)


def png(width, height, rows):
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    data = png(N, N, [[pixel(x, y) for x in range(N)] for y in range(N)])
    (OUT / "nightgift.png").write_bytes(data)
    # An icon file may hold a PNG as it is: one image, 256 wide and high (written as 0).
    ico = struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(data), 22) + data
    (OUT / "nightgift.ico").write_bytes(ico)
    # A macOS icon family with one member, "ic08": a 256x256 PNG.
    member = b"ic08" + struct.pack(">I", 8 + len(data)) + data
    (OUT / "nightgift.icns").write_bytes(b"icns" + struct.pack(">I", 8 + len(member)) + member)
    print("wrote", OUT / "nightgift.png", OUT / "nightgift.ico", OUT / "nightgift.icns")


if __name__ == "__main__":
    main()
