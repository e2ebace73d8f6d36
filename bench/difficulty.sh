#!/usr/bin/env bash
# The difficulty table of a mode's levels (Classic unless --mode names another), headless: for each level and each difficulty, how
# often the autopilot (a player who kicks its way into the fight) wins at the first try over
# SEEDS seeds. Each run is `jointbrawl simulate` for SECONDS of simulated time with the
# difficulty saved in its own data directory ("DIFFICULTY": 0 easy, 2 hard; absent = normal);
# its first level attempt decides.
#
#   bench/difficulty.sh [--mode Classic] [--levels "1 2 ... 10"] [--seeds 20] [--seconds 120] [--jobs 4]
#
# Needs a Release build (dotnet build JointBrawl.slnx -c Release; JOINTBRAWL_BIN names another
# copy of the program) and jq. Prints one line per
# level (wins of SEEDS at easy, normal, hard, and whether easy > normal > hard holds) and a JSON
# line last: {"levels":[{"level":1,"easy":20,"normal":18,"hard":11,"runs":20},...]}
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
mode=Classic; levels="1 2 3 4 5 6 7 8 9 10"; seeds=20; seconds=120; jobs=4
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "difficulty.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "difficulty.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "difficulty.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

one() { # difficulty level seed -> "difficulty level seed result"
  local d="$1" level="$2" seed="$3" data="$work/data-$1-$2-$3" line
  mkdir -p "$data"
  case "$d" in
    easy) echo '{"version":1,"ints":{"DIFFICULTY":0}}' > "$data/jointbrawl-save.json" ;;
    hard) echo '{"version":1,"ints":{"DIFFICULTY":2}}' > "$data/jointbrawl-save.json" ;;
  esac
  line="$("$bin" simulate --scene "${mode}_$level" --autopilot --seconds "$seconds" --seed "$seed" --data-dir "$data" 2>/dev/null | tail -1)"
  rm -rf "$data"
  echo "$d $level $seed $(jq -r '.attempts[0].result // "none"' <<<"$line" 2>/dev/null || echo none)"
}
export -f one; export bin work seconds mode

for l in $levels; do
  for d in easy normal hard; do
    for s in $(seq 1 "$seeds"); do echo "$d $l $s"; done
  done
done | xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2"' > "$work/results"

wins() { awk -v d="$1" -v l="$2" '$1==d && $2==l && $4=="won"' "$work/results" | wc -l; }
json='{"levels":['; first=1
printf '%-11s %5s %7s %5s   %s\n' level easy normal hard "easy > normal > hard"
for l in $levels; do
  e=$(wins easy "$l"); n=$(wins normal "$l"); h=$(wins hard "$l")
  ok=no; [ "$e" -gt "$n" ] && [ "$n" -gt "$h" ] && ok=yes
  printf '%s_%-3s %5d %7d %5d   %s\n' "$mode" "$l" "$e" "$n" "$h" "$ok"
  [ $first = 1 ] || json+=','; first=0
  json+="{\"level\":$l,\"easy\":$e,\"normal\":$n,\"hard\":$h,\"runs\":$seeds}"
done
echo "$json]}"
