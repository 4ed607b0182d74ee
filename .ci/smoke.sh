#!/usr/bin/env bash
# Plays the game in a real window under Xvfb and fails unless it exits 0 and draws a picture.
#   .ci/smoke.sh [game options...]      (default: --frames 120)
# The screenshot and a fresh data folder go to a temporary folder; SMOKE_KEEP=DIR keeps the PNG there.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null; then
  echo "smoke: xvfb-run is missing (install xvfb and xauth)" >&2
  exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot="$work/smoke.png"
[ "$#" -gt 0 ] || set -- --frames 120

dotnet build src/Velomire -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

set +e
timeout "${SMOKE_TIMEOUT:-180}" xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --project src/Velomire --no-build -- --data-dir "$work/data" --screenshot "$shot" "$@" \
  >"$work/game.log" 2>&1
code=$?
set -e

if [ "$code" -ne 0 ]; then
  echo "smoke: the game exited with $code" >&2
  tail -n 40 "$work/game.log" >&2
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "smoke: no screenshot was written" >&2
  tail -n 40 "$work/game.log" >&2
  exit 1
fi

# A blank frame has (almost) no spread of colours.
if command -v identify >/dev/null && identify -version 2>/dev/null | grep -q ImageMagick; then
  spread=$(identify -format '%[fx:standard_deviation]' "$shot")
else
  spread=$(python3 - "$shot" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
pos, idat, w, h, ctype = 8, b'', 0, 0, 0
while pos < len(data):
    n, kind = struct.unpack('>I4s', data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b'IHDR':
        w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
    elif kind == b'IDAT':
        idat += body
    pos += 12 + n
bits = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[ctype] * depth
bpp, stride = max(1, bits // 8), (w * bits + 7) // 8
raw, rows, prev = zlib.decompress(idat), [], bytearray(stride)
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line); prev = line
vals = [v for r in rows[::4] for v in r[::bpp * 4]] or [0]
mean = sum(vals) / len(vals)
print((sum((v - mean) ** 2 for v in vals) / len(vals)) ** 0.5 / 255)
PY
)
fi

if ! awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }'; then
  echo "smoke: the screenshot is blank (spread $spread)" >&2
  exit 1
fi
if [ -n "${SMOKE_KEEP:-}" ]; then mkdir -p "$SMOKE_KEEP" && cp "$shot" "$SMOKE_KEEP/"; fi
echo "smoke: ok (exit 0, picture spread $spread)"
