#!/usr/bin/env python3
"""Writes src/Sandbox/Core/Folding.txt: every code point whose NFKC form differs from it, with that
form. The sandbox folds names one code point at a time with it (the runtime runs without ICU, so
string.Normalize does nothing there); for text without combining marks or conjoining jamo, which
names may not hold, that is exactly NFKC."""
import sys
import unicodedata

out = sys.argv[1] if len(sys.argv) > 1 else "src/Sandbox/Core/Folding.txt"
with open(out, "w", encoding="ascii", newline="\n") as f:
    f.write(f"# NFKC of single code points, Unicode {unicodedata.unidata_version}; made by tools/nfkc/make-table.py\n")
    for cp in range(0x110000):
        if 0xD800 <= cp <= 0xDFFF:
            continue
        folded = unicodedata.normalize("NFKC", chr(cp))
        if folded != chr(cp):
            f.write("%x %s\n" % (cp, " ".join("%x" % ord(c) for c in folded)))
