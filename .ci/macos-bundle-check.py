"""Checks the macOS apps that tools/package.sh made, statically, as far as Linux can: each zip must unpack to one
"Pebblonia English.app" laid out as Apple expects, for the one processor its name gives.
Usage: macos-bundle-check.py VERSION ZIP...   (VERSION as tools/package.sh --version prints it.) Ends with "macos bundle check: N passed, N failed"."""
import plistlib
import re
import stat
import struct
import sys
import tempfile
import zipfile
from pathlib import Path

root = Path(__file__).resolve().parent.parent
sys.path.insert(0, str(root / "tools" / "packaging" / "macos"))
import macho  # noqa: E402

APP = "Pebblonia English.app"
ARCH = {"osx-arm64": "arm64", "osx-x64": "x86_64"}
# The PNG-coded icon types and the pixels each holds; Finder and the Dock pick among 16 up to 1024.
ICON_TYPES = {b"icp4": 16, b"icp5": 32, b"icp6": 64, b"ic07": 128, b"ic08": 256, b"ic09": 512, b"ic10": 1024,
              b"ic11": 32, b"ic12": 64, b"ic13": 256, b"ic14": 512}
ICON_SIZES = {16, 32, 64, 128, 256, 512, 1024}
# Apple reads both version strings as up to three numbers joined by dots.
VERSION = re.compile(r"^[0-9]+(\.[0-9]+){0,2}$")

passed = failed = 0


def check(name, ok, detail=""):
    global passed, failed
    if ok:
        passed += 1
        print(f"ok: {name}")
    else:
        failed += 1
        print(f"FAILED: {name}" + (f" ({detail})" if detail else ""))


def number(text):
    return tuple((list(map(int, text.split("."))) + [0, 0])[:3])


def icon_sizes(path):
    """The pixel sizes of the icon's PNG entries, or a reason it is not a well-formed icns."""
    data = path.read_bytes()
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        return "not an icns file, or its length is wrong"
    sizes, at = set(), 8
    while at < len(data):
        kind, length = data[at:at + 4], struct.unpack(">I", data[at + 4:at + 8])[0]
        body = data[at + 8:at + length]
        if length < 8 or at + length > len(data):
            return f"entry {kind!r} runs past the file"
        if kind in ICON_TYPES:
            if body[:8] != b"\x89PNG\r\n\x1a\n":
                return f"entry {kind!r} is not PNG-coded"
            w, h = struct.unpack(">II", body[16:24])
            if (w, h) != (ICON_TYPES[kind],) * 2:
                return f"entry {kind!r} holds {w}x{h}, not {ICON_TYPES[kind]} pixels"
            sizes.add(w)
        at += length
    return sizes


def check_app(archive, rid, version):
    arch = ARCH[rid]
    with tempfile.TemporaryDirectory() as tmp, zipfile.ZipFile(archive) as z:
        tops = {n.split("/")[0] for n in z.namelist()}
        check(f"{rid}: the zip holds only {APP}", tops == {APP}, f"found {sorted(tops)}")
        modes = {info.filename: info.external_attr >> 16 for info in z.infolist()}
        z.extractall(tmp)
        app = Path(tmp) / APP
        contents, macos, resources = app / "Contents", app / "Contents" / "MacOS", app / "Contents" / "Resources"

        try:
            plist = plistlib.loads((contents / "Info.plist").read_bytes())
        except (OSError, plistlib.InvalidFileException, ValueError) as e:
            check(f"{rid}: Info.plist is a well-formed property list", False, str(e))
            return
        check(f"{rid}: Info.plist is a well-formed property list", isinstance(plist, dict))
        wanted = {"CFBundleExecutable": str, "CFBundleIdentifier": str, "CFBundleName": str, "CFBundleIconFile": str,
                  "CFBundlePackageType": str, "CFBundleInfoDictionaryVersion": str, "CFBundleShortVersionString": str,
                  "CFBundleVersion": str, "LSMinimumSystemVersion": str, "NSHighResolutionCapable": bool}
        wrong = [k for k, t in wanted.items() if not isinstance(plist.get(k), t)]
        check(f"{rid}: Info.plist has every key the system reads, of the right type", not wrong, f"missing or wrong: {wrong}")
        if wrong:
            return
        check(f"{rid}: it is an application bundle of dictionary version 6.0",
              plist["CFBundlePackageType"] == "APPL" and plist["CFBundleInfoDictionaryVersion"] == "6.0")
        check(f"{rid}: the identifier is reverse-DNS", re.fullmatch(r"[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+", plist["CFBundleIdentifier"]) is not None)
        shown, build = plist["CFBundleShortVersionString"], plist["CFBundleVersion"]
        check(f"{rid}: both version strings are the game's version {version} in Apple's form",
              shown == build == version and VERSION.match(shown) is not None, f"{shown} / {build}")

        executable = macos / plist["CFBundleExecutable"]
        mode = modes.get(f"{APP}/Contents/MacOS/{plist['CFBundleExecutable']}", 0)
        check(f"{rid}: the executable is in Contents/MacOS and the zip marks it executable for everyone",
              executable.is_file() and mode & 0o111 == 0o111, f"mode {oct(mode)}")

        files = [p for p in app.rglob("*") if p.is_file()]
        code = {p: macho.slices(p) for p in files}
        code = {p: s for p, s in code.items() if s}
        outside = [str(p.relative_to(app)) for p in code if p.parent != macos]
        check(f"{rid}: Mach-O code lies only in Contents/MacOS", not outside, f"also in {outside}")
        not_code = [p.name for p in macos.iterdir() if p not in code]
        check(f"{rid}: Contents/MacOS holds only the executable and native libraries, no managed dll or asset",
              macos.is_dir() and not not_code, f"found {not_code}")
        unmarked = [p.name for p in code if modes.get(f"{APP}/{p.relative_to(app).as_posix()}", 0) & 0o111 != 0o111]
        check(f"{rid}: every Mach-O file is marked executable", not unmarked, f"not: {unmarked}")
        archs = {p.name: sorted(s.arch for s in slices) for p, slices in code.items()}
        check(f"{rid}: every Mach-O file is {arch} code, the processor the zip is named for",
              bool(archs) and all(a == [arch] for a in archs.values()), str(archs))
        # Apple silicon runs no code without at least an ad-hoc signature; an Intel Mac's code is signed the same way.
        problems = {p.name: macho.signature_problem(p) for p in code}
        problems = {name: problem for name, problem in problems.items() if problem}
        check(f"{rid}: every Mach-O file carries a code signature whose page hashes match its code", not problems, str(problems))
        minimums = [s.minos for slices in code.values() for s in slices if s.minos]
        newest = max(minimums) if minimums else (0,)
        declared = plist["LSMinimumSystemVersion"]
        check(f"{rid}: LSMinimumSystemVersion {declared} is no older than the newest macOS its code was built for "
              f"({macho.text(newest) if minimums else 'none named'}) nor the 14.0 .NET 10 supports",
              VERSION.match(declared) is not None and minimums != [] and number(declared) >= max(newest, (14, 0, 0)))

        assets = resources / "assets"
        check(f"{rid}: the assets are data in Contents/Resources/assets, where the game looks inside a bundle",
              (assets / "scenes" / "scenes.json").is_file() and (assets / "fonts" / "Andika-Regular.ttf").is_file())
        icon = resources / plist["CFBundleIconFile"]
        sizes = icon_sizes(icon) if icon.is_file() else "no icon file in Contents/Resources"
        check(f"{rid}: the icon holds every size from 16 to 1024 pixels",
              isinstance(sizes, set) and ICON_SIZES <= sizes,
              sizes if isinstance(sizes, str) else f"missing {sorted(ICON_SIZES - sizes)}")


def main(version, archives):
    found = {}
    for a in map(Path, archives):
        m = re.search(r"-(osx-arm64|osx-x64)\.zip$", a.name)
        if m:
            found[m.group(1)] = a
    for rid in ARCH:
        check(f"tools/package.sh makes the {rid} app", rid in found)
        if rid in found:
            check_app(found[rid], rid, version)
    print(f"macos bundle check: {passed} passed, {failed} failed")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2:]))
