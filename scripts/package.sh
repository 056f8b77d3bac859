#!/usr/bin/env bash
# Makes the Debian package of Kirnavel: a self-contained linux-x64 build (no .NET needed to run it) with the sample
# content, a `kirnavel` command on the PATH and a menu entry with the app's icon.
#
#   scripts/package.sh [--out DIR] [--products A,B] [--langs en,ru] [--cards-langs en]
#
# With no product or language options it packs the whole sample content (content/build, built when missing).
# The options build a smaller content set of their own instead, as the package test does.
# Install with:  sudo apt-get install ./dist/kirnavel_<version>_amd64.deb
set -euo pipefail
cd "$(dirname "$0")/.."

out=dist
builder_args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --products|--langs|--cards-langs) builder_args+=("$1" "$2"); shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done

command -v dpkg-deb >/dev/null || { echo "package.sh needs dpkg-deb (apt package dpkg)." >&2; exit 1; }
version=$(dotnet msbuild src/Kirnavel.Desktop/Kirnavel.Desktop.csproj -getProperty:Version -nologo)
work=$(mktemp -d "${TMPDIR:-/tmp}/kirnavel-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
root=$work/root
lib=$root/usr/lib/kirnavel

echo "Publishing Kirnavel $version for linux-x64 (self-contained)..."
# Its own artifacts folder: the packaged build never touches the obj/ and bin/ folders of the working build.
dotnet publish src/Kirnavel.Desktop/Kirnavel.Desktop.csproj -c Release -r linux-x64 --self-contained \
  -p:DebugType=none -p:GenerateDocumentationFile=false --artifacts-path "$work/artifacts" -o "$lib" -nologo -v quiet
rm -rf "$work/artifacts"

echo "Adding the sample content..."
dotnet build tools/Kirnavel.ContentBuilder -c Release -v quiet -nologo
builder=(dotnet tools/Kirnavel.ContentBuilder/bin/Release/net10.0/Kirnavel.ContentBuilder.dll)
if [ ${#builder_args[@]} -gt 0 ]; then
  content=$work/content
  "${builder[@]}" --out "$content" "${builder_args[@]}"
else
  content=content/build
  "${builder[@]}" --out "$content"
  touch "$content/.complete"
fi
mkdir -p "$lib/content"
cp -r "$content/products" "$content/cards" "$content/catalogue.json" "$lib/content/"

mkdir -p "$root/usr/bin"
ln -s ../lib/kirnavel/Kirnavel.Desktop "$root/usr/bin/kirnavel"

for icon in "$content"/icons/kirnavel-*.png; do
  size=$(basename "$icon" .png); size=${size#kirnavel-}
  install -D -m 644 "$icon" "$root/usr/share/icons/hicolor/${size}x${size}/apps/kirnavel.png"
done

install -D -m 644 /dev/stdin "$root/usr/share/applications/kirnavel.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Kirnavel
GenericName=Picture cards that come alive
Comment=Point the camera at the picture cards and their animals, letters and vehicles come alive
Exec=kirnavel
Icon=kirnavel
Terminal=false
Categories=Education;Game;KidsGame;
Keywords=cards;augmented reality;children;alphabet;colouring;
StartupWMClass=Kirnavel
DESKTOP

install -D -m 644 /dev/stdin "$root/usr/share/doc/kirnavel/copyright" <<COPYRIGHT
Kirnavel $version: augmented-reality companion for printed picture cards.
The package carries the .NET runtime, OpenCV (OpenCvSharp4) and raylib (Raylib-cs) under their own licences.
COPYRIGHT

find "$root" -type d -exec chmod 755 {} +
mkdir -p "$root/DEBIAN"
installed_kb=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: kirnavel
Version: $version
Architecture: amd64
Maintainer: Kirnavel developers <dev@kirnavel.app>
Installed-Size: $installed_kb
Section: games
Priority: optional
Depends: libc6, libgcc-s1, libstdc++6, zlib1g, libssl3, libicu72, libgtk-3-0, libgl1, libgl1-mesa-dri, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, fontconfig, fonts-dejavu-core, ffmpeg
Recommends: libasound2, xdg-utils, xdg-user-dirs
Homepage: https://kirnavel.app
Description: picture cards for children that come alive on the desk
 Kirnavel is an augmented-reality companion for printed picture cards: a camera
 looks at the cards and every recognised card shows its animated 3D model, with
 narration, music and sounds. Photos and videos of the scene go to the gallery.
 A virtual desk with the cards on it works without a webcam or printed cards.
 .
 The sample card sets and a built-in content server come with the package.
CONTROL

mkdir -p "$out"
deb="$out/kirnavel_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz -z6 --build "$root" "$deb" >/dev/null
case "$deb" in /*) where=$deb ;; *) where=./$deb ;; esac
echo "Made $deb ($(du -h "$deb" | cut -f1)). Install: sudo apt-get install $where"
