#!/usr/bin/env bash
# The game as a player installs it:
#  - the .desktop file and the AppStream metainfo validate;
#  - the README's self-contained publish starts from another folder with no SDK to be found
#    (DOTNET_ROOT unset, no dotnet on PATH, and, where a private mount is allowed, the SDK's
#    folder hidden), draws a picture and puts its icon on the window (_NET_WM_ICON, read by xprop);
#  - the install script puts the program, icon, menu entry and metainfo in the user's XDG folders,
#    the installed entry validates and starts the game, and --uninstall takes it all out again.
# INSTALL_TEST_KEEP=DIR keeps the two screenshots there.
set -euo pipefail
cd "$(dirname "$0")/.."
id=example.velomire.velomire

# Runs a command with nothing of the SDK reachable: a clean environment without DOTNET_ROOT and
# with no dotnet on PATH; as root, the SDK's folder is also hidden in a private mount namespace.
no_sdk() {
  local envs=(env -i "HOME=$player_home" "PATH=/nonexistent" "DISPLAY=$DISPLAY" "XAUTHORITY=${XAUTHORITY:-}"
              COREHOST_TRACE=1 "COREHOST_TRACEFILE=$work/host-trace.txt")
  if [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
    unshare -m sh -c 'mount -t tmpfs tmpfs "$0" && cd "$1" && shift && exec "$@"' "$sdk" "$work/elsewhere" "${envs[@]}" "$@"
  else
    (cd "$work/elsewhere" && "${envs[@]}" "$@")
  fi
}

# Starts the game, waits for its window, reads the window's icon sizes with xprop into
# $work/icons.txt, and waits for the game to end.
run_and_read_icon() {
  local shot=$1; shift
  rm -f "$work/icons.txt"
  "$@" --frames 240 --mute --screenshot "$shot" >"$work/game.log" 2>&1 &
  local pid=$! win=""
  for _ in $(seq 1 150); do
    win=$(xdotool search --name '^Velomire$' 2>/dev/null | head -n 1 || true)
    [ -n "$win" ] && break
    sleep 0.1
  done
  # The icon is set just after the window appears.
  for _ in $(seq 1 50); do
    [ -n "$win" ] || break
    xprop -id "$win" _NET_WM_ICON 2>/dev/null | grep -o 'Icon ([0-9]* x [0-9]*)' | tr '\n' ' ' >"$work/icons.txt" || true
    [ -s "$work/icons.txt" ] && break
    sleep 0.1
  done
  if ! wait "$pid"; then echo "install-test: the game failed" >&2; cat "$work/game.log" >&2; exit 1; fi
  [ -n "$win" ] || { echo "install-test: no window named Velomire appeared" >&2; exit 1; }
}

check_run() {
  local what=$1 shot=$2 icons
  [ -s "$shot" ] || { echo "install-test: $what drew no picture" >&2; cat "$work/game.log" >&2; exit 1; }
  icons=$(cat "$work/icons.txt" 2>/dev/null || true)
  for size in 16 32 48 128; do
    case "$icons" in *"Icon ($size x $size)"*) ;; *) echo "install-test: $what's window has no ${size}px icon (xprop: ${icons:-none})" >&2; exit 1 ;; esac
  done
  echo "install-test: $what started without the SDK; xprop _NET_WM_ICON: $icons"
}

published_run() {
  run_and_read_icon "$work/published.png" no_sdk "$pub/Velomire"
  check_run "the published folder" "$work/published.png"
  # The runtime came from the published folder, never from an installed one.
  grep -qi "self-contained" "$work/host-trace.txt" || { echo "install-test: the host did not run self-contained" >&2; exit 1; }
  if grep -q "$sdk" "$work/host-trace.txt"; then echo "install-test: the host looked into $sdk" >&2; exit 1; fi
}

installed_run() {
  run_and_read_icon "$work/installed.png" no_sdk "$player_home/.local/bin/velomire"
  check_run "the installed game" "$work/installed.png"
}

# Each step that needs a display runs in this script entered again under xvfb-run.
if [ "${1:-}" = "--in-x" ]; then "$2"; exit 0; fi
in_x() { xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --in-x "$1"; }

for tool in desktop-file-validate appstreamcli xprop xdotool xvfb-run; do
  command -v "$tool" >/dev/null || { echo "install-test: $tool is missing" >&2; exit 1; }
done

echo "install-test: validating packaging/linux"
desktop-file-validate "packaging/linux/$id.desktop"
appstreamcli validate --no-net "packaging/linux/$id.metainfo.xml"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
pub="$work/published"
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
player_home="$work/home"
mkdir -p "$player_home" "$work/elsewhere"

# The README's publish command, before anything is exported: MSBuild reads every variable of the
# environment as a property, whatever its case.
dotnet publish src/Velomire -c Release --use-current-runtime --self-contained -o "$pub" -nologo >"$work/publish.log" 2>&1 \
  || { cat "$work/publish.log" >&2; exit 1; }
if grep -qi "warning" "$work/publish.log"; then cat "$work/publish.log" >&2; echo "install-test: the publish warned" >&2; exit 1; fi
export work pub sdk player_home

in_x published_run

echo "install-test: installing for a user"
env -i "HOME=$player_home" PATH=/usr/bin:/bin sh "$pub/install.sh" >"$work/install.log"
data="$player_home/.local/share"
for f in "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$player_home/.local/bin/velomire" \
         "$data/icons/hicolor/16x16/apps/$id.png" "$data/icons/hicolor/512x512/apps/$id.png"; do
  [ -e "$f" ] || { echo "install-test: $f was not installed" >&2; cat "$work/install.log" >&2; exit 1; }
done
desktop-file-validate "$data/applications/$id.desktop"
appstreamcli validate --no-net "$data/metainfo/$id.metainfo.xml" >/dev/null
grep -qx "Exec=\"$player_home/.local/lib/velomire/Velomire\"" "$data/applications/$id.desktop" \
  || { echo "install-test: the menu entry does not start the installed copy" >&2; grep Exec "$data/applications/$id.desktop" >&2; exit 1; }

in_x installed_run
[ -f "$data/Velomire/Velomire.db" ] || { echo "install-test: the installed game kept no progress" >&2; exit 1; }

env -i "HOME=$player_home" PATH=/usr/bin:/bin sh "$player_home/.local/lib/velomire/install.sh" --uninstall >/dev/null
# mimeinfo.cache is the desktop's own index, which update-desktop-database rewrites.
left=$(cd "$player_home" && find . -path ./.local/share/Velomire -prune -o -path ./.cache -prune -o -name mimeinfo.cache -prune -o \( -type f -o -type l \) -print)
[ -z "$left" ] || { echo "install-test: --uninstall left: $left" >&2; exit 1; }
[ -f "$data/Velomire/Velomire.db" ] || { echo "install-test: --uninstall removed the player's progress" >&2; exit 1; }
if [ -n "${INSTALL_TEST_KEEP:-}" ]; then mkdir -p "$INSTALL_TEST_KEEP" && cp "$work"/*.png "$INSTALL_TEST_KEEP"/; fi
echo "install-test: ok"
