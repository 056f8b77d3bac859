#!/usr/bin/env bash
# Installs what is missing, builds the sample content once, and starts Kirnavel.
# Options pass through to the program (see --help), e.g. scripts/run.sh --camera webcam:0
set -euo pipefail
cd "$(dirname "$0")/.."

scripts/setup.sh
dotnet build src/Kirnavel.Desktop -c Release -v quiet -nologo
if [ -f tools/Kirnavel.ContentBuilder/Kirnavel.ContentBuilder.csproj ] && [ ! -f content/build/.complete ]; then
  echo "Building the sample content (first run only)..."
  dotnet run --project tools/Kirnavel.ContentBuilder -c Release -- --out content/build && touch content/build/.complete
fi
exec dotnet run --project src/Kirnavel.Desktop -c Release --no-build -- "$@"
