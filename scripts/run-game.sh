#!/usr/bin/env bash
# Runs the game in a window with the embedded backend. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh game
exec dotnet run -c Release --project src/Koban -- "$@"
