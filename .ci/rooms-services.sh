# Sourced by .ci/run before the tests: a local Redis on 127.0.0.1 for the room service's clustering test.
# Installs redis-server when missing, starts it in the background unless one answers already, and
# exports SWISHMARK_TEST_REDIS. Being sourced, it never exits; it returns non-zero when Redis is not up.

swishmark_rooms_services() {
  local port="${SWISHMARK_REDIS_PORT:-6379}"
  if ! command -v redis-server >/dev/null 2>&1; then
    echo "rooms-services: installing redis-server"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null || return 1
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends redis-server >/dev/null || return 1
  fi
  if ! redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null 2>&1; then
    echo "rooms-services: starting redis-server on 127.0.0.1:$port"
    redis-server --bind 127.0.0.1 --port "$port" --save "" --appendonly no \
      --daemonize yes --logfile "${TMPDIR:-/tmp}/swishmark-redis.log" || return 1
    local tries=0
    until redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null 2>&1; do
      tries=$((tries + 1))
      if [ "$tries" -ge 100 ]; then
        echo "rooms-services: redis-server did not answer on 127.0.0.1:$port" >&2
        return 1
      fi
      sleep 0.1
    done
  fi
  export SWISHMARK_TEST_REDIS="127.0.0.1:$port"
  echo "rooms-services: SWISHMARK_TEST_REDIS=$SWISHMARK_TEST_REDIS"
}

swishmark_rooms_services
