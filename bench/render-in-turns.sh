#!/usr/bin/env bash
# Runs two builds of the render bench in turns, map by map and mode by mode, so both meet the same load on a shared
# machine: bench/render-in-turns.sh BEFORE_DIR AFTER_DIR [render bench options...], each DIR holding a built
# Racer.Bench.Render.dll. Pin it from outside (LP_NUM_THREADS=1 taskset -c N ...); it never pins itself.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
before=$1 after=$2
shift 2
for map in 3 4 5 6 7; do
  for mode in 0 1; do
    for build in "$before" "$after"; do
      echo "== $build map $map mode $mode"
      (cd "$build" && "$here/with-display.sh" dotnet Racer.Bench.Render.dll --scene race --map "$map" --mode "$mode" "$@") | grep -E "frames/s over|ratio to the limit" || true
    done
  done
done
