#!/usr/bin/env bash
# Load on the leaderboard service, the way an operator runs it: the service program is started on
# a free loopback port with a fresh store, `bench leaderboard` (bench/LeaderboardLoad.cs) signs
# players in and times reads, writes and mixed traffic, and the service is stopped again.
#
#   bash bench/leaderboard_load.sh [--store sqlite|postgres|both] [--seconds S] [--players P] [--service DLL]
#
# --store postgres makes a throw-away PostgreSQL cluster in a temporary folder (initdb, pg_ctl on
# 127.0.0.1; as the user jointbrawl-pg when run as root, since PostgreSQL refuses root) and removes
# it at the end. --service runs another build of the service (a .dll), for before/after figures.
# Every phase is bounded (S seconds, default 10, and at most 200000 requests); only 127.0.0.1 is used.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
stores=(sqlite) seconds=10 players=2000 service=""
while (($#)); do
    case "$1" in
        --store) case "${2:-}" in sqlite|postgres) stores=("$2") ;; both) stores=(sqlite postgres) ;; *) echo "leaderboard_load: --store sqlite|postgres|both" >&2; exit 2 ;; esac; shift 2 ;;
        --seconds) seconds="${2:?}"; shift 2 ;;
        --players) players="${2:?}"; shift 2 ;;
        --service) service="${2:?}"; shift 2 ;;
        *) echo "usage: bash bench/leaderboard_load.sh [--store sqlite|postgres|both] [--seconds S] [--players P] [--service DLL]" >&2; exit 2 ;;
    esac
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

work="$(mktemp -d)"
pid="" pgctl=() pgdata=""
cleanup() {
    [[ -n "$pid" ]] && kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null
    ((${#pgctl[@]})) && "${pgctl[@]}" -D "$pgdata" -m fast stop >/dev/null 2>&1
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build bench -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
if [[ -z "$service" ]]; then
    dotnet build src/LeaderboardService -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
    service="$root/src/LeaderboardService/bin/Release/net10.0/jointbrawl-leaderboard.dll"
fi
free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

start_postgres() {
    local bin
    bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
    [[ -x "$bin/initdb" ]] || { echo "leaderboard_load: PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }
    local run=()
    if ((EUID == 0)); then
        id jointbrawl-pg >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin jointbrawl-pg
        run=(runuser -u jointbrawl-pg --)
        chown jointbrawl-pg "$work"
    fi
    pgdata="$work/pg"
    "${run[@]}" "$bin/initdb" -D "$pgdata" -A trust -U postgres -E UTF8 --no-sync >"$work/initdb.log" 2>&1 || { cat "$work/initdb.log" >&2; exit 1; }
    local port; port="$(free_port)"
    pgctl=("${run[@]}" "$bin/pg_ctl")
    "${pgctl[@]}" -D "$pgdata" -l "$work/pg.log" -w -o "-p $port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null \
        || { cat "$work/pg.log" >&2; exit 1; }
    db="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
}

status=0
for store in "${stores[@]}"; do
    case "$store" in
        sqlite) db="$work/boards.db" ;;
        postgres) start_postgres ;;
    esac
    port="$(free_port)"
    address="http://127.0.0.1:$port"
    # The bench signs thousands of players in from one address and reports far more often than a
    # player: the two limits are raised for it (the same checks still run on every request).
    LEADERBOARD_SIGNINS_PER_MINUTE=1000000 LEADERBOARD_REPORTS_PER_MINUTE=1000000 \
        dotnet "$service" --db "$db" --urls "$address" >"$work/service.log" 2>&1 &
    pid=$!
    for _ in $(seq 100); do
        curl -sf "$address/health" >/dev/null 2>&1 && break
        kill -0 "$pid" 2>/dev/null || { cat "$work/service.log" >&2; exit 1; }
        sleep 0.1
    done
    dotnet bench/bin/Release/net10.0/JointBrawl.Bench.dll leaderboard --address "$address" --seconds "$seconds" \
        --players "$players" --label "$store" || status=1
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    if ((${#pgctl[@]})); then "${pgctl[@]}" -D "$pgdata" -m fast stop >/dev/null; pgctl=(); fi
done
exit $status
