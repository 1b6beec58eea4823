#!/usr/bin/env python3
"""Checks the language files against English.

  tools/lang-keys.py            one line per language: missing, extra and placeholder-mismatched keys
  tools/lang-keys.py XX         the English lines that XX lacks, ready to translate (key=English text)

It also names the keys that the code looks up literally but English lacks (those show as the key itself).
"""
import re
import sys
from pathlib import Path

SRC = Path(__file__).resolve().parent.parent / "src/Gorvane"
LANGS = SRC / "Resources/Langs"
LOOKUP = re.compile(r'Texts\.inst\.get\(\s*"((?:[^"\\]|\\.)*)"\s*[,)]')
SKIP = {"COMMON", "ZH_BADWORDS"}


def read(path):
    entries = {}
    for line in path.read_text(encoding="utf-8").splitlines():
        if not line or "=" not in line:
            continue
        key, value = line.split("=", 1)
        entries.setdefault(key, value.split("=", 1)[0])
    return entries


def holders(text):
    return sorted(re.findall(r"\[[A-Za-z0-9_]+\]", text))


def main():
    english = read(LANGS / "EN.txt")
    # A language may spell a shared (COMMON) text in its own script.
    common = read(LANGS / "COMMON.txt")
    codes = sorted(p.stem for p in LANGS.glob("*.txt") if p.stem not in SKIP and p.stem != "EN")
    if len(sys.argv) > 1:
        other = read(LANGS / (sys.argv[1] + ".txt")) if (LANGS / (sys.argv[1] + ".txt")).exists() else {}
        for key, value in english.items():
            if key not in other:
                print(f"{key}={value}")
        return 0
    used = set()
    for f in SRC.rglob("*.cs"):
        if "/obj/" not in str(f) and "/bin/" not in str(f):
            used.update(k.replace("\\\"", "\"") for k in LOOKUP.findall(f.read_text(encoding="utf-8")))
    for key in sorted(used - english.keys()):
        print(f"EN lacks a key the code uses: {key}")
    bad = 0
    for code in codes:
        other = read(LANGS / (code + ".txt"))
        missing = [k for k in english if k not in other]
        extra = [k for k in other if k not in english and k not in common]
        mismatched = [k for k in english if k in other and holders(english[k]) != holders(other[k])]
        bad += len(missing) + len(extra) + len(mismatched)
        print(f"{code}: {len(missing)} missing, {len(extra)} extra, {len(mismatched)} placeholder mismatches")
        for k in mismatched:
            print(f"    placeholders differ: {k}")
        for k in extra:
            print(f"    extra: {k}")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
