#!/usr/bin/env bash
# Builds the Debian package, checks it, installs it, starts the installed game as a normal user on a virtual
# display, serves content with the installed content server, then purges the package and checks nothing of it
# is left. Installs what it needs (as root, or through sudo). Ends with "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/../.."

SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
passed=0; failed=0
pass() { passed=$((passed + 1)); echo "PASS $1"; }
fail() { failed=$((failed + 1)); echo "FAIL $1${2:+: $2}"; }
# check NAME COMMAND...: passes when the command succeeds.
check() { local name="$1"; shift; if "$@"; then pass "$name"; else fail "$name"; fi; }
finish() { echo "$passed passed, $failed failed"; [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]; exit $?; }

bash .ci/install.sh xvfb xauth xdotool imagemagick lintian desktop-file-utils binutils curl clang zlib1g-dev \
  || { fail "install the test's tools"; finish; }

work="$(mktemp -d)"
chmod 755 "$work"
user=""
server=""
cleanup() {
  [ -n "$server" ] && kill -KILL "$server" 2>/dev/null
  if dpkg -s childrengame >/dev/null 2>&1 && [ "${installed_here:-0}" -eq 1 ]; then
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get purge -y -qq childrengame >/dev/null 2>&1
  fi
  [ -n "$user" ] && $SUDO userdel -r "$user" >/dev/null 2>&1
  $SUDO rm -rf "$work"
}
trap cleanup EXIT

# --- build --------------------------------------------------------------------------------------------------------
if ! deb="$(bash tools/package-deb.sh | tail -1)" || [ ! -f "$deb" ]; then
  fail "package builds"
  finish
fi
pass "package builds"
version="$(dotnet msbuild src/ChildrenGame.Desktop/ChildrenGame.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
arch="$(dpkg --print-architecture)"
check "file name carries the version and architecture" test "$(basename "$deb")" = "childrengame_${version}_${arch}.deb"
deb_bytes=$(stat -c %s "$deb")

# --- what the package says and holds --------------------------------------------------------------------------------
info="$(dpkg-deb --info "$deb")"
echo "$info" | sed -n '/Package:/,$p'
field() { dpkg-deb --field "$deb" "$1"; }
check "control names the package" test "$(field Package)" = childrengame
check "control version is the repository's" test "$(field Version)" = "$version"
check "control architecture" test "$(field Architecture)" = "$arch"
depends="$(field Depends)"
missing=""
for dep in zlib1g libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libpulse0 libssl3 libicu fonts-lxgw-wenkai fonts-droid-fallback; do
  grep -q "$dep" <<<"$depends" || missing+=" $dep"
done
if [ -z "$missing" ]; then pass "depends on what the program loads"; else fail "depends on what the program loads" "missing$missing"; fi
# Every dependency must have an alternative this distribution can install.
known_one=1
while IFS= read -r group; do
  ok=0
  for alt in $(tr '|' ' ' <<<"$group" | sed 's/([^)]*)//g'); do apt-cache show "$alt" >/dev/null 2>&1 && ok=1; done
  [ "$ok" -eq 1 ] || { known_one=0; echo "  no installable alternative in: $group"; }
done < <(tr ',' '\n' <<<"$depends")
check "each dependency has an installable alternative" test "$known_one" -eq 1

contents="$(dpkg-deb --contents "$deb")"
wanted=(
  ./opt/childrengame/ChildrenGame ./opt/childrengame/ContentServer ./opt/childrengame/libraylib.so
  ./opt/childrengame/libcoreclr.so ./opt/childrengame/content/ChildrenGame/PoetryRepair.txt
  ./opt/childrengame/Android/allasset/allasset ./opt/childrengame/Resources/ ./opt/childrengame/appsettings.json
  ./usr/bin/childrengame-content-server ./usr/share/applications/childrengame.desktop
  ./lib/systemd/system/childrengame-content-server.service ./usr/share/doc/childrengame/copyright
  ./usr/share/doc/childrengame/ARPHICPL.TXT ./opt/childrengame/content/ChildrenGame/HanziStrokes.txt
  ./usr/share/doc/childrengame/changelog.gz ./usr/share/man/man1/childrengame.1.gz
  ./etc/childrengame/appsettings.json
)
for size in 16 22 24 32 48 64 128 256 512; do wanted+=("./usr/share/icons/hicolor/${size}x${size}/apps/childrengame.png"); done
absent=""
listed="$(awk '{print $6}' <<<"$contents")"
for path in "${wanted[@]}"; do
  grep -qxF "$path" <<<"$listed" || absent+=" $path"
done
if [ -z "$absent" ]; then pass "holds the programs, content, bundles, menu entry, icons, unit and docs"; else fail "holds the programs, content, bundles, menu entry, icons, unit and docs" "absent$absent"; fi
check "the distributor's settings file is a conffile" test "$(dpkg-deb --info "$deb" conffiles 2>/dev/null)" = /etc/childrengame/appsettings.json
check "childrengame command links to the installed program" grep -qE ' \./usr/bin/childrengame -> /opt/childrengame/ChildrenGame$' <<<"$contents"
check "every entry is owned by root" test -z "$(awk '$2 != "root/root"' <<<"$contents")"
check "nothing is writable by group or others" test -z "$(awk '$1 !~ /^l/ && (substr($1,6,1) == "w" || substr($1,9,1) == "w")' <<<"$contents")"

# The icons and the menu entry, from the package itself.
x="$work/extract"
dpkg-deb -x "$deb" "$x"
wrong=""
for size in 16 22 24 32 48 64 128 256 512; do
  got="$(identify -format '%wx%h' "$x/usr/share/icons/hicolor/${size}x${size}/apps/childrengame.png" 2>/dev/null)"
  [ "$got" = "${size}x${size}" ] || wrong+=" ${size}:${got:-unreadable}"
done
if [ -z "$wrong" ]; then pass "each icon has its folder's size"; else fail "each icon has its folder's size" "$wrong"; fi
desktop="$x/usr/share/applications/childrengame.desktop"
validation="$(desktop-file-validate "$desktop" 2>&1)"; vstatus=$?
[ -n "$validation" ] && echo "$validation"
check "desktop entry validates" test "$vstatus" -eq 0
check "desktop entry has the English and Chinese names" \
  bash -c 'grep -qx "Name=Children'"'"'s Playground" "$1" && grep -qx "Name\[zh_CN\]=儿童乐园" "$1"' _ "$desktop"
check "desktop entry starts the command with the installed icon" \
  bash -c 'grep -qx "Exec=childrengame" "$1" && grep -qx "Icon=childrengame" "$1"' _ "$desktop"

# lintian: its findings are printed; errors and warnings fail (deliberate choices carry overrides in the package).
lint="$(lintian --tag-display-limit 0 "$deb" 2>&1 | grep -v 'running with root privileges')"
[ -n "$lint" ] && echo "$lint"
check "lintian finds no errors or warnings" test -z "$(grep -E '^[EW]: ' <<<"$lint")"

# --- install ----------------------------------------------------------------------------------------------------------
if dpkg -s childrengame >/dev/null 2>&1; then
  fail "package not installed before the test" "remove childrengame first"
  finish
fi
installed_here=1
apt_log="$work/apt.log"
if DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -q "$(realpath "$deb")" >"$apt_log" 2>&1; then
  pass "apt-get install ./$(basename "$deb")"
else
  cat "$apt_log"
  fail "apt-get install ./$(basename "$deb")"
  finish
fi
dpkg -L childrengame | sort >"$work/owned"
installed_kb=$(dpkg-query -W -f '${Installed-Size}' childrengame)
check "the content server unit is not enabled" test ! -e /etc/systemd/system/multi-user.target.wants/childrengame-content-server.service
if command -v systemd-analyze >/dev/null; then
  verify="$(systemd-analyze verify /lib/systemd/system/childrengame-content-server.service 2>&1)"; vs=$?
  [ -n "$verify" ] && echo "$verify"
  check "systemd accepts the content server unit" test "$vs" -eq 0
  # systemd's own exposure score of the sandbox, 0 (locked down) to 10; the unit stays at 2 or below.
  unit=/lib/systemd/system/childrengame-content-server.service
  systemd-analyze security --offline=true "$unit" 2>&1 | grep 'Overall exposure'
  sandboxed() { systemd-analyze security --offline=true --threshold=20 "$unit" >/dev/null 2>&1; }
  check "the content server's service is sandboxed" sandboxed
fi

# A normal user: a throwaway account when running as root, else this one with a temporary home.
home="$work/home"
if [ "$(id -u)" -eq 0 ]; then
  user="cgdeb$$"
  useradd --home-dir "$home" --create-home --shell /bin/sh "$user" || { fail "create a test user"; finish; }
  # setpriv runs the command in its own process (no child in between), so a signal sent to it reaches the program.
  as_user=(setpriv --reuid="$user" --regid="$user" --init-groups env -i PATH=/usr/local/bin:/usr/bin:/bin HOME="$home" LANG=C.UTF-8)
else
  mkdir -p "$home"
  as_user=(env -i PATH=/usr/local/bin:/usr/bin:/bin HOME="$home" LANG=C.UTF-8)
fi
data="$home/.local/share"
check "childrengame is on a user's path" test "$("${as_user[@]}" sh -c 'command -v childrengame')" = /usr/bin/childrengame

# --- the installed game in a window --------------------------------------------------------------------------------
run="$work/run"
mkdir -p "$run" && chmod 777 "$run"
cat >"$run/play.sh" <<'EOF'
#!/bin/sh
# Runs the game for five seconds; once its first frame is on screen, records its window and a screenshot.
run="$1"; log="$XDG_DATA_HOME/ChildrenGame/logs/childrengame.log"
childrengame --ExitAfterSeconds=5 >"$run/game.out" 2>&1 &
pid=$!
i=0
while [ $i -lt 600 ] && kill -0 $pid 2>/dev/null && ! grep -q "First frame on screen" "$log" 2>/dev/null; do
  sleep 0.1; i=$((i + 1))
done
sleep 0.5
awk '$6 ~ /^\// { print $6 }' /proc/$pid/maps | sort -u >"$run/maps"
xdotool search --name "儿童乐园" >"$run/windows" 2>/dev/null
import -window root "$run/shot.png" 2>"$run/import.err"
wait $pid
echo $? >"$run/game.rc"
EOF
chmod 755 "$run/play.sh"
"${as_user[@]}" XDG_DATA_HOME="$data" xvfb-run -a -s "-screen 0 1280x720x24" "$run/play.sh" "$run"
cat "$run/game.out" 2>/dev/null
check "the installed game exits normally" test "$(cat "$run/game.rc" 2>/dev/null)" = 0
check "its window 儿童乐园 opened" test -s "$run/windows"
spread="$(identify -format '%[fx:standard_deviation]' "$run/shot.png" 2>/dev/null || echo 0)"
colours="$(identify -format '%k' "$run/shot.png" 2>/dev/null || echo 0)"
echo "screenshot: standard deviation $spread, $colours colours (kept as out/deb/installed-window.png)"
cp "$run/shot.png" out/deb/installed-window.png 2>/dev/null
check "the screenshot is not blank" awk -v s="$spread" -v k="$colours" 'BEGIN { exit !(s > 0.05 && k > 200) }'
log="$data/ChildrenGame/logs/childrengame.log"
[ -f "$log" ] && sed 's/^/  log: /' "$log"
check "the log is in the XDG data folder" test -s "$log"
check "the log names the XDG data folder" grep -qF "Data folder: $data/ChildrenGame" "$log"
check "the log has the first frame and the orderly close" \
  bash -c 'grep -q "First frame on screen after" "$1" && grep -q "Window closed after" "$1"' _ "$log"
check "the log has no exception" bash -c '! grep -qi "exception" "$1"' _ "$log"
check "the user's store was written in the data folder" test -s "$data/ChildrenGame/prefs.db"
check "the game read the distributor's settings file" grep -qF "Settings read from /etc/childrengame/appsettings.json too" "$log"

# Every shared library the running game had mapped, and its font, come from the package's declared dependencies
# (or theirs): a library found only because this machine happens to have it would fail on a fresh one.
closure="$(apt-cache depends --recurse --no-recommends --no-suggests --no-conflicts --no-breaks --no-replaces \
  --no-enhances --installed childrengame 2>/dev/null | grep -v '^ ' | tr -d '<>' | sort -u)"
owner() {
  local p
  for p in "$1" "${1#/usr}" "$(readlink -f "$1")"; do
    dpkg -S "$p" 2>/dev/null | head -1 | cut -d: -f1 | grep . && return
  done
}
undeclared=""
font="$(sed -n 's/.*\[INFO\] Font: //p' "$log" | head -1)"
libraries="$(grep -E '\.so(\.[0-9]+)*$' "$run/maps" 2>/dev/null | grep -v '^/opt/childrengame/')"
for f in $libraries $font; do
  o="$(owner "$f")"
  case "$o" in libc6|libc-bin) continue ;; esac
  grep -qxF "${o:-none}" <<<"$closure" || undeclared+=" $f(${o:-no package})"
done
echo "the running game mapped $(wc -w <<<"$libraries") shared libraries from the system; font $font"
# The game is compiled to native code: it maps its own binary and no .NET runtime, the package's or the system's.
check "it runs natively compiled, on no .NET runtime" \
  bash -c 'grep -qx /opt/childrengame/ChildrenGame "$1" && ! grep -qE "libcoreclr|libclrjit|System\.Private\.CoreLib" "$1"' _ "$run/maps"
if [ -n "$libraries" ] && [ -n "$font" ] && [ -z "$undeclared" ]; then
  pass "what it loads comes from declared dependencies"
else
  fail "what it loads comes from declared dependencies" "${undeclared:- nothing recorded}"
fi

# --- the installed content server ------------------------------------------------------------------------------------
port=$(( 20000 + $$ % 20000 ))
"${as_user[@]}" childrengame-content-server --urls "http://127.0.0.1:$port" >"$work/server.out" 2>&1 &
server=$!
got=""
for _ in $(seq 100); do
  got="$(curl -sf "http://127.0.0.1:$port/ChildrenGame/PoetryRepair.txt" 2>/dev/null)" && break
  kill -0 "$server" 2>/dev/null || break
  sleep 0.2
done
same_content() { [ -n "$got" ] && [ "$got" = "$(cat /opt/childrengame/content/ChildrenGame/PoetryRepair.txt)" ]; }
check "the content server serves the installed content" same_content
check "the content server says where its content is" grep -qF "serving /opt/childrengame/content" "$work/server.out"
kill -TERM "$server" 2>/dev/null
wait "$server"; sstatus=$?
server=""
[ "$sstatus" -ne 0 ] && cat "$work/server.out"
check "the content server stops on SIGTERM" test "$sstatus" -eq 0

# --- purge ---------------------------------------------------------------------------------------------------------------
if DEBIAN_FRONTEND=noninteractive $SUDO apt-get purge -y -q childrengame >"$apt_log" 2>&1; then
  pass "apt-get purge childrengame"
  installed_here=0
else
  cat "$apt_log"
  fail "apt-get purge childrengame"
fi
left=""
while IFS= read -r path; do
  [ "$path" = /. ] && continue
  [ -e "$path" ] || [ -L "$path" ] || continue
  # The machine's top-level folders (/opt, /usr) stay, and so does a shared folder (/usr/bin, the icon theme's
  # folders) while another package owns it.
  [ -d "$path" ] && [[ "$path" != /*/* ]] && continue
  [ -d "$path" ] && dpkg -S "$path" >/dev/null 2>&1 && continue
  left+=" $path"
done <"$work/owned"
if [ -z "$left" ]; then pass "nothing of the package is left"; else fail "nothing of the package is left" "$left"; fi
check "the program folder is gone" test ! -e /opt/childrengame
# The user's home holds only the data folder and the GL driver's shader cache.
strays="$(cd "$home" && find . -mindepth 1 ! -type d \
  | grep -vE '^\./(\.local/share/ChildrenGame/|\.cache/mesa_shader_cache/|\.profile$|\.bashrc$|\.bash_logout$)')"
if [ -z "$strays" ]; then pass "the game wrote nothing outside the user's data folder"; else fail "the game wrote nothing outside the user's data folder" "$strays"; fi
check "the user's data stays after the purge" test -s "$log"

echo "package: $(basename "$deb"), $((deb_bytes / 1024)) KiB; installed size ${installed_kb:-?} KiB"
finish
