#!/usr/bin/env bash
# Installs what is missing, builds the sample content once (the builder skips what is already built),
# and starts Kirnavel. Options pass through to the program (see --help), e.g. scripts/run.sh --camera webcam:0
set -euo pipefail
cd "$(dirname "$0")/.."

scripts/setup.sh
dotnet build src/Kirnavel.Desktop -c Release -v quiet -nologo
dotnet build tools/Kirnavel.ContentBuilder -c Release -v quiet -nologo
if [ ! -f content/build/.complete ]; then
  echo "Building the sample content (the first run takes a few minutes)..."
fi
dotnet tools/Kirnavel.ContentBuilder/bin/Release/net10.0/Kirnavel.ContentBuilder.dll --out content/build
mkdir -p content/build && touch content/build/.complete
exec dotnet src/Kirnavel.Desktop/bin/Release/net10.0/Kirnavel.Desktop.dll "$@"
