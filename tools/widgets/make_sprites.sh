#!/usr/bin/env bash
# Draws the widgets' images into src/Dawnbell/assets/ui (white, tinted when drawn). Needs: imagemagick, fonts-mplus.
# - digits/0.png .. 9.png: M+ 1 Bold numerals for the drum picker, all the same size so numbers do not shift.
# - check.png: the tick of the check boxes, a rounded stroke.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../src/Dawnbell/assets/ui"
font=/usr/share/fonts/opentype/mplus/Mplus1-Bold.otf
im=/usr/bin/convert
plain="-define png:exclude-chunks=date,time -strip"
mkdir -p "$out/digits"
for d in 0 1 2 3 4 5 6 7 8 9; do
  $im -size 124x160 xc:none -font "$font" -pointsize 176 -fill white -gravity center \
    -annotate +0-6 "$d" $plain "$out/digits/$d.png"
done
$im -size 256x256 xc:none -fill none -stroke white -strokewidth 36 -draw "stroke-linecap round stroke-linejoin round polyline 58,134 108,184 198,80" \
  -resize 128x128 $plain "$out/check.png"
echo "wrote $out/digits/{0..9}.png and $out/check.png"
