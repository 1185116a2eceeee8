#!/usr/bin/env python3
"""Cuts the bundled Japanese, Korean and Chinese faces (regular and bold) down to the characters
the game draws in those languages: every character of the language's word table, every
language's own name (the language list), printable ASCII and the few symbols the game's texts use.

Rerun it after adding or changing words in src/Content/Data/lang/{ja,ko,zh}.json:

    python3 tools/cut-cjk-fonts.py [--source-dir /usr/share/fonts/opentype/noto]

It needs fontTools (Debian: apt-get install python3-fonttools fonts-noto-cjk fonts-noto-cjk-extra)
and the system's Noto Sans CJK collections (NotoSansCJK-Regular.ttc, NotoSansCJK-Bold.ttc).
"""
import argparse
import json
import os
import re
import sys

try:
    from fontTools import subset
    from fontTools.ttLib import TTCollection
except ImportError:
    # pyenv or venv pythons don't see Debian's python3-fonttools; the system one does.
    if sys.executable != "/usr/bin/python3" and os.path.exists("/usr/bin/python3"):
        os.execv("/usr/bin/python3", ["/usr/bin/python3"] + sys.argv)
    sys.exit("cut-cjk-fonts: fontTools is missing (apt-get install python3-fonttools, or pip install fonttools)")

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LANG_DIR = os.path.join(ROOT, "src", "Content", "Data", "lang")
FONT_DIR = os.path.join(ROOT, "src", "Content", "Fonts")
LANGUAGES_CS = os.path.join(ROOT, "src", "Services", "Localization", "Localization.cs")

# language code -> (face inside the collections, bundled file stem)
FACES = {
    "ja": ("Noto Sans CJK JP", "NotoSansCJKJP"),
    "ko": ("Noto Sans CJK KR", "NotoSansCJKKR"),
    "zh": ("Noto Sans CJK SC", "NotoSansCJKSC"),
}
WEIGHTS = {"Regular": "", "Bold": "-Bold"}

# Drawn by the game's own texts (numbers, bets, arrows, dashes, quotes) whatever the language.
EXTRA = "".join(chr(c) for c in range(0x20, 0x7F)) + "\u00A0×·–—‘’“”…→−•"


def native_names():
    """The languages' own names as the language list shows them."""
    with open(LANGUAGES_CS, encoding="utf-8") as f:
        source = f.read()
    names = re.findall(r'new\("[^"]+",\s*"([^"]+)",\s*"[a-z]+"\)', source)
    if len(names) < 2:
        sys.exit(f"cut-cjk-fonts: found no language names in {LANGUAGES_CS}")
    return "".join(names)


def table_text(code):
    with open(os.path.join(LANG_DIR, code + ".json"), encoding="utf-8") as f:
        table = json.load(f)
    return "".join(v for v in table.values() if isinstance(v, str))


def find_face(collection_path, family):
    collection = TTCollection(collection_path)
    for index, font in enumerate(collection.fonts):
        full = font["name"].getDebugName(4) or ""
        if full in (family, family + " Bold"):
            return index
    sys.exit(f"cut-cjk-fonts: {family} is not in {collection_path}")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source-dir", default="/usr/share/fonts/opentype/noto")
    args = parser.parse_args()

    names = native_names()
    for code, (family, stem) in FACES.items():
        wanted = set(table_text(code) + names + EXTRA)
        wanted.discard("\n")
        for weight, suffix in WEIGHTS.items():
            source = os.path.join(args.source_dir, f"NotoSansCJK-{weight}.ttc")
            if not os.path.exists(source):
                sys.exit(f"cut-cjk-fonts: {source} is missing (apt-get install fonts-noto-cjk fonts-noto-cjk-extra)")
            index = find_face(source, family)
            options = subset.Options()
            options.font_number = index
            options.name_IDs = ["*"]
            options.name_languages = ["*"]
            options.notdef_outline = True
            options.hinting = False
            font = subset.load_font(source, options)
            cmap = font.getBestCmap()
            missing = sorted(c for c in wanted if ord(c) not in cmap and not c.isspace())
            # Symbols the face lacks come from the body face's fallback; table characters may not.
            needed = set(table_text(code))
            lost = [c for c in missing if c in needed]
            if lost:
                sys.exit(f"cut-cjk-fonts: {family} {weight} lacks {' '.join(f'U+{ord(c):04X}' for c in lost)} of the {code} table")
            subsetter = subset.Subsetter(options)
            subsetter.populate(unicodes=[ord(c) for c in wanted])
            subsetter.subset(font)
            out = os.path.join(FONT_DIR, f"{stem}{suffix}-Subset.otf")
            subset.save_font(font, out, options)
            print(f"{os.path.relpath(out, ROOT)}: {len(wanted)} characters, {os.path.getsize(out)} bytes")


if __name__ == "__main__":
    main()
