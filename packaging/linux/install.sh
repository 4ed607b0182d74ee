#!/bin/sh
# Installs the published game for this user, in the XDG folders: the program in
# ~/.local/lib/velomire, a "velomire" command in ~/.local/bin, the icon in every size, the menu
# entry and the software centre's description. Run it from the published folder.
# "install.sh --uninstall" takes all of that out again; the player's progress
# (~/.local/share/Velomire) is never touched.
set -eu

id=example.velomire.velomire
sizes="16 24 32 48 64 128 256 512"
here=$(cd "$(dirname "$0")" && pwd)

if [ -z "${HOME:-}" ]; then echo "install.sh: HOME is not set" >&2; exit 1; fi
data=${XDG_DATA_HOME:-}
# A relative XDG_DATA_HOME is not a valid setting.
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/velomire
bin=$HOME/.local/bin

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/$id.png"; done
  # Only our own link: a "velomire" command of something else stays.
  if [ -L "$bin/velomire" ] && [ "$(readlink "$bin/velomire")" = "$lib/Velomire" ]; then rm -f "$bin/velomire"; fi
  rm -rf "$lib"
  refresh
  echo "Velomire removed; your progress in $data/Velomire is kept."
  exit 0
fi
if [ $# -gt 0 ]; then echo "usage: install.sh [--uninstall]" >&2; exit 2; fi

if [ ! -f "$here/Velomire" ] || [ ! -f "$here/$id.desktop" ]; then
  echo "install.sh: run me from the published folder (dotnet publish ... -o FOLDER, then FOLDER/install.sh)" >&2
  exit 1
fi

# The program: copied whole beside the old one, then put in its place.
if [ "$here" != "$lib" ]; then
  mkdir -p "$(dirname "$lib")"
  rm -rf "$lib.new"
  cp -R "$here" "$lib.new"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi
chmod +x "$lib/Velomire" "$lib/install.sh"
mkdir -p "$bin"
ln -sfn "$lib/Velomire" "$bin/velomire"

for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$lib/icons/velomire-$s.png" "$data/icons/hicolor/${s}x${s}/apps/$id.png"
done

# The menu entry starts this copy by its full path, so it works whatever PATH the desktop has.
mkdir -p "$data/applications" "$data/metainfo"
awk -v exe="$lib/Velomire" '/^Exec=/ { print "Exec=\"" exe "\""; next } { print }' "$lib/$id.desktop" > "$data/applications/$id.desktop.new"
mv "$data/applications/$id.desktop.new" "$data/applications/$id.desktop"
cp "$lib/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
refresh

echo "Velomire installed in $lib; start it from the menu or with: velomire"
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works without it)" ;; esac
