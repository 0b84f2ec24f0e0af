#!/usr/bin/env bash
# Installs the Debian packages the game and its tests need, when they are missing and we may install.
# Usage: scripts/system-packages.sh [game|test]
set -euo pipefail
what=${1:-game}
packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 fontconfig fonts-noto-cjk)
if [ "$what" = test ]; then
  packages+=(xvfb xauth postgresql)
fi
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -eq 0 ]; then sudo=""; elif command -v sudo >/dev/null; then sudo="sudo"; else
  echo "Missing Debian packages: ${missing[*]} (install them with apt-get)" >&2
  exit 0
fi
echo "Installing: ${missing[*]}" >&2
$sudo apt-get update -qq >&2
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
