#!/usr/bin/python3
"""Loads each packaged font with the engine's own native text renderer
(libraylib from the Raylib-cs package) and draws every line of texts.txt.

It fails when the renderer falls back to its built-in font or loads fewer
glyphs than asked, and writes a picture of the texts for a person to look at.

Usage (needs a display; xvfb-run gives one):
  xvfb-run -a /usr/bin/python3 tools/fonts/render_check.py [--lib PATH] [--out fonts.png]
"""
import argparse
import ctypes as C
import glob
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import subset  # noqa: E402  (font list and coverage rules)
from fontTools.ttLib import TTFont  # noqa: E402


class Texture(C.Structure):
    _fields_ = [("id", C.c_uint), ("width", C.c_int), ("height", C.c_int),
                ("mipmaps", C.c_int), ("format", C.c_int)]


class Font(C.Structure):
    _fields_ = [("baseSize", C.c_int), ("glyphCount", C.c_int),
                ("glyphPadding", C.c_int), ("texture", Texture),
                ("recs", C.c_void_p), ("glyphs", C.c_void_p)]


class Vector2(C.Structure):
    _fields_ = [("x", C.c_float), ("y", C.c_float)]


class Color(C.Structure):
    _fields_ = [("r", C.c_ubyte), ("g", C.c_ubyte), ("b", C.c_ubyte), ("a", C.c_ubyte)]


def find_lib():
    hits = sorted(glob.glob(os.path.expanduser(
        "~/.nuget/packages/raylib-cs/*/runtimes/linux-x64/native/libraylib.so")))
    return hits[-1] if hits else None


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--lib", default=find_lib())
    ap.add_argument("--out", default="fonts-check.png")
    ap.add_argument("--size", type=int, default=22)
    args = ap.parse_args()
    if not args.lib:
        sys.exit("libraylib.so not found: restore the solution once or pass --lib")
    rl = C.CDLL(args.lib)
    rl.LoadFontEx.restype = Font
    rl.LoadFontEx.argtypes = [C.c_char_p, C.c_int, C.POINTER(C.c_int), C.c_int]
    rl.DrawTextEx.argtypes = [Font, C.c_char_p, Vector2, C.c_float, C.c_float, Color]
    rl.ClearBackground.argtypes = [Color]
    rl.TakeScreenshot.argtypes = [C.c_char_p]

    texts = subset.read_texts()
    with open(subset.TEXTS, encoding="utf-8") as f:
        lines = [l.rstrip("\n") for l in f if l.strip() and not l.startswith("#")]
    boot = lines[:90]
    width, height = 1900, 100 + 24 * 92
    rl.SetTraceLogLevel(4)  # warnings and errors only
    rl.InitWindow(width, height, b"font check")
    failures = []
    fonts = []
    for face in subset.FONTS:
        # every character the font maps, not only the required ones
        want = sorted(chr(u) for u in TTFont(os.path.join(subset.OUT_DIR, face["out"])).getBestCmap())
        arr = (C.c_int * len(want))(*[ord(c) for c in want])
        path = os.path.join(subset.OUT_DIR, face["out"]).encode()
        font = rl.LoadFontEx(path, args.size, arr, len(want))
        ok = font.glyphCount == len(want) and font.texture.id != 0
        print(f"{'ok ' if ok else 'BAD'} {face['out']:40s} glyphs {font.glyphCount}/{len(want)} "
              f"atlas {font.texture.width}x{font.texture.height}")
        if not ok:
            failures.append(face["out"])
        fonts.append((face, font))
    rl.BeginDrawing()
    rl.ClearBackground(Color(250, 246, 238, 255))
    col_w = width // len(fonts)
    for i, (face, font) in enumerate(fonts):
        x = 10 + i * col_w
        rl.DrawTextEx(font, face["out"].encode(), Vector2(x, 10), args.size, 0, Color(180, 40, 60, 255))
        y = 44
        for line in boot:
            if face["coverage"] == "western" and not all(subset.is_western(c) for c in line):
                text = "-"
            else:
                text = line
            rl.DrawTextEx(font, text.encode("utf-8"), Vector2(x, y), args.size, 0, Color(40, 30, 60, 255))
            y += 24
    rl.EndDrawing()
    rl.TakeScreenshot(os.path.abspath(args.out).encode())
    rl.CloseWindow()
    if failures:
        sys.exit("renderer could not load: " + ", ".join(failures))


if __name__ == "__main__":
    main()
