#!/usr/bin/env bash
# Managed allocation of the game standing still, on every thread and every pass of its frame loop (drawn
# or not), counted by the runtime (GC.GetTotalAllocatedBytes, precise) from 10 s of game time to the end:
# the menu at rest, and a still board paused with the P key. The banner asks for a new advert every 30 s,
# so a run of 5 minutes sees ten of those. Both scenes run at once, each under its own virtual display,
# and each ends by itself (--exit-after) a little after the counted span: the stopping is not idling.
#
# Usage: bench/alloc-bench.sh [seconds, default 300]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/lib.sh
seconds=${1:-300}
out=$(mktemp -d)
build_both
echo "before: $(load)"
run() { # NAME PAUSE_AT ARGS...
  local name=$1 pause=$2; shift 2
  IN_DISPLAY_WAIT=1 xvfb-run "${display_args[@]}" bench/in-display.sh "$out/$name.cores" "$pause" 10 "$seconds" -- \
    dotnet "$game_dll" --window 520x975 --data-dir "$out/data-$name" --frames-report "$out/$name.txt" \
    --exit-after $((seconds + 10)) "$@" >"$out/$name.log" 2>&1
}
run menu - &
run pause 4 --bench-board 0 &
wait
echo "after: $(load)"
for name in menu pause; do
  echo "$name: $(grep '^allocated_all_threads_bytes' "$out/$name.txt" | cut -d' ' -f2-) (first ones at game time:bytes: $(grep '^allocations_at' "$out/$name.txt" | cut -d' ' -f2-))"
done
echo "runs in $out"
