#!/usr/bin/env bash
# Room servers behind HAProxy with one Redis, on this machine: starts them all, prints where the
# balancer listens, and stops them all on Ctrl+C or SIGTERM. Apps come from the environment, as for
# one server (RoomServer__Apps__0__AppId, RoomServer__Apps__0__AppKey, ...).
set -euo pipefail

usage() {
  cat <<'USAGE'
usage: deploy/rooms/run-balanced.sh [options]
  --servers N        room servers behind the balancer (default 2)
  --listen ADDR:PORT where the balancer listens (default 127.0.0.1:5055)
  --cert PEM         certificate and key for TLS at the balancer (needed off loopback)
  --redis-port N     Redis port on loopback (default: a free one)
  --server-dll PATH  a built RoomServer.dll (default: build src/RoomServer in Release)
  --state-dir DIR    where configs and logs go (default: a new temporary folder)
USAGE
}

servers=2 listen=127.0.0.1:5055 cert="" redis_port="" server_dll="" state=""
while [ $# -gt 0 ]; do
  case "$1" in
    --servers) servers="$2"; shift 2 ;;
    --listen) listen="$2"; shift 2 ;;
    --cert) cert="$2"; shift 2 ;;
    --redis-port) redis_port="$2"; shift 2 ;;
    --server-dll) server_dll="$2"; shift 2 ;;
    --state-dir) state="$2"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) echo "unknown option: $1" >&2; usage >&2; exit 2 ;;
  esac
done
[[ "$servers" =~ ^[1-9][0-9]?$ ]] || { echo "--servers must be 1 to 99" >&2; exit 2; }
[[ "$listen" =~ ^[^:]+:[0-9]+$ ]] || { echo "--listen must be ADDR:PORT" >&2; exit 2; }
host="${listen%:*}"
if [ -z "$cert" ] && [ "$host" != 127.0.0.1 ] && [ "$host" != localhost ]; then
  echo "refusing to listen on $listen without TLS: give --cert" >&2; exit 2
fi
for tool in haproxy redis-server dotnet; do
  command -v "$tool" >/dev/null || { echo "$tool is not installed (apt-get install haproxy redis-server)" >&2; exit 1; }
done

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
state="${state:-$(mktemp -d -t room-servers.XXXXXX)}"
mkdir -p "$state"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

pids=()
stop() {
  trap - EXIT INT TERM
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
trap stop EXIT
trap 'exit 0' INT TERM

if [ -z "$server_dll" ]; then
  dotnet build -c Release "$root/src/RoomServer" -v quiet -nologo >"$state/build.log"
  server_dll="$root/src/RoomServer/bin/Release/net10.0/RoomServer.dll"
fi

redis_port="${redis_port:-$(free_port)}"
redis-server --port "$redis_port" --bind 127.0.0.1 --protected-mode yes --save "" --appendonly no \
  --dir "$state" >"$state/redis.log" 2>&1 &
pids+=($!)

backends=""
for i in $(seq 1 "$servers"); do
  port="$(free_port)"
  RoomServer__RedisConnectionString="127.0.0.1:$redis_port" RoomServer__TrustedProxies__0=127.0.0.1 \
    ASPNETCORE_ENVIRONMENT="${ASPNETCORE_ENVIRONMENT:-Production}" \
    dotnet "$server_dll" --urls "http://127.0.0.1:$port" >"$state/server-$i.log" 2>&1 &
  pids+=($!)
  backends+="    server room$i 127.0.0.1:$port check"$'\n'
done

for i in $(seq 1 "$servers"); do
  for _ in $(seq 1 300); do
    grep -q "Room server on" "$state/server-$i.log" 2>/dev/null && break
    kill -0 "${pids[$i]}" 2>/dev/null || { echo "room server $i did not start:" >&2; cat "$state/server-$i.log" >&2; exit 1; }
    sleep 0.1
  done
done
# Two descriptors per client (its side and the server's): as many clients as the descriptor limit allows.
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
maxconn=$(( ($(ulimit -n) - 200) / 2 ))
bind="bind $listen"
[ -n "$cert" ] && bind+=" ssl crt $cert"
cat >"$state/haproxy.cfg" <<CFG
global
    maxconn $maxconn

defaults
    mode http
    option forwardfor
    timeout connect 5s
    timeout client 60s
    timeout server 60s
    # A WebSocket stays open for the whole session.
    timeout tunnel 1h

frontend rooms
    $bind
    default_backend room_servers

backend room_servers
    balance roundrobin
$backends
CFG
haproxy -W -db -f "$state/haproxy.cfg" >"$state/haproxy.log" 2>&1 &
pids+=($!)
haproxy_pid=$!

for _ in $(seq 1 100); do
  kill -0 "$haproxy_pid" 2>/dev/null || { echo "haproxy did not start:" >&2; cat "$state/haproxy.log" >&2; exit 1; }
  (exec 3<>"/dev/tcp/${host/localhost/127.0.0.1}/${listen##*:}") 2>/dev/null && break
  sleep 0.1
done
scheme=http; [ -n "$cert" ] && scheme=https
echo "Room servers ready behind $scheme://$listen (servers: $servers, Redis: 127.0.0.1:$redis_port, logs: $state)"
wait -n "${pids[@]}"
echo "a process of the set stopped; stopping the rest" >&2
exit 1
