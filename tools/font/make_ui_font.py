#!/usr/bin/python3
"""Builds content/Fonts/UiFont.ttf: the WenQuanYi Micro Hei font cut down to the characters the
game shows, with its licence next to it.

Characters come from chars.txt (kept, so none are ever dropped), printable ASCII, common Chinese
punctuation, the string literals of src/, the texts of content/ (the language tables under
content/Lang/ among them), and the double-quoted texts of any documents given with --quoted-texts.
chars.txt is rewritten with the union, then the font is cut. Every text of every language table
must be in the source font: the tool stops, naming the text, when one is not.

Run with Debian's python3 (it has fontTools):  /usr/bin/python3 tools/font/make_ui_font.py [--quoted-texts FILE ...]
"""
import argparse
import pathlib
import re
import shutil
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = pathlib.Path(__file__).resolve().parents[2]
HERE = pathlib.Path(__file__).resolve().parent
SOURCE_FONT = pathlib.Path("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
SOURCE_COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-wqy-microhei/copyright")
APACHE = pathlib.Path("/usr/share/common-licenses/Apache-2.0")
OUT_DIR = ROOT / "content" / "Fonts"
CHARS = HERE / "chars.txt"

PUNCTUATION = "，。、：；！？（）《》「」『』“”‘’…—·～￥％＋－"
STRING_LITERAL = re.compile(r'"((?:[^"\\\n]|\\.)*)"')
QUOTED = re.compile(r'"([^"\n]*)"|“([^”\n]*)”')


def texts_of_sources():
    for path in sorted((ROOT / "src").rglob("*.cs")):
        for m in STRING_LITERAL.finditer(path.read_text(encoding="utf-8", errors="replace")):
            yield m.group(1)
    content = ROOT / "content"
    if content.exists():
        for path in sorted(content.rglob("*")):
            if path.is_file() and path.suffix.lower() in (".json", ".txt", ".csv"):
                yield path.read_text(encoding="utf-8", errors="replace")


def language_tables():
    """Every (table, key, text) of the language tables: one 'key = text' a line, '#' comments."""
    for path in sorted((ROOT / "content" / "Lang").glob("*.txt")):
        for line in path.read_text(encoding="utf-8").splitlines():
            line = line.strip()
            if not line or line.startswith("#") or "=" not in line:
                continue
            key, text = line.split("=", 1)
            yield path.name, key.strip(), text.strip().replace("\\n", "\n")


def texts_of_documents(files):
    for f in files:
        text = pathlib.Path(f).read_text(encoding="utf-8")
        for m in QUOTED.finditer(text):
            yield m.group(1) or m.group(2) or ""


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--quoted-texts", nargs="*", default=[], help="documents whose double-quoted texts the game shows")
    args = parser.parse_args()

    chars = set(CHARS.read_text(encoding="utf-8")) if CHARS.exists() else set()
    chars.update(chr(c) for c in range(0x20, 0x7F))
    chars.update(PUNCTUATION)
    for text in list(texts_of_sources()) + list(texts_of_documents(args.quoted_texts)):
        chars.update(ch for ch in text if ord(ch) >= 0x20 and ch not in "\r\n\t")
    chars.discard("\n")

    font = TTFont(SOURCE_FONT, fontNumber=0)
    cmap = font.getBestCmap()
    uncovered = [(table, key, "".join(sorted({ch for ch in text if ch != "\n" and ord(ch) not in cmap})))
                 for table, key, text in language_tables()]
    uncovered = [u for u in uncovered if u[2]]
    if uncovered:
        for table, key, chars_ in uncovered:
            print(f"{table}: '{key}' has characters the font lacks: {chars_}", file=sys.stderr)
        sys.exit(1)
    for _, _, text in language_tables():
        chars.update(ch for ch in text if ch != "\n")
    missing = sorted(ch for ch in chars if ord(ch) not in cmap)
    if missing:
        print("not in the font, left out:", "".join(missing), file=sys.stderr)
    kept = sorted(ch for ch in chars if ord(ch) in cmap)
    CHARS.write_text("".join(kept) + "\n", encoding="utf-8")

    options = subset.Options()
    options.font_number = 0
    options.hinting = False
    options.name_IDs = ["*"]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(text="".join(kept))
    subsetter.subset(font)
    OUT_DIR.mkdir(parents=True, exist_ok=True)
    out = OUT_DIR / "UiFont.ttf"
    font.save(out)

    licence = OUT_DIR / "UiFont-LICENSE.txt"
    parts = [
        "UiFont.ttf is a subset of WenQuanYi Micro Hei (Debian package fonts-wqy-microhei),\n"
        "cut down to the characters the game shows by tools/font/make_ui_font.py.\n"
        "It is used under the Apache License 2.0 (one of the font's two licences).\n\n",
        SOURCE_COPYRIGHT.read_text(encoding="utf-8"),
    ]
    if APACHE.exists():
        parts.append("\n\n" + APACHE.read_text(encoding="utf-8"))
    licence.write_text("".join(parts), encoding="utf-8")
    print(f"{out.relative_to(ROOT)}: {len(kept)} characters, {out.stat().st_size} bytes")


if __name__ == "__main__":
    main()
