#!/usr/bin/env bash
# Builds and runs the game (on its embedded content server unless ContentBaseUrl is set). Extra --Key=Value
# arguments are settings. The build is compiled to native code (NativeAOT: no JIT, about 35 MiB less memory and a
# quicker first frame); where the native toolchain is missing it falls back to a ReadyToRun build, then a plain one.
set -euo pipefail
cd "$(dirname "$0")"
bash .ci/install.sh
# The native toolchain is optional: without it the ReadyToRun build below runs instead.
bash .ci/install.sh clang zlib1g-dev || echo "clang could not be installed; the native build may be unavailable." >&2
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ]; then
  mkdir -p out
  if dotnet publish src/ChildrenGame.Desktop -c Release -r "$rid" -p:PublishAot=true -o out/game \
       -v q -nologo >out/game-publish.log 2>&1; then
    exec out/game/ChildrenGame "$@"
  fi
  echo "Native build unavailable (out/game-publish.log); trying the ReadyToRun build." >&2
  if dotnet publish src/ChildrenGame.Desktop -c Release -r "$rid" --self-contained false \
       -p:PublishReadyToRun=true -o out/game-r2r -v q -nologo >/dev/null; then
    exec out/game-r2r/ChildrenGame "$@"
  fi
fi
echo "Precompiled build unavailable; running the plain build." >&2
exec dotnet run -c Release --project src/ChildrenGame.Desktop -- "$@"
