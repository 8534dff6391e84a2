#!/usr/bin/python3
"""Copies the game's texts (every quoted text of content/scripts/game/i18n.lua and
the few symbols the screens draw) into the last section of tools/fonts/texts.txt,
so that the subset fonts cover every language the game speaks.

Usage: /usr/bin/python3 tools/fonts/game_texts.py && tools/fonts/subset.sh
"""
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
I18N = os.path.join(ROOT, "content", "scripts", "game", "i18n.lua")
TEXTS = os.path.join(HERE, "texts.txt")
MARK = "# The game's own texts in every language (made by tools/fonts/game_texts.py)\n"
# Drawn by the screens outside i18n.lua: the tick of a met goal, the goal separator.
SYMBOLS = "✓·"


def main():
    with open(I18N, encoding="utf-8") as f:
        source = f.read()
    seen = []
    for m in re.finditer(r'"((?:[^"\\]|\\.)*)"', source):
        text = m.group(1)
        if text and text not in seen:
            seen.append(text)
    with open(TEXTS, encoding="utf-8") as f:
        head = f.read()
    if MARK in head:
        head = head[:head.index(MARK)]
    with open(TEXTS, "w", encoding="utf-8") as f:
        f.write(head.rstrip("\n") + "\n" + MARK + "\n".join(seen) + "\n" + SYMBOLS + "\n")
    print(f"{len(seen)} texts from {os.path.relpath(I18N, ROOT)}")


if __name__ == "__main__":
    main()
