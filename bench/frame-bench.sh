#!/usr/bin/env bash
# Frame times of the real game in its window under a virtual display with software rendering,
# beside a bare Raylib loop that draws as many sprites and labels in the same window.
# Usage: bench/frame-bench.sh [seconds of play, default 20]   (needs xvfb-run; see the README)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
out=$(mktemp -d)
dotnet build -c Release src/Tarnwick.Desktop -v quiet -nologo >/dev/null
dll=src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick.Desktop.dll
export LIBGL_ALWAYS_SOFTWARE=1
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --window 520x975 "$@" 2>&1 | grep -E '^\[(tarnwick|bare)\]' || true; }

echo "== game: autoplay for ${seconds} s of game time"
run --data-dir "$out/data" --seed 7 --autoplay --exit-after "$seconds" --frames-report "$out/game.txt"
cat "$out/game.txt"
sprites=$(awk '/^sprites/ {print $2}' "$out/game.txt")
labels=$(awk '/^labels/ {print $2}' "$out/game.txt")
area=$(awk '/^sprite_area_px/ {print $2}' "$out/game.txt")

echo "== bare loop: $sprites sprites covering $area px, $labels labels"
run --bare "$sprites,$labels,$area" --exit-after "$seconds" --frames-report "$out/bare.txt"
cat "$out/bare.txt"

g=$(awk '/^draw_median_ms/ {print $2}' "$out/game.txt"); u=$(awk '/^update_median_ms/ {print $2}' "$out/game.txt")
b=$(awk '/^draw_median_ms/ {print $2}' "$out/bare.txt")
awk -v g="$g" -v u="$u" -v b="$b" 'BEGIN { printf "game frame (update+draw) median %.3f ms, bare loop %.3f ms, ratio %.2f\n", g+u, b, (g+u)/b }'
