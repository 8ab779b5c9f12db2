#!/usr/bin/env bash
# Builds and runs the game (on its embedded content server unless ContentBaseUrl is set). Extra --Key=Value arguments are settings.
set -euo pipefail
cd "$(dirname "$0")"
bash .ci/install.sh
exec dotnet run -c Release --project src/ChildrenGame -- "$@"
