"""Small drawing kit for the game's textures: gradients, masks, soft shadows,
glows and text, drawn on oversized canvases and scaled down for smooth edges.

Everything is deterministic: no clock, no unseeded randomness, so running the
generator twice gives byte-identical PNGs.
"""
import math
import os

import numpy as np
from PIL import Image, ImageChops, ImageDraw, ImageFilter, ImageFont

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
RES = os.path.join(ROOT, "content", "package", "Resources")
FONTS = os.path.join(RES, "Fonts")

LANCZOS = Image.Resampling.LANCZOS


# ---------------------------------------------------------------- colours

def hexc(s, a=255):
    s = s.lstrip("#")
    return (int(s[0:2], 16), int(s[2:4], 16), int(s[4:6], 16), a)


def mix(c1, c2, t):
    c1 = tuple(c1) + (255,) * (4 - len(c1))
    c2 = tuple(c2) + (255,) * (4 - len(c2))
    return tuple(int(round(a + (b - a) * t)) for a, b in zip(c1, c2))


def shade(c, f):
    """f > 0 lightens toward white, f < 0 darkens toward black."""
    return mix(c, (255, 255, 255, c[3] if len(c) > 3 else 255), f) if f >= 0 \
        else mix(c, (0, 0, 0, c[3] if len(c) > 3 else 255), -f)


# ---------------------------------------------------------------- images

def new(w, h, color=(0, 0, 0, 0)):
    return Image.new("RGBA", (int(w), int(h)), color)


def from_array(arr):
    return Image.fromarray(np.clip(arr + 0.5, 0, 255).astype(np.uint8), "RGBA")


def _stops(stops, t):
    pos = [p for p, _ in stops]
    cols = [tuple(c) + (255,) * (4 - len(c)) for _, c in stops]
    out = np.empty(t.shape + (4,), np.float32)
    for ch in range(4):
        out[..., ch] = np.interp(t, pos, [c[ch] for c in cols])
    return out


def linear(w, h, stops, angle=90.0):
    """Gradient along the direction `angle` (degrees, 90 = top to bottom)."""
    a = math.radians(angle)
    dx, dy = math.cos(a), math.sin(a)
    ys, xs = np.mgrid[0:h, 0:w].astype(np.float32)
    proj = (xs - w / 2) * dx + (ys - h / 2) * dy
    half = abs(w / 2 * dx) + abs(h / 2 * dy)
    t = (proj + half) / (2 * half)
    return from_array(_stops(stops, t))


def radial(w, h, cx, cy, rx, ry, stops):
    ys, xs = np.mgrid[0:h, 0:w].astype(np.float32)
    t = np.sqrt(((xs - cx) / rx) ** 2 + ((ys - cy) / ry) ** 2)
    return from_array(_stops(stops, np.clip(t, 0, 1)))


def solid(w, h, color):
    return new(w, h, tuple(color) + (255,) * (4 - len(color)))


# ---------------------------------------------------------------- masks

def mask(w, h):
    return Image.new("L", (int(w), int(h)), 0)


def rrect_mask(w, h, box, r):
    m = mask(w, h)
    ImageDraw.Draw(m).rounded_rectangle([float(v) for v in box], radius=float(r), fill=255)
    return m


def ellipse_mask(w, h, box):
    m = mask(w, h)
    ImageDraw.Draw(m).ellipse([float(v) for v in box], fill=255)
    return m


def poly_mask(w, h, pts):
    m = mask(w, h)
    ImageDraw.Draw(m).polygon([(float(x), float(y)) for x, y in pts], fill=255)
    return m


def blur(m, r):
    """Gaussian blur that only works on the part of the mask that has content."""
    if r <= 0:
        return m
    box = m.getbbox()
    if box is None:
        return m
    pad = int(math.ceil(r * 3)) + 2
    x0, y0 = max(0, box[0] - pad), max(0, box[1] - pad)
    x1, y1 = min(m.width, box[2] + pad), min(m.height, box[3] + pad)
    if (x1 - x0) * (y1 - y0) > 0.8 * m.width * m.height:
        return m.filter(ImageFilter.GaussianBlur(r))
    out = Image.new(m.mode, m.size, 0)
    out.paste(m.crop((x0, y0, x1, y1)).filter(ImageFilter.GaussianBlur(r)), (x0, y0))
    return out


def shift(m, dx, dy):
    out = Image.new(m.mode, m.size, 0)
    out.paste(m, (int(round(dx)), int(round(dy))))
    return out


def mul(a, b):
    return ImageChops.multiply(a, b)


def sub(a, b):
    return ImageChops.subtract(a, b)


def union(a, b):
    return ImageChops.lighter(a, b)


def invert(m):
    return ImageChops.invert(m)


def scale_mask(m, f):
    return m.point(lambda v: int(v * f))


def grow(m, r):
    """Dilates a mask by about r pixels (soft edge kept)."""
    if r <= 0:
        return m
    b = blur(m, r / 2)
    return b.point(lambda v: 255 if v > 24 else int(v * 255 / 24))


# ---------------------------------------------------------------- compositing

def put(base, fill, m, opacity=1.0):
    """Paints `fill` (a colour or an RGBA image of base's size) through mask m."""
    box = m.getbbox()
    if box is None or opacity <= 0:
        return base
    mc = m.crop(box)
    if not isinstance(fill, Image.Image):
        fill = new(box[2] - box[0], box[3] - box[1], tuple(fill) + (255,) * (4 - len(fill)))
    else:
        fill = fill.crop(box)
    a = np.asarray(fill.getchannel("A"), np.float32) * np.asarray(mc, np.float32) / 255.0 * opacity
    fill.putalpha(Image.fromarray(np.clip(a + 0.5, 0, 255).astype(np.uint8), "L"))
    base.alpha_composite(fill, (box[0], box[1]))
    return base


def shadow(base, m, dx, dy, r, color=(20, 8, 40), opacity=0.5):
    put(base, color, blur(shift(m, dx, dy), r), opacity)


def glow(base, m, r, color, opacity=1.0):
    put(base, color, blur(m, r), opacity)


def inner_shadow(base, m, dx, dy, r, color=(0, 0, 0), opacity=0.4):
    """Shadow cast inside the shape, as if its rim stood above the fill."""
    outside = invert(m)
    s = blur(shift(outside, dx, dy), r)
    put(base, color, mul(s, m), opacity)


def inner_glow(base, m, r, color, opacity=0.6):
    s = blur(invert(m), r)
    put(base, color, mul(s, m), opacity)


def gloss(base, m, box, r, opacity=0.55, color=(255, 255, 255)):
    """Soft white highlight (an ellipse in box) clipped to mask m."""
    e = blur(ellipse_mask(base.width, base.height, box), r)
    put(base, color, mul(e, m), opacity)


def stroke_mask(m, width):
    """Ring of `width` pixels around the outside edge of mask m."""
    return sub(grow(m, width), m)


def finish(img, factor, bleed_edges=True):
    """Scales a supersampled canvas down (alpha-correct) and fills the colour of
    fully transparent pixels from their neighbours, so that bilinear sampling
    in the renderer does not pull dark fringes in at the edges."""
    if factor != 1:
        img = img.resize((img.width // factor, img.height // factor), LANCZOS)
    if bleed_edges:
        img = bleed(img)
    return img


def bleed(img):
    arr = np.array(img)
    alpha = arr[..., 3]
    if alpha.min() > 0:
        return img
    todo = alpha == 0
    prem = img.convert("RGBa")
    for r in (1, 2, 4, 8, 16, 48):
        if not todo.any():
            break
        b = np.array(prem.filter(ImageFilter.GaussianBlur(r)).convert("RGBA"))
        ok = todo & (b[..., 3] > 0)
        arr[ok, :3] = b[ok, :3]
        todo &= ~ok
    arr[alpha == 0, 3] = 0
    return Image.fromarray(arr, "RGBA")


def save(img, rel):
    path = os.path.join(RES, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if img.mode == "RGBA" and np.asarray(img.getchannel("A")).min() == 255:
        img = img.convert("RGB")
    img.save(path, optimize=True)
    return path


# ---------------------------------------------------------------- shapes

def star_points(cx, cy, r_out, r_in, n=5, rot=-90.0):
    pts = []
    for i in range(n * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180.0 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def regular(cx, cy, r, n, rot=-90.0, sx=1.0, sy=1.0):
    return [(cx + r * sx * math.cos(math.radians(rot + i * 360.0 / n)),
             cy + r * sy * math.sin(math.radians(rot + i * 360.0 / n))) for i in range(n)]


def rounded_poly_mask(w, h, pts, r):
    """Polygon with rounded corners: the polygon shrunk by r, then grown by r."""
    m = mask(w, h)
    d = ImageDraw.Draw(m)
    d.polygon(pts, fill=255)
    d.line(pts + [pts[0]], fill=255, width=int(2 * r), joint="curve")
    for x, y in pts:
        d.ellipse([x - r, y - r, x + r, y + r], fill=255)
    # the stroke made it r larger all round; erode it back with a blur threshold
    b = blur(m, r * 0.9)
    return b.point(lambda v: 255 if v > 170 else (0 if v < 110 else int((v - 110) * 255 / 60)))


def thick_line_mask(w, h, pts, width):
    m = mask(w, h)
    d = ImageDraw.Draw(m)
    d.line(pts, fill=255, width=int(width), joint="curve")
    r = width / 2
    for x, y in (pts[0], pts[-1]):
        d.ellipse([x - r, y - r, x + r, y + r], fill=255)
    return m


def arc_mask(w, h, box, start, end, width):
    m = mask(w, h)
    d = ImageDraw.Draw(m)
    d.arc([float(v) for v in box], start, end, fill=255, width=int(width))
    # round caps
    cx, cy = (box[0] + box[2]) / 2, (box[1] + box[3]) / 2
    rx, ry = (box[2] - box[0]) / 2 - width / 2, (box[3] - box[1]) / 2 - width / 2
    for a in (start, end):
        x = cx + rx * math.cos(math.radians(a))
        y = cy + ry * math.sin(math.radians(a))
        d.ellipse([x - width / 2, y - width / 2, x + width / 2, y + width / 2], fill=255)
    return m


# ---------------------------------------------------------------- text

def font(name, size, index=0):
    return ImageFont.truetype(os.path.join(FONTS, name), int(size), index=index,
                              layout_engine=ImageFont.Layout.BASIC)


def text_mask(w, h, text, fnt, center, stroke=0, spacing=0):
    """Mask of `text` centred on `center`; stroke thickens the glyphs."""
    m = mask(w, h)
    d = ImageDraw.Draw(m)
    if spacing == 0:
        d.text(center, text, font=fnt, fill=255, anchor="mm",
               stroke_width=int(stroke), stroke_fill=255)
        return m
    widths = [fnt.getlength(ch) for ch in text]
    total = sum(widths) + spacing * (len(text) - 1)
    x = center[0] - total / 2
    for ch, cw in zip(text, widths):
        d.text((x + cw / 2, center[1]), ch, font=fnt, fill=255, anchor="mm",
               stroke_width=int(stroke), stroke_fill=255)
        x += cw + spacing
    return m


def bbox(m):
    return m.getbbox() or (0, 0, 0, 0)
