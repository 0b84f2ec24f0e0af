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

# A port below the kernel's ephemeral range: an outgoing connection can hold any port inside it, so a
# port there that looks free now may be taken when the server binds. KOBAN_PG_PORT is the first to try.
ephemeral_low=$(awk '{print $1}' /proc/sys/net/ipv4/ip_local_port_range 2>/dev/null || echo 32768)
port_free() {
  # A bind-and-listen test, not a connect test: a port can be held by a socket that nobody listens on.
  python3 -c 'import socket,sys; s=socket.socket(); s.bind(("127.0.0.1", int(sys.argv[1]))); s.listen(1); s.close()' "$1" 2>/dev/null
}
next_port() {
  # $1: the attempt; the first tries KOBAN_PG_PORT when it is set, the others a random port below the range.
  local p
  if [[ "$1" == 1 && -n "${KOBAN_PG_PORT:-}" ]] && port_free "$KOBAN_PG_PORT"; then echo "$KOBAN_PG_PORT"; return 0; fi
  for _ in $(seq 1 200); do
    p=$((20000 + RANDOM % (ephemeral_low - 20000)))
    if port_free "$p"; then echo "$p"; return 0; fi
  done
  return 1
}

data=$(mktemp -d /tmp/koban-pg.XXXXXX)
password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
printf '%s\n' "$password" > "$data.pw"
chmod 755 "$data"
if [[ $(id -u) -eq 0 ]]; then chown postgres "$data" "$data.pw"; fi
chmod 600 "$data.pw"

log "initdb in $data"
as_owner "$bin/initdb" -D "$data" -U koban --pwfile="$data.pw" --auth-host=scram-sha-256 --auth-local=peer \
  --encoding=UTF8 --locale=C.UTF-8 >&2
rm -f "$data.pw"

# The bind test and the server's own bind are not one step: when the start fails, try another port.
started=""
for attempt in 1 2 3 4 5; do
  port=$(next_port "$attempt") || { log "no free port found"; exit 1; }
  if as_owner "$bin/pg_ctl" -D "$data" -l "$data/server.log" -w \
    -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$data -c max_connections=300 -c shared_buffers=256MB" start >&2; then
    started=1
    break
  fi
  log "start on port $port failed (attempt $attempt): $(tail -n 3 "$data/server.log" 2>/dev/null | tr '\n' ' ')"
done
[[ -n "$started" ]] || { log "the cluster did not start"; exit 1; }

PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U koban -d postgres -v ON_ERROR_STOP=1 -q \
  -c "CREATE DATABASE koban_test" >&2

echo "export KOBAN_TEST_PG='Host=127.0.0.1;Port=$port;Database=koban_test;Username=koban;Password=$password;Maximum Pool Size=200'"
echo "export KOBAN_TEST_PG_DATA='$data'"
log "ready; stop with: scripts/postgres-test.sh --stop $data"
