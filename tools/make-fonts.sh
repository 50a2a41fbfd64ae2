#!/usr/bin/env bash
# Copies the Andika font (SIL Open Font License 1.1) into assets/fonts/ with its licence text.
# Needs: Debian's fonts-sil-andika package (apt-get install fonts-sil-andika).
# Run from anywhere: bash tools/make-fonts.sh
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/fonts"
src=/usr/share/fonts/truetype/andika/Andika-Regular.ttf
copyright=/usr/share/doc/fonts-sil-andika/copyright
mkdir -p "$out"

cp "$src" "$out/Andika-Regular.ttf"

# The package's copyright file holds the copyright line and the full OFL 1.1 text in its
# stand-alone "License: OFL-1.1-RFN" paragraph, the one with text under it (Debian's format: lines indented
# by one space, " ." for a blank line).
awk '
  /^License: OFL-1.1-RFN$/ { on = 1; n = 0; next }
  on && /^ / { line = substr($0, 2); if (line == ".") line = ""; text[++n] = line; next }
  on { on = 0; if (n > 0) { for (i = 1; i <= n; i++) print text[i]; exit } }
  END { if (on && n > 0) for (i = 1; i <= n; i++) print text[i] }
' "$copyright" >"$out/OFL.txt"

if ! grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt"; then
  echo "could not find the OFL 1.1 text in $copyright" >&2
  exit 1
fi
echo "done: $out"
