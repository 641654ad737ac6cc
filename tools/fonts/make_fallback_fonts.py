#!/usr/bin/env python3
"""Builds the window's fallback fonts in content/fonts from the Debian font packages.

    apt-get install fonts-noto-cjk fonts-noto-core python3-fonttools
    python3 tools/fonts/make_fallback_fonts.py

NotoSansCJK-Bold-Subset.otf: Simplified Chinese face, with the common hanzi (GB 2312 level 1), the common kanji
(JIS X 0208 level 1), kana, the 2350 common Hangul syllables (KS X 1001), CJK punctuation, full-width forms and
every letter of the shipped texts. NotoSansThai-Bold-Subset.ttf: the Thai block. Both under the SIL Open Font
License 1.1 (see OFL.txt).
"""
import glob, json, os, sys
from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FONTS = os.path.join(ROOT, "content", "fonts")
CJK_TTC = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
CJK_FACE = "Noto Sans CJK SC Bold"
THAI_TTF = "/usr/share/fonts/truetype/noto/NotoSansThai-Bold.ttf"


def double_byte(encoding, first_rows, cells=range(0xA1, 0xFF)):
    chars = set()
    for hi in first_rows:
        for lo in cells:
            try:
                chars.update(bytes([hi, lo]).decode(encoding))
            except UnicodeDecodeError:
                pass
    return chars


def text_letters():
    chars = set()
    for path in glob.glob(os.path.join(ROOT, "content", "texts", "*.json")):
        with open(path, encoding="utf-8") as f:
            data = json.load(f)
        for text in data.get("terms", {}).values():
            chars.update(text)
    return chars


def ranges(*pairs):
    return {chr(c) for a, b in pairs for c in range(a, b + 1)}


def make(font, chars, out):
    options = subset.Options()
    options.layout_features = []  # the window draws letter by letter: no shaping tables
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "vhea", "vmtx", "VORG", "BASE", "DSIG"]
    options.name_IDs = ["*"]
    options.name_languages = [0x409]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = False
    subsetter = subset.Subsetter(options)
    cmap = font.getBestCmap()
    subsetter.populate(unicodes=sorted(ord(c) for c in chars if ord(c) in cmap))
    subsetter.subset(font)
    font.save(out)
    print(f"{os.path.basename(out)}: {len(font.getBestCmap())} letters, {os.path.getsize(out)} bytes")


def main():
    cjk = set()
    cjk |= double_byte("gb2312", range(0xB0, 0xD8))    # level-1 hanzi
    cjk |= double_byte("euc-jp", range(0xB0, 0xD0))    # level-1 kanji
    cjk |= double_byte("euc-kr", range(0xB0, 0xC9))    # common Hangul syllables
    cjk |= ranges((0x3000, 0x303F), (0x3040, 0x30FF), (0x31F0, 0x31FF), (0x3130, 0x318F), (0xFF00, 0xFFEF))
    letters = text_letters()
    cjk |= {c for c in letters if ord(c) >= 0x2E80}

    collection = TTCollection(CJK_TTC)
    face = next(f for f in collection.fonts if f["name"].getDebugName(4) == CJK_FACE)
    make(face, cjk, os.path.join(FONTS, "NotoSansCJK-Bold-Subset.otf"))

    thai = ranges((0x0E00, 0x0E7F)) | {c for c in letters if 0x0E00 <= ord(c) <= 0x0E7F}
    make(TTFont(THAI_TTF), thai, os.path.join(FONTS, "NotoSansThai-Bold-Subset.ttf"))


if __name__ == "__main__":
    sys.exit(main())
