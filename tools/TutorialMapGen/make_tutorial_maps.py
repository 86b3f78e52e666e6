#!/usr/bin/env python3
"""Writes the offline tutorial's map texts into the app's assets.

Each map is a JSON object {"mapData": [30 rows]}; a row is 32 cell tokens "biome:floor:object" for
x = -16..15, the top row (y = 14) first, down to y = -15. Every row but the first ends with a blank,
which parts it from the next when the rows are joined. Ground only: no floor, no object.

  teenagerTutorialMap.json  the intro lesson's start
  tutorialMap.txt           the intro lesson once the girl has grown up (resource "tutorialMap")
  tutorialMap.json          the template lesson (resource "tutorialMap.json")

Biomes: grassland (0) everywhere but a jungle (6) patch around the banana tree at (6, -7) and a
desert (5) patch around the cactus at (9, -7); the burdock's cell (6, -5) stays grassland.
"""
import json
import os

GRASSLAND, DESERT, JUNGLE = 0, 5, 6
X0, WIDTH, Y0, HEIGHT = -16, 32, -15, 30


def biome(x, y):
    if -10 <= y <= -6 and 4 <= x <= 7:
        return JUNGLE
    if -10 <= y <= -6 and 8 <= x <= 11:
        return DESERT
    return GRASSLAND


def rows():
    out = []
    for y in range(Y0 + HEIGHT - 1, Y0 - 1, -1):
        row = " ".join(f"{biome(x, y)}:0:0" for x in range(X0, X0 + WIDTH))
        out.append(row if not out else row + " ")
    return out


def main():
    assets = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "App", "assets")
    text = json.dumps({"mapData": rows()}, indent=1) + "\n"
    for name in ("teenagerTutorialMap.json", "tutorialMap.txt", "tutorialMap.json"):
        with open(os.path.join(assets, name), "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
        print("wrote", name)


if __name__ == "__main__":
    main()
