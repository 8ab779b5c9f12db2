#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian machine: the CJK fonts, X libraries,
# and for the window tests a virtual display, a clicker, a screen grabber and a sound server to record from.
# The sound generator (tools/SoundGen) needs vorbis-tools: bash .ci/install.sh vorbis-tools
set -euo pipefail
need=()
for p in fonts-lxgw-wenkai fonts-droid-fallback libxi6 libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri "$@"; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
