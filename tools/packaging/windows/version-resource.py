#!/usr/bin/env python3
"""Sets strings of a Windows executable's version resource (what Windows shows in the file's details) in place.
The resource keeps the room it has: the rewritten block must fit in it, and the rest is cleared.
Used where the tool that made the file cannot name a string: the .NET SDK names the managed dll as the
executable's InternalName and OriginalFilename, and NSIS gives its uninstaller the installer's own strings (an
installer's own checksum is then made afresh).
Usage: version-resource.py FILE KEY=VALUE..."""
import struct
import sys
import zlib

RT_VERSION = 16


def align(n):
    return (n + 3) & ~3


def text(data, at):
    """A NUL-ended UTF-16 key at `at`, and where it ends (after the NUL)."""
    end = at
    while data[end:end + 2] != b"\0\0":
        end += 2
    return data[at:end].decode("utf-16-le"), end + 2


def parse(data, at, depth):
    """One block: [key, type, value bytes, children]. Strings (depth 3) and the translation list are leaves."""
    length, value_length, kind = struct.unpack_from("<HHH", data, at)
    key, after = text(data, at + 6)
    start, end = align(after), at + length
    leaf = depth == 3 or key == "Translation"
    if leaf:
        value = data[start:end]
        if kind == 1:   # a string: up to its NUL, whatever padding the writer counted after it
            chars = value.decode("utf-16-le", "replace").split("\0")[0]
            value = (chars + "\0").encode("utf-16-le")
        return [key, kind, value, []]
    size = value_length * 2 if kind == 1 else value_length
    value = data[start:start + size]
    children, here = [], align(start + size)
    while here < end:
        child = parse(data, here, depth + 1)
        children.append(child)
        here = align(here + struct.unpack_from("<H", data, here)[0])
    return [key, kind, value, children]


def build(block, depth):
    key, kind, value, children = block
    body = bytearray((key + "\0").encode("utf-16-le"))
    body += b"\0" * (align(6 + len(body)) - 6 - len(body))
    body += value
    for child in children:
        body += b"\0" * (align(6 + len(body)) - 6 - len(body))
        body += build(child, depth + 1)
    # A string's value length counts its characters with the NUL; other values count bytes.
    value_length = len(value) // 2 if depth == 3 else len(value)
    return struct.pack("<HHH", 6 + len(body), value_length, kind) + bytes(body)


def version_resource(data):
    """Where the first RT_VERSION resource's data lies in the file, and its size."""
    header = struct.unpack_from("<I", data, 0x3C)[0]
    sections, optional_size = struct.unpack_from("<H", data, header + 6)[0], struct.unpack_from("<H", data, header + 20)[0]
    table = header + 24 + optional_size
    for i in range(sections):
        name, _, address, _, raw_at = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if name.rstrip(b"\0") != b".rsrc":
            continue

        def first(directory, wanted=None):
            named, numbered = struct.unpack_from("<HH", data, raw_at + directory + 12)
            for e in range(named + numbered):
                entry_key, child = struct.unpack_from("<II", data, raw_at + directory + 16 + 8 * e)
                if wanted is None or entry_key == wanted:
                    return child & 0x7FFFFFFF
            sys.exit("the file has no version resource")
        leaf = first(first(first(0, RT_VERSION)))
        rva, size = struct.unpack_from("<II", data, raw_at + leaf)
        return raw_at + rva - address, size
    sys.exit("the file has no resource section")


def main(path, settings):
    data = bytearray(open(path, "rb").read())
    at, size = version_resource(data)
    root = parse(data, at, 0)
    tables = [table for child in root[3] if child[0] == "StringFileInfo" for table in child[3]]
    if not tables:
        sys.exit("the version resource has no strings")
    for setting in settings:
        key, _, value = setting.partition("=")
        for table in tables:
            encoded = (value + "\0").encode("utf-16-le")
            found = [s for s in table[3] if s[0] == key]
            if found:
                found[0][2] = encoded
            else:
                table[3].append([key, 1, encoded, []])
    block = build(root, 0)
    if len(block) > size:
        sys.exit(f"the rewritten version resource needs {len(block)} bytes; the file has room for {size}")
    data[at:at + size] = block + b"\0" * (size - len(block))
    nsis_checksum(data)
    open(path, "wb").write(data)


def nsis_checksum(data):
    """An NSIS installer or uninstaller checks itself at start against a CRC-32 of everything after its first 512 bytes
    up to the checksum, which ends its data; changed here, the checksum is made afresh (or it would refuse to run)."""
    at = data.find(b"\xef\xbe\xad\xdeNullsoftInst") - 4
    if at < 0 or at % 512:
        return
    flags, total = struct.unpack_from("<I", data, at)[0], struct.unpack_from("<I", data, at + 24)[0]
    if flags & 4:   # built without a checksum
        return
    end = at + total - 4
    struct.pack_into("<I", data, end, zlib.crc32(data[512:end]))


if __name__ == "__main__":
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2:])
