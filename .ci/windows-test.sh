#!/usr/bin/env bash
# Makes the Windows packages and tries them under Wine as a player would: the installer run silently into a fresh
# 64-bit Windows 10 prefix, the game started from its Start-menu shortcut's target until it draws its first frame,
# the uninstaller run silently, and nothing of the game left but the player's data folder. The portable zip's
# executable, copied out of its folder alone, and the folder without raylib.dll must each say plainly what is
# missing in a message box and exit 1.
# Ends with "windows test: N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out/windows
rm -rf "$out"; mkdir -p "$out"
suite="windows test"
source .ci/checks.sh
files() { python3 .ci/windows-files.py "$@"; }
field() { sed -n "s/^$1: //p"; }

bash tools/package.sh windows >"$out/package.log" 2>&1
version=$(bash tools/package.sh --version)
zip="artifacts/pebblonia-english-$version-win-x64.zip"
setup="artifacts/pebblonia-english-$version-win-x64-setup.exe"
check "tools/package.sh makes the portable zip" test -f "$zip"
check "tools/package.sh makes the installer" test -f "$setup"
[ -f "$zip" ] && [ -f "$setup" ] || finish

tmp=$(mktemp -d)
cleanup() {
  [ -d "$tmp/prefix" ] && WINEPREFIX="$tmp/prefix" wineserver -k 2>/dev/null
  wait 2>/dev/null; rm -rf "$tmp"
}
trap cleanup EXIT
source .ci/xvfb.sh
python3 -m zipfile -e "$zip" "$tmp/zip"
exe="$tmp/zip/PebbloniaEnglish/PebbloniaEnglish.exe"
files pe "$exe" >"$out/exe.txt"
check "the executable is a windowed program, so no console opens beside the game" test "$(field subsystem <"$out/exe.txt")" = 2
check "its version resource names the game" test "$(field ProductName <"$out/exe.txt")" = "Pebblonia English"
check "its version resource names the maker" test "$(field CompanyName <"$out/exe.txt")" = Pebblonia
check "its version resource carries the game's version $version" test "$(field ProductVersion <"$out/exe.txt")" = "$version"
check "it names the executable by its own name" test "$(field InternalName <"$out/exe.txt")/$(field OriginalFilename <"$out/exe.txt")" = PebbloniaEnglish.exe/PebbloniaEnglish.exe
check "it carries a copyright with the year and the maker's name" grep -qx 'LegalCopyright: © [0-9]\{4\} Pebblonia' "$out/exe.txt"
files pe "$setup" >"$out/setup.txt"
check "the installer names the game and its version" test "$(field ProductVersion <"$out/setup.txt")" = "$version"
check "the installer describes itself as the installer" test "$(field FileDescription <"$out/setup.txt")" = "Pebblonia English installer"
files holds "$setup" tools/packaging/windows/wizard.bmp /usr/share/nsis/Contrib/Graphics/Wizard/win.bmp >"$out/wizard.txt"
check "its wizard shows the game's picture, not the stock one" test "$(field wizard.bmp <"$out/wizard.txt")/$(field win.bmp <"$out/wizard.txt")" = yes/no

if ! command -v wine >/dev/null || ! command -v xdotool >/dev/null; then
  echo "FAILED: wine and xdotool are needed"; failed=$((failed + 1)); finish
fi
check "Xvfb starts a screen of its own" xvfb_start
# A fresh 64-bit prefix set to Windows 10; Wine's menu builder is kept out so nothing reaches this machine's menus.
export WINEPREFIX="$tmp/prefix" WINEARCH=win64 WINEDEBUG=-all WINEDLLOVERRIDES="winemenubuilder.exe=d"
wineboot -i >"$out/wineboot.log" 2>&1
winecfg -v win10 >>"$out/wineboot.log" 2>&1
wineserver -w
check "the prefix says Windows 10" sh -c 'wine cmd /c ver 2>/dev/null | grep -q "Windows 10"'
user=$(wine cmd /c 'echo %USERNAME%' 2>/dev/null | tr -d '\r')

local_data="$WINEPREFIX/drive_c/users/$user/AppData/Local"
shortcut="$WINEPREFIX/drive_c/users/$user/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Pebblonia English.lnk"
key='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\PebbloniaEnglish'
find "$WINEPREFIX/drive_c" -depth -print | sort >"$tmp/before.txt"

wine "$setup" /S >"$out/setup.log" 2>&1
installed=$?
wineserver -w
check "the installer runs silently without an administrator and ends with 0" test "$installed" = 0
check "it installs into the player's own programs folder" test -f "$local_data/Programs/Pebblonia English/PebbloniaEnglish.exe"
check "it puts every file of the zip there" diff <(cd "$tmp/zip/PebbloniaEnglish" && find . -type f | sort) \
  <(cd "$local_data/Programs/Pebblonia English" && find . -type f ! -name 'Uninstall Pebblonia English.exe' | sort)
wine "$setup" /S >>"$out/setup.log" 2>&1
wineserver -w
check "installed again over itself, it still has every file" diff <(cd "$tmp/zip/PebbloniaEnglish" && find . -type f | sort) \
  <(cd "$local_data/Programs/Pebblonia English" && find . -type f ! -name 'Uninstall Pebblonia English.exe' | sort)
files pe "$local_data/Programs/Pebblonia English/Uninstall Pebblonia English.exe" >"$out/uninstaller.txt" 2>&1
check "the uninstaller describes itself as the uninstaller" test "$(field FileDescription <"$out/uninstaller.txt")" = "Pebblonia English uninstaller"
check "it adds a Start-menu entry" test -f "$shortcut"
[ -f "$shortcut" ] && files lnk "$shortcut" >"$out/shortcut.txt"
target=$(field target <"$out/shortcut.txt" 2>/dev/null)
check "the entry starts the installed game" test "$target" = "C:\\users\\$user\\AppData\\Local\\Programs\\Pebblonia English\\PebbloniaEnglish.exe"
check "the entry shows the game's icon" test "$(field icon <"$out/shortcut.txt" 2>/dev/null)" = "C:\\users\\$user\\AppData\\Local\\Programs\\Pebblonia English\\assets\\icon\\icon.ico"
wine reg query "$key" >"$out/registry.txt" 2>&1
value() { sed -n -E "s/^ +$1 +REG_[A-Z]+ +//p" "$out/registry.txt" | tr -d '\r'; }
check "the list of installed apps names it" test "$(value DisplayName)" = "Pebblonia English"
check "with its version and maker" test "$(value DisplayVersion)/$(value Publisher)" = "$version/Pebblonia"
check "with its icon, its uninstaller and nothing to change or repair" \
  test -n "$(value DisplayIcon)" -a -n "$(value UninstallString)" -a "$(value NoModify)$(value NoRepair)" = 0x10x1

# Started from the shortcut's target the way a desktop starts it: a windowed program opens no console beside it.
wine start /unix "$(winepath -u "$target" 2>/dev/null)" >"$out/game.out" 2>&1
log="$local_data/PebbloniaEnglish/log.txt"
check "the installed game starts from its Start-menu entry and draws its first frame" wait_first_frame "$log" 60
sleep 1
shows_splash "the first frame shows the splash" "$out/first-frame.png"
xdotool search --onlyvisible --name . getwindowname %@ >"$out/windows.txt" 2>/dev/null
check "the game's is the only window: no console beside it" test "$(grep -cv '^$' "$out/windows.txt")" = 1
# A running game holds its files: installing or uninstalling under it is refused and leaves it whole. Run in place
# ("_?=", unquoted and last, hence the batch file), the uninstaller makes no copy and ends when it is done.
wine "$setup" /S >>"$out/setup.log" 2>&1
check "installing while the game runs is refused with exit 2" test "$?" = 2
printf '"%s\\Uninstall Pebblonia English.exe" /S _?=%s\r\n' "${target%\\*}" "${target%\\*}" >"$tmp/in-place.bat"
wine cmd /c "$(winepath -w "$tmp/in-place.bat" 2>/dev/null)" >>"$out/uninstall.log" 2>&1
check "uninstalling while the game runs leaves it whole" sh -c "test -f '$local_data/Programs/Pebblonia English/assets/scenes/main.json' \
  && test -f '$shortcut' && wine reg query '$key' >/dev/null 2>&1"
cp "$log" "$out/log.txt" 2>/dev/null
wineserver -k; wineserver -w

# The uninstaller copies itself aside to remove the folder it sits in; the prefix's processes all ending is when it is done.
wine "$local_data/Programs/Pebblonia English/Uninstall Pebblonia English.exe" /S >"$out/uninstall.log" 2>&1
wineserver -w
check "the uninstaller removes the game's folder and the programs folder it made" test ! -e "$local_data/Programs"
check "it removes the Start-menu entry" test ! -e "$shortcut"
check "it removes the entry in the list of installed apps" sh -c "! wine reg query '$key' >/dev/null 2>&1"
check "it keeps the player's data folder" test -f "$log"
# Everything else on the C: drive is as it was before the install, but the data folder and what the system keeps
# itself: Windows' own folder, and the temporary folders (the uninstaller's copy is the system's to clear away).
find "$WINEPREFIX/drive_c" -depth -print | sort >"$tmp/after.txt"
comm -13 "$tmp/before.txt" "$tmp/after.txt" | grep -v -e '/AppData/Local/PebbloniaEnglish' -e '/Temp/' -e '/Temp$' \
  -e '/drive_c/windows/' >"$out/left.txt"
check "nothing else of the game is left ($(wc -l <"$out/left.txt") paths, in left.txt)" test ! -s "$out/left.txt"

# A drag shows the same picture whichever way the frames reach the window: the zip's game, on "Level1", drags the
# apple part of the way and holds it, once shown whole every frame and once as the window's probe chose, which under
# Wine keeps the back buffer and swaps only the changes drawn into it. A trail or a stale piece differs by thousands
# of pixels; the two paths' own blending may differ by a shade.
drag_shot() { # NAME FULL_SWAP: screenshots the window to $out/drag-NAME.png, the log in $out/drag-NAME.log
  local data="$tmp/drag-$1" pid win x y i steps=()
  PEBBLONIA_FULL_SWAP=$2 wine "$exe" --data-dir "$(winepath -w "$data" 2>/dev/null)" --scene Level1 --trace --quit-after 40 \
    >"$out/drag-$1.out" 2>&1 &
  pid=$!
  wait_first_frame "$data/log.txt" 60 && sleep 6   # the pointing hand has gone
  win=$(xdotool search --onlyvisible --name '^Pebblonia English$' 2>/dev/null | head -1)
  read -r x y < <(awk '$3 == "trace" && $4 == "layout" && $5 == "pieces/apple" { print int($6), int($7) }' "$data/log.txt" | tail -1)
  for i in $(seq 40); do steps+=(mousemove --window "$win" $((x - 6 * i)) $((y - 4 * i)) sleep 0.02); done
  [ -n "$win" ] && [ -n "$x" ] && xdotool mousemove --window "$win" "$x" "$y" mousedown 1 "${steps[@]}" && sleep 1 \
    && import -window "$win" "$out/drag-$1.png"
  xdotool mouseup 1
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; wineserver -w
  cp "$data/log.txt" "$out/drag-$1.log" 2>/dev/null
}
drag_shot whole 1
drag_shot chosen 0
check "shown whole, the frames say so" grep -q 'Frames are shown by whole swaps' "$out/drag-whole.log"
check "left to the probe under Wine, the game draws only the changes into the kept back buffer" \
  grep -q 'Frames are shown by copy swaps of the kept back buffer' "$out/drag-chosen.log"
differing=$(compare -metric AE -fuzz 2% "$out/drag-whole.png" "$out/drag-chosen.png" null: 2>&1)
check "after a drag both show the same picture ($differing pixels differ)" test "$differing" = 0

# Starts a copy of the game under Wine that must refuse to start: a message box with a plain sentence, exit 1 once
# the box is closed, and the same sentence on standard error and in the log.
refused_start() { # FOLDER SENTENCE WHAT
  local name=$1 sentence=$2 what=$3 box=
  (wine "$WINEPREFIX/drive_c/$name/PebbloniaEnglish.exe" --data-dir "C:\\$name-data" >"$out/$name.out" 2>"$out/$name.err"; echo $? >"$tmp/$name.rc") &
  for _ in $(seq 150); do box=$(xdotool search --onlyvisible --name '^Pebblonia English$' 2>/dev/null | head -1); [ -n "$box" ] && break; sleep 0.2; done
  check "$what shows a message box" test -n "$box"
  [ -n "$box" ] && import -window root "$out/$name.png"
  for _ in $(seq 20); do [ -f "$tmp/$name.rc" ] && break; [ -n "$box" ] && xdotool key --window "$box" Return 2>/dev/null; sleep 0.5; done
  check "it exits 1 once the box is closed" test "$(cat "$tmp/$name.rc" 2>/dev/null)" = 1
  check "it says plainly: $sentence" grep -qs "$sentence" "$out/$name.err"
  check "and logs it" grep -qs "$sentence" "$WINEPREFIX/drive_c/$name-data/log.txt"
}

# The zip's executable alone, away from its assets folder.
mkdir -p "$WINEPREFIX/drive_c/loose"
cp "$exe" "$WINEPREFIX/drive_c/loose/"
refused_start loose 'the folder with its pictures and sounds is missing' "the executable outside its folder"
# The portable folder without its window library.
cp -R "$tmp/zip/PebbloniaEnglish" "$WINEPREFIX/drive_c/nolib"
rm "$WINEPREFIX/drive_c/nolib/raylib.dll"
refused_start nolib 'its window library (raylib.dll) is missing' "the portable folder without raylib.dll"
# A windowed program still writes to the console or pipe it is started from (--help, --log-to-terminal).
wine "$WINEPREFIX/drive_c/loose/PebbloniaEnglish.exe" --help >"$out/help.txt" 2>&1
check "its messages still reach the terminal or pipe it is started from" grep -q 'Usage: PebbloniaEnglish' "$out/help.txt"
finish
