#!/usr/bin/env bash
# The published game on a Linux desktop without OpenSSL or ICU: in a private mount namespace an
# empty file is bound over every libssl and libcrypto file (and, for the headless check, every
# libicu one), so nothing can load them. There a seeded arcade match plays to Game Over in a
# window (xvfb-run starts Xvfb outside the namespace: its Mesa wants ICU), --verify-replay
# checks the replay headless with ICU hidden too, and a game pointed at an https server says
# "online play needs OpenSSL" and plays offline (at an http one, plays on local seeds).
# usage: .ci/no-ssl-test.sh PUBLISHED_FOLDER   (as root, where unshare -m works)
set -euo pipefail
cd "$(dirname "$0")/.."
game=$(cd "${1:?usage: no-ssl-test.sh PUBLISHED_FOLDER}" && pwd)/Velomire
{ [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; } || { echo "no-ssl-test: needs root and unshare -m" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "no-ssl-test: $*" >&2; tail -n 20 "$work"/*.log >&2 2>/dev/null || true; exit 1; }
: >"$work/empty"

# Every file of those libraries the loader could find, links followed.
libraries() {
  { ldconfig -p | awk -v p="$1" '$1 ~ p {print $NF}'
    find /lib /usr/lib /usr/local/lib -name "*.so*" 2>/dev/null | grep -E "/($1)[^/]*$" || true
  } | xargs -r readlink -f | sort -u
}
libraries 'libssl|libcrypto' >"$work/ssl.list"
{ cat "$work/ssl.list"; libraries 'libicu'; } | sort -u >"$work/ssl-icu.list"
echo "no-ssl-test: hiding $(wc -l <"$work/ssl.list") OpenSSL files; $(( $(wc -l <"$work/ssl-icu.list") - $(wc -l <"$work/ssl.list") )) ICU files too for the headless check"

# hidden LIST COMMAND...: COMMAND in its own mount namespace with every file of LIST empty.
cat >"$work/hidden.sh" <<'SH'
list=$1 empty=$2; shift 2
while read -r f; do mount --bind "$empty" "$f" || exit 96; done <"$list"
while read -r f; do [ ! -s "$f" ] || { echo "still readable: $f" >&2; exit 97; }; done <"$list"
exec "$@"
SH
hidden() { local list=$1; shift; unshare -m --propagation private sh "$work/hidden.sh" "$work/$list" "$work/empty" "$@"; }
in_x() { timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }

in_x unshare -m --propagation private sh "$work/hidden.sh" "$work/ssl.list" "$work/empty" \
  "$game" --data-dir "$work/play" --scene ArcadeGame --autoplay 5 --seed 21 --exit-on-scene GameOver --mute >"$work/play.log" 2>&1 \
  || fail "the arcade match failed without OpenSSL (exit $?)"
replay=$(ls "$work"/play/replays/*.vmreplay 2>/dev/null | head -n 1)
[ -n "$replay" ] || fail "the match left no replay"
line=$(hidden ssl-icu.list "$game" --verify-replay "$replay") || fail "--verify-replay failed without OpenSSL and ICU: $line"
echo "no-ssl-test: arcade match played without OpenSSL; --verify-replay without OpenSSL and ICU: $line"
case "$line" in "ok "*) ;; *) fail "the replay did not verify: $line" ;; esac

in_x unshare -m --propagation private sh "$work/hidden.sh" "$work/ssl.list" "$work/empty" \
  "$game" --data-dir "$work/online" --server https://127.0.0.1:9/ --scene Home --frames 120 --mute >"$work/online.log" 2>&1 \
  || fail "the game with an https server failed without OpenSSL (exit $?)"
grep -q "online play needs OpenSSL" "$work/online/velomire.log" || fail "no word that online play needs OpenSSL"
echo "no-ssl-test: with an https server: $(grep -o "Online: online play needs OpenSSL.*" "$work/online/velomire.log" | head -n 1)"
# With a plain http server the game cannot make the player's key (the system's random source is
# OpenSSL's): the match is played on a local seed and kept here.
in_x unshare -m --propagation private sh "$work/hidden.sh" "$work/ssl.list" "$work/empty" \
  "$game" --data-dir "$work/http" --server http://127.0.0.1:9/ --scene Game --autoplay 3 --seed 4 --exit-on-scene GameOver --mute \
  >"$work/http.log" 2>&1 || fail "a match with an http server failed without OpenSSL (exit $?)"
grep -q "online play needs OpenSSL" "$work/http/velomire.log" || fail "no word that online play needs OpenSSL (http server)"
echo "no-ssl-test: with an http server: $(grep -o "Online: online play needs OpenSSL.*" "$work/http/velomire.log" | head -n 1)"
echo "no-ssl-test: ok"
