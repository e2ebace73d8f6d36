#!/usr/bin/env bash
# The game's start-up against a bare MonoGame window's, both published the same way
# (`dotnet publish -c Release -r linux-x64`: self-contained, ReadyToRun) into a temporary folder:
# bench/BareWindow (clears its window, shows one frame, exits) and the game at each scene. They
# run in turn, bare, game, bare, game ..., RUNS times each after one warm-up of each, so that
# the machine's load falls on both alike. Each run is timed from its launch to its first
# presented frame: both print the moment their first frame was shown (with
# JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1; the game's first frame is its first drawn scene frame,
# not the cleared frame that opens the window), and closing is left out of both.
#
# Prints per scene the minimum, median and maximum milliseconds of each program, the paired
# ratio (the median of game/bare over the pairs, with its minimum and maximum) and the median
# time to the process's end (closing included) for each; then the machine's load (uptime) and
# one JSON line of it all.
#
#   bench/startup.sh [--scenes "FirstScene Classic_1"] [--runs 15] [--phases] [--published DIR]
#
# --phases adds, per scene, one run with JOINTBRAWL_STARTUP_TRACE=1: the game's own marks of
# where the wait goes (milliseconds since the process started, the thread, the phase and what the
# JIT compiled on that thread so far), from "main" to "first frame shown" and the closing.
# --published DIR publishes into DIR (DIR/game, DIR/bare) and keeps it; when both are already
# there they are reused as they are.
#
# Needs the .NET SDK, python3 and a display (DISPLAY; under Xvfb: Xvfb :99 & DISPLAY=:99 bench/startup.sh).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
scenes="FirstScene Classic_1"; runs=15; phases=0; published=""
while [ $# -gt 0 ]; do
  case "$1" in
    --scenes) scenes="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --phases) phases=1; shift ;;
    --published) published="$2"; shift 2 ;;
    *) echo "startup.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
case "$runs" in ''|*[!0-9]*|0) echo "startup.sh: --runs needs a whole number above 0" >&2; exit 2 ;; esac
[ -n "${DISPLAY:-}" ] || { echo "startup.sh: needs a display (DISPLAY)" >&2; exit 1; }
command -v python3 >/dev/null || { echo "startup.sh: needs python3" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
pub="${published:-$work/published}"
mkdir -p "$pub"
game="$pub/game/jointbrawl" bare="$pub/bare/barewindow"
if [ -z "$published" ] || [ ! -x "$game" ] || [ ! -x "$bare" ]; then
  for p in "src/Desktop game" "bench/BareWindow bare"; do
    set -- $p
    if ! (cd "$here" && dotnet publish "$1" -c Release -r linux-x64 -o "$pub/$2" -v quiet -nologo >"$work/publish-$2.log" 2>&1); then
      echo "startup.sh: publishing $1 failed:" >&2; tail -20 "$work/publish-$2.log" >&2; exit 1
    fi
  done
fi

# One run: launch-to-first-frame and launch-to-end in microseconds, appended to FILE.
run() {
  local file="$1"; shift
  local t0 t1 shown
  t0="${EPOCHREALTIME/./}"
  if ! JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 ALSOFT_DRIVERS=null "$@" >"$work/out" 2>&1; then
    echo "startup.sh: $* did not start:" >&2; cat "$work/out" >&2; exit 1
  fi
  t1="${EPOCHREALTIME/./}"
  shown="$(sed -n 's/^first frame shown at \([0-9]*\) us$/\1/p' "$work/out" | head -1)"
  [ -n "$shown" ] || { echo "startup.sh: $* showed no first frame:" >&2; cat "$work/out" >&2; exit 1; }
  [ -z "$file" ] || echo "$((shown - t0)) $((t1 - t0))" >>"$file"
}

load_before="$(uptime)"
for scene in $scenes; do
  # A returning player's data folder (made by the warm-up run), no sound device to open.
  data="$work/data-$scene"
  run "" "$bare"; run "" "$game" --scene "$scene" --data-dir "$data"
  : >"$work/bare-$scene"; : >"$work/game-$scene"
  for _ in $(seq 1 "$runs"); do
    run "$work/bare-$scene" "$bare"
    run "$work/game-$scene" "$game" --scene "$scene" --data-dir "$data"
  done
  if [ "$phases" -eq 1 ]; then
    JOINTBRAWL_STARTUP_TRACE=1 JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 ALSOFT_DRIVERS=null \
      "$game" --scene "$scene" --data-dir "$data" 2>&1 | grep '^startup ' | sed 's/^/  /' >"$work/phases-$scene"
  fi
done
load_after="$(uptime)"

python3 - "$work" "$runs" "$load_before" "$load_after" $scenes <<'PY'
import json, os, statistics, sys
work, runs, before, after, scenes = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4], sys.argv[5:]
def read(name):
    rows = [l.split() for l in open(os.path.join(work, name)) if l.strip()]
    return [int(r[0]) / 1000 for r in rows], [int(r[1]) / 1000 for r in rows]
def mmm(v): return {"min": round(min(v), 1), "median": round(statistics.median(v), 1), "max": round(max(v), 1)}
out = {"bench": "startup", "measured_to": "first presented frame", "build": "dotnet publish -c Release -r linux-x64 (self-contained, ReadyToRun)",
       "pairs": runs, "load_before": before.split("load average:")[-1].strip(), "load_after": after.split("load average:")[-1].strip(), "scenes": {}}
for s in scenes:
    b, bend = read("bare-" + s); g, gend = read("game-" + s)
    ratios = [gi / bi for gi, bi in zip(g, b)]
    r = {"bare_ms": mmm(b), "game_ms": mmm(g), "ratio": {k: round(v, 3) for k, v in {"min": min(ratios), "median": statistics.median(ratios), "max": max(ratios)}.items()},
         "bare_to_exit_ms": round(statistics.median(bend), 1), "game_to_exit_ms": round(statistics.median(gend), 1)}
    out["scenes"][s] = r
    print(f"{s}: to the first presented frame, {runs} pairs")
    for name, v in (("bare window", r["bare_ms"]), ("game", r["game_ms"])):
        print(f"  {name:12} ms: min {v['min']:7.1f}  median {v['median']:7.1f}  max {v['max']:7.1f}")
    q = r["ratio"]
    print(f"  game/bare paired: median {q['median']:.3f}  (min {q['min']:.3f}, max {q['max']:.3f})")
    print(f"  to the process's end (closing included), medians: bare {r['bare_to_exit_ms']:.1f} ms, game {r['game_to_exit_ms']:.1f} ms")
    p = os.path.join(work, "phases-" + s)
    if os.path.exists(p): print(open(p).read(), end="")
print("load:", before.strip(), "/ after:", after.split("load average:")[-1].strip())
print(json.dumps(out, separators=(",", ":")))
PY
