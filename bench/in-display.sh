#!/usr/bin/env bash
# Runs one program inside a virtual display (called through xvfb-run by the benchmarks) and counts the
# CPU the kernel accounts to that process (user + system, every thread, /proc/PID/stat) over a window of
# its run, as cores kept busy: CPU seconds over wall seconds.
#
# Usage: in-display.sh RESULT PAUSE_AT FROM SECONDS -- COMMAND...
#   PAUSE_AT  seconds after start to press P in the game's window (pausing a game), or - for none
#   FROM      seconds after start when counting begins; SECONDS how long it counts
#   RESULT    gets "cores"; the program is then asked to stop (SIGTERM) unless it ended already, or
#             with IN_DISPLAY_WAIT=1 it is left to end by itself (its own --exit-after)
set -euo pipefail
result=$1 pause_at=$2 from=$3 seconds=$4
shift 5
ticks=$(getconf CLK_TCK)
"$@" &
pid=$!
start=$(date +%s.%N)
since() { awk -v s="$start" -v n="$(date +%s.%N)" 'BEGIN { print n - s }'; }
sleep_until() { local left; left=$(awk -v t="$1" -v e="$(since)" 'BEGIN { d = t - e; print (d > 0 ? d : 0) }'); sleep "$left"; }
cpu_ticks() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$pid/stat"; }   # utime + stime, after the name

if [ "$pause_at" != - ]; then
  sleep_until "$pause_at"
  window=$(xdotool search --sync --pid "$pid" --name Tarnwick | head -1)
  # Held over a few frames: a press and release within one frame is no press.
  xdotool keydown --window "$window" p; sleep 0.15; xdotool keyup --window "$window" p
fi
sleep_until "$from"
a=$(cpu_ticks); t0=$(date +%s.%N)
sleep "$seconds"
b=$(cpu_ticks); t1=$(date +%s.%N)
awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" -v hz="$ticks" 'BEGIN { printf "%.4f\n", (b - a) / hz / (t1 - t0) }' > "$result"
[ "${IN_DISPLAY_WAIT:-0}" = 1 ] || kill -TERM "$pid" 2>/dev/null || true
wait "$pid" || true
