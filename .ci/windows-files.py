#!/usr/bin/env python3
"""What the Windows test reads from Windows files on Linux.
  windows-files.py lnk FILE   the shortcut's target, working folder and icon, one a line ("target: ...")
  windows-files.py pe FILE    the executable's subsystem (2 is a windowed program, 3 a console one) and the strings
                              of its version resource ("subsystem: 2", "ProductName: ...")
  windows-files.py holds SETUP FILE...   for each FILE, whether the NSIS installer SETUP carries it byte for byte
                              among its compressed files ("wizard.bmp: yes")"""
import lzma
import os
import re
import struct
import sys


def lnk(path):
    data = open(path, "rb").read()
    flags = struct.unpack_from("<I", data, 20)[0]
    at = 76
    if flags & 0x1:  # the target's item list, skipped: the location block below names the path plainly
        at += 2 + struct.unpack_from("<H", data, at)[0]
    if flags & 0x2:
        size, header, _, _, local_base = struct.unpack_from("<IIIII", data, at)[:5]
        end = data.index(b"\0", at + local_base)
        print("target:", data[at + local_base:end].decode("mbcs" if sys.platform == "win32" else "latin-1"))
        at += size
    unicode = flags & 0x80
    for bit, name in ((0x4, "name"), (0x8, "relative"), (0x10, "folder"), (0x20, "arguments"), (0x40, "icon")):
        if not flags & bit:
            continue
        count = struct.unpack_from("<H", data, at)[0]
        width = 2 if unicode else 1
        text = data[at + 2:at + 2 + count * width].decode("utf-16-le" if unicode else "latin-1")
        at += 2 + count * width
        print(f"{name}: {text.rstrip(chr(0))}")


def pe(path):
    data = open(path, "rb").read()
    header = struct.unpack_from("<I", data, 0x3C)[0]
    assert data[header:header + 4] == b"PE\0\0", "not a PE file"
    sections, optional_size = struct.unpack_from("<H", data, header + 6)[0], struct.unpack_from("<H", data, header + 20)[0]
    optional = header + 24
    print("subsystem:", struct.unpack_from("<H", data, optional + 68)[0])
    table = optional + optional_size
    for i in range(sections):
        name, _, address, raw_size, raw_at = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if name.rstrip(b"\0") == b".rsrc":
            version = resource(data, raw_at, address, 16)   # RT_VERSION: what Windows shows in the file's details
            # Each string is its name then its value, UTF-16, with a terminator and padding between.
            text = version.decode("utf-16-le", "replace")
            for key in ("ProductName", "CompanyName", "ProductVersion", "FileVersion", "FileDescription",
                        "InternalName", "OriginalFilename", "LegalCopyright"):
                found = re.search(key + "\0+([^\0]+)\0", text)
                if found:
                    print(f"{key}: {found.group(1)}")


def resource(data, at, address, kind):
    """The first resource of this kind: the tree goes kind, name, language, then the data's place and size."""
    def first(directory, wanted=None):
        named, numbered = struct.unpack_from("<HH", data, at + directory + 12)
        for i in range(named + numbered):
            key, child = struct.unpack_from("<II", data, at + directory + 16 + 8 * i)
            if wanted is None or key == wanted:
                return child & 0x7FFFFFFF
        return None
    node = first(0, kind)
    if node is None:
        return b""
    leaf = first(first(node))
    rva, size = struct.unpack_from("<II", data, at + leaf)
    return data[at + rva - address:at + rva - address + size]


def holds(path, *files):
    """NSIS keeps its files after its first header as one solid LZMA stream: five bytes of properties, then the
    raw stream, in which each file's bytes lie whole."""
    data = open(path, "rb").read()
    at = data.find(b"\xef\xbe\xad\xdeNullsoftInst") - 4
    assert at >= 0, "not an NSIS installer"
    total = struct.unpack_from("<I", data, at + 24)[0]
    start = at + 28
    props, dictionary = data[start], struct.unpack_from("<I", data, start + 1)[0]
    lzma1 = {"id": lzma.FILTER_LZMA1, "dict_size": dictionary, "lc": props % 9, "lp": props // 9 % 5, "pb": props // 45}
    unpacked = bytearray()
    decoder = lzma.LZMADecompressor(format=lzma.FORMAT_RAW, filters=[lzma1])
    body = data[start + 5:at + total]
    try:
        for i in range(0, len(body), 1 << 20):
            unpacked += decoder.decompress(body[i:i + (1 << 20)])
    except lzma.LZMAError:
        pass   # the stream's own end, before the installer's checksum
    for f in files:
        print(f"{os.path.basename(f)}: {'yes' if open(f, 'rb').read() in unpacked else 'no'}")


{"lnk": lnk, "pe": pe, "holds": holds}[sys.argv[1]](*sys.argv[2:])
