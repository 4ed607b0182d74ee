#!/usr/bin/env bash
# Plays home → arcade match → game over → home with the keyboard only, in a real window under
# Xvfb, and checks each scene was reached through the log ("Scene loaded: NAME" lines).
#   .ci/keyboard-test.sh            (KEYBOARD_KEEP=DIR keeps the log and screenshots there)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" != "--inside" ]; then
  for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "keyboard: $tool is missing (install xvfb, xauth and xdotool)" >&2; exit 1; }
  done
  dotnet build src/Velomire -nologo -v quiet >/dev/null 2>&1 || dotnet build src/Velomire -nologo
  exec timeout "${KEYBOARD_TIMEOUT:-300}" xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inside
fi

work=$(mktemp -d)
keep=${KEYBOARD_KEEP:-}
log="$work/data/velomire.log"
pid=
finish() {
  local code=$?
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  if [ -n "$keep" ]; then mkdir -p "$keep"; cp -f "$log" "$keep/" 2>/dev/null || true; cp -f "$work"/*.png "$keep/" 2>/dev/null || true; fi
  if [ "$code" -ne 0 ] && [ -f "$log" ]; then echo "--- last log lines" >&2; tail -n 25 "$log" >&2; fi
  rm -rf "$work"
  exit "$code"
}
trap finish EXIT

fail() { echo "keyboard: $*" >&2; exit 1; }

count_of() { local n; n=$(grep -cF -- "$1" "$log" 2>/dev/null || true); echo "${n:-0}"; }

# Waits until the log holds LINE at least N times (default once), for up to SECONDS.
wait_for() {
  local line=$1 seconds=$2 count=${3:-1} t=0
  while [ "$(count_of "$line")" -lt "$count" ]; do
    sleep 0.25; t=$((t + 1))
    [ "$t" -lt $((seconds * 4)) ] || fail "no \"$line\" (x$count) within ${seconds}s"
    kill -0 "$pid" 2>/dev/null || fail "the game stopped before \"$line\""
  done
}

# A key held for a tenth of a second, as a finger would (and as the game reads it each frame).
key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 0.3; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

# Tab until the log says the focus is on BUTTON (at most 25 presses), without pressing it.
focus() {
  local button=$1 before
  for _ in $(seq 1 25); do
    before=$(count_of "Focus: $button")
    key Tab
    [ "$(count_of "Focus: $button")" -gt "$before" ] && return 0
  done
  fail "Tab never reached $button"
}

dotnet run --project src/Velomire --no-build -- --data-dir "$work/data" --mute --seed 4 >"$work/game.out" 2>&1 &
pid=$!

wait_for "Scene loaded: Home" 60
win=$(xdotool search --sync --name '^Velomire$' | head -n 1)
[ -n "$win" ] || fail "no game window"
# Keys go to the focused window through the X test extension, as from a real keyboard.
xdotool windowfocus --sync "$win" 2>/dev/null || xdotool windowfocus "$win"
sleep 1

echo "keyboard: home → arcade"
focus PlayArcade
key Return
wait_for "Scene loaded: ArcadeGame" 20

echo "keyboard: pause and resume the match"
sleep 1.5
key p
wait_for "Match paused" 5
sleep 1
command -v import >/dev/null && import -window root "$work/paused.png" || true
key p
wait_for "Match resumed" 5

echo "keyboard: steer away from the ball until the match ends"
hold Left 1.5
# Every lost ball ends the match here: a fresh player has no stars for a revive.
for _ in $(seq 1 12); do
  grep -qF "Scene loaded: GameOver" "$log" && break
  hold a 0.4
  sleep 4
done
wait_for "Scene loaded: GameOver" 60

echo "keyboard: game over → home"
sleep 1
focus HomeButton
key Return
wait_for "Scene loaded: Home" 20 2

echo "keyboard: Escape quits from home"
key Escape
for _ in $(seq 1 40); do kill -0 "$pid" 2>/dev/null || break; sleep 0.25; done
if kill -0 "$pid" 2>/dev/null; then fail "Escape on home did not quit"; fi
wait "$pid" || fail "the game exited with $?"
pid=
grep -q "Velomire stopped" "$log" || fail "no clean stop in the log"
echo "keyboard: home → arcade → game over → home played with the keyboard only"
