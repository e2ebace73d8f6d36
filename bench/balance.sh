#!/usr/bin/env bash
# The balance table of a mode's levels (Classic unless --mode names another), headless: for each level, the first-try win rate of
# the autopilot (a player who steers into the fight) over SEEDS seeds, and what a player who only
# presses START gets (over IDLE_SEEDS seeds). Each run is `jointbrawl simulate` for SECONDS of
# simulated time; its first level attempt decides ("won" at the first try or not).
#
#   bench/balance.sh [--mode Classic] [--levels "1 2 ... 10"] [--seeds 20] [--idle-seeds 3] [--seconds 120] [--jobs 6]
#
# Needs a Release build (dotnet build JointBrawl.slnx -c Release) and jq. Prints one line per
# level and a JSON line last: {"levels":[{"level":1,"first_try_wins":19,"runs":20,"idle_lost":3,"idle_runs":3},...]}
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
mode=Classic; levels="1 2 3 4 5 6 7 8 9 10"; seeds=20; idle_seeds=3; seconds=120; jobs=6
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --idle-seeds) idle_seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "balance.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "balance.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "balance.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# The idle player: closes a new player's tutorial, presses START, then does nothing.
printf '{"events":[{"t":0.5,"click":"btnTutorialDone"},{"t":1.5,"click":"btnStart"}]}\n' > "$work/idle.json"

one() { # kind level seed -> "kind level seed result"
  local kind="$1" level="$2" seed="$3" data="$work/data-$1-$2-$3" how
  if [ "$kind" = idle ]; then how=(--input "$work/idle.json"); else how=(--autopilot); fi
  local line
  line="$("$bin" simulate --scene "${mode}_$level" --seconds "$seconds" --seed "$seed" --data-dir "$data" "${how[@]}" 2>/dev/null | tail -1)"
  rm -rf "$data"
  echo "$kind $level $seed $(jq -r '.attempts[0].result // "none"' <<<"$line")"
}
export -f one; export bin work seconds mode

{
  for l in $levels; do
    for s in $(seq 1 "$seeds"); do echo "auto $l $s"; done
    for s in $(seq 1 "$idle_seeds"); do echo "idle $l $s"; done
  done
} | xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2"' > "$work/results"

json='{"levels":['; first=1
printf '%-8s %-16s %s\n' level "first-try wins" "idle player"
for l in $levels; do
  won=$(awk -v l="$l" '$1=="auto" && $2==l && $4=="won"' "$work/results" | wc -l)
  runs=$(awk -v l="$l" '$1=="auto" && $2==l' "$work/results" | wc -l)
  idle_lost=$(awk -v l="$l" '$1=="idle" && $2==l && $4=="lost"' "$work/results" | wc -l)
  idle_runs=$(awk -v l="$l" '$1=="idle" && $2==l' "$work/results" | wc -l)
  printf '%s_%-3s %3d/%-3d (%3d %%)   lost %d/%d\n' "$mode" "$l" "$won" "$runs" $(( runs > 0 ? 100 * won / runs : 0 )) "$idle_lost" "$idle_runs"
  [ $first = 1 ] || json+=','; first=0
  json+="{\"level\":$l,\"first_try_wins\":$won,\"runs\":$runs,\"idle_lost\":$idle_lost,\"idle_runs\":$idle_runs}"
done
echo "$json]}"
