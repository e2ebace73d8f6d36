#!/usr/bin/env bash
# How firmly a player who does nothing loses: every level of a mode (Classic unless --mode names another) with START pressed at several
# times after the level appears, as a new player (the in-level tutorial first, closed at 0.4 s)
# and as a returning one (tutorial already dismissed). An idle fight does not depend on the seed,
# but it does depend on the frame at which the fight starts: a bar that holds only at one start
# time is a knife-edge.
#
#   bench/idle_starts.sh [--mode Classic] [--levels "1 ... 10"] [--starts "0.5 1.0 1.5 2.5"] [--seed 1] [--seconds 120] [--jobs 6]
#
# Needs a Release build and jq. Prints one line per level, a cell per (tutorial y/n, start time)
# with l(ost) / w(on) / u(nfinished), then the count of idle wins.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
mode=Classic; levels="1 2 3 4 5 6 7 8 9 10"; starts="0.5 1.0 1.5 2.5"; seed=1; seconds=120; jobs=6
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --starts) starts="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "idle_starts.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "idle_starts.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "idle_starts.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

one() { # level tutorial(y|n) start -> "level tutorial start result"
  local l="$1" tut="$2" t="$3" d="$work/d-$1-$2-$3" line
  mkdir -p "$d"
  if [ "$tut" = y ]; then
    printf '{"events":[{"t":0.4,"click":"btnTutorialDone"},{"t":%s,"click":"btnStart"}]}\n' "$t" > "$d.json"
  else
    # A returning player: the tutorial was dismissed for good in an earlier session.
    printf '{"version":1,"ints":{"FirstTimePlayGame":1,"NEVERSHOWAGAIN":1}}\n' > "$d/jointbrawl-save.json"
    printf '{"events":[{"t":%s,"click":"btnStart"}]}\n' "$t" > "$d.json"
  fi
  line="$("$bin" simulate --scene "${mode}_$l" --input "$d.json" --seconds "$seconds" --seed "$seed" --data-dir "$d" 2>/dev/null | tail -1)"
  rm -rf "$d" "$d.json"
  echo "$l $tut $t $(jq -r '.attempts[0].result // "none"' <<<"$line")"
}
export -f one; export bin work seconds mode seed

for l in $levels; do for tut in y n; do for t in $starts; do echo "$l $tut $t"; done; done; done \
  | xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2"' | sort -k1,1n -k2,2r -k3,3n > "$work/results"

for l in $levels; do
  printf '%s_%-3s' "$mode" "$l"
  awk -v l="$l" '$1==l { printf " %s%s:%s", ($2=="y" ? "tut@" : "ret@"), $3, substr($4,1,1) }' "$work/results"
  echo
done
echo "idle wins: $(awk '$4=="won"' "$work/results" | wc -l) of $(wc -l < "$work/results")"
