#!/usr/bin/env bash
# The camera pipeline and screen switches in the real window: downloads the alphabet from a content server on
# loopback, rests on the home screen, then plays and goes back home three times, with --stats on. Prints how often
# the camera picture (and with it the poses) changed while the camera screen was shown against the window's frame
# rate, at each of the poses visited (no card, one and four cards in view), the longest frames around each switch of
# screens, and the program's CPU use on the home screen before and after playing. Usage: bench/screens.sh [PORT]   (runs under $DISPLAY, or xvfb-run when there is none)
set -euo pipefail
cd "$(dirname "$0")/.."
port=${1:-47958}
work=$(mktemp -d)
server_pid=""
app_pid=""
sampler_pid=""
cleanup() {
  for pid in $sampler_pid $app_pid $server_pid; do kill "$pid" 2>/dev/null || true; done
  if [ -z "${KEEP:-}" ]; then rm -rf "$work"; else echo "kept $work" >&2; fi
}
trap cleanup EXIT

dotnet build src/Kirnavel.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build tools/Kirnavel.ContentServer -c Release -v quiet -nologo >/dev/null
dotnet build tools/Kirnavel.ContentBuilder -c Release -v quiet -nologo >/dev/null
dotnet tools/Kirnavel.ContentBuilder/bin/Release/net10.0/Kirnavel.ContentBuilder.dll --out "$work/content" \
  --products Alphabet --langs en --cards-langs en >/dev/null
dotnet tools/Kirnavel.ContentServer/bin/Release/net10.0/Kirnavel.ContentServer.dll --urls "http://127.0.0.1:$port" \
  --content-dir "$work/content/products" >"$work/server.log" 2>&1 &
server_pid=$!

# Poses visited on each play: the program's own default camera pose with the desk's default layout (as a user
# first sees it), then the default pose and the frame benchmark's pose each with no card, one and four cards in view.
cards=(apple ball cat duck)
far() { for i in 0 1 2 3; do echo "desk-card ${cards[$i]} $((120 + 12 * i)) 100 0"; done; }
phase() { # name, then steps that set it up
  local name=$1; shift
  printf '%s\n' "$@" "wait 1" "log bench: phase $name" "wait 3" "log bench: phase end"
}
poses() {
  phase "default-pose-layout"
  # Each pose with the four cards two by two in the middle, as the frame benchmark lays them out.
  for pose in "default:0 -18 26 35 0:0" "frame:0 -22 34 32 0:0"; do
    local name=${pose%%:*} rest=${pose#*:}
    local at=${rest%:*} up=${rest##*:}
    phase "$name-pose-0-cards" "desk-camera $at" "$(far)"
    phase "$name-pose-1-card" "desk-card apple 0 $up 0" "expect-found apple 30"
    local top bottom
    top=$(awk -v u="$up" 'BEGIN { print u + 6.5 }')
    bottom=$(awk -v u="$up" 'BEGIN { print u - 6.5 }')
    phase "$name-pose-4-cards" "desk-card apple -6 $top 0" "desk-card ball 6 $top 0" "desk-card cat -6 $bottom 0" "desk-card duck 6 $bottom 0" \
      "expect-found apple 30" "expect-found ball 30" "expect-found cat 30" "expect-found duck 30"
  done
  # The next visit starts as the program does.
  echo "desk-camera 0 -18 26 35 0"
  for i in 0 1 2 3; do echo "desk-card ${cards[$i]} $((28 * (i % 4))) 0 0"; done
}
visit() {
  printf '%s\n' "log bench: play" "press Tile0/PlayButton" "expect-screen CameraUI 15"
  poses
  printf '%s\n' "log bench: back" "key Escape" "expect-screen HomeUI 10" "wait 2" "log bench: home rest" "wait 4" "log bench: home rest end"
}
{
  printf '%s\n' "expect-screen HomeUI 30" "press Tile0/DownloadButton" "expect-downloaded Tile0 120" "wait 2" \
    "log bench: home first" "wait 4" "log bench: home first end"
  visit; visit; visit
  echo quit
} >"$work/script.txt"

run=(dotnet src/Kirnavel.Desktop/bin/Release/net10.0/Kirnavel.Desktop.dll --catalogue-host "http://127.0.0.1:$port"
  --data-dir "$work/data" --stats "$work/stats.csv" --script "$work/script.txt" --window 1280x720)
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
"${run[@]}" >"$work/app.out" 2>&1 &
app_pid=$!
# CPU ticks (utime + stime) four times a second with the wall time: the program's own threads, and the software
# rasteriser's (Mesa's llvmpipe threads draw every frame of the window under Xvfb).
(
  while sleep 0.25; do
    pid=$(pgrep -n -f "Kirnavel.Desktop.dll --catalogue-host http://127.0.0.1:$port" || true)
    [ -n "$pid" ] || continue
    # The process's own total keeps the time of threads that have ended (a summed thread list would lose it and
    # could go backwards); the program's share is that total less the rasteriser's threads.
    total=$(awk '{print $14 + $15}' /proc/"$pid"/stat 2>/dev/null) || continue
    raster=0
    for task in /proc/"$pid"/task/*; do
      { read -r name <"$task/comm"; } 2>/dev/null || continue
      ticks=$(awk '{print $14 + $15}' "$task/stat" 2>/dev/null) || continue
      if [[ $name == llvmpipe* ]]; then raster=$((raster + ticks)); fi
    done
    echo "$(date +%s.%N) $((total - raster)) $raster"
  done
) >"$work/cpu.txt" &
sampler_pid=$!
status=0
wait "$app_pid" || status=$?
app_pid=""
if [ "$status" -ne 0 ]; then
  echo "The session failed (exit $status):" >&2
  tail -20 "$work/app.out" >&2
  exit 1
fi

ticks=$(getconf CLK_TCK)
# Seconds since the epoch of each "bench:" log line, for the CPU samples between two of them.
grep -o '^[0-9:.]* \[info\] script: bench: .*' "$work/data/kirnavel.log" | while read -r time _ _ _ what; do
  echo "$(date -d "today $time" +%s.%N) $what"
done >"$work/marks.txt"
# CPU use between a "home ..." mark and its "... end" mark: the program's threads, then the rasteriser's.
awk -v hz="$ticks" -v file="$work/cpu.txt" -v marks="$work/marks.txt" 'BEGIN {
    while ((getline line < marks) > 0) { split(line, m, " "); what = substr(line, length(m[1]) + 2)
      if (what ~ /^home .* end$/) { b[n] = m[1] } else if (what ~ /^home /) { a[++n] = m[1]; label[n] = what } }
    while ((getline line < file) > 0) { split(line, s, " "); t[++k] = s[1]; own[k] = s[2]; raster[k] = s[3] }
    for (i = 1; i <= n; i++) { first = 0; for (j = 1; j <= k; j++) if (t[j] >= a[i] && t[j] <= b[i]) { if (!first) first = j; last = j }
      if (first && t[last] > t[first]) { span = t[last] - t[first]
        printf "CPU on the home screen (%s, %.1f s): the program %.0f %% of a core, the software rasteriser %.0f %%\n", label[i], span,
          100 * (own[last] - own[first]) / hz / span, 100 * (raster[last] - raster[first]) / hz / span } } }'

# Frames with the camera running: a new picture arrived (tracker_ms > 0) or the last one was shown again.
awk -F, 'NR > 1 { ms[NR] = $2; ms3[NR] = $3; running[NR] = ($3 > 0 || $5 == 1); fresh[NR] = ($3 > 0); last = NR }
  END {
    seg = 0
    for (i = 2; i <= last; i++) {
      if (running[i] && !running[i - 1]) { seg++; start[seg] = i }
      if (!running[i] && running[i - 1] && seg > 0) { stop[seg] = i }
    }
    if (seg > 0 && !stop[seg]) stop[seg] = last + 1
    printf "the camera ran in %d stretches of frames (one a visit: none on the home screen)\n", seg
    for (s = 1; s <= seg; s++) {
      frames = 0; pictures = 0; wall = 0
      for (i = start[s]; i < stop[s]; i++) { frames++; pictures += fresh[i]; wall += (ms[i] > 1000 / 60 ? ms[i] : 1000 / 60) }
      into = 0; for (i = start[s] - 120; i < start[s] + 30; i++) if (i > 1 && ms[i] > into) into = ms[i]
      out = 0; for (i = stop[s]; i < stop[s] + 120 && i <= last; i++) if (ms[i] > out) out = ms[i]
      over = 0; for (i = start[s] - 120; i < stop[s] + 120 && i <= last; i++) if (i > 1 && ms[i] > 50) over++
      n = 0; for (i = start[s]; i < stop[s]; i++) if (fresh[i]) tracked[++n] = ms3[i]
      for (i = 2; i <= n; i++) { v = tracked[i]; for (j = i - 1; j >= 1 && tracked[j] > v; j--) tracked[j + 1] = tracked[j]; tracked[j + 1] = v }
      median = n ? tracked[int((n + 1) / 2)] : 0; split("", tracked)
      printf "visit %d: window %.1f frames/s, camera picture and poses %.1f/s (%d of %d frames new, tracker median %.1f ms); longest frame opening the camera screen %.1f ms, going home %.1f ms; frames over 50 ms around it: %d\n",
        s, frames / (wall / 1000), pictures / (wall / 1000), pictures, frames, median, into, out, over
    }
  }' "$work/stats.csv"

# Poses per second at each pose: new pictures (each with its poses) against the wall time of the phase, per visit.
grep -o '^[0-9:.]* \[info\] script: bench: phase .*' "$work/data/kirnavel.log" | awk '{ split($1, t, ":"); print t[1] * 3600 + t[2] * 60 + t[3], $NF }' >"$work/phases.txt"
awk -F, -v phases="$work/phases.txt" 'BEGIN {
    while ((getline line < phases) > 0) { split(line, p, " "); if (p[2] == "end") { b[n] = p[1] } else { a[++n] = p[1]; label[n] = p[2] } } }
  NR > 1 { clock[NR] = $6; dropped[NR] = $5; last = NR }
  END {
    printf "\n%-24s %s\n", "pose", "poses per second (visit 1, 2, 3) and window frames per second"
    for (i = 1; i <= n; i++) {
      frames = 0; fresh = 0; first = 0; stop = 0
      for (r = 2; r <= last; r++) if (clock[r] >= a[i] && clock[r] <= b[i]) { frames++; fresh += (dropped[r] == 0); if (!first) first = clock[r]; stop = clock[r] }
      span = stop - first
      if (span > 0) { figures[label[i]] = figures[label[i]] sprintf(" %5.1f", fresh / span); window[label[i]] = window[label[i]] sprintf(" %5.1f", frames / span) }
      if (!(label[i] in seen)) { seen[label[i]] = 1; order[++m] = label[i] }
    }
    for (j = 1; j <= m; j++) printf "%-24s poses/s%s   window fps%s\n", order[j], figures[order[j]], window[order[j]]
  }' "$work/stats.csv"
