#!/usr/bin/env python3
"""Writes the installer's lists from the published folder, so the uninstaller takes away exactly what the
installer put down: install.nsh (folders made and files copied), uninstall.nsh (those files deleted, then those
folders removed deepest first, each only if empty, so nothing a player added there goes) and size.nsh (the size
the list of installed apps shows).
Usage: file-lists.py STAGE OUT_DIR"""
import os
import sys

stage, out = sys.argv[1], sys.argv[2]


def nsis(text):
    return text.replace("$", "$$").replace('"', "$\\\"")


files, folders, size = [], [], 0
for folder, dirs, names in os.walk(stage):
    dirs.sort()
    rel = os.path.relpath(folder, stage)
    rel = "" if rel == "." else rel.replace("/", "\\")
    if rel:
        folders.append(rel)
    for name in sorted(names):
        path = os.path.join(folder, name)
        files.append((rel, name, path))
        size += os.path.getsize(path)

with open(os.path.join(out, "install.nsh"), "w", encoding="utf-8") as f:
    here = None
    for rel, name, path in files:
        if rel != here:
            f.write(f'SetOutPath "$INSTDIR{nsis(chr(92) + rel) if rel else ""}"\n')
            here = rel
        f.write(f'File "{nsis(path)}"\n')
with open(os.path.join(out, "uninstall.nsh"), "w", encoding="utf-8") as f:
    for rel, name, _ in files:
        f.write(f'Delete "$INSTDIR\\{nsis(os.path.join(rel, name).replace("/", chr(92)))}"\n')
    for rel in sorted(folders, key=lambda r: r.count("\\"), reverse=True):
        f.write(f'RMDir "$INSTDIR\\{nsis(rel)}"\n')
with open(os.path.join(out, "size.nsh"), "w", encoding="utf-8") as f:
    f.write(f"!define INSTALLED_KB {(size + 1023) // 1024}\n")
print(f"{len(files)} files in {len(folders) + 1} folders, {size // 1024} KB")
