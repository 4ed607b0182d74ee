#!/usr/bin/env bash
# A seeded match played by the bot to Game Over in a real window must leave a replay whose check
# reproduces the last score the game stored; the same file with a byte changed must not pass.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
game() { dotnet run --project src/Velomire --no-build -- "$@"; }

for mode in Game ArcadeGame; do
  data="$work/$mode"
  timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project src/Velomire --no-build -- --data-dir "$data" --scene "$mode" --autoplay 6 --seed 11 \
      --exit-on-scene GameOver --mute >"$work/game.log" 2>&1 || { echo "replay-test: the $mode match failed" >&2; tail -n 30 "$work/game.log" >&2; exit 1; }
  file=$(ls "$data"/replays/*.vmreplay)
  stored=$(sed -n 's/^ *"score": *\([0-9]*\).*/\1/p' "$data/prefs.json")
  line=$(game --verify-replay "$file")
  echo "replay-test: $mode: last score $stored; $line"
  case "$line" in
    "ok "*" score $stored "*) ;;
    *) echo "replay-test: the check did not reproduce the stored score $stored" >&2; exit 1 ;;
  esac
  # One byte of the compressed input changed, near the end of the file.
  cp "$file" "$work/changed.vmreplay"
  size=$(stat -c %s "$file")
  printf '\xa5' | dd of="$work/changed.vmreplay" bs=1 seek=$((size - 10)) conv=notrunc status=none
  if changed=$(game --verify-replay "$work/changed.vmreplay"); then
    echo "replay-test: a changed file passed: $changed" >&2
    exit 1
  fi
  echo "replay-test: $mode: changed file: $changed"
done
