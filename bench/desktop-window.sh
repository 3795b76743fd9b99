#!/usr/bin/env bash
# Frame times of the real game window: the built-in player fills the board, and the window keeps
# drawing the full board after the match ends. Then five cold starts measure process start to first
# frame. Runs on a virtual screen (software rendering) when there is no display.
# Usage: bench/desktop-window.sh [frames] [output folder]
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
frames="${1:-18000}"
out="${2:-$PWD/bench/out/desktop-window}"
mkdir -p "$out"

dotnet build src/Cubefall.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Cubefall.Desktop/bin/Release/net10.0/Cubefall.Desktop.dll)
if [ -z "${DISPLAY:-}" ]; then
    cubefall_start_virtual_screen
fi

data="$(mktemp -d)"
"${game[@]}" --autoplay --seed 9 --frames "$frames" --width 540 --height 960 --data-dir "$data/run" \
    --frame-stats "$out/frames.txt" --screenshot "$out/last-frame.png"
cat "$out/frames.txt"

echo "Cold starts (process start to first frame):"
for i in 1 2 3 4 5; do
    "${game[@]}" --frames 2 --data-dir "$data/start-$i" --frame-stats "$out/start-$i.txt" >/dev/null
    grep "first frame" "$out/start-$i.txt"
done
rm -rf "$data"
