#!/usr/bin/env bash
# How long the window takes from the program's start to its first drawn frame: the built program
# started RUNS times per scene with JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 (it closes as soon as the
# first frame is on the screen) after one warm-up run, each run timed whole by /usr/bin/time.
# Prints the minimum, median and maximum wall seconds per scene. The machine's own noise is
# large at this scale: compare medians, and run what you compare against in turn with it.
#
#   bench/startup.sh [--scenes "FirstScene Classic_1"] [--runs 11] [--phases]
#
# --phases adds, per scene, one run with JOINTBRAWL_STARTUP_TRACE=1: the program's own marks of
# where the wait goes (milliseconds since the process started, the thread, the phase, and what
# the JIT compiled on that thread so far), from "main" to "first frame shown" and the closing.
#
# Needs a Release build and a display (DISPLAY; under Xvfb: Xvfb :99 & DISPLAY=:99 bench/startup.sh).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="$here/src/Desktop/bin/Release/net10.0/jointbrawl"
scenes="FirstScene Classic_1"; runs=11; phases=0
while [ $# -gt 0 ]; do
  case "$1" in
    --scenes) scenes="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --phases) phases=1; shift ;;
    *) echo "startup.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "startup.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
[ -x /usr/bin/time ] || { echo "startup.sh: needs /usr/bin/time (Debian package time)" >&2; exit 1; }
[ -n "${DISPLAY:-}" ] || { echo "startup.sh: needs a display (DISPLAY)" >&2; exit 1; }
case "$runs" in ''|*[!0-9]*) echo "startup.sh: --runs needs a whole number" >&2; exit 2 ;; esac

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

for scene in $scenes; do
  : >"$work/times"
  for i in $(seq 0 "$runs"); do
    # A returning player's data folder (made by the warm-up run), no sound device to open.
    if ! JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 ALSOFT_DRIVERS=null /usr/bin/time -f "%e" -o "$work/t" \
        "$bin" --scene "$scene" --data-dir "$work/data" >"$work/out" 2>&1; then
      echo "startup.sh: $scene did not start:" >&2; cat "$work/out" >&2; exit 1
    fi
    [ "$i" -eq 0 ] || cat "$work/t" >>"$work/times"
  done
  sort -n "$work/times" | awk -v s="$scene" '{ v[NR] = $1 } END {
    printf "%-12s wall s: min %.3f  median %.3f  max %.3f  (%d runs)\n", s, v[1], v[int((NR + 1) / 2)], v[NR], NR }'
  if [ "$phases" -eq 1 ]; then
    JOINTBRAWL_STARTUP_TRACE=1 JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 ALSOFT_DRIVERS=null \
      "$bin" --scene "$scene" --data-dir "$work/data" 2>&1 | grep '^startup ' | sed 's/^/  /'
  fi
done
