#!/usr/bin/env bash
# CPU of the game standing still at its normal pace (60 frames per second): the menu at rest and a paused
# game, beside the yardstick (bench/Tarnwick.Yardstick) capped at 60 fps blending as many pixels as the menu
# in as many quads, every frame. Each under its own virtual display with software rendering; CPU is the
# kernel's accounting of the process (user + system, every thread, /proc/PID/stat) over SECONDS after
# start-up. Game and yardstick runs alternate within each round; the figures are medians, the ratios
# medians of each round's own ratio (a round's runs share the machine's load).
#
# Usage: bench/idle-bench.sh [seconds counted, default 30] [rounds, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-30}
rounds=${2:-3}
settle=8
out=$(mktemp -d)
build_both
echo "before: $(load)"

xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe" --exit-after 3 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
quads=$(val quads "$out/probe.txt"); area=$(val quad_area_px "$out/probe.txt")

measure() { # NAME PAUSE_AT COMMAND...
  local name=$1 pause=$2; shift 2
  xvfb-run "${display_args[@]}" bench/in-display.sh "$out/cores" "$pause" "$settle" "$seconds" -- "$@" >>"$out/log.txt" 2>&1
  cat "$out/cores" >> "$out/$name"
}
for r in $(seq 1 "$rounds"); do
  measure menu - dotnet "$game_dll" --window 520x975 --data-dir "$out/menu-$r"
  measure yard - dotnet "$yard_dll" --window 520x975 --fps 60 --area "$area" --quads "$quads" --filter bilinear --seconds 3600
  # A still board, paused with the P key once it stands.
  measure pause 4 dotnet "$game_dll" --window 520x975 --data-dir "$out/pause-$r" --bench-board 0
  echo "round $r: menu $(tail -1 "$out/menu") cores, paused game $(tail -1 "$out/pause"), yardstick at 60 fps $(tail -1 "$out/yard")"
done
echo "after: $(load)"
ratio() { paste "$out/$1" "$out/$2" | awk '{ if ($2 > 0) printf "%.4f\n", $1 / $2 }' | median; }
m=$(median < "$out/menu"); p=$(median < "$out/pause"); y=$(median < "$out/yard")
echo "at 60 fps, medians of $rounds alternating rounds, $seconds s counted after $settle s (yardstick: $quads quads over $area px, bilinear):"
printf '  menu at rest   %.3f cores   %.2f x the yardstick\n' "$m" "$(ratio menu yard)"
printf '  paused game    %.3f cores   %.2f x the yardstick\n' "$p" "$(ratio pause yard)"
printf '  yardstick      %.3f cores\n' "$y"
echo "runs in $out"
