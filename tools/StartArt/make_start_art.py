#!/usr/bin/env python3
"""Writes the start scene's placeholder sprites (flat shapes) as PNG files into src/App/assets/Start.

Run from anywhere: python3 tools/StartArt/make_start_art.py
Only the standard library is used, so the art can be rebuilt on any machine.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets", "Start")


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) with y counted from the top row."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)
    # 32 pixels to a world unit, pivot in the centre.
    with open(path[:-len(".png")] + ".sprite.json", "w") as f:
        f.write('{ "ppu": 32 }\n')


CLEAR = (0, 0, 0, 0)


def ground(x, y):
    # Grass with a darker stripe every eight rows, tiled across the bottom of the screen.
    return (40, 150, 60, 255) if (y // 4) % 2 == 0 else (30, 120, 50, 255)


def sun(x, y):
    d = math.hypot(x - 31.5, y - 31.5)
    return (250, 210, 40, 255) if d <= 30 else CLEAR


def house(x, y):
    # A red wall under a brown roof, with a dark door.
    if y >= 28:
        if 26 <= x < 38 and y >= 44:
            return (60, 35, 20, 255)
        return (200, 50, 40, 255) if 6 <= x < 58 else CLEAR
    half = (28 - y) * 30 / 28
    return (120, 70, 30, 255) if abs(x - 31.5) <= 31.5 - half else CLEAR


def tree(x, y):
    if y >= 40:
        return (110, 70, 35, 255) if 26 <= x < 38 else CLEAR
    return (20, 100, 40, 255) if math.hypot(x - 31.5, y - 20) <= 20 else CLEAR


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "ground.png"), 32, 32, ground)
    write_png(os.path.join(OUT, "sun.png"), 64, 64, sun)
    write_png(os.path.join(OUT, "house.png"), 64, 64, house)
    write_png(os.path.join(OUT, "tree.png"), 64, 64, tree)


if __name__ == "__main__":
    main()
