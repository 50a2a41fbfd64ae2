#!/usr/bin/env bash
# Makes the packages a parent installs, in artifacts/:
#   pebblonia-english-<version>-linux-x64.tar.gz  the native executable, laid out as a prefix (bin/, lib/, share/)
#                                                 with a launcher entry, hicolor icons, AppStream metainfo and
#                                                 install.sh; unpack it and run install.sh
#   pebblonia-english_<version>_amd64.deb         the same prefix under /usr, for apt
#   pebblonia-english-<version>-win-x64.zip       a self-contained folder with PebbloniaEnglish.exe
#   pebblonia-english-<version>-osx-arm64.zip     "Pebblonia English.app" for Apple silicon, self-contained
#   pebblonia-english-<version>-osx-x64.zip       the same app for Intel Macs
# Usage: tools/package.sh [--deployment FILE] [linux|windows|macos]...   (all three when none is named)
#        tools/package.sh --version   prints the version the packages carry
# Every package ships FILE as its assets/deployment.json: the publisher's own addresses, links and push login, with
# publisher.json beside it naming the site, maintainer and screenshot address the Linux packages name. Without one
# it ships tools/packaging/deployment-offline.json, where every online service is off, as a local build that names
# no address; the repository's assets/deployment.json (loopback, development passwords) is for `dotnet run` and the
# tests and never ships.
# Needs the .NET SDK, gcc or clang for the native Linux build, and python3. Windows and macOS cannot be compiled
# ahead of time from Linux, so those two are trimmed self-contained publishes that carry their own runtime.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
id=org.pebblonia.PebbloniaEnglish
version=$(python3 -c 'import json,re,sys; s=open("assets/scenes/main.json").read(); print(re.search(r"\"CurVersion\": *\"([^\"]+)\"", s).group(1))')
# The copyright line of the Windows version resources, in the year of this version's release.
copyright="© $(sed -n "s/.*<release version=\"$version\" date=\"\([0-9]*\)-.*/\1/p" "tools/packaging/$id.metainfo.xml") Pebblonia"
# --version: the version the packages carry, for the tests that check it.
[ "${1:-}" = --version ] && { echo "$version"; exit 0; }
dist="$root/artifacts"
work="$dist/work"
mkdir -p "$dist"
rm -rf "$work"; mkdir -p "$work"
deployment="$root/tools/packaging/deployment-offline.json"
targets=()
while (($#)); do
  case "$1" in
    --deployment) [ -n "${2:-}" ] || { echo "--deployment needs a file"; exit 2; }
                  deployment=$(cd "$(dirname "$2")" && pwd)/$(basename "$2"); shift 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
((${#targets[@]})) || targets=(linux windows macos)

# What the packages say about themselves, from the shipped deployment (refused when it points at this machine) and,
# for a publisher's build, publisher.json beside it: see tools/packaging/metadata.py. A publisher's build leaves the
# screenshots to publish at its screenshot address in pebblonia-english-<version>-screenshots/.
meta="$work/meta"
python3 tools/packaging/metadata.py "$deployment" "$meta" || exit 1
rm -rf "$dist/pebblonia-english-$version-screenshots"
[ -d "$meta/screenshots" ] && cp -R "$meta/screenshots" "$dist/pebblonia-english-$version-screenshots"

publish() { # rid out [extra msbuild properties]
  local rid=$1 out=$2; shift 2
  dotnet publish src/Desktop -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false "$@" >"$work/publish-$rid.log" 2>&1 \
    || { tail -20 "$work/publish-$rid.log"; echo "publish for $rid failed"; exit 1; }
  find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
  # Every package ships the chosen deployment, never the repository's loopback one.
  [ -d "$out/assets" ] || { echo "publish for $rid left no assets folder in $out"; exit 1; }
  install -m 644 "$deployment" "$out/assets/deployment.json"
}

zip_folder() { # folder zip: keeps the executable bits
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
src, dst = sys.argv[1], sys.argv[2]
base = os.path.dirname(src)
with zipfile.ZipFile(dst, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
}

linux() {
  local name="pebblonia-english-$version-linux-x64" stage="$work/pebblonia-english-$version-linux-x64"
  publish linux-x64 "$stage/lib/pebblonia-english"
  mkdir -p "$stage/bin" "$stage/share/applications" "$stage/share/metainfo"
  ln -s ../lib/pebblonia-english/PebbloniaEnglish "$stage/bin/pebblonia-english"
  sed "s|@EXEC@|pebblonia-english|" "tools/packaging/$id.desktop" > "$stage/share/applications/$id.desktop"
  cp "$meta/$id.metainfo.xml" "$stage/share/metainfo/$id.metainfo.xml"
  grep -q "<release version=\"$version\" date=" "$stage/share/metainfo/$id.metainfo.xml" \
    || { echo "the metainfo's releases have no dated entry for $version"; exit 1; }
  for n in 16 24 32 48 64 128 256 512; do
    mkdir -p "$stage/share/icons/hicolor/${n}x$n/apps"
    cp "assets/icon/icon-$n.png" "$stage/share/icons/hicolor/${n}x$n/apps/$id.png"
  done
  install -m 755 tools/packaging/install.sh "$stage/install.sh"
  tar -C "$work" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
  echo "made $dist/$name.tar.gz"
  debian "$stage"
}

debian() { # stage: the same prefix, under /usr, as a package for apt
  local stage=$1 root="$work/deb" deb="$dist/pebblonia-english_${version}_amd64.deb" doc
  head -1 tools/packaging/debian/changelog | grep -q "^pebblonia-english ($version) " \
    || { echo "tools/packaging/debian/changelog has no entry for $version at its top"; exit 1; }
  mkdir -p "$root/DEBIAN" "$root/usr"
  cp -R "$stage/bin" "$stage/lib" "$stage/share" "$root/usr/"
  doc="$root/usr/share/doc/pebblonia-english"
  mkdir -p "$doc" "$root/usr/share/man/man6"
  cp "$meta/copyright" "$doc/copyright"
  gzip -9n <"$meta/changelog" >"$doc/changelog.gz"
  gzip -9n <tools/packaging/pebblonia-english.6 >"$root/usr/share/man/man6/pebblonia-english.6.gz"
  # Owned by root from --root-owner-group; files readable by all, only the programs executable.
  find "$root/usr" -type d -exec chmod 755 {} +
  find "$root/usr" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/lib/pebblonia-english/PebbloniaEnglish"
  strip --strip-unneeded --remove-section=.comment "$root/usr/lib/pebblonia-english/libraylib.so"
  objcopy --remove-section=.comment "$root/usr/lib/pebblonia-english/PebbloniaEnglish"
  # The font is Debian's own Andika, which the package depends on instead of carrying a second copy.
  ln -sf ../../../../share/fonts/truetype/andika/Andika-Regular.ttf "$root/usr/lib/pebblonia-english/assets/fonts/Andika-Regular.ttf"
  mkdir -p "$root/usr/share/lintian/overrides"
  install -m 644 tools/packaging/debian/lintian-overrides "$root/usr/share/lintian/overrides/pebblonia-english"
  # What the dynamic linker loads; OpenGL, X11 and sound are opened by the window library at run time, so the
  # control file names them itself.
  local shlibs
  shlibs=$(cd "$root" && mkdir -p debian && touch debian/control \
    && dpkg-shlibdeps -O -e usr/lib/pebblonia-english/PebbloniaEnglish -e usr/lib/pebblonia-english/libraylib.so 2>"$work/shlibdeps.log" \
    | sed -n 's/^shlibs:Depends=//p'; rm -rf debian)
  [ -n "$shlibs" ] || { cat "$work/shlibdeps.log"; echo "dpkg-shlibdeps found no libraries"; exit 1; }
  sed -e "s|@VERSION@|$version|" -e "s|@SHLIBS@|$shlibs|" \
    -e "s|@SIZE@|$(du -sk --apparent-size "$root/usr" | cut -f1)|" "$meta/control" >"$root/DEBIAN/control"
  (cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
  dpkg-deb --build --root-owner-group -Zxz "$root" "$deb" >/dev/null
  echo "made $deb"
}

windows() { # the portable zip and pebblonia-english-<version>-win-x64-setup.exe, a per-user installer (needs makensis)
  local name="pebblonia-english-$version-win-x64" stage="$work/win/PebbloniaEnglish"
  # One executable (the runtime inside it) with raylib.dll and assets/ beside it: copied out of its folder alone,
  # it still starts far enough to say plainly what is missing. The version resource names the game, its version
  # and its maker; the file version wants four numbers.
  local four; four=$(python3 -c 'import sys; n=(sys.argv[1].split("-")[0].split(".") + ["0"] * 4)[:4]; print(".".join(n))' "$version")
  publish win-x64 "$stage" --self-contained -p:PublishAot=false -p:PublishTrimmed=true \
    -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:ApplicationIcon="$root/assets/icon/icon.ico" \
    -p:Version="$version" -p:FileVersion="$four" -p:AssemblyVersion="$four" -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
    -p:Product="Pebblonia English" -p:Company="Pebblonia" -p:AssemblyTitle="Pebblonia English" -p:Copyright="$copyright"
  # The SDK names the managed dll in the executable's version resource; Windows shows the executable's own name.
  python3 tools/packaging/windows/version-resource.py "$stage/PebbloniaEnglish.exe" \
    InternalName=PebbloniaEnglish.exe OriginalFilename=PebbloniaEnglish.exe
  zip_folder "$stage" "$dist/$name.zip"
  echo "made $dist/$name.zip"
  # The installer, per user, with the same files: its lists of what it puts down and takes away are made here
  # from the folder itself, so the uninstaller removes exactly what was installed.
  python3 tools/packaging/windows/file-lists.py "$stage" "$work/win"
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DVERSION4="$four" -DSTAGE="$stage" -DLISTS="$work/win" \
    -DICON="$root/assets/icon/icon.ico" -DCOPYRIGHT="$copyright" -DHERE="$root/tools/packaging/windows" -DOUT="$dist/$name-setup.exe" tools/packaging/windows/installer.nsi \
    >"$work/makensis.log" 2>&1 || { tail -20 "$work/makensis.log"; echo "makensis failed"; exit 1; }
  echo "made $dist/$name-setup.exe"
}

macos() { # one app per processor, each laid out as Apple expects (see tools/packaging/macos/README.md)
  local rid arch name app out
  for rid in osx-arm64 osx-x64; do
    arch=${rid#osx-}; [ "$arch" = x64 ] && arch=x86_64
    name="pebblonia-english-$version-$rid" app="$work/$rid/Pebblonia English.app" out="$work/$rid/publish"
    # Single-file: the runtime and every managed assembly travel inside the executable, as .NET's supported way to
    # keep them out of Contents/MacOS; the apphost would look for loose ones only in its own folder.
    publish "$rid" "$out" --self-contained -p:PublishAot=false -p:PublishTrimmed=true -p:PublishSingleFile=true
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    mv "$out/assets" "$app/Contents/Resources/assets"
    cp assets/icon/icon.icns "$app/Contents/Resources/icon.icns"
    local f
    for f in "$out"/*; do
      python3 tools/packaging/macos/macho.py archs "$f" | grep -qx "$arch" \
        || { echo "$f is not $arch code: only the executable and native libraries belong in Contents/MacOS"; exit 1; }
      install -m 755 "$f" "$app/Contents/MacOS/"
    done
    # The SDK signs the executable ad hoc and the window library's arm64 build comes signed; what is not signed yet
    # (the x64 window library) is signed the same way, so both apps carry signed code only.
    for f in "$app"/Contents/MacOS/*; do
      python3 -c 'import sys; sys.path.insert(0, sys.argv[1]); import macho; sys.exit(0 if all(s.signed for s in macho.slices(sys.argv[2])) else 1)' \
        tools/packaging/macos "$f" || python3 tools/packaging/macos/macho.py sign "$f"
    done
    # The oldest macOS the app opens on: the newest of what its native code was built for and what .NET 10
    # supports (macOS 14); the window library sets it today.
    local minos
    minos=$(python3 tools/packaging/macos/macho.py minos "$app"/Contents/MacOS/* | python3 -c \
      'import sys; v=sys.stdin.read().split(); print(max(v+["14.0"], key=lambda s: [int(p) for p in s.split(".")]))')
    sed -e "s|@VERSION@|$version|g" -e "s|@MINOS@|$minos|g" tools/packaging/Info.plist > "$app/Contents/Info.plist"
    zip_folder "$app" "$dist/$name.zip"
    echo "made $dist/$name.zip"
  done
}

for t in "${targets[@]}"; do
  case "$t" in
    linux) linux ;; windows) windows ;; macos) macos ;;
    *) echo "unknown package '$t' (linux, windows or macos)"; exit 1 ;;
  esac
done
rm -rf "$work"
