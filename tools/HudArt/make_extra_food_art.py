#!/usr/bin/env python3
"""Writes the Extra Food pictures (flat shapes, PNG, with the head-up display art's writer) into
src/App/assets/Hud: one per item, named by its object id: an onion (808), a carrot (402) and a banana (2143).

Run from anywhere: python3 tools/HudArt/make_extra_food_art.py
Only the standard library is used.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_hud_art as HUD_ART  # noqa: E402 (found beside this file)

CLEAR = (0, 0, 0, 0)
INK = (70, 50, 30, 255)
LEAF = (70, 160, 60, 255)
# The items' own colours; the window tests look for them.
ONION = (235, 225, 245, 255)
ONION_SKIN = (180, 120, 170, 255)
CARROT = (240, 130, 30, 255)
BANANA = (245, 215, 60, 255)


def onion(x, y):
    # A round bulb with a pointed top and two green sprouts.
    if y < 20 and (abs(x - 28 + (20 - y) * 0.3) < 2.5 or abs(x - 36 - (20 - y) * 0.3) < 2.5):
        return LEAF
    d = math.hypot(x - 31.5, (y - 40) * 1.05)
    if d < 21:
        return ONION_SKIN if abs(x - 31.5) < 1.5 or d > 18 else ONION
    if 18 <= y < 26 and abs(x - 31.5) < (y - 16) * 0.9:
        return ONION
    return CLEAR


def carrot(x, y):
    # A long triangle, point down, with a leafy top.
    if y < 16 and abs(x - 31.5) < 2 + (16 - y) * 0.5 and (x + y) % 6 < 4:
        return LEAF
    if 16 <= y <= 60:
        half = 13 * (60 - y) / 44
        if abs(x - 31.5) <= half:
            return INK if y % 10 == 0 and abs(x - 31.5) < half * 0.6 else CARROT
    return CLEAR


def banana(x, y):
    # A crescent: a disc with a shifted disc cut away, and a dark stalk end.
    outer = math.hypot(x - 32, y - 14) < 44
    inner = math.hypot(x - 32, y - 2) < 44
    if outer and not inner and 6 < x < 58:
        return INK if x < 10 or x > 54 else BANANA
    return CLEAR


def main():
    os.makedirs(HUD_ART.OUT, exist_ok=True)
    HUD_ART.write_png("extraFood808", 64, 64, onion)
    HUD_ART.write_png("extraFood402", 64, 64, carrot)
    HUD_ART.write_png("extraFood2143", 64, 64, banana)


if __name__ == "__main__":
    main()
