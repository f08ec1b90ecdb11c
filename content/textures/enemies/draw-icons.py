#!/usr/bin/env python3
"""Draws the enemy pictures the enemy pointers show (128 x 128 PNGs beside this script).

Flat shapes from distance functions, a parchment outline so they read on the dark badge, and the
enemies' glowing red eyes. Run it again after changing a shape: python3 draw-icons.py
"""
import math
import os
import struct
import zlib

SIZE = 128
SS = 3  # samples per pixel side
OUTLINE = 5.0
PARCHMENT = (0xF4, 0xE4, 0xC1)
EYE = (0xFF, 0x3B, 0x2F)
DARK = (0x1E, 0x16, 0x24)


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ellipse(cx, cy, rx, ry):
    def f(x, y):
        dx, dy = (x - cx) / rx, (y - cy) / ry
        return (math.hypot(dx, dy) - 1.0) * min(rx, ry)
    return f


def box(x0, y0, x1, y1, r=0.0):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - r, (y1 - y0) / 2 - r

    def f(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return f


def segment(ax, ay, bx, by, r):
    def f(x, y):
        px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
        h = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
        return math.hypot(px - dx * h, py - dy * h) - r
    return f


def polygon(points):
    def f(x, y):
        d = float("inf")
        inside = False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            d = min(d, segment(ax, ay, bx, by, 0)(x, y))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -d if inside else d
    return f


def arc(cx, cy, r, a0, a1, width):
    """A thick arc between two angles (degrees, image y down)."""
    def f(x, y):
        a = math.degrees(math.atan2(y - cy, x - cx))
        if a0 <= a <= a1:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        ends = [(cx + r * math.cos(math.radians(t)), cy + r * math.sin(math.radians(t))) for t in (a0, a1)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width / 2
    return f


def render(name, shapes):
    """shapes: (distance function, colour) in drawing order; all of them get the outline."""
    pixels = bytearray()
    for py in range(SIZE):
        pixels.append(0)
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    x, y = px + (sx + 0.5) / SS, py + (sy + 0.5) / SS
                    colour, alpha = None, 0.0
                    near = min(f(x, y) for f, _ in shapes)
                    if near <= OUTLINE:
                        colour, alpha = PARCHMENT, 1.0
                    for f, c in shapes:
                        if f(x, y) <= 0:
                            colour = c
                    if colour is not None:
                        for i in range(3):
                            acc[i] += colour[i] * alpha
                        acc[3] += alpha
            n = SS * SS
            a = acc[3] / n
            if acc[3] > 0:
                pixels.extend(int(acc[i] / acc[3]) for i in range(3))
            else:
                pixels.extend((0, 0, 0))
            pixels.append(int(round(a * 255)))
    write_png(os.path.join(os.path.dirname(os.path.abspath(__file__)), name + ".png"), bytes(pixels))


def write_png(path, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as out:
        out.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def rgb(hexcode):
    return tuple(int(hexcode[i:i + 2], 16) for i in (1, 3, 5))


# A grunt: a round purple brawler's head with pointed ears, red eyes and two tusks.
render("grunt", [
    (polygon([(22, 52), (8, 30), (36, 40)]), rgb("#5B3A7A")),
    (polygon([(106, 52), (120, 30), (92, 40)]), rgb("#5B3A7A")),
    (circle(64, 68, 42), rgb("#7A52A0")),
    (ellipse(47, 60, 9, 7), EYE),
    (ellipse(81, 60, 9, 7), EYE),
    (box(44, 84, 84, 96, 5), DARK),
    (polygon([(50, 84), (56, 84), (53, 74)]), PARCHMENT),
    (polygon([(72, 84), (78, 84), (75, 74)]), PARCHMENT),
])

# A raider: a green hood over a shadowed face with narrow eyes, and a dagger.
render("raider", [
    (polygon([(64, 10), (108, 104), (20, 104)]), rgb("#4E6B3A")),
    (ellipse(64, 74, 24, 20), DARK),
    (polygon([(46, 68), (60, 72), (46, 76)]), EYE),
    (polygon([(82, 68), (68, 72), (82, 76)]), EYE),
    (polygon([(92, 120), (98, 114), (124, 82), (120, 78), (88, 106)]), rgb("#D8DCE4")),
    (segment(84, 108, 96, 120, 4), rgb("#8B5A2B")),
])

# A brute: a broad, dark square head with curved horns and a heavy brow.
render("brute", [
    (polygon([(26, 46), (12, 26), (14, 6), (24, 24), (46, 36)]), rgb("#E8DCC0")),
    (polygon([(102, 46), (116, 26), (114, 6), (104, 24), (82, 36)]), rgb("#E8DCC0")),
    (box(22, 34, 106, 114, 16), rgb("#5A4670")),
    (box(30, 52, 98, 62, 4), rgb("#3B2F4A")),
    (ellipse(46, 72, 9, 6), EYE),
    (ellipse(82, 72, 9, 6), EYE),
    (box(40, 92, 88, 102, 4), DARK),
])

# An archer: a drawn wooden bow with its arrow.
render("archer", [
    (arc(44, 64, 46, -75, 75, 10), rgb("#8B5A2B")),
    (segment(56, 20, 56, 108, 1.5), rgb("#E8DCC0")),
    (segment(28, 64, 108, 64, 3), rgb("#C9A36A")),
    (polygon([(122, 64), (104, 54), (104, 74)]), rgb("#D8DCE4")),
    (polygon([(26, 64), (14, 54), (20, 64), (14, 74)]), rgb("#D8362F")),
])

# A flying wisp: a glowing orb on violet wings, with red eyes.
render("wisp", [
    (polygon([(60, 60), (8, 30), (18, 70), (6, 92)]), rgb("#A35BFF")),
    (polygon([(68, 60), (120, 30), (110, 70), (122, 92)]), rgb("#A35BFF")),
    (circle(64, 66, 30), rgb("#9BE7FF")),
    (circle(64, 66, 18), rgb("#E8FBFF")),
    (ellipse(55, 64, 5, 6), EYE),
    (ellipse(73, 64, 5, 6), EYE),
])

# The boss: a big dark warlord's head under a golden crown.
render("boss", [
    (circle(64, 76, 40), rgb("#5B3A7A")),
    (polygon([(26, 50), (26, 18), (45, 34), (64, 10), (83, 34), (102, 18), (102, 50)]), rgb("#F2C744")),
    (circle(64, 30, 5), rgb("#D8362F")),
    (ellipse(48, 72, 9, 7), EYE),
    (ellipse(80, 72, 9, 7), EYE),
    (box(44, 92, 84, 104, 5), DARK),
    (polygon([(50, 92), (56, 92), (53, 82)]), PARCHMENT),
    (polygon([(72, 92), (78, 92), (75, 82)]), PARCHMENT),
])
