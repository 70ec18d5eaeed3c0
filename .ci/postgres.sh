#!/usr/bin/env bash
# Throwaway PostgreSQL cluster for the storage tests.
#   eval "$(bash .ci/postgres.sh start)"   # exports DICEMARCH_TEST_POSTGRES
#   bash .ci/postgres.sh stop
# Installs Debian's postgresql when initdb/pg_ctl are missing. initdb refuses to run as root, so
# the cluster belongs to the postgres user (or to the caller when not root). Everything lives in
# one temporary folder, named in the state file, and listens on 127.0.0.1 only.
set -euo pipefail

STATE=/tmp/dicemarch-ci-postgres.state
log() { echo "postgres.sh: $*" >&2; }

find_bin() {
    local name=$1 found
    # Resolved, so that the cluster's other tools (createdb) are found beside it.
    if found=$(command -v "$name" 2>/dev/null); then readlink -f "$found"; return 0; fi
    found=$(ls -d /usr/lib/postgresql/*/bin/"$name" 2>/dev/null | sort -V | tail -n 1 || true)
    [ -n "$found" ] && echo "$found"
}

install_postgres() {
    [ "$(id -u)" -eq 0 ] || { log "initdb is missing and installing needs root"; exit 1; }
    log "installing postgresql from Debian's packages"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
}

free_port() {
    python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()' 2>/dev/null \
        || { local p; for p in $(seq 54320 54420); do (echo >/dev/tcp/127.0.0.1/$p) 2>/dev/null || { echo $p; return; }; done; }
}

start() {
    if [ -f "$STATE" ]; then log "a cluster is already running; stopping it first"; stop; fi
    local initdb pg_ctl
    initdb=$(find_bin initdb || true); pg_ctl=$(find_bin pg_ctl || true)
    if [ -z "$initdb" ] || [ -z "$pg_ctl" ]; then
        install_postgres
        initdb=$(find_bin initdb); pg_ctl=$(find_bin pg_ctl)
    fi

    local owner run
    if [ "$(id -u)" -eq 0 ]; then
        owner=postgres
        id "$owner" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$owner"
        run() { runuser -u "$owner" -- "$@"; }
    else
        owner=$(id -un)
        run() { "$@"; }
    fi

    local dir port password user=dicemarch db=dicemarch_test
    dir=$(mktemp -d /tmp/dicemarch-pg.XXXXXX)
    chown "$owner" "$dir"
    chmod 700 "$dir"
    port=$(free_port)
    password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
    printf 'DIR=%q\nPG_CTL=%q\nOWNER=%q\n' "$dir" "$pg_ctl" "$owner" > "$STATE"

    printf '%s\n' "$password" > "$dir/pwfile"
    chown "$owner" "$dir/pwfile"
    run "$initdb" -D "$dir/data" -U "$user" --pwfile="$dir/pwfile" -A scram-sha-256 --no-sync -E UTF8 >"$dir/initdb.log" 2>&1 \
        || { cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/pwfile"
    run "$pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c fsync=off -c max_connections=200" start >&2 \
        || { cat "$dir/server.log" >&2; exit 1; }

    PGPASSWORD=$password "$(dirname "$pg_ctl")/createdb" -h 127.0.0.1 -p "$port" -U "$user" "$db" >&2
    log "cluster in $dir listening on 127.0.0.1:$port"
    echo "export DICEMARCH_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=$user;Password=$password;Database=$db'"
}

stop() {
    [ -f "$STATE" ] || { log "no cluster is running"; return 0; }
    # shellcheck disable=SC1090
    . "$STATE"
    if [ -d "$DIR/data" ]; then
        if [ "$(id -u)" -eq 0 ]; then
            runuser -u "$OWNER" -- "$PG_CTL" -D "$DIR/data" -m fast -w stop >&2 || true
        else
            "$PG_CTL" -D "$DIR/data" -m fast -w stop >&2 || true
        fi
    fi
    case "$DIR" in /tmp/dicemarch-pg.*) rm -rf "$DIR" ;; esac
    rm -f "$STATE"
    log "cluster stopped and removed"
}

case "${1:-}" in
    start) start ;;
    stop) stop ;;
    *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
