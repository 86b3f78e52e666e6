#!/usr/bin/env python3
"""Writes the recipe book's placeholder art (flat shapes, PNG) and its click sound (WAV) into src/App/assets/Book:
papers of a slot (up, down and flat looks), plus signs and arrows, the panel and header backgrounds and the
header's mask.

Run from anywhere: python3 tools/HudArt/make_book_art.py
Only the standard library is used; the display art's writers are shared.
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_hud_art as HUD  # noqa: E402

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets", "Book")
CLEAR = (0, 0, 0, 0)
INK = HUD.INK
PAPERS = [(238, 226, 192, 255), (232, 220, 182, 255), (242, 232, 200, 255)]


def png(name, width, height, pixel, meta=None):
    HUD.START_ART.write_png(os.path.join(OUT, name + ".png"), width, height, pixel)
    with open(os.path.join(OUT, name + ".sprite.json"), "w") as f:
        json.dump(meta or {"ppu": 100}, f)


def paper(fill, seed, shade=0, flat=False):
    """A sheet with a torn-looking edge; the pressed look is darker, the flat one has no fold."""
    def px(x, y):
        wobble = 3 + 2 * math.sin((x + seed * 17) * 0.21) + 2 * math.sin((y + seed * 5) * 0.17)
        if x < wobble or y < wobble or x > 127 - wobble or y > 127 - wobble:
            return CLEAR
        r, g, b, a = fill
        if not flat and x + y > 220:
            return (max(0, r - 40), max(0, g - 40), max(0, b - 40), a)
        return (max(0, r - shade), max(0, g - shade), max(0, b - shade), a)
    return px


def plus(width):
    def px(x, y):
        return INK if (abs(x - 31.5) < width and 8 < y < 56) or (abs(y - 31.5) < width and 8 < x < 56) else CLEAR
    return px


def arrow(width):
    def px(x, y):
        shaft = abs(y - 31.5) < width and 6 < x < 40
        head = 36 <= x < 58 and abs(y - 31.5) < (58 - x) * 0.9
        return INK if shaft or head else CLEAR
    return px


def panel(x, y):
    if x < 3 or y < 3 or x > 60 or y > 60:
        return (90, 64, 36, 255)
    return (214, 196, 150, 255)


def header(x, y):
    if x < 3 or y < 3 or x > 60 or y > 60:
        return (90, 64, 36, 255)
    return (196, 174, 124, 255)


def main():
    os.makedirs(OUT, exist_ok=True)
    for i, fill in enumerate(PAPERS):
        png("paper%d" % i, 128, 128, paper(fill, i))
        png("paperDown%d" % i, 128, 128, paper(fill, i, shade=30))
    for i in range(2):
        png("paperFlat%d" % i, 128, 128, paper((206, 198, 176, 255), i + 3, flat=True))
        png("plus%d" % i, 64, 64, plus(4 + i))
        png("arrow%d" % i, 64, 64, arrow(4 + i))
    png("panel", 64, 64, panel, {"ppu": 100, "border": [8, 8, 8, 8]})
    png("header", 64, 64, header, {"ppu": 100, "border": [8, 8, 8, 8]})
    png("mask", 64, 64, lambda x, y: (255, 255, 255, 255), {"ppu": 64})
    HUD.OUT = OUT
    HUD.write_wav("click", 0.08, lambda t: 0.6 * math.sin(2 * math.pi * 1400 * t) * (1 - t / 0.08))


if __name__ == "__main__":
    main()
