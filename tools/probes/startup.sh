#!/usr/bin/env bash
# Start-up as a player meets it, in the real window: the Release game is launched on a fresh data folder,
# then launched again on the same folder (a returning player), offline. For each launch it prints the
# game's own line (time from the launch of the process until the home screen takes taps) and the peak
# resident memory of the process.
#   xvfb-run -a tools/probes/startup.sh [runs]
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-3}"
dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
exe="$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll"
launch() { # data-folder label
  local out; out="$(mktemp)"
  dotnet "$exe" --data-dir "$1" --mute --log >"$out" 2>&1 &
  local pid=$! peak=0 line=""
  for _ in $(seq 1 200); do
    line="$(grep -m1 -o 'startup: .* from launch' "$out" || true)"
    [ -n "$line" ] && break
    sleep 0.05
  done
  sleep 2 # let the first seconds of play settle, then read the peak
  peak=$(awk '/VmHWM/ {print int($2/1024)}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  printf '%-9s %s, peak rss %d MB\n' "$2" "${line:-no start-up line}" "$peak"
  rm -f "$out"
}
for i in $(seq 1 "$runs"); do
  data="$(mktemp -d)"
  launch "$data/d" fresh
  launch "$data/d" returning
  rm -rf "$data"
done
