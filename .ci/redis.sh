#!/usr/bin/env bash
# Throwaway Redis for the cluster tests.
#   eval "$(bash .ci/redis.sh start)"   # exports DICEMARCH_TEST_REDIS (host:port)
#   bash .ci/redis.sh stop
# Installs Debian's redis-server when it is missing. Listens on 127.0.0.1 only, keeps nothing on disk.
set -euo pipefail

STATE=/tmp/dicemarch-ci-redis.state
log() { echo "redis.sh: $*" >&2; }

free_port() {
    python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()' 2>/dev/null \
        || { local p; for p in $(seq 63790 63890); do (echo >/dev/tcp/127.0.0.1/$p) 2>/dev/null || { echo $p; return; }; done; }
}

start() {
    if [ -f "$STATE" ]; then log "a server is already running; stopping it first"; stop; fi
    if ! command -v redis-server >/dev/null 2>&1; then
        [ "$(id -u)" -eq 0 ] || { log "redis-server is missing and installing needs root"; exit 1; }
        log "installing redis-server from Debian's packages"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq >&2
        apt-get install -y -qq redis-server >&2
    fi
    local dir port
    dir=$(mktemp -d /tmp/dicemarch-redis.XXXXXX)
    port=$(free_port)
    redis-server --bind 127.0.0.1 --port "$port" --dir "$dir" --save "" --appendonly no --daemonize yes \
        --pidfile "$dir/redis.pid" --logfile "$dir/redis.log" --maxclients 10000 >&2
    for _ in $(seq 1 100); do
        redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null 2>&1 && break
        sleep 0.1
    done
    redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null || { cat "$dir/redis.log" >&2; exit 1; }
    printf 'DIR=%q\n' "$dir" > "$STATE"
    log "redis in $dir listening on 127.0.0.1:$port"
    echo "export DICEMARCH_TEST_REDIS='127.0.0.1:$port'"
}

stop() {
    [ -f "$STATE" ] || { log "no server is running"; return 0; }
    # shellcheck disable=SC1090
    . "$STATE"
    if [ -f "$DIR/redis.pid" ]; then kill "$(cat "$DIR/redis.pid")" 2>/dev/null || true; fi
    case "$DIR" in /tmp/dicemarch-redis.*) rm -rf "$DIR" ;; esac
    rm -f "$STATE"
    log "redis stopped and removed"
}

case "${1:-}" in
    start) start ;;
    stop) stop ;;
    *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
