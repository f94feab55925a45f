#!/usr/bin/env python3
"""Draws the game's icon and writes it in the forms the systems want.

A crosshair over a blast, in the menu's orange and red on the panels' dark blue. Drawn from
signed distances (one sample a pixel, edges smoothed over a pixel), so every size is sharp
and the script needs nothing beyond the standard library.

Writes into assets/icons/ (or the folder given):
  blastline-64.png, blastline-256.png  the window's icon, the Linux menu entry's
  blastline.ico                        the Windows executable's (PNG images, Vista and later)
  blastline.icns                       the macOS bundle's

Run it again only when the picture changes; its output is committed.
"""
import math
import os
import struct
import sys
import zlib

# The menu's colours.
ACCENT = (0xFF, 0x9F, 0x1C)
ACCENT_DARK = (0xC4, 0x6A, 0x00)
DANGER = (0xE6, 0x39, 0x46)
CORE = (0xFF, 0xE6, 0x9A)
OUTLINE = (0x0A, 0x0C, 0x12)
TILE_TOP = (0x22, 0x29, 0x3A)
TILE_BOTTOM = (0x0C, 0x0F, 0x17)
EDGE = (0xFF, 0xFF, 0xFF)


def rounded_square(x, y, half, radius):
    qx, qy = abs(x) - half + radius, abs(y) - half + radius
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - radius


def circle(x, y, r):
    return math.hypot(x, y) - r


def ring(x, y, r, width):
    return abs(math.hypot(x, y) - r) - width / 2


def box(x, y, cx, cy, hx, hy):
    qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0)


def star_points(spikes, long_r, short_r, inner_r, turn):
    """A blast: long spikes on the diagonals, short ones between, valleys at inner_r."""
    pts = []
    n = spikes * 2
    for i in range(n):
        a = turn + i * math.pi / spikes
        if i % 2 == 0:
            r = long_r if (i // 2) % 2 == 0 else short_r
        else:
            r = inner_r
        pts.append((r * math.cos(a), r * math.sin(a)))
    return pts


def polygon(x, y, pts):
    d = float("inf")
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        ax, ay = pts[j]
        bx, by = pts[i]
        ex, ey = bx - ax, by - ay
        wx, wy = x - ax, y - ay
        t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
        dx, dy = wx - ex * t, wy - ey * t
        d = min(d, dx * dx + dy * dy)
        if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
            inside = not inside
        j = i
    d = math.sqrt(d)
    return -d if inside else d


BLAST = star_points(8, 0.60, 0.42, 0.24, -math.pi / 4)
FLAME = [(px * 0.62, py * 0.62) for px, py in star_points(8, 0.60, 0.42, 0.24, -math.pi / 4 + math.pi / 8)]


def crosshair(x, y):
    d = ring(x, y, 0.60, 0.10)
    for cx, cy, hx, hy in ((0, -0.66, 0.055, 0.22), (0, 0.66, 0.055, 0.22), (-0.66, 0, 0.22, 0.055), (0.66, 0, 0.22, 0.055)):
        d = min(d, box(x, y, cx, cy, hx, hy))
    return d


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def draw(size):
    px = 2.0 / size  # one pixel in the picture's units (-1..1)

    def cover(d):
        return max(0.0, min(1.0, 0.5 - d / px))

    rows = []
    for j in range(size):
        y = -1 + (j + 0.5) * px
        row = bytearray()
        for i in range(size):
            x = -1 + (i + 0.5) * px
            # Layers from the bottom, each (colour, coverage), composited "over".
            r = g = b = a = 0.0

            def over(colour, alpha):
                nonlocal r, g, b, a
                if alpha <= 0:
                    return
                out_a = alpha + a * (1 - alpha)
                r = (colour[0] * alpha + r * a * (1 - alpha)) / out_a
                g = (colour[1] * alpha + g * a * (1 - alpha)) / out_a
                b = (colour[2] * alpha + b * a * (1 - alpha)) / out_a
                a = out_a

            tile = rounded_square(x, y, 0.96, 0.28)
            over(mix(TILE_TOP, TILE_BOTTOM, (y + 1) / 2), cover(tile))
            over(EDGE, 0.12 * cover(abs(tile + 0.03) - 0.015))
            blast = polygon(x, y, BLAST)
            over(OUTLINE, cover(blast - 0.04))
            over(mix(DANGER, ACCENT_DARK, max(0.0, math.hypot(x, y) - 0.2)), cover(blast))
            over(ACCENT, cover(polygon(x, y, FLAME)))
            over(CORE, cover(circle(x, y, 0.11)))
            cross = crosshair(x, y)
            over(OUTLINE, cover(cross - 0.045))
            over(ACCENT, cover(cross))
            row += bytes((round(r), round(g), round(b), round(255 * a)))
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
    """An icon file whose images are PNGs (a size of 256 is written as 0)."""
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    data = b""
    for size, blob in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return out + data


def icns(entries):
    body = b"".join(kind + struct.pack(">I", len(blob) + 8) + blob for kind, blob in entries)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "assets", "icons")
    os.makedirs(out, exist_ok=True)
    pngs = {s: png(s, draw(s)) for s in (16, 24, 32, 48, 64, 128, 256, 512)}
    for s in (64, 256):
        with open(os.path.join(out, "blastline-%d.png" % s), "wb") as f:
            f.write(pngs[s])
    with open(os.path.join(out, "blastline.ico"), "wb") as f:
        f.write(ico([(s, pngs[s]) for s in (16, 24, 32, 48, 64, 128, 256)]))
    # icp4/icp5/icp6: 16, 32, 64; ic07/ic08/ic09: 128, 256, 512; ic11..ic14: the @2x ones.
    with open(os.path.join(out, "blastline.icns"), "wb") as f:
        f.write(icns([
            (b"icp4", pngs[16]), (b"icp5", pngs[32]), (b"icp6", pngs[64]),
            (b"ic07", pngs[128]), (b"ic08", pngs[256]), (b"ic09", pngs[512]),
            (b"ic11", pngs[32]), (b"ic12", pngs[64]), (b"ic13", pngs[256]), (b"ic14", pngs[512]),
        ]))


if __name__ == "__main__":
    main()
