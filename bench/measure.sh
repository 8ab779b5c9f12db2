#!/usr/bin/env bash
# Side by side under one X server: the bare Raylib-cs floor (Release, ReadyToRun) against the game built as run.sh
# builds it (NativeAOT; GAME_BUILD=r2r measures the ReadyToRun build instead). The floor is also built natively
# and its start and peak memory reported beside, so the ratios can be read against either floor, and so is the
# tighter floor: the native floor with --tight (each text rasterised at its drawn size, pictures drawn below half
# their size shrunk and given their mipmaps on the CPU), the best a bare program can do.
# The floor replays the game's own lobby draw calls (bench/Bench "lobby-drawlist"): same font file and glyph size,
# same glyph set, pictures, mipmap rule and layout, the same window size and frame pacing, no multisampling.
# (a) process start to first frame, 7 runs each; (b) peak resident memory, lobby and a game open; (c) frame
# update+draw (swap left out) over 600 frames; (e) CPU while the lobby notice scrolls, changed strip only and whole
# frames; (f) CPU of a still game screen; (g) peak resident memory with the puzzle open on a new install.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi

bash .ci/install.sh clang zlib1g-dev xdotool
RID=linux-x64; [ "$(uname -m)" = aarch64 ] && RID=linux-arm64
rm -rf out/measure/game
if [ "${GAME_BUILD:-aot}" = r2r ]; then
  dotnet publish src/ChildrenGame.Desktop/ChildrenGame.Desktop.csproj -c Release -r "$RID" --self-contained false -p:PublishReadyToRun=true -o out/measure/game -v q -nologo >/dev/null
else
  dotnet publish src/ChildrenGame.Desktop/ChildrenGame.Desktop.csproj -c Release -r "$RID" -p:PublishAot=true -o out/measure/game -v q -nologo >/dev/null
fi
dotnet publish bench/BareRaylib/BareRaylib.csproj -c Release -r "$RID" --self-contained false -p:PublishReadyToRun=true -o out/measure/bare -v q -nologo >/dev/null
dotnet publish bench/BareRaylib/BareRaylib.csproj -c Release -r "$RID" -p:PublishAot=true -o out/measure/bare-aot -v q -nologo >/dev/null
dotnet run --project bench/Bench -c Release -v q -- lobby-drawlist out/measure/lobby
BARE=(out/measure/bare/BareRaylib --drawlist out/measure/lobby)
NATIVE=(out/measure/bare-aot/BareRaylib --drawlist out/measure/lobby)
TIGHT=(out/measure/bare-aot/BareRaylib --drawlist out/measure/lobby --tight)
GAME=(out/measure/game/ChildrenGame)
WORK=$(mktemp -d /tmp/measure-XXXXXX)
fresh() { mktemp -d "$WORK/data-XXXXXX"; }
median() { sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
range() { sort -n | awk 'NR==1 {lo=$1} {hi=$1} END {print lo "-" hi}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2f", a / b; else print "-"}'; }

# (a) first frame
: >"$WORK/a-bare"; : >"$WORK/a-game"
for _ in 1 2 3 4 5 6 7; do
  "${BARE[@]}" --frames 1 | sed -n 's/^first frame after \([0-9]*\) ms$/\1/p' >>"$WORK/a-bare"
  "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterFrames=1 2>&1 | sed -n 's/.*First frame on screen after \([0-9]*\) ms$/\1/p' >>"$WORK/a-game"
done
[ "$(wc -l <"$WORK/a-bare")" = 7 ] && [ "$(wc -l <"$WORK/a-game")" = 7 ] || { echo "first-frame lines missing" >&2; exit 1; }
A_BARE=$(median <"$WORK/a-bare"); A_GAME=$(median <"$WORK/a-game")
: >"$WORK/a-native"; : >"$WORK/a-tight"
for _ in 1 2 3 4 5 6 7; do
  "${NATIVE[@]}" --frames 1 | sed -n 's/^first frame after \([0-9]*\) ms$/\1/p' >>"$WORK/a-native"
  "${TIGHT[@]}" --frames 1 | sed -n 's/^first frame after \([0-9]*\) ms$/\1/p' >>"$WORK/a-tight"
done
[ "$(wc -l <"$WORK/a-tight")" = 7 ] || { echo "tight floor first-frame lines missing" >&2; exit 1; }
A_NATIVE=$(median <"$WORK/a-native"); A_TIGHT=$(median <"$WORK/a-tight")

# (b) + (c): 601 drawn frames of the scrolling lobby (the first, start-up frame is left out of the percentiles)
/usr/bin/time -v -o "$WORK/b-bare" "${BARE[@]}" --frames 601 >"$WORK/c-bare"
/usr/bin/time -v -o "$WORK/b-game" "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterFrames=601 >"$WORK/c-game" 2>&1
rss() { awk -F': ' '/Maximum resident set size/ {printf "%.0f", $2/1024}' "$1"; }
pct() { sed -n 's/.*Frame update+draw over \([0-9]*\) frames: p50 \([0-9.]*\) ms, p99 \([0-9.]*\) ms, max \([0-9.]*\) ms.*/\2 \3 \4/p' "$1"; }
/usr/bin/time -v -o "$WORK/b-native" "${NATIVE[@]}" --frames 601 >/dev/null
/usr/bin/time -v -o "$WORK/b-tight" "${TIGHT[@]}" --frames 601 >/dev/null
B_BARE=$(rss "$WORK/b-bare"); B_GAME=$(rss "$WORK/b-game"); B_NATIVE=$(rss "$WORK/b-native"); B_TIGHT=$(rss "$WORK/b-tight")
read -r C50_BARE C99_BARE CMAX_BARE <<<"$(pct "$WORK/c-bare")"
read -r C50_GAME C99_GAME CMAX_GAME <<<"$(pct "$WORK/c-game")"

# CPU from /proc/<pid>/stat over 20 s, counted from 3 s after start so start-up work is left out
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
E_BARE=$(cpu "${BARE[@]}" --seconds 24)
E_GAME=$(cpu "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=24)
W_BARE=$(cpu "${BARE[@]}" --swap --seconds 24)
W_GAME=$(cpu "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=24 --PartialPresent=false)
D_BARE=$(cpu "${BARE[@]}" --frames 1 --idle-seconds 24)

# (f) + (b) with a game open: the poetry game opened over the lobby (its button's centre on the 1280 x 720 screen)
still() {
  /usr/bin/time -v -o "$WORK/b-open" "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=20 >"$WORK/still.log" 2>&1 &
  local timer=$!
  sleep 1
  local pid; pid=$(pgrep -P "$timer" | head -1)
  sleep 3
  xdotool mousemove 640 473 click 1 sleep 0.15
  sleep 3
  local t0; t0=$(ticks "$pid")
  sleep 10
  local t1; t1=$(ticks "$pid")
  wait
  awk -v d=$((t1 - t0)) -v hz="$HZ" 'BEGIN {printf "%.1f", 100 * d / hz / 10}'
}
F_GAME=$(still)
B_OPEN=$(rss "$WORK/b-open")

# (g) peak with the puzzle open on a new install, its hint tables built beside the screen (its button's centre)
/usr/bin/time -v -o "$WORK/b-puzzle" "${GAME[@]}" --DataFolder="$(fresh)" --ExitAfterSeconds=16 >"$WORK/puzzle.log" 2>&1 &
sleep 4
xdotool mousemove 350 260 click 1 sleep 0.15
wait
B_PUZZLE=$(rss "$WORK/b-puzzle")

printf '\n%-52s %12s %12s %7s\n' "measure" "bare raylib" "game" "ratio"
printf '%-52s %12s %12s %7s\n' "(a) start to first lobby frame, median of 7 (ms)" "$A_BARE" "$A_GAME" "$(ratio "$A_GAME" "$A_BARE")"
printf '%-52s %12s %12s %7s\n' "(b) peak resident memory, lobby (MiB)" "$B_BARE" "$B_GAME" "$(ratio "$B_GAME" "$B_BARE")"
printf '%-52s %12s %12s %7s\n' "(b) peak resident memory, poetry game open (MiB)" "$B_BARE" "$B_OPEN" "$(ratio "$B_OPEN" "$B_BARE")"
printf '%-52s %12s %12s %7s\n' "(g) peak memory, puzzle open, tables built (MiB)" "$B_BARE" "$B_PUZZLE" "$(ratio "$B_PUZZLE" "$B_BARE")"
printf '%-52s %12s %12s %7s\n' "(c) lobby frame update+draw p50 (ms)" "$C50_BARE" "$C50_GAME" "$(ratio "$C50_GAME" "$C50_BARE")"
printf '%-52s %12s %12s %7s\n' "(c) lobby frame update+draw p99 (ms)" "$C99_BARE" "$C99_GAME" "$(ratio "$C99_GAME" "$C99_BARE")"
printf '%-52s %12s %12s %7s\n' "(c) lobby frame update+draw max of 600 (ms)" "$CMAX_BARE" "$CMAX_GAME" "-"
printf '%-52s %12s %12s %7s\n' "(e) scrolling lobby CPU, changed strip shown (%)" "$E_BARE" "$E_GAME" "$(ratio "$E_GAME" "$E_BARE")"
printf '%-52s %12s %12s %7s\n' "(e) scrolling lobby CPU, whole frames swapped (%)" "$W_BARE" "$W_GAME" "$(ratio "$W_GAME" "$W_BARE")"
printf '%-52s %12s %12s %7s\n' "(d) still window CPU (%)" "$D_BARE" "-" "-"
printf '%-52s %12s %12s %7s\n' "(f) still game screen CPU over 10 s (%)" "-" "$F_GAME" "-"
echo "first-frame runs (ms): bare $(paste -sd' ' "$WORK/a-bare") ($(range <"$WORK/a-bare")); game $(paste -sd' ' "$WORK/a-game") ($(range <"$WORK/a-game"))"
echo "the floor has no game screens: both memory rows compare against its lobby"
echo "game build: ${GAME_BUILD:-aot}; floor built natively: start median $A_NATIVE ms (game $(ratio "$A_GAME" "$A_NATIVE")x), peak lobby $B_NATIVE MiB (game lobby $(ratio "$B_GAME" "$B_NATIVE")x, game open $(ratio "$B_OPEN" "$B_NATIVE")x, puzzle with tables built $(ratio "$B_PUZZLE" "$B_NATIVE")x)"
echo "tighter floor (native, --tight): start median $A_TIGHT ms (game $(ratio "$A_GAME" "$A_TIGHT")x; runs $(paste -sd' ' "$WORK/a-tight")), peak lobby $B_TIGHT MiB (game lobby $(ratio "$B_GAME" "$B_TIGHT")x, game open $(ratio "$B_OPEN" "$B_TIGHT")x)"
echo "game first-frame runs against the native floors: native $(paste -sd' ' "$WORK/a-native") ($(range <"$WORK/a-native")); tight ($(range <"$WORK/a-tight"))"
grep -o 'PuzzleHint: tables [a-z]*' "$WORK/puzzle.log" | head -1 || echo "the puzzle run logged nothing of its hint tables"
rm -rf "$WORK"
