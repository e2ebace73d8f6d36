#!/usr/bin/env bash
# Prints the outputs of a fixed set of seeded headless runs, one after another, so two builds can
# be compared to the byte: `bench/seeded-runs.sh > before.txt`, change, rebuild, then
# `bench/seeded-runs.sh > after.txt && cmp before.txt after.txt`.
# Covered: Classic, Weapon, Gun, Boxer and Viking levels with the autopilot and with nothing
# pressed, the endless run, both versus scenes (autopilot on both sides), the menu, and the
# fighters bench's end-state hashes (2, 6 and 20 fighters).
# JOINTBRAWL_BIN picks the program (default: the Release build of this checkout).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
bin="${JOINTBRAWL_BIN:-$root/src/Desktop/bin/Release/net10.0/jointbrawl}"
benchdll="${JOINTBRAWL_BENCH_DLL:-$root/bench/bin/Release/net10.0/JointBrawl.Bench.dll}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

run() {
  local name="$1"; shift
  local dir="$work/$name"
  mkdir -p "$dir"
  echo "== $name $*"
  "$bin" simulate --data-dir "$dir" "$@" 2>&1 | sed "s#$dir#DATA#g"
}

for seed in 1 2 3; do
  for scene in Classic_3 Weapon_5 Gun_5 Boxer_4 Viking_3; do
    run "$scene-$seed" --scene "$scene" --seed "$seed" --seconds 60 --autopilot
  done
  run "endless-$seed" --scene EndlessMode --seed "$seed" --seconds 90 --autopilot
  run "versus-$seed" --scene "2 Player" --seed "$seed" --seconds 90 --autopilot
  run "versusboxer-$seed" --scene 2PlayerBoxer --seed "$seed" --seconds 90 --autopilot
done
run idle-Classic_1 --scene Classic_1 --seed 5 --seconds 30
run menu --scene Start --seed 4 --seconds 5

if [[ -f "$benchdll" ]]; then
  echo "== fighters bench end states"
  for n in 2 6 20; do
    dotnet "$benchdll" --fighters "$n" --seconds 10 2>/dev/null | grep -o 'end state [0-9a-fA-F]*' | sed "s/^/$n fighters: /"
  done
fi
