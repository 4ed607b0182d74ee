#!/usr/bin/env bash
# The leaderboard server as an operator starts it (all traffic to 127.0.0.1):
#  - with only ASPNETCORE_HTTP_PORTS=PORT it listens on PORT of every interface (ss -ltn) and
#    answers on 127.0.0.1:PORT; ASPNETCORE_URLS and --urls are honoured; with nothing set it
#    listens on loopback only;
#  - /openapi/v1.json lists the routes; /metrics parses with Prometheus' own text parser and has
#    the request latency by route, verification time and queue length histograms and the
#    runtime's metrics; the security headers are on HTML and JSON answers; /health/live and
#    /health/ready answer.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
pid=
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
fail() { echo "server-ops-test: $*" >&2; tail -n 20 "$work/server.log" >&2 2>/dev/null || true; exit 1; }

dotnet build src/Velomire.Server -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dll=src/Velomire.Server/bin/Debug/net10.0/Velomire.Server.dll
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
dotnet_bin=$(command -v dotnet)

# start PORT ENV... -- ARGS...: the server with a clean environment holding only what is named.
start() {
  local port=$1; shift
  local envs=()
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do envs+=("$1"); shift; done
  [ "${1:-}" = "--" ] && shift
  mkdir -p "$work/home"
  env -i "PATH=/usr/bin:/bin" "HOME=$work/home" DOTNET_CLI_TELEMETRY_OPTOUT=1 "${envs[@]}" \
    "$dotnet_bin" "$dll" "$@" >"$work/server.log" 2>&1 &
  pid=$!
  for _ in $(seq 1 100); do
    curl -sf "http://127.0.0.1:$port/health/live" >/dev/null && return 0
    kill -0 "$pid" 2>/dev/null || fail "the server stopped"
    sleep 0.1
  done
  fail "the server did not answer on 127.0.0.1:$port"
}
stop() { kill "$pid"; wait "$pid" 2>/dev/null || true; pid=; }
listening() { ss -Hltn "sport = :$1" | awk '{print $4}' | sort -u | tr '\n' ' '; }

port=$(free_port)
start "$port" "ASPNETCORE_HTTP_PORTS=$port"
sockets=$(listening "$port")
echo "server-ops-test: ASPNETCORE_HTTP_PORTS=$port listens on: $sockets"
case " $sockets" in *" *:$port "*|*" [::]:$port "*|*" 0.0.0.0:$port "*) ;; *) fail "not on every interface: $sockets" ;; esac
base="http://127.0.0.1:$port"
[ "$(curl -s -o /dev/null -w '%{http_code}' "$base/health/ready")" = 200 ] || fail "/health/ready is not 200"

# Traffic for the metrics: pages, the API, a registration and a refused submission.
curl -sf "$base/" >/dev/null
curl -sf "$base/v1/leaderboards/classic" >/dev/null
curl -s "$base/v1/leaderboards/nope" >/dev/null
token=$(curl -sf -H 'Content-Type: application/json' -d "{\"name\":\"Ops\",\"key\":\"$(python3 -c 'import secrets; print(secrets.token_hex(32))')\"}" "$base/v1/players" | python3 -c 'import json,sys; print(json.load(sys.stdin)["token"])')
curl -s -o /dev/null -H "Authorization: Bearer $token" --data-binary 'not a replay' "$base/v1/scores"

curl -sf "$base/openapi/v1.json" >"$work/openapi.json"
curl -sf "$base/metrics" >"$work/metrics.txt"
curl -s -D "$work/html.h" -o /dev/null "$base/"
curl -s -D "$work/json.h" -o /dev/null "$base/v1/leaderboards/classic"
stop

# Debian's python3-prometheus-client is for the system's Python.
/usr/bin/python3 - "$work" <<'PY'
import json, sys
from prometheus_client.parser import text_string_to_metric_families
work = sys.argv[1]
def fail(msg):
    print("server-ops-test: " + msg, file=sys.stderr); sys.exit(1)

paths = json.load(open(f"{work}/openapi.json"))["paths"]
want = {"/v1/players": "post", "/v1/scores": "post", "/v1/leaderboards/{board}": "get",
        "/v1/leaderboards/{board}/around/{playerId}": "get", "/v1/replays/{id}": "get", "/health": "get",
        "/health/live": "get", "/health/ready": "get", "/metrics": "get", "/": "get"}
for p, m in want.items():
    if m not in paths.get(p, {}): fail(f"the OpenAPI document lacks {m.upper()} {p}")
print(f"server-ops-test: /openapi/v1.json lists {len(paths)} routes")

families = {f.name: f for f in text_string_to_metric_families(open(f"{work}/metrics.txt").read())}
def histogram(name, label=None):
    f = families.get(name)
    if f is None or f.type != "histogram": fail(f"no histogram {name}")
    buckets = [s for s in f.samples if s.name == name + "_bucket"]
    if not buckets: fail(f"{name} has no buckets")
    return f
latency = histogram("http_request_duration_seconds")
routes = sorted({s.labels.get("endpoint", "") for s in latency.samples if s.name.endswith("_count")})
if "/v1/leaderboards/{board}" not in routes: fail(f"latency is not by route: {routes}")
histogram("velomire_verification_duration_seconds")
histogram("velomire_verification_queue_length")
runtime = [n for n in families if n.startswith("system_runtime_dotnet_")]
if "system_runtime_dotnet_gc_collections" not in runtime: fail(f"no runtime metrics: {sorted(families)}")
print(f"server-ops-test: /metrics parsed: {len(families)} families, latency by route {routes}, runtime {len(runtime)} families")

def headers(name):
    return {k.strip().lower(): v.strip() for k, _, v in (l.partition(":") for l in open(f"{work}/{name}.h") if ":" in l)}
for name in ("html", "json"):
    h = headers(name)
    for k, v in (("x-content-type-options", "nosniff"), ("x-frame-options", "DENY"), ("referrer-policy", "no-referrer")):
        if h.get(k) != v: fail(f"{name} answer: {k} is {h.get(k)!r}")
    if "frame-ancestors 'none'" not in h.get("content-security-policy", ""): fail(f"{name} answer lacks frame-ancestors")
print("server-ops-test: security headers on the HTML and the JSON answers")
PY

port=$(free_port)
start "$port" "ASPNETCORE_URLS=http://127.0.0.1:$port"
echo "server-ops-test: ASPNETCORE_URLS listens on: $(listening "$port")"
stop
port=$(free_port)
start "$port" -- --urls "http://127.0.0.1:$port"
echo "server-ops-test: --urls listens on: $(listening "$port")"
stop
# Nothing set: loopback only, on its own port (skipped when something else has that port).
if [ -z "$(listening 5080)" ]; then
  start 5080
  sockets=$(listening 5080)
  [ "$sockets" = "127.0.0.1:5080 " ] || fail "with nothing set it listens on $sockets"
  echo "server-ops-test: nothing set listens on: $sockets"
  stop
fi
echo "server-ops-test: ok"
