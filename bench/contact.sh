#!/usr/bin/env bash
# How long fights go without contact, headless: for each level, the autopilot's first tries over
# SEEDS seeds at each difficulty (`bench contact`, see bench/ContactBench.cs: contact is a rise in
# anyone's damage, the player's or an enemy's), and per level the longest spell of level clock
# without contact, the run it came from (difficulty and seed), who was in the fight then, and how
# many first tries had a spell longer than LIMIT seconds.
#
#   bench/contact.sh [--mode Viking] [--levels "1 ... 10"] [--seeds 20] [--first-seed 1]
#                    [--difficulties "easy normal hard"] [--limit 20] [--seconds 120] [--jobs 3]
#
# Needs a Release build of the bench (dotnet build bench -c Release; JOINTBRAWL_BENCH names another
# copy of it) and jq. The bench plays the levels built into it: build it again after a level edit.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bench="${JOINTBRAWL_BENCH:-$here/bench/bin/Release/net10.0/JointBrawl.Bench}"
mode=Viking; levels="1 2 3 4 5 6 7 8 9 10"; seeds=20; first=1; diffs="easy normal hard"; limit=20; seconds=120; jobs=3
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --first-seed) first="$2"; shift 2 ;;
    --difficulties) diffs="$2"; shift 2 ;;
    --limit) limit="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "contact.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bench" ] || { echo "contact.sh: build first: dotnet build bench -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "contact.sh: needs jq" >&2; exit 1; }

one() { # scene difficulty seed -> "scene difficulty seed result longest who"
  local line
  line="$("$bench" contact --scene "$1" --seed "$3" --difficulty "$2" --seconds "$seconds" 2>/dev/null | tail -1)"
  echo "$1 $2 $3 $(jq -r '"\(.result) \(.longest_no_contact) \(.who | gsub(" "; ","))"' <<<"$line" 2>/dev/null || echo "none 0 -")"
}
export -f one; export bench seconds

results="$(
  for l in $levels; do for d in $diffs; do for s in $(seq "$first" $((first + seeds - 1))); do echo "${mode}_$l $d $s"; done; done; done |
    xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2"'
)"
printf '%-11s | %-8s | %-12s | %-7s | %s\n' level longest "run" "over $limit" "in the fight"
for l in $levels; do
  awk -v sc="${mode}_$l" -v lim="$limit" '$1==sc { if ($5+0 > best) { best=$5+0; run=$2" "$3; who=$6 } if ($5+0 > lim) over++; n++ }
    END { printf "%-11s | %8.2f | %-12s | %3d/%-3d | %s\n", sc, best, run, over, n, who }' <<<"$results"
done
echo "(longest spell without contact over $seeds seeds from seed $first at: $diffs)"
