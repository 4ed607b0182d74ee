#!/usr/bin/env bash
# Rules, not builds: the game built from a source archive (git archive, as packagers build it; its
# version carries no commit) plays a seeded match with --server, and a server built from the git
# checkout ranks it (200), since both play the same rules. Loopback only; needs xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
server_pid=
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
fail() { echo "source-build: $*" >&2; tail -n 20 "$work/game/velomire.log" "$work/server.log" >&2 2>/dev/null || true; exit 1; }

mkdir -p "$work/src"
git archive HEAD | tar -x -C "$work/src"
dotnet build "$work/src/src/Velomire" -nologo -v quiet >"$work/build.log" 2>&1 || { tail -n 30 "$work/build.log" >&2; exit 1; }
dotnet build src/Velomire.Server -nologo -v quiet >>"$work/build.log" 2>&1 || { tail -n 30 "$work/build.log" >&2; exit 1; }
# The build's full version, as its replays record it: the checkout's carries the commit, the archive's cannot.
server_version=$(grep -a -o '1\.0\.0+[0-9a-f]\{7,\}' src/Velomire.Server/bin/Debug/net10.0/Velomire.Game.dll | head -1 || true)

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
timeout 600 dotnet src/Velomire.Server/bin/Debug/net10.0/Velomire.Server.dll --urls "$url" --data-dir "$work/server" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.2; done
curl -sf "$url/health" >/dev/null || fail "the server did not start"

timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project "$work/src/src/Velomire" --no-build -- \
  --data-dir "$work/game" --server "$url" --scene Game --autoplay 3 --seed 5 --exit-on-scene GameOver --mute \
  >"$work/game.log" 2>&1 || fail "the match did not end"
grep -q "Online: classic score" "$work/game/velomire.log" || fail "the server did not rank the match"
grep -q '"Score accepted' "$work/server.log" || grep -q 'Score accepted\|"accepted"' "$work/server.log" || fail "the server log has no accepted score"
board=$(curl -sf "$url/v1/leaderboards/classic")
echo "$board" | grep -q '"rank":1' || fail "the board does not show the match: $board"
recorded=$(curl -sf "$url/scores/1" | grep -o 'Game version</dt><dd>[^<]*' | sed 's/.*<dd>//')
echo "source-build: the archive's game recorded version \"$recorded\"; the server is \"${server_version:-1.0.0}\""
case "$recorded" in *+*|"") fail "the archive's build recorded \"$recorded\"" ;; esac
echo "source-build: a match of the $recorded build from the archive ranked on the checkout's server: $(grep -o 'Online: classic score [0-9]* ranked [0-9]*' "$work/game/velomire.log" | tail -1)"
