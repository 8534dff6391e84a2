#!/usr/bin/python3
"""Draws the game's icon into src/Game/packaging: gem-garden.png (256 x 256) and gem-garden.ico.

Usage: /usr/bin/python3 tools/art/make_icon.py
The ruby of the board, drawn at icon size by the texture generator (tools/art/make_art.py).
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gfx  # noqa: E402
import make_art  # noqa: E402

OUT = os.path.join(gfx.ROOT, "src", "Game", "packaging")


def main():
    img = make_art.draw_gem(256, 2, make_art.GEM[2]).convert("RGBA")
    os.makedirs(OUT, exist_ok=True)
    png = os.path.join(OUT, "gem-garden.png")
    img.save(png, optimize=True)
    ico = os.path.join(OUT, "gem-garden.ico")
    img.save(ico, sizes=[(16, 16), (32, 32), (48, 48), (64, 64), (256, 256)])
    for path in (png, ico):
        print(f"{os.path.relpath(path, gfx.ROOT):40s} {os.path.getsize(path):>8d} bytes")


if __name__ == "__main__":
    main()
