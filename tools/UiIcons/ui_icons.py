#!/usr/bin/env python3
"""Draws the decoration panel's button icons and the loading spinner as PNG files under assets/.

Run by hand after changing a drawing (python3 tools/UiIcons/ui_icons.py); the files it writes are committed.
Plain Python only: shapes are tested per pixel at 4x4 sub-samples for smooth edges.
"""
import math
import os
import struct
import zlib

SIZE = 64
SUB = 4
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")


def png(path, pixels):
    """Writes SIZE x SIZE RGBA rows (top row first) as a PNG."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def draw(layers):
    """layers: (colour (r, g, b, a), inside(x, y) -> bool) painted in order; x, y in 0..1 with y down."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            r = g = b = a = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    x = (px + (sx + 0.5) / SUB) / SIZE
                    y = (py + (sy + 0.5) / SUB) / SIZE
                    cr = cg = cb = ca = 0.0
                    for colour, inside in layers:
                        if inside(x, y):
                            cr, cg, cb, ca = colour
                    r += cr * ca
                    g += cg * ca
                    b += cb * ca
                    a += ca
            n = SUB * SUB
            alpha = a / n
            if alpha > 0:
                row.append((round(r / a * 255), round(g / a * 255), round(b / a * 255), round(alpha * 255)))
            else:
                row.append((0, 0, 0, 0))
        rows.append(row)
    return rows


def disc(cx, cy, radius):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def ring_arc(cx, cy, inner, outer, start_deg, end_deg):
    """A ring between two radii over an angle range (degrees, 0 at the right, growing clockwise on screen)."""
    def inside(x, y):
        d = math.hypot(x - cx, y - cy)
        if not inner <= d <= outer:
            return False
        angle = math.degrees(math.atan2(y - cy, x - cx)) % 360
        return start_deg <= angle <= end_deg
    return inside


def triangle(a, b, c):
    def side(p, q, x, y):
        return (q[0] - p[0]) * (y - p[1]) - (q[1] - p[1]) * (x - p[0])

    def inside(x, y):
        d1, d2, d3 = side(a, b, x, y), side(b, c, x, y), side(c, a, x, y)
        return not ((d1 < 0 or d2 < 0 or d3 < 0) and (d1 > 0 or d2 > 0 or d3 > 0))
    return inside


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


WHITE = (1.0, 1.0, 1.0, 1.0)


def rotate_icon(back):
    # A circular arrow turning clockwise, its head at the arc's end.
    def polar(radius, degrees):
        a = math.radians(degrees)
        return 0.5 + radius * math.cos(a), 0.5 + radius * math.sin(a)
    return draw([
        (back, disc(0.5, 0.5, 0.47)),
        (WHITE, ring_arc(0.5, 0.5, 0.19, 0.31, 40, 300)),
        (WHITE, triangle(polar(0.11, 298), polar(0.39, 298), polar(0.25, 350))),
    ])


def delete_icon(back):
    # A bin: lid with a handle, and a body with three slots.
    return draw([
        (back, disc(0.5, 0.5, 0.47)),
        (WHITE, box(0.42, 0.20, 0.58, 0.27)),
        (WHITE, box(0.27, 0.26, 0.73, 0.33)),
        (WHITE, box(0.32, 0.36, 0.68, 0.78)),
        (back, box(0.39, 0.42, 0.43, 0.72)),
        (back, box(0.48, 0.42, 0.52, 0.72)),
        (back, box(0.57, 0.42, 0.61, 0.72)),
    ])


def spinner():
    # A ring fading from clear to solid around the turn, so its spin reads at a glance.
    layers = []
    steps = 24
    for i in range(steps):
        alpha = (i + 1) / steps
        layers.append(((1.0, 0.96, 0.9, alpha), ring_arc(0.5, 0.5, 0.30, 0.44, i * 360 / steps, (i + 1) * 360 / steps)))
    return draw(layers)


def main():
    icons = os.path.join(ROOT, "UI", "FurnitureIcons")
    png(os.path.join(icons, "rotate_furniture.png"), rotate_icon((0.18, 0.55, 0.62, 1.0)))
    png(os.path.join(icons, "rotate_furniture_selected.png"), rotate_icon((0.95, 0.62, 0.20, 1.0)))
    png(os.path.join(icons, "delete_furniture.png"), delete_icon((0.80, 0.25, 0.22, 1.0)))
    png(os.path.join(icons, "delete_furniture_selected.png"), delete_icon((0.55, 0.12, 0.10, 1.0)))
    png(os.path.join(ROOT, "UI", "loading_spinner.png"), spinner())


if __name__ == "__main__":
    main()
