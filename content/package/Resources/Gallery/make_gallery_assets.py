#!/usr/bin/env python3
"""Regenerates the gallery's images and its font subset.

Images: small white shapes (tinted in the scene) written as PNG with zlib only.
Font:   a TrueType face taken out of Debian's WenQuanYi Zen Hei collection and subset to the characters
        of Scenes/Gallery.json plus printable ASCII, so every text of the gallery (the ten locales' boot
        texts included) has its glyphs. Needs the packages fonts-wqy-zenhei and python3-fonttools.
Run from anywhere:  python3 content/package/Resources/Gallery/make_gallery_assets.py [--font-only|--images-only]
"""
import json, math, os, struct, subprocess, sys, tempfile, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
SCENE = os.path.join(HERE, "..", "..", "Scenes", "Gallery.json")
COLLECTION = "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc"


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


def scene_texts(node, out):
    if isinstance(node, dict):
        for k, v in node.items():
            if k == "text" and isinstance(v, str):
                out.append(v)
            else:
                scene_texts(v, out)
    elif isinstance(node, list):
        for v in node:
            scene_texts(v, out)


def font():
    texts = [bytes(range(0x20, 0x7F)).decode("ascii")]
    with open(SCENE, encoding="utf-8") as f:
        scene_texts(json.load(f), texts)
    with open(os.path.join(HERE, "boot_texts.json"), encoding="utf-8") as f:
        for table in json.load(f).values():
            texts.extend(table.values())
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as t:
        t.write("\n".join(texts))
        listing = t.name
    out = os.path.join(HERE, "GalleryFont.ttf")
    # Debian's python3-fonttools belongs to the system interpreter, which may not be the one running this.
    python = sys.executable
    if subprocess.run([python, "-c", "import fontTools"], capture_output=True).returncode != 0:
        python = "/usr/bin/python3"
    subprocess.run([python, "-m", "fontTools.subset", COLLECTION, "--font-number=0",
                    "--text-file=" + listing, "--output-file=" + out, "--no-hinting", "--layout-features=",
                    "--name-IDs=*", "--name-languages=*"], check=True)
    os.unlink(listing)
    print("wrote", out, os.path.getsize(out), "bytes")


if __name__ == "__main__":
    if "--font-only" not in sys.argv:
        images()
    if "--images-only" not in sys.argv:
        font()
