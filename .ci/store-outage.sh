#!/usr/bin/env bash
# The leaderboard server on PostgreSQL, with the database stopped while it serves: every route
# answers 503 with Retry-After and a short body, the outage is logged once; with the database
# started again the same server process answers 200. Its own throwaway cluster, on loopback.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
# A folder of its own: postgres.sh hands it to the postgres user.
pg=$(mktemp -d)
server_pid=
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null
  wait 2>/dev/null || true
  bash .ci/postgres.sh stop "$pg"
  rm -rf "$work" "$pg"
}
trap cleanup EXIT
fail() { echo "store-outage: $*" >&2; tail -n 20 "$work/server.log" >&2 || true; exit 1; }
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

dotnet build src/Velomire.Server -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
pg_port=$(free_port)
cs=$(bash .ci/postgres.sh start "$pg" "$pg_port")
port=$(free_port)
url="http://127.0.0.1:$port"
timeout 600 dotnet src/Velomire.Server/bin/Debug/net10.0/Velomire.Server.dll --urls "$url" --database "$cs" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.2; done
curl -sf "$url/health" >/dev/null || fail "the server did not start"
key=$(python3 -c 'import secrets; print(secrets.token_hex(32))')
curl -sf -H 'Content-Type: application/json' -d "{\"name\":\"Ana\",\"key\":\"$key\"}" "$url/v1/players" >/dev/null || fail "could not register"

routes=(/ /players/1 /scores/1 /v1/leaderboards/classic "/v1/leaderboards/arcade/around/1?period=week" /v1/replays/1 /health)
# status, Retry-After and content type of one request: "503 5 application/json"
probe() {
  curl -s -o "$work/body" -D "$work/head" "$@" >/dev/null || true
  local status retry type
  status=$(awk 'NR==1 {print $2}' "$work/head")
  retry=$(tr -d '\r' <"$work/head" | awk -F': ' 'tolower($1)=="retry-after" {print $2}')
  type=$(tr -d '\r' <"$work/head" | awk -F': ' 'tolower($1)=="content-type" {split($2, t, ";"); print t[1]}')
  echo "$status ${retry:--} ${type:--} $(wc -c <"$work/body")"
}

bash .ci/postgres.sh stop "$pg"
down=0
for r in "${routes[@]}"; do
  got=$(probe "$url$r")
  echo "  down: GET $r -> $got"
  read -r status retry type size <<<"$got"
  [ "$status" = 503 ] && [ "$retry" != - ] && [ "$size" -lt 4096 ] || fail "GET $r answered $got with the database down"
  case $r in /v1/*|/health) [ "$type" = application/json ] ;; *) [ "$type" = text/html ] ;; esac || fail "GET $r answered $type"
  down=$((down + 1))
done
for body in "{\"name\":\"Ben\",\"key\":\"$(python3 -c 'import secrets; print(secrets.token_hex(32))')\"}"; do
  got=$(probe -H 'Content-Type: application/json' -d "$body" "$url/v1/players")
  echo "  down: POST /v1/players -> $got"
  [ "${got%% *}" = 503 ] || fail "POST /v1/players answered $got with the database down"
done
got=$(probe -H 'Authorization: Bearer nothing' --data-binary 'VMRP' "$url/v1/scores")
echo "  down: POST /v1/scores -> $got"
[ "${got%% *}" = 503 ] || fail "POST /v1/scores answered $got with the database down"
outages=$(grep -c 'Store unavailable' "$work/server.log" || true)
[ "$outages" = 1 ] || fail "the outage was logged $outages times for $((down + 2)) requests"
grep -q '"LogLevel":"Error"\|Exception' "$work/server.log" && fail "the server logged an error or a stack trace"

bash .ci/postgres.sh start "$pg" "$pg_port" >/dev/null
for r in / /v1/leaderboards/classic /players/1 /health; do
  status=""
  for _ in $(seq 1 50); do status=$(curl -s -o /dev/null -w '%{http_code}' "$url$r"); [ "$status" = 200 ] && break; sleep 0.2; done
  echo "  back: GET $r -> $status"
  [ "$status" = 200 ] || fail "GET $r answered $status after the database came back"
done
kill -0 "$server_pid" || fail "the server is gone"
grep -q 'Store available again' "$work/server.log" || fail "the recovery was not logged"
echo "store-outage: $((down + 2)) requests answered 503 with Retry-After while the database was down, logged once; 200 again without a restart"
