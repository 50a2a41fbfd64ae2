#!/usr/bin/env bash
# Makes the packages a parent installs, in artifacts/:
#   pebblonia-english-<version>-linux-x64.tar.gz  the native executable, laid out as a prefix (bin/, lib/, share/)
#                                                 with a launcher entry, hicolor icons, AppStream metainfo and
#                                                 install.sh; unpack it into ~/.local or run install.sh
#   pebblonia-english-<version>-win-x64.zip       a self-contained folder with PebbloniaEnglish.exe
#   pebblonia-english-<version>-osx-arm64.zip     "Pebblonia English.app" for Apple silicon, self-contained
#   pebblonia-english-<version>-osx-x64.zip       the same app for Intel Macs
# Usage: tools/package.sh [linux|windows|macos]...   (all three when none is named)
# Needs the .NET SDK, gcc or clang for the native Linux build, and python3. Windows and macOS cannot be compiled
# ahead of time from Linux, so those two are trimmed self-contained publishes that carry their own runtime.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
id=org.pebblonia.PebbloniaEnglish
version=$(python3 -c 'import json,re,sys; s=open("assets/scenes/main.json").read(); print(re.search(r"\"CurVersion\": *\"([^\"]+)\"", s).group(1))')
dist="$root/artifacts"
work="$dist/work"
mkdir -p "$dist"
rm -rf "$work"; mkdir -p "$work"
targets=("$@"); ((${#targets[@]})) || targets=(linux windows macos)

publish() { # rid out [extra msbuild properties]
  local rid=$1 out=$2; shift 2
  dotnet publish src/Desktop -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false "$@" >"$work/publish-$rid.log" 2>&1 \
    || { tail -20 "$work/publish-$rid.log"; echo "publish for $rid failed"; exit 1; }
  find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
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
  sed "s|@VERSION@|$version|" "tools/packaging/$id.metainfo.xml" > "$stage/share/metainfo/$id.metainfo.xml"
  for n in 16 24 32 48 64 128 256 512; do
    mkdir -p "$stage/share/icons/hicolor/${n}x$n/apps"
    cp "assets/icon/icon-$n.png" "$stage/share/icons/hicolor/${n}x$n/apps/$id.png"
  done
  install -m 755 tools/packaging/install.sh "$stage/install.sh"
  tar -C "$work" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
  echo "made $dist/$name.tar.gz"
}

windows() {
  local name="pebblonia-english-$version-win-x64" stage="$work/win/PebbloniaEnglish"
  publish win-x64 "$stage" --self-contained -p:PublishAot=false -p:PublishTrimmed=true -p:ApplicationIcon="$root/assets/icon/icon.ico"
  zip_folder "$stage" "$dist/$name.zip"
  echo "made $dist/$name.zip"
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
