#!/usr/bin/env bash
# Makes the Linux package, installs it into a temporary prefix as a parent would, starts the game from its
# launcher entry's command under Xvfb and checks its first frame; checks the macOS apps' layout, property list,
# code and icon with .ci/macos-bundle-check.py. Ends with "package test: N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out/package
rm -rf "$out"; mkdir -p "$out"
passed=0
failed=0
check() { # name, command...
  local name=$1; shift
  if "$@"; then echo "ok: $name"; passed=$((passed + 1)); else echo "FAILED: $name"; failed=$((failed + 1)); fi
}
finish() { echo "package test: $passed passed, $failed failed"; ((failed == 0)); exit; }

# The macOS apps, checked statically: there is no Mac here to start them on.
rm -f artifacts/pebblonia-english-*-osx-*.zip
bash tools/package.sh macos >"$out/package-macos.log" 2>&1 || tail -5 "$out/package-macos.log"
python3 .ci/macos-bundle-check.py artifacts/pebblonia-english-*-osx-*.zip >"$out/macos-bundle.log" 2>&1
grep '^FAILED' "$out/macos-bundle.log"
read -r mac_passed mac_failed < <(sed -n -E 's/^macos bundle check: ([0-9]+) passed, ([0-9]+) failed$/\1 \2/p' "$out/macos-bundle.log")
passed=$((passed + ${mac_passed:-0}))
failed=$((failed + ${mac_failed:-1}))

bash tools/package.sh linux >"$out/package.log" 2>&1
tarball=$(ls artifacts/pebblonia-english-*-linux-x64.tar.gz 2>/dev/null | head -1)
check "tools/package.sh makes the Linux tarball" test -n "$tarball"
[ -n "$tarball" ] || finish

tmp=$(mktemp -d)
game=
xvfb=
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; wait 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
mkdir -p "$tmp/unpacked" "$tmp/home"
tar -C "$tmp/unpacked" -xzf "$tarball"
HOME="$tmp/home" sh "$tmp"/unpacked/*/install.sh "$tmp/prefix" >"$out/install.log" 2>&1
entry="$tmp/prefix/share/applications/org.pebblonia.PebbloniaEnglish.desktop"
check "install.sh puts the launcher entry into the prefix" test -f "$entry"
check "the icon is installed in the hicolor sizes" test -f "$tmp/prefix/share/icons/hicolor/256x256/apps/org.pebblonia.PebbloniaEnglish.png"
check "the AppStream metainfo is installed" test -f "$tmp/prefix/share/metainfo/org.pebblonia.PebbloniaEnglish.metainfo.xml"
if command -v desktop-file-validate >/dev/null; then
  check "the launcher entry is valid" desktop-file-validate "$entry"
fi
[ -f "$entry" ] || finish

# The launcher's command, run the way a desktop runs it: from the home folder, with the per-user data folder.
exec_line=$(sed -n 's/^Exec=//p' "$entry")
display=:96
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
(cd "$tmp/home" && HOME="$tmp/home" XDG_DATA_HOME="$tmp/home/.local/share" DISPLAY=$display exec sh -c "exec $exec_line") \
  >"$out/game.out" 2>&1 &
game=$!
log="$tmp/home/.local/share/PebbloniaEnglish/log.txt"
for _ in $(seq 100); do grep -qs 'First frame drawn' "$log" && break; sleep 0.1; done
check "the installed game starts from its launcher entry and draws its first frame" grep -qs 'First frame drawn' "$log"
sleep 1
DISPLAY=$display import -window root "$out/first-frame.png"
# A drawn splash is many colours, not the black of an empty screen.
colours=$(convert "$out/first-frame.png" -format '%k' info: 2>/dev/null || echo 0)
check "the first frame shows the splash (found $colours colours)" test "${colours:-0}" -gt 100
check "the game keeps its data in the per-user folder" test -f "$tmp/home/.local/share/PebbloniaEnglish/log.txt"
cp "$log" "$out/log.txt" 2>/dev/null
finish
