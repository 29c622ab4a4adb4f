#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need: a virtual X server, a CJK font,
# a General-MIDI SoundFont and the libraries raylib loads. Needs root (or tells which packages to install).
set -euo pipefail
packages=(xvfb xauth fonts-wqy-microhei timgm6mb-soundfont fontconfig
          libgl1 libgl1-mesa-dri libegl1 libasound2 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
          libxtst6)  # libxtst6: window tests act as the user (clicks, pointer moves) through XTEST
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -eq 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get install -y -q "${missing[@]}" >/dev/null 2>&1 || { apt-get update -q >/dev/null && apt-get install -y -q "${missing[@]}"; }
else
  echo "Missing Debian packages: ${missing[*]}" >&2
  echo "Install them with: sudo apt-get install ${missing[*]}" >&2
  exit 1
fi
