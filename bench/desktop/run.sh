#!/usr/bin/env bash
# The desktop game against its floor (bench/Tintara.Floor: a bare Raylib-cs window of the same size that draws a
# rectangle and a line of text), both published the same way (ReadyToRun), run back to back in turn - game,
# floor, game, floor ... - and each figure given as the median of the runs and the ratio of the medians:
#   launch -> first picture   the program's own line, logged once its first frame is on screen and the input
#                             after it read (the game on a fresh data folder, offline, as a player starts it)
#   peak resident memory      VmHWM two seconds after that line (the game at its home screen)
#   still screen, CPU         all threads, over S seconds after 3 s to settle: the game's level 2400 at rest,
#                             the floor waiting for events
#   pours, one every 2 s      the game pouring on level 2400 (checked against its pour counter), the floor
#                             drawing every frame
# Run it under a display:
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/desktop/run.sh [runs (5)] [seconds (10)] [rows]
# rows: any of start,still,pours (all by default).
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-5}"; secs="${2:-10}"; rows="${3:-start,still,pours}"
source "$here/tools/probes/pours.sh"
work="$(mktemp -d /tmp/tintara-desktop-bench.XXXXXX)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT
dotnet publish "$here/src/Tintara.Desktop" -c Release -r linux-x64 --self-contained false -o "$work/game" -v quiet -nologo >/dev/null
dotnet publish "$here/bench/Tintara.Floor" -c Release -r linux-x64 --self-contained false -o "$work/floor" -v quiet -nologo >/dev/null
game="$work/game/Tintara.Desktop.dll"; floor="$work/floor/Tintara.Floor.dll"
hz=$(getconf CLK_TCK)

# launch OUT ARGS...: starts a program in the background, its output in OUT; sets $pid.
launch() { local out=$1; shift; dotnet "$@" >"$out" 2>&1 & pid=$!; pids+=("$pid"); }
stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }
# first_picture OUT: waits (at most 20 s) for the start-up line; prints its milliseconds or "-".
first_picture() {
  local ms=""
  for _ in $(seq 1 400); do
    ms="$(grep -a -m1 -o 'startup: .* after [0-9]* ms from launch' "$1" | grep -o '[0-9]* ms' | grep -o '[0-9]*' || true)"
    [ -n "$ms" ] && break
    sleep 0.05
  done
  echo "${ms:--}"
}
# cpu_over PID SECONDS: percent of one core, all threads, over the next SECONDS.
cpu_over() {
  local t0 s0 t1 s1; t0=$(cpu_ticks "$1"); s0=$(date +%s.%N); sleep "$2"; t1=$(cpu_ticks "$1"); s1=$(date +%s.%N)
  awk -v t="$((t1 - t0))" -v hz="$hz" -v a="$s0" -v b="$s1" 'BEGIN { printf "%.2f", 100 * t / hz / (b - a) }'
}
median() { tr ' ' '\n' | grep -v '^$' | grep -v '^-$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b + 0 == 0) print "-"; else printf "%.2f", a / b }'; }

start_game=(); start_floor=(); peak_game=(); peak_floor=(); still_game=(); still_floor=(); pour_game=(); pour_floor=()
pour_check=""
start_one() { # label ARGS... -> "ms peakMB"
  local out="$work/out.$RANDOM"; launch "$out" "$@"; local p=$pid
  local ms; ms=$(first_picture "$out")
  sleep 2
  local peak; peak=$(awk '/VmHWM/ {print int($2 / 1024)}' "/proc/$p/status" 2>/dev/null || echo -)
  stop "$p"; rm -f "$out"
  echo "$ms $peak"
}
for i in $(seq 1 "$runs"); do
  if [[ $rows == *start* ]]; then
    read -r ms peak < <(start_one "$game" --data-dir "$work/data-$i" --mute --log); start_game+=("$ms"); peak_game+=("$peak")
    read -r ms peak < <(start_one "$floor"); start_floor+=("$ms"); peak_floor+=("$peak")
    echo "run $i start: game ${start_game[-1]} ms, ${peak_game[-1]} MB; floor ${start_floor[-1]} ms, ${peak_floor[-1]} MB"
  fi
  if [[ $rows == *still* ]]; then
    launch "$work/still.out" "$game" --data-dir "$work/still-$i" --mute --window 540x960 --scene Game --level 2400; p=$pid
    sleep 3; still_game+=("$(cpu_over "$p" "$secs")"); stop "$p"
    launch "$work/still.out" "$floor" --wait; p=$pid
    sleep 3; still_floor+=("$(cpu_over "$p" "$secs")"); stop "$p"
    echo "run $i still: game ${still_game[-1]} %, floor ${still_floor[-1]} %"
  fi
  if [[ $rows == *pours* ]]; then
    out="$work/pours.out"
    launch "$out" "$game" --data-dir "$work/pours-$i" --mute --log --window 540x960 --scene Game --level 2400; p=$pid
    win="$(xdotool search --sync --onlyvisible --pid "$p" | head -1)"
    sleep 3
    t0=$(cpu_ticks "$p"); s0=$(date +%s.%N)
    made=$(pour_every "$win" "$secs" 2)
    t1=$(cpu_ticks "$p"); s1=$(date +%s.%N)
    sleep 1.5 # the last pour ends and the counter is read
    counted=$(pour_counter "$out")
    pour_game+=("$(awk -v t="$((t1 - t0))" -v hz="$hz" -v a="$s0" -v b="$s1" 'BEGIN { printf "%.2f", 100 * t / hz / (b - a) }')")
    stop "$p"
    [ "$counted" = "$made" ] || pour_check="$pour_check run $i: $made pours made, the counter shows $counted;"
    launch "$work/pours.out" "$floor"; p=$pid
    sleep 3; pour_floor+=("$(cpu_over "$p" "$secs")"); stop "$p"
    echo "run $i pours: game ${pour_game[-1]} % ($made pours, counter $counted), floor ${pour_floor[-1]} %"
  fi
done

row() { # name unit game[] floor[]
  local g f; g=$(echo "$3" | median); f=$(echo "$4" | median)
  printf '%-34s %10s %10s %7s   game: %s | floor: %s\n' "$1" "$g$2" "$f$2" "$(ratio "$g" "$f")" "$3" "$4"
}
echo
echo "medians of $runs runs, game and floor in turn ($(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg))"
printf '%-34s %10s %10s %7s\n' "" game floor ratio
[[ $rows == *start* ]] && row "launch -> first picture" " ms" "${start_game[*]}" "${start_floor[*]}"
[[ $rows == *start* ]] && row "peak resident memory" " MB" "${peak_game[*]}" "${peak_floor[*]}"
[[ $rows == *still* ]] && row "still screen, CPU (% of a core)" " %" "${still_game[*]}" "${still_floor[*]}"
[[ $rows == *pours* ]] && row "pours every 2 s, CPU (% of a core)" " %" "${pour_game[*]}" "${pour_floor[*]}"
if [ -n "$pour_check" ]; then echo "POUR CHECK FAILED:$pour_check"; exit 1; fi
exit 0
