#!/usr/bin/env bash
# The long version of the store kill test: starts the save writer, kills it with SIGKILL at a
# random moment (most kills land in the middle of a save), and checks after every kill that each
# save the writer reported done is on disk and that the file opens without repair.
#   scripts/store-kill-soak.sh [KILLS]      (default 500)
set -euo pipefail
kills=${1:-500}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/tests/Engine.Tests" -c Release -v q >/dev/null
# a copy of the build, so that a rebuild while this runs cannot pull the program from under it
bin=$(mktemp -d)
cp -r "$root/tests/Engine.Tests/bin/Release/net10.0/." "$bin/"
dll="$bin/JointBrawl.Engine.Tests.dll"
dir=$(mktemp -d)
out=$(mktemp)
trap 'rm -rf "$dir" "$out" "$bin"' EXIT
reported=0
for ((k = 1; k <= kills; k++)); do
  dotnet "$dll" --store-writer "$dir" >"$out" &
  pid=$!
  # wait for the runtime to start and the first save, then a random 0-99 ms more
  for _ in $(seq 200); do [ -s "$out" ] && break; sleep 0.01; done
  sleep "0.0$((RANDOM % 100))"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  last=$(tail -n 1 "$out" | tr -dc '0-9')
  [ -n "$last" ] && reported=$last
  if ! coin=$(dotnet "$dll" --store-check "$dir" "${reported:-0}"); then
    echo "kill $k: LOST or damaged (reported $reported, on disk $coin)"; exit 1
  fi
  reported=$coin
  (( k % 50 == 0 )) && echo "kill $k: $coin saves, none lost"
done
echo "$kills kills, $reported saves, none lost, every file opened without repair"
