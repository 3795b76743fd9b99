#!/usr/bin/env bash
# Draws the pictures of the sample cross-promotion catalog (made-up games of ours) with ImageMagick:
# a two-colour gradient, an emblem and the game's name on a 360 x 360 tile. PNG and JPEG both, one in
# a sub-folder, as the catalog names them. Run it again after changing a game here; commit the result.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Cubefall.ContentServer/content/games-data/our-games
font=DejaVu-Sans-Bold

# picture path, first colour, second colour, emblem (ImageMagick draw primitives), first line, second line
tile() {
    local path=$1 from=$2 to=$3 emblem=$4 line1=$5 line2=$6
    mkdir -p "$out/$(dirname "$path")"
    convert -size 360x360 "gradient:$from-$to" \
        -fill 'rgba(255,255,255,0.92)' -stroke 'rgba(0,0,0,0.25)' -strokewidth 3 -draw "$emblem" \
        -stroke none -fill white -font "$font" -gravity south \
        -pointsize 44 -annotate +0+78 "$line1" \
        -pointsize 44 -annotate +0+26 "$line2" \
        -strip -quality 90 "$out/$path"
}

tile pictures/hex-harvest.png '#f6c453' '#5f9e3a' \
    'polygon 180,40 240,75 240,145 180,180 120,145 120,75' 'Hex' 'Harvest'
tile pictures/orbit-hop.jpg '#1b2a6b' '#7b3fb5' \
    'circle 180,110 180,60 fill none stroke white stroke-width 8 ellipse 180,110 110,34 0,360' 'Orbit' 'Hop'
tile pictures/puzzles/tilt-maze.png '#2fb5a5' '#1c5a7a' \
    'rectangle 110,40 250,180 fill rgba(28,90,122,1) rectangle 130,60 230,80 rectangle 130,100 150,160 rectangle 170,100 230,120 circle 200,150 200,140' 'Tilt' 'Maze'
tile pictures/word-lantern.png '#ff9a4a' '#b8324f' \
    'roundrectangle 140,50 220,170 18,18 fill rgba(255,214,107,1) circle 180,110 180,85' 'Word' 'Lantern'
tile pictures/puzzles/pixel-pond.jpg '#7fd1ff' '#2a6fd6' \
    'rectangle 100,120 260,170 fill rgba(255,140,60,1) rectangle 150,70 200,120 rectangle 200,90 230,120' 'Pixel' 'Pond'
tile pictures/cubefall.png '#ffa24a' '#3a4462' \
    'rectangle 110,50 170,110 rectangle 190,50 250,110 rectangle 110,130 170,190' 'Cube' 'fall'
echo "Pictures written under $out/pictures"
