#!/usr/bin/env python3
"""Draws the cross-promotion sample's pictures: one big tile, two small tiles and six icons.

Standard library only, so anyone can run it again: python3 samples/cross-promo/make_pictures.py
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))

# A 5 x 7 block font, enough for the sample's titles.
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "G": ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    "X": ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    " ": ["00000"] * 7,
}


def hex_colour(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


class Picture:
    """Straight-alpha RGBA floats; shapes are painted over what is there with an anti-aliased edge."""

    def __init__(self, width, height):
        self.width, self.height = width, height
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(width * height)]

    def paint(self, distance, colour, alpha=1.0, box=None):
        x0, y0, x1, y1 = box or (0, 0, self.width, self.height)
        for y in range(max(0, int(y0)), min(self.height, int(math.ceil(y1)))):
            for x in range(max(0, int(x0)), min(self.width, int(math.ceil(x1)))):
                d = distance(x + 0.5, y + 0.5)
                cover = min(1.0, max(0.0, 0.5 - d)) * alpha
                if cover <= 0.0:
                    continue
                c = colour(x, y) if callable(colour) else colour
                p = self.px[y * self.width + x]
                out_a = cover + p[3] * (1.0 - cover)
                for k in range(3):
                    p[k] = (c[k] * cover + p[k] * p[3] * (1.0 - cover)) / out_a
                p[3] = out_a

    def text(self, line, left, top, cell, colour):
        for i, ch in enumerate(line):
            rows = FONT[ch]
            for r, bits in enumerate(rows):
                for c, bit in enumerate(bits):
                    if bit == "1":
                        x = left + (i * 6 + c) * cell
                        y = top + r * cell
                        self.paint(round_box(x - 0.5, y - 0.5, x + cell + 0.5, y + cell + 0.5, 1.0), colour, box=(x - 1, y - 1, x + cell + 2, y + cell + 2))

    def save(self, name):
        raw = bytearray()
        for y in range(self.height):
            raw.append(0)
            for x in range(self.width):
                p = self.px[y * self.width + x]
                raw.extend(max(0, min(255, int(v * 255 + 0.5))) for v in p)
        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.width, self.height, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(os.path.join(HERE, name), "wb") as f:
            f.write(png)
        print(f"{name}: {self.width} x {self.height}, {len(png)} bytes")


def round_box(x0, y0, x1, y1, radius):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius
    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
        return outside + min(max(qx, qy), 0.0) - radius
    return d


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def hexagon(cx, cy, r):
    def d(x, y):
        px, py = abs(x - cx), abs(y - cy)
        return max(px * 0.866025 + py * 0.5, py) - r
    return d


def diamond(cx, cy, r):
    return lambda x, y: (abs(x - cx) + abs(y - cy)) / 1.41421 - r / 1.41421


def backdrop(p, top, bottom, radius):
    a, b = hex_colour(top), hex_colour(bottom)
    p.paint(round_box(0, 0, p.width, p.height, radius), lambda x, y: mix(a, b, y / p.height))


def big_tile():
    p = Picture(800, 580)
    backdrop(p, "#6A3DE8", "#1E2A78", 44)
    gems = ["#FF5C8A", "#FFC94D", "#4DE3A0", "#4DB8FF", "#C77DFF"]
    for i in range(7):
        for j in range(3):
            colour = hex_colour(gems[(i * 2 + j) % len(gems)])
            cx, cy = 110 + i * 97, 330 + j * 80 + (i % 2) * 20
            p.paint(diamond(cx, cy, 34), colour, box=(cx - 40, cy - 40, cx + 40, cy + 40))
            p.paint(diamond(cx - 8, cy - 10, 10), (1, 1, 1), 0.55, box=(cx - 22, cy - 24, cx + 6, cy + 4))
    p.text("GEM DROP", 130, 90, 12, hex_colour("#FFFFFF"))
    p.save("big.png")


def small_tile(name, title, top, bottom, shape, colours):
    p = Picture(380, 380)
    backdrop(p, top, bottom, 36)
    for i in range(4):
        for j in range(3):
            cx, cy = 70 + i * 80, 170 + j * 70 + (i % 2) * 35
            if cy > 345:
                continue
            p.paint(shape(cx, cy, 30), hex_colour(colours[(i + j) % len(colours)]), box=(cx - 36, cy - 36, cx + 36, cy + 36))
    width = len(title) * 6 * 9 - 9
    p.text(title, (380 - width) // 2, 50, 9, hex_colour("#FFFFFF"))
    p.save(name)


def icon(name, top, bottom, motif):
    p = Picture(160, 160)
    backdrop(p, top, bottom, 36)
    motif(p)
    p.save(name)


def blocks(p):
    for (x, y, c) in [(40, 40, "#FFC94D"), (82, 40, "#FF5C8A"), (40, 82, "#4DE3A0"), (82, 82, "#4DB8FF")]:
        p.paint(round_box(x, y, x + 38, y + 38, 8), hex_colour(c), box=(x - 1, y - 1, x + 40, y + 40))


def ring(p):
    p.paint(lambda x, y: abs(math.hypot(x - 80, y - 80) - 42) - 12, (1, 1, 1))
    p.paint(circle(80, 80, 16), hex_colour("#FFC94D"))


def star(p):
    def d(x, y):
        a = math.atan2(y - 80, x - 80)
        r = 48 * (0.62 + 0.38 * math.cos(5 * (a + math.pi / 2)))
        return math.hypot(x - 80, y - 80) - r
    p.paint(d, hex_colour("#FFE27A"))


def hexes(p):
    for (cx, cy, c) in [(58, 62, "#4DE3A0"), (102, 62, "#4DB8FF"), (80, 100, "#C77DFF")]:
        p.paint(hexagon(cx, cy, 22), hex_colour(c), box=(cx - 26, cy - 26, cx + 26, cy + 26))


def letter_tiles(p):
    p.text("W", 34, 52, 8, (1, 1, 1))
    p.text("O", 88, 52, 8, hex_colour("#FFC94D"))


def drop(p):
    def d(x, y):
        cone = max((abs(x - 80) - (y - 26) * 0.52) * 0.89, 26 - y, y - 86)
        return min(math.hypot(x - 80, y - 98) - 34, cone)
    p.paint(d, hex_colour("#7FE3FF"))
    p.paint(circle(68, 100, 9), (1, 1, 1), 0.6)


def main():
    big_tile()
    small_tile("small1.png", "HEX", "#0FA3A3", "#0B4F6C", hexagon, ["#4DE3A0", "#FFFFFF", "#FFC94D"])
    small_tile("small2.png", "WORDS", "#FF8A3D", "#C2185B", lambda cx, cy, r: round_box(cx - r, cy - r, cx + r, cy + r, 8), ["#FFFFFF", "#FFE27A", "#FFD0E0"])
    icon("icon1.png", "#4C7DFF", "#2A3FA8", blocks)
    icon("icon2.png", "#E5484D", "#8E1F3E", ring)
    icon("icon3.png", "#6A3DE8", "#2E1A78", star)
    icon("icon4.png", "#0FA3A3", "#0B4F6C", hexes)
    icon("icon5.png", "#FF8A3D", "#C2185B", letter_tiles)
    icon("icon6.png", "#1E2A78", "#0B0E1F", drop)


if __name__ == "__main__":
    main()
