#!/usr/bin/env bash
# Publishes the game for each desktop as its players expect it, self-contained:
#   OUT/linux-x64          the folder with install.sh, the menu entry and the metainfo
#   OUT/linux-x64-trimmed  the same, trimmed (unused code of the runtime and libraries left out)
#   OUT/win-x64            Velomire.exe, a windowed program with the icon in it
#   OUT/osx-arm64, OUT/osx-x64   Velomire.app (Info.plist, the icon set, the program in Contents/MacOS)
# usage: packaging/publish.sh OUT [linux-x64|linux-x64-trimmed|win-x64|osx-arm64|osx-x64 ...]
# With no target named, all of them are made.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:?usage: publish.sh OUT [TARGET...]}
shift
mkdir -p "$out"
out=$(cd "$out" && pwd)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 linux-x64-trimmed win-x64 osx-arm64 osx-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")

publish() { # RID FOLDER [extra properties]
  local rid=$1 dir=$2; shift 2
  rm -rf "$dir"
  dotnet publish "$root/src/Velomire" -c Release -r "$rid" --self-contained -o "$dir" -nologo "$@" >"$dir.log" 2>&1 \
    || { cat "$dir.log" >&2; echo "publish.sh: $rid failed" >&2; exit 1; }
  if grep -qi ": warning" "$dir.log"; then cat "$dir.log" >&2; echo "publish.sh: $rid warned" >&2; exit 1; fi
  rm -f "$dir.log"
}

# A Mac starts Contents/MacOS/Velomire of the bundle; the game finds its files beside it.
bundle() { # FOLDER
  local dir=$1 app=$1/Velomire.app
  local tmp=$dir.files
  rm -rf "$tmp" && mv "$dir" "$tmp" && mkdir -p "$app/Contents/Resources"
  mv "$tmp" "$app/Contents/MacOS"
  cp "$root/packaging/macos/velomire.icns" "$app/Contents/Resources/velomire.icns"
  sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
}

for t in "${targets[@]}"; do
  start=$(date +%s)
  case "$t" in
    linux-x64|win-x64) publish "$t" "$out/$t" ;;
    linux-x64-trimmed) publish linux-x64 "$out/$t" -p:PublishTrimmed=true ;;
    osx-arm64|osx-x64) publish "$t" "$out/$t"; bundle "$out/$t" ;;
    *) echo "publish.sh: unknown target $t" >&2; exit 2 ;;
  esac
  echo "publish.sh: $t in $out/$t ($(du -sh "$out/$t" | cut -f1), $(( $(date +%s) - start )) s)"
done
