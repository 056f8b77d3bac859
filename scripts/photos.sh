#!/usr/bin/env bash
# Puts real sample photographs for the tracker benchmark into artifacts/photos and prints that folder. The
# photographs are the ones scikit-image ships as sample data; only its package's files are unpacked (nothing of
# it is installed), so none of its Python dependencies are needed.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/photos
if [ -f "$out/astronaut.png" ]; then
  echo "$PWD/$out"
  exit 0
fi

mkdir -p "$out"
installed=/usr/lib/python3/dist-packages/skimage/data
if [ -d "$installed" ]; then
  cp "$installed"/*.png "$installed"/*.jpg "$out"/
else
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  SUDO=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && SUDO=sudo
  (cd "$work" && { apt-get download -qq python3-skimage 2>/dev/null || { $SUDO apt-get update -qq && apt-get download -qq python3-skimage; }; })
  dpkg-deb -x "$work"/python3-skimage_*.deb "$work/x"
  cp "$work"/x/usr/lib/python3/dist-packages/skimage/data/*.png "$work"/x/usr/lib/python3/dist-packages/skimage/data/*.jpg "$out"/
fi

echo "$PWD/$out"
