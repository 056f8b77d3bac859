#!/usr/bin/env bash
# Installs what is missing, restores, builds and runs every test suite (headless, then windowed under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."

scripts/setup.sh
dotnet restore Kirnavel.sln
dotnet build Kirnavel.sln --no-restore -c Release

# Windowed tests need a display; start our own virtual one when there is none.
if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:97
  Xvfb "$DISPLAY" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
  sleep 1
fi

status=0
for project in tests/*/*.Tests.csproj; do
  echo "== $project"
  dotnet test "$project" --no-build -c Release || status=1
done
exit $status
