# Shared paths and helpers of the database scripts; sourced, not run.
# One instance = one data folder, one socket, one port, one credentials file.
# ORVANE_DB_INSTANCE picks the instance (default "mariadb"); tests use a second one for outages.

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
INSTANCE="${ORVANE_DB_INSTANCE:-mariadb}"
if [[ ! "$INSTANCE" =~ ^[a-z0-9][a-z0-9-]{0,30}$ ]]; then
  echo "db: bad instance name '$INSTANCE' (lower-case letters, digits, dashes)" >&2
  exit 2
fi
RUN_LINK="$ROOT/.run/$INSTANCE"
SCHEMA="$ROOT/scripts/db/schema.sql"
DB_NAME="orvane"
DB_USER="orvane"

if [ "$(id -u)" -eq 0 ]; then
  DB_OS_USER=mysql
else
  DB_OS_USER="$(id -un)"
fi

# The instance folder. mariadbd runs as "mysql" and must reach it; a checkout under a private home
# (a CI runner's /root) is out of its reach, so the folder then lives under /var/lib and the run
# folder holds a link to it.
resolve_instance_dir() {
  mkdir -p "$ROOT/.run"
  if [ -L "$RUN_LINK" ] || [ -d "$RUN_LINK" ]; then
    DIR="$(cd "$RUN_LINK" && pwd -P)"
    return
  fi
  mkdir -p "$RUN_LINK"
  if [ "$(id -u)" -eq 0 ] && ! runuser -u mysql -- test -x "$RUN_LINK" 2>/dev/null; then
    rmdir "$RUN_LINK"
    local key
    key="$(printf '%s' "$ROOT" | cksum | cut -d' ' -f1)"
    local far="/var/lib/orvane-db/$key-$INSTANCE"
    mkdir -p "$far"
    chmod 755 /var/lib/orvane-db
    ln -s "$far" "$RUN_LINK"
  fi
  DIR="$(cd "$RUN_LINK" && pwd -P)"
}

set_paths() {
  DATA="$DIR/data"
  PID_FILE="$DIR/mariadbd.pid"
  ERR_LOG="$DIR/mariadbd.err"
  PORT_FILE="$DIR/port"
  CLIENT_FILE="$DIR/client.conf"
  LOCK_FILE="$DIR/.lock"
  SOCKET="$DIR/mysqld.sock"
  # A Unix socket path holds at most 107 bytes.
  if [ "${#SOCKET}" -gt 100 ]; then
    SOCKET="/tmp/orvane-db-$(printf '%s' "$DIR" | cksum | cut -d' ' -f1).sock"
  fi
}

admin_sql() {
  mariadb --no-defaults --protocol=socket --socket="$SOCKET" -u "$(id -un)" --default-character-set=utf8mb4 --batch --skip-column-names "$@"
}

# True while the process runs; a zombie (exited, not yet reaped by an init that may never reap it) is gone.
pid_running() {
  [ -n "$1" ] && kill -0 "$1" 2>/dev/null || return 1
  local state
  state="$(awk '{print $3}' "/proc/$1/stat" 2>/dev/null || echo X)"
  [ "$state" != "Z" ] && [ "$state" != "X" ]
}

server_alive() {
  [ -f "$PID_FILE" ] || return 1
  local pid
  pid="$(cat "$PID_FILE" 2>/dev/null)"
  pid_running "$pid" || return 1
  mariadb-admin --no-defaults --protocol=socket --socket="$SOCKET" -u "$(id -un)" \
    --connect-timeout=2 ping >/dev/null 2>&1
}
