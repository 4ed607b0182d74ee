#!/usr/bin/env bash
# The game with --server on a system without OpenSSL (hidden in a private mount namespace): it
# must not end at its first online match (the runtime aborts where crypto is used without the
# library); the match is played on a local seed, kept, not sent, and the log says why. Loopback only.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
server_pid=
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
fail() { echo "no-openssl-online: $*" >&2; tail -n 20 "$work/game/velomire.log" "$work/game.out" >&2 2>/dev/null || true; exit 1; }
if ! unshare -m true 2>/dev/null; then echo "no-openssl-online: skipped (no private mount namespaces here)"; exit 0; fi

dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { tail -n 30 "$work/build.log" >&2; exit 1; }
dotnet build src/Velomire.Server -nologo -v quiet >>"$work/build.log" 2>&1 || { tail -n 30 "$work/build.log" >&2; exit 1; }
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
timeout 300 dotnet src/Velomire.Server/bin/Debug/net10.0/Velomire.Server.dll --urls "$url" --data-dir "$work/server" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.2; done
curl -sf "$url/health" >/dev/null || fail "the server did not start"

touch "$work/empty"
hide=""
for lib in /usr/lib/*-linux-gnu/libssl.so* /usr/lib/*-linux-gnu/libcrypto.so*; do
  [ -e "$lib" ] && hide+="mount --bind '$work/empty' '$lib'; "
done
# The X server starts outside the namespace; only the game loses OpenSSL.
timeout 240 xvfb-run -a -s "-screen 0 1280x1024x24" unshare -m bash -c "$hide exec dotnet src/Velomire/bin/Debug/net10.0/Velomire.dll \
  --data-dir '$work/game' --server '$url' --scene Game --autoplay 2 --seed 5 --mute --exit-on-scene GameOver" >"$work/game.out" 2>&1 \
  || fail "the game did not reach Game Over without OpenSSL"
grep -q "crypto library (OpenSSL) is missing" "$work/game/velomire.log" || fail "the log does not say why the match is not sent"
ls "$work/game/replays/"*.vmreplay >/dev/null 2>&1 || fail "the match was not kept"
[ -z "$(ls "$work/game/outbox" 2>/dev/null)" ] || fail "a match with a local seed went to the outbox"
echo "no-openssl-online: without OpenSSL the online game played its match on a local seed, kept it and sent nothing"
