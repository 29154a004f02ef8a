#!/usr/bin/python3
"""Builds the game's only font: Noto Sans CJK SC Bold, cut down to the characters the
game can show and turned into quadratic TrueType outlines (raylib's distance-field
generator cannot read the cubic CFF outlines the source ships with).

Needs Debian's fonts-noto-cjk and python3-fonttools (4.38). Run from anywhere:
    /usr/bin/python3 content/font/make_font.py
Writes, next to this script: NotoSansSC-Bold-Subset.ttf, charset.txt and OFL.txt.
The output is byte-for-byte the same on every run with the same package versions.
"""

import io
import os
import sys
import unicodedata

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_FACE = "NotoSansCJKsc-Bold"  # PostScript name of the SC face inside the collection
COPYRIGHT_FILE = "/usr/share/doc/fonts-noto-cjk/copyright"

HERE = os.path.dirname(os.path.abspath(__file__))
OUT_FONT = os.path.join(HERE, "NotoSansSC-Bold-Subset.ttf")
OUT_CHARSET = os.path.join(HERE, "charset.txt")
OUT_LICENCE = os.path.join(HERE, "OFL.txt")

# Largest distance, in font units (1000 per em), between a cubic curve and the quadratic
# splines that replace it. One unit is far below a pixel at any size the game draws.
MAX_CURVE_ERROR = 1.0

GAME_SYMBOLS = "·×÷°←↑→↓★☆●○■□▲▼◆✓✔✕✖"

# Layout, vertical metrics and baseline tables: raylib lays text out by advance widths alone.
UNUSED_TABLES = ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "MATH", "VORG", "vhea", "vmtx"]

CHARSET_LINE = 64


def gb2312_hanzi():
    """The 6,763 hanzi of GB2312: rows 16-87, cells 1-94; gaps in row 55 fail to decode."""
    chars = []
    for row in range(16, 88):
        for cell in range(1, 95):
            try:
                chars.append(bytes([0xA0 + row, 0xA0 + cell]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def wanted_code_points():
    wanted = set(range(0x20, 0x7F))
    wanted.update(range(0x2000, 0x2070))
    wanted.update(range(0x3000, 0x3040))
    wanted.update(range(0xFF00, 0xFFF0))
    wanted.update(ord(c) for c in GAME_SYMBOLS)
    hanzi = gb2312_hanzi()
    if len(hanzi) != 6763:
        sys.exit(f"expected 6763 GB2312 hanzi, decoded {len(hanzi)}")
    wanted.update(ord(c) for c in hanzi)
    return wanted, hanzi


def load_source_face():
    collection = TTCollection(SOURCE, lazy=True)
    for index, face in enumerate(collection.fonts):
        if face["name"].getDebugName(6) == SOURCE_FACE:
            return index
    sys.exit(f"{SOURCE}: no face named {SOURCE_FACE}")


def cut_down(font, code_points):
    # Variation-sequence glyphs are out of reach without shaping; drop their cmap first so
    # the subset does not pull them in.
    cmap = font["cmap"]
    cmap.tables = [table for table in cmap.tables if table.format != 14]
    options = subset.Options()
    options.hinting = False
    options.desubroutinize = True
    options.layout_features = []
    options.drop_tables += UNUSED_TABLES
    options.glyph_names = False
    options.notdef_outline = True  # a visible box makes a missing character easy to spot
    options.name_IDs = list(range(0, 15))  # keep copyright, trademark and licence records
    options.name_languages = [0x409]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=code_points)
    subsetter.subset(font)


def to_quadratic(font):
    """Replaces the CFF table with glyf/loca holding the same outlines as quadratic splines."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt_pen = TTGlyphPen(glyph_set)
        # CFF contours run counter-clockwise, TrueType ones clockwise.
        glyph_set[name].draw(Cu2QuPen(tt_pen, MAX_CURVE_ERROR, reverse_direction=True))
        glyphs[name] = tt_pen.glyph()

    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    del font["CFF "]

    # TrueType wants each left side bearing equal to the glyph's xMin.
    glyf.compile(font)
    hmtx = font["hmtx"]
    for name, glyph in glyphs.items():
        advance, _ = hmtx[name]
        hmtx[name] = (advance, getattr(glyph, "xMin", 0))

    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.numGlyphs = len(order)
    maxp.maxZones = 1
    maxp.maxTwilightPoints = 0
    maxp.maxStorage = 0
    maxp.maxFunctionDefs = 0
    maxp.maxInstructionDefs = 0
    maxp.maxStackElements = 0
    maxp.maxSizeOfInstructions = 0
    maxp.maxComponentElements = 0
    maxp.maxComponentDepth = 0
    maxp.recalc(font)
    font["maxp"] = maxp

    # Format 3 stores no glyph names at all.
    post = font["post"]
    post.formatType = 3.0
    post.extraNames = []
    post.mapping = {}

    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def printable(code_point):
    # Format characters and line/paragraph separators would break a line-based reader.
    return unicodedata.category(chr(code_point)) not in ("Cc", "Cf", "Zl", "Zp", "Cs", "Co")


def write_charset(code_points):
    chars = [chr(c) for c in sorted(code_points) if printable(c)]
    lines = ["".join(chars[i:i + CHARSET_LINE]) for i in range(0, len(chars), CHARSET_LINE)]
    with open(OUT_CHARSET, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    return len(chars)


def licence_text():
    """The SIL OFL 1.1 paragraph of Debian's copyright file, unfolded back to plain text."""
    with open(COPYRIGHT_FILE, encoding="utf-8") as f:
        lines = f.read().split("\n")
    # The first "License: SIL-1.1" only names the licence of a Files paragraph; the text
    # is in the stand-alone paragraph whose continuation lines follow it.
    starts = [i + 1 for i, line in enumerate(lines[:-1])
              if line == "License: SIL-1.1" and lines[i + 1].startswith(" ")]
    if not starts:
        sys.exit(f"{COPYRIGHT_FILE}: SIL OFL 1.1 text not found")
    body = []
    for line in lines[starts[0]:]:
        if not line.startswith(" "):
            break
        body.append("" if line == " ." else line[1:])
    if not body or "SIL OPEN FONT LICENSE Version 1.1" not in body[1]:
        sys.exit(f"{COPYRIGHT_FILE}: SIL OFL 1.1 text not found")
    return "\n".join(body).rstrip() + "\n"


def write_licence(source_name_table):
    notice = source_name_table.getDebugName(0).rstrip(".")
    trademark = source_name_table.getDebugName(7)
    # Upstream's licence file reserves the name "Source"; the font's own notice leaves it out.
    header = (
        f"{notice}, with Reserved Font Name 'Source'.\n"
        f"{trademark}\n"
        "\n"
        "NotoSansSC-Bold-Subset.ttf is a Modified Version of Noto Sans CJK SC Bold\n"
        "(Debian package fonts-noto-cjk): a subset of its characters, with the outlines\n"
        "converted to TrueType. It is licensed under the SIL Open Font License,\n"
        "Version 1.1, copied below from the package's copyright file.\n"
        "\n"
    )
    with open(OUT_LICENCE, "w", encoding="utf-8", newline="\n") as f:
        f.write(header + licence_text())


def main():
    wanted, hanzi = wanted_code_points()
    face = load_source_face()
    font = TTFont(SOURCE, fontNumber=face, recalcTimestamp=False)
    source_cmap = font.getBestCmap()
    source_names = font["name"]
    write_licence(source_names)

    missing_symbols = [c for c in GAME_SYMBOLS if ord(c) not in source_cmap]
    missing_hanzi = [c for c in hanzi if ord(c) not in source_cmap]
    if missing_hanzi:
        sys.exit(f"source lacks GB2312 hanzi: {''.join(missing_hanzi)}")

    cut_down(font, [c for c in wanted if c in source_cmap])
    to_quadratic(font)

    # Save and read back, so that what we report is what the game will load.
    buffer = io.BytesIO()
    font.save(buffer, reorderTables=True)
    data = buffer.getvalue()
    with open(OUT_FONT, "wb") as f:
        f.write(data)

    result = TTFont(io.BytesIO(data))
    covered = set(result.getBestCmap())
    count = write_charset(covered)
    print(f"{os.path.relpath(OUT_FONT)}: {len(data):,} bytes, {len(result.getGlyphOrder())} glyphs, "
          f"{len(covered)} code points ({count} in charset.txt)")
    print(f"source: {SOURCE} face {face} ({SOURCE_FACE})")
    print(f"{len(wanted) - len(covered)} requested code points are not in the source font "
          "(most are unassigned or format characters)")
    if missing_symbols:
        print("game symbols the source lacks: " + " ".join(f"U+{ord(c):04X} {c}" for c in missing_symbols))


if __name__ == "__main__":
    main()
