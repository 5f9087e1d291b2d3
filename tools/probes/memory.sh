#!/usr/bin/env bash
# Where the game's resident memory goes at the home screen, in the real window: the Release game is
# started on a fresh data folder, offline; once the home screen takes taps (and a few seconds more) it
# prints the peak and current resident size, the file-backed / anonymous split, and the mappings that
# hold the most (anonymous ones by address range, so a heap, an arena or a large block shows apart).
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/probes/memory.sh [top]
# READY_TO_RUN=1 measures the published build, as tools/probes/startup.sh does.
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
top="${1:-15}"
if [ "${READY_TO_RUN:-0}" = 1 ]; then
  pub="$(mktemp -d)"
  dotnet publish "$here/src/Tintara.Desktop" -c Release -r linux-x64 --self-contained false \
    -o "$pub" -v quiet -nologo >/dev/null
  exe="$pub/Tintara.Desktop.dll"
else
  pub=""
  dotnet build -c Release "$here/src/Tintara.Desktop" -v quiet -nologo >/dev/null
  exe="$here/src/Tintara.Desktop/bin/Release/net10.0/Tintara.Desktop.dll"
fi
data="$(mktemp -d)"
out="$(mktemp)"
dotnet "$exe" --data-dir "$data/d" --mute --log >"$out" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true; rm -rf "$data" "$out" ${pub:+"$pub"}' EXIT
for _ in $(seq 1 200); do
  grep -q 'startup: .* from launch' "$out" && break
  sleep 0.05
done
sleep "${SETTLE:-3}"
grep -m1 -o 'startup: .* from launch' "$out" || echo "no start-up line"
awk '/VmHWM|VmRSS/ {printf "%s %d MB  ", $1, $2 / 1024} END {print ""}' "/proc/$pid/status"
awk '/^Rss:|^Anonymous:|^Shared_Clean:|^Private_Clean:/ {printf "%s %d MB  ", $1, $2 / 1024} END {print ""}' "/proc/$pid/smaps_rollup"
echo "-- by mapping (KB resident)"
awk '/^[0-9a-f]+-[0-9a-f]+ / { name = $6; if (name == "") name = "[anon]" } /^Rss:/ { rss[name] += $2 }
  END { for (n in rss) printf "%8d %s\n", rss[n], n }' "/proc/$pid/smaps" | sort -rn | head -n "$top"
echo "-- largest anonymous blocks (KB resident, range, permissions)"
awk '/^[0-9a-f]+-[0-9a-f]+ / { name = $6; range = $1; perm = $2 } /^Rss:/ { if (name == "" || name == "[heap]") printf "%8d %s %s %s\n", $2, range, perm, name }' \
  "/proc/$pid/smaps" | sort -rn | head -n "$top"
