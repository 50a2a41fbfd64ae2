#!/usr/bin/env bash
# Makes assets/pictures/*.png: Noto emoji pictures and the hand-drawn SVGs in tools/svg/.
# Needs: node + npm (reaching the npm registry), rsvg-convert (librsvg2-bin).
# Run from anywhere: bash tools/make-pictures.sh
set -euo pipefail

NOTO_VERSION=1.2.9   # @iconify-json/noto, pinned so the pictures do not change under us

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/pictures"
mkdir -p "$out"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# Picture file name = Noto icon name.
EMOJI=(
  apple=red-apple
  banana=banana
  cat=cat-face
  dog=dog-face
  fish=fish
  star=star
  trophy=trophy
  party=party-popper
  house=house
  right_arrow=right-arrow
  hand=backhand-index-pointing-up
)

echo "installing @iconify-json/noto@$NOTO_VERSION into a temporary folder"
npm install --prefix "$tmp/npm" --no-save --no-package-lock --no-audit --no-fund --ignore-scripts \
  --loglevel=error "@iconify-json/noto@$NOTO_VERSION" >/dev/null
pkg="$tmp/npm/node_modules/@iconify-json/noto"
installed="$(node -p "require('$pkg/package.json').version")"
if [[ "$installed" != "$NOTO_VERSION" ]]; then
  echo "expected @iconify-json/noto $NOTO_VERSION, got $installed" >&2
  exit 1
fi

node "$root/tools/noto-extract.mjs" "$pkg" "$tmp/svg" "${EMOJI[@]}"
for pair in "${EMOJI[@]}"; do
  name="${pair%%=*}"
  rsvg-convert -w 256 -h 256 "$tmp/svg/$name.svg" -o "$out/$name.png"
  echo "  $name.png  <- noto:${pair#*=}"
done

# Hand-drawn pictures keep the size written in their SVG.
for name in card card_tall panel background shadow_round white; do
  rsvg-convert "$root/tools/svg/$name.svg" -o "$out/$name.png"
  echo "  $name.png  <- tools/svg/$name.svg"
done

# The Noto pictures are Apache-2.0: ship the licence text beside the credits.
# The package does not include the licence file, so take Debian's copy.
if [[ -f "$pkg/LICENSE" ]]; then
  cp "$pkg/LICENSE" "$root/assets/LICENSE-Apache-2.0.txt"
else
  cp /usr/share/common-licenses/Apache-2.0 "$root/assets/LICENSE-Apache-2.0.txt"
fi
echo "done: $out"
