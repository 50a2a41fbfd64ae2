#!/usr/bin/env bash
# Makes assets/pictures/*.png: Noto emoji pictures and the hand-drawn SVGs in tools/svg/, each as PICTURE_SOURCES in
# tools/scenes/content.py says.
# Needs: node + npm (reaching the npm registry), rsvg-convert (librsvg2-bin), python3.
# Run from anywhere: bash tools/make-pictures.sh
set -euo pipefail

NOTO_VERSION=1.2.9   # @iconify-json/noto, pinned so the pictures do not change under us

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/pictures"
mkdir -p "$out"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# What makes each picture: "name<TAB>noto:icon" or "name<TAB>svg:drawing", from PICTURE_SOURCES in
# tools/scenes/content.py. It stops here, naming them, if the game names a picture that has no source.
sources="$(cd "$root" && python3 tools/scenes/content.py picture-sources)"
pairs=()
while IFS=$'\t' read -r name source; do pairs+=("$name=$source"); done <<<"$sources"

echo "installing @iconify-json/noto@$NOTO_VERSION into a temporary folder"
npm install --prefix "$tmp/npm" --no-save --no-package-lock --no-audit --no-fund --ignore-scripts \
  --loglevel=error "@iconify-json/noto@$NOTO_VERSION" >/dev/null
pkg="$tmp/npm/node_modules/@iconify-json/noto"
installed="$(node -p "require('$pkg/package.json').version")"
if [[ "$installed" != "$NOTO_VERSION" ]]; then
  echo "expected @iconify-json/noto $NOTO_VERSION, got $installed" >&2
  exit 1
fi

node "$root/tools/noto-extract.mjs" "$pkg" "$root/tools/svg" "$tmp/svg" "${pairs[@]}"
for pair in "${pairs[@]}"; do
  name="${pair%%=*}"
  source="${pair#*=}"
  if [[ "$source" == noto:* ]]; then
    rsvg-convert -w 256 -h 256 "$tmp/svg/$name.svg" -o "$out/$name.png"
    echo "  $name.png  <- $source"
  else
    # A drawing keeps the size written in its SVG.
    rsvg-convert "$tmp/svg/$name.svg" -o "$out/$name.png"
    echo "  $name.png  <- tools/svg/${source#svg:}.svg"
  fi
done

# A picture that nothing here makes is left alone, but named, so an old one can be cleared away.
for file in "$out"/*.png; do
  name="$(basename "$file" .png)"
  [[ " ${pairs[*]%%=*} " == *" $name "* ]] || echo "  $name.png has no source in tools/scenes/content.py" >&2
done

# The Noto pictures are Apache-2.0: ship the licence text beside the credits.
# The package does not include the licence file, so take Debian's copy.
if [[ -f "$pkg/LICENSE" ]]; then
  cp "$pkg/LICENSE" "$root/assets/LICENSE-Apache-2.0.txt"
else
  cp /usr/share/common-licenses/Apache-2.0 "$root/assets/LICENSE-Apache-2.0.txt"
fi
echo "done: $out"
