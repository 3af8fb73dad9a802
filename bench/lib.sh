# Shared by the window benchmarks (sourced): builds, the game and the yardstick, and the small sums.
# shellcheck shell=bash
export LIBGL_ALWAYS_SOFTWARE=1
display_args=(-a -s "-screen 0 1280x1024x24")

# Builds both and runs copies of the builds from the run's own folder ($out), so a build made meanwhile
# (the machine is shared) cannot change what the later rounds measure.
build_both() {
  # The harness: the game players get, plus the frame report and the exit timer the benches need.
  dotnet build -c Release src/Tarnwick.Desktop.Harness -v quiet -nologo >/dev/null
  dotnet build -c Release bench/Tarnwick.Yardstick -v quiet -nologo >/dev/null
  cp -r src/Tarnwick.Desktop.Harness/bin/Release/net10.0 "$out/game-build"
  cp -r bench/Tarnwick.Yardstick/bin/Release/net10.0 "$out/yard-build"
  game_dll=$out/game-build/Tarnwick.Desktop.Harness.dll
  yard_dll=$out/yard-build/Tarnwick.Yardstick.dll
}

# One launch, timed inside its own virtual display so the display's start is not counted, its output
# dropped: RESULT gets "wall user system maxrss_kb" from GNU time. Usage: launch RESULT COMMAND [ARGS...]
launch() {
  local result=$1; shift
  # shellcheck disable=SC2068
  xvfb-run "${display_args[@]}" /usr/bin/time -o "$result" -f '%e %U %S %M' $@ >/dev/null 2>&1
}

val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
median() { sort -g | awk '{ a[NR] = $1 } END { if (NR == 0) print "nan"; else print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
div() { awk -v a="$1" -v b="$2" 'BEGIN { if (b == 0 || a == "nan" || b == "nan") print "nan"; else printf "%.3f", a / b }'; }
# The machine is shared: every report says how busy it was (1-minute load average, cores).
load() { printf 'load average %s on %s cores' "$(cut -d' ' -f1 /proc/loadavg)" "$(nproc)"; }
