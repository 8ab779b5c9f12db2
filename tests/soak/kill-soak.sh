#!/usr/bin/env bash
# Kill soak: runs the real program again and again in one data folder under a virtual display and kills it with
# SIGKILL at a random moment, then checks the files it left.
#
# Stamina (the default): spends stamina with the keyboard (each opening of a game stores the new count and logs
# "体力已保存:" + count once the write has returned); after each kill the store must pass PRAGMA integrity_check, hold
# the last count the run acknowledged (or one step further, when a write had committed but its log line was not yet
# out), and the learning record (learning.db, which the game screens write their time to) must pass integrity_check;
# no file may have been moved aside as damaged.
#
# Clearing (--clear): before each run, with the program stopped, seeds learning.db with rows in every table of the
# record and prefs.db with every game position a clearing deletes; then passes the parents' gate by keyboard (a run
# started with --RandomSeed=N asks a known question: bench/Bench's "gate-sum" opens the real gate on the headless host
# with that seed and prints its answer), confirms 清除学习记录 on the corner's settings page, and kills the program at a random
# moment from 0.3 s before the confirming key to 0.6 s after it (half of them within its first 0.12 s). The record must then be whole (every seeded row
# and position) or cleared (no rows, and after the next start, which finishes a clearing a kill cut short, no
# positions), never anything between; the login and the stamina stay either way.
#
#   tests/soak/kill-soak.sh [runs=200] [max seconds before the kill=6]
#   tests/soak/kill-soak.sh --clear [runs=100]
#   tests/soak/kill-soak.sh --migrate [runs=100]
#
# Migration (--migrate): before each run, a data folder of the earlier single-child layout (the login, stamina,
# positions and a how-to flag in prefs.db, rows in learning.db at its top); the program is killed at a random moment
# of its start, while it turns the folder into one folder per child. The folder must then hold the old layout whole
# or the new one whole (profiles/profiles.txt, the first child's store and record with everything), never a mix, and
# the next start must end with the new layout whole and the family's store holding the login only.
#
# Too slow for every CI run; run it by hand after touching the store, the learning record, the start-up or the data folder.
set -uo pipefail
cd "$(dirname "$0")/../.."
mode=stamina
if [ "${1:-}" = "--clear" ] || [ "${1:-}" = "--migrate" ]; then
  mode=${1#--}
  shift
fi
if [ "$mode" != stamina ]; then
  runs=${1:-100}
else
  runs=${1:-200}
  max_delay=${2:-6}
fi

for tool in sqlite3 xdotool; do
  command -v "$tool" >/dev/null || { echo "kill-soak needs $tool (apt-get install $tool)" >&2; exit 2; }
done

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "kill-soak needs a display or xvfb-run" >&2; exit 2; }
  [ "$mode" != stamina ] && set -- "--$mode" "$@"
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/cg-soak-XXXXXX")
app="$work/app"
data="$work/data"
child="$data/profiles/1"   # the first child's store and learning record (one folder per child)
if [ "$mode" != stamina ]; then
  echo "kill-soak --$mode: $runs runs, work folder $work"
else
  echo "kill-soak: $runs runs, kill within ${max_delay}s of start, work folder $work"
fi
if ! dotnet publish src/ChildrenGame.Desktop -c Release -o "$app" -v q -nologo >"$work/publish.log" 2>&1; then
  cat "$work/publish.log" >&2
  exit 2
fi

# Files the program moved aside as damaged (their WAL and shared-memory companions not counted twice).
count_moved_aside() {
  find "$data" -maxdepth 3 -name '*.damaged-*' ! -name '*-wal' ! -name '*-shm' 2>/dev/null | wc -l
}

# integrity_check of one database file; prints what it said when that is not "ok" and returns 1.
check_integrity() {
  local file=$1 what=$2 result
  [ -f "$file" ] || return 0
  result=$(sqlite3 "$file" "PRAGMA integrity_check" 2>&1)
  if [ "$result" != "ok" ]; then
    echo "run $run: $what integrity_check: $result" >&2
    return 1
  fi
}

# Milliseconds since the epoch.
now_ms() { date +%s%3N; }

# Waits until the run's log says the first frame is on screen; 1 when the program ended or 30 s passed first.
wait_first_frame() {
  local pid=$1 log=$2 start
  start=$(now_ms)
  until grep -q "First frame on screen" "$log"; do
    kill -0 "$pid" 2>/dev/null || return 1
    [ $(($(now_ms) - start)) -gt 30000 ] && return 1
    sleep 0.05
  done
}

if [ "$mode" = stamina ]; then
  killed_early=0     # killed before the first frame was on screen
  killed_playing=0   # killed after it
  acknowledged=0     # "stored" lines seen over all runs
  checked=0          # runs whose acknowledged count was compared with the store
  lost=0             # the store held an older count than the run had acknowledged
  in_flight=0        # the store held the count of a write whose log line the kill cut off
  not_killed=0       # the program had ended before the kill (a crash or an early exit)
  corrupt=0          # integrity_check of the store was not "ok"
  record_checked=0   # runs after which learning.db was there to check
  record_corrupt=0   # integrity_check of learning.db was not "ok"
  moved_aside=0      # files the program found damaged and moved aside
  refills=0
  expected=""        # the count the store must hold at the next start

  for ((run = 1; run <= runs; run++)); do
    log="$work/run.log"
    : >"$log"
    "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
    pid=$!
    delay=$(awk -v s="$RANDOM" -v m="$max_delay" 'BEGIN { srand(s); printf "%.2f", 0.1 + rand() * (m - 0.1) }')
    deadline=$(awk -v d="$delay" 'BEGIN { printf "%d", d * 1000 }')
    start=$(now_ms)
    driving=0
    while :; do
      now=$(now_ms)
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

    if [ -f "$child/learning.db" ]; then
      record_checked=$((record_checked + 1))
      check_integrity "$child/learning.db" learning.db || record_corrupt=$((record_corrupt + 1))
    fi

    check_integrity "$data/prefs.db" prefs.db || corrupt=$((corrupt + 1))
    if [ -f "$child/prefs.db" ]; then
      check_integrity "$child/prefs.db" "the child's prefs.db" || corrupt=$((corrupt + 1))

      stored=$(sqlite3 "$child/prefs.db" "SELECT ivalue FROM kv WHERE key = 'TiLi'" 2>/dev/null)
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
        sqlite3 "$child/prefs.db" "UPDATE kv SET ivalue = 30 WHERE key = 'TiLi'"
        expected=30
        refills=$((refills + 1))
      fi
    fi

    moved_aside=$(count_moved_aside)

    if [ $((run % 20)) -eq 0 ]; then
      echo "  after $run runs: $acknowledged acknowledged, $lost lost, $corrupt + $record_corrupt corrupt"
    fi
  done

  echo "kill-soak: $runs runs ($killed_early killed before the first frame, $killed_playing while playing, $not_killed ended on their own)"
  echo "kill-soak: $acknowledged acknowledged writes; $checked runs checked against the store: $lost lost, $in_flight with a committed write whose log line was cut off"
  echo "kill-soak: integrity_check failures: store $corrupt, learning record $record_corrupt of $record_checked checked; files moved aside as damaged $moved_aside; refills $refills"
  played=$(sqlite3 "$child/learning.db" "SELECT printf('%d rows, %.0f s', count(*), coalesce(sum(seconds), 0)) FROM playtime" 2>/dev/null)
  echo "kill-soak: time the poetry screens wrote to the learning record: ${played:-none}"
  if [ "$lost" -eq 0 ] && [ "$corrupt" -eq 0 ] && [ "$record_corrupt" -eq 0 ] && [ "$moved_aside" -eq 0 ] && [ "$not_killed" -eq 0 ]; then
    rm -rf "$work"
    echo "kill-soak: passed"
    exit 0
  fi

  echo "kill-soak: FAILED (work folder kept: $work)"
  exit 1
fi

# --- Migration mode ---
if [ "$mode" = migrate ]; then
  # The record's tables as this program makes them: a first start in an empty folder, its first child's record emptied.
  template="$work/template"
  log="$work/run.log"
  "$app/ChildrenGame" --DataFolder="$template" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
  pid=$!
  wait_first_frame "$pid" "$log"
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if ! sqlite3 "$template/profiles/1/learning.db" "DELETE FROM answer; DELETE FROM playtime; PRAGMA wal_checkpoint(TRUNCATE);" >/dev/null; then
    echo "kill-soak --migrate: the first start made no learning record:" >&2
    tail -n 20 "$log" >&2
    exit 2
  fi

  make_old() {
    rm -rf "$data" && mkdir -p "$data" || return 1
    cp "$template/profiles/1/learning.db" "$data/learning.db" || return 1
    sqlite3 "$data/learning.db" "PRAGMA journal_mode=WAL;
      WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20)
        INSERT INTO answer(day, game, first_try, at_ms) SELECT '2026-12-20', 'PoetryRepair', i % 2, i FROM n;" >/dev/null || return 1
    sqlite3 "$data/prefs.db" "PRAGMA journal_mode=WAL; CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, ivalue INTEGER, svalue TEXT);
      INSERT INTO kv VALUES('IsLogin', 1234, NULL), ('TiLi', 17, NULL), ('PoetryIndex', 3, NULL), ('HowToSeen_3', 1, NULL);" >/dev/null
  }
  value() { sqlite3 "$1" "SELECT ivalue FROM kv WHERE key = '$2'" 2>/dev/null; }
  answers() { sqlite3 "$1" "SELECT count(*) FROM answer" 2>/dev/null; }
  is_old() {
    [ ! -e "$data/profiles" ] && [ "$(value "$data/prefs.db" TiLi)" = 17 ] && [ "$(value "$data/prefs.db" PoetryIndex)" = 3 ] \
      && [ "$(answers "$data/learning.db")" = 20 ]
  }
  is_new() {
    [ -f "$data/profiles/profiles.txt" ] && [ "$(value "$child/prefs.db" TiLi)" = 17 ] && [ "$(value "$child/prefs.db" PoetryIndex)" = 3 ] \
      && [ "$(value "$child/prefs.db" HowToSeen_3)" = 1 ] && [ "$(answers "$child/learning.db")" = 20 ] && [ "$(value "$data/prefs.db" IsLogin)" = 1234 ]
  }

  old=0; new=0; mixed=0; unfinished=0; corrupt=0; not_killed=0
  for ((run = 1; run <= runs; run++)); do
    make_old || { echo "run $run: making the earlier folder failed" >&2; exit 2; }
    : >"$log"
    "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
    pid=$!
    # The change runs early in the start, before the window opens: kills spread over its first 0.6 s.
    sleep "$(awk -v s="$RANDOM$run" 'BEGIN { srand(s); printf "%.3f", rand() * 0.6 }')"
    kill -9 "$pid" 2>/dev/null || { not_killed=$((not_killed + 1)); tail -n 5 "$log" >&2; }
    wait "$pid" 2>/dev/null

    for f in "$data/prefs.db" "$data/learning.db" "$child/prefs.db" "$child/learning.db"; do
      check_integrity "$f" "$f" || corrupt=$((corrupt + 1))
    done
    if is_new; then
      new=$((new + 1))
    elif is_old; then
      old=$((old + 1))
    else
      mixed=$((mixed + 1))
      echo "run $run: neither layout whole: $(ls -R "$data" | tr '\n' ' ')" >&2
    fi

    # The next start ends with the new layout, everything once, and the family's store without the child's keys.
    : >"$log"
    "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
    pid=$!
    wait_first_frame "$pid" "$log"
    kill -9 "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    if ! is_new || [ -n "$(value "$data/prefs.db" TiLi)" ] || [ -e "$data/learning.db" ] || [ -e "$data/profiles.new" ]; then
      unfinished=$((unfinished + 1))
      echo "run $run: after the next start the new layout is not whole and tidy" >&2
    fi

    if [ $((run % 20)) -eq 0 ]; then
      echo "  after $run runs: old $old, new $new, mixed $mixed, unfinished $unfinished"
    fi
  done

  echo "kill-soak --migrate: $runs runs: killed with the old layout $old, with the new one $new, neither $mixed; not finished by the next start $unfinished; integrity failures $corrupt; ended before the kill $not_killed"
  if [ "$mixed" -eq 0 ] && [ "$unfinished" -eq 0 ] && [ "$corrupt" -eq 0 ] && [ "$not_killed" -eq 0 ] && [ "$old" -gt 0 ] && [ "$new" -gt 0 ]; then
    rm -rf "$work"
    echo "kill-soak --migrate: passed"
    exit 0
  fi

  echo "kill-soak --migrate: FAILED (work folder kept: $work)"
  exit 1
fi

# --- Clearing mode ---

# What the soak asks of the program's own code: the gate's first sum of each seeded run, and the positions a clearing
# deletes.
if ! dotnet build bench/Bench -c Release -o "$work/bench" -v q -nologo >"$work/bench-build.log" 2>&1; then
  cat "$work/bench-build.log" >&2
  exit 2
fi
mapfile -t sums < <("$work/bench/Bench" gate-sum $(seq 1 "$runs") 2>/dev/null)
mapfile -t keys < <("$work/bench/Bench" position-keys 2>/dev/null)
if [ "${#sums[@]}" -ne "$runs" ] || [ "${#keys[@]}" -eq 0 ]; then
  echo "kill-soak --clear: bench/Bench gave ${#sums[@]} sums for $runs runs and ${#keys[@]} position keys" >&2
  exit 2
fi
key_list=$(printf "'%s'," "${keys[@]}")
key_list=${key_list%,}

# Rows seeded per table of the record, in the order the checks read them.
tables=(answer puzzle playtime review_item review_answer)
seeded=(12 3 4 5 5)
count_rows() {
  sqlite3 "$child/learning.db" "SELECT (SELECT count(*) FROM answer) || ' ' || (SELECT count(*) FROM puzzle) || ' ' || (SELECT count(*) FROM playtime) || ' ' || (SELECT count(*) FROM review_item) || ' ' || (SELECT count(*) FROM review_answer)"
}
count_keys() { sqlite3 "$child/prefs.db" "SELECT count(*) FROM kv WHERE key IN ($key_list)"; }
note_left() { sqlite3 "$child/learning.db" "SELECT count(*) FROM meta WHERE key = 'clear-stored-keys'"; }

# The program at rest: the whole record, every position, logged in (so the lobby and its 家长 button are up at once).
seed() {
  local now day
  now=$(now_ms)
  day=$(date +%Y-%m-%d)
  sqlite3 "$child/learning.db" "BEGIN;
    DELETE FROM answer; DELETE FROM puzzle; DELETE FROM playtime; DELETE FROM review_item; DELETE FROM review_answer;
    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 12)
      INSERT INTO answer(day, game, first_try, at_ms) SELECT '$day', CASE i % 4 WHEN 0 THEN 'PoetryRepair' WHEN 1 THEN 'GuessRiddle' WHEN 2 THEN 'IdiomFill' ELSE 'Calculation' END, i % 2, $now - i * 1000 FROM n;
    INSERT INTO puzzle(day, at_ms) VALUES('$day', $now - 1), ('$day', $now - 2), ('$day', $now - 3);
    INSERT INTO playtime(day, game, seconds) VALUES('$day', 'PoetryRepair', 61), ('$day', 'GuessRiddle', 62), ('$day', 'IdiomFill', 63), ('$day', 'Calculation', 64);
    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5)
      INSERT INTO review_item(game, item, question, box, due_ms, seq) SELECT 'Calculation', 'soak' || i, '{\"Prompt\":\"' || i || ' + 1 = ?\",\"Answer\":\"' || (i + 1) || '\"}', 2, $now + 3 * 86400000, i FROM n;
    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5)
      INSERT INTO review_answer(game, item, at_ms, source, right, box) SELECT 'Calculation', 'soak' || i, $now - i, 'review', 1, 2 FROM n;
    COMMIT;" || return 1
  {
    echo "BEGIN;"
    for k in "${keys[@]}"; do echo "INSERT OR REPLACE INTO kv(key, ivalue, svalue) VALUES('$k', 7, NULL);"; done
    echo "INSERT OR REPLACE INTO kv(key, ivalue, svalue) VALUES('TiLi', 30, NULL);"
    echo "COMMIT;"
  } | sqlite3 "$child/prefs.db" || return 1
  sqlite3 "$data/prefs.db" "INSERT OR REPLACE INTO kv(key, ivalue, svalue) VALUES('IsLogin', 1234, NULL), ('PolicyConsentVersion', 3, NULL)"
}

runs_done=0
whole=0
cleared=0
half=0
corrupt=0
acknowledged=0          # runs whose log said "ParentsCorner: learning record cleared"
acknowledged_whole=0    # of those, found whole after the kill (an acknowledged clearing lost)
finished_at_start=0     # cleared runs whose positions (or note) were left for the next start to finish
before_key=0            # kills chosen before the confirming key
not_killed=0
not_reached=0           # runs whose keys did not reach the confirmation (the record must then be whole)
login_lost=0            # the login or the stamina went with a clearing

# A first start creates the store and the record.
mkdir -p "$data"
log="$work/run.log"
"$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$log" 2>&1 &
pid=$!
wait_first_frame "$pid" "$log"
sleep 1.5
kill -9 "$pid" 2>/dev/null
wait "$pid" 2>/dev/null
if [ ! -f "$child/learning.db" ] || [ ! -f "$child/prefs.db" ] || [ ! -f "$data/prefs.db" ]; then
  echo "kill-soak --clear: the first start made no learning.db or prefs.db (the family's and the first child's):" >&2
  tail -n 20 "$log" >&2
  exit 2
fi

for ((run = 1; run <= runs; run++)); do
  if [ "$(note_left)" != 0 ]; then
    echo "run $run: a clearing note was still there before seeding" >&2
    half=$((half + 1))
  fi
  if ! seed; then
    echo "run $run: seeding failed" >&2
    break
  fi

  : >"$log"
  "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false --RandomSeed="$run" >"$log" 2>&1 &
  pid=$!
  # Half the kills anywhere from 0.3 s before the confirming key to 0.6 s after it, half in its first 0.12 s, while the
  # clearing runs (about 60 ms here: the record's transaction, then each position deleted in a write of its own).
  offset=$(awk -v s="$RANDOM$run" 'BEGIN { srand(s); if (rand() < 0.5) printf "%d", -300 + rand() * 900; else printf "%d", rand() * 120 }')
  if wait_first_frame "$pid" "$log"; then
    # The lobby's login strip fills for a second after the first frame; then the 家长 button is the last on the ring.
    sleep 1.8
    xdotool key Up; sleep 0.15; xdotool key Return; sleep 0.4             # the gate
    xdotool type "${sums[$((run - 1))]}"; sleep 0.15; xdotool key Return; sleep 0.6   # its sum: the corner opens
    xdotool key Tab Tab; sleep 0.1; xdotool key Return; sleep 0.3         # the settings tab
    xdotool key Up Up Up Up; sleep 0.1; xdotool key Return; sleep 0.3     # 清除学习记录 (before the export and the withdrawal, last on the ring): confirm?
    xdotool key Up; sleep 0.15                                            # its 清除 (last on the ring)
    if [ "$offset" -lt 0 ]; then
      before_key=$((before_key + 1))
      sleep "$(awk -v o="$offset" 'BEGIN { printf "%.3f", -o / 1000 }')"
    else
      xdotool key Return
      sleep "$(awk -v o="$offset" 'BEGIN { printf "%.3f", o / 1000 }')"
    fi
  fi

  if ! kill -9 "$pid" 2>/dev/null; then
    not_killed=$((not_killed + 1))
    echo "run $run: the program ended before the kill:" >&2
    tail -n 5 "$log" >&2
  fi
  wait "$pid" 2>/dev/null
  runs_done=$run

  ok=1
  check_integrity "$child/learning.db" learning.db || ok=0
  check_integrity "$data/prefs.db" prefs.db || ok=0
  check_integrity "$child/prefs.db" "the child's prefs.db" || ok=0
  [ "$ok" = 1 ] || corrupt=$((corrupt + 1))
  if grep -q "ParentsCorner: learning record cleared" "$log"; then
    said_cleared=1
    acknowledged=$((acknowledged + 1))
  else
    said_cleared=0
  fi

  read -r -a rows <<<"$(count_rows)"
  positions=$(count_keys)
  note=$(note_left)
  all_seeded=1
  all_empty=1
  for i in "${!tables[@]}"; do
    [ "${rows[$i]:-x}" = "${seeded[$i]}" ] || all_seeded=0
    [ "${rows[$i]:-x}" = 0 ] || all_empty=0
  done

  if [ "$all_seeded" = 1 ] && [ "$positions" = "${#keys[@]}" ] && [ "$note" = 0 ]; then
    whole=$((whole + 1))
    if [ "$said_cleared" = 1 ]; then
      acknowledged_whole=$((acknowledged_whole + 1))
      echo "run $run: the log said the record was cleared, the files hold it whole" >&2
    fi
  elif [ "$all_empty" = 1 ]; then
    if [ "$positions" != 0 ] || [ "$note" != 0 ]; then
      finished_at_start=$((finished_at_start + 1))
    fi

    # The next start finishes what a kill cut short, before its first frame.
    check_log="$work/check.log"
    "$app/ChildrenGame" --DataFolder="$data" --AdSplashSeconds=0 --HowToPlay=false >"$check_log" 2>&1 &
    check_pid=$!
    wait_first_frame "$check_pid" "$check_log" || { echo "run $run: the start after the kill showed no frame:" >&2; tail -n 5 "$check_log" >&2; }
    kill -9 "$check_pid" 2>/dev/null
    wait "$check_pid" 2>/dev/null
    check_integrity "$child/learning.db" learning.db || corrupt=$((corrupt + 1))
    read -r -a rows <<<"$(count_rows)"
    if [ "$(count_keys)" = 0 ] && [ "$(note_left)" = 0 ] && [ "${rows[*]}" = "0 0 0 0 0" ]; then
      cleared=$((cleared + 1))
    else
      half=$((half + 1))
      echo "run $run: cleared rows, but after the next start positions $(count_keys) of ${#keys[@]}, note $(note_left), rows ${rows[*]}" >&2
    fi
  else
    half=$((half + 1))
    echo "run $run: half a record: rows ${rows[*]} (seeded ${seeded[*]}), positions $positions of ${#keys[@]}, note $note" >&2
  fi

  if [ "$(sqlite3 "$data/prefs.db" "SELECT count(*) FROM kv WHERE key = 'IsLogin'")" != 1 ] || [ "$(sqlite3 "$child/prefs.db" "SELECT count(*) FROM kv WHERE key = 'TiLi'")" != 1 ]; then
    login_lost=$((login_lost + 1))
    echo "run $run: the login or the stamina is gone from the store" >&2
  fi

  if [ "$said_cleared" = 0 ] && [ "$offset" -ge 0 ] && [ "$all_seeded" = 1 ] && [ "$offset" -gt 400 ]; then
    # Killed well after the confirming key with nothing cleared and nothing said: the keys did not reach it.
    not_reached=$((not_reached + 1))
  fi

  if [ $((run % 20)) -eq 0 ]; then
    echo "  after $run runs: whole $whole, cleared $cleared, half $half, integrity failures $corrupt"
  fi
done

moved_aside=$(count_moved_aside)
echo "kill-soak --clear: runs $runs_done ($before_key killed before the confirming key, $((runs_done - before_key)) after it; $not_killed ended on their own)"
echo "kill-soak --clear: whole $whole, cleared $cleared, half $half, integrity failures $corrupt, files moved aside as damaged $moved_aside"
echo "kill-soak --clear: clearings the log acknowledged $acknowledged (found whole: $acknowledged_whole); cleared runs a kill cut short and the next start finished: $finished_at_start; runs killed over 0.4 s after the key with nothing cleared: $not_reached; login or stamina lost: $login_lost"
# Keys that went astray would leave every record whole and prove nothing: such runs fail the soak too.
if [ "$half" -eq 0 ] && [ "$corrupt" -eq 0 ] && [ "$moved_aside" -eq 0 ] && [ "$acknowledged_whole" -eq 0 ] && [ "$not_killed" -eq 0 ] && [ "$login_lost" -eq 0 ] && [ "$runs_done" -eq "$runs" ] \
  && [ "$not_reached" -eq 0 ] && [ "$cleared" -gt 0 ]; then
  rm -rf "$work"
  echo "kill-soak --clear: passed"
  exit 0
fi

echo "kill-soak --clear: FAILED (work folder kept: $work)"
exit 1
