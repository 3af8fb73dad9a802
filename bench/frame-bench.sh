#!/usr/bin/env bash
# Frame cost of the real game in its window (virtual display, software rendering, uncapped, every frame
# drawn even when it shows nothing new), beside the yardstick (bench/Tarnwick.Yardstick) blending as many
# pixels in as many bilinear quads in a window of the same size. Game and yardstick runs alternate within
# each round, so load from other work falls on both alike; the figures are medians over the rounds and the
# ratios medians of each round's own ratio.
#
# Two yardsticks per scene: one blending the pixels the game blends now, and one blending the pixels the
# game blends with every item drawn in every frame (TARNWICK_PLAIN_STILL=1: no picture of what stands
# still), which is what it blended before that picture; what the picture saves counts as a gain against
# the second. The second's area and quads come from one short plain run of each scene before the rounds.
#
# Scenes: the idle menu, a still empty board, a still full board (144 blocks), and autoplay.
# Per frame: wall time, the 99th percentile of the frame's own time (update + draw; the yardstick's draw),
# the CPU time of the whole process (every thread: the software renderer draws on worker threads) and of
# the game's own thread.
#
# Usage: bench/frame-bench.sh [seconds per run, default 10] [rounds, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-10}
rounds=${2:-3}
out=$(mktemp -d)
build_both
echo "before: $(load)"

declare -A args=(
  [menu]=""
  [empty]="--bench-board 0"
  [full]="--bench-board 144"
  [play]="--autoplay --seed 7"
)
scenes=(menu empty full play)

for scene in "${scenes[@]}"; do
  p="$out/$scene-plain.txt"
  extra=0; case $scene in empty|full) extra=5 ;; esac
  # shellcheck disable=SC2086
  TARNWICK_DRAW_EVERY_FRAME=1 TARNWICK_PLAIN_STILL=1 xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 \
    --data-dir "$out/data-$scene-plain" ${args[$scene]} --exit-after "$((3 + extra))" --frames-report "$p" >>"$out/log.txt" 2>&1
done

for r in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    g="$out/$scene-game.$r.txt"; y="$out/$scene-yard.$r.txt"
    # A bench board is measured from when it stands (a few seconds in), so those runs last longer.
    extra=0; case $scene in empty|full) extra=5 ;; esac
    # shellcheck disable=SC2086
    TARNWICK_DRAW_EVERY_FRAME=1 xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/data-$scene-$r" \
      ${args[$scene]} --exit-after "$((seconds + extra))" --frames-report "$g" >>"$out/log.txt" 2>&1
    xvfb-run "${display_args[@]}" dotnet "$yard_dll" --window 520x975 --fps 0 --filter bilinear \
      --area "$(val quad_area_px "$g")" --quads "$(val quads "$g")" --seconds "$seconds" --report "$y" >>"$out/log.txt" 2>&1
    b="$out/$scene-before.$r.txt"; p="$out/$scene-plain.txt"
    xvfb-run "${display_args[@]}" dotnet "$yard_dll" --window 520x975 --fps 0 --filter bilinear \
      --area "$(val quad_area_px "$p")" --quads "$(val quads "$p")" --seconds "$seconds" --report "$b" >>"$out/log.txt" 2>&1
    echo "round $r $scene: game $(val cpu_per_frame_ms "$g") ms CPU/frame, yardstick $(val cpu_per_frame_ms "$y"), yardstick over the plain frame's pixels $(val cpu_per_frame_ms "$b")"
  done
done
echo "after: $(load)"

med() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | median; }
ratio() { for r in $(seq 1 "$rounds"); do div "$(val "$3" "$out/$1.$r.txt")" "$(val "$3" "$out/$2.$r.txt")"; echo; done | median; }
echo
echo "medians of $rounds alternating rounds, $seconds s each, 520 x 975, software GL (llvmpipe); ratios: median of the rounds' own"
echo "y_*: the yardstick over the game's own pixels; b_*: over the pixels of the frame with every item blended (plain quads, area)"
printf '%-6s %6s %9s %4s | %8s %8s %8s %8s | %8s %8s %8s | %6s %6s | %6s %9s %8s %6s\n' \
  scene quads area_px tex wall_ms p99_ms cpu_ms main_ms y_wall y_p99 y_cpu wall_x cpu_x p_quad p_area b_cpu cpu_bx
for scene in "${scenes[@]}"; do
  f=$(ls "$out/$scene-game".*.txt | head -1)
  p="$out/$scene-plain.txt"
  printf '%-6s %6s %9s %4s | %8.3f %8.3f %8.3f %8.3f | %8.3f %8.3f %8.3f | %6.2f %6.2f | %6s %9s %8.3f %6.2f\n' \
    "$scene" "$(val quads "$f")" "$(val quad_area_px "$f")" "$(val texture_changes "$f")" \
    "$(med "$scene-game" wall_per_frame_ms)" "$(med "$scene-game" frame_p99_ms)" "$(med "$scene-game" cpu_per_frame_ms)" \
    "$(med "$scene-game" main_thread_cpu_per_frame_ms)" \
    "$(med "$scene-yard" wall_per_frame_ms)" "$(med "$scene-yard" frame_p99_ms)" "$(med "$scene-yard" cpu_per_frame_ms)" \
    "$(ratio "$scene-game" "$scene-yard" wall_per_frame_ms)" "$(ratio "$scene-game" "$scene-yard" cpu_per_frame_ms)" \
    "$(val quads "$p")" "$(val quad_area_px "$p")" "$(med "$scene-before" cpu_per_frame_ms)" "$(ratio "$scene-game" "$scene-before" cpu_per_frame_ms)"
done
printf 'full board vs empty board, median of the rounds'"'"' own ratios: wall %.2f x, CPU %.2f x\n' \
  "$(ratio full-game empty-game wall_per_frame_ms)" "$(ratio full-game empty-game cpu_per_frame_ms)"
echo "reports in $out"
