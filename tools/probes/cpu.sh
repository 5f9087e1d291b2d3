#!/usr/bin/env bash
# Process CPU of the game in its real window, all threads, per second of wall time.
#   tools/probes/cpu.sh [seconds] [-- game options]
# Run it under a display, e.g.:
#   xvfb-run -a tools/probes/cpu.sh 10 -- --scene Game --level 2400
# It builds the Release game, starts it on a fresh data folder, waits for it to settle, then reads the
# process's user+system time (/proc/PID/stat, every thread) over the given seconds and prints
# "cpu: N% of one core over S s (T ms per second), rss: M MB".
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-10}"; shift || true
[ "${1:-}" = "--" ] && shift
settle="${SETTLE:-3}"
dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
data="$(mktemp -d)"
dotnet "$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll" --data-dir "$data" --mute "$@" >/dev/null 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true; rm -rf "$data"' EXIT
sleep "$settle"
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
hz=$(getconf CLK_TCK)
t0=$(ticks); s0=$(date +%s.%N)
sleep "$seconds"
t1=$(ticks); s1=$(date +%s.%N)
rss=$(awk '/VmRSS/ {print int($2/1024)}' "/proc/$pid/status")
awk -v t="$((t1 - t0))" -v hz="$hz" -v a="$s0" -v b="$s1" -v rss="$rss" 'BEGIN {
  wall = b - a; cpu = t / hz;
  printf "cpu: %.1f%% of one core over %.1f s (%.1f ms per second), rss: %d MB\n", 100 * cpu / wall, wall, 1000 * cpu / wall, rss }'
