#!/usr/bin/env python3
"""Builds the game's eight font assets in src/Nightgift.Game/Resources/Fonts/.

Each asset is a subset of a Debian Noto font: the characters the game can show
(string literals of the game's C# code, every text of its YAML resources and
its PO interface texts),
printable ASCII and, for Latin and Russian, their whole alphabets so menus never
miss a letter. The shaping tables (GSUB/GPOS: Arabic joining, lam-alef, Thai mark
placement, kerning) and hinting are kept. Thai, Arabic and Persian families have
no Latin letters of their own, so Noto Sans' ASCII and punctuation are merged in:
the dialogue label shows English speaker names in those languages too.

Re-run after any text change:  python3 tools/fonts/subset_fonts.py
Needs fonts-noto-core, fonts-noto-cjk and python3-fonttools (Debian).
"""

import io
import os
import re
import sys
from pathlib import Path

try:
    from fontTools import subset, merge
    from fontTools.ttLib import TTFont
except ImportError:  # a non-Debian python3 first on PATH
    sys.path.append("/usr/lib/python3/dist-packages")
    from fontTools import subset, merge
    from fontTools.ttLib import TTFont

REPO = Path(__file__).resolve().parents[2]
GAME = REPO / "src" / "Nightgift.Game"
OUT = GAME / "Resources" / "Fonts"

NOTO = Path("/usr/share/fonts/truetype/noto")
NOTO_CJK = Path("/usr/share/fonts/opentype/noto")
CJK_LICENCE = Path("/usr/share/doc/fonts-noto-cjk/copyright")  # holds the full OFL text

# Face numbers inside the Noto Sans CJK collections.
CJK_JP, CJK_KR, CJK_SC = 0, 1, 2


def r(a, b):
    return set(range(a, b + 1))


ASCII = r(0x20, 0x7E)
LATIN1 = r(0xA0, 0xFF)
LATIN_EXT = r(0x100, 0x24F) | r(0x250, 0x2AF) | r(0x2B0, 0x2FF) | r(0x1E00, 0x1EFF) | r(0x2C60, 0x2C7F) | r(0xA720, 0xA7FF)
COMBINING = r(0x300, 0x36F)
CYRILLIC = r(0x400, 0x52F)
GENERAL_PUNCT = r(0x2000, 0x206F) | r(0x20A0, 0x20CF) | {0x2116, 0x2122, 0x2190, 0x2192, 0x25CC, 0xFEFF, 0xFFFD}
# Punctuation every language may borrow (quotes, dashes, ellipsis, bullets, joiners).
COMMON_PUNCT = {0xA0, 0xAB, 0xBB, 0xB7, 0x2010, 0x2011, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D,
                0x2022, 0x2026, 0x200B, 0x200C, 0x200D, 0x200E, 0x200F, 0x2060, 0x25CC}
ARABIC_SCRIPT = r(0x600, 0x6FF) | r(0x750, 0x77F) | r(0x8A0, 0x8FF) | r(0xFB50, 0xFDFF) | r(0xFE70, 0xFEFF)
# Arabic punctuation and both digit sets, always kept.
ARABIC_BASE = {0x60C, 0x61B, 0x61F, 0x640, 0x66A, 0x66B, 0x66C, 0x6D4} | r(0x660, 0x669) | r(0x6F0, 0x6F9)
THAI = r(0xE00, 0xE7F)
HAN = r(0x3400, 0x4DBF) | r(0x4E00, 0x9FFF) | r(0xF900, 0xFAFF)
KANA = r(0x3040, 0x30FF) | r(0x31F0, 0x31FF) | r(0xFF66, 0xFF9F)
HANGUL = r(0xAC00, 0xD7AF) | r(0x1100, 0x11FF) | r(0x3130, 0x318F)
CJK_PUNCT = r(0x3000, 0x303F) | r(0xFF01, 0xFF65) | {0x30FB, 0x30FC}


def is_kana(c): return ord(c) in KANA
def is_hangul(c): return ord(c) in HANGUL
def is_han(c): return ord(c) in HAN


# --- gathering the characters the game can show -------------------------------------------

def csharp_literals(src):
    """Yields the contents of the string and char literals of a C# source (escapes decoded)."""
    i, n = 0, len(src)
    while i < n:
        c = src[i]
        if src.startswith("//", i):
            j = src.find("\n", i)
            i = n if j < 0 else j
            continue
        if src.startswith("/*", i):
            j = src.find("*/", i + 2)
            i = n if j < 0 else j + 2
            continue
        if c == "'":
            j = i + 1
            while j < n and src[j] != "'" and src[j] != "\n":
                j += 2 if src[j] == "\\" else 1
            yield unescape(src[i + 1:j])
            i = j + 1
            continue
        if c in '$@"':
            j = i
            while j < n and src[j] in "$@":
                j += 1
            if j >= n or src[j] != '"':
                i = j + 1 if j > i else i + 1
                continue
            prefix = src[i:j]
            q = j
            while q < n and src[q] == '"':
                q += 1
            quotes = q - j
            if quotes >= 3:  # raw string literal
                end = src.find('"' * quotes, q)
                end = n if end < 0 else end
                yield src[q:end]
                i = end + quotes
                continue
            if quotes == 2 and "@" not in prefix:  # empty string ""
                i = q
                continue
            k = j + 1
            buf = []
            if "@" in prefix:  # verbatim: "" is a quote, no escapes
                while k < n:
                    if src[k] == '"':
                        if k + 1 < n and src[k + 1] == '"':
                            buf.append('"')
                            k += 2
                            continue
                        break
                    buf.append(src[k])
                    k += 1
                yield "".join(buf)
            else:
                while k < n and src[k] != '"' and src[k] != "\n":
                    if src[k] == "\\" and k + 1 < n:
                        buf.append(src[k:k + 2])
                        k += 2
                        continue
                    buf.append(src[k])
                    k += 1
                yield unescape("".join(buf))
            i = k + 1
            continue
        i += 1


SIMPLE_ESCAPES = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "a": "\a", "b": "\b", "f": "\f", "v": "\v",
                  "\\": "\\", "'": "'", '"': '"', "e": "\x1b", "/": "/", " ": " ", "_": "\xa0", "N": "\x85"}
ESCAPE = re.compile(r"\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)", re.S)


def unescape(text):
    def repl(m):
        e = m.group(1)
        if e[0] in "uUx" and len(e) > 1:
            try:
                return chr(int(e[1:], 16))
            except ValueError:
                return ""
        return SIMPLE_ESCAPES.get(e, e)
    return ESCAPE.sub(repl, text)


def gather():
    """Returns (all characters shown, Han characters seen next to Hangul)."""
    shown, korean_han = set(), set()
    texts = []
    for path in sorted(GAME.rglob("*.cs")):
        if "/obj/" in str(path) or "/bin/" in str(path):
            continue
        texts.extend(csharp_literals(path.read_text(encoding="utf-8-sig", errors="replace")))
    for path in sorted((GAME / "Resources").rglob("*.yaml")) + sorted((GAME / "Resources").rglob("*.yml")):
        raw = path.read_text(encoding="utf-8-sig", errors="replace")
        texts.append(raw)
        texts.append(unescape(raw))  # double-quoted scalars may hold \u escapes
    for path in sorted((GAME / "Resources").rglob("*.po")):  # the interface texts, in every language
        raw = path.read_text(encoding="utf-8-sig", errors="replace")
        texts.append(raw)
        texts.append(unescape(raw))
    extra = Path(__file__).with_name("extra_chars.txt")
    texts.extend(l for l in extra.read_text(encoding="utf-8").splitlines() if not l.startswith("#"))
    for t in texts:
        chars = {c for c in t if ord(c) >= 0x20 and ord(c) != 0x7F}
        shown |= chars
        if any(is_hangul(c) for c in t):
            korean_han |= {c for c in chars if is_han(c)}
    return shown, korean_han


# --- building ------------------------------------------------------------------------------

def load(path, number=-1):
    return TTFont(str(path), fontNumber=number, lazy=False) if number >= 0 else TTFont(str(path))


def options(hinting=True):
    o = subset.Options()  # its default layout features are those a shaper applies by itself
    o.layout_scripts = ["*"]
    o.name_IDs = ["*"]
    o.name_languages = ["*"]
    o.notdef_outline = True
    o.glyph_names = False
    o.legacy_kern = True
    o.hinting = hinting
    o.prune_unicode_ranges = True
    o.ignore_missing_unicodes = True
    return o


def cut(font, codepoints, hinting=True):
    cmap = font.getBestCmap()
    keep = sorted(c for c in codepoints if c in cmap)
    s = subset.Subsetter(options(hinting))
    s.populate(unicodes=keep)
    s.subset(font)
    return font, len(keep)


def to_bytes(font):
    font.recalcTimestamp = False
    b = io.BytesIO()
    font.save(b)
    return b.getvalue()


def with_latin(primary_path, latin_path, codepoints):
    """Primary script font subset, plus Noto Sans' ASCII/punctuation for what the primary lacks."""
    primary, n = cut(load(primary_path), codepoints)
    have = set(primary.getBestCmap())
    latin_want = {c for c in codepoints if c < 0x2100 or c in GENERAL_PUNCT} - have
    latin, m = cut(load(latin_path), latin_want, hinting=False)
    # The merger reads files; hand it in-memory copies.
    merger = merge.Merger(options=merge.Options(drop_tables=["vmtx", "vhea", "MATH"]))
    merged = merger.merge([io.BytesIO(to_bytes(primary)), io.BytesIO(to_bytes(latin))])
    # Keep the primary family's names and dates, so the asset says what it is and re-runs match.
    merged["name"] = primary["name"]
    merged["head"].created = primary["head"].created
    merged["head"].modified = primary["head"].modified
    return merged, n + m


ASSETS = [
    # name, regular (file, face number in a collection or -1), bold, extension, repertoire
    ("Latin", (NOTO / "NotoSans-Regular.ttf", -1), (NOTO / "NotoSans-Bold.ttf", -1), ".ttf", "latin"),
    ("Russian", (NOTO / "NotoSans-Regular.ttf", -1), (NOTO / "NotoSans-Bold.ttf", -1), ".ttf", "russian"),
    ("Arabic", (NOTO / "NotoNaskhArabic-Regular.ttf", -1), (NOTO / "NotoNaskhArabic-Bold.ttf", -1), ".ttf", "arabic"),
    ("Persian", (NOTO / "NotoSansArabic-Regular.ttf", -1), (NOTO / "NotoSansArabic-Bold.ttf", -1), ".ttf", "arabic"),
    ("Thai", (NOTO / "NotoSansThai-Regular.ttf", -1), (NOTO / "NotoSansThai-Bold.ttf", -1), ".ttf", "thai"),
    ("Chinese", (NOTO_CJK / "NotoSansCJK-Regular.ttc", CJK_SC), (NOTO_CJK / "NotoSansCJK-Bold.ttc", CJK_SC), ".otf", "chinese"),
    ("Japanese", (NOTO_CJK / "NotoSansCJK-Regular.ttc", CJK_JP), (NOTO_CJK / "NotoSansCJK-Bold.ttc", CJK_JP), ".otf", "japanese"),
    ("Korean", (NOTO_CJK / "NotoSansCJK-Regular.ttc", CJK_KR), (NOTO_CJK / "NotoSansCJK-Bold.ttc", CJK_KR), ".otf", "korean"),
]


def repertoire(kind, shown, korean_han):
    used = {ord(c) for c in shown}
    # Script fonts keep ASCII, Latin-1 signs and the general punctuation the texts use, no foreign letters.
    borrowed = ASCII | COMMON_PUNCT | r(0xA0, 0xBF) | {0xD7, 0xF7} | (used & GENERAL_PUNCT)
    if kind == "latin":
        return ASCII | COMMON_PUNCT | LATIN1 | LATIN_EXT | COMBINING | GENERAL_PUNCT | used
    if kind == "russian":
        return ASCII | COMMON_PUNCT | LATIN1 | CYRILLIC | COMBINING | GENERAL_PUNCT | used
    if kind == "arabic":
        return borrowed | ARABIC_BASE | (used & ARABIC_SCRIPT)
    if kind == "thai":
        return borrowed | THAI
    if kind == "chinese":
        return borrowed | CJK_PUNCT | (used & HAN)
    if kind == "japanese":
        return borrowed | CJK_PUNCT | KANA | (used & HAN)
    if kind == "korean":
        return borrowed | CJK_PUNCT | (used & HANGUL) | {ord(c) for c in korean_han}
    raise ValueError(kind)


def build(name, source, codepoints):
    path, number = source
    if name in ("Arabic", "Persian", "Thai"):
        latin = NOTO / ("NotoSans-Bold.ttf" if "Bold" in path.name else "NotoSans-Regular.ttf")
        font, count = with_latin(path, latin, codepoints)
    else:
        font, count = cut(load(path, number), codepoints)
    return font, count


def write_licence():
    parts = ["These fonts are subsets of the Noto fonts as packaged by Debian (fonts-noto-core,",
             "fonts-noto-cjk), cut down by tools/fonts/subset_fonts.py. They are licensed under the",
             "SIL Open Font License, Version 1.1, reproduced below.", "",
             "Noto Sans, Noto Naskh Arabic, Noto Sans Arabic, Noto Sans Thai:",
             "  Copyright 2010-2020 Google Inc., 2015-2020 Google LLC.",
             "Noto Sans CJK SC, JP, KR:",
             "  Copyright 2014-2021 Adobe (http://www.adobe.com/).", ""]
    text = CJK_LICENCE.read_text(encoding="utf-8")
    start = text.index("License: SIL-1.1\n", text.index("License: GPL-3+"))
    body = []
    for line in text[start:].splitlines()[1:]:
        if line.startswith("License:"):
            break
        body.append("" if line.strip() == "." else line[1:])
    (OUT / "OFL.txt").write_text("\n".join(parts + body).rstrip() + "\n", encoding="utf-8")


def main():
    sources = {src[0] for a in ASSETS for src in (a[1], a[2])} | {NOTO / "NotoSans-Regular.ttf", NOTO / "NotoSans-Bold.ttf", CJK_LICENCE}
    missing = sorted(str(p) for p in sources if not p.exists())
    if missing:
        sys.exit("missing " + ", ".join(missing) + "\ninstall them: apt-get install -y fonts-noto-core fonts-noto-cjk python3-fonttools")
    OUT.mkdir(parents=True, exist_ok=True)
    shown, korean_han = gather()
    print(f"characters in the game's texts: {len(shown)}")
    for old in OUT.glob("*.[ot]tf"):
        old.unlink()
    total = 0
    for name, regular, bold, ext, kind in ASSETS:
        cps = repertoire(kind, shown, korean_han)
        for suffix, source in (("", regular), ("-Bold", bold)):
            if source is None:
                continue
            font, count = build(name, source, cps)
            target = OUT / f"{name}{suffix}{ext}"
            font.recalcTimestamp = False  # same input, same bytes: re-runs leave no diff
            font.save(str(target))
            size = target.stat().st_size
            total += size
            print(f"  {target.name:22} {count:6} chars {len(font.getGlyphOrder()):6} glyphs {size / 1024:8.1f} KiB")
    write_licence()
    missing = missing_report(shown)
    print(f"total {total / 1024 / 1024:.2f} MiB")
    if missing:
        print("characters no asset covers: " + " ".join(f"U+{ord(c):04X}" for c in sorted(missing)))


def missing_report(shown):
    covered = set()
    for f in OUT.glob("*.[ot]tf"):
        covered |= set(TTFont(str(f), lazy=True).getBestCmap())
    return {c for c in shown if ord(c) not in covered and not c.isspace()}


if __name__ == "__main__":
    main()
