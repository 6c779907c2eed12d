#!/usr/bin/env python3
"""Draws the game's emblem, a gold ridge line over a crosshair on a dark tile, and writes it
as the PNG the window and the Linux launcher use, the ICO for Windows and the ICNS for macOS.
Pure Python, so it runs anywhere: python3 packaging/icon/make-icon.py"""

import math
import os
import struct
import zlib

# The colours of src/Ridgeline.Game/ui/UiStyle.cs.
BACKDROP = (14, 20, 28)
CARD = (22, 30, 42)
TILE = (34, 46, 62)
GOLD = (255, 200, 70)
LIGHT = (232, 238, 244)
BAD = (236, 92, 80)

# The shapes, in a unit square with y downwards.
CROSS = (0.5, 0.63)
RING_RADIUS = 0.22
LINE = 0.05
RIDGE = [(0.1, 0.5), (0.28, 0.33), (0.37, 0.4), (0.55, 0.17), (0.7, 0.34), (0.77, 0.29), (0.9, 0.43)]
RIDGE_WIDTH = 0.07


def rounded_box(x, y, half, radius):
    qx = abs(x - 0.5) - half + radius
    qy = abs(y - 0.5) - half + radius
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - radius


def segment(x, y, a, b):
    ax, ay = a
    bx, by = b
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy)


def polyline(x, y, points):
    return min(segment(x, y, points[i], points[i + 1]) for i in range(len(points) - 1))


def below_ridge(x, y):
    """Signed distance to the ground under the ridge: negative inside."""
    d = polyline(x, y, RIDGE)
    for (ax, ay), (bx, by) in zip(RIDGE, RIDGE[1:]):
        if ax <= x <= bx:
            ridge_y = ay + (by - ay) * (x - ax) / (bx - ax)
            return -d if y > ridge_y else d
    return d


def crosshair(x, y):
    cx, cy = CROSS
    r = math.hypot(x - cx, y - cy)
    d = abs(r - RING_RADIUS) - LINE / 2
    # Four ticks crossing the ring, pointing at the middle.
    inner, outer = RING_RADIUS - 0.1, RING_RADIUS + 0.08
    for ux, uy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        a = (cx + ux * inner, cy + uy * inner)
        b = (cx + ux * outer, cy + uy * outer)
        d = min(d, segment(x, y, a, b) - LINE / 2)
    return d


def cover(distance, pixel):
    return max(0.0, min(1.0, 0.5 - distance / pixel))


def over(color, paint, alpha):
    return tuple(c + (p - c) * alpha for c, p in zip(color, paint))


def pixel(x, y, size):
    px = 1.0 / size
    tile = rounded_box(x, y, 0.46, 0.18)
    alpha = cover(tile, px)
    if alpha == 0.0:
        return (0, 0, 0, 0)
    color = over(CARD, BACKDROP, y)
    color = over(color, TILE, cover(below_ridge(x, y), px))
    color = over(color, LIGHT, cover(crosshair(x, y), px))
    color = over(color, BAD, cover(math.hypot(x - CROSS[0], y - CROSS[1]) - 0.04, px))
    # A dark edge parts the ridge from the crosshair where they cross.
    ridge = polyline(x, y, RIDGE)
    color = over(color, BACKDROP, cover(ridge - RIDGE_WIDTH / 2 - 0.025, px))
    color = over(color, GOLD, cover(ridge - RIDGE_WIDTH / 2, px))
    # A faint rim, as the cards have.
    color = over(color, (255, 255, 255), 0.18 * cover(abs(tile + 0.006) - 0.006, px))
    return tuple(round(c) for c in color) + (round(255 * alpha),)


def render(size):
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            row.extend(pixel((i + 0.5) / size, (j + 0.5) / size, size))
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + row for row in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    """An ICO whose entries are PNG images (read by Windows since Vista)."""
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    body = b""
    for size, data in images:
        side = 0 if size >= 256 else size
        out += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    return out + body


def icns(images):
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(data)) + data for size, data in images if size in kinds)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    pictures = {size: png(size, render(size)) for size in (16, 24, 32, 48, 64, 128, 256, 512)}
    with open(os.path.join(here, "ridgeline.png"), "wb") as f:
        f.write(pictures[256])
    with open(os.path.join(here, "ridgeline.ico"), "wb") as f:
        f.write(ico([(s, pictures[s]) for s in (16, 24, 32, 48, 64, 128, 256)]))
    with open(os.path.join(here, "ridgeline.icns"), "wb") as f:
        f.write(icns([(s, pictures[s]) for s in (16, 32, 64, 128, 256, 512)]))


if __name__ == "__main__":
    main()
