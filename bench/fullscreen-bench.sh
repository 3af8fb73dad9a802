#!/usr/bin/env bash
# Frames of the real game full screen on a 1920 x 1080 virtual monitor (software rendering): the idle
# menu, a still empty board, a still full board (144 blocks) and autoplay. Each scene runs three times in
# a round: uncapped (every frame drawn) for the 99th percentile of the frame's own work (update + draw)
# and its CPU per frame; the yardstick (bench/Tarnwick.Yardstick) blending as many pixels in as many
# bilinear quads in a window of the monitor's size, uncapped, for the same CPU per frame; and the game
# capped at 60 fps (every frame drawn) for the longest wall time from one frame to the next.
# The game is started full screen as a returning player's would be: from the window file it left.
# Figures are medians over the rounds; ratios the median of each round's own ratio. Each capped run also
# writes a frame log (--frame-log), and its slowest frame is printed with what that frame did.
#
# The game is the Release build, whose assemblies the build compiles ahead of time (ReadyToRun), as every
# build players get is: compiled as it runs, each method's first call cost 4 to 6 ms in the frames where
# a lesson step or a screen first shows.
#
# Usage: bench/fullscreen-bench.sh [seconds per run, default 10] [rounds, default 3] [WIDTHxHEIGHT, default 1920x1080]
# (the virtual monitor's size: bench/fullscreen-bench.sh 6 2 2560x1440 measures a 1440p monitor)
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-10}
rounds=${2:-3}
size=${3:-1920x1080}
[[ $size =~ ^[0-9]+x[0-9]+$ ]] || { echo "the size must look like 1920x1080, got '$size'" >&2; exit 2; }
out=$(mktemp -d)
display_args=(-a -s "-screen 0 ${size}x24")
build_both
echo "before: $(load)"

declare -A args=(
  [menu]=""
  [empty]="--bench-board 0"
  [full]="--bench-board 144"
  [play]="--autoplay --seed 7"
)
scenes=(menu empty full play)

# A data folder whose window file says the game was left full screen.
data_for() {
  mkdir -p "$1"
  printf '{"x":0,"y":0,"width":520,"height":975,"fullscreen":true}\n' >"$1/window.json"
  echo "$1"
}

for r in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    g="$out/$scene-game.$r.txt"; y="$out/$scene-yard.$r.txt"; c="$out/$scene-capped.$r.txt"
    extra=0; case $scene in empty|full) extra=5 ;; esac
    # shellcheck disable=SC2086
    TARNWICK_DRAW_EVERY_FRAME=1 xvfb-run "${display_args[@]}" dotnet "$game_dll" --data-dir "$(data_for "$out/data-$scene-$r")" \
      --state-file "$out/$scene-state.$r.txt" ${args[$scene]} --exit-after "$((seconds + extra))" --frames-report "$g" >>"$out/log.txt" 2>&1
    xvfb-run "${display_args[@]}" dotnet "$yard_dll" --window "$size" --fps 0 --filter bilinear \
      --area "$(val quad_area_px "$g")" --quads "$(val quads "$g")" --seconds "$seconds" --report "$y" >>"$out/log.txt" 2>&1
    # shellcheck disable=SC2086
    TARNWICK_FRAME_CAP=60 TARNWICK_DRAW_EVERY_FRAME=1 xvfb-run "${display_args[@]}" dotnet "$game_dll" --data-dir "$(data_for "$out/data-$scene-capped-$r")" \
      ${args[$scene]} --exit-after "$((seconds + extra))" --frames-report "$c" --frame-log "$out/$scene-capped.$r.log" >>"$out/log.txt" 2>&1
    shown=$(awk -F= '$1 == "viewport" { v = $2 } $1 == "fullscreen" { f = $2 } END { print v " full screen " f }' "$out/$scene-state.$r.txt")
    echo "round $r $scene ($shown): p99 $(val frame_p99_ms "$g") ms, CPU $(val cpu_per_frame_ms "$g") ms/frame, yardstick $(val cpu_per_frame_ms "$y"); at 60 fps longest interval $(val interval_max_ms "$c") ms"
    # The frame that ended the longest interval (past the first 30, as the report counts them), with what it did.
    awk 'NR == 1 { for (i = 1; i <= NF; i++) col[$i] = i; next } NR > 32 && $col["interval_ms"] > worst { worst = $col["interval_ms"]; line = $0 }
      END { if (line != "") printf "  slowest: %s\n", line }' "$out/$scene-capped.$r.log"
  done
done
echo "after: $(load)"

med() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | median; }
worst() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | sort -g | tail -1; }
ratio() { for r in $(seq 1 "$rounds"); do div "$(val "$3" "$out/$1.$r.txt")" "$(val "$3" "$out/$2.$r.txt")"; echo; done | median; }
echo
echo "medians of $rounds rounds, $seconds s each, full screen $size, software GL (llvmpipe); ratios: median of the rounds' own"
echo "frame log columns: $(head -1 "$(ls "$out"/*-capped.*.log | head -1)")"
printf '%-6s %6s %9s | %8s %8s %8s | %8s %8s | %8s %8s %8s\n' \
  scene quads area_px wall_ms p99_ms cpu_ms y_cpu cpu_x cap_max cap_worst cap_p99
for scene in "${scenes[@]}"; do
  f=$(ls "$out/$scene-game".*.txt | head -1)
  printf '%-6s %6s %9s | %8.3f %8.3f %8.3f | %8.3f %8.2f | %8.2f %8.2f %8.2f\n' \
    "$scene" "$(val quads "$f")" "$(val quad_area_px "$f")" \
    "$(med "$scene-game" wall_per_frame_ms)" "$(med "$scene-game" frame_p99_ms)" "$(med "$scene-game" cpu_per_frame_ms)" \
    "$(med "$scene-yard" cpu_per_frame_ms)" "$(ratio "$scene-game" "$scene-yard" cpu_per_frame_ms)" \
    "$(med "$scene-capped" interval_max_ms)" "$(worst "$scene-capped" interval_max_ms)" "$(med "$scene-capped" interval_p99_ms)"
done
for scene in "${scenes[@]}"; do
  echo "$scene at 60 fps, every round's longest interval: $(for f in "$out/$scene-capped".*.txt; do val interval_max_ms "$f"; done | tr '\n' ' ')ms"
done
echo "reports in $out"
