#!/usr/bin/env bash
# Installs what Kirnavel needs on a fresh Debian machine; quick when everything is there.
set -euo pipefail

APT_PACKAGES=(
  xvfb            # windowed tests and screenshots without a display
  libgtk-3-0      # OpenCV's native runtime links it
  fonts-dejavu-core fontconfig  # one font for Latin, Cyrillic and Greek, found through fc-match
  espeak-ng       # narration for the sample content
  libgl1 libglx-mesa0 libgl1-mesa-dri  # software OpenGL for the window under Xvfb
  libfontconfig1 libfreetype6   # text drawing of the content builder
  curl            # the download benchmark compares against it
  ffmpeg          # the screen recorder encodes H.264 and AAC through it; ffprobe checks the videos in tests
  nginx           # the published content tree is served by a real web server in a test
  wrk apache2-utils  # the nginx load benchmark (wrk for rates and latency, ab for concurrent downloads)
  dpkg-dev        # scripts/package.sh builds the Debian package (dpkg-deb; dpkg-dev adds the packaging tools)
)

# apt-get that waits while another install holds the package manager's lock (up to ten minutes) instead of failing.
apt_get() {
  local waited=0 log
  log=$(mktemp)
  while true; do
    if DEBIAN_FRONTEND=noninteractive $SUDO apt-get -o DPkg::Lock::Timeout=60 "$@" 2>"$log"; then
      rm -f "$log"
      return 0
    fi
    if ! grep -qiE 'could not get lock|unable to lock|is another process using it' "$log" || [ "$waited" -ge 600 ]; then
      cat "$log" >&2
      rm -f "$log"
      return 1
    fi
    [ "$waited" -eq 0 ] && echo "Another package install is running; waiting for it to finish..."
    sleep 5
    waited=$((waited + 5))
  done
}

SUDO=""
[ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && SUDO=sudo

missing=()
for p in "${APT_PACKAGES[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  apt_get update -qq
  apt_get install -y -qq --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
