#!/usr/bin/env bash
# Builds the Debian packages from published folders, with dpkg-deb:
#   velomire_VERSION_amd64.deb         the game, from a linux-x64 publish (packaging/publish.sh)
#   velomire-server_VERSION_amd64.deb  the leaderboard server, published here self-contained
# Both install under /usr; the server's systemd unit is installed, not enabled.
# usage: packaging/debian/build-debs.sh GAME_FOLDER OUT
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
game=$(cd "${1:?usage: build-debs.sh GAME_FOLDER OUT}" && pwd)
mkdir -p "${2:?usage: build-debs.sh GAME_FOLDER OUT}"
out=$(cd "$2" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")
id=example.velomire.velomire
# Whoever builds the packages for their users names themselves here.
maintainer=${DEB_MAINTAINER:-"Velomire developers <packages@velomire.example>"}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The runtime's tracing provider needs LTTng, which the game never asks for.
copy_program() { # FROM TO
  mkdir -p "$2"
  cp -R "$1"/. "$2"/
  rm -f "$2/libcoreclrtraceptprovider.so" "$2"/*.pdb
  find "$2" -type d -exec chmod 755 {} + && find "$2" -type f -exec chmod 644 {} +
  # The libraries the NuGet packages bring keep their symbols; the runtime's own come stripped.
  for lib in "$2"/libraylib.so "$2"/libe_sqlite3.so; do [ -f "$lib" ] && strip --strip-unneeded "$lib"; done
  return 0
}

# The runtime's compression library has zlib built in (self-contained: no system zlib is used).
overrides() { # PACKAGE ROOT
  mkdir -p "$2/usr/share/lintian/overrides"
  printf '# The .NET runtime ships inside the package; its compression library has zlib-ng built in.
%s: embedded-library zlib [usr/lib/%s/libSystem.IO.Compression.Native.so]
' \
    "$1" "$3" >"$2/usr/share/lintian/overrides/$1"
}

docs() { # PACKAGE ROOT
  mkdir -p "$2/usr/share/doc/$1"
  cp "$root/packaging/debian/copyright" "$2/usr/share/doc/$1/copyright"
  printf '%s (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$1" "$version" "$version" "$maintainer" \
    "$(date -R -d @"${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}")" \
    | gzip -9n >"$2/usr/share/doc/$1/changelog.gz"
}

control() { # ROOT PACKAGE DEPENDS SECTION SUMMARY DESCRIPTION [RECOMMENDS] [SUGGESTS]
  local size
  size=$(du -sk --exclude=DEBIAN "$1" | cut -f1)
  mkdir -p "$1/DEBIAN"
  {
    echo "Package: $2"
    echo "Version: $version"
    echo "Architecture: amd64"
    echo "Maintainer: $maintainer"
    echo "Installed-Size: $size"
    echo "Depends: $3"
    [ -n "${7:-}" ] && echo "Recommends: $7"
    [ -n "${8:-}" ] && echo "Suggests: $8"
    echo "Section: $4"
    echo "Priority: optional"
    echo "Description: $5"
    echo "$6" | fold -s -w 78 | sed 's/ *$//; s/^/ /'
  } >"$1/DEBIAN/control"
}

# --- the game ---
g=$work/velomire
copy_program "$game" "$g/usr/lib/velomire"
rm -f "$g/usr/lib/velomire/install.sh" "$g/usr/lib/velomire/$id.desktop" "$g/usr/lib/velomire/$id.metainfo.xml"
chmod 755 "$g/usr/lib/velomire/Velomire" "$g/usr/lib/velomire/createdump"
mkdir -p "$g/usr/games" "$g/usr/share/applications" "$g/usr/share/metainfo"
# A game's command lives in /usr/games; the menu entry names it whole, whatever the PATH.
ln -s ../lib/velomire/Velomire "$g/usr/games/velomire"
sed 's|^Exec=velomire|Exec=/usr/games/velomire|' "$root/packaging/linux/$id.desktop" >"$g/usr/share/applications/$id.desktop"
chmod 644 "$g/usr/share/applications/$id.desktop"
install -m 644 "$root/packaging/linux/$id.metainfo.xml" "$g/usr/share/metainfo/$id.metainfo.xml"
for png in "$root"/packaging/icons/velomire-*.png; do
  s=$(basename "$png" .png); s=${s#velomire-}
  install -D -m 644 "$png" "$g/usr/share/icons/hicolor/${s}x${s}/apps/$id.png"
done
mkdir -p "$g/usr/share/man/man6"
cat >"$work/velomire.6" <<MAN
.TH VELOMIRE 6 "" "Velomire $version" "Games"
.SH NAME
velomire \- portrait arcade game: keep the balls in play with the paddle
.SH SYNOPSIS
.B velomire
[\fIoptions\fR]
.SH DESCRIPTION
Drag the paddle along the bottom of the field to keep the balls in play and strike the island
at the top to score. \fBvelomire \-\-help\fR lists the options.
.SH FILES
.I ~/.local/share/Velomire
holds the progress, preferences and log.
MAN
gzip -9n <"$work/velomire.6" >"$g/usr/share/man/man6/velomire.6.gz"
docs velomire "$g"
overrides velomire "$g" velomire
control "$g" velomire "libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1" games \
  "portrait arcade game with a paddle, balls and an island" \
  "Drag the paddle along the bottom of the screen to keep the balls in play, strike the island at the top to score, and spend the stars you win on designs and power-ups. Classic and arcade modes, an optional online leaderboard." \
  "libasound2 | libpulse0" "libssl3"
dpkg-deb --root-owner-group -Zxz --build "$g" "$out/velomire_${version}_amd64.deb" >/dev/null

# --- the server ---
s=$work/velomire-server
dotnet publish "$root/src/Velomire.Server" -c Release -r linux-x64 --self-contained -o "$work/server-pub" -nologo >"$work/server.log" 2>&1 \
  || { cat "$work/server.log" >&2; exit 1; }
copy_program "$work/server-pub" "$s/usr/lib/velomire-server"
chmod 755 "$s/usr/lib/velomire-server/Velomire.Server" "$s/usr/lib/velomire-server/createdump"
mkdir -p "$s/usr/bin" "$s/lib/systemd/system" "$s/etc/default" "$s/usr/share/man/man8"
ln -s ../lib/velomire-server/Velomire.Server "$s/usr/bin/velomire-server"
install -m 644 "$root/packaging/server/velomire-server.service" "$s/lib/systemd/system/velomire-server.service"
install -m 644 "$root/packaging/server/velomire-server.default" "$s/etc/default/velomire-server"
cat >"$work/velomire-server.8" <<MAN
.TH VELOMIRE-SERVER 8 "" "Velomire $version" "System administration"
.SH NAME
velomire-server \- leaderboard server for Velomire: verifies replays and ranks scores
.SH SYNOPSIS
.B velomire-server
[\fB\-\-urls\fR \fIURL\fR] [\fB\-\-data\-dir\fR \fIDIR\fR] [\fB\-\-database\fR \fICONNECTION\fR]
.SH DESCRIPTION
Listens where ASPNETCORE_URLS, ASPNETCORE_HTTP_PORTS or \-\-urls say, else on 127.0.0.1:5080.
Health at /health/live and /health/ready, metrics at /metrics, the API at /openapi/v1.json.
.SH FILES
.I /etc/default/velomire-server
settings read by the systemd unit;
.I /var/lib/velomire-server
the embedded store.
MAN
gzip -9n <"$work/velomire-server.8" >"$s/usr/share/man/man8/velomire-server.8.gz"
docs velomire-server "$s"
overrides velomire-server "$s" velomire-server
printf 'The server runs as velomire-server.service: systemctl enable --now velomire-server\nSettings: /etc/default/velomire-server\n' \
  >"$s/usr/share/doc/velomire-server/README"
control "$s" velomire-server "libc6 (>= 2.27), libgcc-s1, libstdc++6, libssl3, libicu72" net \
  "leaderboard server for the Velomire game" \
  "Keeps the online leaderboards of Velomire: registers players, re-plays every submitted match to verify its score, ranks it by day, week and all time, and serves a public page, a JSON API with its OpenAPI description, health checks and Prometheus metrics."
echo /etc/default/velomire-server >"$s/DEBIAN/conffiles"
dpkg-deb --root-owner-group -Zxz --build "$s" "$out/velomire-server_${version}_amd64.deb" >/dev/null
ls -1 "$out"/*.deb
