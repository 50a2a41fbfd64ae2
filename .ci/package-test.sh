#!/usr/bin/env bash
# Makes the Linux packages and tries them as a parent would. The tarball: install.sh into a prefix, the game started
# from its launcher entry's command under Xvfb, then install.sh --uninstall must leave the prefix as it was. The
# .deb: lintian, its metainfo through appstreamcli, apt-get install, the game started from its launcher entry by an
# unprivileged user, then apt-get remove and purge must take away everything it installed. Both must ship a
# deployment without loopback addresses or passwords. The macOS apps are checked statically, by
# .ci/macos-bundle-check.py: layout, property list, code and icon. Ends with "package test: N passed, N failed".
# Usage: bash .ci/package-test.sh
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out/package
rm -rf "$out"; mkdir -p "$out"
suite="package test"
source .ci/checks.sh
id=org.pebblonia.PebbloniaEnglish
user=pebblonia-test

rm -f artifacts/pebblonia-english*

# The macOS apps, checked statically: there is no Mac here to start them on.
bash tools/package.sh macos >"$out/package-macos.log" 2>&1 || tail -5 "$out/package-macos.log"
python3 .ci/macos-bundle-check.py "$(bash tools/package.sh --version)" artifacts/pebblonia-english-*-osx-*.zip >"$out/macos-bundle.log" 2>&1
grep '^FAILED' "$out/macos-bundle.log"
add_suite 'macos bundle check' "$out/macos-bundle.log"

bash tools/package.sh linux >"$out/package.log" 2>&1
tarball=$(ls artifacts/pebblonia-english-*-linux-x64.tar.gz 2>/dev/null | head -1)
deb=$(ls artifacts/pebblonia-english_*_amd64.deb 2>/dev/null | head -1)
check "tools/package.sh makes the Linux tarball" test -n "$tarball"
check "tools/package.sh makes the .deb" test -n "$deb"
[ -n "$tarball" ] || finish
ls -l artifacts/ >"$out/sizes.txt"

tmp=$(mktemp -d)
game=
made_user=
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null
  wait 2>/dev/null
  [ -n "$made_user" ] && userdel -r "$user" >/dev/null 2>&1
  rm -rf "$tmp"
}
trap cleanup EXIT
source .ci/xvfb.sh
check "Xvfb starts a screen of its own" xvfb_start

# The shipped deployment: every online service off, nothing of the test machine's.
offline_deployment() { # file
  ! grep -q '127\.0\.0\.1\|localhost' "$1" && ! grep -q 'change-me' "$1" && grep -q '"pushPassword": ""' "$1"
}

# The game started the way a desktop starts it, with the launcher's command; its first frame must be drawn.
# Runs as the given user (empty: this one) with that user's home.
first_frame() { # label, exec line, home, user
  local label=$1 exec_line=$2 home=$3 as=$4 log="$3/.local/share/PebbloniaEnglish/log.txt"
  local run=(env HOME="$home" XDG_DATA_HOME="$home/.local/share" DISPLAY="$DISPLAY" sh -c "cd \"\$HOME\" && exec $exec_line")
  [ -n "$as" ] && run=(runuser -u "$as" -- "${run[@]}")
  "${run[@]}" >"$out/$label-game.out" 2>&1 &
  game=$!
  check "$label: the game starts from its launcher entry and draws its first frame" wait_first_frame "$log"
  sleep 1
  shows_splash "$label: the first frame shows the splash" "$out/$label-first-frame.png"
  cp "$log" "$out/$label-log.txt" 2>/dev/null
  kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; game=
}

# --- The tarball, into a prefix that already holds another program's launcher and icon. ---
mkdir -p "$tmp/unpacked" "$tmp/home" "$tmp/prefix/share/applications" "$tmp/prefix/share/icons/hicolor/48x48/apps"
touch "$tmp/prefix/share/applications/other.desktop" "$tmp/prefix/share/icons/hicolor/48x48/apps/other.png"
(cd "$tmp/prefix" && find . | sort) >"$out/prefix-before.txt"
tar -C "$tmp/unpacked" -xzf "$tarball"
HOME="$tmp/home" sh "$tmp"/unpacked/*/install.sh "$tmp/prefix" >"$out/install.log" 2>&1
entry="$tmp/prefix/share/applications/$id.desktop"
check "install.sh puts the launcher entry into the prefix" test -f "$entry"
check "the icon is installed in the hicolor sizes" test -f "$tmp/prefix/share/icons/hicolor/256x256/apps/$id.png"
check "the AppStream metainfo is installed" test -f "$tmp/prefix/share/metainfo/$id.metainfo.xml"
check "the tarball ships a deployment with every online service off" offline_deployment "$tmp/prefix/lib/pebblonia-english/assets/deployment.json"
if command -v desktop-file-validate >/dev/null; then
  check "the launcher entry is valid" desktop-file-validate "$entry"
fi
if [ -f "$entry" ]; then
  first_frame tarball "$(sed -n 's/^Exec=//p' "$entry")" "$tmp/home" ""
  check "the game keeps its data in the per-user folder" test -f "$tmp/home/.local/share/PebbloniaEnglish/log.txt"
fi
HOME="$tmp/home" sh "$tmp"/unpacked/*/install.sh --uninstall "$tmp/prefix" >>"$out/install.log" 2>&1
(cd "$tmp/prefix" && find . | sort) >"$out/prefix-after.txt"
check "install.sh --uninstall leaves the prefix as it was" diff "$out/prefix-before.txt" "$out/prefix-after.txt"

# --- The tarball's game folder without its window library: told plainly, in the log and by the notifier, exit 1. ---
cp -R "$tmp"/unpacked/*/lib/pebblonia-english "$tmp/nolib"
rm "$tmp/nolib/libraylib.so"
mkdir -p "$tmp/notifier"
printf '#!/bin/sh\nprintf "%%s\\n" "$@" > "%s"\n' "$tmp/notified.txt" >"$tmp/notifier/notify-send"
chmod 755 "$tmp/notifier/notify-send"
PATH="$tmp/notifier:$PATH" "$tmp/nolib/PebbloniaEnglish" --data-dir "$tmp/nolib-data" >"$out/nolib.out" 2>"$out/nolib.err"
check "without libraylib.so the game exits 1" test "$?" = 1
nolib='its window library (libraylib.so) is missing'
check "it says plainly that its window library is missing" grep -qs "$nolib" "$out/nolib.err"
check "and logs it" grep -qs "$nolib" "$tmp/nolib-data/log.txt"
check "and tells the desktop's notifier" grep -qs "$nolib" "$tmp/notified.txt"

# --- The .deb. ---
[ -n "$deb" ] || finish
lintian --info "$deb" >"$out/lintian.txt" 2>&1
grep -v '^N:' "$out/lintian.txt" | grep -v 'running with root privileges'
check "lintian finds no error in the .deb" test -z "$(grep '^E:' "$out/lintian.txt")"
dpkg-deb -x "$deb" "$tmp/deb"
appstreamcli validate --no-net "$tmp/deb/usr/share/metainfo/$id.metainfo.xml" >"$out/appstream.txt" 2>&1
status=$?
cat "$out/appstream.txt"
check "the .deb's AppStream metainfo is valid" test "$status" -eq 0
check "the .deb ships a deployment with every online service off" offline_deployment "$tmp/deb/usr/lib/pebblonia-english/assets/deployment.json"
# Built without a publisher, the packages are plainly a local build: no homepage, no screenshots, no made-up address.
dpkg-deb -f "$deb" >"$out/control.txt"
metainfo="$tmp/deb/usr/share/metainfo/$id.metainfo.xml"
check "the local build's .deb names no homepage" sh -c "! grep -q '^Homepage:' '$out/control.txt'"
check "its metainfo names no homepage and no screenshots" sh -c "! grep -q '<url\|<screenshot' '$metainfo'"
check "no package file names an example address" sh -c "! grep -rIqs 'example\.\(org\|com\)' '$out/control.txt' '$tmp/deb/usr/share' '$tmp/unpacked'"
check "its content rating declares no network use" grep -q '<content_attribute id="social-info">none</content_attribute>' "$metainfo"
check "and no screenshots folder is made to publish" sh -c "! ls -d artifacts/pebblonia-english-*-screenshots 2>/dev/null"

if [ "$(id -u)" != 0 ]; then
  echo "the .deb is not installed: installing needs root"
  finish
fi
dpkg -s pebblonia-english >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq pebblonia-english >/dev/null 2>&1
# Every path the package holds that is not on the machine yet must be gone again after it is purged.
dpkg-deb -c "$deb" | awk '{ print $6 }' | sed 's|^\./|/|; s|/$||' | grep -v '^$' >"$tmp/contents"
while read -r path; do [ -e "$path" ] || [ -L "$path" ] || echo "$path"; done <"$tmp/contents" >"$out/deb-new-paths.txt"
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "./$deb" >"$out/apt-install.log" 2>&1
installed() { dpkg -s pebblonia-english >/dev/null 2>&1; }
check "apt-get installs the .deb with its dependencies" installed
dpkg -L pebblonia-english >"$out/dpkg-L.txt" 2>/dev/null
check "the game is under /usr/lib/pebblonia-english with /usr/bin/pebblonia-english leading to it" \
  test "$(readlink -f /usr/bin/pebblonia-english)" = /usr/lib/pebblonia-english/PebbloniaEnglish
check "its font is Debian's Andika" test -s /usr/lib/pebblonia-english/assets/fonts/Andika-Regular.ttf
check "the copyright file and changelog are in /usr/share/doc/pebblonia-english" \
  test -f /usr/share/doc/pebblonia-english/copyright -a -f /usr/share/doc/pebblonia-english/changelog.gz
entry=/usr/share/applications/$id.desktop
check "the launcher entry is in /usr/share/applications" test -f "$entry"
if [ -f "$entry" ]; then
  id "$user" >/dev/null 2>&1 || { useradd -m "$user" && made_user=1; }
  home=$(getent passwd "$user" | cut -d: -f6)
  first_frame deb "$(sed -n 's/^Exec=//p' "$entry")" "$home" "$user"
fi
DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq pebblonia-english >"$out/apt-remove.log" 2>&1
DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq pebblonia-english >>"$out/apt-remove.log" 2>&1
check "apt-get remove and purge take the package away" test -z "$(dpkg-query -W -f='${Status}' pebblonia-english 2>/dev/null | grep -v not-installed)"
# dpkg -L, taken while it was installed: each of its paths that was not there before must be gone.
grep -Fx -f "$out/deb-new-paths.txt" "$out/dpkg-L.txt" | while read -r path; do [ -e "$path" ] || [ -L "$path" ] && echo "$path"; done \
  >"$out/deb-left.txt"
check "nothing the package installed is left ($(wc -l <"$out/deb-new-paths.txt") paths, from dpkg -L: $(wc -l <"$out/dpkg-L.txt"))" \
  test ! -s "$out/deb-left.txt"
finish
