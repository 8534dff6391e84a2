#!/usr/bin/python3
"""Draws every texture of the game into content/package/Resources/Textures.

Usage: /usr/bin/python3 tools/art/make_art.py [--only NAME_PART] [--sheet FILE]
Needs Debian's python3-pil and python3-numpy, and the packaged fonts
(tools/fonts/subset.sh makes them). The output is reproducible.
"""
import argparse
import math
import os
import random
import sys

import numpy as np
from PIL import Image, ImageDraw, ImageFilter

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gfx  # noqa: E402
from gfx import (blur, ellipse_mask, finish, gloss, glow, hexc, inner_glow,  # noqa: E402
                 inner_shadow, linear, mask, mix, mul, new, poly_mask, put,
                 radial, rrect_mask, shade, shadow, sub)

ARTS = []


def art(path):
    def wrap(fn):
        ARTS.append((path, fn))
        return fn
    return wrap


# ================================================================ palette

INK = hexc("3a1f5c")            # outline colour of UI pieces
CREAM = hexc("fff7e8")
GEM = {
    2: dict(name="ruby", base=hexc("e8254f"), light=hexc("ff9db4"), dark=hexc("7d0a2a")),
    3: dict(name="sapphire", base=hexc("2f7bf0"), light=hexc("a9d4ff"), dark=hexc("0f2a85")),
    4: dict(name="emerald", base=hexc("1fc46a"), light=hexc("a8ffc8"), dark=hexc("04643a")),
    5: dict(name="topaz", base=hexc("ffbf1f"), light=hexc("fff1a6"), dark=hexc("b06a00")),
    6: dict(name="amethyst", base=hexc("a64ee8"), light=hexc("e6c2ff"), dark=hexc("4d137a")),
}


# ================================================================ gems

def gem_outline(kind, cx, cy, r):
    """Outer outline of each gem kind: a distinct silhouette per colour."""
    if kind == 2:     # ruby: cushion-cut square
        c = 0.30
        s = r * 0.86
        return [(cx - s + c * s, cy - s), (cx + s - c * s, cy - s), (cx + s, cy - s + c * s),
                (cx + s, cy + s - c * s), (cx + s - c * s, cy + s), (cx - s + c * s, cy + s),
                (cx - s, cy + s - c * s), (cx - s, cy - s + c * s)]
    if kind == 3:     # sapphire: round brilliant
        return gfx.regular(cx, cy, r * 0.95, 16, rot=-90 + 11.25)
    if kind == 4:     # emerald: tall step-cut octagon
        w, h, c = r * 0.70, r * 0.96, r * 0.30
        return [(cx - w + c, cy - h), (cx + w - c, cy - h), (cx + w, cy - h + c),
                (cx + w, cy + h - c), (cx + w - c, cy + h), (cx - w + c, cy + h),
                (cx - w, cy + h - c), (cx - w, cy - h + c)]
    if kind == 5:     # topaz: trillion (rounded triangle)
        tri = gfx.regular(cx, cy + r * 0.16, r * 1.2, 3, rot=-90)
        pts = []
        for i in range(3):
            a, b = tri[i], tri[(i + 1) % 3]
            for t in (0.17, 0.83):
                pts.append((a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t))
        return pts
    if kind == 6:     # amethyst: a heart
        pts = []
        for i in range(48):
            t = 2 * math.pi * i / 48
            x = 16 * math.sin(t) ** 3
            y = 13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t)
            pts.append((cx + x * r / 17.5, cy - y * r / 17.5 - r * 0.08))
        return pts
    if kind == 9:     # mascot: soft hexagon
        return gfx.regular(cx, cy, r, 6, rot=0, sx=1.0, sy=0.92)
    raise ValueError(kind)


def centroid(pts):
    return (sum(p[0] for p in pts) / len(pts), sum(p[1] for p in pts) / len(pts))


def scaled(pts, f, about, dy=0.0):
    cx, cy = about
    return [(cx + (x - cx) * f, cy + (y - cy) * f + dy) for x, y in pts]


def draw_gem(size, kind, pal, ss=4, pad=0.0, cheeks=False):
    S = size * ss
    img = new(S, S)
    cx, cy = S / 2, S / 2 - S * 0.02
    r = S * (0.45 - pad)
    outer = gem_outline(kind, cx, cy, r)
    c = centroid(outer)
    inner = scaled(outer, 0.52, c, dy=-S * 0.025)
    m_outer = poly_mask(S, S, outer)
    # soft contact shadow
    shadow(img, m_outer, 0, S * 0.045, S * 0.03, (30, 10, 40), 0.55)
    # dark rim that becomes the outline
    put(img, pal["dark"], gfx.grow(m_outer, S * 0.018))
    # body: light from the upper left
    body = radial(S, S, S * 0.30, S * 0.22, S * 0.85, S * 0.85,
                  [(0, shade(pal["base"], 0.35)), (0.55, pal["base"]), (1, shade(pal["base"], -0.45))])
    put(img, body, m_outer)
    # crown facets between the rim and the table, shaded by their facing
    lx, ly = -0.55, -0.83
    n = len(outer)
    for i in range(n):
        a, b = outer[i], outer[(i + 1) % n]
        ia, ib = inner[i], inner[(i + 1) % n]
        mx, my = (a[0] + b[0]) / 2 - c[0], (a[1] + b[1]) / 2 - c[1]
        ln = math.hypot(mx, my) or 1
        lit = (mx / ln) * lx + (my / ln) * ly            # -1 .. 1
        lit += 0.10 if i % 2 == 0 else -0.06            # alternate for sparkle
        col = shade(pal["base"], 0.55 * lit) if lit > 0 else shade(pal["base"], 0.50 * lit)
        put(img, col, poly_mask(S, S, [a, b, ib, ia]), 0.80)
        # a kite facet splitting each crown facet toward the rim midpoint
        mid = ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2)
        kcol = shade(col, 0.18) if lit > -0.2 else shade(col, -0.1)
        put(img, kcol, poly_mask(S, S, [ia, mid, ib]), 0.45)
    # table
    table = linear(S, S, [(0, shade(pal["light"], 0.25)), (0.5, pal["light"]),
                          (1, shade(pal["base"], 0.15))], angle=75)
    m_table = poly_mask(S, S, inner)
    put(img, table, m_table, 0.72)
    inner_shadow(img, m_table, S * 0.01, S * 0.02, S * 0.02, pal["dark"], 0.35)
    # facet edges: thin bright lines
    d_lines = mask(S, S)
    dl = ImageDraw.Draw(d_lines)
    w = max(1, int(S * 0.007))
    for i in range(n):
        dl.line([outer[i], inner[i]], fill=255, width=w)
        dl.line([inner[i], inner[(i + 1) % n]], fill=255, width=w)
    put(img, (255, 255, 255), mul(d_lines, m_outer), 0.28)
    # rim light along the upper left edge, deep shade along the lower right
    inner_glow(img, m_outer, S * 0.025, shade(pal["light"], 0.4), 0.35)
    inner_shadow(img, m_outer, -S * 0.02, -S * 0.03, S * 0.03, pal["dark"], 0.45)
    # gloss and a twinkle
    gloss(img, m_outer, (c[0] - r * 0.75, c[1] - r * 0.95, c[0] + r * 0.15, c[1] - r * 0.20),
          S * 0.03, 0.55)
    if cheeks:
        for sx in (-1, 1):
            e = blur(ellipse_mask(S, S, (c[0] + sx * r * 0.55 - r * 0.16, c[1] + r * 0.18,
                                         c[0] + sx * r * 0.55 + r * 0.16, c[1] + r * 0.34)), S * 0.012)
            put(img, hexc("ff6b9a"), e, 0.75)
    # twinkle on the upper-left shoulder, wherever the silhouette puts it
    ul = min(outer, key=lambda p: (p[0] - c[0]) * 0.8 + (p[1] - c[1]))
    twinkle(img, c[0] + (ul[0] - c[0]) * 0.55, c[1] + (ul[1] - c[1]) * 0.55, S * 0.09, 0.95)
    return finish(img, ss)


def twinkle(img, x, y, r, opacity=1.0, color=(255, 255, 255)):
    S = img.width
    m = mask(S, img.height)
    d = ImageDraw.Draw(m)
    t = r * 0.16
    d.polygon([(x, y - r), (x + t, y - t), (x + r, y), (x + t, y + t),
               (x, y + r), (x - t, y + t), (x - r, y), (x - t, y - t)], fill=255)
    glow(img, ellipse_mask(S, img.height, (x - r * 0.5, y - r * 0.5, x + r * 0.5, y + r * 0.5)),
         r * 0.35, color, 0.8 * opacity)
    put(img, color, blur(m, max(1, r * 0.04)), opacity)


for _k, _p in GEM.items():
    art(f"Game/gem_{_k}.png")(lambda k=_k, p=_p: draw_gem(96, k, p))


# ================================================================ obstacles

@art("Game/obstacle_jelly.png")
def obstacle_jelly():
    """Jelly under a gem: a glossy pink slab filling the cell; two layers are drawn by tinting it darker."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    m = rrect_mask(S, S, (S * 0.03, S * 0.03, S * 0.97, S * 0.97), S * 0.2)
    put(img, linear(S, S, [(0, hexc("ffc2e6")), (1, hexc("ff7ab8"))]), m, 0.9)
    inner_glow(img, m, S * 0.05, (255, 255, 255), 0.45)
    inner_shadow(img, m, 0, S * 0.04, S * 0.04, hexc("a0205e"), 0.45)
    gloss(img, m, (S * 0.12, S * 0.08, S * 0.6, S * 0.32), S * 0.03, 0.35)
    return finish(img, ss)


@art("Game/obstacle_ice.png")
def obstacle_ice():
    """Ice over a gem: a translucent pale block with cracks and a bright rim; the gem shows through."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    m = rrect_mask(S, S, (S * 0.03, S * 0.03, S * 0.97, S * 0.97), S * 0.12)
    put(img, linear(S, S, [(0, hexc("e8fbff")), (1, hexc("9fdcf5"))], angle=60), m, 0.55)
    rnd = random.Random(5)
    for _ in range(3):
        x0, y0 = rnd.uniform(S * 0.2, S * 0.8), rnd.uniform(S * 0.2, S * 0.8)
        pts = [(x0, y0)]
        for _ in range(3):
            x0 += rnd.uniform(-S * 0.18, S * 0.18)
            y0 += rnd.uniform(-S * 0.18, S * 0.18)
            pts.append((x0, y0))
        put(img, (255, 255, 255), mul(gfx.thick_line_mask(S, S, pts, S * 0.012), m), 0.85)
    inner_glow(img, m, S * 0.04, (255, 255, 255), 0.9)
    gloss(img, m, (S * 0.1, S * 0.06, S * 0.55, S * 0.3), S * 0.03, 0.6)
    return finish(img, ss)


@art("Game/obstacle_crate.png")
def obstacle_crate():
    """A wooden crate filling a cell: planks, a frame and a cross brace."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    outer = rrect_mask(S, S, (S * 0.04, S * 0.04, S * 0.96, S * 0.96), S * 0.08)
    shadow(img, outer, 0, S * 0.03, S * 0.03, (30, 10, 20), 0.5)
    put(img, linear(S, S, [(0, hexc("d59a58")), (1, hexc("9c6330"))]), outer)
    for k in range(1, 4):
        y = S * (0.04 + 0.23 * k)
        put(img, hexc("7a4a22"), mul(gfx.thick_line_mask(S, S, [(S * 0.06, y), (S * 0.94, y)], S * 0.012), outer), 0.6)
    inner = rrect_mask(S, S, (S * 0.16, S * 0.16, S * 0.84, S * 0.84), S * 0.03)
    frame = sub(outer, inner)
    put(img, hexc("b87a3c"), frame)
    inner_shadow(img, inner, 0, S * 0.02, S * 0.02, (60, 30, 10), 0.6)
    brace = gfx.thick_line_mask(S, S, [(S * 0.18, S * 0.82), (S * 0.82, S * 0.18)], S * 0.07)
    put(img, hexc("c68a48"), mul(brace, inner))
    inner_glow(img, outer, S * 0.02, (255, 230, 190), 0.4)
    for x, y in ((0.1, 0.1), (0.9, 0.1), (0.1, 0.9), (0.9, 0.9)):
        put(img, hexc("5b5b66"), ellipse_mask(S, S, (S * (x - 0.035), S * (y - 0.035), S * (x + 0.035), S * (y + 0.035))))
    return finish(img, ss)


@art("Game/obstacle_chain.png")
def obstacle_chain():
    """Chains crossed over a gem: two diagonal rows of steel links."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    links = mask(S, S)
    d = ImageDraw.Draw(links)
    w = int(S * 0.035)
    for diag in (1, -1):
        for k in range(5):
            t = (k + 0.5) / 5
            cx = S * (0.08 + 0.84 * t)
            cy = S * (0.08 + 0.84 * t) if diag == 1 else S * (0.92 - 0.84 * t)
            rx, ry = S * 0.1, S * 0.06
            d.ellipse((cx - rx, cy - ry, cx + rx, cy + ry), outline=255, width=w)
    links = links.rotate(0)
    shadow(img, links, 0, S * 0.015, S * 0.015, (20, 10, 30), 0.6)
    put(img, linear(S, S, [(0, hexc("e8e8f0")), (1, hexc("7c7c8c"))]), links)
    return finish(img, ss)


@art("Game/ingredient.png")
def ingredient():
    """An acorn: brought down to the bottom of the board."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    nut = ellipse_mask(S, S, (S * 0.24, S * 0.3, S * 0.76, S * 0.9))
    shadow(img, nut, 0, S * 0.03, S * 0.03, (30, 10, 20), 0.5)
    put(img, radial(S, S, S * 0.4, S * 0.5, S * 0.5, S * 0.5,
                    [(0, hexc("f0b060")), (0.6, hexc("c77a2c")), (1, hexc("7a4210"))]), nut)
    cap = ellipse_mask(S, S, (S * 0.16, S * 0.16, S * 0.84, S * 0.5))
    put(img, linear(S, S, [(0, hexc("9c6b3a")), (1, hexc("5e3a18"))]), cap)
    rnd = random.Random(3)
    dots = mask(S, S)
    dd = ImageDraw.Draw(dots)
    for _ in range(40):
        x, y = rnd.uniform(S * 0.2, S * 0.8), rnd.uniform(S * 0.2, S * 0.45)
        dd.ellipse((x - S * 0.015, y - S * 0.015, x + S * 0.015, y + S * 0.015), fill=255)
    put(img, hexc("3d2410"), mul(dots, cap), 0.5)
    stem = rrect_mask(S, S, (S * 0.46, S * 0.06, S * 0.54, S * 0.2), S * 0.03)
    put(img, hexc("5e3a18"), stem)
    gloss(img, nut, (S * 0.3, S * 0.52, S * 0.5, S * 0.7), S * 0.02, 0.45)
    return finish(img, ss)


# ================================================================ board cells

def draw_cell(top, bottom, rim, alpha=235):
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    m = rrect_mask(S, S, (S * 0.015, S * 0.015, S * 0.985, S * 0.985), S * 0.13)
    put(img, linear(S, S, [(0, top + (alpha,)), (1, bottom + (alpha,))]), m)
    inner_shadow(img, m, 0, S * 0.035, S * 0.03, rim, 0.35)
    inner_glow(img, m, S * 0.02, (255, 255, 255), 0.25)
    return finish(img, ss)


art("Game/cell_light.png")(lambda: draw_cell(hexc("f4eeff")[:3], hexc("e4d9fb")[:3], hexc("7b5fb8")[:3]))
art("Game/cell_dark.png")(lambda: draw_cell(hexc("dacdf7")[:3], hexc("c9b8f0")[:3], hexc("5d4397")[:3]))


@art("Game/cell_hole.png")
def cell_hole():
    """A blocked cell: a sunken mossy stone slab."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    m = rrect_mask(S, S, (S * 0.04, S * 0.04, S * 0.96, S * 0.96), S * 0.16)
    put(img, linear(S, S, [(0, hexc("6f6488")), (1, hexc("4a4062"))]), m)
    # stone speckle
    rnd = random.Random(11)
    sp = mask(S, S)
    d = ImageDraw.Draw(sp)
    for _ in range(70):
        x, y, rr = rnd.uniform(0, S), rnd.uniform(0, S), rnd.uniform(S * 0.01, S * 0.035)
        d.ellipse((x - rr, y - rr, x + rr, y + rr), fill=255)
    put(img, hexc("8a80a3"), mul(blur(sp, S * 0.006), m), 0.45)
    # crack
    crack = gfx.thick_line_mask(S, S, [(S * 0.22, S * 0.30), (S * 0.40, S * 0.45), (S * 0.38, S * 0.60),
                                       (S * 0.58, S * 0.74)], S * 0.025)
    put(img, hexc("2c2440"), mul(crack, m), 0.75)
    put(img, hexc("a79fc0"), mul(gfx.shift(crack, S * 0.012, S * 0.012), sub(m, crack)), 0.35)
    # moss in one corner
    moss = blur(ellipse_mask(S, S, (S * 0.55, S * 0.68, S * 1.05, S * 1.05)), S * 0.03)
    put(img, hexc("5fae5a"), mul(moss, m), 0.55)
    inner_glow(img, m, S * 0.02, (255, 255, 255), 0.18)
    inner_shadow(img, m, 0, S * 0.05, S * 0.04, (20, 10, 30), 0.55)
    return finish(img, ss)


@art("Game/board_frame.png")
def board_frame():
    """Frame behind the board, meant to be 9-sliced (borders 48 px)."""
    ss, size = 4, 160
    S = size * ss
    img = new(S, S)
    pad = S * 0.06
    outer = rrect_mask(S, S, (pad, pad, S - pad, S - pad), S * 0.22)
    shadow(img, outer, 0, S * 0.03, S * 0.03, (20, 5, 40), 0.55)
    put(img, linear(S, S, [(0, hexc("ffe7a3")), (0.5, hexc("f2b84b")), (1, hexc("c47a1e"))]), outer)
    inner = rrect_mask(S, S, (pad + S * 0.05, pad + S * 0.05, S - pad - S * 0.05, S - pad - S * 0.05), S * 0.17)
    put(img, hexc("6b3a12"), gfx.grow(inner, S * 0.012))
    put(img, linear(S, S, [(0, hexc("3b2466", 215)), (1, hexc("2a1850", 230))]), inner)
    inner_shadow(img, inner, 0, S * 0.025, S * 0.03, (10, 0, 25), 0.6)
    gloss(img, outer, (pad, pad - S * 0.1, S - pad, S * 0.22), S * 0.02, 0.45)
    return finish(img, ss)


# ================================================================ specials

@art("Game/special_line_h.png")
def special_line_h():
    """Overlay on a gem: clears its row. Transparent outside the streak."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    cy = S / 2
    band = blur(rrect_mask(S, S, (S * 0.08, cy - S * 0.06, S * 0.92, cy + S * 0.06), S * 0.06), S * 0.03)
    put(img, (255, 255, 255), band, 0.55)
    core = rrect_mask(S, S, (S * 0.16, cy - S * 0.025, S * 0.84, cy + S * 0.025), S * 0.025)
    glow(img, core, S * 0.04, hexc("fff4b0"), 0.9)
    put(img, (255, 255, 255), core)
    for sx in (-1, 1):
        tip = S / 2 + sx * S * 0.46
        base = S / 2 + sx * S * 0.27
        pts = [(tip, cy), (base, cy - S * 0.13), (base, cy + S * 0.13)]
        m = gfx.rounded_poly_mask(S, S, pts, S * 0.02)
        put(img, INK, gfx.grow(m, S * 0.025), 0.85)
        put(img, linear(S, S, [(0, (255, 255, 255)), (1, hexc("ffe27a"))]), m)
    return finish(img, ss)


@art("Game/special_line_v.png")
def special_line_v():
    return special_line_h().transpose(Image.Transpose.ROTATE_90)


@art("Game/special_area.png")
def special_area():
    """Overlay on a gem: clears its neighbourhood. A pulsing ring with sparks."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    c = S / 2
    ring = sub(ellipse_mask(S, S, (S * 0.06, S * 0.06, S * 0.94, S * 0.94)),
               ellipse_mask(S, S, (S * 0.13, S * 0.13, S * 0.87, S * 0.87)))
    glow(img, ring, S * 0.04, hexc("ffcf4a"), 1.0)
    put(img, hexc("fff2b8"), ring)
    dash = mask(S, S)
    d = ImageDraw.Draw(dash)
    for i in range(12):
        a0 = i * 30
        d.arc((S * 0.06, S * 0.06, S * 0.94, S * 0.94), a0, a0 + 14, fill=255, width=int(S * 0.07))
    put(img, hexc("ff8a1f"), mul(dash, ring), 0.7)
    for i in range(4):
        a = math.radians(45 + i * 90)
        twinkle(img, c + math.cos(a) * S * 0.41, c + math.sin(a) * S * 0.41, S * 0.10)
    return finish(img, ss)


@art("Game/special_color_bomb.png")
def special_color_bomb():
    """Tile of its own: clears every gem of the kind it is swapped with."""
    ss, size = 4, 96
    S = size * ss
    img = new(S, S)
    c, r = S / 2, S * 0.39
    m = ellipse_mask(S, S, (c - r, c - r, c + r, c + r))
    shadow(img, m, 0, S * 0.045, S * 0.03, (20, 5, 30), 0.55)
    put(img, hexc("24113f"), gfx.grow(m, S * 0.018))
    put(img, radial(S, S, c - r * 0.35, c - r * 0.4, r * 1.6, r * 1.6,
                    [(0, hexc("7a4ab0")), (0.5, hexc("3d1f6b")), (1, hexc("140726"))]), m)
    rnd = random.Random(5)
    cols = [GEM[2]["base"], GEM[3]["base"], GEM[4]["base"], GEM[5]["base"], hexc("ff7ad9"), hexc("ffffff")]
    for i in range(46):
        a = rnd.uniform(0, 2 * math.pi)
        d = r * math.sqrt(rnd.uniform(0.02, 0.85))
        x, y = c + math.cos(a) * d, c + math.sin(a) * d
        rr = S * rnd.uniform(0.022, 0.036)
        dot = ellipse_mask(S, S, (x - rr, y - rr, x + rr, y + rr))
        col = cols[i % len(cols)]
        put(img, shade(col, -0.35), gfx.shift(dot, S * 0.006, S * 0.008), 0.8)
        put(img, shade(col, 0.15), dot)
    inner_shadow(img, m, -S * 0.02, -S * 0.035, S * 0.04, (0, 0, 0), 0.5)
    gloss(img, m, (c - r * 0.8, c - r * 0.95, c + r * 0.2, c - r * 0.15), S * 0.03, 0.5)
    twinkle(img, c - r * 0.42, c - r * 0.5, S * 0.09)
    return finish(img, ss)


# ================================================================ selection & hint

@art("Game/select_frame.png")
def select_frame():
    ss, size = 4, 104
    S = size * ss
    img = new(S, S)
    outer = rrect_mask(S, S, (S * 0.04, S * 0.04, S * 0.96, S * 0.96), S * 0.2)
    inner = rrect_mask(S, S, (S * 0.11, S * 0.11, S * 0.89, S * 0.89), S * 0.14)
    ring = sub(outer, inner)
    glow(img, ring, S * 0.035, hexc("fff2a0"), 0.9)
    put(img, hexc("8a4a00"), gfx.grow(ring, S * 0.01))
    put(img, linear(S, S, [(0, hexc("fffbe0")), (0.5, hexc("ffd54a")), (1, hexc("ff9f1a"))]), ring)
    gloss(img, ring, (S * 0.05, S * 0.0, S * 0.95, S * 0.4), S * 0.02, 0.5)
    for x, y in ((0.1, 0.1), (0.9, 0.1), (0.1, 0.9), (0.9, 0.9)):
        twinkle(img, S * x, S * y, S * 0.07)
    return finish(img, ss)


@art("Game/hint_glow.png")
def hint_glow():
    size = 128
    S = size * 2
    ys, xs = np.mgrid[0:S, 0:S].astype(np.float32)
    d = np.hypot(xs - S / 2, ys - S / 2) / (S / 2)
    a = np.exp(-((d - 0.62) / 0.2) ** 2) * 0.9 + np.exp(-(d / 0.5) ** 2) * 0.25
    a[d > 1] = 0
    arr = np.zeros((S, S, 4), np.float32)
    arr[..., 0], arr[..., 1], arr[..., 2] = 255, 246, 190
    arr[..., 3] = a * 255
    return finish(gfx.from_array(arr), 2)


# ================================================================ stars

def draw_star(size, filled, ss=4):
    S = size * ss
    img = new(S, S)
    pts = gfx.star_points(S / 2, S * 0.53, S * 0.44, S * 0.2, 5)
    m = gfx.rounded_poly_mask(S, S, pts, S * 0.045)
    if filled:
        shadow(img, m, 0, S * 0.035, S * 0.025, (90, 40, 0), 0.5)
        put(img, hexc("b85a00"), gfx.grow(m, S * 0.022))
        put(img, radial(S, S, S * 0.4, S * 0.3, S * 0.7, S * 0.7,
                        [(0, hexc("fff6a8")), (0.45, hexc("ffd23a")), (1, hexc("ff9a0d"))]), m)
        inner = gfx.rounded_poly_mask(S, S, gfx.star_points(S / 2, S * 0.55, S * 0.24, S * 0.11, 5), S * 0.02)
        put(img, hexc("ffe98a"), blur(inner, S * 0.02), 0.55)
        inner_shadow(img, m, -S * 0.015, -S * 0.025, S * 0.02, hexc("c06000"), 0.5)
        gloss(img, m, (S * 0.2, S * 0.08, S * 0.62, S * 0.42), S * 0.03, 0.55)
        twinkle(img, S * 0.36, S * 0.34, S * 0.08)
    else:
        put(img, hexc("2a1847", 200), gfx.grow(m, S * 0.022))
        put(img, linear(S, S, [(0, hexc("4b3a73", 230)), (1, hexc("6a5a94", 230))]), m)
        inner_shadow(img, m, 0, S * 0.03, S * 0.03, (10, 0, 25), 0.7)
        inner_glow(img, m, S * 0.01, (255, 255, 255), 0.12)
    return finish(img, ss)


art("Game/star_filled.png")(lambda: draw_star(96, True))
art("Game/star_empty.png")(lambda: draw_star(96, False))


# ================================================================ particles

@art("Game/sparkle.png")
def sparkle():
    ss, size = 4, 32
    S = size * ss
    img = new(S, S)
    glow(img, ellipse_mask(S, S, (S * 0.3, S * 0.3, S * 0.7, S * 0.7)), S * 0.12, hexc("fff3b0"), 0.9)
    twinkle(img, S / 2, S / 2, S * 0.46)
    return finish(img, ss)


@art("Game/particle_dot.png")
def particle_dot():
    size = 32
    return radial(size, size, size / 2 - 0.5, size / 2 - 0.5, size / 2, size / 2,
                  [(0, (255, 255, 255, 255)), (0.35, (255, 255, 255, 200)), (1, (255, 255, 255, 0))])


# ================================================================ buttons

BUTTON = {
    "green": dict(top=hexc("8ff06a"), mid=hexc("3fcf3a"), bottom=hexc("1f9a2a"), lip=hexc("146b1e"), ink=hexc("0d4a14")),
    "blue": dict(top=hexc("8fd2ff"), mid=hexc("3c9af2"), bottom=hexc("2566d1"), lip=hexc("173f94"), ink=hexc("10296a")),
    "orange": dict(top=hexc("ffe07a"), mid=hexc("ffb02e"), bottom=hexc("f07a12"), lip=hexc("b3500a"), ink=hexc("7a3300")),
    "red": dict(top=hexc("ff9a9a"), mid=hexc("f5474f"), bottom=hexc("cc2336"), lip=hexc("8f1326"), ink=hexc("5e0a18")),
    "purple": dict(top=hexc("e0b0ff"), mid=hexc("b46af0"), bottom=hexc("8440d0"), lip=hexc("5a2596"), ink=hexc("3a1466")),
}


def draw_button(w, h, col, radius=None, ss=4):
    """Candy button: outline, a darker lip below, gradient face, gloss band."""
    W, H = w * ss, h * ss
    img = new(W, H)
    r = (radius if radius is not None else h * 0.42) * ss
    m = 0.06 * H
    lip = 0.09 * H
    face_box = (m, m, W - m, H - m - lip)
    body = rrect_mask(W, H, (m, m, W - m, H - m), r)
    face = rrect_mask(W, H, face_box, r)
    shadow(img, body, 0, H * 0.035, H * 0.03, (20, 5, 40), 0.45)
    put(img, col["ink"], gfx.grow(body, H * 0.035))
    put(img, col["lip"], body)
    put(img, linear(W, H, [(0, col["top"]), (0.45, col["mid"]), (1, col["bottom"])]), face)
    inner_glow(img, face, H * 0.03, shade(col["top"], 0.5), 0.5)
    # gloss band over the upper half
    band = rrect_mask(W, H, (m + H * 0.07, m + H * 0.05, W - m - H * 0.07, m + (face_box[3] - m) * 0.48), r * 0.7)
    put(img, linear(W, H, [(0, (255, 255, 255, 200)), (1, (255, 255, 255, 40))]), mul(band, face))
    twinkle(img, m + r * 0.55, m + H * 0.16, H * 0.08, 0.9)
    return img


def button_flat(w, h, col, **kw):
    return finish(draw_button(w, h, col, **kw), 4)


art("Game/button_primary.png")(lambda: button_flat(300, 110, BUTTON["green"]))
art("Game/button_secondary.png")(lambda: button_flat(300, 110, BUTTON["blue"]))
art("Game/button_small.png")(lambda: button_flat(200, 84, BUTTON["purple"]))
art("Preload/button.png")(lambda: button_flat(240, 90, BUTTON["orange"]))


# ---------------------------------------------------------------- icons

def icon_mask(name, S):
    """White icon glyphs, drawn in an S x S box."""
    m = mask(S, S)
    d = ImageDraw.Draw(m)
    c = S / 2
    if name == "pause":
        for x in (c - S * 0.13, c + S * 0.13):
            d.rounded_rectangle((x - S * 0.07, c - S * 0.2, x + S * 0.07, c + S * 0.2), S * 0.05, fill=255)
    elif name == "play":
        m = gfx.rounded_poly_mask(S, S, [(c - S * 0.14, c - S * 0.22), (c + S * 0.24, c), (c - S * 0.14, c + S * 0.22)], S * 0.04)
    elif name in ("back", "next"):
        sx = -1 if name == "back" else 1
        m = gfx.thick_line_mask(S, S, [(c - sx * S * 0.16, c), (c + sx * S * 0.2, c)], S * 0.11)
        m = gfx.union(m, gfx.thick_line_mask(S, S, [(c, c - S * 0.18), (c + sx * S * 0.2, c),
                                                    (c, c + S * 0.18)], S * 0.11))
    elif name == "close":
        k = S * 0.17
        m = gfx.union(gfx.thick_line_mask(S, S, [(c - k, c - k), (c + k, c + k)], S * 0.11),
                      gfx.thick_line_mask(S, S, [(c + k, c - k), (c - k, c + k)], S * 0.11))
    elif name == "settings":
        teeth = gfx.regular(c, c, S * 0.27, 8, rot=0)
        for x, y in teeth:
            ang = math.atan2(y - c, x - c)
            pts = []
            for da, rr in ((-0.22, S * 0.17), (-0.15, S * 0.28), (0.15, S * 0.28), (0.22, S * 0.17)):
                pts.append((c + rr * math.cos(ang + da), c + rr * math.sin(ang + da)))
            d.polygon(pts, fill=255)
        d.ellipse((c - S * 0.21, c - S * 0.21, c + S * 0.21, c + S * 0.21), fill=255)
        d.ellipse((c - S * 0.085, c - S * 0.085, c + S * 0.085, c + S * 0.085), fill=0)
    elif name == "retry":
        rad = S * 0.17
        box = (c - rad - S * 0.05, c - rad - S * 0.05, c + rad + S * 0.05, c + rad + S * 0.05)
        m = gfx.arc_mask(S, S, box, -25, 235, S * 0.1)
        th = math.radians(-25)
        px, py = c + rad * math.cos(th), c + rad * math.sin(th)
        dx, dy = math.sin(th), -math.cos(th)          # tangent, turning back toward the gap
        nx, ny = math.cos(th), math.sin(th)
        hl = S * 0.16
        head = gfx.rounded_poly_mask(S, S, [(px + dx * hl * 1.1, py + dy * hl * 1.1),
                                            (px + nx * hl * 0.75 - dx * hl * 0.1, py + ny * hl * 0.75 - dy * hl * 0.1),
                                            (px - nx * hl * 0.75 - dx * hl * 0.1, py - ny * hl * 0.75 - dy * hl * 0.1)], S * 0.02)
        m = gfx.union(m, head)
    elif name == "home":
        roof = gfx.rounded_poly_mask(S, S, [(c, c - S * 0.24), (c + S * 0.25, c - S * 0.01), (c - S * 0.25, c - S * 0.01)], S * 0.03)
        m = gfx.union(roof, rrect_mask(S, S, (c - S * 0.16, c - S * 0.06, c + S * 0.16, c + S * 0.22), S * 0.04))
        d = ImageDraw.Draw(m)
        d.rounded_rectangle((c - S * 0.05, c + S * 0.06, c + S * 0.05, c + S * 0.22), S * 0.02, fill=0)
    elif name == "lock":
        m = gfx.arc_mask(S, S, (c - S * 0.14, c - S * 0.28, c + S * 0.14, c + S * 0.04), 180, 360, S * 0.07)
        m = gfx.union(m, gfx.thick_line_mask(S, S, [(c - S * 0.105, c - S * 0.12), (c - S * 0.105, c - S * 0.02)], S * 0.07))
        m = gfx.union(m, gfx.thick_line_mask(S, S, [(c + S * 0.105, c - S * 0.12), (c + S * 0.105, c - S * 0.02)], S * 0.07))
        m = gfx.union(m, rrect_mask(S, S, (c - S * 0.2, c - S * 0.04, c + S * 0.2, c + S * 0.24), S * 0.05))
        d = ImageDraw.Draw(m)
        d.ellipse((c - S * 0.04, c + S * 0.04, c + S * 0.04, c + S * 0.12), fill=0)
        d.rectangle((c - S * 0.015, c + S * 0.1, c + S * 0.015, c + S * 0.17), fill=0)
    elif name == "check":
        m = gfx.thick_line_mask(S, S, [(c - S * 0.2, c + S * 0.0), (c - S * 0.05, c + S * 0.15), (c + S * 0.22, c - S * 0.15)], S * 0.12)
    else:
        raise ValueError(name)
    return m


def draw_round_button(size, col, icon, ss=4):
    S = size * ss
    img = new(S, S)
    m = S * 0.06
    lip = S * 0.07
    body = ellipse_mask(S, S, (m, m, S - m, S - m))
    face = ellipse_mask(S, S, (m, m, S - m, S - m - lip))
    shadow(img, body, 0, S * 0.035, S * 0.03, (20, 5, 40), 0.45)
    put(img, col["ink"], gfx.grow(body, S * 0.03))
    put(img, col["lip"], body)
    put(img, linear(S, S, [(0, col["top"]), (0.5, col["mid"]), (1, col["bottom"])]), face)
    inner_glow(img, face, S * 0.03, shade(col["top"], 0.5), 0.5)
    gloss(img, face, (S * 0.18, S * 0.1, S * 0.82, S * 0.46), S * 0.03, 0.5)
    ic = gfx.shift(icon_mask(icon, S), 0, -lip / 2)
    put(img, col["ink"], blur(gfx.shift(ic, 0, S * 0.02), S * 0.008), 0.65)
    put(img, (255, 255, 255), ic)
    return finish(img, ss)


for _icon, _col in (("pause", "orange"), ("back", "orange"), ("settings", "purple"), ("close", "red"),
                    ("play", "green"), ("retry", "blue"), ("home", "blue"), ("next", "green")):
    art(f"Game/btn_{_icon}.png")(lambda i=_icon, c=_col: draw_round_button(112, BUTTON[c], i))


# ================================================================ panels

def draw_panel(w, h, radius, header=0, ss=4, frame=hexc("b06ae0"), frame_dark=hexc("6a2fa6"),
               body_top=hexc("fffaf0"), body_bottom=hexc("f7e7cf"), header_col=None):
    """Window: soft shadow, a thick two-tone frame, cream body, optional header band."""
    W, H = w * ss, h * ss
    img = new(W, H)
    m = 14 * ss
    R = radius * ss
    outer = rrect_mask(W, H, (m, m, W - m, H - m - 4 * ss), R)
    shadow(img, outer, 0, 6 * ss, 7 * ss, (25, 5, 45), 0.55)
    put(img, INK, gfx.grow(outer, 3 * ss))
    put(img, linear(W, H, [(0, shade(frame, 0.35)), (0.5, frame), (1, frame_dark)]), outer)
    gloss(img, outer, (m, m - 30 * ss, W - m, m + 40 * ss), 6 * ss, 0.35)
    b = 12 * ss
    inner_box = (m + b, m + b, W - m - b, H - m - 4 * ss - b)
    inner = rrect_mask(W, H, inner_box, R - b * 0.8)
    put(img, shade(frame_dark, -0.3), gfx.grow(inner, 2 * ss))
    put(img, linear(W, H, [(0, body_top), (1, body_bottom)]), inner)
    if header:
        hb = mask(W, H)
        ImageDraw.Draw(hb).rectangle((0, 0, W, inner_box[1] + header * ss), fill=255)
        hb = mul(hb, inner)
        hc = header_col or (shade(frame, 0.55), shade(frame, 0.25))
        put(img, linear(W, H, [(0, hc[0]), (1, hc[1])]), hb)
        line = mask(W, H)
        ImageDraw.Draw(line).rectangle((inner_box[0], inner_box[1] + header * ss - 1.5 * ss,
                                        inner_box[2], inner_box[1] + header * ss + 1.5 * ss), fill=255)
        put(img, shade(frame_dark, 0.1), mul(line, inner), 0.6)
    inner_shadow(img, inner, 0, 4 * ss, 6 * ss, (90, 50, 30), 0.35)
    return finish(img, ss)


art("Game/panel_window.png")(lambda: draw_panel(600, 700, 56, header=110))
art("Game/panel_plain.png")(lambda: draw_panel(240, 240, 48))
art("Preload/retry_window.png")(lambda: draw_panel(560, 400, 48, header=90))


@art("Game/panel_plate.png")
def panel_plate():
    """Translucent plate for HUD counters; 9-slice borders 36 px."""
    ss, w, h = 4, 220, 100
    W, H = w * ss, h * ss
    img = new(W, H)
    m = 6 * ss
    box = rrect_mask(W, H, (m, m, W - m, H - m), 34 * ss)
    put(img, hexc("ffffff", 120), gfx.grow(box, 3 * ss))
    put(img, linear(W, H, [(0, hexc("3a2466", 210)), (1, hexc("241447", 225))]), box)
    inner_shadow(img, box, 0, 3 * ss, 4 * ss, (0, 0, 0), 0.5)
    gloss(img, box, (m, m - 20 * ss, W - m, H * 0.4), 4 * ss, 0.18)
    return finish(img, ss)


@art("Game/panel_hud.png")
def panel_hud():
    """Top bar of the board screen: hangs from the top edge, rounded below."""
    ss, w, h = 2, 720, 190
    W, H = w * ss, h * ss
    img = new(W, H)
    box = rrect_mask(W, H, (8 * ss, -80 * ss, W - 8 * ss, H - 16 * ss), 60 * ss)
    shadow(img, box, 0, 5 * ss, 6 * ss, (10, 0, 30), 0.55)
    put(img, hexc("f7c95a"), gfx.grow(box, 5 * ss))
    put(img, hexc("8a4f10"), gfx.grow(box, 2 * ss))
    put(img, linear(W, H, [(0, hexc("6a3fb0")), (1, hexc("3d2277"))]), box)
    rnd = random.Random(21)
    dots = mask(W, H)
    d = ImageDraw.Draw(dots)
    for _ in range(60):
        x, y, r = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(2, 7) * ss
        d.ellipse((x - r, y - r, x + r, y + r), fill=255)
    put(img, (255, 255, 255), mul(blur(dots, ss), box), 0.10)
    inner_shadow(img, box, 0, -6 * ss, 8 * ss, (10, 0, 30), 0.5)
    return finish(img, ss)


@art("Game/panel_ribbon.png")
def panel_ribbon():
    """Title ribbon for the win and lose windows."""
    ss, w, h = 4, 520, 130
    W, H = w * ss, h * ss
    img = new(W, H)
    col, dark = hexc("ff5d7a"), hexc("b8234a")
    # folded tails
    for sx in (-1, 1):
        x0 = W / 2 + sx * W * 0.30
        x1 = W / 2 + sx * W * 0.49
        pts = [(x0, H * 0.38), (x1, H * 0.38), (W / 2 + sx * W * 0.43, H * 0.62), (x1, H * 0.86), (x0, H * 0.86)]
        tm = poly_mask(W, H, pts)
        put(img, INK, gfx.grow(tm, 3 * ss))
        put(img, shade(col, -0.2), tm)
        fold = poly_mask(W, H, [(W / 2 + sx * W * 0.355, H * 0.70), (W / 2 + sx * W * 0.40, H * 0.86),
                                (W / 2 + sx * W * 0.355, H * 0.86)])
        put(img, shade(dark, -0.3), fold)
    # main band, gently arched
    top = [(W * 0.14 + i * (W * 0.72) / 40, H * 0.20 - H * 0.12 * (1 - ((i - 20) / 20) ** 2))
           for i in range(41)]
    bot = [(x, y + H * 0.58) for x, y in reversed(top)]
    band = poly_mask(W, H, top + bot)
    shadow(img, band, 0, 4 * ss, 5 * ss, (40, 0, 30), 0.4)
    put(img, INK, gfx.grow(band, 3 * ss))
    put(img, linear(W, H, [(0, shade(col, 0.3)), (0.6, col), (1, dark)]), band)
    gloss(img, band, (W * 0.1, H * 0.0, W * 0.9, H * 0.42), 5 * ss, 0.35)
    stitch = mask(W, H)
    d = ImageDraw.Draw(stitch)
    for off in (H * 0.07, H * 0.49):
        pts = [(x, y + off) for x, y in top]
        for i in range(0, len(pts) - 1, 2):
            d.line([pts[i], pts[i + 1]], fill=255, width=int(1.5 * ss))
    put(img, (255, 255, 255), mul(stitch, band), 0.55)
    return finish(img, ss)


# ================================================================ map

def draw_node(kind, size=120, ss=4):
    S = size * ss
    img = new(S, S)
    c = S / 2
    r = S * 0.38
    body = ellipse_mask(S, S, (c - r, c - r, c + r, c + r))
    if kind == "completed":
        halo = ellipse_mask(S, S, (c - r * 1.2, c - r * 1.2, c + r * 1.2, c + r * 1.2))
        glow(img, halo, S * 0.04, hexc("fff0a0"), 0.6)
    shadow(img, body, 0, S * 0.05, S * 0.03, (20, 10, 30), 0.5)
    ring = ellipse_mask(S, S, (c - r * 1.1, c - r * 1.1, c + r * 1.1, c + r * 1.1))
    if kind == "locked":
        ring_col, faces, ink = (hexc("c9c3d6"), hexc("8f88a3")), (hexc("a8a1bb"), hexc("6d6585")), hexc("3d3650")
    elif kind == "unlocked":
        ring_col, faces, ink = (hexc("ffffff"), hexc("ffd9e6")), (hexc("ff8fb0"), hexc("e23a74")), hexc("7a1038")
    else:
        ring_col, faces, ink = (hexc("fff6c2"), hexc("f5b83c")), (hexc("ffe066"), hexc("f08c12")), hexc("7a4000")
    put(img, ink, gfx.grow(ring, S * 0.02))
    put(img, linear(S, S, [(0, ring_col[0]), (1, ring_col[1])]), ring)
    put(img, shade(faces[1], -0.3), gfx.grow(body, S * 0.01))
    put(img, radial(S, S, c - r * 0.3, c - r * 0.4, r * 1.7, r * 1.7, [(0, shade(faces[0], 0.3)), (0.5, faces[0]), (1, faces[1])]), body)
    inner_shadow(img, body, 0, S * 0.025, S * 0.02, shade(faces[1], -0.5), 0.45)
    gloss(img, body, (c - r * 0.75, c - r * 0.95, c + r * 0.75, c - r * 0.1), S * 0.02, 0.45)
    if kind == "locked":
        lk = icon_mask("lock", S)
        put(img, ink, blur(gfx.shift(lk, 0, S * 0.015), S * 0.006), 0.6)
        put(img, hexc("eeeaf5"), lk)
    if kind == "completed":
        b = S * 0.13
        bx, by = c + r * 0.72, c + r * 0.72
        badge = ellipse_mask(S, S, (bx - b, by - b, bx + b, by + b))
        put(img, hexc("0d4a14"), gfx.grow(badge, S * 0.015))
        put(img, linear(S, S, [(0, hexc("8ff06a")), (1, hexc("1f9a2a"))]), badge)
        ck = gfx.thick_line_mask(S, S, [(bx - b * 0.5, by), (bx - b * 0.12, by + b * 0.4), (bx + b * 0.5, by - b * 0.35)], b * 0.3)
        put(img, (255, 255, 255), ck)
    return finish(img, ss)


for _k in ("locked", "unlocked", "completed"):
    art(f"Game/map_node_{_k}.png")(lambda k=_k: draw_node(k))


@art("Game/map_path_dot.png")
def map_path_dot():
    ss, size = 4, 28
    S = size * ss
    img = new(S, S)
    m = ellipse_mask(S, S, (S * 0.18, S * 0.14, S * 0.82, S * 0.78))
    shadow(img, m, 0, S * 0.08, S * 0.06, (40, 30, 10), 0.45)
    put(img, hexc("a0703a"), gfx.grow(m, S * 0.04))
    put(img, radial(S, S, S * 0.4, S * 0.35, S * 0.45, S * 0.45, [(0, hexc("fffaf0")), (1, hexc("f2d7a6"))]), m)
    return finish(img, ss)


# ================================================================ scenery helpers

def bokeh(img, rnd, n, rmin, rmax, color, amin, amax, y0=0.0, y1=1.0, soft=0.35):
    W, H = img.size
    for _ in range(n):
        r = rnd.uniform(rmin, rmax)
        x, y = rnd.uniform(0, W), rnd.uniform(H * y0, H * y1)
        m = ellipse_mask(W, H, (x - r, y - r, x + r, y + r))
        put(img, color, blur(m, r * soft), rnd.uniform(amin, amax))
        ring = gfx.sub(m, ellipse_mask(W, H, (x - r * 0.86, y - r * 0.86, x + r * 0.86, y + r * 0.86)))
        put(img, color, blur(ring, r * 0.05), rnd.uniform(amin, amax) * 0.6)


def diamond_lattice(img, step, width, color, opacity, y0=0.0, y1=1.0):
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for k in range(-H // step - 2, (W + H) // step + 2):
        x = k * step
        d.line([(x, 0), (x - H, H)], fill=255, width=width)
        d.line([(x - H, 0), (x, H)], fill=255, width=width)
    fade = linear(W, H, [(0, (255, 255, 255, 0)), (y0, (255, 255, 255, 0)), (min(1, y0 + 0.15), (255, 255, 255, 255)),
                         (max(y0 + 0.15, y1 - 0.15), (255, 255, 255, 255)), (y1, (255, 255, 255, 0)), (1, (255, 255, 255, 0))])
    put(img, color, mul(m, fade.getchannel("A")), opacity)


def hill_points(W, H, base, amp, seed, waves=3):
    rnd = random.Random(seed)
    ph = [rnd.uniform(0, 6.28) for _ in range(waves)]
    fr = [rnd.uniform(0.6, 1.4) * (i + 1) for i in range(waves)]
    pts = []
    for i in range(0, 201):
        x = W * i / 200
        y = base
        for k in range(waves):
            y -= amp / (k + 1) * math.sin(x / W * math.pi * fr[k] + ph[k])
        pts.append((x, y))
    return pts + [(W, H), (0, H)]


def hill(img, base, amp, seed, top, bottom, rim=None):
    W, H = img.size
    pts = hill_points(W, H, base, amp, seed)
    m = poly_mask(W, H, pts)
    put(img, linear(W, H, [(0, top), (base / H, top), (1, bottom)]), m)
    if rim:
        edge = gfx.sub(m, gfx.shift(m, 0, H * 0.006))
        put(img, rim, blur(edge, 2), 0.7)
    return m, pts


def flower(img, x, y, r, petal, centre, n=5, rot=0.0, opacity=1.0):
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for i in range(n):
        a = math.radians(rot + i * 360 / n)
        px, py = x + math.cos(a) * r * 0.55, y + math.sin(a) * r * 0.55
        d.ellipse((px - r * 0.45, py - r * 0.45, px + r * 0.45, py + r * 0.45), fill=255)
    shadow(img, m, 0, r * 0.15, r * 0.12, (30, 20, 40), 0.25 * opacity)
    put(img, petal, m, opacity)
    put(img, shade(petal, 0.5), blur(gfx.shift(m, -r * 0.08, -r * 0.1), r * 0.15), 0.0)
    c = ellipse_mask(W, H, (x - r * 0.28, y - r * 0.28, x + r * 0.28, y + r * 0.28))
    put(img, centre, c, opacity)


def cloud(img, x, y, w, opacity=1.0, color=(255, 255, 255)):
    """Puffs on a flat base; the lower part in a cool shade."""
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for dx, dy, r in ((-0.30, -0.02, 0.18), (-0.1, -0.14, 0.27), (0.17, -0.08, 0.23), (0.36, 0.0, 0.15)):
        d.ellipse((x + (dx - r) * w, y + (dy - r) * w, x + (dx + r) * w, y + (dy + r) * w), fill=255)
    d.rounded_rectangle((x - 0.5 * w, y - 0.06 * w, x + 0.52 * w, y + 0.14 * w), radius=0.1 * w, fill=255)
    m = blur(m, 2)
    put(img, color, m, opacity)
    under = linear(W, H, [(0, (255, 255, 255, 0)), (max(0.0, (y - 0.02 * w) / H), (255, 255, 255, 0)),
                          (min(1.0, (y + 0.16 * w) / H), (255, 255, 255, 255)), (1, (255, 255, 255, 255))])
    put(img, hexc("bcd6f5"), mul(m, under.getchannel("A")), 0.7 * opacity)


def invert_keep(m):
    return gfx.invert(m)


def rays(img, cx, cy, n, color, opacity, spread=0.5, seed=3):
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    R = max(W, H) * 1.5
    for i in range(n):
        a = 2 * math.pi * i / n
        da = math.pi / n * spread
        d.polygon([(cx, cy), (cx + R * math.cos(a - da), cy + R * math.sin(a - da)),
                   (cx + R * math.cos(a + da), cy + R * math.sin(a + da))], fill=255)
    fall = radial(W, H, cx, cy, W * 0.9, W * 0.9, [(0, (255, 255, 255, 255)), (1, (255, 255, 255, 0))]).getchannel("A")
    put(img, color, mul(blur(m, W * 0.004), fall), opacity)


def vignette(img, strength=0.5, color=(10, 0, 30)):
    W, H = img.size
    v = radial(W, H, W / 2, H * 0.45, W * 0.85, H * 0.7, [(0, (0, 0, 0, 0)), (0.6, (0, 0, 0, 0)), (1, (0, 0, 0, 255))])
    put(img, color, v.getchannel("A"), strength)


def sparkles(img, rnd, n, rmin, rmax, y0=0.0, y1=1.0, color=(255, 255, 255), amin=0.5, amax=1.0):
    W, H = img.size
    for _ in range(n):
        twinkle(img, rnd.uniform(0, W), rnd.uniform(H * y0, H * y1), rnd.uniform(rmin, rmax),
                rnd.uniform(amin, amax), color)


def grass_tufts(img, rnd, n, y0, y1, color, hmin, hmax):
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for _ in range(n):
        x, y = rnd.uniform(0, W), rnd.uniform(H * y0, H * y1)
        h = rnd.uniform(hmin, hmax)
        for k in (-1, 0, 1):
            tip = (x + k * h * 0.35, y - h * (1 - 0.25 * abs(k)))
            d.polygon([(x - h * 0.08 + k * h * 0.12, y), tip, (x + h * 0.08 + k * h * 0.12, y)], fill=255)
    put(img, color, m, 0.9)


def bush(img, x, y, r, col):
    W, H = img.size
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for dx, dy, rr in ((-0.5, 0.1, 0.55), (0.0, -0.25, 0.7), (0.55, 0.05, 0.55), (0.1, 0.25, 0.6)):
        d.ellipse((x + (dx - rr) * r, y + (dy - rr) * r, x + (dx + rr) * r, y + (dy + rr) * r), fill=255)
    shadow(img, m, 0, r * 0.12, r * 0.15, (10, 40, 20), 0.4)
    put(img, radial(W, H, x - r * 0.3, y - r * 0.5, r * 1.6, r * 1.6, [(0, shade(col, 0.35)), (1, shade(col, -0.35))]), m)
    rnd = random.Random(int(x * 7 + y))
    for _ in range(5):
        fx, fy = x + rnd.uniform(-0.7, 0.7) * r, y + rnd.uniform(-0.6, 0.4) * r
        flower(img, fx, fy, r * 0.16, hexc("ffffff"), hexc("ffd23a"))


# ================================================================ backgrounds

@art("Preload/background.png")
def preload_background():
    ss = 2
    W, H = 720 * ss, 1280 * ss
    img = linear(W, H, [(0, hexc("2e1a6e")), (0.35, hexc("6d3aa8")), (0.7, hexc("d06aa8")), (1, hexc("ffb88f"))])
    rnd = random.Random(1)
    rays(img, W / 2, H * 0.2, 18, hexc("ffe6ff"), 0.10)
    glow(img, ellipse_mask(W, H, (W * 0.1, H * 0.08, W * 0.9, H * 0.34)), W * 0.12, hexc("ff9ee0"), 0.35)
    diamond_lattice(img, 64 * ss, max(1, ss), (255, 255, 255), 0.07, 0.0, 0.8)
    bokeh(img, rnd, 26, 14 * ss, 60 * ss, hexc("ffd9f5"), 0.05, 0.16, 0.0, 0.8)
    sparkles(img, rnd, 28, 3 * ss, 9 * ss, 0.02, 0.7, amin=0.3, amax=0.85)
    # layered garden hills at the bottom
    hill(img, H * 0.80, H * 0.025, 4, hexc("a4509e"), hexc("7a347f"), rim=hexc("ffc2e8"))
    for i in range(14):
        x = W * (i + rnd.uniform(0.1, 0.9)) / 14
        flower(img, x, H * rnd.uniform(0.80, 0.84), rnd.uniform(8, 14) * ss,
               rnd.choice([hexc("ffd3ea"), hexc("ffe9a8"), hexc("ffffff")]), hexc("ff9f3a"), opacity=0.55)
    hill(img, H * 0.86, H * 0.02, 9, hexc("6a2d7c"), hexc("4a1d5e"), rim=hexc("f3a6e0"))
    grass_tufts(img, rnd, 60, 0.86, 1.0, hexc("5a2470"), 10 * ss, 22 * ss)
    vignette(img, 0.35)
    return finish(img, ss, bleed_edges=False)


@art("Game/bg_title.png")
def bg_title():
    ss = 2
    W, H = 720 * ss, 1280 * ss
    img = linear(W, H, [(0, hexc("3f8ff0")), (0.45, hexc("8fd3ff")), (0.62, hexc("d9f4ff")), (1, hexc("bff0c8"))])
    rnd = random.Random(2)
    sun = (W * 0.78, H * 0.12)
    rays(img, sun[0], sun[1], 16, hexc("fffbe0"), 0.18, spread=0.45)
    glow(img, ellipse_mask(W, H, (sun[0] - 90 * ss, sun[1] - 90 * ss, sun[0] + 90 * ss, sun[1] + 90 * ss)), 60 * ss, hexc("fff7c0"), 0.9)
    put(img, hexc("fffbe8"), ellipse_mask(W, H, (sun[0] - 52 * ss, sun[1] - 52 * ss, sun[0] + 52 * ss, sun[1] + 52 * ss)))
    for x, y, w, a in ((0.2, 0.1, 260, 0.95), (0.62, 0.27, 200, 0.85), (0.12, 0.36, 150, 0.7), (0.9, 0.44, 170, 0.75)):
        cloud(img, W * x, H * y, w * ss, a)
    hill(img, H * 0.62, H * 0.03, 12, hexc("9ee6b0"), hexc("78cf9a"), rim=hexc("e8fff0"))
    hill(img, H * 0.70, H * 0.035, 5, hexc("6fd07c"), hexc("44a85f"), rim=hexc("d8ffd0"))
    for i in range(6):
        bush(img, W * (0.08 + i * 0.18 + rnd.uniform(-0.04, 0.04)), H * rnd.uniform(0.69, 0.72), rnd.uniform(30, 46) * ss,
             hexc("3aa05a"))
    hill(img, H * 0.80, H * 0.03, 7, hexc("4cbc5a"), hexc("2a8a45"), rim=hexc("c8ffb8"))
    grass_tufts(img, rnd, 70, 0.80, 1.0, hexc("2f9a48"), 12 * ss, 26 * ss)
    for _ in range(40):
        flower(img, rnd.uniform(0, W), H * rnd.uniform(0.81, 0.99), rnd.uniform(10, 20) * ss,
               rnd.choice([hexc("ff7aa8"), hexc("ffe066"), hexc("ffffff"), hexc("b38bff"), hexc("ff9a4a")]),
               hexc("ffce3a"), rot=rnd.uniform(0, 72))
    sparkles(img, rnd, 18, 4 * ss, 10 * ss, 0.05, 0.6, amin=0.4, amax=0.9)
    return finish(img, ss, bleed_edges=False)


@art("Game/bg_map.png")
def bg_map():
    ss = 2
    W, H = 720 * ss, 1280 * ss
    img = linear(W, H, [(0, hexc("7fd98a")), (0.5, hexc("5cc775")), (1, hexc("3fae62"))])
    rnd = random.Random(3)
    # mown stripes
    m = mask(W, H)
    d = ImageDraw.Draw(m)
    for k in range(-20, 40):
        x = k * 90 * ss
        d.polygon([(x, 0), (x + 45 * ss, 0), (x + 45 * ss - H * 0.35, H), (x - H * 0.35, H)], fill=255)
    put(img, hexc("ffffff"), m, 0.05)
    # soft clearings where the level path runs
    for i in range(7):
        y = H * (0.06 + i * 0.145)
        x = W * (0.5 + 0.22 * math.sin(i * 1.3))
        glow(img, ellipse_mask(W, H, (x - 170 * ss, y - 90 * ss, x + 170 * ss, y + 90 * ss)), 60 * ss, hexc("c9f5b0"), 0.35)
    # a stream across the middle
    pts_top = [(W * i / 60, H * 0.47 + H * 0.03 * math.sin(i / 60 * 6.0) + H * 0.01 * math.sin(i / 60 * 17)) for i in range(61)]
    pts_bot = [(x, y + H * 0.035) for x, y in reversed(pts_top)]
    water = poly_mask(W, H, pts_top + pts_bot)
    put(img, hexc("2f8f5a"), gfx.grow(water, 8 * ss), 0.6)
    put(img, linear(W, H, [(0, hexc("8fe3ff")), (1, hexc("3fa9e8"))], angle=0), water)
    wav = mask(W, H)
    dw = ImageDraw.Draw(wav)
    for _ in range(40):
        x = rnd.uniform(0, W)
        i = int(x / W * 60)
        y = pts_top[min(i, 60)][1] + rnd.uniform(0.2, 0.8) * H * 0.035
        dw.line([(x, y), (x + rnd.uniform(15, 40) * ss, y)], fill=255, width=3 * ss)
    put(img, (255, 255, 255), mul(wav, water), 0.45)
    # bushes and flowers along the edges, leaving the middle open
    for i in range(9):
        y = H * (0.04 + i * 0.12 + rnd.uniform(-0.02, 0.02))
        for side in (0, 1):
            x = (rnd.uniform(-0.02, 0.08) if side == 0 else rnd.uniform(0.92, 1.02)) * W
            bush(img, x, y, rnd.uniform(38, 58) * ss, rnd.choice([hexc("2f9a4c"), hexc("3aa856"), hexc("278a45")]))
    grass_tufts(img, rnd, 120, 0.0, 1.0, hexc("3f9f58"), 10 * ss, 20 * ss)
    for _ in range(70):
        flower(img, rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(7, 13) * ss,
               rnd.choice([hexc("ffffff"), hexc("ffe066"), hexc("ff8fb8"), hexc("c3a3ff")]), hexc("ffb52e"),
               rot=rnd.uniform(0, 72), opacity=0.9)
    vignette(img, 0.25, (10, 40, 20))
    return finish(img, ss, bleed_edges=False)


@art("Game/bg_board.png")
def bg_board():
    ss = 2
    W, H = 720 * ss, 1280 * ss
    img = linear(W, H, [(0, hexc("1c1548")), (0.5, hexc("2b2370")), (1, hexc("15485e"))])
    rnd = random.Random(4)
    glow(img, ellipse_mask(W, H, (-W * 0.2, H * 0.2, W * 1.2, H * 0.8)), W * 0.2, hexc("6a4ad0"), 0.35)
    diamond_lattice(img, 90 * ss, max(1, ss), (200, 190, 255), 0.05)
    bokeh(img, rnd, 34, 10 * ss, 70 * ss, hexc("a8f0ff"), 0.04, 0.14)
    bokeh(img, rnd, 16, 8 * ss, 40 * ss, hexc("ffc8f0"), 0.05, 0.14)
    # leaf silhouettes creeping in from the corners
    for cx, cy, rot, sc in ((0, 0, 35, 1.0), (W, 0, 145, 0.9), (0, H, -40, 1.1), (W, H, -140, 1.0)):
        for k in range(5):
            a = math.radians(rot + (k - 2) * 22)
            L = (170 + rnd.uniform(-30, 40)) * ss * sc
            tip = (cx + math.cos(a) * L, cy + math.sin(a) * L)
            nrm = (-math.sin(a) * L * 0.22, math.cos(a) * L * 0.22)
            mid = (cx + math.cos(a) * L * 0.5, cy + math.sin(a) * L * 0.5)
            leaf = gfx.mask(W, H)
            ImageDraw.Draw(leaf).polygon([(cx, cy), (mid[0] + nrm[0], mid[1] + nrm[1]), tip,
                                          (mid[0] - nrm[0], mid[1] - nrm[1])], fill=255)
            leaf = blur(leaf, 3 * ss)
            put(img, hexc("0e2a3a"), leaf, 0.75)
            vein = gfx.thick_line_mask(W, H, [(cx, cy), tip], 2 * ss)
            put(img, hexc("2f6a6a"), mul(vein, leaf), 0.5)
    sparkles(img, rnd, 30, 3 * ss, 8 * ss, amin=0.3, amax=0.8)
    vignette(img, 0.55)
    return finish(img, ss, bleed_edges=False)


# ================================================================ logos

def draw_logo(lines, fontname, size, w=480, h=200, spacing=0, ss=4):
    """Title lettering: gradient fill, white inner rim, dark outline, drop
    shadow, gloss, twinkles, and a little gem cluster on top. The lettering is
    shrunk until it fits the box with its outline."""
    W, H = w * ss, h * ss
    img = new(W, H)
    n = len(lines)
    rim = 16 * ss
    top_room = 44 * ss                       # space kept for the gem cluster
    while True:
        f = gfx.font(fontname, size * ss)
        text = mask(W, H)
        line_h = size * ss * 1.02
        mid = top_room + (H - top_room) / 2
        for i, line in enumerate(lines):
            cy = mid + (i - (n - 1) / 2) * line_h
            text = gfx.union(text, gfx.text_mask(W, H, line, f, (W / 2, cy), stroke=size * ss * 0.03,
                                                 spacing=spacing * ss))
        bx = gfx.bbox(text)
        fits = bx[0] >= rim + 2 * ss and bx[2] <= W - rim - 2 * ss and bx[3] <= H - rim - 8 * ss \
            and bx[1] >= top_room * 0.55
        if fits or size <= 20:
            break
        size -= 2
    # centre the block vertically in the room below the gems
    dy = int((top_room * 0.75 + H - rim - 6 * ss) / 2 - (bx[1] + bx[3]) / 2)
    text = gfx.shift(text, 0, dy)
    bx = gfx.bbox(text)
    outline = gfx.grow(text, rim)
    white = gfx.grow(text, 7 * ss)
    shadow(img, outline, 0, 6 * ss, 4 * ss, (40, 5, 60), 0.6)
    put(img, hexc("4a1466"), outline)
    put(img, linear(W, H, [(0, hexc("ffffff")), (1, hexc("ffd6f0"))]), white)
    fill = linear(W, H, [(0, hexc("fff27a")), (bx[1] / H, hexc("fff27a")), ((bx[1] + bx[3]) / 2 / H, hexc("ffa32e")),
                         (bx[3] / H, hexc("ff3d7f")), (1, hexc("ff3d7f"))])
    put(img, fill, text)
    inner_shadow(img, text, 0, -3 * ss, 3 * ss, hexc("b01860"), 0.5)
    top_half = mask(W, H)
    ImageDraw.Draw(top_half).rectangle((0, 0, W, bx[1] + (bx[3] - bx[1]) * 0.42), fill=255)
    put(img, (255, 255, 255), mul(text, blur(top_half, 4 * ss)), 0.35)
    # gem cluster centred over the lettering: emerald, ruby (front), sapphire
    cx, base = W / 2, bx[1] + 6 * ss
    for k, dx, sz in ((4, -34, 50), (3, 34, 50), (2, 0, 62)):
        g = draw_gem(sz, k, GEM[k]).resize((sz * ss, sz * ss), gfx.LANCZOS)
        img.alpha_composite(g, (int(cx + dx * ss - sz * ss / 2), int(max(0, base - sz * ss * 0.8 + abs(dx) * ss * 0.25))))
    rnd = random.Random(len(lines[0]))
    for _ in range(5):
        twinkle(img, rnd.uniform(bx[0], bx[2]), rnd.uniform(bx[1], bx[3]), rnd.uniform(6, 11) * ss, 0.9)
    return finish(img, ss)


art("Preload/logo_en_us.png")(lambda: draw_logo(["Gem Garden"], "palab_Adjusted.ttf", 84))
art("Preload/logo_ru_ru.png")(lambda: draw_logo(["Самоцветный", "сад"], "palab_Adjusted.ttf", 60))
art("Preload/logo_zh_cn.png")(lambda: draw_logo(["宝石花园"], "GameUI.ttf", 100, spacing=6))
art("Preload/logo_ja_jp.png")(lambda: draw_logo(["ジェムガーデン"], "GameUI.ttf", 70))


# ================================================================ boot screen pieces

@art("Preload/progress_bg.png")
def progress_bg():
    ss, w, h = 4, 560, 48
    W, H = w * ss, h * ss
    img = new(W, H)
    m = 3 * ss
    box = rrect_mask(W, H, (m, m, W - m, H - m), (h / 2 - 3) * ss)
    put(img, hexc("ffffff", 200), gfx.grow(box, 2 * ss))
    put(img, hexc("3a1560"), box)
    inner = rrect_mask(W, H, (m + 4 * ss, m + 4 * ss, W - m - 4 * ss, H - m - 4 * ss), (h / 2 - 7) * ss)
    put(img, linear(W, H, [(0, hexc("1e0b38")), (1, hexc("4a2378"))]), inner)
    inner_shadow(img, inner, 0, 3 * ss, 3 * ss, (0, 0, 0), 0.6)
    return finish(img, ss)


@art("Preload/progress_fill.png")
def progress_fill():
    ss, w, h = 4, 552, 40
    W, H = w * ss, h * ss
    img = new(W, H)
    box = rrect_mask(W, H, (0, 0, W, H), H / 2)
    put(img, linear(W, H, [(0, hexc("ffe37a")), (0.5, hexc("ff9a3c")), (1, hexc("ff4f8b"))]), box)
    st = mask(W, H)
    d = ImageDraw.Draw(st)
    step = 28 * ss
    for k in range(-2, W // step + 3):
        x = k * step
        d.polygon([(x, H), (x + step / 2, H), (x + step / 2 + H, 0), (x + H, 0)], fill=255)
    put(img, (255, 255, 255), mul(st, box), 0.16)
    band = rrect_mask(W, H, (4 * ss, 3 * ss, W - 4 * ss, H * 0.45), H * 0.2)
    put(img, (255, 255, 255), mul(blur(band, ss), box), 0.45)
    inner_shadow(img, box, 0, -2 * ss, 2 * ss, hexc("b0306a"), 0.45)
    return finish(img, ss)


@art("Preload/tip_dot.png")
def tip_dot():
    ss, size = 4, 16
    S = size * ss
    img = new(S, S)
    m = ellipse_mask(S, S, (S * 0.22, S * 0.22, S * 0.78, S * 0.78))
    glow(img, m, S * 0.1, hexc("ffe6a8"), 0.8)
    put(img, radial(S, S, S * 0.42, S * 0.4, S * 0.4, S * 0.4, [(0, (255, 255, 255)), (1, hexc("ffd86a"))]), m)
    return finish(img, ss)


# ================================================================ loading mascot parts

MASCOT = dict(base=hexc("c35cf0"), light=hexc("f3c8ff"), dark=hexc("5a1a8a"))


@art("Loading/body.png")
def mascot_body():
    return draw_gem(160, 9, MASCOT, cheeks=True)


@art("Loading/eyes.png")
def mascot_eyes():
    ss, w, h = 4, 84, 44
    W, H = w * ss, h * ss
    img = new(W, H)
    for cx in (W * 0.24, W * 0.76):
        e = ellipse_mask(W, H, (cx - W * 0.13, H * 0.1, cx + W * 0.13, H * 0.9))
        put(img, hexc("ffffff", 200), gfx.grow(e, 2 * ss))
        put(img, linear(W, H, [(0, hexc("3a1050")), (1, hexc("1a0426"))]), e)
        put(img, (255, 255, 255), ellipse_mask(W, H, (cx - W * 0.07, H * 0.2, cx + W * 0.01, H * 0.42)))
        put(img, (255, 255, 255), ellipse_mask(W, H, (cx + W * 0.03, H * 0.56, cx + W * 0.07, H * 0.66)), 0.8)
    smile = gfx.arc_mask(W, H, (W * 0.42, H * 0.42, W * 0.58, H * 0.86), 20, 160, 2.5 * ss)
    put(img, hexc("3a1050"), smile)
    return finish(img, ss)


@art("Loading/leaf.png")
def mascot_leaf():
    ss, w, h = 4, 72, 64
    W, H = w * ss, h * ss
    img = new(W, H)
    stem = gfx.thick_line_mask(W, H, [(W * 0.5, H * 0.97), (W * 0.5, H * 0.55)], 5 * ss)
    put(img, hexc("1f6a2a"), gfx.grow(stem, 2 * ss))
    put(img, hexc("47b84f"), stem)
    for sx in (-1, 1):
        base = (W * 0.5, H * 0.6)
        tip = (W * (0.5 + sx * 0.45), H * (0.12 if sx < 0 else 0.2))
        mid = ((base[0] + tip[0]) / 2, (base[1] + tip[1]) / 2)
        dx, dy = tip[0] - base[0], tip[1] - base[1]
        L = math.hypot(dx, dy)
        nx, ny = -dy / L * L * 0.3, dx / L * L * 0.3
        pts = []
        for i in range(21):
            t = i / 20
            bulge = math.sin(math.pi * t)
            pts.append((base[0] + dx * t + nx * bulge, base[1] + dy * t + ny * bulge))
        for i in range(20, -1, -1):
            t = i / 20
            bulge = math.sin(math.pi * t)
            pts.append((base[0] + dx * t - nx * bulge * 0.7, base[1] + dy * t - ny * bulge * 0.7))
        lm = poly_mask(W, H, pts)
        put(img, hexc("1f6a2a"), gfx.grow(lm, 2.5 * ss))
        put(img, linear(W, H, [(0, hexc("b8ff8a")), (1, hexc("3aa845"))]), lm)
        put(img, hexc("2f8a3a"), mul(gfx.thick_line_mask(W, H, [base, (mid[0] + nx * 0.1, mid[1] + ny * 0.1), tip], 1.5 * ss), lm), 0.7)
        gloss(img, lm, (mid[0] - W * 0.15, mid[1] - H * 0.2, mid[0] + W * 0.1, mid[1]), 3 * ss, 0.4)
    return finish(img, ss)


@art("Loading/gem.png")
def mascot_gem():
    return draw_gem(56, 5, GEM[5])


@art("Loading/shadow.png")
def mascot_shadow():
    w, h = 150, 40
    return radial(w, h, w / 2, h / 2, w / 2, h / 2, [(0, (30, 0, 50, 150)), (0.6, (30, 0, 50, 90)), (1, (30, 0, 50, 0))])


def main():
    ap = argparse.ArgumentParser(description="Draws the game's textures.")
    ap.add_argument("--only", help="draw only textures whose path contains this text")
    ap.add_argument("--sheet", help="also write a contact sheet of everything drawn")
    args = ap.parse_args()
    done = []
    for path, fn in ARTS:
        if args.only and args.only not in path:
            continue
        img = fn()
        out = gfx.save(img, "Textures/" + path)
        done.append((path, img))
        print(f"{path:40s} {img.width:4d}x{img.height:<4d} {os.path.getsize(out):>8d} bytes")
    if args.sheet and done:
        contact_sheet(done, args.sheet)


def contact_sheet(items, out):
    cols, cell = 6, 200
    rows = (len(items) + cols - 1) // cols
    sheet = gfx.new(cols * cell, rows * cell, (255, 255, 255, 255))
    checker = gfx.new(cell, cell, hexc("8c7ab0"))
    ImageDraw.Draw(checker).rectangle((0, 0, cell // 2, cell // 2), fill=hexc("7a68a0"))
    ImageDraw.Draw(checker).rectangle((cell // 2, cell // 2, cell, cell), fill=hexc("7a68a0"))
    for i, (path, img) in enumerate(items):
        x, y = (i % cols) * cell, (i // cols) * cell
        sheet.paste(checker, (x, y))
        im = img.convert("RGBA")
        f = min((cell - 10) / im.width, (cell - 10) / im.height, 1.0)
        if f < 1:
            im = im.resize((max(1, int(im.width * f)), max(1, int(im.height * f))), gfx.LANCZOS)
        sheet.alpha_composite(im, (x + (cell - im.width) // 2, y + (cell - im.height) // 2))
    sheet.convert("RGB").save(out)


if __name__ == "__main__":
    main()
