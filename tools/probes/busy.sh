#!/usr/bin/env bash
# Process CPU of the game in its real window while pours are in flight: level 2400 (13 tubes) at 540 x 960,
# the red top of tube 1 is poured into the empty tube 12, then back and forth between the two empty tubes
# 12 and 13, a pour every 0.6 s, driven by xdotool clicks. Prints the process CPU per second of wall time
# and the game's frame-rate line (frames a second: with a pour always moving every frame is drawn, so
# CPU per second / frames per second is the process CPU of one busy frame).
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/probes/busy.sh [seconds]
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-10}"
dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
data="$(mktemp -d)"; out="$(mktemp)"
dotnet "$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll" --data-dir "$data" --mute --log \
  --window 540x960 --scene Game --level 2400 >"$out" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true; rm -rf "$data" "$out"' EXIT
win="$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)"
sleep 3
tap() { xdotool mousemove --window "$win" "$1" "$2" click 1; sleep 0.3; }
tap 92 220; tap 270 650 # tube 1 -> tube 12
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
hz=$(getconf CLK_TCK)
t0=$(ticks); s0=$(date +%s.%N)
end=$(( $(date +%s) + seconds ))
while [ "$(date +%s)" -lt "$end" ]; do
  tap 270 650; tap 358 650 # 12 -> 13
  tap 358 650; tap 270 650 # 13 -> 12
done
t1=$(ticks); s1=$(date +%s.%N)
awk -v t="$((t1 - t0))" -v hz="$hz" -v a="$s0" -v b="$s1" 'BEGIN {
  wall = b - a; cpu = t / hz;
  printf "busy: %.1f%% of one core over %.1f s (%.1f ms per second)\n", 100 * cpu / wall, wall, 1000 * cpu / wall }'
sleep 11 # the frame-rate line comes every ten seconds
grep -a -o 'fps: .*' "$out" | tail -1
