#!/usr/bin/python3
"""Builds the game's UI font: a subset of Noto Sans CJK SC holding every character the game can show.

Characters kept: printable ASCII, common CJK punctuation, tools/extra-chars.txt, every character inside a string or
char literal of src/**/*.cs and every string (keys and values) of assets/data/*.json and assets/i18n/*.json. Rerun it whenever texts change;
the font coverage test names any character the shipped font lacks.

Needs Debian's python3 with fontTools (apt-get install python3-fonttools fonts-noto-cjk):
  /usr/bin/python3 tools/subset_font.py            # from the repository root, writes assets/fonts/
"""
import argparse, glob, json, os, re, sys
from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SRC_FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SC_INDEX = 2  # 0 JP, 1 KR, 2 SC, 3 TC, 4 HK in the collection
OUT_FONT = os.path.join(ROOT, "assets", "fonts", "NotoSansCJKsc-Subset.otf")
OUT_CODEPOINTS = os.path.join(ROOT, "assets", "fonts", "NotoSansCJKsc-Subset.codepoints.txt")
PUNCTUATION = "，。！？：；、“”‘’（）《》【】…—·￥"


def cs_literals(text):
    """Yields the contents of string and char literals of C# source, skipping comments."""
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            j = i + 1
            while j < n and text[j] != "'" and text[j] != "\n":
                j += 2 if text[j] == "\\" else 1
            yield unescape(text[i + 1:j])
            i = j + 1
        elif c in '"$@':
            # prefixes: $, @, $@, @$, $$ (raw interpolated)
            j = i
            verbatim = False
            while j < n and text[j] in "$@":
                verbatim |= text[j] == "@"
                j += 1
            if j >= n or text[j] != '"':
                i = j if j > i else i + 1
                continue
            q = j
            while q < n and text[q] == '"':
                q += 1
            quotes = q - j
            if quotes >= 3:  # raw string literal: ends at the same number of quotes
                end = text.find('"' * quotes, q)
                end = n if end < 0 else end
                yield text[q:end]
                i = end + quotes
            elif quotes == 2 and not verbatim:  # empty string ""
                i = q
            else:
                k = j + 1
                buf = []
                while k < n:
                    ch = text[k]
                    if verbatim:
                        if ch == '"':
                            if k + 1 < n and text[k + 1] == '"':
                                buf.append('"'); k += 2; continue
                            break
                        buf.append(ch); k += 1
                    else:
                        if ch == "\\" and k + 1 < n:
                            buf.append(text[k:k + 2]); k += 2; continue
                        if ch == '"' or ch == "\n":
                            break
                        buf.append(ch); k += 1
                body = "".join(buf)
                yield body if verbatim else unescape(body)
                i = k + 1
        else:
            i += 1


def unescape(s):
    out, i = [], 0
    while i < len(s):
        if s[i] == "\\" and i + 1 < len(s):
            e = s[i + 1]
            if e in "uU" or e == "x":
                width = {"u": 4, "U": 8}.get(e)
                digits = s[i + 2:i + 2 + width] if width else ""
                if not width:  # \x takes 1 to 4 hex digits
                    m = i + 2
                    while m < len(s) and m < i + 6 and s[m] in "0123456789abcdefABCDEF":
                        m += 1
                    digits = s[i + 2:m]
                try:
                    out.append(chr(int(digits, 16)))
                    i += 2 + len(digits)
                    continue
                except ValueError:
                    pass
            out.append({"n": "\n", "t": "\t", "r": "\r", "0": "\0"}.get(e, e))
            i += 2
        else:
            out.append(s[i]); i += 1
    return "".join(out)


def strip_json_comments(text):
    """Designer data may carry // and /* */ comments and trailing commas; plain json does not."""
    out, i, n = [], 0, len(text)
    while i < n:
        c = text[i]
        if c == '"':
            j = i + 1
            while j < n and text[j] != '"':
                j += 2 if text[j] == "\\" else 1
            out.append(text[i:j + 1])
            i = j + 1
        elif text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        else:
            out.append(c)
            i += 1
    return re.sub(r",(\s*[}\]])", r"\1", "".join(out))


def json_strings(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for k, v in node.items():
            yield k
            yield from json_strings(v)
    elif isinstance(node, list):
        for v in node:
            yield from json_strings(v)


def wanted_characters(root):
    chars = set(chr(c) for c in range(0x20, 0x7F)) | set(PUNCTUATION)
    with open(os.path.join(root, "tools", "extra-chars.txt"), encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                chars.update(line.strip())
    for path in glob.glob(os.path.join(root, "src", "**", "*.cs"), recursive=True):
        if f"{os.sep}bin{os.sep}" in path or f"{os.sep}obj{os.sep}" in path:
            continue
        with open(path, encoding="utf-8-sig") as f:
            for lit in cs_literals(f.read()):
                chars.update(lit)
    for path in glob.glob(os.path.join(root, "assets", "data", "*.json")) + glob.glob(os.path.join(root, "assets", "i18n", "*.json")):
        with open(path, encoding="utf-8-sig") as f:
            for s in json_strings(json.loads(strip_json_comments(f.read()))):
                chars.update(s)
    # control characters (line breaks, tabs) are layout, not glyphs; every other character is drawn, wide spaces too
    return {c for c in chars if ord(c) >= 0x20 and not 0x7F <= ord(c) < 0xA0 and not 0xD800 <= ord(c) < 0xE000}


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--src", default=SRC_FONT)
    ap.add_argument("--index", type=int, default=SC_INDEX)
    ap.add_argument("--out", default=OUT_FONT)
    ap.add_argument("--codepoints-out", default=OUT_CODEPOINTS)
    a = ap.parse_args()

    chars = wanted_characters(ROOT)
    font = TTFont(a.src, fontNumber=a.index, recalcTimestamp=False)
    cmap = font.getBestCmap()
    missing = sorted(c for c in chars if ord(c) not in cmap)
    if missing:
        print("not in the source font (dropped):", " ".join(f"U+{ord(c):04X}" for c in missing), file=sys.stderr)
    kept = sorted(ord(c) for c in chars if ord(c) in cmap)

    opt = subset.Options()
    opt.layout_features = []  # stb_truetype does no shaping
    opt.hinting = False       # nor hinting
    opt.name_IDs = ["*"]      # copyright and licence records must travel with the font
    opt.name_languages = ["*"]
    opt.notdef_outline = True
    sub = subset.Subsetter(opt)
    sub.populate(unicodes=kept)
    sub.subset(font)
    font.save(a.out)          # CFF outlines: .otf

    with open(a.codepoints_out, "w", encoding="utf-8") as f:
        f.write("\n".join(str(c) for c in kept) + "\n")
    print(f"{os.path.relpath(a.out, ROOT)}: {len(kept)} codepoints ({sum(c > 0x7F for c in kept)} beyond ASCII), "
          f"{os.path.getsize(a.out)} bytes")
    return 1 if missing else 0


if __name__ == "__main__":
    sys.exit(main())
