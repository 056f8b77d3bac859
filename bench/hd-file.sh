#!/usr/bin/env bash
# A 1080p video as the camera, in the real window: writes a ten-second clip of the alphabet's four cards on the virtual
# desk at 1920x1080 (or SIZE), plays the alphabet with --camera file:CLIP and prints, over eight seconds on the camera
# screen, the window's frame rate, the new camera pictures (each with its poses) per second, the tracker's time per
# frame and the cards tracked. Usage: bench/hd-file.sh [PORT] [SIZE]   (runs under $DISPLAY, or xvfb-run when there is none)
set -euo pipefail
cd "$(dirname "$0")/.."
port=${1:-47959}
size=${2:-1920x1080}
work=$(mktemp -d)
server_pid=""
cleanup() {
  [ -z "$server_pid" ] || kill "$server_pid" 2>/dev/null || true
  if [ -z "${KEEP:-}" ]; then rm -rf "$work"; else echo "kept $work" >&2; fi
}
trap cleanup EXIT

for project in src/Kirnavel.Desktop tools/Kirnavel.ContentServer bench/Kirnavel.Bench.Poses; do
  dotnet build "$project" -c Release -v quiet -nologo >/dev/null
done
dotnet bench/Kirnavel.Bench.Poses/bin/Release/net10.0/Kirnavel.Bench.Poses.dll --video "$work/clip.mp4" --size "$size" | tail -1
content=$(dirname "$(mktemp -u)")/kirnavel-bench-poses-content/products
dotnet tools/Kirnavel.ContentServer/bin/Release/net10.0/Kirnavel.ContentServer.dll --urls "http://127.0.0.1:$port" \
  --content-dir "$content" >"$work/server.log" 2>&1 &
server_pid=$!
printf '%s\n' "expect-screen HomeUI 30" "press Tile0/DownloadButton" "expect-downloaded Tile0 120" "press Tile0/PlayButton" \
  "expect-screen CameraUI 15" "wait 2" "log bench: phase hd" "wait 8" "log bench: phase end" "quit" >"$work/script.txt"
run=(dotnet src/Kirnavel.Desktop/bin/Release/net10.0/Kirnavel.Desktop.dll --catalogue-host "http://127.0.0.1:$port"
  --data-dir "$work/data" --stats "$work/stats.csv" --script "$work/script.txt" --window 1280x720 --camera "file:$work/clip.mp4")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
if ! "${run[@]}" >"$work/app.out" 2>&1; then
  echo "The session failed:" >&2
  tail -20 "$work/app.out" >&2
  exit 1
fi

grep -o '^[0-9:.]* \[info\] script: bench: phase .*' "$work/data/kirnavel.log" | awk '{ split($1, t, ":"); print t[1] * 3600 + t[2] * 60 + t[3] }' >"$work/phase.txt"
awk -F, -v phase="$work/phase.txt" -v size="$size" 'BEGIN { getline a < phase; getline b < phase }
  NR > 1 && $6 >= a && $6 <= b { frames++; fresh += ($5 == 0); if (!first) first = $6; last = $6; if ($3 > 0) { ms[++n] = $3; cards[n] = $4 } }
  END {
    for (i = 2; i <= n; i++) { v = ms[i]; c = cards[i]; for (j = i - 1; j >= 1 && ms[j] > v; j--) { ms[j + 1] = ms[j]; cards[j + 1] = cards[j] } ms[j + 1] = v; cards[j + 1] = c }
    span = last - first
    printf "%s file: window %.1f frames/s, camera pictures and poses %.1f/s, tracker median %.1f ms (p95 %.1f ms), cards tracked %d\n",
      size, frames / span, fresh / span, ms[int((n + 1) / 2)], ms[int(n * 0.95)], cards[int((n + 1) / 2)]
  }' "$work/stats.csv"
