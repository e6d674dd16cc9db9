#!/usr/bin/env python3
"""Paints the two textures of the rendering fixture (the Puppix test character with real pictures).

Shapes have soft edges and fully transparent texels are black, so a renderer that filters
straight alpha shows dark fringes. Regions keep a transparent border, so mipmaps do not bleed. Run from the repository root; writes
tests/Dawnbell.Tests/Fixture/vela_test/textures/{body,face}.png.
"""
import math
import struct
import zlib

SIZE = 256
OUT = "tests/Dawnbell.Tests/Fixture/vela_test/textures/"


def png(path, pixels):
    raw = b"".join(b"\0" + bytes(row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def paint(shapes):
    """shapes: list of (coverage(u, v) -> 0..1, (r, g, b)); later shapes are painted over earlier ones."""
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            u, v = (x + 0.5) / SIZE, (y + 0.5) / SIZE
            r = g = b = a = 0.0
            for coverage, colour in shapes:
                c = coverage(u, v)
                if c <= 0:
                    continue
                # "over" in premultiplied form, stored straight below
                r = colour[0] * c + r * (1 - c)
                g = colour[1] * c + g * (1 - c)
                b = colour[2] * c + b * (1 - c)
                a = c + a * (1 - c)
            if a > 0:
                row += [round(r / a), round(g / a), round(b / a), round(a * 255)]
            else:
                row += [0, 0, 0, 0]
        rows.append(row)
    return rows


def edge(distance):
    """Coverage of a shape whose signed distance (negative inside) is given in texture units."""
    return max(0.0, min(1.0, 0.5 - distance * SIZE / 1.5))


def disc(cx, cy, radius):
    return lambda u, v: edge(math.hypot(u - cx, v - cy) - radius)


def ellipse(cx, cy, rx, ry):
    return lambda u, v: edge((math.hypot((u - cx) / rx, (v - cy) / ry) - 1) * min(rx, ry))


def box(x0, y0, x1, y1, radius=0.0):
    def coverage(u, v):
        dx = max(x0 + radius - u, u - (x1 - radius), 0)
        dy = max(y0 + radius - v, v - (y1 - radius), 0)
        inside = min(max(x0 + radius - u, u - (x1 - radius), y0 + radius - v, v - (y1 - radius)), 0)
        return edge(math.hypot(dx, dy) + inside - radius)
    return coverage


def soft(cx, cy, radius):
    return lambda u, v: max(0.0, 1 - math.hypot(u - cx, v - cy) / radius) ** 1.5


SKIN = (250, 218, 196)
HAIR = (226, 92, 150)
DRESS = (120, 96, 200)
SLEEVE = (90, 170, 220)

body = paint([
    (lambda u, v: edge((u + v - 0.2) / math.sqrt(2)), SLEEVE),        # arm and sleeve: the top-left corner
    (disc(0.25, 0.25, 0.135), SKIN),                                    # face: a disc small enough to cut the eyes' outer corners
    (box(0.02, 0.5, 0.48, 0.6, 0.04), HAIR),                            # hair: a fringe along the top
    (box(0.53, 0.53, 0.97, 0.97, 0.08), DRESS),                         # body
])
face = paint([
    (box(0.02, 0.03, 0.48, 0.42), (255, 255, 255)),                     # left eye: opaque, so the face mask cuts its corners
    (disc(0.25, 0.25, 0.2), (40, 90, 200)),
    (disc(0.25, 0.25, 0.08), (10, 10, 30)),
    (box(0.52, 0.03, 0.98, 0.42), (255, 255, 255)),                     # right eye
    (disc(0.75, 0.25, 0.2), (40, 160, 90)),
    (disc(0.75, 0.25, 0.08), (10, 10, 30)),
    (ellipse(0.25, 0.75, 0.22, 0.2), (200, 60, 80)),                    # mouth (multiplied)
    (soft(0.6, 0.75, 0.1), (255, 80, 120)),                             # cheeks (added)
    (soft(0.9, 0.75, 0.1), (255, 80, 120)),
])
png(OUT + "body.png", body)
png(OUT + "face.png", face)
