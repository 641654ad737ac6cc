#!/usr/bin/env python3
"""Checks the C# files under src/: no two share a file name, and each is named for its main type.

A file Name.cs (or Name.Part.cs, a part of a partial type) must declare a top-level type called Name.
Prints every offence and exits with 1 when there is one.
"""
import os
import re
import sys
from collections import defaultdict

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src")
TYPE = re.compile(r"^(?:\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*"
                  r"(?:class|struct|interface|enum|record(?:\s+class|\s+struct)?|delegate\s+[\w<>,.?\[\] ]+?)\s+(\w+)", re.M)


def top_level_types(text):
    # only declarations at brace depth 0 (file-scoped namespaces leave top-level types there)
    names, depth = [], 0
    for line in text.split("\n"):
        stripped = line.strip()
        if depth == 0 and not stripped.startswith("//"):
            m = TYPE.match(stripped)
            if m:
                names.append(m.group(1))
        depth += line.count("{") - line.count("}")
        depth = max(depth, 0)
    return names


def main():
    by_name = defaultdict(list)
    offences = []
    for dirpath, dirnames, filenames in os.walk(ROOT):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for f in filenames:
            if not f.endswith(".cs"):
                continue
            path = os.path.join(dirpath, f)
            rel = os.path.relpath(path, os.path.join(ROOT, ".."))
            by_name[f].append(rel)
            with open(path, encoding="utf-8-sig") as fh:
                types = top_level_types(fh.read())
            main_name = f[:-3].split(".")[0]
            if main_name not in types:
                offences.append(f"{rel}: declares {', '.join(types) or 'no type'}, none named {main_name}")
    for name, paths in sorted(by_name.items()):
        if len(paths) > 1:
            offences.append(f"{name}: {len(paths)} files share the name: {', '.join(sorted(paths))}")
    for o in offences:
        print(o)
    return 1 if offences else 0


if __name__ == "__main__":
    sys.exit(main())
