#!/usr/bin/env bash
# Load on the game server over loopback: configuration fetches, profile uploads and leaderboard reads with
# wrk, on SQLite and on PostgreSQL, with a million players on the global board. The server runs on cores
# 0-7, wrk on others; every run is bounded in time and only ever talks to 127.0.0.1.
#   bench/server/run.sh [sqlite|postgres|both] [seconds per run]
# PostgreSQL: a throw-away cluster like the one of .ci/run (shared_buffers 1 GB).
set -euo pipefail
cd "$(dirname "$0")/../.."
which=${1:-both}
secs=${2:-10}
export BENCH_DIR=$PWD/bench/server
work=$(mktemp -d /tmp/tintara-server-bench.XXXXXX)
dotnet build -c Release src/Tintara.Server >/dev/null
dotnet build -c Release bench/Tintara.Server.Bench >/dev/null
server_dll=src/Tintara.Server/bin/Release/net10.0/Tintara.Server.dll
bench_dll=bench/Tintara.Server.Bench/bin/Release/net10.0/Tintara.Server.Bench.dll
server_cores=0-7
load_cores=8-$(( $(nproc) - 1 ))

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }
rss_mb() { echo $(( $(ps -o rss= -p "$1") / 1024 )); }

pid=""
stop_server() { [ -n "$pid" ] && kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null; pid=""; }
cleanup() { stop_server; [ "${pg_started:-}" = 1 ] && pg_stop; rm -rf "$work"; }
trap cleanup EXIT

wrk_run() { # name script connections [delay ms]
  local name=$1 script=$2 conns=$3 pace=${4:-0}
  echo "--- $name${BENCH_SINCE:+ (since $BENCH_SINCE)}: wrk -t4 -c$conns -d${secs}s --latency -s bench/server/$script (pace ${pace} ms per connection)"
  BENCH_SINCE="${BENCH_SINCE:-}" BENCH_DELAY_MS=$pace taskset -c "$load_cores" wrk -t4 -c"$conns" -d"${secs}s" --timeout 5s --latency -s "bench/server/$script" "$url" \
    | grep -E "Requests/sec|  50%|  99%|Non-2xx|Socket errors|requests in"
}

run_store() { # sqlite|postgres
  local store=$1 args=()
  echo "===== $store"
  if [ "$store" = sqlite ]; then
    args=(--data-dir "$work/sqlite")
    dotnet "$bench_dll" seed --players 1000000 --keys 2000 --lua "$work/players.lua" --data-dir "$work/sqlite"
  else
    source .ci/postgres.sh
    PG_EXTRA_OPTS="-c shared_buffers=1GB" pg_start
    pg_started=1
    local cs="${TINTARA_TEST_POSTGRES/Database=postgres/Database=tintara_bench}"
    PGPASSWORD=$(cat "$PG_DIR/pw") psql -h 127.0.0.1 -p "$PG_PORT" -U tintara -d postgres -qc "CREATE DATABASE tintara_bench"
    args=(--postgres "$cs")
    dotnet "$bench_dll" seed --players 1000000 --keys 2000 --lua "$work/players.lua" --postgres "$cs"
  fi
  taskset -c 0-7 dotnet "$bench_dll" boards --samples 5000 "${args[@]}"
  taskset -c 0-7 dotnet "$bench_dll" boards --board daily --samples 5000 "${args[@]}"
  local port; port=$(free_port)
  url="http://127.0.0.1:$port"
  taskset -c "$server_cores" dotnet "$server_dll" --urls "$url" --rate-limit 0 "${args[@]}" > "$work/server-$store.log" 2>&1 &
  pid=$!
  for _ in $(seq 1 100); do curl -s -o /dev/null "$url/location" && break; sleep 0.2; done
  sleep 2
  echo "idle server: $(rss_mb $pid) MB resident; load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
  export BENCH_PLAYERS="$work/players.lua"
  wrk_run "configuration fetches, every row, full load" config.lua 64
  BENCH_SINCE="2026-12-01 00:00:00" wrk_run "configuration fetches, up to date (the server-time row only), full load" config.lua 64
  wrk_run "configuration fetches, paced to about 15,000 per second" config.lua 100 5
  wrk_run "profile uploads, full load" upload.lua 64
  wrk_run "profile uploads, paced to about 5,000 per second" upload.lua 50 6
  wrk_run "leaderboard: top 100 and own rows" board.lua 16
  echo "after the load: $(rss_mb $pid) MB resident; load average $(cut -d' ' -f1-3 /proc/loadavg)"
  stop_server
  if [ "$store" = postgres ]; then pg_stop; pg_started=0; fi
}

case "$which" in
  sqlite) run_store sqlite ;;
  postgres) run_store postgres ;;
  both) run_store sqlite; run_store postgres ;;
esac
