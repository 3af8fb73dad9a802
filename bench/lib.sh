# Shared by the window benchmarks (sourced): builds, the game and the yardstick, and the small sums.
# shellcheck shell=bash
export LIBGL_ALWAYS_SOFTWARE=1
game_dll=src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick.Desktop.dll
yard_dll=bench/Tarnwick.Yardstick/bin/Release/net10.0/Tarnwick.Yardstick.dll
display_args=(-a -s "-screen 0 1280x1024x24")

build_both() {
  dotnet build -c Release src/Tarnwick.Desktop -v quiet -nologo >/dev/null
  dotnet build -c Release bench/Tarnwick.Yardstick -v quiet -nologo >/dev/null
}

val() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
median() { sort -g | awk '{ a[NR] = $1 } END { if (NR == 0) print "nan"; else print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
div() { awk -v a="$1" -v b="$2" 'BEGIN { if (b == 0 || a == "nan" || b == "nan") print "nan"; else printf "%.3f", a / b }'; }
# The machine is shared: every report says how busy it was (1-minute load average, cores).
load() { printf 'load average %s on %s cores' "$(cut -d' ' -f1 /proc/loadavg)" "$(nproc)"; }
