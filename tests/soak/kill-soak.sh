#!/usr/bin/env bash
# Kill soak: runs the real program again and again in one data folder under a virtual display, spends stamina with
# the keyboard (each opening of a game stores the new count and logs "体力已保存:" + count once the write has
# returned), kills it with SIGKILL at a random moment, then checks the store: PRAGMA integrity_check must say "ok",
# no file may have been moved aside as damaged, and the stored count must be the last one the run acknowledged
# (or one step further, when a write had committed but its log line was not yet out). Prints the counts.
#
#   tests/soak/kill-soak.sh [runs=200] [max seconds before the kill=6]
#
# Too slow for every CI run; run it by hand after touching the store, the start-up or the data folder.
set -uo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-200}
max_delay=${2:-6}

for tool in sqlite3 xdotool; do
  command -v "$tool" >/dev/null || { echo "kill-soak needs $tool (apt-get install $tool)" >&2; exit 2; }
done

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "kill-soak needs a display or xvfb-run" >&2; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/cg-soak-XXXXXX")
app="$work/app"
data="$work/data"
echo "kill-soak: $runs runs, kill within ${max_delay}s of start, work folder $work"
if ! dotnet publish src/ChildrenGame.Desktop -c Release -o "$app" -v q -nologo >"$work/publish.log" 2>&1; then
  cat "$work/publish.log" >&2
  exit 2
fi

killed_early=0     # killed before the first frame was on screen
killed_playing=0   # killed after it
acknowledged=0     # "stored" lines seen over all runs
checked=0          # runs whose acknowledged count was compared with the store
lost=0             # the store held an older count than the run had acknowledged
in_flight=0        # the store held the count of a write whose log line the kill cut off
not_killed=0       # the program had ended before the kill (a crash or an early exit)
corrupt=0          # integrity_check was not "ok"
moved_aside=0      # the program found the store damaged and moved it aside
refills=0
expected=""        # the count the store must hold at the next start

for ((run = 1; run <= runs; run++)); do
  log="$work/run.log"
  : >"$log"
  "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
  pid=$!
  delay=$(awk -v s="$RANDOM" -v m="$max_delay" 'BEGIN { srand(s); printf "%.2f", 0.1 + rand() * (m - 0.1) }')
  deadline=$(awk -v d="$delay" 'BEGIN { printf "%d", d * 1000 }')
  start=$(date +%s%3N)
  driving=0
  while :; do
    now=$(date +%s%3N)
    [ $((now - start)) -ge "$deadline" ] && break
    kill -0 "$pid" 2>/dev/null || break
    if [ "$driving" = 0 ] && grep -q "First frame on screen" "$log"; then
      driving=1
    elif [ "$driving" = 1 ]; then
      # Focus the poetry game's button (the stamina and sound buttons come first, then the six games; the focus
      # starts again from the first after a game screen was open), open the game, go back.
      xdotool key Tab Tab Tab Tab Tab Tab Tab 2>/dev/null
      sleep 0.1
      xdotool key Return 2>/dev/null
      sleep 0.2
      xdotool key Escape 2>/dev/null
    fi
    sleep 0.1
  done

  if kill -9 "$pid" 2>/dev/null; then
    if grep -q "First frame on screen" "$log"; then killed_playing=$((killed_playing + 1)); else killed_early=$((killed_early + 1)); fi
  else
    not_killed=$((not_killed + 1))
    echo "run $run: the program ended before the kill:" >&2
    tail -n 5 "$log" >&2
  fi
  wait "$pid" 2>/dev/null

  acks=$(grep -c "体力已保存:" "$log")
  acknowledged=$((acknowledged + acks))
  last=$(grep -o "体力已保存:[0-9]*" "$log" | tail -n 1 | cut -d: -f2)
  [ -n "$last" ] && expected="$last"

  if [ -f "$data/prefs.db" ]; then
    integrity=$(sqlite3 "$data/prefs.db" "PRAGMA integrity_check" 2>&1)
    if [ "$integrity" != "ok" ]; then
      corrupt=$((corrupt + 1))
      echo "run $run: integrity_check: $integrity" >&2
    fi

    stored=$(sqlite3 "$data/prefs.db" "SELECT ivalue FROM kv WHERE key = 'TiLi'" 2>/dev/null)
    if [ -n "$expected" ]; then
      checked=$((checked + 1))
      if [ "$stored" = "$expected" ]; then
        :
      elif [ -n "$stored" ] && [ "$stored" -eq $((expected - 1)) ]; then
        in_flight=$((in_flight + 1))
        expected="$stored"
      else
        lost=$((lost + 1))
        echo "run $run: acknowledged TiLi $expected, the store holds '${stored}'" >&2
      fi
    fi

    # Keep points to spend; the refill happens while the program is not running.
    if [ -n "$stored" ] && [ "$stored" -lt 5 ]; then
      sqlite3 "$data/prefs.db" "UPDATE kv SET ivalue = 30 WHERE key = 'TiLi'"
      expected=30
      refills=$((refills + 1))
    fi
  fi

  if compgen -G "$data/prefs.db.damaged-*" >/dev/null; then
    moved_aside=$(ls "$data"/prefs.db.damaged-* | grep -cv -- '-wal$\|-shm$')
  fi

  if [ $((run % 20)) -eq 0 ]; then
    echo "  after $run runs: $acknowledged acknowledged, $lost lost, $corrupt corrupt"
  fi
done

echo "kill-soak: $runs runs ($killed_early killed before the first frame, $killed_playing while playing, $not_killed ended on their own)"
echo "kill-soak: $acknowledged acknowledged writes; $checked runs checked against the store: $lost lost, $in_flight with a committed write whose log line was cut off"
echo "kill-soak: integrity_check failures $corrupt, stores moved aside as damaged $moved_aside, refills $refills"
if [ "$lost" -eq 0 ] && [ "$corrupt" -eq 0 ] && [ "$moved_aside" -eq 0 ] && [ "$not_killed" -eq 0 ]; then
  rm -rf "$work"
  echo "kill-soak: passed"
  exit 0
fi

echo "kill-soak: FAILED (work folder kept: $work)"
exit 1
