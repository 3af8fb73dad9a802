#!/usr/bin/env bash
# CPU of the idle menu at 60 frames per second (the game's normal pace), against the bare Raylib loop
# at 60 fps drawing as many sprites over as many pixels and as many labels, in the same window under
# the same virtual display with software rendering. CPU (user + system over every thread) is read from
# /proc/PID/stat over a window of steady frames, after start-up; game and bare runs alternate.
#
# Usage: bench/idle-bench.sh [seconds measured, default 10] [rounds, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
rounds=${2:-3}
settle=3
out=$(mktemp -d)
dotnet build -c Release src/Tarnwick.Desktop.Harness -v quiet -nologo >/dev/null
dll=src/Tarnwick.Desktop.Harness/bin/Release/net10.0/Tarnwick.Desktop.Harness.dll
export LIBGL_ALWAYS_SOFTWARE=1
ticks=$(getconf CLK_TCK)

xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --window 520x975 --data-dir "$out/probe" --exit-after 1 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
bare="$(val quads "$out/probe.txt"),0,$(val quad_area_px "$out/probe.txt")"

cpu_ticks() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$1/stat"; }   # utime + stime, after the name
# Cores kept busy by one run: CPU seconds over the measured wall seconds.
measure() {
  local pidfile="$out/pid.$RANDOM"
  xvfb-run -a -s "-screen 0 1280x1024x24" sh -c 'echo $$ > "$0"; exec dotnet "$@"' "$pidfile" \
    "$dll" --window 520x975 --exit-after $((settle + seconds + 2)) "$@" >/dev/null 2>&1 &
  local runner=$!
  while [ ! -s "$pidfile" ]; do sleep 0.1; done
  local pid; pid=$(cat "$pidfile")
  sleep "$settle"
  local a t0; a=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
  sleep "$seconds"
  local b t1; b=$(cpu_ticks "$pid"); t1=$(date +%s.%N)
  wait "$runner"
  awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" -v hz="$ticks" 'BEGIN { printf "%.3f\n", (b - a) / hz / (t1 - t0) }'
}
for r in $(seq 1 "$rounds"); do
  measure --data-dir "$out/data-$r" >> "$out/game"
  measure --bare "$bare" >> "$out/bare"
  echo "round $r: game $(tail -1 "$out/game") cores, bare $(tail -1 "$out/bare") cores"
done
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
g=$(median < "$out/game"); b=$(median < "$out/bare")
awk -v g="$g" -v b="$b" -v r="$rounds" -v s="$seconds" -v bare="$bare" 'BEGIN {
  printf "idle menu at 60 fps, medians of %d alternating rounds of %d s: game %.3f cores busy, bare loop (%s) %.3f, ratio %.2f\n", r, s, g, bare, b, g / b }'
