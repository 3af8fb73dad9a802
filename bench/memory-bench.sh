#!/usr/bin/env bash
# Peak resident memory over a long autoplay (the bot plays game after game at 60 fps), against the
# yardstick blending the same pixels at 60 fps for as long, from GNU time (the kernel's peak for the
# process). The two run one after the other under their own virtual displays.
#
# Usage: bench/memory-bench.sh [seconds, default 600]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-600}
out=$(mktemp -d)
build_both
echo "before: $(load)"
xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe" --exit-after 2 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
xvfb-run "${display_args[@]}" /usr/bin/time -o "$out/game" -f '%e %U %S %M' dotnet "$game_dll" --window 520x975 \
  --data-dir "$out/data" --autoplay --seed 7 --exit-after "$seconds" >"$out/game.log" 2>&1
xvfb-run "${display_args[@]}" /usr/bin/time -o "$out/yard" -f '%e %U %S %M' dotnet "$yard_dll" --window 520x975 --fps 60 \
  --filter bilinear --area "$(val quad_area_px "$out/probe.txt")" --quads "$(val quads "$out/probe.txt")" --seconds "$seconds" >"$out/yard.log" 2>&1
echo "after: $(load)"
g=$(awk '{ print $4 }' "$out/game"); y=$(awk '{ print $4 }' "$out/yard")
printf 'peak resident memory over %s s at 60 fps: autoplay %.1f MiB, yardstick %.1f MiB, ratio %.2f x\n' \
  "$seconds" "$(awk -v k="$g" 'BEGIN { print k / 1024 }')" "$(awk -v k="$y" 'BEGIN { print k / 1024 }')" "$(div "$g" "$y")"
echo "runs in $out"
