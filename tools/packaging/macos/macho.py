"""Reads what a macOS bundle needs to know of its Mach-O files, on any system: their architectures and the
oldest macOS each was built for (LC_BUILD_VERSION's minos, or the older LC_VERSION_MIN_MACOSX).
Usage: macho.py minos FILE...   prints the newest of the files' minimums, as 15.0
       macho.py archs FILE      prints the file's architectures, as arm64 x86_64
Importable: slices(path) gives one Slice per architecture, or [] for a file that is not Mach-O."""
import struct
import sys
from dataclasses import dataclass

CPU_NAMES = {0x01000007: "x86_64", 0x0100000C: "arm64", 7: "i386", 12: "arm"}
THIN = {b"\xcf\xfa\xed\xfe": ("<", 32), b"\xce\xfa\xed\xfe": ("<", 28),
        b"\xfe\xed\xfa\xcf": (">", 32), b"\xfe\xed\xfa\xce": (">", 28)}
FAT, FAT64 = 0xCAFEBABE, 0xCAFEBABF
LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION, LC_CODE_SIGNATURE = 0x24, 0x32, 0x1D
PLATFORM_MACOS = 1


@dataclass
class Slice:
    arch: str
    filetype: int          # 2 executable, 6 dynamic library, 8 bundle
    minos: tuple | None    # (major, minor, patch), None when the slice names none
    signed: bool           # carries LC_CODE_SIGNATURE (ad hoc or not); Apple silicon runs nothing without one


def version(packed):
    return (packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF)


def read_thin(data, at):
    end, header = THIN[data[at:at + 4]]
    cpu, _, filetype, ncmds, _, _ = struct.unpack_from(end + "iiIIII", data, at + 4)
    minos, signed, cmd_at = None, False, at + header
    for _ in range(ncmds):
        cmd, size = struct.unpack_from(end + "II", data, cmd_at)
        if cmd == LC_BUILD_VERSION and struct.unpack_from(end + "I", data, cmd_at + 8)[0] == PLATFORM_MACOS:
            minos = version(struct.unpack_from(end + "I", data, cmd_at + 12)[0])
        elif cmd == LC_VERSION_MIN_MACOSX:
            minos = version(struct.unpack_from(end + "I", data, cmd_at + 8)[0])
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        cmd_at += size
    return Slice(CPU_NAMES.get(cpu & 0xFFFFFFFF, hex(cpu & 0xFFFFFFFF)), filetype, minos, signed)


def slices(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] in THIN:
        return [read_thin(data, 0)]
    if len(data) < 8:
        return []
    magic, count = struct.unpack_from(">II", data, 0)
    # Java class files share the fat magic; they give a count far above any real number of architectures.
    if magic not in (FAT, FAT64) or not 0 < count < 20:
        return []
    entry, size = (">iiQQII", 32) if magic == FAT64 else (">iiIII", 20)
    return [read_thin(data, struct.unpack_from(entry, data, 8 + i * size)[2]) for i in range(count)]


def text(v):
    return f"{v[0]}.{v[1]}" + (f".{v[2]}" if v[2] else "")


if __name__ == "__main__":
    what, files = sys.argv[1], sys.argv[2:]
    if what == "minos":
        found = [s.minos for f in files for s in slices(f) if s.minos]
        if not found:
            sys.exit("no Mach-O file names its oldest macOS")
        print(text(max(found)))
    elif what == "archs":
        print(" ".join(s.arch for s in slices(files[0])))
    else:
        sys.exit(__doc__)
