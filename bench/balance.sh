#!/usr/bin/env bash
# The balance table of a mode's levels (Classic unless --mode names another), headless: for each
# level, the first-try win rate of the autopilot (a player who steers into the fight) over SEEDS
# seeds, of a masher (a player who pushes random directions without looking, a different stream of
# directions for every seed) over MASHER_SEEDS seeds, and what a player who only presses START gets
# (over IDLE_SEEDS seeds). Each run is `jointbrawl simulate` for SECONDS of simulated time; its first
# level attempt decides ("won" at the first try or not). The median length of the autopilot's first
# attempts is printed too (a fight that drags shows there).
#
#   bench/balance.sh [--mode Classic] [--levels "1 2 ... 10"] [--difficulty easy|normal|hard]
#                    [--seeds 20] [--masher-seeds 0] [--idle-seeds 3] [--seconds 120] [--jobs 6]
#
# Needs a Release build (dotnet build JointBrawl.slnx -c Release; JOINTBRAWL_BIN names another
# copy of the program) and jq. Prints one line per level and a JSON line last:
# {"levels":[{"level":1,"first_try_wins":19,"runs":20,"masher_wins":3,"masher_runs":20,"idle_lost":3,"idle_runs":3,"median_seconds":14.2},...]}
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
mode=Classic; levels="1 2 3 4 5 6 7 8 9 10"; seeds=20; masher_seeds=0; idle_seeds=3; seconds=120; jobs=6
difficulty=normal
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --difficulty) difficulty="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --masher-seeds) masher_seeds="$2"; shift 2 ;;
    --idle-seeds) idle_seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "balance.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
case "$difficulty" in easy|normal|hard) ;; *) echo "balance.sh: --difficulty is easy, normal or hard" >&2; exit 2 ;; esac
[ -x "$bin" ] || { echo "balance.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "balance.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# The idle player: closes a new player's tutorial, presses START, then does nothing.
printf '{"events":[{"t":0.5,"click":"btnTutorialDone"},{"t":1.5,"click":"btnStart"}]}\n' > "$work/idle.json"

# The masher (bench/masher.sh).
source "$here/bench/masher.sh"

one() { # kind level seed -> "kind level seed result seconds"
  local kind="$1" level="$2" seed="$3" data="$work/data-$1-$2-$3" how line
  mkdir -p "$data"
  case "$difficulty" in
    easy) echo '{"version":1,"ints":{"DIFFICULTY":0}}' > "$data/jointbrawl-save.json" ;;
    hard) echo '{"version":1,"ints":{"DIFFICULTY":2}}' > "$data/jointbrawl-save.json" ;;
  esac
  case "$kind" in
    idle) how=(--input "$work/idle.json") ;;
    mash) masher "$seed" "$seconds" > "$data.json"; how=(--input "$data.json") ;;
    *) how=(--autopilot) ;;
  esac
  line="$("$bin" simulate --scene "${mode}_$level" --seconds "$seconds" --seed "$seed" --data-dir "$data" "${how[@]}" 2>/dev/null | tail -1)"
  rm -rf "$data" "$data.json"
  echo "$kind $level $seed $(jq -r '(.attempts[0].result // "none") + " " + ((.attempts[0].seconds // 0) | tostring)' <<<"$line" 2>/dev/null || echo "none 0")"
}
export -f one masher; export bin work seconds mode difficulty

{
  for l in $levels; do
    for s in $(seq 1 "$seeds"); do echo "auto $l $s"; done
    for s in $(seq 1 "$masher_seeds"); do echo "mash $l $s"; done
    for s in $(seq 1 "$idle_seeds"); do echo "idle $l $s"; done
  done
} | xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2"' > "$work/results"

count() { awk -v k="$1" -v l="$2" -v r="${3:-}" '$1==k && $2==l && (r=="" || $4==r)' "$work/results" | wc -l; }
json='{"levels":['; first=1
printf '%-11s %-18s %-14s %-10s %s\n' level "autopilot wins" "masher wins" "idle lost" "median s"
for l in $levels; do
  won=$(count auto "$l" won); runs=$(count auto "$l")
  mwon=$(count mash "$l" won); mruns=$(count mash "$l")
  idle_lost=$(count idle "$l" lost); idle_runs=$(count idle "$l")
  med=$(awk -v l="$l" '$1=="auto" && $2==l {print $5}' "$work/results" | sort -g | awk '{a[NR]=$1} END {if (NR==0) print 0; else if (NR%2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}')
  printf '%s_%-5s %3d/%-3d (%3d %%)   %3d/%-3d        %d/%-7d  %s\n' "$mode" "$l" "$won" "$runs" $(( runs > 0 ? 100 * won / runs : 0 )) "$mwon" "$mruns" "$idle_lost" "$idle_runs" "$med"
  [ $first = 1 ] || json+=','; first=0
  json+="{\"level\":$l,\"first_try_wins\":$won,\"runs\":$runs,\"masher_wins\":$mwon,\"masher_runs\":$mruns,\"idle_lost\":$idle_lost,\"idle_runs\":$idle_runs,\"median_seconds\":$med}"
done
echo "$json]}"
