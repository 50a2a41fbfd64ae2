"""Reads what a macOS bundle needs to know of its Mach-O files, on any system: their architectures and the
oldest macOS each was built for (LC_BUILD_VERSION's minos, or the older LC_VERSION_MIN_MACOSX).
Usage: macho.py minos FILE...   prints the newest of the files' minimums, as 15.0
       macho.py archs FILE      prints the file's architectures, as arm64 x86_64
       macho.py sign FILE       signs an unsigned single-architecture file ad hoc, as the .NET SDK signs the
                                executable: a code directory of SHA-256 page hashes, an empty requirement set
Importable: slices(path) gives one Slice per architecture, or [] for a file that is not Mach-O; signature_problem
(path) says what is wrong with a file's signatures, or None when each slice's page hashes match its code."""
import hashlib
import struct
import sys
from dataclasses import dataclass

CPU_NAMES = {0x01000007: "x86_64", 0x0100000C: "arm64", 7: "i386", 12: "arm"}
THIN = {b"\xcf\xfa\xed\xfe": ("<", 32), b"\xce\xfa\xed\xfe": ("<", 28),
        b"\xfe\xed\xfa\xcf": (">", 32), b"\xfe\xed\xfa\xce": (">", 28)}
FAT, FAT64 = 0xCAFEBABE, 0xCAFEBABF
LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION, LC_CODE_SIGNATURE, LC_SEGMENT_64 = 0x24, 0x32, 0x1D, 0x19
SUPERBLOB, CODE_DIRECTORY, REQUIREMENTS, BLOB_WRAPPER = 0xFADE0CC0, 0xFADE0C02, 0xFADE0C01, 0xFADE0B01
CD_ADHOC, HASH_SHA256, PAGE_SHIFT = 0x2, 2, 12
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


def commands(data, at):
    """The load commands of the thin file at `at`: (command, its offset in data, its size)."""
    end, header = THIN[bytes(data[at:at + 4])]
    ncmds = struct.unpack_from(end + "I", data, at + 16)[0]
    found, cmd_at = [], at + header
    for _ in range(ncmds):
        cmd, size = struct.unpack_from(end + "II", data, cmd_at)
        found.append((cmd, cmd_at, size))
        cmd_at += size
    return found


def signature_problem(path):
    """None when every slice carries a code directory whose page hashes match its code; otherwise what is wrong."""
    data = open(path, "rb").read()
    found = slices(path)
    if not found:
        return "not Mach-O"
    starts = [0] if data[:4] in THIN else [struct.unpack_from(">iiQQII" if struct.unpack_from(">I", data)[0] == FAT64 else ">iiIII", data,
                                                            8 + i * (32 if struct.unpack_from(">I", data)[0] == FAT64 else 20))[2] for i in range(len(found))]
    for start, piece in zip(starts, found):
        signature = [(at, size) for cmd, at, size in commands(data, start) if cmd == LC_CODE_SIGNATURE]
        if not signature:
            return f"{piece.arch}: no signature"
        offset, size = struct.unpack_from("<II", data, signature[0][0] + 8)
        blob = data[start + offset:start + offset + size]
        magic, _, count = struct.unpack_from(">III", blob, 0)
        if magic != SUPERBLOB:
            return f"{piece.arch}: the signature is no signature blob"
        directories = [struct.unpack_from(">II", blob, 12 + 8 * i)[1] for i in range(count)
                       if struct.unpack_from(">I", blob, struct.unpack_from(">II", blob, 12 + 8 * i)[1])[0] == CODE_DIRECTORY]
        if not directories:
            return f"{piece.arch}: the signature has no code directory"
        cd = blob[directories[0]:]
        hash_offset, _, _, code_slots, code_limit, hash_size, hash_type, _, page_shift = struct.unpack_from(">IIIIIBBBB", cd, 16)
        if hash_type != HASH_SHA256 or hash_size != 32:
            return f"{piece.arch}: the code directory hashes with type {hash_type}"
        page = 1 << page_shift
        for i in range(code_slots):
            chunk = data[start + i * page:start + min((i + 1) * page, code_limit)]
            if hashlib.sha256(chunk).digest() != cd[hash_offset + 32 * i:hash_offset + 32 * (i + 1)]:
                return f"{piece.arch}: page {i} does not match its hash"
        if code_slots * page < code_limit:
            return f"{piece.arch}: the code directory covers less than the code"
    return None


def blob(magic, body):
    return struct.pack(">II", magic, 8 + len(body)) + body


def sign(path):
    """Ad hoc, as the SDK signs the executable; the signature goes at the end of __LINKEDIT, which must end the file."""
    data = bytearray(open(path, "rb").read())
    if data[:4] != b"\xcf\xfa\xed\xfe":
        sys.exit(f"{path}: only a single-architecture 64-bit little-endian file is signed here")
    found = commands(data, 0)
    if any(cmd == LC_CODE_SIGNATURE for cmd, _, _ in found):
        sys.exit(f"{path} is signed already")
    filetype, ncmds, sizeofcmds = struct.unpack_from("<III", data, 12)
    segments = {bytes(data[at + 8:at + 24]).rstrip(b"\0"): at for cmd, at, _ in found if cmd == LC_SEGMENT_64}
    text_at, linkedit_at = segments[b"__TEXT"], segments[b"__LINKEDIT"]
    first_section = min(struct.unpack_from("<I", data, at + 72 + 80 * k + 48)[0] or len(data)
                        for cmd, at, _ in found if cmd == LC_SEGMENT_64 for k in range(struct.unpack_from("<I", data, at + 64)[0]))
    commands_end = 32 + sizeofcmds
    if commands_end + 16 > first_section:
        sys.exit(f"{path} has no room for one more load command")
    linkedit_off, linkedit_size = struct.unpack_from("<QQ", data, linkedit_at + 40)
    if linkedit_off + linkedit_size != len(data):
        sys.exit(f"{path}: __LINKEDIT does not end the file")
    code_limit = (len(data) + 15) & ~15
    data += b"\0" * (code_limit - len(data))
    identifier = path.rsplit("/", 1)[-1].split(".")[0].encode() + b"\0"
    pages = (code_limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    requirements = blob(REQUIREMENTS, struct.pack(">I", 0))
    special = 2   # -1 the Info.plist (none), -2 the requirements
    header_size = 88
    cd_size = header_size + len(identifier) + 32 * (special + pages)
    size = 12 + 8 * 3 + cd_size + len(requirements) + 8
    padded = (size + 15) & ~15
    # The header first: the page hashes cover it as it will be.
    struct.pack_into("<II", data, 16, ncmds + 1, sizeofcmds + 16)
    struct.pack_into("<IIII", data, commands_end, LC_CODE_SIGNATURE, 16, code_limit, padded)
    new_size = code_limit + padded - linkedit_off
    struct.pack_into("<Q", data, linkedit_at + 32, (new_size + 0xFFF) & ~0xFFF)   # vmsize
    struct.pack_into("<Q", data, linkedit_at + 48, new_size)                        # filesize
    text_off, text_size = struct.unpack_from("<QQ", data, text_at + 40)
    hashes = b"".join(hashlib.sha256(data[i << PAGE_SHIFT:min((i + 1) << PAGE_SHIFT, code_limit)]).digest() for i in range(pages))
    special_hashes = hashlib.sha256(requirements).digest() + b"\0" * 32   # slot -2, then slot -1
    main_binary = 1 if filetype == 2 else 0
    cd = struct.pack(">IIIIIIIIIBBBBIIIIQQQQ", CODE_DIRECTORY, cd_size, 0x20400, CD_ADHOC,
                     header_size + len(identifier) + 32 * special, header_size, special, pages, code_limit,
                     32, HASH_SHA256, 0, PAGE_SHIFT, 0, 0, 0, 0, 0, text_off, text_size, main_binary)
    cd += identifier + special_hashes + hashes
    assert len(cd) == cd_size
    index_end = 12 + 8 * 3
    superblob = struct.pack(">III", SUPERBLOB, size, 3) + struct.pack(">IIIIII", 0, index_end, 2, index_end + cd_size,
                                                                     0x10000, index_end + cd_size + len(requirements))
    superblob += cd + requirements + struct.pack(">II", BLOB_WRAPPER, 8)
    data += superblob + b"\0" * (padded - size)
    open(path, "wb").write(data)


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
    elif what == "sign":
        sign(files[0])
    else:
        sys.exit(__doc__)
