#!/usr/bin/env python3
"""Draws the Skyforge icon (a jet over a forge-gold sun on a sky tile) and writes every file that needs it:
content/icon/skyforge.png (the window's icon, 256 px), packaging/icon/skyforge.ico (Windows) and
packaging/icon/skyforge.icns (macOS). Plain Python, no imaging library. Run it again after changing the drawing."""
import struct
import zlib
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]

SKY_TOP = (27, 58, 107)
SKY_BOTTOM = (63, 169, 245)
GOLD = (255, 200, 46)
WHITE = (250, 252, 255)
SHADOW = (16, 34, 66)

# The jet, seen from above, nose up, in units of the tile.
JET = [(0.50, 0.10), (0.565, 0.36), (0.88, 0.62), (0.88, 0.69), (0.565, 0.585), (0.555, 0.76), (0.67, 0.845),
       (0.67, 0.895), (0.50, 0.85), (0.33, 0.895), (0.33, 0.845), (0.445, 0.76), (0.435, 0.585), (0.12, 0.69),
       (0.12, 0.62), (0.435, 0.36)]


def inside_polygon(x, y, poly):
    hit = False
    j = len(poly) - 1
    for i in range(len(poly)):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            hit = not hit
        j = i
    return hit


def inside_tile(x, y, r=0.19, m=0.02):
    lo, hi = m + r, 1 - m - r
    cx = min(max(x, lo), hi)
    cy = min(max(y, lo), hi)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and m <= x <= 1 - m and m <= y <= 1 - m


def sample(x, y):
    """Colour and coverage of one point of the tile."""
    if not inside_tile(x, y):
        return None
    t = y
    c = tuple(SKY_TOP[k] + (SKY_BOTTOM[k] - SKY_TOP[k]) * t for k in range(3))
    d2 = (x - 0.70) ** 2 + (y - 0.30) ** 2
    if d2 <= 0.16 ** 2:
        c = GOLD
    elif d2 <= 0.20 ** 2:
        a = 0.35
        c = tuple(c[k] * (1 - a) + GOLD[k] * a for k in range(3))
    if inside_polygon(x - 0.025, y - 0.03, JET):
        c = tuple(c[k] * 0.55 + SHADOW[k] * 0.45 for k in range(3))
    if inside_polygon(x, y, JET):
        c = WHITE
    return c


def render(size):
    n = 4 if size <= 256 else 2
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0]
            hits = 0
            for sy in range(n):
                for sx in range(n):
                    c = sample((px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size)
                    if c is not None:
                        hits += 1
                        for k in range(3):
                            acc[k] += c[k]
            if hits:
                row += bytes(int(round(acc[k] / hits)) for k in range(3)) + bytes([int(round(255 * hits / (n * n)))])
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return rows


def png(size):
    raw = b"".join(b"\x00" + r for r in render(size))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def icns(images):
    body = b"".join(kind + struct.pack(">I", len(data) + 8) + data for kind, data in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    sizes = {s: png(s) for s in (16, 32, 48, 64, 128, 256, 512)}
    (ROOT / "content/icon").mkdir(parents=True, exist_ok=True)
    (ROOT / "content/icon/skyforge.png").write_bytes(sizes[256])
    (ROOT / "packaging/icon/skyforge.ico").write_bytes(ico([(s, sizes[s]) for s in (16, 32, 48, 64, 128, 256)]))
    (ROOT / "packaging/icon/skyforge.icns").write_bytes(icns([(b"icp4", sizes[16]), (b"icp5", sizes[32]), (b"icp6", sizes[64]),
                                                              (b"ic07", sizes[128]), (b"ic08", sizes[256]), (b"ic09", sizes[512])]))


if __name__ == "__main__":
    main()
