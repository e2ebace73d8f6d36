#!/usr/bin/env bash
# Does the frame rate change who wins? For each scene, the autopilot's first-try win rate over
# SEEDS seeds at 60 frames a second, at 30 and 144, and with uneven frames (8 to 50 ms from the
# seed's pattern), each against the 60 fps rate. A level counts as won when its first attempt is
# "won"; a versus scene ("2 Player", the bot on both sides) counts player 1's wins of the first set.
# Ragdoll fights are chaotic, so single fights differ between rates; the rates over seeds should not
# (the tests hold each within 15 points of 60 fps).
#
#   bench/frame-rates.sh [--scenes "Classic_3,Gun_6,2 Player"] [--seeds 20] [--seconds 90] [--jobs 4]
#
# Needs a Release build (dotnet build
# JointBrawl.slnx -c Release; JOINTBRAWL_BIN names another copy of the program) and jq.
# Prints one line per scene and rate and a JSON line last:
# {"rows":[{"scene":"Classic_3","rate":"60","wins":17,"runs":20,"points_from_60":0},...]}
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$here/src/Desktop/bin/Release/net10.0/jointbrawl}"
scenes="Classic_3,Gun_6,2 Player"; seeds=20; seconds=90; jobs=4
while [ $# -gt 0 ]; do
  case "$1" in
    --scenes) scenes="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    *) echo "frame-rates.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
[ -x "$bin" ] || { echo "frame-rates.sh: build first: dotnet build JointBrawl.slnx -c Release" >&2; exit 1; }
command -v jq >/dev/null || { echo "frame-rates.sh: needs jq" >&2; exit 1; }
rates="60 30 144 uneven"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# One run: its outcome (1 won, 0 not) in $work/<scene>.<rate>.<seed>.
# (The scene's name in file names has "+" for a space.)
one() {
  local scene_arg="$1" rate="$2" seed="$3" scene dir pace
  scene="${scene_arg//+/ }"
  dir="$work/d.$scene_arg.$rate.$seed"
  if [ "$rate" = uneven ]; then pace=(--uneven); else pace=(--fps "$rate"); fi
  "$bin" simulate --scene "$scene" --seed "$seed" --seconds "$seconds" --autopilot --data-dir "$dir" "${pace[@]}" 2>/dev/null | tail -n 1 \
    | jq -r 'if .versus then (if .versus.winner == 1 then 1 else 0 end)
             else (if (.attempts | length) > 0 and .attempts[0].result == "won" then 1 else 0 end) end' \
    > "$work/$scene_arg.$rate.$seed"
  rm -rf "$dir"
}
export -f one
export bin work seconds
IFS=, read -r -a scene_list <<< "$scenes"
keys=()
for s in "${scene_list[@]}"; do keys+=("${s// /+}"); done
for s in "${keys[@]}"; do for r in $rates; do for n in $(seq 1 "$seeds"); do echo "$s $r $n"; done; done; done \
  | xargs -P "$jobs" -n 3 bash -c 'one "$0" "$1" "$2"'

rows=()
for s in "${keys[@]}"; do
  base=$(cat "$work/$s.60."* | paste -sd+ | bc)
  for r in $rates; do
    wins=$(cat "$work/$s.$r."* | paste -sd+ | bc)
    points=$(( (wins - base) * 100 / seeds ))
    printf '%-12s %-7s %2d/%d first-try wins (%3d%%), %+d points from 60 fps\n' "${s//+/ }" "$r" "$wins" "$seeds" $(( wins * 100 / seeds )) "$points"
    rows+=("{\"scene\":\"${s//+/ }\",\"rate\":\"$r\",\"wins\":$wins,\"runs\":$seeds,\"points_from_60\":$points}")
  done
done
(IFS=,; echo "{\"rows\":[${rows[*]}]}")
