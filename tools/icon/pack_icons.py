"""Packs rendered PNGs into icon.ico (PNG entries, Windows Vista and later) and icon.icns (macOS).
Usage: pack_icons.py RENDER_DIR OUT_DIR, where RENDER_DIR holds icon-<N>.png."""
import struct
import sys
from pathlib import Path

src, out = Path(sys.argv[1]), Path(sys.argv[2])


def png(n):
    return (src / f"icon-{n}.png").read_bytes()


def ico(sizes):
    entries, blobs = [], []
    offset = 6 + 16 * len(sizes)
    for n in sizes:
        data = png(n)
        # width and height 0 mean 256
        entries.append(struct.pack("<BBBBHHII", n % 256, n % 256, 0, 0, 1, 32, len(data), offset))
        blobs.append(data)
        offset += len(data)
    return struct.pack("<HHH", 0, 1, len(sizes)) + b"".join(entries) + b"".join(blobs)


def icns(types):
    chunks = b"".join(t.encode() + struct.pack(">I", 8 + len(png(n))) + png(n) for t, n in types)
    return b"icns" + struct.pack(">I", 8 + len(chunks)) + chunks


(out / "icon.ico").write_bytes(ico([16, 24, 32, 48, 64, 128, 256]))
# All PNG-coded: icp4..icp6 and ic07..ic09 the 16 to 512 pixel icons, ic11..ic14 and ic10 the same at twice the
# pixels for Retina screens (16@2x up to 512@2x, which is the 1024 pixel one).
(out / "icon.icns").write_bytes(icns([
    ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
]))
