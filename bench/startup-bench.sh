#!/usr/bin/env bash
# Launch to exit after the first drawn frame: the game against the bare Raylib loop (a window, the same
# atlas and font, as many sprites and labels as the game's menu), each under the same virtual display
# with software rendering. Wall time, CPU time (user + system, every thread) and peak resident memory of
# the process, from GNU time; game and bare runs alternate and the figures are medians.
#
# Usage: bench/startup-bench.sh [runs of each, default 7]   (needs xvfb-run and /usr/bin/time)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
out=$(mktemp -d)
dotnet build -c Release src/Tarnwick.Desktop -v quiet -nologo >/dev/null
dll=src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick.Desktop.dll
export LIBGL_ALWAYS_SOFTWARE=1
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"

# What the game's menu draws, for a bare loop that draws as much.
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --window 520x975 --data-dir "$out/probe" --exit-after 1 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
bare="$(val sprites "$out/probe.txt"),$(val labels "$out/probe.txt"),$(val sprite_area_px "$out/probe.txt")"

# One launch, timed inside the virtual display so its own start is not counted: "wall user system maxrss_kb".
launch() {
  xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -o "$1" -f '%e %U %S %M' \
    dotnet "$dll" --window 520x975 --exit-after 0.001 "${@:2}" >/dev/null 2>&1
}
for i in $(seq 1 "$runs"); do
  launch "$out/game.$i" --data-dir "$out/data-$i"
  launch "$out/bare.$i" --bare "$bare"
done

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
col() { for f in "$out/$1".*; do awk "{ print $2 }" "$f"; done | median; }
gw=$(col game '$1'); gc=$(col game '$2 + $3'); gm=$(col game '$4 / 1024')
bw=$(col bare '$1'); bc=$(col bare '$2 + $3'); bm=$(col bare '$4 / 1024')
echo "launch to exit after the first frame, medians of $runs alternating runs (bare loop: $bare sprites,labels,area)"
printf '%-22s %10s %10s %8s\n' "" game bare ratio
awk -v a="$gw" -v b="$bw" 'BEGIN { printf "%-22s %9.2fs %9.2fs %7.2fx\n", "wall", a, b, a / b }'
awk -v a="$gc" -v b="$bc" 'BEGIN { printf "%-22s %9.2fs %9.2fs %7.2fx\n", "CPU (all threads)", a, b, a / b }'
awk -v a="$gm" -v b="$bm" 'BEGIN { printf "%-22s %7.1fMiB %7.1fMiB %7.2fx\n", "peak resident memory", a, b, a / b }'
echo "runs in $out"
