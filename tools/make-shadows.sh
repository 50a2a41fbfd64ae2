#!/usr/bin/env bash
# Makes assets/pictures/shadows/*.png: each picture that a level or matching game shows as a shadow, as a solid
# silhouette of one dark colour (the picture's own outline, filled and opaque), so a child matches a shape and not
# a faded copy. The list comes from tools/scenes/content.py. Needs: ImageMagick, python3. Run from anywhere.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/pictures/shadows"
mkdir -p "$out"
rm -f "$out"/*.png

# Dark slate: plainly a shadow on the sky and the cream cards, and far from every picture's own colours.
INK="#34405A"

for name in $(cd "$root" && python3 tools/scenes/content.py shadows); do
  # The outline keeps its soft edge: alpha from 0 to one half becomes 0 to opaque, so faint parts of a picture
  # (a highlight, a see-through wing) are as solid as the rest. -strip keeps the file the same on every run.
  convert "$root/assets/pictures/$name.png" -alpha on -fill "$INK" -colorize 100 \
    -channel A -level 0,50% +channel -strip -define png:exclude-chunks=date,time "$out/$name.png"
done
echo "wrote $(ls "$out" | wc -l) shadows to $out"
