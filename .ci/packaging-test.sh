#!/usr/bin/env bash
# Every desktop's publish as its players get it (packaging/publish.sh), then the Debian packages:
#  - file lists: no build tool's files anywhere, the Linux files only in the Linux folders, the
#    Windows program a GUI program with its icon, the macOS bundle with a valid Info.plist,
#    the icon set and the program where Info.plist says;
#  - the Linux folder plays and checks a match with OpenSSL and ICU hidden (.ci/no-ssl-test.sh);
#  - the trimmed and the untrimmed Linux builds each play a seeded match in a window, and each
#    verifies both replays to the same line;
#  - the game's .deb and the server's: lintian without errors, installed with apt (its declared
#    dependencies), velomire --version, a seeded match, the unit verified, then removed.
# Prints each folder's size and how long each publish took.
# PACKAGING_TEST_KEEP=DIR keeps the published folders and the packages there.
set -euo pipefail
cd "$(dirname "$0")/.."

work=${PACKAGING_TEST_KEEP:-$(mktemp -d)}
mkdir -p "$work"
[ -n "${PACKAGING_TEST_KEEP:-}" ] || trap 'rm -rf "$work"' EXIT
fail() { echo "packaging-test: $*" >&2; exit 1; }
pub=$work/pub
id=example.velomire.velomire

start=$(date +%s)
packaging/publish.sh "$pub" linux-x64 linux-x64-trimmed win-x64 osx-arm64 osx-x64
echo "packaging-test: all publishes in $(( $(date +%s) - start )) s"

# --- file lists ---
for t in linux-x64 linux-x64-trimmed win-x64 osx-arm64 osx-x64; do
  files=$(cd "$pub/$t" && find . -type f -o -type l | sed 's|^\./||' | sort)
  echo "$files" >"$work/$t.files"
  if grep -qi "artbake" "$work/$t.files"; then fail "$t carries the art baker: $(grep -i artbake "$work/$t.files" | tr '\n' ' ')"; fi
  linux_files=$(grep -cE "(^|/)(install\.sh|$id\.desktop|$id\.metainfo\.xml)$" "$work/$t.files" || true)
  case "$t" in
    linux-*) [ "$linux_files" = 3 ] || fail "$t lacks install.sh, the .desktop file or the metainfo"
             [ -x "$pub/$t/Velomire" ] || fail "$t has no Velomire program" ;;
    *) [ "$linux_files" = 0 ] || fail "$t carries Linux files: $(grep -E "install\.sh|\.desktop|metainfo" "$work/$t.files" | tr '\n' ' ')" ;;
  esac
  echo "packaging-test: $t: $(wc -l <"$work/$t.files") files, $(du -sh "$pub/$t" | cut -f1)"
done

exe=$pub/win-x64/Velomire.exe
kind=$(file -b "$exe")
case "$kind" in *"(GUI)"*) ;; *) fail "Velomire.exe is not a GUI program: $kind" ;; esac
wrestool -x --type=14 "$exe" >"$work/icon.ico" 2>/dev/null || true
[ -s "$work/icon.ico" ] || fail "Velomire.exe has no icon"
sizes=$(icotool -l "$work/icon.ico" | sed -n 's/.*--width=\([0-9]*\).*/\1/p' | sort -n | tr '\n' ' ')
for s in 16 32 48 256; do case " $sizes" in *" $s "*) ;; *) fail "Velomire.exe's icon lacks ${s}px (has $sizes)" ;; esac; done
echo "packaging-test: win-x64: $kind; icon $sizes"

for t in osx-arm64 osx-x64; do
  app=$pub/$t/Velomire.app/Contents
  plistutil -i "$app/Info.plist" -o "$work/Info.bin" >/dev/null || fail "$t: plistutil cannot read Info.plist"
  python3 - "$app" "$t" <<'PY' || exit 1
import plistlib, sys, os
app, rid = sys.argv[1], sys.argv[2]
with open(os.path.join(app, "Info.plist"), "rb") as f:
    p = plistlib.load(f)
def fail(m):
    print(f"packaging-test: {rid}: {m}", file=sys.stderr); sys.exit(1)
for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundleIconFile", "CFBundleShortVersionString", "CFBundlePackageType"):
    if not p.get(key): fail(f"Info.plist lacks {key}")
exe = os.path.join(app, "MacOS", p["CFBundleExecutable"])
if not os.access(exe, os.X_OK): fail(f"{exe} is not there or not executable")
icon = p["CFBundleIconFile"]
icon = os.path.join(app, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
with open(icon, "rb") as f:
    data = f.read()
if data[:4] != b"icns" or int.from_bytes(data[4:8], "big") != len(data): fail("the icon set is not an .icns file")
types, at = [], 8
while at < len(data):
    types.append(data[at:at + 4].decode()); at += int.from_bytes(data[at + 4:at + 8], "big")
for t in ("ic07", "ic08", "ic09", "ic10"):
    if t not in types: fail(f"the icon set lacks {t}")
print(f"packaging-test: {rid}: Info.plist valid ({p['CFBundleIdentifier']} {p['CFBundleShortVersionString']}), icon set {' '.join(types)}")
PY
  file -b "$app/MacOS/Velomire" | grep -q "Mach-O" || fail "$t: the program is not a Mach-O file"
done

# --- without OpenSSL and ICU ---
bash .ci/no-ssl-test.sh "$pub/linux-x64"

# --- trimmed against untrimmed: the same matches verify the same in both ---
rm -rf "$work"/play-* "$work/deb-play"
for t in linux-x64 linux-x64-trimmed; do
  timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" "$pub/$t/Velomire" --data-dir "$work/play-$t" --scene ArcadeGame \
    --autoplay 6 --seed 11 --exit-on-scene GameOver --mute >"$work/play-$t.log" 2>&1 || { tail -n 20 "$work/play-$t.log" >&2; fail "$t: the match failed"; }
done
for r in "$work"/play-*/replays/*.vmreplay; do
  full=$("$pub/linux-x64/Velomire" --verify-replay "$r") || fail "the untrimmed build refused $r: $full"
  trimmed=$("$pub/linux-x64-trimmed/Velomire" --verify-replay "$r") || fail "the trimmed build refused $r: $trimmed"
  [ "$full" = "$trimmed" ] || fail "the builds disagree on $r: '$full' against '$trimmed'"
  echo "packaging-test: $(basename "$(dirname "$(dirname "$r")")"): both builds: $full"
done

# --- the Debian packages ---
packaging/debian/build-debs.sh "$pub/linux-x64" "$work/debs" >/dev/null
game_deb=$(ls "$work"/debs/velomire_*.deb)
server_deb=$(ls "$work"/debs/velomire-server_*.deb)
lintian --tag-display-limit 0 "$game_deb" "$server_deb" >"$work/lintian.txt" 2>&1 || true
if grep -q "^E:" "$work/lintian.txt"; then cat "$work/lintian.txt" >&2; fail "lintian found errors"; fi
echo "packaging-test: lintian: $(grep -c "^W:" "$work/lintian.txt" || true) warnings, no errors"
dpkg-deb -f "$game_deb" Depends | grep -q libgl1 || fail "the game's package declares no dependencies"

# What the package declares is all it needs: those from apt, then the package itself with dpkg -i.
install_deb() {
  local deps
  deps=$(dpkg-deb -f "$1" Depends | sed 's/([^)]*)//g; s/,/ /g')
  # shellcheck disable=SC2086
  apt-get install -y -q $deps >"$work/apt.log" 2>&1 && dpkg -i "$1" >>"$work/apt.log" 2>&1 \
    || { cat "$work/apt.log" >&2; fail "$(basename "$1") did not install"; }
}
install_deb "$game_deb"
dpkg -L velomire | grep -qx /usr/lib/velomire/Velomire || fail "the program is not under /usr/lib/velomire"
version=$(PATH=/usr/games:$PATH velomire --version)
echo "packaging-test: installed: velomire --version: $version"
desktop-file-validate /usr/share/applications/$id.desktop
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" /usr/games/velomire --data-dir "$work/deb-play" --scene Game --autoplay 4 --seed 5 \
  --exit-on-scene GameOver --mute >"$work/deb-play.log" 2>&1 || { tail -n 20 "$work/deb-play.log" >&2; fail "the installed game's match failed"; }
echo "packaging-test: installed game: $(/usr/games/velomire --verify-replay "$work"/deb-play/replays/*.vmreplay)"
dpkg -r velomire >/dev/null
[ ! -e /usr/lib/velomire ] && [ ! -e /usr/games/velomire ] || fail "dpkg -r left the game behind"

install_deb "$server_deb"
systemd-analyze verify /lib/systemd/system/velomire-server.service
echo "packaging-test: installed server; systemd-analyze verify velomire-server.service: ok"
dpkg -r velomire-server >/dev/null
[ ! -e /usr/lib/velomire-server ] || fail "dpkg -r left the server behind"
echo "packaging-test: ok"
