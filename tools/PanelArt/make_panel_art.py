#!/usr/bin/env python3
"""Writes the placeholder art of the display's panels (flat shapes, PNG, with the start art's PNG writer, as the display's art)
into src/App/assets/Panels: the player browser's watch and ignore icons, its group arrow and the faint
pattern that moves with its list.

Run from anywhere: python3 tools/PanelArt/make_panel_art.py
Only the standard library is used, so the files can be rebuilt on any machine.
"""
import json
import math
import os
import importlib.util

# The head-up display's art script brings the start art's PNG writer along.
_hud = importlib.util.spec_from_file_location(
    "make_hud_art", os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "HudArt", "make_hud_art.py"))
HUD_ART = importlib.util.module_from_spec(_hud)
_hud.loader.exec_module(HUD_ART)

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets", "Panels")
CLEAR = (0, 0, 0, 0)
WHITE = (255, 255, 255, 255)


def write_png(name, width, height, pixel, ppu=64):
    """pixel(x, y) -> (r, g, b, a), y counted from the top row."""
    HUD_ART.START_ART.write_png(os.path.join(OUT, name + ".png"), width, height, pixel)
    with open(os.path.join(OUT, name + ".sprite.json"), "w") as f:
        json.dump({"ppu": ppu}, f)
        f.write("\n")


def eye(x, y):
    """An eye: a white almond with a round pupil left clear, tinted by the row."""
    cx, cy = x - 31.5, y - 31.5
    almond = abs(cy) < 20 * math.cos(min(1.0, abs(cx) / 30) * math.pi / 2)
    if not almond:
        return CLEAR
    return CLEAR if cx * cx + cy * cy < 64 else WHITE


def ignore(x, y):
    """A ring crossed by a slash."""
    cx, cy = x - 31.5, y - 31.5
    r = math.hypot(cx, cy)
    if 22 <= r <= 28 or (r < 24 and abs(cx - cy) < 4):
        return WHITE
    return CLEAR


def arrow(x, y):
    """A triangle pointing right; turned a quarter down it marks an open group."""
    if 12 <= x <= 52 and abs(y - 31.5) <= (52 - x) * 0.6:
        return WHITE
    return CLEAR


def pattern(x, y):
    """Faint diagonal lines on nothing, tiled over the list behind its rows."""
    return (255, 255, 255, 28) if (x + y) % 16 < 2 else CLEAR


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png("watchIcon", 64, 64, eye)
    write_png("ignoreIcon", 64, 64, ignore)
    write_png("groupArrow", 64, 64, arrow)
    write_png("listPattern", 64, 64, pattern)


if __name__ == "__main__":
    main()
