#!/usr/bin/env bash
# The endless table, headless: `jointbrawl simulate --scene EndlessMode --autopilot` for SECONDS
# (the bot starts a new run after each loss) over SEEDS seeds; per seed the best kill (the stored
# "BESTKILL") and the runs played, then the median best kill.
#
#   bench/endless.sh [--seeds 10] [--from 1] [--seconds 300] [--jobs 4]
#
# Memory over a long run: dotnet run --project bench -c Release -- endless --kills 200 --frames 400000
# Needs a Release build (dotnet build JointBrawl.slnx -c Release) and jq.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
seeds=10; from=1; seconds=300; jobs=4
while [ $# -gt 0 ]; do
  case "$1" in
    --seeds) seeds="$2"; shift 2 ;;
    --from) from="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "endless.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "endless.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "endless.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
seq "$from" $((from + seeds - 1)) | xargs -P "$jobs" -I{} sh -c '
  d="$(mktemp -d "$1/data.XXXXXX")"
  "$2" simulate --scene EndlessMode --autopilot --seed {} --seconds "$3" --data-dir "$d" 2>/dev/null \
    | tail -n 1 | jq -c "{seed: {}, best: (.store.BESTKILL // 0), runs: (.attempts | length), kills: [.attempts[].kills]}" > "$1/{}.json"
  rm -rf "$d"' _ "$work" "$bin" "$seconds"
cat "$work"/*.json | jq -s -r '
  sort_by(.seed) as $r
  | ($r | map("seed \(.seed): best kill \(.best), \(.runs) runs, kills per run \(.kills | map(tostring) | join(" "))") | join("\n")),
    "median best kill \($r | map(.best) | sort | if length % 2 == 1 then .[length / 2 | floor] else (.[length / 2 - 1] + .[length / 2]) / 2 end) over \($r | length) seeds"'
