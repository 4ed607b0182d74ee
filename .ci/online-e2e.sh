#!/usr/bin/env bash
# The game and the leaderboard server end to end, in a real window under Xvfb:
#  1. the game with --server plays a seeded autoplay match; the server verifies and ranks it;
#  2. the Ranks button opens the online board, which shows it (screenshot);
#  3. a new player on Home is asked for a name, types it and presses Enter: it registers;
#  4. with the server stopped the next match waits in the outbox, and goes out once it is back;
#  5. a server that answers every upload 202 (kept, not judged yet): the game asks at the address
#     it was given until the verdict, and the match is ranked once;
#  6. matches begun by a click on Home's buttons, and Game Over's Play again, are ranked.
# ONLINE_E2E_KEEP=DIR keeps the screenshot there. Needs xvfb-run, xdotool and ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
server_pid=
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
fail() { echo "online-e2e: $*" >&2; tail -n 20 "$work"/game/velomire.log >&2 2>/dev/null || true; exit 1; }

dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build src/Velomire.Server -nologo -v quiet >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"

start_server() {
  dotnet src/Velomire.Server/bin/Debug/net10.0/Velomire.Server.dll --urls "$url" --data-dir "$work/server" "$@" \
    >>"$work/server.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null && return 0; sleep 0.2; done
  fail "the server did not start"
}
stop_server() { kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=; }
game() { timeout 240 xvfb-run -a -s "-screen 0 1280x1024x24" "$@" >>"$work/game.log" 2>&1; }
play() { game dotnet run --project src/Velomire --no-build -- --data-dir "$work/game" --server "$url" \
  --scene Game --autoplay 3 --seed "$1" --exit-on-scene GameOver; }

start_server
play 7 || fail "the first match did not end"
player=$(python3 -c "import json; print(json.load(open('$work/game/online-account.json'))['Id'])")
grep -qiF -- "$(python3 -c "import json; print(json.load(open('$work/game/online-account.json'))['Token'])")" "$work/game/velomire.log" \
  && fail "the token is in the game's log"

# Sourced by the scripts below, which run beside the game under its X server: waits for the game's
# window; `click X Y` clicks a point of the game's 540x960 picture wherever the window put it.
cat >"$work/window.sh" <<'WINDOW'
set -e
for _ in $(seq 1 120); do id=$(xdotool search --name Velomire 2>/dev/null | head -1); [ -n "$id" ] && break; sleep 0.5; done
click() {
  eval "$(xdotool getwindowgeometry --shell "$id")"
  read -r x y < <(python3 -c "s=min($WIDTH/540,$HEIGHT/960); print(round($X+($WIDTH-540*s)/2+$1*s), round($Y+($HEIGHT-960*s)/2+$2*s))")
  xdotool mousemove "$x" "$y"; sleep 0.2; xdotool click 1
}
WINDOW

# Home, then the Ranks button: the board loads after the outbox has gone out.
cat >"$work/ranks.sh" <<'CLICK'
. "$(dirname "$0")/window.sh"
sleep 4
click 368 764
sleep 4
import -window root "$1"
CLICK
game bash -c "dotnet run --project src/Velomire --no-build -- --data-dir '$work/game' --server '$url' --scene Home --frames 1500 & bash '$work/ranks.sh' '$work/ranks.png'; wait"
[ -n "${ONLINE_E2E_KEEP:-}" ] && mkdir -p "$ONLINE_E2E_KEEP" && cp "$work/ranks.png" "$ONLINE_E2E_KEEP/"
board=$(curl -sf "$url/v1/leaderboards/classic/around/$player")
echo "$board" | grep -q '"rank":1' || fail "the server did not rank the match: $board"
[ -z "$(ls -A "$work/game/outbox" 2>/dev/null | grep replay || true)" ] || fail "the outbox is not empty"
grep -q "Online: classic score" "$work/game/velomire.log" || fail "the game did not log the ranked score"
# The board on screen: the card is white where the first line's Watch button is not.
colours=$(convert "$work/ranks.png" -crop 400x40+440+330 -format '%k' info:)
[ "$colours" -gt 3 ] || fail "the online board did not draw its lines ($colours colours)"

# The bot, which types nothing, plays under the suggested name.
python3 -c "import json,re,sys; sys.exit(not re.fullmatch(r'Player [0-9]{4}', json.load(open('$work/game/online-account.json'))['Name']))" \
  || fail "the autoplay run did not register under the suggested name"

# A new player on Home: the name dialog has the keys at once; the typed name goes with Enter.
cat >"$work/name.sh" <<'TYPE'
. "$(dirname "$0")/window.sh"
sleep 3
xdotool type --delay 100 "Ana K"
sleep 0.5
xdotool key Return
sleep 3
TYPE
game bash -c "dotnet run --project src/Velomire --no-build -- --data-dir '$work/named' --server '$url' --scene Home --frames 900 & bash '$work/name.sh'; wait"
named=$(python3 -c "import json; print(json.load(open('$work/named/online-account.json'))['Name'])" 2>/dev/null || true)
[ "$named" = "Ana K" ] || fail "the name typed in the dialog did not register (got '$named')"

# Server down: the match waits on disk.
stop_server
play 8 || fail "the second match did not end"
queued=$(ls "$work/game/outbox" | grep -c '\.replay$' || true)
[ "$queued" = 1 ] || fail "expected one queued replay, found $queued"

# Server back: the next start sends it, once.
start_server
game dotnet run --project src/Velomire --no-build -- --data-dir "$work/game" --server "$url" --scene Home --frames 900
queued=$(ls "$work/game/outbox" | grep -c '\.replay$' || true)
[ "$queued" = 0 ] || fail "the queued replay was not sent"
curl -sf -o /dev/null "$url/v1/replays/2" || fail "the second match is not stored"
! curl -sf -o /dev/null "$url/v1/replays/3" || fail "a match was stored twice"

# Verdicts not waited for: the upload is answered 202 and the game follows its address.
stop_server
start_server --Leaderboard:VerdictWaitSeconds=0
ranked_before=$(grep -c "Online: classic score" "$work/game/velomire.log")
play 9 || fail "the third match did not end"
# A verdict later than the game's two seconds at exit waits in the outbox for the next start.
if ls "$work/game/outbox" | grep -q '\.replay$'; then
  game dotnet run --project src/Velomire --no-build -- --data-dir "$work/game" --server "$url" --scene Home --frames 900
fi
[ "$(grep -c "Online: classic score" "$work/game/velomire.log")" -gt "$ranked_before" ] || fail "the game did not follow the 202 to its verdict"
curl -sf -o /dev/null "$url/v1/replays/3" || fail "the third match is not stored"
! curl -sf -o /dev/null "$url/v1/replays/4" || fail "a match was stored twice"
# Matches begun as a player begins them, by a click on Home's buttons, rank too.
cat >"$work/home.sh" <<'CLICK'
. "$(dirname "$0")/window.sh"
sleep 3
click 270 "$1"
CLICK
# The server judges at once again; stored replays so far: 3.
stop_server
start_server
stored=3
wait_stored() { for _ in $(seq 1 100); do curl -sf -o /dev/null "$url/v1/replays/$1" && return 0; sleep 0.2; done; return 1; }
for button in 460 560; do
  game bash -c "dotnet run --project src/Velomire --no-build -- --data-dir '$work/game' --server '$url' --scene Home --seed 11 \
    --exit-on-scene GameOver --mute & bash '$work/home.sh' $button; wait" || fail "the match begun from Home did not end"
  # Closing waits briefly for the answer; give the server the rest.
  stored=$((stored + 1))
  wait_stored "$stored" || fail "the match begun from Home (button at $button) was not ranked: $(grep -o '"Replay refused[^}]*' "$work/server.log" | tail -1)"
done
# Game Over → Play again: Classic from Home, idle to Game Over, then the Play again button; both rank.
cat >"$work/again.sh" <<'CLICK'
. "$(dirname "$0")/window.sh"
log="$1/velomire.log"
count() { grep -c "$1" "$log" 2>/dev/null || true; }
sleep 3
saved=$(count "replay saved")
click 270 460
for _ in $(seq 1 600); do [ "$(count "replay saved")" -gt "$saved" ] && break; sleep 0.25; done
sleep 2
click 270 712
for _ in $(seq 1 600); do [ "$(count "replay saved")" -gt "$((saved + 1))" ] && break; sleep 0.25; done
sleep 1
# A stop asked by the system: the game closes as it does at a logout, letting the score go out.
kill -TERM "$2"
CLICK
game bash -c "dotnet src/Velomire/bin/Debug/net10.0/Velomire.dll --data-dir '$work/game' --server '$url' --scene Home --seed 12 --mute & \
  bash '$work/again.sh' '$work/game' \$!; wait" || fail "the Play again run did not end"
wait_stored $((stored + 2)) || fail "the match and its Play again were not both ranked"
! curl -sf -o /dev/null "$url/v1/replays/$((stored + 3))" || fail "a match was stored twice"
[ -z "$(ls -A "$work/game/outbox/refused" 2>/dev/null || true)" ] || fail "a match begun from Home was refused"
curl -sf "$url/v1/leaderboards/arcade/around/$player" | grep -q '"rank":1' || fail "the arcade match begun from Home is not on the board"

echo "online-e2e: ranked, shown, a typed name registered, queued while the server was down and sent once when it was back; followed from 202 to its verdict; matches begun from Home and Play again ranked"
