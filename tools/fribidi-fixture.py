#!/usr/bin/env python3
"""Writes the order GNU FriBidi gives every value of every language file, placeholders filled, as a fixture
for the layout's bidi test. A dev-time tool: needs libfribidi (Debian libfribidi0), not needed to run tests.

usage: tools/fribidi-fixture.py > tests/Gorvane.Tests/Foundation/Fixtures/fribidi-langs.tsv
"""
import ctypes, ctypes.util, glob, os, sys

# Mirrors the test's own table; keep the two in step.
PLACEHOLDERS = {
    "[username]": "Sam (Pro)", "[money]": "\u03fa1500", "[amount]": "250", "[seconds]": "30", "[minutes]": "5",
    "[days]": "3", "[email]": "sam@mail.test", "[board]": "Paris [2]", "[train1]": "North (1)", "[red2]": "Red 2",
    "[pink3]": "Pink 3", "[green3]": "Green 3",
}

lib = ctypes.CDLL(ctypes.util.find_library("fribidi") or "libfribidi.so.0")
lib.fribidi_version_info = ctypes.c_char_p.in_dll(lib, "fribidi_version_info")
PAR_ON, PAR_RTL = 0x40, 0x111


def fill(value):
    for k, v in PLACEHOLDERS.items():
        value = value.replace(k, v)
    return value


def paragraph(cps, rtl):
    n = len(cps)
    if n == 0:
        return [], []
    s = (ctypes.c_uint32 * n)(*cps)
    types = (ctypes.c_uint32 * n)()
    brackets = (ctypes.c_uint32 * n)()
    levels = (ctypes.c_int8 * n)()
    lib.fribidi_get_bidi_types(s, n, types)
    lib.fribidi_get_bracket_types(s, n, types, brackets)
    base = ctypes.c_uint32(PAR_RTL if rtl else PAR_ON)
    if lib.fribidi_get_par_embedding_levels_ex(types, brackets, n, ctypes.byref(base), levels) == 0:
        raise SystemExit("fribidi failed on " + repr(cps))
    order = (ctypes.c_int * n)(*range(n))
    lib.fribidi_reorder_line(0, types, n, 0, base, levels, None, order)
    return list(levels), list(order)


def ranges(order):
    """28,27,26,4,5,6 -> 28-26,4-6"""
    out, i = [], 0
    while i < len(order):
        j = i
        step = 0
        if i + 1 < len(order) and abs(order[i + 1] - order[i]) == 1:
            step = order[i + 1] - order[i]
            while j + 1 < len(order) and order[j + 1] - order[j] == step:
                j += 1
        out.append(str(order[i]) if j == i else "%d-%d" % (order[i], order[j]))
        i = j + 1
    return ",".join(out)


def main(root):
    sys.stdout.write("# %s: lang, key, levels per code point ('-' for a line break), visual order of code points\n"
                     % lib.fribidi_version_info.value.decode().split("\n")[0])
    for path in sorted(glob.glob(os.path.join(root, "src/Gorvane/Resources/Langs/*.txt"))):
        lang = os.path.basename(path)[:-4]
        seen = set()
        for raw in open(path, encoding="utf-8").read().split("\n"):
            line = raw[:-1] if raw.endswith("\r") else raw
            eq = line.find("=")
            if eq < 0:
                continue
            key, value = line[:eq], line[eq + 1:]
            if "=" in value:
                value = value[:value.index("=")]
            if key in seen or "\t" in key:
                continue
            seen.add(key)
            cps = [ord(c) for c in fill(value.replace("\\n", "\n"))]
            levels, order, start = [], [], 0
            for i in range(len(cps) + 1):
                if i < len(cps) and cps[i] != 10:
                    continue
                lv, o = paragraph(cps[start:i], lang == "AR")
                levels += [str(x) for x in lv]
                order += [str(start + x) for x in o]
                if i < len(cps):
                    levels.append("-")
                start = i + 1
            if all(x in ("0", "-") for x in levels) and order == sorted(order, key=int):
                levels, order = [], []  # all left to right, in place
            assert all(x == "-" or int(x) < 10 for x in levels)
            sys.stdout.write("%s\t%s\t%s\t%s\n" % (lang, key, "".join(levels), ranges([int(x) for x in order])))


main(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
