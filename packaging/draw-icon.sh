#!/usr/bin/env bash
# Draws the game's icon with ImageMagick: four numbered cubes (2, 4, 8, 16) on a dark rounded tile, in
# the cubes' own colours. Writes OUT/<N>x<N>/cubefall.png for N = 16 32 48 64 128 256; below 48 pixels
# the numbers would be a blur, so the small sizes show the coloured cubes alone.
# Usage: packaging/draw-icon.sh OUT [BOLD_FONT_FILE]
set -euo pipefail
out="$1"
font="${2:-/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf}"
command -v convert >/dev/null || { echo "draw-icon: ImageMagick's convert is needed (apt-get install imagemagick)." >&2; exit 1; }
[ -f "$font" ] || { echo "draw-icon: font $font not found (apt-get install fonts-noto-core)." >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One cube: a darker edge below, the face above it, and (when wanted) its number, added to the
# drawing commands in "args". Arguments: left top face-colour edge-colour number text-colour point-size
cube() {
    local x=$1 y=$2 face=$3 edge=$4 number=$5 ink=$6 size=$7
    args+=(-fill "$edge" -draw "roundrectangle $x,$((y + 28)) $((x + 400)),$((y + 428)) 64,64")
    args+=(-fill "$face" -draw "roundrectangle $x,$y $((x + 400)),$((y + 400)) 64,64")
    if [ "$with_numbers" = yes ]; then
        # With centre gravity the offset is from the middle of the picture to the middle of the cube.
        args+=(-fill "$ink" -pointsize "$size" -annotate "$(printf '%+d%+d' $((x + 200 - 512)) $((y + 200 - 512)))" "$number")
    fi
}

# A 1024-pixel master, drawn once with and once without numbers; every size is scaled down from one.
master() {
    local with_numbers=$1 file=$2
    local args=(-fill '#2b3350' -draw "roundrectangle 24,24 1000,1000 190,190" -font "$font" -gravity center)
    cube 92 72 '#f4ead9' '#c9b99e' 2 '#4a3f36' 300
    cube 532 72 '#f1d89c' '#c7ad6c' 4 '#4a3f36' 300
    cube 92 512 '#f6b26b' '#c98844' 8 '#4a3f36' 300
    cube 532 512 '#ee8444' '#b85f2a' 16 '#fffaf0' 230
    convert -size 1024x1024 xc:none "${args[@]}" -strip "$file"
}

master yes "$work/numbers.png"
master no "$work/plain.png"
for n in 16 32 48 64 128 256; do
    mkdir -p "$out/${n}x${n}"
    source="$work/numbers.png"
    [ "$n" -lt 48 ] && source="$work/plain.png"
    convert "$source" -filter Lanczos -resize "${n}x${n}" -strip "PNG32:$out/${n}x${n}/cubefall.png"
done
