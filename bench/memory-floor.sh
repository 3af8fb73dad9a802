#!/usr/bin/env bash
# How much of the game's memory over the yardstick is what any version of it must hold. The yardstick is
# run twice beside the game: bare, as the other benches run it, and holding what the game cannot do
# without: a texture of the size the game's art and glyphs texture has at that moment (read from the
# game's own frames report), the base library's MD5 (the stored values' checks; it loads OpenSSL), and,
# over a long run, the window-sized pictures the game keeps for what stands still (the still layers'
# picture, its copy laid out as the window's pixels, the still frame's copy). The yardstick still samples
# one small tile one texel to one pixel, so what it holds costs it memory, not drawing.
#
# 1. Start-up: launches to exit after the first frame, through dotnet (plain Release builds), and with
#    NATIVE=1 also both published as native AOT; the three programs alternate, medians of each.
# 2. Peak over a long autoplay: the game's bot at 60 fps; then the two yardsticks blending the menu's
#    pixels at 60 fps for as long, both at once under their own virtual displays (memory only, so running
#    them together changes nothing that is measured); peak resident memory from GNU time.
#
# Usage: [NATIVE=1] bench/memory-floor.sh [autoplay seconds, default 180] [launches, default 7]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-180}
runs=${2:-7}
out=$(mktemp -d)
build_both
echo "before: $(load)"

# What the first frame and the menu blend, and the texture's size at the first frame.
xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe" --first-frame \
  --frames-report "$out/first.txt" >/dev/null 2>&1
xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe2" --exit-after 2 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
pixels="--window 520x975 --filter bilinear --area $(val quad_area_px "$out/probe.txt") --quads $(val quads "$out/probe.txt")"
first_texture=$(val atlas_texture "$out/first.txt")

peak() { awk '{ print $4 }' "$1"; }
mib() { awk -v k="$1" 'BEGIN { printf "%.1f", k / 1024 }'; }

declare -A game=([dotnet]="dotnet $game_dll")
declare -A yard=([dotnet]="dotnet $yard_dll")
names=(dotnet)
if [ "${NATIVE:-0}" = 1 ]; then
  echo "publishing both as native AOT (clang needed)"
  dotnet publish src/Tarnwick.Desktop.Harness -c Release -r linux-x64 -p:PublishAot=true -p:SelfContained=true -o "$out/game-aot" -v quiet -nologo >/dev/null
  dotnet publish bench/Tarnwick.Yardstick -c Release -r linux-x64 -p:PublishAot=true -o "$out/yard-aot" -v quiet -nologo >/dev/null
  game[aot]="$out/game-aot/Tarnwick.Desktop.Harness"
  yard[aot]="$out/yard-aot/Tarnwick.Yardstick"
  names+=(aot)
fi
holding_first="--texture $first_texture --md5"
for i in $(seq 1 "$runs"); do
  for b in "${names[@]}"; do
    launch "$out/start-game-$b.$i" "${game[$b]}" --window 520x975 --first-frame --data-dir "$out/data-$b-$i"
    launch "$out/start-bare-$b.$i" "${yard[$b]}" $pixels --first-frame
    launch "$out/start-hold-$b.$i" "${yard[$b]}" $pixels --first-frame $holding_first
  done
done
med() { for f in "$out/$1".*; do peak "$f"; done | median; }
ratio() { for i in $(seq 1 "$runs"); do div "$(peak "$out/$1.$i")" "$(peak "$out/$2.$i")"; echo; done | median; }
echo "start-up, launch to exit after the first frame, medians of $runs alternating launches"
echo "  held by the second yardstick: $holding_first"
for b in "${names[@]}"; do
  printf '  %-7s game %7.1f MiB, bare yardstick %7.1f MiB (%.2f x), yardstick holding the same %7.1f MiB (%.2f x)\n' "$b" \
    "$(mib "$(med "start-game-$b")")" "$(mib "$(med "start-bare-$b")")" "$(ratio "start-game-$b" "start-bare-$b")" \
    "$(mib "$(med "start-hold-$b")")" "$(ratio "start-game-$b" "start-hold-$b")"
done

# The long run: the game first, since its report says how large its texture grew; then the two yardsticks
# for as long, together.
# With a frames report the harness measures uncapped unless told a cap: 60, as players get it.
launch "$out/long-game" env TARNWICK_FRAME_CAP=60 dotnet "$game_dll" --window 520x975 --data-dir "$out/long" --autoplay --seed 7 --exit-after "$seconds" \
  --frames-report "$out/long.txt"
grown=$(val atlas_texture "$out/long.txt")
holding_long="--texture $grown --md5 --pictures 3"
launch "$out/long-bare" dotnet "$yard_dll" $pixels --fps 60 --seconds "$seconds" &
bare_pid=$!
launch "$out/long-hold" dotnet "$yard_dll" $pixels --fps 60 --seconds "$seconds" $holding_long
wait "$bare_pid"
echo "after: $(load)"
g=$(peak "$out/long-game"); b=$(peak "$out/long-bare"); h=$(peak "$out/long-hold")
echo "peak over $seconds s at 60 fps (held by the second yardstick: $holding_long)"
printf '  game %.1f MiB, bare yardstick %.1f MiB (%.2f x), yardstick holding the same %.1f MiB (%.2f x)\n' \
  "$(mib "$g")" "$(mib "$b")" "$(div "$g" "$b")" "$(mib "$h")" "$(div "$g" "$h")"
echo "runs in $out"
