#!/usr/bin/env bash
# Draws the drum picker's digit images "0.png" .. "9.png": white M+ 1 Bold numerals (Debian's fonts-mplus),
# all the same size so numbers do not shift, centred on the digit's ink; tinted by the picker when drawn.
# Needs: imagemagick, fonts-mplus.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../src/Dawnbell/assets/ui/digits"
font=/usr/share/fonts/opentype/mplus/Mplus1-Bold.otf
mkdir -p "$out"
for d in 0 1 2 3 4 5 6 7 8 9; do
  /usr/bin/convert -size 124x160 xc:none -font "$font" -pointsize 176 -fill white -gravity center \
    -annotate +0-6 "$d" -define png:exclude-chunks=date,time -strip "$out/$d.png"
done
echo "wrote $out/{0..9}.png"
