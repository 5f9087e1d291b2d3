# Functions that start and stop a throw-away PostgreSQL cluster for tests and benchmarks.
#   source .ci/postgres.sh; pg_start; ...; pg_stop
# pg_start exports TINTARA_TEST_POSTGRES (an Npgsql connection string of a superuser) and PG_PORT.

pg_bin() {
  local d
  d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n1)
  [ -n "$d" ] || { echo "PostgreSQL binaries not found (apt-get install postgresql)" >&2; return 1; }
  echo "$d"
}

# Runs a command as the unprivileged user that owns the cluster when we are root (initdb refuses root).
pg_as() {
  if [ "$(id -u)" = 0 ]; then runuser -u "$PG_USER" -- "$@"; else "$@"; fi
}

pg_start() {
  local bin
  bin=$(pg_bin) || return 1
  PG_USER=$(id -un)
  [ "$(id -u)" = 0 ] && PG_USER=postgres
  id "$PG_USER" >/dev/null 2>&1 || useradd --system --no-create-home "$PG_USER"
  PG_DIR=$(mktemp -d /tmp/tintara-pg.XXXXXX)
  chown "$PG_USER" "$PG_DIR"
  PG_PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()' 2>/dev/null \
    || echo $((20000 + RANDOM % 20000)))
  local pw
  pw=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  echo "$pw" > "$PG_DIR/pw"
  chown "$PG_USER" "$PG_DIR/pw"
  pg_as "$bin/initdb" -D "$PG_DIR/data" -U tintara --pwfile="$PG_DIR/pw" -A scram-sha-256 -E UTF8 --locale=C >/dev/null
  pg_as "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -c port=$PG_PORT -c unix_socket_directories=$PG_DIR -c max_connections=200 -c fsync=on ${PG_EXTRA_OPTS:-}" start >/dev/null
  export PG_DIR PG_PORT PG_USER
  export TINTARA_TEST_POSTGRES="Host=127.0.0.1;Port=$PG_PORT;Username=tintara;Password=$pw;Database=postgres"
  echo "PostgreSQL started on 127.0.0.1:$PG_PORT (data in $PG_DIR)"
}

pg_stop() {
  [ -n "${PG_DIR:-}" ] || return 0
  pg_as "$(pg_bin)/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$PG_DIR"
  unset PG_DIR
}
