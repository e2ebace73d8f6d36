#!/usr/bin/env bash
# The versus table, headless: for "2 Player" and "2PlayerBoxer", `jointbrawl simulate --autopilot`
# (the bot steers both players by the same rules) over SEEDS seeds of SECONDS each, rematches
# included. Per side: first-round wins and wins of every finished round; the median round length
# (a round still going at the end of a run and already past 45 s counts as longer than any).
# Rounds steered mirrored (the scripted players of tests/Scenarios/MirroredVersus.cs) are counted by
# the test VersusFairnessTests.
#
#   bench/versus.sh [--seeds 20] [--seconds 150] [--jobs 4]
#
# Needs a Release build (dotnet build JointBrawl.slnx -c Release) and jq. Prints one line per scene.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
seeds=20; seconds=150; jobs=4
while [ $# -gt 0 ]; do
  case "$1" in
    --seeds) seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "versus.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "versus.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "versus.sh: needs jq" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
for scene in "2 Player" "2PlayerBoxer"; do
  tag="${scene// /_}"
  seq 1 "$seeds" | xargs -P "$jobs" -I{} sh -c '
    d="$(mktemp -d "$1/data.XXXXXX")"
    "$2" simulate --scene "$3" --autopilot --seed {} --seconds "$4" --data-dir "$d" 2>/dev/null \
      | tail -n 1 | jq -c "[.attempts[] | [.result, .seconds]]" > "$1/$5.{}.json"
    rm -rf "$d"' _ "$work" "$bin" "$scene" "$seconds" "$tag"
  cat "$work/$tag".*.json | jq -s -r --arg scene "$scene" '
    def median: sort | if length == 0 then null else .[(length / 2 | floor)] end;
    (map(map(select(.[0] == "won" or .[0] == "lost")))) as $fin
    | ($fin | map(select(length > 0) | .[0][0])) as $first
    | ($fin | add // []) as $all
    | ([.[] | .[-1] | select(.[0] == "unfinished" and .[1] > 45) | 1e9]) as $long
    | "\($scene): first rounds player 1 \($first | map(select(. == "won")) | length), player 2 \($first | map(select(. == "lost")) | length), no knock-out \(length - ($first | length)) of \(length); all rounds player 1 \($all | map(select(.[0] == "won")) | length), player 2 \($all | map(select(.[0] == "lost")) | length); median round \((($all | map(.[1])) + $long) | median | if . == null then "-" elif . >= 1e9 then "over the run" else (. * 10 | round / 10 | tostring) + " s" end)"'
done
