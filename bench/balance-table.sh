#!/usr/bin/env bash
# The whole balance table, headless: every mode x level x difficulty.
#
# For each level and each difficulty (easy, normal, hard):
#   auto  first-try wins of the autopilot over SEEDS seeds;
#   idle  wins of a player who presses START and then nothing, at each START time (0.5, 1.0, 1.5
#         and 2.5 s), as a new player (the tutorial closed first) and as a returning one: 8 runs;
# and at normal only:
#   mash  first-try wins of a masher (random directions without looking) over SEEDS seeds;
#   kill  the median level clock at the autopilot's first kill (seconds after GO, over the
#         first tries that had one);
#   len   the median length of the autopilot's first tries (seconds after GO).
# Each run is `jointbrawl simulate` for SECONDS of simulated time with its own data folder; its
# first level attempt decides.
#
#   bench/balance-table.sh [--modes "Classic Weapon Gun Boxer Viking"] [--levels "1 ... 10"]
#                          [--seeds 20] [--seconds 120] [--jobs 12] [--json FILE]
#
# Needs a Release build (dotnet build JointBrawl.slnx -c Release; JOINTBRAWL_BIN names another
# copy of the program) and jq. Prints one line per level and, with --json, writes every figure
# there. About 5,000 runs for the whole table: 6-8 minutes with 12 jobs on this machine.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
modes="Classic Weapon Gun Boxer Viking"; levels="1 2 3 4 5 6 7 8 9 10"; seeds=20; seconds=120; jobs=12; json_out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --modes) modes="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --json) json_out="$2"; shift 2 ;;
    *) echo "balance-table.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "balance-table.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "balance-table.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
starts="0.5 1.0 1.5 2.5"

# The masher (bench/masher.sh).
source "$here/bench/masher.sh"

# kind: auto | mash | idle-y-START | idle-n-START (y: new player, n: returning)
one() { # mode level difficulty kind seed -> "mode level difficulty kind seed result seconds first_kill"
  local m="$1" l="$2" d="$3" kind="$4" seed="$5" dir="$work/$1-$2-$3-$4-$5" how line ints=""
  mkdir -p "$dir"
  case "$d" in easy) ints='"DIFFICULTY":0' ;; hard) ints='"DIFFICULTY":2' ;; esac
  case "$kind" in
    auto) how=(--autopilot) ;;
    mash) masher "$seed" "$seconds" > "$dir.json"; how=(--input "$dir.json") ;;
    idle-y-*)
      printf '{"events":[{"t":0.4,"click":"btnTutorialDone"},{"t":%s,"click":"btnStart"}]}\n' "${kind#idle-y-}" > "$dir.json"
      how=(--input "$dir.json") ;;
    idle-n-*)
      # A returning player: the tutorial was dismissed for good in an earlier session.
      ints="${ints:+$ints,}\"FirstTimePlayGame\":1,\"NEVERSHOWAGAIN\":1"
      printf '{"events":[{"t":%s,"click":"btnStart"}]}\n' "${kind#idle-n-}" > "$dir.json"
      how=(--input "$dir.json") ;;
  esac
  [ -z "$ints" ] || printf '{"version":1,"ints":{%s}}\n' "$ints" > "$dir/jointbrawl-save.json"
  line="$("$bin" simulate --scene "${m}_$l" --seconds "$seconds" --seed "$seed" --data-dir "$dir" "${how[@]}" 2>/dev/null | tail -1)"
  rm -rf "$dir" "$dir.json"
  echo "$m $l $d $kind $seed $(jq -r '.attempts[0] | "\(.result // "none") \(.seconds // 0) \(.first_kill // "-")"' <<<"$line" 2>/dev/null || echo "none 0 -")"
}
export -f one masher; export bin work seconds

{
  for m in $modes; do for l in $levels; do
    for d in easy normal hard; do
      for s in $(seq 1 "$seeds"); do echo "$m $l $d auto $s"; done
      for t in $starts; do echo "$m $l $d idle-y-$t 1"; echo "$m $l $d idle-n-$t 1"; done
    done
    for s in $(seq 1 "$seeds"); do echo "$m $l normal mash $s"; done
  done; done
} | xargs -P "$jobs" -L1 bash -c 'one "$0" "$1" "$2" "$3" "$4"' > "$work/results"

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'; }
wins() { awk -v m="$1" -v l="$2" -v d="$3" -v k="$4" '$1==m && $2==l && $3==d && ($4==k || (k=="idle" && $4 ~ /^idle-/)) && $6=="won"' "$work/results" | wc -l; }
runs() { awk -v m="$1" -v l="$2" -v d="$3" -v k="$4" '$1==m && $2==l && $3==d && ($4==k || (k=="idle" && $4 ~ /^idle-/))' "$work/results" | wc -l; }

printf '%-11s | %-17s | %-14s | %-5s | %-7s | %-6s\n' level "auto E/N/H" "idle E/N/H" mash "kill s" "len s"
json='{"seeds":'"$seeds"',"seconds":'"$seconds"',"levels":['; first=1
for m in $modes; do for l in $levels; do
  ae=$(wins "$m" "$l" easy auto); an=$(wins "$m" "$l" normal auto); ah=$(wins "$m" "$l" hard auto)
  ie=$(wins "$m" "$l" easy idle); in_=$(wins "$m" "$l" normal idle); ih=$(wins "$m" "$l" hard idle); ir=$(runs "$m" "$l" normal idle)
  mw=$(wins "$m" "$l" normal mash)
  kill=$(awk -v m="$m" -v l="$l" '$1==m && $2==l && $3=="normal" && $4=="auto" && $8!="-" {print $8}' "$work/results" | median)
  len=$(awk -v m="$m" -v l="$l" '$1==m && $2==l && $3=="normal" && $4=="auto" {print $7}' "$work/results" | median)
  printf '%-11s | %5d %5d %5d | %4d %4d %4d | %5d | %7s | %6s\n' "${m}_$l" "$ae" "$an" "$ah" "$ie" "$in_" "$ih" "$mw" "$kill" "$len"
  [ $first = 1 ] || json+=','; first=0
  json+="{\"mode\":\"$m\",\"level\":$l,\"auto\":{\"easy\":$ae,\"normal\":$an,\"hard\":$ah},\"idle_wins\":{\"easy\":$ie,\"normal\":$in_,\"hard\":$ih,\"runs\":$ir},\"masher\":$mw,\"median_first_kill\":\"$kill\",\"median_length\":\"$len\"}"
done; done
json+=']}'
echo "(auto and mash: wins of $seeds seeds; idle: wins of $(( $(echo $starts | wc -w) * 2 )) runs)"
[ -z "$json_out" ] || { echo "$json" | jq . > "$json_out"; echo "written: $json_out"; }
