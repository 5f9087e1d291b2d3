#!/usr/bin/env bash
# Process CPU of the game in its real window while it pours: level 2400 (13 tubes) at 540 x 960, the red top
# of tube 1 poured into the empty tube 12, then back and forth between the two empty tubes 12 and 13, one pour
# every PERIOD seconds (2 by default), driven by xdotool clicks (tools/probes/pours.sh). The pours made are
# checked against the game's own pour counter; the probe fails when they differ. Prints the process CPU per
# second of wall time and the game's frame-rate line (frames drawn a second).
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/probes/busy.sh [seconds] [period]
# READY_TO_RUN=1 measures the published build, as tools/probes/startup.sh does.
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-10}"; period="${2:-2}"
source "$here/tools/probes/pours.sh"
if [ "${READY_TO_RUN:-0}" = 1 ]; then
  pub="$(mktemp -d)"
  dotnet publish "$here/src/Tintara.Desktop" -c Release -r linux-x64 --self-contained false -o "$pub" -v quiet -nologo >/dev/null
  exe="$pub/Tintara.Desktop.dll"
else
  pub=""
  dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
  exe="$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll"
fi
data="$(mktemp -d)"; out="$(mktemp)"
dotnet "$exe" --data-dir "$data" --mute --log --window 540x960 --scene Game --level 2400 >"$out" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true; rm -rf "$data" "$out" ${pub:+"$pub"}' EXIT
win="$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)"
sleep 3
hz=$(getconf CLK_TCK)
t0=$(cpu_ticks "$pid"); s0=$(now)
made=$(pour_every "$win" "$seconds" "$period")
t1=$(cpu_ticks "$pid"); s1=$(now)
awk -v t="$((t1 - t0))" -v hz="$hz" -v a="$s0" -v b="$s1" -v n="$made" 'BEGIN {
  wall = b - a; cpu = t / hz;
  printf "busy: %.1f%% of one core over %.1f s (%.1f ms per second), %d pours\n", 100 * cpu / wall, wall, 1000 * cpu / wall, n }'
sleep 11 # the last pour ends; the frame-rate line comes every ten seconds
counted=$(pour_counter "$out")
grep -a -o 'fps: .*' "$out" | tail -1 || true
if [ "$counted" != "$made" ]; then
  echo "busy: $made pours made, but the counter shows $counted" >&2
  exit 1
fi
echo "busy: the counter shows POURS $counted"
