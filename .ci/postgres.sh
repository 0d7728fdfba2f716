# Sourced by .ci/run: a throwaway PostgreSQL for the store tests. Its own cluster in a temporary folder on a free
# loopback port with a random password, no system service; stopped and removed when the calling shell exits.
# On success RACER_TEST_POSTGRES holds the connection string; on failure the function returns non-zero.

pg_bin_dir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

start_test_postgres() {
  local bin; bin="$(pg_bin_dir)"
  if [ -z "$bin" ] && command -v initdb >/dev/null 2>&1; then bin="$(dirname "$(command -v initdb)")"; fi
  if [ -z "$bin" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing PostgreSQL for the store tests"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null) || return 1
    bin="$(pg_bin_dir)"
  fi
  [ -n "$bin" ] && [ -x "$bin/initdb" ] && [ -x "$bin/pg_ctl" ] || { echo "PostgreSQL is not installed and could not be installed"; return 1; }

  PG_TEST_DIR="$(mktemp -d)"
  trap stop_test_postgres EXIT
  # The server refuses to run as root: root hands the folder to the postgres account and runs it as that account.
  local as=()
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres || return 1
    chown postgres "$PG_TEST_DIR"; as=(runuser -u postgres --)
  fi
  local password; password="$(head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  printf '%s\n' "$password" >"$PG_TEST_DIR/pw"; chmod 600 "$PG_TEST_DIR/pw"
  [ "$(id -u)" -eq 0 ] && chown postgres "$PG_TEST_DIR/pw"
  "${as[@]}" "$bin/initdb" -D "$PG_TEST_DIR/data" -U racer --pwfile="$PG_TEST_DIR/pw" --auth=scram-sha-256 -E UTF8 --no-locale >"$PG_TEST_DIR/initdb.log" 2>&1 \
    || { cat "$PG_TEST_DIR/initdb.log"; return 1; }
  local port
  for _ in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
    if "${as[@]}" "$bin/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/server.log" -w -t 60 \
        -o "-p $port -k $PG_TEST_DIR -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null; then
      PG_TEST_AS=("${as[@]}"); PG_TEST_BIN="$bin"
      export RACER_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=racer;Password=$password;Database=postgres"
      echo "PostgreSQL $("$bin/postgres" --version | awk '{print $3}') for the store tests on 127.0.0.1:$port"
      return 0
    fi
  done
  cat "$PG_TEST_DIR/server.log" 2>/dev/null
  return 1
}

stop_test_postgres() {
  if [ -n "${PG_TEST_BIN:-}" ]; then "${PG_TEST_AS[@]}" "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -m immediate -w stop >/dev/null 2>&1; fi
  [ -n "${PG_TEST_DIR:-}" ] && rm -rf "$PG_TEST_DIR"
}

# Pins the running test server, its postmaster and every process it has started, to CPUS (taskset form); backends
# started later inherit the postmaster's. For benchmarks that give the database cores of its own.
pin_test_postgres() {
  local pm; pm="$(head -1 "$PG_TEST_DIR/data/postmaster.pid" 2>/dev/null)"
  [ -n "$pm" ] && taskset -pc "$1" "$pm" >/dev/null || return 1
  local p; for p in $(pgrep -P "$pm"); do taskset -pc "$1" "$p" >/dev/null; done
}
