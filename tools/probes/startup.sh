#!/usr/bin/env bash
# Start-up as a player meets it, in the real window: the Release game is launched on a fresh data folder,
# then launched again on the same folder (a returning player), offline. For each launch it prints the
# game's own line (time from the launch of the process until the home screen takes taps) and the peak
# resident memory of the process.
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/probes/startup.sh [runs]
# READY_TO_RUN=1 measures the build a player is given instead: published with its code compiled ahead of
# time (dotnet publish -r linux-x64: PublishReadyToRun is on when a runtime is named), so little is compiled as it starts.
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-3}"
if [ "${READY_TO_RUN:-0}" = 1 ]; then
  pub="$(mktemp -d)"
  trap 'rm -rf "$pub"' EXIT
  dotnet publish "$here/src/Tintara.Desktop" -c Release -r linux-x64 --self-contained false \
    -o "$pub" -v quiet -nologo >/dev/null
  exe="$pub/Tintara.Desktop.dll"
else
  dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
  exe="$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll"
fi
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
