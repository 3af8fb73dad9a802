#!/usr/bin/env bash
# What composing the still layers (backdrop, board frame, cells) saves: the same boards drawn with them
# copied from their picture and with every layer blended each frame (TARNWICK_PLAIN_STILL=1), uncapped
# and every frame drawn, alternating within each round; medians, and the median of each round's own ratio.
#
# Usage: bench/still-bench.sh [seconds per run, default 10] [rounds, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-10}
rounds=${2:-3}
out=$(mktemp -d)
build_both
echo "before: $(load)"
declare -A args=([empty]="--bench-board 0" [full]="--bench-board 144")
for r in $(seq 1 "$rounds"); do
  for scene in empty full; do
    for plain in 0 1; do
      # shellcheck disable=SC2086
      TARNWICK_DRAW_EVERY_FRAME=1 TARNWICK_PLAIN_STILL=$plain xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 \
        --data-dir "$out/data-$scene-$plain-$r" ${args[$scene]} --exit-after "$((seconds + 5))" \
        --frames-report "$out/$scene-$plain.$r.txt" >>"$out/log.txt" 2>&1
    done
    echo "round $r $scene: composed $(val cpu_per_frame_ms "$out/$scene-0.$r.txt") ms CPU/frame, every layer blended $(val cpu_per_frame_ms "$out/$scene-1.$r.txt")"
  done
done
echo "after: $(load)"
med() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | median; }
ratio() { for r in $(seq 1 "$rounds"); do div "$(val "$2" "$out/$1-0.$r.txt")" "$(val "$2" "$out/$1-1.$r.txt")"; echo; done | median; }
for scene in empty full; do
  printf '%-5s composed: %s quads over %s px, CPU %.3f ms, wall %.3f ms; every layer blended: %s quads over %s px, CPU %.3f ms, wall %.3f ms; composed/blended: CPU %.2f x, wall %.2f x\n' \
    "$scene" "$(val quads "$out/$scene-0.1.txt")" "$(val quad_area_px "$out/$scene-0.1.txt")" "$(med "$scene-0" cpu_per_frame_ms)" "$(med "$scene-0" wall_per_frame_ms)" \
    "$(val quads "$out/$scene-1.1.txt")" "$(val quad_area_px "$out/$scene-1.1.txt")" "$(med "$scene-1" cpu_per_frame_ms)" "$(med "$scene-1" wall_per_frame_ms)" \
    "$(ratio "$scene" cpu_per_frame_ms)" "$(ratio "$scene" wall_per_frame_ms)"
done
echo "reports in $out"
