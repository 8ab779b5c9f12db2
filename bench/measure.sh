#!/usr/bin/env bash
# Side by side under one X server: the bare Raylib-cs program against the game (Release builds).
# (a) process start to first frame, median of 5; (b) peak resident memory; (c) frame update+draw p99 over ~600 frames;
# (d) CPU % of an untouched lobby over 20 s; (e) CPU % while text scrolls. The game's lobby notice scrolls all the
# time, so one 20 s lobby run gives both its (d) and (e) figure.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi

# Both are built the way run.sh builds the game: precompiled (ReadyToRun), started through their own launcher.
RID=linux-x64; [ "$(uname -m)" = aarch64 ] && RID=linux-arm64
dotnet publish src/ChildrenGame.Desktop/ChildrenGame.Desktop.csproj -c Release -r "$RID" --self-contained false -p:PublishReadyToRun=true -o out/measure/game -v q -nologo >/dev/null
dotnet publish bench/BareRaylib/BareRaylib.csproj -c Release -r "$RID" --self-contained false -p:PublishReadyToRun=true -o out/measure/bare -v q -nologo >/dev/null
BARE=(out/measure/bare/BareRaylib)
GAME=(out/measure/game/ChildrenGame)
WORK=$(mktemp -d /tmp/measure-XXXXXX)
fresh() { mktemp -d "$WORK/data-XXXXXX"; }
median() { sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }

# (a) first frame
: >"$WORK/a-bare"; : >"$WORK/a-game"
for _ in 1 2 3 4 5; do
  "${BARE[@]}" --frames 1 | sed -n 's/^first frame after \([0-9]*\) ms$/\1/p' >>"$WORK/a-bare"
  "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterFrames=1 2>&1 | sed -n 's/.*First frame on screen after \([0-9]*\) ms$/\1/p' >>"$WORK/a-game"
done
[ "$(wc -l <"$WORK/a-bare")" = 5 ] && [ "$(wc -l <"$WORK/a-game")" = 5 ] || { echo "first-frame lines missing" >&2; exit 1; }
A_BARE=$(median <"$WORK/a-bare"); A_GAME=$(median <"$WORK/a-game")

# (b) + (c): 601 drawn frames (the first, start-up frame is left out of the percentiles)
/usr/bin/time -v -o "$WORK/b-bare" "${BARE[@]}" --frames 601 >"$WORK/c-bare"
/usr/bin/time -v -o "$WORK/b-game" "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterFrames=601 >"$WORK/c-game" 2>&1
rss() { awk -F': ' '/Maximum resident set size/ {printf "%.0f", $2/1024}' "$1"; }
p99() { sed -n 's/.*Frame update+draw over \([0-9]*\) frames: .*p99 \([0-9.]*\) ms.*/\2 (\1 frames)/p' "$1"; }
B_BARE=$(rss "$WORK/b-bare"); B_GAME=$(rss "$WORK/b-game")
C_BARE=$(p99 "$WORK/c-bare"); C_GAME=$(p99 "$WORK/c-game")

# (d) + (e): CPU from /proc/<pid>/stat over 20 s, counted from 3 s after start so start-up work is left out
HZ=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
cpu() {
  "$@" >"$WORK/cpu.log" 2>&1 &
  local pid=$!
  sleep 3
  local t0; t0=$(ticks "$pid")
  sleep 20
  local t1; t1=$(ticks "$pid")
  wait "$pid"
  awk -v d=$((t1 - t0)) -v hz="$HZ" 'BEGIN {printf "%.1f", 100 * d / hz / 20}'
}
D_BARE=$(cpu "${BARE[@]}" --idle-seconds 24)
E_BARE=$(cpu "${BARE[@]}" --scroll --seconds 24)
DE_GAME=$(cpu "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=24)

# (f) a still screen: the poetry game opened over the lobby (its button's centre in a 1280 x 720 window), 10 s
still() {
  "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=20 >"$WORK/still.log" 2>&1 &
  local pid=$!
  sleep 4
  xdotool mousemove 640 473 click 1
  sleep 3
  local t0; t0=$(ticks "$pid")
  sleep 10
  local t1; t1=$(ticks "$pid")
  wait "$pid"
  awk -v d=$((t1 - t0)) -v hz="$HZ" 'BEGIN {printf "%.1f", 100 * d / hz / 10}'
}
F_GAME=$(still)

printf '\n%-44s %14s %14s\n' "measure" "bare raylib" "game"
printf '%-44s %14s %14s\n' "(a) start to first frame, median of 5 (ms)" "$A_BARE" "$A_GAME"
printf '%-44s %14s %14s\n' "(b) peak resident memory (MiB)" "$B_BARE" "$B_GAME"
printf '%-44s %14s %14s\n' "(c) frame update+draw p99 (ms)" "$C_BARE" "$C_GAME"
printf '%-44s %14s %14s\n' "(d) idle CPU over 20 s (%)" "$D_BARE" "$DE_GAME*"
printf '%-44s %14s %14s\n' "(e) scrolling CPU over 20 s (%)" "$E_BARE" "$DE_GAME*"
printf '%-44s %14s %14s\n' "(f) still game screen CPU over 10 s (%)" "-" "$F_GAME"
echo "* one lobby run: the game's lobby is never still, its notice scrolls (2 units per 20 ms step)"
echo "first-frame runs (ms): bare $(paste -sd' ' "$WORK/a-bare"); game $(paste -sd' ' "$WORK/a-game")"
rm -rf "$WORK"
