#!/usr/bin/env bash
# Makes the packages a parent installs, in artifacts/:
#   pebblonia-english-<version>-linux-x64.tar.gz  the native executable, laid out as a prefix (bin/, lib/, share/)
#                                                 with a launcher entry, hicolor icons, AppStream metainfo and
#                                                 install.sh; unpack it into ~/.local or run install.sh
#   pebblonia-english-<version>-win-x64.zip       a self-contained folder with PebbloniaEnglish.exe
#   pebblonia-english-<version>-osx-arm64.zip     "Pebblonia English.app", self-contained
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

windows() { # the portable zip and pebblonia-english-<version>-win-x64-setup.exe, a per-user installer (needs makensis)
  local name="pebblonia-english-$version-win-x64" stage="$work/win/PebbloniaEnglish"
  # One executable (the runtime inside it) with raylib.dll and assets/ beside it: copied out of its folder alone,
  # it still starts far enough to say plainly what is missing. The version resource names the game, its version
  # and its maker; the file version wants four numbers.
  local four; four=$(python3 -c 'import sys; n=(sys.argv[1].split("-")[0].split(".") + ["0"] * 4)[:4]; print(".".join(n))' "$version")
  publish win-x64 "$stage" --self-contained -p:PublishAot=false -p:PublishTrimmed=true \
    -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:ApplicationIcon="$root/assets/icon/icon.ico" \
    -p:Version="$version" -p:FileVersion="$four" -p:AssemblyVersion="$four" -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
    -p:Product="Pebblonia English" -p:Company="Pebblonia" -p:AssemblyTitle="Pebblonia English"
  zip_folder "$stage" "$dist/$name.zip"
  echo "made $dist/$name.zip"
  # The installer, per user, with the same files: its lists of what it puts down and takes away are made here
  # from the folder itself, so the uninstaller removes exactly what was installed.
  python3 tools/packaging/windows/file-lists.py "$stage" "$work/win"
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DVERSION4="$four" -DSTAGE="$stage" -DLISTS="$work/win" \
    -DICON="$root/assets/icon/icon.ico" -DOUT="$dist/$name-setup.exe" tools/packaging/windows/installer.nsi \
    >"$work/makensis.log" 2>&1 || { tail -20 "$work/makensis.log"; echo "makensis failed"; exit 1; }
  echo "made $dist/$name-setup.exe"
}

macos() {
  local name="pebblonia-english-$version-osx-arm64" app="$work/mac/Pebblonia English.app"
  publish osx-arm64 "$app/Contents/MacOS" --self-contained -p:PublishAot=false -p:PublishTrimmed=true
  mkdir -p "$app/Contents/Resources"
  cp assets/icon/icon.icns "$app/Contents/Resources/icon.icns"
  sed "s|@VERSION@|$version|g" tools/packaging/Info.plist > "$app/Contents/Info.plist"
  zip_folder "$app" "$dist/$name.zip"
  echo "made $dist/$name.zip"
}

for t in "${targets[@]}"; do
  case "$t" in
    linux) linux ;; windows) windows ;; macos) macos ;;
    *) echo "unknown package '$t' (linux, windows or macos)"; exit 1 ;;
  esac
done
rm -rf "$work"
