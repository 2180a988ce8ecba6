#!/usr/bin/env bash
# The service's load goals, measured: gm-server instances on a throwaway durable PostgreSQL (or SQLite), gm-load
# driving them, the servers' own /metrics read at the end so that the service's time per request and per database
# operation can be set beside what the players saw.
# Usage: tools/gm-load/scripts/loadtest.sh clean|faults|sqlite [OUT-FOLDER]
#   clean   two instances on one PostgreSQL, 5,000 players, 120 s at 3,500 requests/s (10 s ramp)
#   faults  the same, one instance killed (kill -9) at 40 s and restarted at 50 s, PostgreSQL restarted at ~80 s
#   sqlite  one instance on SQLite, 500 players, 120 s at one request per player per second
# Environment: PLAYERS, RATE, SECONDS_RUN, RAMP override the figures above; GM_SERVER_ENV is passed to the servers
# (e.g. GM_SERVER_ENV="DOTNET_gcServer=0"), GM_LOAD_ENV to gm-load; GM_ROOT measures another checkout (say an
# exported older commit) with this script. Run from anywhere inside the checkout; it builds Release first.
# Writes OUT-FOLDER (default a new /tmp folder): load.log (gm-load's lines), server-*.log, metrics-*.txt,
# pg-server.log (checkpoints and lock waits), uptime.txt (the machine's load before and after).
set -uo pipefail
mode=${1:-clean}
root=${GM_ROOT:-$(git -C "$(dirname "$0")" rev-parse --show-toplevel)}
cd "$root"
out=${2:-$(mktemp -d /tmp/gm-loadtest.XXXXXX)}
mkdir -p "$out"
dotnet build -c Release tools/gm-server -v q >/dev/null 2>&1 || { echo "gm-server does not build"; exit 1; }
dotnet build -c Release tools/gm-load -v q >/dev/null 2>&1 || { echo "gm-load does not build"; exit 1; }
uptime | tee "$out/uptime.txt"
conn=""
pgdir=""
if [ "$mode" != sqlite ]; then
  read -r pgdir conn < <(tools/gm-server/scripts/throwaway-postgres.sh start --durable)
  echo "pg: $pgdir"
fi
dir=$(mktemp -d)
port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
start() {
  local db=()
  [ -n "$conn" ] && db=(--database "$conn")
  env ${GM_SERVER_ENV:-} dotnet tools/gm-server/bin/Release/net10.0/gm-server.dll --data-dir "$dir" --port "$1" "${db[@]}" >> "$out/server-$1.log" 2>&1 &
  echo $!
}
wait_up() { for _ in $(seq 150); do curl -sk "https://127.0.0.1:$1/metrics" >/dev/null 2>&1 && return 0; sleep 0.2; done; return 1; }
pa=$(port); pb=$(port)
a=$(start "$pa"); wait_up "$pa" || { echo "A did not start"; cat "$out/server-$pa.log"; }
urls=(--url "https://127.0.0.1:$pa")
b=""
if [ "$mode" != sqlite ]; then
  b=$(start "$pb"); wait_up "$pb" || echo "B did not start"
  urls+=(--url "https://127.0.0.1:$pb")
  players=${PLAYERS:-5000}; rate=${RATE:-3500}
else
  players=${PLAYERS:-500}; rate=${RATE:-500}
fi
seconds=${SECONDS_RUN:-120}
ramp=${RAMP:-10}
faults=""
if [ "$mode" = faults ]; then
  ( sleep 40; kill -9 "$a"; echo "killed A at 40 s"; sleep 10; a2=$(start "$pa"); echo "restarted A ($a2)"; echo "$a2" > "$dir/a2.pid";
    sleep 30; pgbin=$(dirname "$(ls -d /usr/lib/postgresql/*/bin/pg_ctl | sort -V | tail -n 1)")
    runuser -u postgres -- "$pgbin/pg_ctl" -D "$pgdir/data" -l "$pgdir/server.log" -m fast restart -w >/dev/null 2>&1 && echo "restarted PostgreSQL at ~80 s" || echo "pg restart failed" ) > "$out/faults.log" 2>&1 &
  faults=$!
fi
echo "gm-load: ${urls[*]} --players $players --rate $rate --seconds $seconds --ramp $ramp" | tee "$out/command.txt"
env ${GM_LOAD_ENV:-} dotnet tools/gm-load/bin/Release/net10.0/gm-load.dll "${urls[@]}" --players "$players" --rate "$rate" --seconds "$seconds" --ramp "$ramp" --drain 180 --trust "$dir/certificate.pem" > "$out/load.log" 2>&1
echo "gm-load rc=$?"
[ -n "$faults" ] && wait "$faults" && cat "$out/faults.log"
token=$(cat "$dir/admin-token")
for p in $pa $pb; do curl -sk -H "X-Admin-Token: $token" "https://127.0.0.1:$p/metrics" > "$out/metrics-$p.txt" 2>/dev/null; done
kill $a $b $(cat "$dir/a2.pid" 2>/dev/null) 2>/dev/null
sleep 1
uptime | tee -a "$out/uptime.txt"
if [ -n "$pgdir" ]; then
  cp "$pgdir/server.log" "$out/pg-server.log" 2>/dev/null
  tools/gm-server/scripts/throwaway-postgres.sh stop "$pgdir"
fi
rm -rf "$dir"
# The worst second of play, by p99, and the whole run's figures.
grep ' play ' "$out/load.log" | awk '{for(i=1;i<=NF;i++) if($i=="p99"){print $(i+1), $0}}' | sort -n | tail -1 | cut -d' ' -f2- | sed 's/^/worst second: /'
tail -12 "$out/load.log"
echo "out: $out"
