#!/usr/bin/env bash
# Launch to exit after the first drawn frame: the game against the bare Raylib loop (a window, the same
# atlas and font, as many quads over as many pixels as the game's menu), each under the same virtual
# display with software rendering and no audio device. Wall time, CPU time (user + system, every
# thread) and peak resident memory of the process, from GNU time; every build's game and bare runs
# alternate within each round, and the figures are medians.
#
# Usage: bench/startup-bench.sh [runs, default 7] [BUILD...]
#   A BUILD is a published harness executable (dotnet publish src/Tarnwick.Desktop.Harness -r linux-x64);
#   without one, the harness's Release build is run through dotnet. Its bare loop is the same executable's --bare.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
shift || true
out=$(mktemp -d)
builds=("$@")
if [ ${#builds[@]} -eq 0 ]; then
  dotnet build -c Release src/Tarnwick.Desktop.Harness -v quiet -nologo >/dev/null
  builds=("dotnet src/Tarnwick.Desktop.Harness/bin/Release/net10.0/Tarnwick.Desktop.Harness.dll")
fi
export LIBGL_ALWAYS_SOFTWARE=1
val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }

# What the game's menu draws, for a bare loop that draws as much.
# shellcheck disable=SC2086
xvfb-run -a -s "-screen 0 1280x1024x24" ${builds[0]} --window 520x975 --data-dir "$out/probe" --exit-after 1 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
bare="$(val quads "$out/probe.txt"),0,$(val quad_area_px "$out/probe.txt")"

# One launch, timed inside the virtual display so its own start is not counted: "wall user system maxrss_kb".
launch() {
  local result=$1 build=$2; shift 2
  # shellcheck disable=SC2086
  xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -o "$result" -f '%e %U %S %M' \
    $build --window 520x975 --exit-after 0.001 "$@" >/dev/null 2>&1
}
for i in $(seq 1 "$runs"); do
  for b in "${!builds[@]}"; do
    launch "$out/game-$b.$i" "${builds[$b]}" --data-dir "$out/data-$b-$i"
    launch "$out/bare-$b.$i" "${builds[$b]}" --bare "$bare"
  done
done

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
col() { for f in "$out/$1".*; do awk "{ print $2 }" "$f"; done | median; }
echo "launch to exit after the first frame, medians of $runs alternating runs (bare loop: --bare $bare)"
for b in "${!builds[@]}"; do
  echo "${builds[$b]}"
  printf '  %-22s %10s %10s %8s\n' "" game bare ratio
  awk -v a="$(col "game-$b" '$1')" -v b="$(col "bare-$b" '$1')" 'BEGIN { printf "  %-22s %9.2fs %9.2fs %7.2fx\n", "wall", a, b, a / b }'
  awk -v a="$(col "game-$b" '$2 + $3')" -v b="$(col "bare-$b" '$2 + $3')" 'BEGIN { printf "  %-22s %9.2fs %9.2fs %7.2fx\n", "CPU (all threads)", a, b, a / b }'
  awk -v a="$(col "game-$b" '$4 / 1024')" -v b="$(col "bare-$b" '$4 / 1024')" 'BEGIN { printf "  %-22s %7.1fMiB %7.1fMiB %7.2fx\n", "peak resident memory", a, b, a / b }'
done
echo "runs in $out"
