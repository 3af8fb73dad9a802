#!/usr/bin/env bash
# What drawing text from the art's texture saves: the menu, a full board and autoplay drawn with every
# font's glyphs in the atlas's texture (the game's way) and with each font in a texture of its own
# (TARNWICK_OWN_FONT_TEXTURES=1), uncapped and every frame drawn, alternating within each round; medians,
# and the median of each round's own ratio. The frame report's texture_changes says how often the last
# frame went from one texture to another.
#
# Usage: bench/glyphs-bench.sh [seconds per run, default 10] [rounds, default 3] [WIDTHxHEIGHT, default 520x975]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-10}
rounds=${2:-3}
size=${3:-520x975}
[[ $size =~ ^[0-9]+x[0-9]+$ ]] || { echo "the size must look like 520x975, got '$size'" >&2; exit 2; }
out=$(mktemp -d)
build_both
echo "before: $(load)"
declare -A args=([menu]="" [full]="--bench-board 144" [play]="--autoplay --seed 7")
scenes=(menu full play)
for r in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    extra=0; [[ $scene == full ]] && extra=5
    for own in 0 1; do
      # shellcheck disable=SC2086
      TARNWICK_DRAW_EVERY_FRAME=1 TARNWICK_OWN_FONT_TEXTURES=$own xvfb-run "${display_args[@]}" dotnet "$game_dll" --window "$size" \
        --data-dir "$out/data-$scene-$own-$r" ${args[$scene]} --exit-after "$((seconds + extra))" \
        --frames-report "$out/$scene-$own.$r.txt" >>"$out/log.txt" 2>&1
    done
    echo "round $r $scene: shared $(val cpu_per_frame_ms "$out/$scene-0.$r.txt") ms CPU/frame, own textures $(val cpu_per_frame_ms "$out/$scene-1.$r.txt")"
  done
done
echo "after: $(load)"
med() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | median; }
ratio() { for r in $(seq 1 "$rounds"); do div "$(val "$2" "$out/$1-0.$r.txt")" "$(val "$2" "$out/$1-1.$r.txt")"; echo; done | median; }
echo "medians of $rounds alternating rounds, $seconds s each, $size"
for scene in "${scenes[@]}"; do
  printf '%-5s shared: %s texture changes, CPU %.3f ms, main thread %.3f ms, wall %.3f ms; own textures: %s changes, CPU %.3f ms, main thread %.3f ms, wall %.3f ms; shared/own: CPU %.3f x, wall %.3f x\n' \
    "$scene" "$(val texture_changes "$out/$scene-0.1.txt")" "$(med "$scene-0" cpu_per_frame_ms)" "$(med "$scene-0" main_thread_cpu_per_frame_ms)" "$(med "$scene-0" wall_per_frame_ms)" \
    "$(val texture_changes "$out/$scene-1.1.txt")" "$(med "$scene-1" cpu_per_frame_ms)" "$(med "$scene-1" main_thread_cpu_per_frame_ms)" "$(med "$scene-1" wall_per_frame_ms)" \
    "$(ratio "$scene" cpu_per_frame_ms)" "$(ratio "$scene" wall_per_frame_ms)"
done
echo "reports in $out"
