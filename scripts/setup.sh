#!/usr/bin/env bash
# Installs what the project needs on a Debian 12 machine, when it is missing. Safe to run again.
set -euo pipefail

packages=(
  liblua5.1-0 liblua5.1-0-dev lua-cjson lua-lpeg lua-bitop
  gcc xvfb xauth libgl1-mesa-dri
  fonts-dejavu-core fonts-droid-fallback
  # The X client libraries the window library opens at run time.
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
  # The X test extension's client library: the window tests send synthetic mouse events with it.
  libxtst6
)

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  as_root apt-get update -q
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

# The .NET 10 SDK, when the machine has none.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "setup: installing the .NET 10 SDK into ~/.dotnet"
  command -v curl >/dev/null 2>&1 || as_root apt-get install -y -q curl ca-certificates
  curl -sSL https://dot.net/v1/dotnet-install.sh -o /tmp/dotnet-install.sh
  bash /tmp/dotnet-install.sh --channel 10.0 --install-dir "$HOME/.dotnet"
  echo "setup: add \$HOME/.dotnet to PATH to use dotnet outside these scripts"
fi
