#!/bin/sh
# Rebuilds the picture fixtures with ImageMagick 6 (apt-get install imagemagick). The tests read the committed files.
set -e
cd "$(dirname "$0")"
C=/usr/bin/convert
TL="-size 2x2 xc:red xc:lime +append"
# 4x4 quadrants: red, green / blue, half-transparent white
$C $TL \( -size 2x2 xc:blue xc:'rgba(255,255,255,0.5)' +append \) -append +repage -strip \
   -define png:color-type=6 -define png:bit-depth=8 quadrants.png
$C $TL \( -size 2x2 xc:blue xc:'rgba(255,255,255,0.5)' +append \) -append +repage -strip \
   -define png:color-type=6 -define png:bit-depth=8 -interlace PNG interlaced.png
$C $TL \( -size 2x2 xc:blue xc:white +append \) -append +repage -strip \
   -define png:color-type=3 palette.png
$C $TL \( -size 2x2 xc:blue xc:white +append \) -append +repage -strip \
   -define png:color-type=2 -define png:bit-depth=16 deep16.png
# 4x2 grey: 0 0 255 255 / 127 127 63 63
$C -size 2x1 xc:black xc:white +append \( -size 2x1 xc:'gray(127)' xc:'gray(63)' +append \) -append +repage -strip \
   -colorspace Gray -define png:color-type=0 -define png:bit-depth=8 gray.png
# 16x16 JPEG quadrants of 8x8 blocks (one block each, so colours stay clean)
$C -size 8x8 xc:red xc:lime +append \( -size 8x8 xc:blue xc:white +append \) -append +repage -strip \
   -sampling-factor 1x1 -quality 95 -interlace none quadrants.jpg
$C -size 8x8 xc:red xc:lime +append \( -size 8x8 xc:blue xc:white +append \) -append +repage -strip \
   -sampling-factor 1x1 -quality 95 -interlace JPEG progressive.jpg
$C -size 16x16 xc:'gray(102)' -colorspace Gray -strip -quality 95 gray.jpg
# formats that are refused
$C -size 3x3 xc:red -strip small.gif
$C -size 3x3 xc:red -strip BMP3:small.bmp
