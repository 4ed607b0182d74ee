#!/usr/bin/env bash
# Monkey test: random clicks, drags and key presses (Escape included) on the game in a real window
# under Xvfb for a while, with a fixed seed. The game must be running at the end; it is then closed
# as a window manager would close it and must exit 0, and its database must pass an integrity check.
#   .ci/monkey.sh                MONKEY_SECONDS=120 MONKEY_SEED=1 by default
# The run is split into one stretch per screen: each starts the game on that screen (--scene), and
# the game is closed at the end of its stretch and must exit 0. Escape on the home screen quits
# the game, as the back key does; such a clean quit (exit 0) starts it again on the
# same data folder. Any other exit fails the test.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=${MONKEY_SECONDS:-120}
seed=${MONKEY_SEED:-1}

if [ "${1:-}" != "--inside" ]; then
  for tool in xvfb-run xdotool python3; do
    command -v "$tool" >/dev/null || { echo "monkey: $tool is missing" >&2; exit 1; }
  done
  dotnet build src/Velomire -nologo -v quiet >/tmp/monkey-build.$$ 2>&1 || { cat /tmp/monkey-build.$$ >&2; rm -f /tmp/monkey-build.$$; exit 1; }
  rm -f /tmp/monkey-build.$$
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inside
fi

work=$(mktemp -d)
data="$work/data"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill -KILL "$game_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

dll=src/Velomire/bin/Debug/net10.0/Velomire.dll
[ -f "$dll" ] || { echo "monkey: $dll was not built" >&2; exit 1; }

fail() {
  echo "monkey: $*" >&2
  [ -f "$work/game.log" ] && { echo "--- game output" >&2; tail -n 30 "$work/game.log" >&2; }
  [ -f "$data/velomire.log" ] && { echo "--- game log" >&2; tail -n 30 "$data/velomire.log" >&2; }
  exit 1
}

starts=0
scene=Home
start_game() {
  starts=$((starts + 1))
  dotnet exec "$dll" --data-dir "$data" --mute --seed "$seed" --scene "$scene" >>"$work/game.log" 2>&1 &
  game_pid=$!
  win=""
  for _ in $(seq 1 100); do
    win=$(xdotool search --pid "$game_pid" --name '^Velomire$' 2>/dev/null | head -n 1 || true)
    [ -n "$win" ] && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
  [ -n "$win" ] || fail "the game window did not appear (start $starts)"
  eval "$(xdotool getwindowgeometry --shell "$win")"
  win_w=$WIDTH
  win_h=$HEIGHT
  sleep 0.5
}

# After a clean quit the game starts again; a crash or an error exit ends the test.
check_alive() {
  kill -0 "$game_pid" 2>/dev/null && return 0
  local code=0
  wait "$game_pid" || code=$?
  game_pid=""
  [ "$code" -eq 0 ] || fail "the game exited with $code after $actions actions"
  quits=$((quits + 1))
  start_game
}

# Sends the window manager's close request (WM_DELETE_WINDOW), which the window loop honours.
close_window() {
  python3 - "$1" <<'PY'
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XOpenDisplay.argtypes = [ctypes.c_char_p]
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
class ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("data", ctypes.c_long * 5)]
class Event(ctypes.Union):
    _fields_ = [("xclient", ClientMessage), ("pad", ctypes.c_long * 24)]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.POINTER(Event)]
x.XFlush.argtypes = [ctypes.c_void_p]
x.XCloseDisplay.argtypes = [ctypes.c_void_p]
d = x.XOpenDisplay(None)
if not d:
    sys.exit("no display")
ev = Event()
ev.xclient.type = 33  # ClientMessage
ev.xclient.window = int(sys.argv[1])
ev.xclient.message_type = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
ev.xclient.format = 32
ev.xclient.data[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
x.XSendEvent(d, int(sys.argv[1]), 0, 0, ctypes.byref(ev))
x.XFlush(d)
x.XCloseDisplay(d)
PY
}

# Fixed seed: the same run of actions every time.
RANDOM=$seed
pick() { echo $((RANDOM % $1)); }
point() { px=$(( $(pick $((win_w - 8))) + 4 )); py=$(( $(pick $((win_h - 8))) + 4 )); }

# Closes the running game as a window manager would; it must exit 0.
close_game() {
  kill -0 "$game_pid" 2>/dev/null || fail "the game is not running at the end of the $scene stretch"
  close_window "$win"
  local code=0
  for _ in $(seq 1 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$game_pid" 2>/dev/null; then fail "the game did not close when asked"; fi
  wait "$game_pid" || code=$?
  game_pid=""
  [ "$code" -eq 0 ] || fail "the game exited with $code when closed"
}

keys=(Escape Escape Return Tab space Left Right Up Down F11)
scenes=(Home Game ArcadeGame GameOver Menu Settings Cart Prize)
stretch=$(( seconds / ${#scenes[@]} ))
[ "$stretch" -ge 1 ] || stretch=1
actions=0 clicks=0 drags=0 presses=0 quits=0 stretches=0
start_game
end=$((SECONDS + seconds))
next=$((SECONDS + stretch))
while [ "$SECONDS" -lt "$end" ]; do
  if [ "$SECONDS" -ge "$next" ] && [ $((stretches + 1)) -lt ${#scenes[@]} ]; then
    check_alive
    close_game
    stretches=$((stretches + 1))
    scene=${scenes[$stretches]}
    start_game
    next=$((SECONDS + stretch))
  fi
  check_alive
  kind=$(pick 10)
  if [ "$kind" -lt 6 ]; then
    # A tap: move, let the game see the pointer, press, hold, release.
    point
    xdotool mousemove --window "$win" "$px" "$py" 2>/dev/null || true
    sleep 0.05
    xdotool mousedown 1 2>/dev/null || true
    sleep 0.1
    xdotool mouseup 1 2>/dev/null || true
    clicks=$((clicks + 1))
  elif [ "$kind" -lt 9 ]; then
    # A drag in a few steps (the paddle, a scrolling list, a slider).
    point
    xdotool mousemove --window "$win" "$px" "$py" 2>/dev/null || true
    sleep 0.05
    xdotool mousedown 1 2>/dev/null || true
    for _ in 1 2 3 4 5; do
      point
      xdotool mousemove --window "$win" "$px" "$py" 2>/dev/null || true
      sleep 0.04
    done
    xdotool mouseup 1 2>/dev/null || true
    drags=$((drags + 1))
  else
    # F11 twice in a row would be a no-op; any key is pressed with a short hold.
    key=${keys[$(pick ${#keys[@]})]}
    xdotool keydown --window "$win" "$key" 2>/dev/null || true
    sleep 0.08
    xdotool keyup --window "$win" "$key" 2>/dev/null || true
    presses=$((presses + 1))
  fi
  actions=$((actions + 1))
  sleep 0.$(( $(pick 3) + 1 ))
done

# The game must still be running at the very end (a clean quit in the last instant is restarted
# by check_alive, so this is the last instance): then it is closed.
check_alive
close_game

integrity=$(python3 - "$data/Velomire.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect("file:" + sys.argv[1] + "?mode=ro", uri=True)
print(c.execute("pragma integrity_check").fetchone()[0])
PY
)
[ "$integrity" = "ok" ] || fail "the database failed its integrity check: $integrity"

visited=$(grep -o 'Scene loaded: [A-Za-z]*' "$data/velomire.log" | cut -d' ' -f3 | sort | uniq -c | awk '{printf "%s%s x%s", sep, $2, $1; sep=", "}')
echo "monkey: screens visited: $visited"
echo "monkey: ok ($seconds s, seed $seed: $actions actions = $clicks taps, $drags drags, $presses keys; $((stretches + 1)) screens started and closed with exit 0; $quits clean quits by the back key, restarted; database integrity ok)"
