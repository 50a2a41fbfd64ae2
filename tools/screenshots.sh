#!/usr/bin/env bash
# Takes the store screenshots from the real game: each scene below opened in a 1280x720 window under Xvfb, with the
# deployment a package ships when it has none of its own (house ads from the shipped catalogue, no links), and the
# screen saved as a PNG once the scene has settled. The AppStream metainfo names these files by the same names.
# Usage: bash tools/screenshots.sh [folder]   (default tools/packaging/screenshots)
# Needs the .NET SDK, Xvfb and ImageMagick (import).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/tools/packaging/screenshots}"
mkdir -p "$out"
# file name, scene, seconds after the first frame: long enough for the scene to say what to do, and for a level's
# first-visit hand, which goes five seconds after the first frame, to have gone (caught halfway, it would leave a
# ghost picture over the real one).
shots=("menu main 2" "level Level1 6.5" "listen Listen1 2.5" "match Match1 6.5")

dotnet build "$root/src/Desktop" -c Release >/dev/null
game="$root/src/Desktop/bin/Release/net10.0/PebbloniaEnglish"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
source "$root/.ci/xvfb.sh"
xvfb_start
for shot in "${shots[@]}"; do
  read -r name scene wait <<<"$shot"
  data="$tmp/$name"
  "$game" --scene "$scene" --size 1280x720 --data-dir "$data" \
    --deployment "$root/tools/packaging/deployment-offline.json" >/dev/null 2>&1 &
  pid=$!
  wait_first_frame "$data/log.txt" || { kill "$pid"; echo "$scene drew no frame"; exit 1; }
  sleep "$wait"
  import -window root "$out/$name.png"
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "saved $out/$name.png ($scene)"
done
