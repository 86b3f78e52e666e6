#!/usr/bin/env python3
"""Writes the head-up display's placeholder art (flat shapes, PNG, with the start art's PNG writer) and sounds (WAV)
into src/App/assets/Hud.

Run from anywhere: python3 tools/HudArt/make_hud_art.py
Only the standard library is used, so the files can be rebuilt on any machine.
"""
import math
import os
import struct
import wave
import importlib.util

_spec = importlib.util.spec_from_file_location(
    "make_start_art", os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "StartArt", "make_start_art.py"))
START_ART = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(START_ART)

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets", "Hud")
CLEAR = (0, 0, 0, 0)


def write_png(name, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a), y counted from the top row; the start art's writer encodes it."""
    START_ART.write_png(os.path.join(OUT, name + ".png"), width, height, pixel)


def write_wav(name, seconds, sample):
    rate = 22050
    frames = bytearray()
    for i in range(int(seconds * rate)):
        v = max(-1.0, min(1.0, sample(i / rate)))
        frames.extend(struct.pack("<h", int(v * 30000)))
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def box(fill, edge, cross=False, dashed=False):
    def px(x, y):
        border = x < 4 or y < 4 or x > 59 or y > 59
        if border:
            if dashed and ((x + y) // 6) % 2 == 0:
                return CLEAR
            return edge
        if cross and (abs(x - y) < 3 or abs(x + y - 63) < 3):
            return edge
        return fill
    return px


PAPER = (236, 224, 190, 255)
INK = (70, 50, 30, 255)


def slip(mark):
    def px(x, y):
        if x < 2 or y < 2 or x > 253 or y > 93:
            return INK
        if mark(x, y):
            return (170, 40, 30, 255)
        return PAPER
    return px


def warmth(i, n):
    t = i / (n - 1)
    colour = (int(40 + 210 * t), int(90 + 60 * (1 - abs(t - 0.5) * 2)), int(230 - 200 * t), 255)

    def px(x, y):
        d = math.hypot(x - 31.5, y - 31.5)
        if d > 30:
            return CLEAR
        # A bar that grows with the warmth, so each picture reads apart from its colour too.
        if 16 < x < 48 and y > 58 - 46 * (i + 1) / n:
            return (255, 255, 255, 255)
        return colour
    return px


def arrow(colour):
    def px(x, y):
        if y < 8 or y > 56:
            return CLEAR
        half = (y - 8) * 0.5 if y < 32 else 6
        return colour if abs(x - 31.5) <= half else CLEAR
    return px


def disc(colour, inner=None):
    def px(x, y):
        d = math.hypot(x - 31.5, y - 31.5)
        if d > 30:
            return CLEAR
        if inner and d < 12:
            return inner
        return colour
    return px


def paper(stain):
    def px(x, y):
        if stain and math.hypot(x - 80, y - 40) < 26 + 6 * math.sin(x * 0.3):
            return (150, 160, 60, 255)
        return (226, 214, 176, 235)
    return px


def pen(x, y):
    return INK if abs(x - (63 - y)) < 4 and 6 < y < 58 else CLEAR


def blood(x, y):
    for cx, cy, r in ((60, 50, 40), (200, 80, 30), (120, 200, 50), (30, 220, 25), (230, 220, 35)):
        if math.hypot(x - cx, y - cy) < r:
            return (150, 0, 0, 150)
    return CLEAR


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png("boxEmpty", 64, 64, box((0, 0, 0, 0), INK))
    write_png("boxFilled", 64, 64, box((220, 150, 40, 255), INK))
    write_png("boxSemiErased", 64, 64, box((236, 224, 190, 255), INK, dashed=True))
    write_png("boxFullErased", 64, 64, box((0, 0, 0, 0), (140, 130, 110, 255), cross=True, dashed=True))
    # The mark stands at the slip's left; the words that say the state (laid over it in the display) take the rest.
    write_png("slipFull", 256, 96, slip(lambda x, y: 40 < y < 56 and 16 < x < 76))
    write_png("slipHungry", 256, 96, slip(lambda x, y: 40 < y < 56 and 32 < x < 60))
    write_png("slipStarving", 256, 96, slip(lambda x, y: abs(x - 46) < 8 and 20 < y < 76))
    for i in range(5):
        write_png("warmth%d" % i, 64, 64, warmth(i, 5))
    write_png("arrowHome", 64, 64, arrow((240, 200, 60, 255)))
    write_png("arrowRebirth", 64, 64, arrow((120, 200, 255, 255)))
    write_png("arrowAncient", 64, 64, arrow((200, 120, 255, 255)))
    write_png("iconHome", 64, 64, disc((240, 200, 60, 255), INK))
    write_png("iconRebirth", 64, 64, disc((120, 200, 255, 255), INK))
    write_png("iconAncient", 64, 64, disc((200, 120, 255, 255), INK))
    write_png("paperNormal", 256, 96, paper(False))
    write_png("paperStained", 256, 96, paper(True))
    write_png("writtenText", 64, 64, pen)
    write_png("bloodySpots", 256, 256, blood)
    write_wav("curse", 0.4, lambda t: 0.6 * math.sin(2 * math.pi * (220 - 200 * t) * t))
    write_wav("hunger", 0.6, lambda t: 0.5 * math.sin(2 * math.pi * 90 * t) * (1 - t / 0.6))
    write_wav("notice", 0.3, lambda t: 0.5 * math.sin(2 * math.pi * 880 * t) * (1 - t / 0.3))


if __name__ == "__main__":
    main()
