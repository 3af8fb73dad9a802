#!/usr/bin/env bash
# Frame cost of the real game in its window (virtual display, software rendering, uncapped), beside a
# bare Raylib loop that draws as many textured quads (the game's sprites, nine per sliced panel, and its
# glyphs) over as many pixels in the same window, without the game's configuration choices. Game and bare runs alternate, so load from other
# work on the machine falls on both alike; the figures are medians over the rounds.
#
# Scenes: the idle menu, a still empty board, a still full board (144 blocks), and autoplay.
# Per frame: wall time, the 99th percentile of the game's own frame (update + draw), the CPU time of
# the whole process (every thread: the software renderer draws on worker threads) and of the game's
# own thread, and the bytes allocated.
#
# Usage: bench/frame-bench.sh [seconds per run, default 10] [rounds, default 3] [music seconds, default 0]
#   With music seconds > 0, one more menu run that long (past the first track's end, about 45 s)
#   counts the allocating frames across a music track change, on ALSA's null device (the music then
#   really streams). That device takes samples as fast as they come, so its thread spins: it is kept
#   out of the CPU figures, which run without an audio device, like the bare loop.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
rounds=${2:-3}
music=${3:-0}
out=$(mktemp -d)
dotnet build -c Release src/Tarnwick.Desktop.Harness -v quiet -nologo >/dev/null
dll=src/Tarnwick.Desktop.Harness/bin/Release/net10.0/Tarnwick.Desktop.Harness.dll
export LIBGL_ALWAYS_SOFTWARE=1

run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --window 520x975 "$@" >>"$out/log.txt" 2>&1; }
val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
median() { sort -g | awk '{ a[NR] = $1 } END { if (NR == 0) print "nan"; else print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
div() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.4f", a / b }'; }
med() { for f in "$out"/$1.*.txt; do val "$2" "$f"; done | median; }

declare -A args=(
  [menu]=""
  [empty]="--bench-board 0"
  [full]="--bench-board 144"
  [play]="--autoplay --seed 7"
)
scenes=(menu empty full play)

for r in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    g="$out/$scene-game.$r.txt"
    # shellcheck disable=SC2086
    # A bench board is measured from when it stands (a few seconds in), so those runs last longer.
    extra=0; case $scene in empty|full) extra=5 ;; esac
    run --data-dir "$out/data-$scene-$r" ${args[$scene]} --exit-after "$((seconds + extra))" --frames-report "$g"
    run --bare "$(val quads "$g"),0,$(val quad_area_px "$g")" --exit-after "$seconds" --frames-report "$out/$scene-bare.$r.txt"
    echo "round $r $scene: game $(val cpu_per_frame_ms "$g") ms CPU/frame, bare $(val cpu_per_frame_ms "$out/$scene-bare.$r.txt")"
  done
done

echo
echo "medians of $rounds alternating rounds, $seconds s each, 520 x 975, software GL"
printf '%-6s %7s %7s %9s | %8s %8s %9s %8s | %8s %8s %8s | %6s %6s | %s\n' \
  scene sprites quads area_px wall_ms p99_ms cpu_ms main_ms b_wall b_p99 b_cpu wall_x cpu_x "idle frames without allocation"
for scene in "${scenes[@]}"; do
  gw=$(med "$scene-game" wall_per_frame_ms); gp=$(med "$scene-game" frame_p99_ms)
  gc=$(med "$scene-game" cpu_per_frame_ms); gm=$(med "$scene-game" main_thread_cpu_per_frame_ms)
  bw=$(med "$scene-bare" wall_per_frame_ms); bp=$(med "$scene-bare" frame_p99_ms); bc=$(med "$scene-bare" cpu_per_frame_ms)
  f=$(ls "$out/$scene-game".*.txt | head -1)
  alloc=$(for x in "$out/$scene-game".*.txt; do grep '^frames_without_allocation' "$x" | cut -d' ' -f2-; done | paste -sd ';')
  printf '%-6s %7s %7s %9s | %8.3f %8.3f %9.3f %8.3f | %8.3f %8.3f %8.3f | %6.2f %6.2f | %s\n' \
    "$scene" "$(val sprites "$f")" "$(val quads "$f")" "$(val quad_area_px "$f")" \
    "$gw" "$gp" "$gc" "$gm" "$bw" "$bp" "$bc" "$(div "$gw" "$bw")" "$(div "$gc" "$bc")" "$alloc"
done
fw=$(med full-game wall_per_frame_ms); ew=$(med empty-game wall_per_frame_ms)
fc=$(med full-game cpu_per_frame_ms); ec=$(med empty-game cpu_per_frame_ms)
printf 'full board (144 blocks) vs empty board: wall %.2f x, CPU %.2f x\n' "$(div "$fw" "$ew")" "$(div "$fc" "$ec")"
# The two boards run one after the other in each round, so the ratio within a round shares its load;
# its median is steadier than the ratio of medians on a busy machine.
ratios() { for r in $(seq 1 "$rounds"); do div "$(val "$1" "$out/full-game.$r.txt")" "$(val "$1" "$out/empty-game.$r.txt")"; echo; done | median; }
printf 'the same, median of the rounds'"'"' own ratios: wall %.2f x, CPU %.2f x\n' "$(ratios wall_per_frame_ms)" "$(ratios cpu_per_frame_ms)"

if [ "$music" != 0 ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
  ALSA_CONFIG_PATH="$out/asound.conf" run --data-dir "$out/data-music" --exit-after "$music" --frames-report "$out/music.txt"
  echo "menu for $music s with music playing: $(grep '^frames_without_allocation' "$out/music.txt" | cut -d' ' -f2-) frames without allocation;" \
    "allocating frames (frame:bytes, start-up included): $(grep '^allocating_frames' "$out/music.txt" | cut -d' ' -f2-)"
fi
echo "reports in $out"
