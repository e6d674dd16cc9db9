#!/usr/bin/env bash
# Draws the two start-screen logos with ImageMagick (Debian's imagemagick) and the shipped font.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../src/Dawnbell/assets/ui"
font="$here/../../src/Dawnbell/assets/fonts/Mplus1-Medium.otf"
im=/usr/bin/convert

# Dawnbell: a bell rising like the sun over a horizon, in a dawn-gradient disc (the app's icon), with the wordmark.
bell=(
  -size 900x900 xc:none
  \( -size 560x560 radial-gradient:'#FFD3A8'-'#FF7A8A'
     \( -size 560x560 xc:black -fill white -draw 'circle 280,280 280,4' \)
     -alpha off -compose CopyOpacity -composite \)
  -geometry +170+40 -compose Over -composite
  -fill white -stroke none
  -draw "path 'M 450,150 C 370,150 330,215 330,300 L 330,390 C 330,430 305,455 285,475 L 615,475 C 595,455 570,430 570,390 L 570,300 C 570,215 530,150 450,150 Z'"
  -draw 'circle 450,135 450,115'
  -draw 'roundrectangle 270,470 630,500 15,15'
  -draw 'circle 450,530 450,500'
  -fill '#FFF3E6' -draw 'roundrectangle 190,560 710,576 8,8'
)
"$im" "${bell[@]}" \
  -font "$font" -pointsize 150 -fill white -gravity north -annotate +0+640 'Dawnbell' \
  "$out/logo_dawnbell.png"

# The icon of the desktop's menus: the disc alone, at the hicolor theme's sizes.
icons="$here/../../packaging/icons/hicolor"
for size in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "$icons/${size}x${size}/apps"
  "$im" "${bell[@]}" -crop 580x580+160+30 +repage -resize "${size}x${size}" -strip "$icons/${size}x${size}/apps/dawnbell.png"
done
echo "wrote $icons"

# Puppix: the character technology, a small marionette cross with a star, and the wordmark.
"$im" -size 900x260 xc:none \
  -stroke '#C9B8FF' -strokewidth 10 -fill none \
  -draw 'line 60,60 200,60' -draw 'line 130,30 130,100' \
  -draw 'line 80,60 80,150' -draw 'line 180,60 180,150' -draw 'line 130,100 130,130' \
  -stroke none -fill '#FFD3A8' \
  -draw "path 'M 130,130 L 146,170 L 190,172 L 155,198 L 168,240 L 130,215 L 92,240 L 105,198 L 70,172 L 114,170 Z'" \
  -font "$font" -pointsize 120 -fill white -gravity west -annotate +240-25 'Puppix' \
  -pointsize 40 -fill '#C9B8FF' -annotate +250+68 'character runtime' \
  "$out/logo_puppix.png"


# The default home background: a dawn sky from deep indigo to peach with a soft sun glow.
"$im" -size 1080x1920 gradient:'#2A2456'-'#F7B59B' \
  \( -size 1080x1920 radial-gradient:'#FFE2C4'-none -resize 160%x70% -gravity south -crop 1080x1920+0+0 +repage -channel A -evaluate multiply 0.55 +channel \) \
  -gravity south -compose Over -composite "$out/background_default.png"
echo "wrote $out/background_default.png"
