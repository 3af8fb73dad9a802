#!/usr/bin/env bash
# Launch to exit after the first drawn frame, through dotnet: an earlier build of the game, this tree's build
# and the yardstick alternating in every round, so a change to the start is read against the build before it
# under the same load. GNU time gives wall time and peak resident memory; perf stat's task-clock gives the CPU
# time of all threads to the tenth of a millisecond (GNU time rounds to 10 ms, coarser than what a start-up
# change moves). Each launch is a first launch (a data folder of its own). Reports medians, the medians of each
# round's ratio to the yardstick, and the median of each round's CPU difference, this build less the earlier one.
#
# Usage: bench/startup-pair.sh EARLIER-BUILD-FOLDER [rounds, default 25]
#   EARLIER-BUILD-FOLDER: a copy of an earlier src/Tarnwick.Desktop.Harness/bin/Release/net10.0 (copy it
#   before rebuilding, or build an earlier commit elsewhere).
#   Add GAME_ARGS="--exit-after 1" to measure the first second of the menu instead of the first frame (the
#   yardstick then does not run: it has no like of it).
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
earlier=$(cd "$1" && pwd)
rounds=${2:-25}
[ -f "$earlier/Tarnwick.Desktop.Harness.dll" ] || { echo "no Tarnwick.Desktop.Harness.dll in $earlier" >&2; exit 2; }
command -v perf >/dev/null || { echo "perf is needed for the CPU figures" >&2; exit 2; }
out=$(mktemp -d)
build_both
cp -r "$earlier" "$out/earlier-build"
game_args=${GAME_ARGS:---first-frame}

xvfb-run "${display_args[@]}" dotnet "$game_dll" --window 520x975 --data-dir "$out/probe" --exit-after 2 \
  --frames-report "$out/probe.txt" >/dev/null 2>&1
yard_args="--window 520x975 --filter bilinear --area $(val quad_area_px "$out/probe.txt") --quads $(val quads "$out/probe.txt") --first-frame"
# The yardstick has no like of a second of menu (it measures after 30 warm-up frames): it runs only beside
# launches that end at the first frame.
names=(earlier now)
[ "$game_args" = --first-frame ] && names+=(yard)
echo "before: $(load)"
for i in $(seq 1 "$rounds"); do
  for n in "${names[@]}"; do
    case $n in
      earlier) cmd="dotnet $out/earlier-build/Tarnwick.Desktop.Harness.dll --window 520x975 $game_args --data-dir $out/data-$n-$i" ;;
      now) cmd="dotnet $game_dll --window 520x975 $game_args --data-dir $out/data-$n-$i" ;;
      yard) cmd="dotnet $yard_dll $yard_args" ;;
    esac
    # shellcheck disable=SC2086
    xvfb-run "${display_args[@]}" /usr/bin/time -o "$out/$n.$i" -f '%e %M' \
      perf stat -x, -e task-clock -o "$out/$n.cpu.$i" $cmd >/dev/null 2>&1
  done
done
echo "after: $(load)"

cpu() { grep -h task-clock "$out/$1.cpu.$2" | cut -d, -f1; }
field() { awk "{ print \$$3 }" "$out/$1.$2"; }
over_rounds() { for i in $(seq 1 "$rounds"); do "$@" "$i"; echo; done | median; }
ratio_cpu() { div "$(cpu "$1" "$2")" "$(cpu yard "$2")"; }
ratio_field() { div "$(field "$1" "$3" "$2")" "$(field yard "$3" "$2")"; }
mem_of() { awk '{ print $2 / 1024 }' "$out/$1.$2"; }
diff_cpu() { awk -v a="$(cpu now "$1")" -v b="$(cpu earlier "$1")" 'BEGIN { printf "%.1f", a - b }'; }
ratio_wall() { ratio_field "$1" 1 "$2"; }
ratio_mem() { ratio_field "$1" 2 "$2"; }

echo "launch to exit ($game_args), medians of $rounds alternating rounds${names[2]:+ (yardstick: $yard_args)}"
printf '  %-9s %8s %8s %10s %9s %9s %9s\n' "" wall CPU memory "${names[2]:+wall x}" "${names[2]:+CPU x}" "${names[2]:+memory x}"
for n in "${names[@]}"; do
  w=$(for i in $(seq 1 "$rounds"); do field "$n" "$i" 1; done | median)
  c=$(for i in $(seq 1 "$rounds"); do cpu "$n" "$i"; done | median)
  m=$(for i in $(seq 1 "$rounds"); do mem_of "$n" "$i"; done | median)
  if [ "$n" = yard ] || [ "${#names[@]}" -eq 2 ]; then
    printf '  %-9s %7.3fs %6.1fms %7.1fMiB\n' "$n" "$w" "$c" "$m"
  else
    printf '  %-9s %7.3fs %6.1fms %7.1fMiB %8.3fx %8.3fx %8.3fx\n' "$n" "$w" "$c" "$m" \
      "$(over_rounds ratio_wall "$n")" "$(over_rounds ratio_cpu "$n")" "$(over_rounds ratio_mem "$n")"
  fi
done
printf '  CPU, this build less the earlier one, median of the rounds: %s ms\n' "$(over_rounds diff_cpu)"
echo "runs in $out"
