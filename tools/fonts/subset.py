"""Builds the shipped UI font: the Simplified Chinese face of Noto Sans CJK, cut down to the
characters the game can show. Run through subset.sh."""
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

SC_FACE = "Noto Sans CJK SC"
TEXT_SUFFIXES = {".cs", ".json", ".txt", ".csv", ".md", ".xml"}


def base_codepoints():
    cps = set(range(0x20, 0x7F))            # ASCII
    cps |= set(range(0xA0, 0x100))          # Latin-1 punctuation and letters
    cps |= set(range(0x2010, 0x2028))       # dashes, quotes, bullets, ellipsis
    cps |= set(range(0x2030, 0x203C))       # per mille, primes, guillemets
    cps |= {0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221A, 0x2264, 0x2265, 0x25CF, 0x25CB, 0x2605, 0x2606, 0x2713}
    cps |= set(range(0x3000, 0x3020))       # CJK punctuation
    cps |= set(range(0xFF01, 0xFF5F))       # full-width forms
    cps |= set(range(0xFFE0, 0xFFE7))
    return cps


def common_hanzi():
    """GB 2312 level 1: the 3755 most used Simplified Chinese characters."""
    out = set()
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                out.add(ord(bytes([hi, lo]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    return out


def text_codepoints(paths):
    cps = set()
    for p in paths:
        p = pathlib.Path(p)
        files = [f for f in p.rglob("*") if f.suffix in TEXT_SUFFIXES] if p.is_dir() else [p]
        for f in files:
            if any(part in ("bin", "obj") for part in f.parts):
                continue
            try:
                text = f.read_text(encoding="utf-8")
            except (UnicodeDecodeError, OSError):
                continue
            for line in text.splitlines():
                if f.suffix == ".txt" and line.startswith("#"):
                    continue
                cps |= {ord(c) for c in line if ord(c) >= 0x80}
    return cps


def sc_face(collection_path):
    for face in TTCollection(collection_path).fonts:
        if face["name"].getDebugName(4).startswith(SC_FACE + " ") or face["name"].getDebugName(1) == SC_FACE:
            return face
    sys.exit(f"no '{SC_FACE}' face in {collection_path}")


def build(collection_path, out_path, wanted):
    face = sc_face(collection_path)
    tmp = out_path.with_suffix(".full.otf")
    face.recalcTimestamp = False
    face.save(tmp)
    font = TTFont(tmp)
    available = set(font.getBestCmap())
    opts = subset.Options()
    opts.layout_features = []
    opts.hinting = False
    opts.notdef_outline = True
    opts.name_IDs = ["*"]
    opts.drop_tables += ["GSUB", "GPOS", "VORG", "vhea", "vmtx", "DSIG"]
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=wanted & available)
    sub.subset(font)
    font.recalcTimestamp = False
    font.save(out_path)
    tmp.unlink()
    missing = sorted(wanted - available)
    return len(wanted & available), missing


def main():
    out_dir = pathlib.Path(sys.argv[1])
    regular, bold = sys.argv[2], sys.argv[3]
    wanted = base_codepoints() | common_hanzi() | text_codepoints(sys.argv[4:])
    wanted = {c for c in wanted if c >= 0x20 and not (0xD800 <= c <= 0xDFFF)}
    for src, name in ((regular, "NotoSansCJKsc-Regular.otf"), (bold, "NotoSansCJKsc-Bold.otf")):
        count, missing = build(src, out_dir / name, wanted)
        print(f"{name}: {count} characters")
        if missing:
            print("  not in the face: " + " ".join(f"U+{c:04X}" for c in missing[:40]))


if __name__ == "__main__":
    main()
