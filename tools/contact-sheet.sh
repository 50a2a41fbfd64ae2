#!/usr/bin/env bash
# Draws what the game teaches on contact sheets, to look over at a glance: each picture with its word under it, as
# tools/scenes/content.py pairs them. One PNG a unit (unit1.png, ...), each of its levels a block of its own in
# scene order; cards.png for the picture cards A to Z; games.png for the matching games. The pictures stand on the
# cream of the game's cards, so one that does not show there shows here too.
# Usage: bash tools/contact-sheet.sh [folder]   (default .ci/out/contact). Needs ImageMagick (montage, convert), python3.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/.ci/out/contact}"
mkdir -p "$out"
rm -f "$out"/unit*.png "$out/cards.png" "$out/games.png"   # its own sheets of an earlier run, nothing else
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
font="$root/assets/fonts/Andika-Regular.ttf"
CREAM="#FFF6E0"

# One line a picture: sheet<TAB>block<TAB>picture<TAB>word, in the order they are drawn.
python3 - "$root/tools/scenes" >"$tmp/list" <<'EOF'
import sys
sys.path.insert(0, sys.argv[1])
import content

unit_of = {scene: i + 1 for i, unit in enumerate(content.UNITS) for scene in unit}
titles = dict(content.INSTRUCTIONS) | {"slidebutton": "The picture cards"}
rows = []
for t in content.teaching():
    scene = t["scene"]
    if t["shows"] == "listen":
        continue   # the listening games ask for the levels' words again
    sheet = f"unit{unit_of[scene]}" if scene in unit_of else ("cards" if t["shows"] == "picture card" else "games")
    block = f"{scene}: {titles[scene]}"
    rows.append((sheet, block, t["picture"], t["word"]))
    if t["shows"] == "home":
        rows.append((sheet, block, t["home"], t["sentence"]))
order = {scene: i for i, scene in enumerate(s for unit in content.UNITS for s in unit)}
rows.sort(key=lambda r: (r[0], order.get(r[1].split(":")[0], 0)))   # a stable sort keeps each level's own order
for row in rows:
    print("\t".join(row))
EOF

# Each level a block: its title over its pictures, eight to a row, each word under its picture.
n=0
declare -A blocks_of=()
sheets=()
previous=""
while IFS=$'\t' read -r sheet block _ _; do
  key="$sheet"$'\t'"$block"
  [[ "$key" == "$previous" ]] && continue
  previous="$key"
  n=$((n + 1))
  args=()
  while IFS=$'\t' read -r s b picture word; do
    [[ "$s" == "$sheet" && "$b" == "$block" ]] || continue
    args+=(-label "$word" "$root/assets/pictures/$picture.png")
  done <"$tmp/list"
  montage -font "$font" -pointsize 20 -background "$CREAM" -title "$block" "${args[@]}" \
    -tile 8x -geometry 150x150+12+8 "$tmp/block$n.png"
  [[ -n "${blocks_of[$sheet]:-}" ]] || sheets+=("$sheet")
  blocks_of[$sheet]+="$tmp/block$n.png"$'\n'
done <"$tmp/list"

for sheet in "${sheets[@]}"; do
  mapfile -t blocks < <(printf '%s' "${blocks_of[$sheet]}")
  convert -background "$CREAM" "${blocks[@]}" -gravity north -splice 0x16 -gravity west -append -depth 8 -strip "$out/$sheet.png"
done
echo "wrote ${sheets[*]} to $out"
