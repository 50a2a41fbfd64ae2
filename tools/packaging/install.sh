#!/bin/sh
# Installs Pebblonia English from this unpacked folder into a prefix (default ~/.local), so that it shows in the
# desktop's menu. Usage: ./install.sh [PREFIX]. Run ./install.sh --uninstall [PREFIX] to remove it again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.pebblonia.PebbloniaEnglish
if [ "${1:-}" = --uninstall ]; then
  prefix=${2:-$HOME/.local}
  rm -rf "$prefix/lib/pebblonia-english" "$prefix/bin/pebblonia-english" "$prefix/share/applications/$id.desktop" \
    "$prefix/share/metainfo/$id.metainfo.xml"
  find "$prefix/share/icons/hicolor" -name "$id.png" -delete 2>/dev/null || true
  echo "removed Pebblonia English from $prefix"
  exit 0
fi
prefix=${1:-$HOME/.local}
mkdir -p "$prefix/bin" "$prefix/lib" "$prefix/share/applications" "$prefix/share/metainfo"
rm -rf "$prefix/lib/pebblonia-english"
cp -R "$here/lib/pebblonia-english" "$prefix/lib/"
ln -sfn "../lib/pebblonia-english/PebbloniaEnglish" "$prefix/bin/pebblonia-english"
cp -R "$here/share/icons" "$prefix/share/"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
# The launcher names the executable by its full path: ~/.local/bin is not on every desktop's PATH.
sed "s|^Exec=.*|Exec=\"$prefix/lib/pebblonia-english/PebbloniaEnglish\"|" "$here/share/applications/$id.desktop" \
  > "$prefix/share/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "installed Pebblonia English into $prefix"
