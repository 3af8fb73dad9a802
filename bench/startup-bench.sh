#!/usr/bin/env bash
# Launch to exit after the first drawn frame: the game against the yardstick (bench/Tarnwick.Yardstick, a
# bare Raylib-cs window that blends as many pixels as the game's menu), built the same way: both through
# dotnet from their Release builds, and both published as native AOT. Each under its own virtual display
# with software rendering and no audio device; wall time, CPU time (user + system, every thread) and peak
# resident memory of the process, from GNU time. Three ways of building both, each measured: the plain
# Release build run through dotnet, the framework-dependent ReadyToRun publish run through dotnet (the
# linux-x64-dotnet profile's way), and native AOT. Game and yardstick alternate within each run; the
# figures are medians, the ratios medians of each run's own ratio.
#
# Usage: bench/startup-bench.sh [runs, default 9]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
runs=${1:-9}
out=$(mktemp -d)
build_both
echo "publishing both ReadyToRun for dotnet, and natively (clang needed)"
dotnet publish src/Tarnwick.Desktop.Harness -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/game-r2r" -v quiet -nologo >/dev/null
dotnet publish bench/Tarnwick.Yardstick -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/yard-r2r" -v quiet -nologo >/dev/null
# The harness, published the way the game is, since the game players get has no exit timer.
dotnet publish src/Tarnwick.Desktop.Harness -c Release -r linux-x64 -p:PublishAot=true -p:SelfContained=true -o "$out/game-aot" -v quiet -nologo >/dev/null
dotnet publish bench/Tarnwick.Yardstick -c Release -r linux-x64 -p:PublishAot=true -o "$out/yard-aot" -v quiet -nologo >/dev/null
echo "before: $(load)"

xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe" --exit-after 2 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
yard_args="--window 520x975 --filter bilinear --area $(val quad_area_px "$out/probe.txt") --quads $(val quads "$out/probe.txt") --first-frame"

names=(dotnet r2r aot)
declare -A game=([dotnet]="dotnet $game_dll" [r2r]="dotnet $out/game-r2r/Tarnwick.Desktop.Harness.dll" [aot]="$out/game-aot/Tarnwick.Desktop.Harness")
declare -A yard=([dotnet]="dotnet $yard_dll" [r2r]="dotnet $out/yard-r2r/Tarnwick.Yardstick.dll" [aot]="$out/yard-aot/Tarnwick.Yardstick")

for i in $(seq 1 "$runs"); do
  for b in "${names[@]}"; do
    launch "$out/game-$b.$i" "${game[$b]}" --window 520x975 --first-frame --data-dir "$out/data-$b-$i"
    launch "$out/yard-$b.$i" "${yard[$b]}" $yard_args
  done
done
echo "after: $(load)"

col() { for f in "$out/$1".*; do awk "{ print $2 }" "$f"; done | median; }
ratio() { for i in $(seq 1 "$runs"); do div "$(awk "{ print $3 }" "$out/$1.$i")" "$(awk "{ print $3 }" "$out/$2.$i")"; echo; done | median; }
echo "launch to exit after the first frame, medians of $runs alternating runs (yardstick: $yard_args)"
for b in "${names[@]}"; do
  echo "$b: ${game[$b]}  vs  ${yard[$b]}"
  printf '  %-22s %10s %10s %8s\n' "" game yardstick ratio
  printf '  %-22s %9.2fs %9.2fs %7.2fx\n' wall "$(col "game-$b" '$1')" "$(col "yard-$b" '$1')" "$(ratio "game-$b" "yard-$b" '$1')"
  printf '  %-22s %9.2fs %9.2fs %7.2fx\n' "CPU (all threads)" "$(col "game-$b" '$2 + $3')" "$(col "yard-$b" '$2 + $3')" "$(ratio "game-$b" "yard-$b" '$2 + $3')"
  printf '  %-22s %7.1fMiB %7.1fMiB %7.2fx\n' "peak resident memory" "$(col "game-$b" '$4 / 1024')" "$(col "yard-$b" '$4 / 1024')" "$(ratio "game-$b" "yard-$b" '$4')"
done
echo "runs in $out"
