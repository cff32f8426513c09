#!/usr/bin/env bash
# Load benchmark of a set of room servers (not a test): one server alone, then three servers sharing one
# Redis side by side in the same run, each loaded by its own load tool, with Redis' own latency sampled
# beside them. Prints the load tool's tables and Redis' latency; the machine load goes with each.
#
#   bench/scale-out/run.sh [ROOMS_PER_SERVER_STAGES] [SECONDS] [P99_LIMIT_MS]   e.g. bench/scale-out/run.sh 250,500,1000 5 20
set -euo pipefail
cd "$(dirname "$0")/../.."
stages=${1:-250,500,750}
seconds=${2:-5}
limit=${3:-20}
dotnet build -c Release src/FourCorners.RoomServer -v q -nologo >/dev/null
bin=src/FourCorners.RoomServer/bin/Release/net10.0/fourcorners-server
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
free_udp() { python3 -c 'import socket; s=socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

echo "== one server alone ($(uptime))"
"$bin" load --rooms "$stages" --seconds "$seconds" --shards 2 --threads 4 --limit-ms "$limit"

redis_port=$(free_port)
redis-server --port "$redis_port" --bind 127.0.0.1 --dir "$work" --save "" --appendonly no >"$work/redis.log" 2>&1 &
pids+=($!)
sleep 0.5
export FOURCORNERS_SERVER_ScaleOut__TicketKey
FOURCORNERS_SERVER_ScaleOut__TicketKey=$(head -c 32 /dev/urandom | base64)
ports=()
for id in a b c; do
  port=$(free_udp)
  ports+=("$port")
  "$bin" --port "$port" --bind loopback --app-id four-corners-online --max-clients 20000 --max-rooms 20000 --shards 2 \
    --native-sockets true --log-level Warning --stats-seconds 0 \
    --redis "127.0.0.1:$redis_port" --public-address "127.0.0.1:$port" --server-id "$id" >"$work/server-$id.log" 2>&1 &
  pids+=($!)
  eval "pid_$id=$!"
done
sleep 2

echo "== three servers side by side with Redis at 127.0.0.1:$redis_port ($(uptime))"
# Redis' own latency (round trips of PING from redis-cli, ms), sampled while the three stages run.
total=$(( $(echo "$stages" | tr ',' '\n' | wc -l) * (seconds + 6) ))
(timeout "$total" redis-cli -p "$redis_port" --latency-history -i 5 >"$work/redis-latency.txt" 2>&1 || true) &
lat=$!
i=0
for id in a b c; do
  pid_var="pid_$id"
  "$bin" load --server "127.0.0.1:${ports[$i]}" --server-pid "${!pid_var}" --rooms "$stages" --seconds "$seconds" --threads 4 --limit-ms "$limit" >"$work/load-$id.txt" 2>&1 &
  eval "load_$id=$!"
  i=$((i + 1))
done
for id in a b c; do load_var="load_$id"; wait "${!load_var}" || true; done
wait "$lat" 2>/dev/null || true
for id in a b c; do echo "-- server $id"; cat "$work/load-$id.txt"; done
echo "-- Redis latency (redis-cli --latency-history: min max avg ms, samples, per 5 s window)"
# Without a terminal redis-cli prints one "min max avg samples -- 5.00 seconds range" line per window.
tr '\r' '\n' <"$work/redis-latency.txt" | grep -E '^[0-9]' | sed 's/^/  /'
echo "-- Redis commands: $(redis-cli -p "$redis_port" info stats | grep -E 'total_commands_processed|instantaneous_ops' | tr -d '\r' | tr '\n' ' ')"
echo "== done ($(uptime))"
