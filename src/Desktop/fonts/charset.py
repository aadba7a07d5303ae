#!/usr/bin/env python3
"""Writes the code points of the bundled font subset, one U+XXXX per line, to stdout.

The set: printable ASCII and Latin-1, general punctuation, arrows, mathematical and other symbols, CJK
punctuation, fullwidth forms, every character of GB2312 (its 6,763 hanzi and its symbols), and
every non-ASCII character found in the game's sources and content files when this is run.
"""
import pathlib
import sys

points = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
points |= set(range(0x2000, 0x2070))   # general punctuation
points |= set(range(0x2100, 0x2190))   # letterlike symbols, number forms
points |= set(range(0x2190, 0x2300))   # arrows, mathematical operators
points |= set(range(0x2460, 0x2500))   # enclosed alphanumerics
points |= set(range(0x25A0, 0x27C0))   # geometric shapes, misc symbols, dingbats
points |= set(range(0x3000, 0x3040))   # CJK symbols and punctuation
points |= set(range(0xFF00, 0xFFF0))   # halfwidth and fullwidth forms

for hi in range(0xA1, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            points.add(ord(bytes([hi, lo]).decode("gb2312")))
        except UnicodeDecodeError:
            pass

root = pathlib.Path(__file__).resolve().parents[2]
for pattern in ("**/*.cs", "Game/content/*.json"):
    for path in root.glob(pattern):
        if "/bin/" in str(path) or "/obj/" in str(path):
            continue
        for ch in path.read_text(encoding="utf-8"):
            if ord(ch) > 0x7F:
                points.add(ord(ch))

sys.stdout.write("".join(f"U+{p:04X}\n" for p in sorted(points)))
