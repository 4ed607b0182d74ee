#!/usr/bin/env bash
# An arcade match played by the bot in a real window on a small disk that is filled from the match's
# first second; the game quits with the disk still full (exit 0). With the disk still full a new
# start is quit from the home screen: the quit warning says what is unsaved (FULL_DISK_KEEP=DIR
# keeps its screenshot). Then room is freed and the game started again: the match's stars, its
# best score and its replay are there, exactly once, and a further start adds nothing.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
disk="$work/disk"
mkdir -p "$disk"
cleanup() {
  [ -f "$work/game.pid" ] && kill -KILL "$(cat "$work/game.pid")" 2>/dev/null || true
  umount "$disk" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "full-disk: $*" >&2; [ -f "$disk/velomire.log" ] && tail -n 30 "$disk/velomire.log" >&2; echo "full-disk: $*" >&2; exit 1; }

dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dll=src/Velomire/bin/Debug/net10.0/Velomire.dll
mount -t tmpfs -o size=4m tmpfs "$disk"
export disk work dll

# 1. The match, with the disk filled as soon as it starts.
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  dotnet "$dll" --data-dir "$disk" --scene ArcadeGame --autoplay 6 --seed 11 --exit-on-scene GameOver --mute >"$work/match.out" 2>&1 &
  echo $! >"$work/game.pid"
  for _ in $(seq 1 300); do grep -q "Scene loaded: ArcadeGame" "$disk/velomire.log" 2>/dev/null && break; sleep 0.1; done
  sleep 1
  dd if=/dev/zero of="$disk/filler" bs=64k status=none 2>/dev/null || true
  wait "$(cat "$work/game.pid")"; echo $? >"$work/match.code"
' || true
rm -f "$work/game.pid"
[ "$(cat "$work/match.code" 2>/dev/null)" = 0 ] || fail "the match on the full disk did not end cleanly: exit $(cat "$work/match.code" 2>/dev/null); $(tail -n 5 "$work/match.out")"
[ -f "$disk/filler" ] || fail "the disk was not filled"
ls "$disk"/replays/*.vmreplay >/dev/null 2>&1 && fail "a replay was written on the full disk (it was not full in time)"
python3 - "$disk" <<'PY' || fail "the match's stars reached the database while the disk was full"
import sqlite3, sys
c = sqlite3.connect(f"file:{sys.argv[1]}/Velomire.db?mode=ro", uri=True)
sys.exit(1 if c.execute("select count(*) from PlayingStars where starsType = 0").fetchone()[0] else 0)
PY

# The window manager's close request (WM_DELETE_WINDOW), as the title bar's close button sends it.
cat >"$work/close.py" <<'PY'
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x.XFlush.argtypes = [ctypes.c_void_p]
class Event(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int), ("l", ctypes.c_long * 5), ("pad", ctypes.c_long * 12)]
d = x.XOpenDisplay(None)
e = Event(type=33, window=int(sys.argv[1]), message_type=x.XInternAtom(d, b"WM_PROTOCOLS", 0), format=32)
e.l[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
x.XSendEvent(d, e.window, 0, 0, ctypes.byref(e))
x.XFlush(d)
PY

# 2. Still full: a start closed by its window's close button asks first; "Quit anyway" then quits.
timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  dotnet "$dll" --data-dir "$disk" --mute >"$work/quit.out" 2>&1 &
  pid=$!
  for _ in $(seq 1 300); do grep -q "Scene loaded: Home" "$disk/velomire.log" 2>/dev/null && break; sleep 0.1; done
  sleep 1.5
  win=$(xdotool search --sync --name "Velomire" | head -n 1)
  xdotool windowactivate --sync "$win" 2>/dev/null || true
  # A loaded machine may take a while to answer the close request: wait for the warning, asking again.
  for _ in 1 2 3 4 5; do
    python3 "$work/close.py" "$win"
    for _ in $(seq 1 30); do grep -q "Quit held" "$disk/velomire.log" 2>/dev/null && break; kill -0 $pid 2>/dev/null || break; sleep 0.1; done
    grep -q "Quit held" "$disk/velomire.log" 2>/dev/null && break
    kill -0 $pid 2>/dev/null || break
  done
  sleep 0.5
  import -window root "$work/quit-warning.png"
  kill -0 $pid 2>/dev/null && grep -q "Quit held" "$disk/velomire.log" && echo held >"$work/quit.state"
  # "Quit anyway" is the second button: Tab from "Try again", then Enter.
  xdotool key --window "$win" Tab; sleep 0.3; xdotool key --window "$win" Return
  for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
  kill -0 $pid 2>/dev/null && { kill -TERM $pid; echo still-running >"$work/quit.state"; }
  wait $pid; echo $? >"$work/quit.code"
' || true
[ "$(cat "$work/quit.state" 2>/dev/null)" = held ] || fail "quitting with progress unsaved did not ask first"
[ "$(cat "$work/quit.code" 2>/dev/null)" = 0 ] || fail "Quit anyway did not quit cleanly: exit $(cat "$work/quit.code" 2>/dev/null)"
if [ -n "${FULL_DISK_KEEP:-}" ]; then mkdir -p "$FULL_DISK_KEEP"; cp "$work/quit-warning.png" "$FULL_DISK_KEEP/"; fi

# 3. Room again: a new start saves what was kept, once.
rm -f "$disk/filler"
check() {
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$disk" --mute --frames 60 >"$work/start.out" 2>&1 \
    || fail "the start after the disk was freed failed: $(tail -n 5 "$work/start.out")"
  replay=$(ls "$disk"/replays/*.vmreplay 2>/dev/null) || fail "the match's replay was not written once there was room"
  [ "$(echo "$replay" | wc -l)" = 1 ] || fail "the replay was written more than once: $replay"
  line=$(dotnet "$dll" --verify-replay "$replay")
  score=$(echo "$line" | sed -n 's/^ok arcade score \([0-9]*\).*/\1/p')
  [ -n "$score" ] || fail "the kept replay does not verify: $line"
  python3 - "$disk" "$score" <<'PY' || fail "the stars or the best score are not there exactly once"
import json, sqlite3, sys
folder, score = sys.argv[1], int(sys.argv[2])
c = sqlite3.connect(f"file:{folder}/Velomire.db?mode=ro", uri=True)
rows = c.execute("select stars from PlayingStars where starsType = 0").fetchall()
prefs = json.load(open(f"{folder}/prefs.json"))
print(f"full-disk: score {score}; star rows of the match {rows}; best score {prefs.get('bestScore')}; last score {prefs.get('score')}")
ok = len(rows) == 1 and rows[0][0] >= 2 * score and prefs.get("bestScore") == score and prefs.get("score") == score
ok = ok and c.execute("pragma integrity_check").fetchone()[0] == "ok"
sys.exit(0 if ok else 1)
PY
}
check
# And once only.
check
echo "full-disk: ok"
