# Shared by tools/probes/busy.sh and bench/desktop/run.sh (sourced, not run): pours on level 2400 in a
# 540 x 960 window, driven by xdotool clicks, and the check that they happened.
# Level 2400: tube 1 (top left) has a red top; tubes 12 and 13 (bottom row, second and third) are empty.

# The pixel centres of tubes 1, 12 and 13 in window coordinates at 540 x 960.
POUR_X=(92 270 358); POUR_Y=(220 650 650)

# pour_click WINDOW X Y: one click at a window point.
pour_click() { xdotool mousemove --window "$1" "$2" "$3" click 1; }

now() { date +%s.%N; }

# pour_every WINDOW SECONDS PERIOD: red from tube 1 into tube 12, then back and forth between 12 and 13,
# one pour every PERIOD seconds (the source tapped, 0.3 s, the destination tapped, then the rest of the
# period: every pour has ended before the next source is tapped). Prints how many pours it made.
pour_every() {
  local win=$1 seconds=$2 period=$3 n=0 from=0 to=1 swap started rest end
  end=$(awk -v s="$seconds" -v t="$(now)" 'BEGIN { printf "%.3f", t + s }')
  while awk -v e="$end" -v t="$(now)" -v p="$period" 'BEGIN { exit !(t + p <= e + 0.05) }'; do
    started=$(now)
    pour_click "$win" "${POUR_X[$from]}" "${POUR_Y[$from]}"; sleep 0.3
    pour_click "$win" "${POUR_X[$to]}" "${POUR_Y[$to]}"
    n=$((n + 1))
    if [ "$from" = 0 ]; then from=1; to=2; else swap=$from; from=$to; to=$swap; fi
    rest=$(awk -v p="$period" -v a="$started" -v b="$(now)" 'BEGIN { r = p - (b - a); printf "%.3f", (r > 0 ? r : 0) }')
    sleep "$rest"
  done
  echo "$n"
}

# pour_counter LOGFILE: the pour counter as the game last showed it ("POURS n" logged with --log), or -1.
pour_counter() { grep -a -o 'pour counter: POURS [0-9]*' "$1" | tail -1 | awk '{print $NF}' | grep . || echo -1; }

# cpu_ticks PID: user + system clock ticks of a process, all threads.
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
