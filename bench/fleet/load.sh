#!/usr/bin/env bash
# Load of the catalogue version endpoint, all in one run so the rows compare:
#   anchor: nginx serving a static file as large as the version answer
#   one 'serve' with its SQLite store
#   one and two 'serve' replicas sharing PostgreSQL behind nginx
# Each server process is pinned to its own cores (taskset), so one replica and two compare at equal
# cores per replica. Env: DURATION (s, default 10), CONNECTIONS (default 64), CORES_PER_SERVER (default 2),
# WRK_THREADS (default 2).
set -euo pipefail
cd "$(dirname "$0")/../.."
duration=${DURATION:-10}
connections=${CONNECTIONS:-64}
per=${CORES_PER_SERVER:-2}
work=$(mktemp -d /tmp/fleet-load.XXXXXX)
chmod 755 "$work"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -n "${pgdata:-}" ] && $pgrun "$pgbin/pg_ctl" -D "$pgdata" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
cores() { local from=$1 n=$2; seq -s, "$from" $((from + n - 1)); }

dotnet build -c Release -v q src/Publisher >/dev/null
dotnet build -c Release -v q bench/fleet/KestrelFloor >/dev/null
pub=(dotnet src/Publisher/bin/Release/net10.0/Publisher.dll)

# ---- a tree with two releases, the newest rolling out to 30 % ----
cp -r content/scripts "$work/scripts"
"${pub[@]}" build --scripts "$work/scripts" --no-package --out "$work/cdn" >/dev/null

# ---- PostgreSQL: a private cluster (as the postgres user when run as root) ----
pgbin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
pgrun=""; [ "$(id -u)" = 0 ] && pgrun="runuser -u postgres --"
pgdata="$work/pg"; mkdir -p "$pgdata"; [ "$(id -u)" = 0 ] && chown postgres "$pgdata"
pgport=$(free_port)
$pgrun "$pgbin/initdb" -D "$pgdata" -A trust -U fleet --no-sync >/dev/null
$pgrun "$pgbin/pg_ctl" -D "$pgdata" -l "$pgdata/log" -w -o "-p $pgport -k $pgdata -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null
store="Host=127.0.0.1;Port=$pgport;Username=fleet;Database=postgres"

for s in "" "$store"; do "${pub[@]}" status --root "$work/cdn" ${s:+--store "$s"} >/dev/null; done
echo "-- bench change" >> "$(ls "$work"/scripts/*.lua | head -1)"
"${pub[@]}" build --scripts "$work/scripts" --no-package --out "$work/cdn" >/dev/null
for s in "" "$store"; do "${pub[@]}" rollout --root "$work/cdn" --percent 30 ${s:+--store "$s"} >/dev/null; done

# ---- servers ----
serve() { # cores store → port
  local port; port=$(free_port)
  taskset -c "$1" "${pub[@]}" serve --root "$work/cdn" --urls "http://127.0.0.1:$port" --admin-token bench-admin-token-0123456789 ${2:+--store "$2"} >/dev/null 2>"$work/serve-$port.err" &
  pids+=($!)
  for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.1; done
  echo "$port"
}
floor_port=$(free_port)
taskset -c "$(cores 0 "$per")" dotnet bench/fleet/KestrelFloor/bin/Release/net10.0/KestrelFloor.dll --urls "http://127.0.0.1:$floor_port" >/dev/null 2>&1 &
floor_pid=$!; pids+=($floor_pid)
sleep 2
sqlite_port=$(serve "$(cores 0 "$per")" "")
pg_a=$(serve "$(cores "$per" "$per")" "$store")
pg_b=$(serve "$(cores $((2 * per)) "$per")" "$store")

mkdir -p "$work/static" "$work/nginx"
curl -s -X POST -H 'Content-Type: application/json' -H 'Verdo-Package-Channel: bench' -H 'Verdo-Package-Version: 165' \
  -d '{"open_version":"1.6.5","device_id":"bench-000001","user_id":"0"}' "http://127.0.0.1:$sqlite_port/catalogue/version" > "$work/static/answer.json"
static_port=$(free_port); one_port=$(free_port); two_port=$(free_port)
nginx_conf() { # workers body
  cat <<CONF
worker_processes $1;
daemon off;
pid $work/nginx/nginx-$2.pid;
error_log $work/nginx/error-$2.log warn;
events { worker_connections 4096; }
http {
  access_log off;
  client_body_temp_path $work/nginx/body-$2; proxy_temp_path $work/nginx/proxy-$2;
  fastcgi_temp_path $work/nginx/fcgi-$2; uwsgi_temp_path $work/nginx/uwsgi-$2; scgi_temp_path $work/nginx/scgi-$2;
  keepalive_requests 100000;
  $3
}
CONF
}
nginx_conf "$per" static "server { listen 127.0.0.1:$static_port; location / { root $work/static; default_type application/json; } }" > "$work/nginx/static.conf"
proxy="proxy_http_version 1.1; proxy_set_header Connection \"\";"
nginx_conf $((2 * per)) proxy "
  upstream one { server 127.0.0.1:$pg_a; keepalive 128; }
  upstream two { server 127.0.0.1:$pg_a; server 127.0.0.1:$pg_b; keepalive 128; }
  server { listen 127.0.0.1:$one_port; location / { proxy_pass http://one; $proxy } }
  server { listen 127.0.0.1:$two_port; location / { proxy_pass http://two; $proxy } }" > "$work/nginx/proxy.conf"
taskset -c "$(cores $((3 * per)) "$per")" nginx -c "$work/nginx/static.conf" -p "$work/nginx" & pids+=($!)
taskset -c "$(cores $((4 * per)) $((2 * per)))" nginx -c "$work/nginx/proxy.conf" -p "$work/nginx" & pids+=($!)
sleep 1

wrk_threads=${WRK_THREADS:-2}
wrk_cores=$(cores $((6 * per)) "$wrk_threads")
run() { # label url script
  # a short warm-up, then the measured run
  taskset -c "$wrk_cores" wrk -t"$wrk_threads" -c"$connections" -d2s -s "bench/fleet/$3" "$2" >/dev/null
  local line; line=$(taskset -c "$wrk_cores" wrk -t"$wrk_threads" -c"$connections" -d"${duration}s" -s "bench/fleet/$3" "$2" | grep '^RESULT')
  echo "$1 ${line#RESULT }"
}
echo "# $(date -u '+%F %H:%M') UTC, load $(cut -d' ' -f1-3 /proc/loadavg), $per cores per server, wrk $wrk_threads threads $connections connections ${duration}s"
run "nginx static file (anchor)        " "http://127.0.0.1:$static_port/answer.json" static.lua
run "Kestrel alone, no work (floor)     " "http://127.0.0.1:$floor_port/catalogue/version" version.lua
kill "$floor_pid"
run "serve, SQLite                      " "http://127.0.0.1:$sqlite_port/catalogue/version" version.lua
run "1 replica, PostgreSQL, behind nginx" "http://127.0.0.1:$one_port/catalogue/version" version.lua
run "2 replicas, PostgreSQL, behind nginx" "http://127.0.0.1:$two_port/catalogue/version" version.lua
"${pub[@]}" status --root "$work/cdn" --store "$store" | head -3
