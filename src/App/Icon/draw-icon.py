#!/usr/bin/env python3
"""Draws the game's icon: three stacked crates (Black, White, Diamond) on a rounded sky tile.
Writes stackyard.png (256 x 256) and stackyard.ico (the same picture) beside this script. Python 3 alone."""
import os, struct, zlib

N = 256
SS = 4  # samples per pixel side, for smooth edges

def rounded_square(x, y, r=44):
    cx = min(max(x, r), N - r)
    cy = min(max(y, r), N - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def in_poly(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]; xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside

def crate(cx, top, w, h, d):
    """One box seen from the front and a little above: front face, top face, right face."""
    left, right = cx - w / 2, cx + w / 2
    front = [(left, top + d), (right, top + d), (right, top + d + h), (left, top + d + h)]
    lid = [(left, top + d), (left + d, top), (right + d, top), (right, top + d)]
    side = [(right, top + d), (right + d, top), (right + d, top + h), (right, top + d + h)]
    return front, lid, side

def shade(c, f):
    return tuple(min(255, int(v * f)) for v in c)

BLACK = (52, 56, 66)
WHITE = (236, 238, 242)
DIAMOND = (72, 206, 230)
SKY_TOP, SKY_BOTTOM = (126, 196, 240), (74, 140, 206)
GROUND = (110, 178, 92)

shapes = []  # later ones paint over earlier ones
# Crates from the bottom up, each a little smaller and shifted, as a carried stack leans.
for (cx, top, w, h, d, color) in [(118, 150, 118, 58, 26, BLACK), (122, 98, 104, 54, 24, WHITE), (118, 50, 90, 50, 22, DIAMOND)]:
    front, lid, side = crate(cx, top, w, h, d)
    shapes.append((side, shade(color, 0.72)))
    shapes.append((front, color))
    shapes.append((lid, shade(color, 1.25) if color != WHITE else (255, 255, 255)))
    # a band across the front, as on the game's crates
    band = [(front[0][0], front[0][1] + h * 0.42), (front[1][0], front[1][1] + h * 0.42),
            (front[1][0], front[1][1] + h * 0.58), (front[0][0], front[0][1] + h * 0.58)]
    shapes.append((band, shade(color, 0.85) if color != BLACK else (90, 96, 110)))

def color_at(x, y):
    if not rounded_square(x, y):
        return None
    t = y / N
    c = tuple(int(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_BOTTOM))
    if y > 208:
        c = GROUND
    for pts, col in shapes:
        if in_poly(x, y, pts):
            c = col
    return c

rows = []
for py in range(N):
    row = bytearray([0])
    for px in range(N):
        acc = [0, 0, 0, 0]
        for sy in range(SS):
            for sx in range(SS):
                c = color_at(px + (sx + 0.5) / SS, py + (sy + 0.5) / SS)
                if c is not None:
                    acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
        n = acc[3]
        if n == 0:
            row += bytes([0, 0, 0, 0])
        else:
            row += bytes([acc[0] // n, acc[1] // n, acc[2] // n, 255 * n // (SS * SS)])
    rows.append(bytes(row))

def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
here = os.path.dirname(os.path.abspath(__file__))
with open(os.path.join(here, "stackyard.png"), "wb") as f:
    f.write(png)
# An .ico may carry a PNG as it is (one 256 x 256 entry: width and height written as 0).
ico = struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 22) + png
with open(os.path.join(here, "stackyard.ico"), "wb") as f:
    f.write(ico)
