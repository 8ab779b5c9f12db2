#!/usr/bin/env bash
# Runs every test of the solution (window tests under a virtual X display) and the Debian package test
# (tests/package/test-deb.sh), and prints the totals as "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
bash .ci/install.sh xvfb xdotool imagemagick xauth pulseaudio pulseaudio-utils || exit 1
results="$(mktemp -d)"
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test ChildrenGame.slnx -c Release --logger "trx" --results-directory "$results" > "$results/output.log" 2>&1
status=$?
grep -vE '^\s*$' "$results/output.log"
passed=0; failed=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  p=$(grep -o 'passed="[0-9]*"' "$f" | head -1 | tr -dc 0-9)
  fl=$(grep -o 'failed="[0-9]*"' "$f" | head -1 | tr -dc 0-9)
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0}))
done
rm -rf "$results"
# The Debian package: built, installed, started and purged; its own counts join the totals.
package_log="$(mktemp)"
bash tests/package/test-deb.sh > "$package_log" 2>&1 || status=1
cat "$package_log"
counts="$(tail -1 "$package_log" | grep -oE '^[0-9]+ passed, [0-9]+ failed$')"
if [ -n "$counts" ]; then
  passed=$((passed + ${counts%% passed*})); p_failed="${counts#*, }"; failed=$((failed + ${p_failed%% failed}))
else
  failed=$((failed + 1))
fi
rm -f "$package_log"
if [ "$passed" -eq 0 ] || [ "$failed" -ne 0 ]; then status=1; fi
echo "$passed passed, $failed failed"
exit $status
