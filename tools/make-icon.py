#!/usr/bin/env python3
"""Draws the game's icon (a gold crown on a royal-blue shield) as PNGs and a Windows .ico.

Pure Python, no imaging library: `python3 tools/make-icon.py` rewrites content/icons/crownhold.png
(the window icon and the Linux desktop icon) and packaging/crownhold.ico (the Windows executable).
"""
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

BLUE = (38, 62, 140)
BLUE_DARK = (22, 36, 88)
GOLD = (242, 190, 58)
GOLD_DARK = (176, 120, 24)
JEWEL = (200, 40, 52)


def inside_shield(x, y):
    # A rounded shield: a square top with a pointed bottom.
    if y < 0.10 or x < 0.08 or x > 0.92:
        return False
    if y < 0.62:
        return True
    half = 0.42 * math.sqrt(max(0.0, 1 - ((y - 0.62) / 0.34) ** 2))
    return abs(x - 0.5) <= half


def inside_crown(x, y):
    # Base band, then five points rising from it.
    if 0.58 <= y <= 0.70 and 0.22 <= x <= 0.78:
        return True
    if 0.36 <= y < 0.58 and 0.22 <= x <= 0.78:
        for peak in (0.22, 0.36, 0.5, 0.64, 0.78):
            width = 0.075 * (y - 0.30) / 0.28
            if abs(x - peak) <= width:
                return True
        if y > 0.50:
            return True
    return False


def jewel(x, y):
    for peak in (0.22, 0.36, 0.5, 0.64, 0.78):
        if (x - peak) ** 2 + (y - 0.31) ** 2 <= 0.028 ** 2:
            return True
    return (x - 0.5) ** 2 + (y - 0.64) ** 2 <= 0.03 ** 2


def colour(x, y):
    if jewel(x, y):
        return JEWEL
    if inside_crown(x, y):
        return GOLD if y < 0.66 else GOLD_DARK
    if inside_shield(x, y):
        edge = not inside_shield(x - 0.04, y) or not inside_shield(x + 0.04, y) or not inside_shield(x, y + 0.04) or not inside_shield(x, y - 0.04)
        return GOLD_DARK if edge else (BLUE if y < 0.5 else BLUE_DARK)
    return None


def render(size, samples=4):
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour((px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = samples * samples
            if a:
                row += bytes((r // a, g // a, b // a, 255 * a // n))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return b"".join(rows)


def png(size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(render(size), 9)) + chunk(b"IEND", b"")


def ico(images):
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for size, data in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(data for _, data in images)


def main():
    os.makedirs(os.path.join(ROOT, "content", "icons"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "packaging"), exist_ok=True)
    big = png(256)
    with open(os.path.join(ROOT, "content", "icons", "crownhold.png"), "wb") as f:
        f.write(big)
    with open(os.path.join(ROOT, "packaging", "crownhold.ico"), "wb") as f:
        f.write(ico([(16, png(16)), (32, png(32)), (48, png(48)), (256, big)]))


if __name__ == "__main__":
    main()
