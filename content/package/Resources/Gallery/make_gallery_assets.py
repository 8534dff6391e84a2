#!/usr/bin/env python3
"""Regenerates the gallery's images: small white shapes (tinted in the scene) written as PNG with zlib only.

The gallery's texts use the package fonts (Resources/Fonts); a new gallery text whose characters the fonts
lack goes into tools/fonts/texts.txt, and tools/fonts/subset.sh rebuilds the fonts.
Run from anywhere:  python3 content/package/Resources/Gallery/make_gallery_assets.py
"""
import json, math, os, struct, zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def write_png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            rows.extend(pixel(x, y))
    def chunk(tag, data):
        c = tag + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def coverage(d):
    # d: signed distance to the shape's edge in pixels (negative inside); one pixel of anti-aliasing.
    return max(0.0, min(1.0, 0.5 - d))


def rounded_rect(w, h, r, edge=0):
    def px(x, y):
        cx = min(max(x + 0.5, r), w - r)
        cy = min(max(y + 0.5, r), h - r)
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy) - r
        a = coverage(d)
        shade = 255
        if edge and d > -edge:
            shade = 200
        return bytes((shade, shade, shade, int(a * 255)))
    return px


def disk(size, inner=0.0):
    c = size / 2
    def px(x, y):
        d = math.hypot(x + 0.5 - c, y + 0.5 - c)
        a = coverage(d - (c - 1))
        if inner:
            a *= coverage(inner - d)
        return bytes((255, 255, 255, int(a * 255)))
    return px


def swatch(size):
    def px(x, y):
        u, v = x / (size - 1), y / (size - 1)
        return bytes((int(255 * u), int(255 * (1 - v)), int(255 * (0.5 + 0.5 * math.sin(6 * u + 3 * v))), 255))
    return px


def glow(size):
    # A soft round spark: bright core, quadratic fall-off (for additive particles).
    c = size / 2
    def px(x, y):
        d = math.hypot(x + 0.5 - c, y + 0.5 - c) / c
        a = max(0.0, 1.0 - d) ** 2
        return bytes((255, 255, 255, int(a * 255)))
    return px


def star(size, points=5):
    c = size / 2
    def px(x, y):
        dx, dy = x + 0.5 - c, c - (y + 0.5)
        ang = math.atan2(dy, dx) - math.pi / 2
        r = math.hypot(dx, dy)
        # Radius of the star outline at this angle: between the inner and the outer radius.
        k = abs(((ang * points / (2 * math.pi)) % 1.0) - 0.5) * 2
        edge = (c - 2) * (0.45 + 0.55 * k ** 2)
        return bytes((255, 255, 255, int(coverage(r - edge) * 255)))
    return px


def heart(size):
    def px(x, y):
        u = (x + 0.5) / size * 2.6 - 1.3
        v = 1.2 - (y + 0.5) / size * 2.5
        f = (u * u + v * v - 1) ** 3 - u * u * v ** 3
        return bytes((255, 255, 255, 255 if f <= 0 else 0))
    return px


def diamond(size):
    c = size / 2
    def px(x, y):
        d = abs(x + 0.5 - c) + abs(y + 0.5 - c) - (c - 2)
        return bytes((255, 255, 255, int(coverage(d) * 255)))
    return px


def drop(size):
    c = size / 2
    def px(x, y):
        dx, dy = x + 0.5 - c, y + 0.5 - c * 1.25
        d = math.hypot(dx, dy) - c * 0.55
        if dy < 0:
            # The tip: a cone narrowing upwards.
            d = max(d, abs(dx) - (c * 0.55) * (1 + dy / (c * 1.1)))
            d = min(d, abs(dx) - (c * 0.55) * (1 + dy / (c * 1.1))) if -dy < c * 1.1 else 1
        return bytes((255, 255, 255, int(coverage(d) * 255)))
    return px


def sprite_meta(name, border):
    with open(os.path.join(HERE, name + ".sprite.json"), "w") as f:
        json.dump({"border": border}, f)
        f.write("\n")


def images():
    write_png(os.path.join(HERE, "panel.png"), 64, 64, rounded_rect(64, 64, 18))
    sprite_meta("panel", [20, 20, 20, 20])
    write_png(os.path.join(HERE, "button.png"), 48, 48, rounded_rect(48, 48, 14, edge=3))
    sprite_meta("button", [16, 16, 16, 16])
    write_png(os.path.join(HERE, "circle.png"), 64, 64, disk(64))
    write_png(os.path.join(HERE, "ring.png"), 128, 128, disk(128, inner=44))
    write_png(os.path.join(HERE, "swatch.png"), 64, 64, swatch(64))
    write_png(os.path.join(HERE, "limb.png"), 24, 96, rounded_rect(24, 96, 11))
    write_png(os.path.join(HERE, "spark.png"), 32, 32, glow(32))
    write_png(os.path.join(HERE, "star.png"), 64, 64, star(64))
    # Art for the gallery's sprite atlas: the publisher's build packs this folder into Resources/Atlases.
    icons = os.path.join(HERE, "..", "..", "..", "atlases", "GalleryIcons")
    os.makedirs(icons, exist_ok=True)
    write_png(os.path.join(icons, "heart.png"), 48, 48, heart(48))
    write_png(os.path.join(icons, "diamond.png"), 40, 40, diamond(40))
    write_png(os.path.join(icons, "drop.png"), 48, 48, drop(48))
    write_png(os.path.join(icons, "star.png"), 44, 44, star(44))


if __name__ == "__main__":
    images()
