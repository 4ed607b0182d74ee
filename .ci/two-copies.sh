#!/usr/bin/env bash
# Two copies of the game on one data folder, in real windows under Xvfb: the second must say
# "already running" (naming the folder) on stderr and in its window, exit non-zero and change no
# byte of the player's files, while the first plays on. A first copy killed outright must not
# block the next start. TWO_COPIES_KEEP=DIR keeps the second copy's screenshot there.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
first=""
cleanup() {
  if [ -n "$first" ] && kill -0 "$first" 2>/dev/null; then kill -KILL "$first" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "two-copies: $*" >&2; [ -f "$work/first.log" ] && tail -n 20 "$work/first.log" >&2; exit 1; }

dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dll=src/Velomire/bin/Debug/net10.0/Velomire.dll
data="$work/data"
export work data dll

# Both copies on one X display, as on a player's desktop.
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  set -u
  dotnet "$dll" --data-dir "$data" --mute >"$work/first.log" 2>&1 &
  echo $! >"$work/first.pid"
  for _ in $(seq 1 300); do
    grep -q "Scene loaded: Home" "$data/velomire.log" 2>/dev/null && break
    sleep 0.1
  done
  sha256sum "$data/prefs.json" "$data/Velomire.db" >"$work/before.sha" 2>/dev/null || true
  dotnet "$dll" --data-dir "$data" --mute --frames 45 --screenshot "$work/second.png" >"$work/second.out" 2>"$work/second.err"
  echo $? >"$work/second.code"
  sha256sum "$data/prefs.json" "$data/Velomire.db" >"$work/after.sha" 2>/dev/null || true
  sleep 1
  if kill -0 "$(cat "$work/first.pid")" 2>/dev/null; then echo running >"$work/first.state"; else echo stopped >"$work/first.state"; fi
  # Killed outright: its lock goes with it.
  kill -KILL "$(cat "$work/first.pid")" 2>/dev/null
  wait 2>/dev/null
  dotnet "$dll" --data-dir "$data" --mute --frames 30 >"$work/third.log" 2>&1
  echo $? >"$work/third.code"
'
first=""

[ -s "$work/before.sha" ] || fail "the first copy never reached the home screen"
code=$(cat "$work/second.code")
[ "$code" -ne 0 ] || fail "the second copy exited 0"
grep -q "already running" "$work/second.err" || fail "the second copy did not say \"already running\": $(cat "$work/second.err")"
grep -qF "$data" "$work/second.err" || fail "the second copy did not name the folder: $(cat "$work/second.err")"
[ -s "$work/second.png" ] || fail "the second copy showed no window"
cmp -s "$work/before.sha" "$work/after.sha" || fail "the player's files changed: $(diff "$work/before.sha" "$work/after.sha")"
[ "$(cat "$work/first.state")" = running ] || fail "the first copy stopped"
[ "$(cat "$work/third.code")" -eq 0 ] || fail "a start after the first copy was killed failed: $(tail -n 5 "$work/third.log")"
if [ -n "${TWO_COPIES_KEEP:-}" ]; then mkdir -p "$TWO_COPIES_KEEP" && cp "$work/second.png" "$TWO_COPIES_KEEP/"; fi
echo "two-copies: ok (second copy exit $code, files unchanged, first still running, a killed copy blocks nothing)"
