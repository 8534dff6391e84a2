#!/usr/bin/python3
"""Composes mock screens from the packaged textures, to judge the art as a
player would see it (boot screen, board, level map, a window).

Usage: /usr/bin/python3 tools/art/preview.py [OUT_DIR]   (default tools/art/preview)
"""
import os
import sys

from PIL import Image, ImageDraw

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gfx  # noqa: E402

TEX = os.path.join(gfx.RES, "Textures")


def tex(rel):
    return Image.open(os.path.join(TEX, rel)).convert("RGBA")


def sliced(img, w, h, border):
    """Nine-slice stretch, as the UI's sliced image mode draws it."""
    l, t, r, b = border
    W, H = img.size
    out = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    xs = [(0, l, 0, l), (l, W - r, l, w - r), (W - r, W, w - r, w)]
    ys = [(0, t, 0, t), (t, H - b, t, h - b), (H - b, H, h - b, h)]
    for sx0, sx1, dx0, dx1 in xs:
        for sy0, sy1, dy0, dy1 in ys:
            if sx1 > sx0 and sy1 > sy0 and dx1 > dx0 and dy1 > dy0:
                part = img.crop((sx0, sy0, sx1, sy1)).resize((dx1 - dx0, dy1 - dy0), gfx.LANCZOS)
                out.alpha_composite(part, (dx0, dy0))
    return out


def text(img, xy, s, size, fill=(255, 255, 255), font="GameUI.ttf", stroke=0, stroke_fill=(58, 31, 92)):
    d = ImageDraw.Draw(img)
    d.text(xy, s, font=gfx.font(font, size), fill=fill, anchor="mm", stroke_width=stroke, stroke_fill=stroke_fill)


def paste_c(base, im, cx, cy, scale=1.0):
    if scale != 1.0:
        im = im.resize((int(im.width * scale), int(im.height * scale)), gfx.LANCZOS)
    base.alpha_composite(im, (int(cx - im.width / 2), int(cy - im.height / 2)))


def boot(retry=False):
    img = tex("Preload/background.png")
    paste_c(img, tex("Preload/logo_en_us.png"), 360, 240)
    paste_c(img, tex("Loading/shadow.png"), 388, 1060)
    paste_c(img, tex("Loading/body.png"), 388, 985)
    paste_c(img, tex("Loading/leaf.png"), 388, 895)
    paste_c(img, tex("Loading/eyes.png"), 388, 975)
    paste_c(img, tex("Loading/gem.png"), 470, 900)
    paste_c(img, tex("Preload/progress_bg.png"), 360, 1150)
    fill = tex("Preload/progress_fill.png")
    fill = fill.crop((0, 0, int(fill.width * 0.62), fill.height))
    img.alpha_composite(fill, (84, 1150 - 20))
    text(img, (360, 1150), "62%", 24, font="palab_Adjusted.ttf", stroke=2)
    text(img, (360, 1210), "Brewing alchemy potions..", 26, font="palab_Adjusted.ttf", stroke=2)
    if retry:
        veil = Image.new("RGBA", img.size, (20, 0, 40, 120))
        img.alpha_composite(veil)
        paste_c(img, tex("Preload/retry_window.png"), 360, 640)
        text(img, (360, 493), "Error", 40, font="palab_Adjusted.ttf", fill=(255, 255, 255), stroke=3)
        text(img, (360, 600), "Connection Failed.", 26, font="palab_Adjusted.ttf", fill=(90, 50, 110))
        text(img, (360, 640), "Please check your network.", 26, font="palab_Adjusted.ttf", fill=(90, 50, 110))
        paste_c(img, tex("Preload/button.png"), 360, 745)
        text(img, (360, 740), "Retry", 34, font="palab_Adjusted.ttf", stroke=3, stroke_fill=(122, 51, 0))
    return img.convert("RGB")


LEVEL = [
    "x..22..x",
    "........",
    "........",
    "...xx...",
    "...xx...",
    "........",
    "........",
    "x......x",
]


def board():
    img = tex("Game/bg_board.png")
    hud = tex("Game/panel_hud.png")
    img.alpha_composite(hud, (0, 0))
    for i, (label, value) in enumerate((("Moves", "18"), ("Score", "2450"), ("Target", "5000"))):
        x = 130 + i * 230
        img.alpha_composite(sliced(tex("Game/panel_plate.png"), 200, 96, (36, 36, 36, 36)), (x - 100, 40))
        text(img, (x, 68), label, 22, fill=(255, 230, 160))
        text(img, (x, 104), value, 34, stroke=2)
    for i in range(3):
        paste_c(img, tex("Game/star_filled.png" if i < 2 else "Game/star_empty.png"), 290 + i * 70, 215, 0.6)
    paste_c(img, tex("Game/btn_pause.png"), 660, 230, 0.7)
    cell = 80
    n = 8
    x0, y0 = (720 - n * cell) // 2, 300
    img.alpha_composite(sliced(tex("Game/board_frame.png"), n * cell + 56, n * cell + 56, (48, 48, 48, 48)),
                        (x0 - 28, y0 - 28))
    kinds = [2, 3, 4, 5]
    for r in range(n):
        for c in range(n):
            x, y = x0 + c * cell, y0 + r * cell
            if LEVEL[r][c] == "x":
                img.alpha_composite(tex("Game/cell_hole.png").resize((cell, cell), gfx.LANCZOS), (x, y))
                continue
            name = "Game/cell_light.png" if (r + c) % 2 == 0 else "Game/cell_dark.png"
            img.alpha_composite(tex(name).resize((cell, cell), gfx.LANCZOS), (x, y))
            k = kinds[(r * 3 + c * 5 + (r * c) % 3) % 4]
            g = tex(f"Game/gem_{k}.png").resize((cell, cell), gfx.LANCZOS)
            if (r, c) == (5, 2):
                g = tex("Game/special_color_bomb.png").resize((cell, cell), gfx.LANCZOS)
            img.alpha_composite(g, (x, y))
            if (r, c) == (2, 5):
                img.alpha_composite(tex("Game/special_line_h.png").resize((cell, cell), gfx.LANCZOS), (x, y))
            if (r, c) == (6, 5):
                img.alpha_composite(tex("Game/special_area.png").resize((cell, cell), gfx.LANCZOS), (x, y))
            if (r, c) == (1, 1):
                paste_c(img, tex("Game/select_frame.png"), x + cell / 2, y + cell / 2, cell / 96)
            if (r, c) == (6, 1):
                paste_c(img, tex("Game/hint_glow.png"), x + cell / 2, y + cell / 2, cell / 96)
    for i, (x, y, s) in enumerate(((420, 460, 1.0), (450, 430, 0.6), (400, 500, 0.7))):
        paste_c(img, tex("Game/sparkle.png"), x, y, s)
    paste_c(img, tex("Game/button_secondary.png"), 230, 1100, 0.9)
    text(img, (230, 1094), "Hint", 34, stroke=2, stroke_fill=(16, 41, 106))
    paste_c(img, tex("Game/button_primary.png"), 490, 1100, 0.9)
    text(img, (490, 1094), "Shuffle", 34, stroke=2, stroke_fill=(13, 74, 20))
    return img.convert("RGB")


def level_map():
    img = tex("Game/bg_map.png")
    import math
    pts = []
    for i in range(12):
        y = 1180 - i * 95
        x = 360 + 170 * math.sin(i * 0.9)
        pts.append((x, y))
    for (xa, ya), (xb, yb) in zip(pts, pts[1:]):
        for t in (0.25, 0.5, 0.75):
            paste_c(img, tex("Game/map_path_dot.png"), xa + (xb - xa) * t, ya + (yb - ya) * t)
    for i, (x, y) in enumerate(pts):
        kind = "completed" if i < 4 else ("unlocked" if i == 4 else "locked")
        paste_c(img, tex(f"Game/map_node_{kind}.png"), x, y, 0.8)
        if kind != "locked":
            text(img, (x, y - 4), str(i + 1), 34, stroke=3,
                 stroke_fill=(122, 64, 0) if kind == "completed" else (122, 16, 56))
        if kind == "completed":
            for s in range(3):
                paste_c(img, tex("Game/star_filled.png" if s < 2 or i % 2 else "Game/star_empty.png"),
                        x - 30 + s * 30, y + 48, 0.3)
    paste_c(img, tex("Game/btn_back.png"), 70, 70, 0.8)
    paste_c(img, tex("Game/btn_settings.png"), 650, 70, 0.8)
    return img.convert("RGB")


def win_window():
    img = board().convert("RGBA")
    img.alpha_composite(Image.new("RGBA", img.size, (15, 0, 35, 150)))
    paste_c(img, tex("Game/panel_window.png"), 360, 660)
    paste_c(img, tex("Game/panel_ribbon.png"), 360, 335)
    text(img, (360, 335), "Level Complete!", 40, stroke=3, stroke_fill=(120, 20, 60))
    for i in range(3):
        paste_c(img, tex("Game/star_filled.png"), 240 + i * 120, 480 - (20 if i == 1 else 0), 1.2 if i == 1 else 1.0)
    text(img, (360, 610), "Score", 30, fill=(140, 90, 150))
    text(img, (360, 670), "5230", 64, fill=(255, 150, 40), stroke=3, stroke_fill=(255, 255, 255))
    paste_c(img, tex("Game/btn_retry.png"), 200, 840)
    paste_c(img, tex("Game/button_primary.png"), 430, 840, 0.9)
    text(img, (430, 834), "Next", 38, stroke=3, stroke_fill=(13, 74, 20))
    paste_c(img, tex("Game/btn_close.png"), 630, 300, 0.8)
    return img.convert("RGB")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "preview")
    os.makedirs(out, exist_ok=True)
    for name, fn in (("boot", boot), ("boot_retry", lambda: boot(True)), ("board", board),
                     ("map", level_map), ("win", win_window)):
        img = fn()
        img.save(os.path.join(out, name + ".png"), optimize=True)
        print(os.path.join(out, name + ".png"))


if __name__ == "__main__":
    main()
