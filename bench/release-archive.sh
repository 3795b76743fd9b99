#!/usr/bin/env bash
# The Linux release archive: its size, and the unpacked game's time from process start to its first
# frame (the game's own --frame-stats figure), started through its launcher with no .NET on the PATH and
# only the carried fonts. The same build without ReadyToRun (JIT only) is measured beside it, the
# comparison that decided ReadyToRun. Writes the "Release archive" section of bench/RESULTS.md.
# Usage: bench/release-archive.sh [starts per build, default 7]
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
starts="${1:-7}"
version="$(tr -d '[:space:]' < VERSION)"
archive="dist/cubefall-$version-linux-x64.tar.gz"
out="$PWD/bench/out/release-archive"

./package linux-x64
rm -rf "$out"
mkdir -p "$out/tools" "$out/jit"
tar -xzf "$archive" -C "$out"
shipped="$out/cubefall-$version-linux-x64"

# The JIT-only build: the same publish without ReadyToRun, with the same launcher and fonts.
dotnet publish src/Cubefall.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=false \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    --artifacts-path out/package-build-jit -o "$out/jit/bin" -v quiet -nologo >/dev/null
rm -f "$out"/jit/bin/*.pdb
cp -R "$shipped/bin/fonts" "$out/jit/bin/"
cp packaging/cubefall "$out/jit/"

for tool in sh dirname readlink; do ln -s "$(command -v "$tool")" "$out/tools/$tool"; done
if [ -z "${DISPLAY:-}" ]; then
    cubefall_start_virtual_screen
fi

# Prints the first-frame milliseconds of each start, one warm-up start (file cache) left out.
first_frames() {
    local folder=$1 i
    for i in $(seq 0 "$starts"); do
        local run="$out/run-$(basename "$folder")-$i"
        mkdir -p "$run"
        env -i DISPLAY="$DISPLAY" LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-}" HOME="$run" PATH="$out/tools" \
            CUBEFALL_FONT_DIR= "$folder/cubefall" --frames 2 --data-dir "$run/data" --frame-stats "$run/stats.txt" >/dev/null 2>&1
        [ "$i" -eq 0 ] || grep -o 'first frame after process start ms: [0-9]*' "$run/stats.txt" | grep -o '[0-9]*$'
    done
}
median() { sort -n | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : int((a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }

r2r=$(first_frames "$shipped" | paste -sd' ')
jit=$(first_frames "$out/jit" | paste -sd' ')
r2r_median=$(echo "$r2r" | tr ' ' '\n' | grep . | median)
jit_median=$(echo "$jit" | tr ' ' '\n' | grep . | median)
archive_bytes=$(stat -c %s "$archive")
unpacked_bytes=$(du -sb "$shipped" | cut -f1)
fonts_bytes=$(du -sb "$shipped/bin/fonts" | cut -f1)
program_bytes=$(du -sb "$shipped/bin" | cut -f1)
jit_bytes=$(du -sb "$out/jit/bin" | cut -f1)
mib() { awk -v b="$1" 'BEGIN {printf "%.1f MiB", b / 1048576}'; }
cpu=$(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//')

section="$out/section.md"
cat > "$section" <<EOF
## Release archive

\`./package\` makes \`$(basename "$archive")\`: a self-contained build (no .NET needed on the player's
machine) with ReadyToRun code, its native libraries and the carried fonts. Written by
\`bench/release-archive.sh\`; the figures are this machine's, on a virtual screen (Xvfb, Mesa llvmpipe).

| What | Figure |
|---|---:|
| Archive (gzip) | $(mib "$archive_bytes") ($archive_bytes bytes) |
| Unpacked | $(mib "$unpacked_bytes"), of which fonts $(mib "$fonts_bytes") |
| Start to first frame, as shipped (ReadyToRun), median of $starts | **$r2r_median ms** |
| Start to first frame, the same build JIT only, median of $starts | $jit_median ms |
| Program folder (bin/) as shipped / JIT only | $(mib "$program_bytes") / $(mib "$jit_bytes") |

Each start runs the unpacked launcher (\`cubefall --frames 2 --frame-stats FILE\`) with a bare
environment (PATH without .NET, an empty font setting, a fresh data folder) after one warm-up start;
the time is the game's own, from process start to the first frame on screen.
ReadyToRun starts: $r2r ms. JIT only: $jit ms.

Machine: $cpu, $(nproc) cores, $(uname -sr), .NET SDK $(dotnet --version); measured on $(date -u +%Y-%m-%d).

Reproduce: \`bench/release-archive.sh\` (about a minute; writes \`bench/out/release-archive/\`).
EOF

# The section replaces its previous version (from its heading to the next one), else it is appended.
awk -v file="$section" '
    /^## Release archive$/ { while ((getline line < file) > 0) print line; skipping = 1; next }
    skipping && /^## / { skipping = 0; print ""; }
    !skipping { print }
' bench/RESULTS.md > "$out/RESULTS.md"
if ! grep -q '^## Release archive$' bench/RESULTS.md; then
    { echo; cat "$section"; } >> "$out/RESULTS.md"
fi
mv "$out/RESULTS.md" bench/RESULTS.md
cat "$section"
