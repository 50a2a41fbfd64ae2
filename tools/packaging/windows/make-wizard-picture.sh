#!/usr/bin/env bash
# Makes the picture the Windows installer's wizard shows on its first and last pages, 164x314 pixels as the wizard
# wants it: the game's sky and hills with its icon in them. Writes tools/packaging/windows/wizard.bmp.
# Needs ImageMagick (convert). Gives the same file on every run.
set -euo pipefail
root=$(cd "$(dirname "$0")/../../.." && pwd)
# The right-hand end of the backdrop, where the hills are, cut to the wizard's shape; the icon over its sky.
convert "$root/assets/pictures/background.png" -resize x314 -gravity east -crop 164x314+0+0 +repage \
  \( "$root/assets/icon/icon-128.png" -resize 112x112 \) -gravity north -geometry +0+100 -composite \
  -alpha off -type TrueColor -define bmp:format=bmp3 -strip BMP3:"$root/tools/packaging/windows/wizard.bmp"
echo "wrote $root/tools/packaging/windows/wizard.bmp"
