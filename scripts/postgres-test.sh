#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster on a loopback port and prints the connection string for tests:
#   eval "$(scripts/postgres-test.sh)"          # sets KOBAN_TEST_PG (and KOBAN_TEST_PG_DATA)
#   scripts/postgres-test.sh --stop "$KOBAN_TEST_PG_DATA"
# Installs Debian's postgresql with apt-get when it is missing. Progress goes to stderr; only the export
# lines go to stdout.
set -euo pipefail

log() { echo "postgres-test: $*" >&2; }

find_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [[ -n "$dir" && -x "$dir/initdb" ]]; then echo "$dir"; fi
}

as_owner() {
  # The server refuses to run as root: run the cluster as the postgres user then.
  if [[ $(id -u) -eq 0 ]]; then
    su postgres -s /bin/sh -c "$(printf '%q ' "$@")"
  else
    "$@"
  fi
}

if [[ "${1:-}" == "--stop" ]]; then
  data="${2:?usage: --stop DATA_DIR}"
  bin=$(find_bin)
  as_owner "$bin/pg_ctl" -D "$data" -m fast stop >&2 || true
  rm -rf "$data"
  exit 0
fi

bin=$(find_bin)
if [[ -z "$bin" ]]; then
  log "installing postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update >&2
  apt-get install -y --no-install-recommends postgresql >&2
  bin=$(find_bin)
fi
[[ -n "$bin" ]] || { log "no PostgreSQL binaries found"; exit 1; }

port="${KOBAN_PG_PORT:-55432}"
while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done

data=$(mktemp -d /tmp/koban-pg.XXXXXX)
password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
printf '%s\n' "$password" > "$data.pw"
chmod 755 "$data"
if [[ $(id -u) -eq 0 ]]; then chown postgres "$data" "$data.pw"; fi
chmod 600 "$data.pw"

log "initdb in $data (port $port)"
as_owner "$bin/initdb" -D "$data" -U koban --pwfile="$data.pw" --auth-host=scram-sha-256 --auth-local=peer \
  --encoding=UTF8 --locale=C.UTF-8 >&2
rm -f "$data.pw"
as_owner "$bin/pg_ctl" -D "$data" -l "$data/server.log" -w \
  -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$data -c max_connections=300 -c shared_buffers=256MB" start >&2

PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U koban -d postgres -v ON_ERROR_STOP=1 -q \
  -c "CREATE DATABASE koban_test" >&2

echo "export KOBAN_TEST_PG='Host=127.0.0.1;Port=$port;Database=koban_test;Username=koban;Password=$password;Maximum Pool Size=200'"
echo "export KOBAN_TEST_PG_DATA='$data'"
log "ready; stop with: scripts/postgres-test.sh --stop $data"
