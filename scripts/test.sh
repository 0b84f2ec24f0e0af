#!/usr/bin/env bash
# Checks the formatting, then runs every test: engine, game, backend (SQLite and PostgreSQL), and the window checks
# under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh test
# Whitespace, code style and analyzers as the .editorconfig files set them; `dotnet format Koban.slnx` mends most.
if ! dotnet format Koban.slnx --verify-no-changes; then
  echo "The tree is not formatted: run 'dotnet format Koban.slnx' and commit the result." >&2
  exit 1
fi
if [ -x scripts/postgres-test.sh ] && [ -z "${KOBAN_TEST_PG:-}" ]; then
  if pg_env=$(scripts/postgres-test.sh); then
    eval "$pg_env"
    trap 'scripts/postgres-test.sh --stop "$KOBAN_TEST_PG_DATA"' EXIT
  else
    echo "PostgreSQL not available; its tests are skipped" >&2
  fi
fi
dotnet build Koban.slnx -c Release -warnaserror -nologo -clp:ErrorsOnly
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then runner=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi
export LIBGL_ALWAYS_SOFTWARE=1
"${runner[@]}" dotnet test Koban.slnx -c Release --no-build -nologo "$@"
