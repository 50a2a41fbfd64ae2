#!/usr/bin/env bash
# Makes the game's icon from the shipped pictures: a star over a green hill on a sky-blue rounded square.
# Writes assets/icon/icon-<N>.png in the hicolor sizes, icon.ico (Windows) and icon.icns (macOS).
# Needs rsvg-convert (librsvg2-bin) and python3. Gives the same files on every run.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/assets/icon"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
star=$(base64 -w0 "$root/assets/pictures/star.png")
sed "s|@STAR@|data:image/png;base64,$star|" "$root/tools/icon/icon.svg" > "$tmp/icon.svg"
for n in 16 24 32 48 64 128 256 512 1024; do
  rsvg-convert -w "$n" -h "$n" "$tmp/icon.svg" -o "$tmp/icon-$n.png"
done
for n in 16 24 32 48 64 128 256 512; do cp "$tmp/icon-$n.png" "$out/icon-$n.png"; done
python3 "$root/tools/icon/pack_icons.py" "$tmp" "$out"
echo "wrote $out"
