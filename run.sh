#!/usr/bin/env bash
# Builds and runs the game (on its embedded content server unless ContentBaseUrl is set). Extra --Key=Value
# arguments are settings. The build is precompiled (ReadyToRun) so the window comes up quickly.
set -euo pipefail
cd "$(dirname "$0")"
bash .ci/install.sh
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out=out/game
if [ -n "$rid" ] && dotnet publish src/ChildrenGame.Desktop -c Release -r "$rid" --self-contained false \
     -p:PublishReadyToRun=true -o "$out" -v q -nologo >/dev/null; then
  exec "$out/ChildrenGame" "$@"
fi
echo "Precompiled build unavailable; running the plain build." >&2
exec dotnet run -c Release --project src/ChildrenGame.Desktop -- "$@"
