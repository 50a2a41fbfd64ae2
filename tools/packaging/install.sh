#!/bin/sh
# Installs Pebblonia English from this unpacked folder into a prefix (default ~/.local), so that it shows in the
# desktop's menu. Usage: ./install.sh [PREFIX]. Run ./install.sh --uninstall [PREFIX] to remove it again.
# Uninstalling takes away everything installing made: the game's files, and the folders (the prefix's own parents
# too) and the icon and launcher caches that were not there before (a cache that was there is made afresh without
# the game). Neither runs under a game started from the prefix (exit 2); uninstalling a prefix the game is not in
# says so and exits 1.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.pebblonia.PebbloniaEnglish
sizes="16 24 32 48 64 128 256 512"
# A prefix is used as an absolute path: the launcher entry names the game by it.
absolute() { case $1 in /*) prefix=$1 ;; *) prefix=$PWD/$1 ;; esac; }

# The launcher entry's Exec value for a path: one argument in double quotes, with ", `, $ and \ escaped by a
# backslash, and then each backslash escaped again, as every string value of a desktop entry escapes it.
exec_value() { printf '"%s"' "$(printf '%s' "$1" | sed 's/[\\"`$]/\\&/g; s/\\/\\\\/g')"; }

# What installing made that was not there before, one path a line; kept with the game so uninstalling finds it.
made_list() { printf '%s\n' "$1/lib/pebblonia-english/made-by-install.txt"; }

# A game started from this prefix holds its files; replacing or removing them under it would leave half a game.
# Its processes are found by the executable they run (only this user's can be read, which are the ones to close).
refuse_if_running() { # prefix, what was to be done
  game=$1/lib/pebblonia-english/PebbloniaEnglish
  for p in /proc/[0-9]*; do
    [ "$(readlink "$p/exe" 2>/dev/null)" = "$game" ] || continue
    printf 'Pebblonia English is running from %s: close the game, then %s again.\n' "$1" "$2" >&2
    exit 2
  done
}

refresh_caches() { # prefix: the launcher list and the icon cache, made afresh where there is one to keep up
  command -v update-desktop-database >/dev/null 2>&1 && [ -d "$1/share/applications" ] \
    && update-desktop-database -q "$1/share/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$1/share/icons/hicolor/index.theme" -o -f "$1/share/icons/hicolor/icon-theme.cache" ] \
    && gtk-update-icon-cache -q -f -t "$1/share/icons/hicolor" || true
}

if [ "${1:-}" = --uninstall ]; then
  absolute "${2:-$HOME/.local}"
  if [ ! -e "$prefix/lib/pebblonia-english" ] && [ ! -e "$prefix/share/applications/$id.desktop" ] \
    && [ ! -L "$prefix/bin/pebblonia-english" ]; then
    printf 'Pebblonia English is not installed in %s: nothing was removed.\n' "$prefix" >&2
    exit 1
  fi
  refuse_if_running "$prefix" uninstall
  made=
  [ -f "$(made_list "$prefix")" ] && made=$(cat "$(made_list "$prefix")")
  rm -rf "$prefix/lib/pebblonia-english" "$prefix/bin/pebblonia-english" "$prefix/share/applications/$id.desktop" \
    "$prefix/share/metainfo/$id.metainfo.xml"
  for n in $sizes; do rm -f "$prefix/share/icons/hicolor/${n}x$n/apps/$id.png"; done
  # A cache this install made goes, as it was not there before; one that was is made afresh without the game.
  apps="$prefix/share/applications" icons="$prefix/share/icons/hicolor"
  refresh_caches "$prefix"
  printf '%s\n' "$made" | grep -qxF "$apps/mimeinfo.cache" && rm -f "$apps/mimeinfo.cache"
  printf '%s\n' "$made" | grep -qxF "$icons/icon-theme.cache" && rm -f "$icons/icon-theme.cache"
  # The folders it made, the deepest first, while they are empty.
  printf '%s\n' "$made" | awk '{ print length, $0 }' | sort -rn | cut -d' ' -f2- | while IFS= read -r path; do
    [ -n "$path" ] && [ -d "$path" ] && rmdir "$path" 2>/dev/null || true
  done
  printf 'removed Pebblonia English from %s\n' "$prefix"
  exit 0
fi

absolute "${1:-$HOME/.local}"
# Refused before anything is touched. A launcher entry holds no control characters and only UTF-8; and a '%' in the
# game's path, escaped as "%%", is looked for as it stands by GLib's launchers, which then leave the entry out.
refuse() { printf 'cannot install into %s: the launcher entry cannot name a path %s\n' "$prefix" "$1" >&2; exit 1; }
case $prefix in *[[:cntrl:]]* | *%*) refuse "with a '%' or a control character in it" ;; esac
if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$prefix" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  refuse "that is not UTF-8"
fi
made=
note() { [ -e "$1" ] || made="$made$1
"; }
# The prefix and every folder above it that is not there yet (rel/ for rel/pre fix): uninstalling takes them away.
d=$prefix
while [ "$d" != / ] && [ ! -e "$d" ]; do note "$d"; d=$(dirname "$d"); done
for d in "$prefix/bin" "$prefix/lib" "$prefix/share" "$prefix/share/applications" "$prefix/share/metainfo" \
  "$prefix/share/icons" "$prefix/share/icons/hicolor"; do note "$d"; done
for n in $sizes; do note "$prefix/share/icons/hicolor/${n}x$n"; note "$prefix/share/icons/hicolor/${n}x$n/apps"; done
note "$prefix/share/applications/mimeinfo.cache"
note "$prefix/share/icons/hicolor/icon-theme.cache"
# An earlier install's list still counts: what it made is still this game's to take away.
[ -f "$(made_list "$prefix")" ] && made="$made$(cat "$(made_list "$prefix")")
"

refuse_if_running "$prefix" install
mkdir -p "$prefix/bin" "$prefix/lib" "$prefix/share/applications" "$prefix/share/metainfo"
rm -rf "$prefix/lib/pebblonia-english"
cp -R "$here/lib/pebblonia-english" "$prefix/lib/"
printf '%s' "$made" | sort -u > "$(made_list "$prefix")"
ln -sfn "../lib/pebblonia-english/PebbloniaEnglish" "$prefix/bin/pebblonia-english"
cp -R "$here/share/icons" "$prefix/share/"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
# The launcher names the executable by its full path: ~/.local/bin is not on every desktop's PATH.
launcher_exec=$(exec_value "$prefix/lib/pebblonia-english/PebbloniaEnglish") \
  awk '/^Exec=/ { print "Exec=" ENVIRON["launcher_exec"]; next } { print }' "$here/share/applications/$id.desktop" \
  > "$prefix/share/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
printf 'installed Pebblonia English into %s\n' "$prefix"
# Menus list the launchers in the desktop's data folders only: elsewhere the game starts only from its own path.
shared=$(cd "$prefix/share" && pwd -P)
listed=
folders="${XDG_DATA_HOME:-$HOME/.local/share}:${XDG_DATA_DIRS:-/usr/local/share:/usr/share}"
set -f; old_ifs=$IFS; IFS=:
for d in $folders; do
  [ -n "$d" ] && [ "$(cd "$d" 2>/dev/null && pwd -P)" = "$shared" ] && listed=1
done
IFS=$old_ifs; set +f
[ -n "$listed" ] || printf '%s is not one of the desktop'"'"'s data folders, so no menu will show the game; start it with %s\n' \
  "$prefix/share" "$prefix/bin/pebblonia-english"
