#!/usr/bin/env python3
"""Writes the gesture demos' hand pictures (flat shapes, PNG, with the start art's PNG writer) into
src/App/assets/Demos: the hand lifted from the screen and the hand touching it, a pointing finger whose tip
is the picture's top middle.

Run from anywhere: python3 tools/DemoArt/make_demo_art.py
Only the standard library is used, so the files can be rebuilt on any machine.
"""
import math
import os
import importlib.util

_spec = importlib.util.spec_from_file_location(
    "make_start_art", os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "StartArt", "make_start_art.py"))
START_ART = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(START_ART)

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets", "Demos")
W, H = 96, 128
CLEAR = (0, 0, 0, 0)
# Keep in step with DemoOverlayUI.kHandColor, which the window test looks for.
SKIN = (255, 214, 170, 255)
EDGE = (60, 40, 30, 255)
RING = (255, 255, 255, 255)


def inside_hand(x, y, grow=0.0):
    """The finger (a rounded bar from the top middle) and the palm (a rounded block below it)."""
    cx = W / 2
    # finger: from y 6 to 70, 20 wide, round top
    if abs(x - cx) <= 10 + grow and 14 <= y <= 72:
        return True
    if math.hypot(x - cx, y - 14) <= 10 + grow:
        return True
    # palm: x from 18 to 80, y from 56 to 120, rounded corners of radius 14
    left, right, top, bottom, r = 18 - grow, 80 + grow, 56 - grow, 122 + grow, 14
    if left <= x <= right and top <= y <= bottom:
        for (qx, qy) in ((left + r, top + r), (right - r, top + r), (left + r, bottom - r), (right - r, bottom - r)):
            if (x < left + r or x > right - r) and (y < top + r or y > bottom - r):
                if math.hypot(x - qx, y - qy) > r:
                    return False
        return True
    return False


def hand(touching):
    def px(x, y):
        fx, fy = x + 0.5, y + 0.5
        if touching and 3 <= math.hypot(fx - W / 2, fy - 14) - 14 <= 7 and fy < 30:
            return RING
        if inside_hand(fx, fy):
            return SKIN
        if inside_hand(fx, fy, 3.0):
            return EDGE
        return CLEAR
    return px


def main():
    os.makedirs(OUT, exist_ok=True)
    START_ART.write_png(os.path.join(OUT, "handInAir.png"), W, H, hand(False))
    START_ART.write_png(os.path.join(OUT, "handOnSurface.png"), W, H, hand(True))
    for name in ("handInAir", "handOnSurface"):
        with open(os.path.join(OUT, name + ".sprite.json"), "w") as f:
            f.write('{ "ppu": 100, "pivot": [0.5, 1] }\n')
    print("hand pictures written to", os.path.normpath(OUT))


if __name__ == "__main__":
    main()
