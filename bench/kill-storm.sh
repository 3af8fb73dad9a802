#!/usr/bin/env bash
# Kills the real game with SIGKILL during saves KILLS times and checks its preference file after
# each kill: torn files and lost best scores must both be 0.
#   bench/kill-storm.sh 1000
set -euo pipefail
kills="${1:-100}"
cd "$(dirname "$0")/.."
dotnet build -c Release src/Tarnwick.Desktop.Harness -v q -nologo >/dev/null
dotnet build -c Release bench/Tarnwick.Bench -v q -nologo >/dev/null
# The storm runs from copies, so a rebuild while it runs cannot change the game under it.
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
cp -r src/Tarnwick.Desktop.Harness/bin/Release/net10.0 "$stage/game"
cp -r bench/Tarnwick.Bench/bin/Release/net10.0 "$stage/bench"
# Its own virtual display, never a shared one.
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet "$stage/bench/Tarnwick.Bench.dll" kill-storm "$kills" "$stage/game/Tarnwick.Desktop.Harness.dll"
