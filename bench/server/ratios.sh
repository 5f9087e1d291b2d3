#!/usr/bin/env bash
# The server's figures as ratios to their floors, measured back to back in one run on this machine:
#   board top 100 + own row   wrk board.lua            vs the floor endpoint with a body of the same size
#   configuration, every row  wrk config.lua           vs the floor endpoint with a body of the same size
#   profile uploads, SQLite   wrk upload.lua           vs SQLite's INSERT+COMMIT loop, 64 rows per commit
#   profile uploads, Postgres wrk upload.lua           vs pgbench (simple-update, 64 clients) on the same cluster
#   upload p99                wrk upload.lua, 99 %     vs the store floor's 99 % (a 64-row commit; a pgbench
#                                                         transaction)
# Every load runs with 64 connections for S seconds, R rounds; each round runs every row once for every
# program (floor, server, and the BASELINE build when asked), and the medians of the rounds are reported.
# The servers (and PostgreSQL) run on cores 0-7, wrk and pgbench on the others; only 127.0.0.1 is used.
#   bench/server/ratios.sh [sqlite|postgres|both] [seconds per run, 5] [rounds, 5]
#   PLAYERS=N (1,000,000 on the boards), BASELINE=git-ref (also measure the server of that commit, same data),
#   PG_CONNECTIONS=N (the servers' --max-connections on PostgreSQL; unset: the server's default budget, 12)
# Needs wrk (Debian: apt-get install -y wrk) and, for PostgreSQL, the server and pgbench
# (apt-get install -y postgresql postgresql-contrib).
set -euo pipefail
cd "$(dirname "$0")/../.."
which=${1:-both}
secs=${2:-5}
rounds=${3:-5}
players=${PLAYERS:-1000000}
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install -y wrk" >&2; exit 1; }
if [ "$which" != sqlite ]; then command -v pgbench >/dev/null || { echo "pgbench is missing: apt-get install -y postgresql postgresql-contrib" >&2; exit 1; }; fi
export BENCH_DIR=$PWD/bench/server
work=$(mktemp -d /tmp/tintara-server-ratios.XXXXXX)
server_cores=0-7
load_cores=8-$(( $(nproc) - 1 ))
conns=64

echo "building (Release)"
dotnet build -c Release src/Tintara.Server >/dev/null
dotnet build -c Release bench/Tintara.Server.Bench >/dev/null
dotnet build -c Release bench/Tintara.Server.Floor >/dev/null
server_dll=$PWD/src/Tintara.Server/bin/Release/net10.0/Tintara.Server.dll
bench_dll=$PWD/bench/Tintara.Server.Bench/bin/Release/net10.0/Tintara.Server.Bench.dll
floor_dll=$PWD/bench/Tintara.Server.Floor/bin/Release/net10.0/Tintara.Server.Floor.dll
base_dll=""
if [ -n "${BASELINE:-}" ]; then
  mkdir -p "$work/base"
  git archive "$BASELINE" | tar -x -C "$work/base"
  dotnet build -c Release "$work/base/src/Tintara.Server" >/dev/null
  base_dll=$work/base/src/Tintara.Server/bin/Release/net10.0/Tintara.Server.dll
  echo "baseline: $BASELINE ($(git rev-parse --short "$BASELINE"))"
fi

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }
pids=()
stop_all() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; pids=(); }
cleanup() { stop_all; [ "${pg_started:-0}" = 1 ] && pg_stop; rm -rf "$work"; }
trap cleanup EXIT

wait_up() { for _ in $(seq 1 150); do curl -s -o /dev/null "$1/location" -X GET && return 0; sleep 0.2; done; echo "no answer from $1" >&2; return 1; }
wait_post() { for _ in $(seq 1 150); do curl -s -o /dev/null -d 'a=b' "$1/x" && return 0; sleep 0.2; done; echo "no answer from $1" >&2; return 1; }

results=$work/results.tsv
: > "$results"
record() { printf '%s\t%s\t%s\n' "$1" "$2" "$3" >> "$results"; } # row program value

# wrk at full load: appends "<label> rps" and "<label> p99" (ms)
wrk_at() { # row program url script
  local out; out=$(taskset -c "$load_cores" wrk -t4 -c"$conns" -d"${secs}s" --timeout 5s --latency -s "bench/server/$4" "$3")
  if [[ "$out" == *Non-2xx* ]]; then echo "$2 answered errors on $1:" >&2; echo "$out" | grep -E "Non-2xx|requests in" >&2; fi
  local rps p99
  rps=$(echo "$out" | awk '/Requests\/sec/ {print $2}')
  p99=$(echo "$out" | awk '$1=="99%" {v=$2; if (v ~ /us$/) {sub(/us$/,"",v); v/=1000} else if (v ~ /ms$/) {sub(/ms$/,"",v)} else if (v ~ /s$/) {sub(/s$/,"",v); v*=1000}; print v}')
  record "$1 req/s" "$2" "$rps"
  record "$1 p99 ms" "$2" "$p99"
}

reply_size() { # url module op userId data [key]
  curl -s -o /dev/null -w '%{size_download}' ${6:+-H "X-Player-Key: $6"} "$1/$2" --data-urlencode "data=$5" -d "apiSubType=$3" --data-urlencode "userId=$4" \
    -d "firstName=Bench&country=Brazil&appVersion=100&os=android"
}

start_floor() { # size -> floor_url
  local port; port=$(free_port)
  floor_url="http://127.0.0.1:$port"
  taskset -c "$server_cores" dotnet "$floor_dll" http --urls "$floor_url" --size "$1" > /dev/null 2>&1 &
  pids+=($!)
  wait_post "$floor_url"
}

run_store() { # sqlite|postgres
  local store=$1 args=() base_args=()
  echo "===== $store: seeding $players players"
  if [ "$store" = sqlite ]; then
    dotnet "$bench_dll" seed --players "$players" --keys 2000 --lua "$work/players.lua" --data-dir "$work/sqlite"
    args=(--data-dir "$work/sqlite")
    if [ -n "$base_dll" ]; then
      mkdir -p "$work/sqlite-base"; cp "$work/sqlite/tintara-server.sqlite" "$work/sqlite-base/"
      base_args=(--data-dir "$work/sqlite-base")
    fi
  else
    source .ci/postgres.sh
    PG_EXTRA_OPTS="-c shared_buffers=1GB" pg_start
    pg_started=1
    taskset -a -cp "$server_cores" "$(head -1 "$PG_DIR/data/postmaster.pid")" >/dev/null
    export PGPASSWORD; PGPASSWORD=$(cat "$PG_DIR/pw")
    local cs="${TINTARA_TEST_POSTGRES/Database=postgres/Database=tintara_bench}"
    psql -h 127.0.0.1 -p "$PG_PORT" -U tintara -d postgres -qc "CREATE DATABASE tintara_bench"
    dotnet "$bench_dll" seed --players "$players" --keys 2000 --lua "$work/players.lua" --postgres "$cs"
    args=(--postgres "$cs" ${PG_CONNECTIONS:+--max-connections "$PG_CONNECTIONS"})
    if [ -n "$base_dll" ]; then
      psql -h 127.0.0.1 -p "$PG_PORT" -U tintara -d postgres -qc "CREATE DATABASE tintara_base TEMPLATE tintara_bench"
      base_args=(--postgres "${cs/Database=tintara_bench/Database=tintara_base}" ${PG_CONNECTIONS:+--max-connections "$PG_CONNECTIONS"})
    fi
    psql -h 127.0.0.1 -p "$PG_PORT" -U tintara -d postgres -qc "CREATE DATABASE pgbench_floor"
    pgbench -h 127.0.0.1 -p "$PG_PORT" -U tintara -i -q -s 16 pgbench_floor >/dev/null 2>&1
  fi
  export BENCH_PLAYERS="$work/players.lua"
  local port; port=$(free_port); local url="http://127.0.0.1:$port"
  taskset -c "$server_cores" dotnet "$server_dll" --urls "$url" --rate-limit 0 "${args[@]}" > "$work/server-$store.log" 2>&1 &
  pids+=($!)
  wait_up "$url"
  local burl=""
  if [ -n "$base_dll" ]; then
    port=$(free_port); burl="http://127.0.0.1:$port"
    taskset -c "$server_cores" dotnet "$base_dll" --urls "$burl" --rate-limit 0 "${base_args[@]}" > "$work/base-$store.log" 2>&1 &
    pids+=($!)
    wait_up "$burl"
  fi
  # the floor endpoints answer with bodies of the sizes the server's replies have
  local top own cfg up key1 id1
  top=$(reply_size "$url" leaderBoardMgr GetLeaderBoard bench-1 '{"lbId":null,"lbType":10}')
  own=$(reply_size "$url" leaderBoardMgr GetOwnLeaderBoard "bench-$((players / 2))" '{"lbId":null,"lbType":10}')
  cfg=$(reply_size "$url" configMgr GetConfigs bench-1 '{"updatedAt":"2001-01-01 00:00:00","onlyDR":"False"}')
  id1=$(awk -F'"' '/^  [{]"/ {print $2; exit}' "$work/players.lua")
  key1=$(awk -F'"' '/^  [{]"/ {print $4; exit}' "$work/players.lua")
  up=$(reply_size "$url" userProfileMgr SaveUserProfile "$id1" '{"userId":"'"$id1"'","firstName":"Player","country":"Brazil","maxScore":"'"$(printf '%0128d' 1)"'","stars":200,"hideMe":-100,"adConsent":100,"appVersion":100}' "$key1")
  echo "reply sizes: top 100 $top B, own row $own B, every configuration row $cfg B, profile upload $up B"
  local board_floor cfg_floor
  start_floor $(( (top + own) / 2 )); board_floor=$floor_url
  start_floor "$cfg"; cfg_floor=$floor_url
  sleep 2
  echo "load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
  for r in $(seq 1 "$rounds"); do
    echo "round $r of $rounds"
    wrk_at "$store board" floor "$board_floor" board.lua
    wrk_at "$store board" server "$url" board.lua
    [ -n "$burl" ] && wrk_at "$store board" baseline "$burl" board.lua
    wrk_at "$store config" floor "$cfg_floor" config.lua
    wrk_at "$store config" server "$url" config.lua
    [ -n "$burl" ] && wrk_at "$store config" baseline "$burl" config.lua
    wrk_at "$store upload" server "$url" upload.lua
    [ -n "$burl" ] && wrk_at "$store upload" baseline "$burl" upload.lua
    if [ "$store" = sqlite ]; then
      local out
      for b in 64 1; do
        out=$(taskset -c "$server_cores" dotnet "$floor_dll" sqlite --dir "$work/floor-sqlite" --batch $b --seconds "$secs")
        record "$store upload req/s" "floor-$b" "$(echo "$out" | sed -n 's/.*: \([0-9]*\) rows\/s.*/\1/p')"
        record "$store upload p99 ms" "floor-$b" "$(echo "$out" | sed -n 's/.* p99 \([0-9.]*\) ms.*/\1/p')"
      done
    else
      rm -f "$work"/pgb.*
      out=$(cd "$work" && taskset -c "$load_cores" pgbench -h 127.0.0.1 -p "$PG_PORT" -U tintara -n -b simple-update -c "$conns" -j 7 -T "$secs" -l --log-prefix=pgb pgbench_floor 2>&1)
      record "$store upload req/s" floor "$(echo "$out" | sed -n 's/^tps = \([0-9.]*\).*/\1/p')"
      # per-transaction log: the third column is the latency in microseconds
      record "$store upload p99 ms" floor "$(cat "$work"/pgb.* | awk '{print $3}' | sort -n | awk '{a[NR]=$1} END {i=int(NR*0.99); if (i<1) i=1; printf "%.3f", a[i]/1000}')"
    fi
  done
  stop_all
  if [ "$store" = postgres ]; then pg_stop; pg_started=0; fi
}

case "$which" in
  sqlite) run_store sqlite ;;
  postgres) run_store postgres ;;
  both) run_store sqlite; run_store postgres ;;
esac

echo
echo "===== medians of $rounds rounds of ${secs}s, $conns connections, $players players on the boards"
python3 - "$results" <<'PY'
import sys, statistics, collections
vals = collections.defaultdict(list)
for line in open(sys.argv[1]):
    row, prog, v = line.rstrip("\n").split("\t")
    if v: vals[(row, prog)].append(float(v))
rows = []
for (row, prog) in vals:
    if row not in rows: rows.append(row)
def med(row, prog):
    v = vals.get((row, prog))
    return statistics.median(v) if v else None
for row in rows:
    floor = med(row, "floor") or med(row, "floor-64")
    parts = []
    for prog in ("floor", "floor-64", "floor-1", "server", "baseline"):
        m = med(row, prog)
        if m is None: continue
        text = f"{prog} {m:,.3f}" if "p99" in row else f"{prog} {m:,.0f}"
        if prog in ("server", "baseline") and floor:
            ratio = m / floor
            text += f" ({ratio:.3f}x)"
        parts.append(text)
    print(f"{row:28s} " + ", ".join(parts))
PY
