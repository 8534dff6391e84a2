#!/usr/bin/python3
"""Builds the packaged fonts from open-licensed system fonts.

The engine's text renderer reads plain TrueType (glyf) outlines only: a CFF
.otf or a .ttc collection makes it fall back silently to a built-in ASCII
font. So every output here is a single-face .ttf, subset to the characters
of tools/fonts/texts.txt, and checked: it must carry a 'glyf' table and map
every character it is meant to cover, or this script fails.

Needs Debian's python3-fonttools and the font packages named in SOURCES
(apt-get install python3-fonttools fonts-wqy-microhei fonts-comfortaa).

Usage: tools/fonts/subset.sh            (or /usr/bin/python3 tools/fonts/subset.py)
       tools/fonts/subset.py --check    (verify the committed fonts only)
"""
import argparse
import os
import shutil
import sys
import tempfile
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT_DIR = os.path.join(ROOT, "content", "package", "Resources", "Fonts")
TEXTS = os.path.join(HERE, "texts.txt")

MICROHEI = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
COMFORTAA_BOLD = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf"

# Debian package of each source: its copyright file becomes the licence file
# beside the output; full licence texts that it only refers to are appended.
SOURCES = {
    MICROHEI: ("fonts-wqy-microhei", ["Apache-2.0"]),
    COMFORTAA_BOLD: ("fonts-comfortaa", []),
}

# coverage: "all" = every character of texts.txt; "western" = its Latin,
# Greek, Cyrillic, punctuation and currency characters (a Latin/Cyrillic face
# has no CJK). extra: further character sets worth carrying.
# The family is renamed because a subset is a modified font (Comfortaa's
# licence reserves its name) and so the game's fonts are told apart by name.
FONTS = [
    dict(out="FangZhengCuYuanJianTi_Adjusted.ttf", src=MICROHEI, index=0,
         coverage="all", family="Gem Garden Hei SC", extra=[]),
    dict(out="TaipeiSansTCBeta-Regular.ttf", src=MICROHEI, index=0,
         coverage="all", family="Gem Garden Hei TC", extra=["big5-common"]),
    dict(out="palab_Adjusted.ttf", src=COMFORTAA_BOLD, index=0,
         coverage="western", family="Gem Garden Round", extra=[]),
    dict(out="GameUI.ttf", src=MICROHEI, index=0,
         coverage="all", family="Gem Garden UI", extra=["gb2312-level1"]),
]

# A font above this size is a sign that a subset went wrong.
MAX_BYTES = 4 * 1024 * 1024


def read_texts():
    with open(TEXTS, encoding="utf-8") as f:
        text = f.read()
    chars = {c for c in text if c not in "\r\n\t"}
    if not chars:
        sys.exit("texts.txt is empty")
    return chars


def is_western(ch):
    cp = ord(ch)
    return (cp < 0x0300 or 0x0370 <= cp < 0x0530 or 0x1E00 <= cp < 0x1F00
            or 0x2000 <= cp < 0x20D0 or cp in (0x2116, 0x2122))


def extra_chars(name):
    """Common-character sets, taken from the legacy encodings' tables."""
    out = set()
    if name == "gb2312-level1":
        # GB 2312 level 1: the 3755 most frequent simplified characters.
        for hi in range(0xB0, 0xD8):
            for lo in range(0xA1, 0xFF):
                if hi == 0xD7 and lo > 0xF9:
                    break
                out.add(bytes([hi, lo]).decode("gb2312"))
    elif name == "big5-common":
        # Big5 "frequently used" block: 5401 traditional characters.
        for hi in range(0xA4, 0xC7):
            for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
                if hi == 0xC6 and lo > 0x7E:
                    break
                try:
                    out.add(bytes([hi, lo]).decode("big5"))
                except UnicodeDecodeError:
                    pass
    else:
        raise ValueError("unknown character set " + name)
    return out


def open_face(path, index):
    if path.lower().endswith(".ttc"):
        coll = TTCollection(path)
        return coll.fonts[index]
    return TTFont(path)


def required_chars(face, texts):
    if face["coverage"] == "all":
        return set(texts)
    if face["coverage"] == "western":
        return {c for c in texts if is_western(c)}
    raise ValueError(face["coverage"])


def rename(font, family):
    name = font["name"]
    style = name.getDebugName(2) or "Regular"
    full = family if style == "Regular" else family + " " + style
    ps = (family + "-" + style).replace(" ", "")
    for rec in list(name.names):
        if rec.nameID in (1, 3, 4, 6, 16, 17, 18, 21, 22):
            name.removeNames(nameID=rec.nameID)
    for nid, value in ((1, family), (2, style), (3, ps + ";subset"), (4, full),
                       (6, ps)):
        name.setName(value, nid, 3, 1, 0x409)
        name.setName(value, nid, 1, 0, 0)


def build(face, texts):
    src = face["src"]
    if not os.path.exists(src):
        pkg = SOURCES[src][0]
        sys.exit(f"missing {src}: apt-get install {pkg}")
    want = required_chars(face, texts)
    for e in face["extra"]:
        want |= extra_chars(e)
    font = open_face(src, face["index"])
    have = font.getBestCmap()
    # Extra sets are a courtesy: keep what the face has. Required ones are not.
    want = {c for c in want if ord(c) in have or c in texts}

    options = subset.Options()
    options.hinting = False          # the renderer rasterises unhinted
    options.desubroutinize = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.layout_features = ["*"]
    options.notdef_outline = True
    options.glyph_names = False
    options.drop_tables += ["FFTM"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in want])
    subsetter.subset(font)

    cmap = font.getBestCmap()
    # A no-break space renders as a space; map it when the face lacks one.
    if 0xA0 not in cmap and 0x20 in cmap:
        for table in font["cmap"].tables:
            if table.isUnicode():
                table.cmap[0xA0] = cmap[0x20]
    rename(font, face["family"])
    # keep the source's timestamp so that a rebuild from the same inputs is
    # byte-identical and git shows only real changes
    font.recalcTimestamp = False
    out = os.path.join(OUT_DIR, face["out"])
    tmp = out + ".tmp"
    font.save(tmp)
    os.replace(tmp, out)
    write_licence(face)


def write_licence(face):
    pkg, extra = SOURCES[face["src"]]
    stem = os.path.splitext(face["out"])[0]
    dest = os.path.join(OUT_DIR, stem + ".LICENSE.txt")
    with open(dest, "w", encoding="utf-8") as f:
        f.write(f"{face['out']} (family \"{face['family']}\") is a subset of "
                f"{os.path.basename(face['src'])}\nfrom the Debian package "
                f"{pkg}, made by tools/fonts/subset.py: glyphs outside\n"
                "tools/fonts/texts.txt removed, hinting removed, family "
                "renamed. Licence of the\noriginal font follows.\n\n")
        with open(f"/usr/share/doc/{pkg}/copyright", encoding="utf-8") as c:
            f.write(c.read())
        for lic in extra:
            f.write(f"\n\n===== Full text of {lic} =====\n\n")
            with open(f"/usr/share/common-licenses/{lic}", encoding="utf-8") as c:
                f.write(c.read())


def check(face, texts):
    path = os.path.join(OUT_DIR, face["out"])
    problems = []
    if not os.path.exists(path):
        return [f"{face['out']}: missing"]
    with open(path, "rb") as f:
        magic = f.read(4)
    if magic not in (b"\x00\x01\x00\x00", b"true"):
        problems.append(f"{face['out']}: not a single TrueType face (magic {magic!r})")
    font = TTFont(path)
    if "glyf" not in font or "CFF " in font or "CFF2" in font:
        problems.append(f"{face['out']}: no TrueType 'glyf' outlines")
    cmap = font.getBestCmap()
    glyf = font["glyf"] if "glyf" in font else None
    for ch in sorted(required_chars(face, texts)):
        cp = ord(ch)
        if cp not in cmap:
            problems.append(f"{face['out']}: no glyph for U+{cp:04X} "
                            f"{unicodedata.name(ch, '?')} {ch!r}")
            continue
        # A mapped but empty glyph is a hidden hole too (spaces excepted).
        if glyf is not None and not ch.isspace() and unicodedata.category(ch) not in ("Cf", "Zs"):
            g = glyf[cmap[cp]]
            if g.numberOfContours == 0:
                problems.append(f"{face['out']}: empty outline for U+{cp:04X} {ch!r}")
    size = os.path.getsize(path)
    if size > MAX_BYTES:
        problems.append(f"{face['out']}: {size} bytes, over {MAX_BYTES}")
    lic = os.path.join(OUT_DIR, os.path.splitext(face["out"])[0] + ".LICENSE.txt")
    if not os.path.exists(lic):
        problems.append(f"{face['out']}: licence file missing")
    return problems


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--check", action="store_true",
                    help="only verify the fonts in the package")
    args = ap.parse_args()
    texts = read_texts()
    os.makedirs(OUT_DIR, exist_ok=True)
    if not args.check:
        for face in FONTS:
            build(face, texts)
    problems = []
    for face in FONTS:
        problems += check(face, texts)
    if problems:
        for p in problems:
            print("FONT ERROR: " + p, file=sys.stderr)
        sys.exit(1)
    for face in FONTS:
        path = os.path.join(OUT_DIR, face["out"])
        n = len(TTFont(path).getBestCmap())
        print(f"ok  {face['out']:40s} {os.path.getsize(path):>9d} bytes "
              f"{n:>6d} characters ({face['coverage']})")


if __name__ == "__main__":
    main()
