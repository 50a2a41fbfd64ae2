#!/usr/bin/env bash
# Whole-process CPU per drawn frame under Xvfb with Mesa's software renderer at 1280x720: the game on "Level1"
# (its pointing hand swaying, then a still screen, then a piece dragged in circles by xdotool every 16 ms) beside
# the bare Raylib-cs window drawing every frame, in interleaved runs. Both print their frames and CPU once a second;
# the figures are medians over those seconds and then over the runs, and the ratios come from this one run.
# Usage: bench/moving-frames.sh [runs]   (needs xvfb and xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
source bench/common.sh

now() { date +%s.%N; }
plus() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a + b }'; }
# seconds FILE FROM TO: "cpu_ms_per_frame frames_per_second cpu_ms_per_second" of every frame-log second inside [FROM, TO]
seconds() {
  grep -h 'Frame log: [0-9]* steps' "$1" | while read -r day time _ _ _ _ drawn _ _ _ _ _ _ _ cpu _ _ _ span _; do
    t=$(date -d "$day $time" +%s.%N)
    awk -v t="$t" -v a="$2" -v b="$3" -v d="$drawn" -v c="$cpu" -v s="$span" \
      'BEGIN { if (t - s >= a && t <= b) printf "%.3f %.1f %.1f\n", (d > 0 ? c / d : 0), d / s, c / s }'
  done
}

# one run of the game: hand (1 to 4.5 s), drag (7 to 17 s), still (20 to 30 s)
game_run() {
  local data=$1
  local log=$data/log.txt
  local pid startup
  launch "$log" dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$data" --scene Level1 --trace --frame-log --quit-after 31
  local t0; t0=$(now)
  sleep 7
  # the piece's centre on screen, from the trace of the layout
  read -r x y < <(awk '$3 == "trace" && $4 == "layout" && $5 == "pieces/apple" { print int($6), int($7) }' "$log" | tail -1)
  xdotool mousemove "$x" "$y" mousedown 1
  local steps=() i
  for i in $(seq 0 624); do
    steps+=(mousemove "$(awk -v i="$i" -v x="$x" -v y="$y" 'BEGIN { printf "%d", x - 300 + 150 * cos(i / 20) }')" \
                      "$(awk -v i="$i" -v y="$y" 'BEGIN { printf "%d", y - 200 + 120 * sin(i / 20) }')" sleep 0.016)
  done
  local d0; d0=$(now)
  xdotool "${steps[@]}"
  local d1; d1=$(now)
  xdotool mouseup 1
  # the pointer leaves the window alone: the piece glides home and the screen is still
  wait "$pid" 2>/dev/null || true
  echo "$t0 $d0 $d1"
}

echo "run  load  game: drag_ms/frame drag_fps  hand_ms/frame hand_fps  idle_%core   bare: ms/frame fps   drag_ratio hand_ratio"
all=$out/all
: >"$all"
for run in $(seq "$runs"); do
  data=$(mktemp -d -p "$out")
  load=$(cut -d' ' -f1 /proc/loadavg)
  read -r t0 d0 d1 < <(game_run "$data")
  drag=$(seconds "$data/log.txt" "$(plus "$d0" 1)" "$d1")
  hand=$(seconds "$data/log.txt" "$(plus "$t0" 1)" "$(plus "$t0" 4.5)")
  still=$(seconds "$data/log.txt" "$(plus "$d1" 3)" "$(plus "$t0" 30.5)")
  dotnet "$out/bare/BareWindow.dll" 12 >"$data/bare" 2>&1
  bare=$(seconds "$data/bare" 0 9e9 | tail -n +2)
  dm=$(echo "$drag" | column 1 | median); df=$(echo "$drag" | column 2 | median)
  hm=$(echo "$hand" | column 1 | median); hf=$(echo "$hand" | column 2 | median)
  im=$(echo "$still" | column 3 | median | awk '{ printf "%.2f", $1 / 10 }')
  bm=$(echo "$bare" | column 1 | median); bf=$(echo "$bare" | column 2 | median)
  echo "$dm $df $hm $hf $im $bm $bf" >>"$all"
  awk -v r="$run" -v l="$load" -v dm="$dm" -v df="$df" -v hm="$hm" -v hf="$hf" -v im="$im" -v bm="$bm" -v bf="$bf" \
    'BEGIN { printf "%-4s %-5s %8.2f %8.1f %12.2f %8.1f %10s %14.2f %5.1f %10.2f %10.2f\n", r, l, dm, df, hm, hf, im, bm, bf, dm / bm, hm / bm }'
done
m() { column "$1" <"$all" | median; }
awk -v dm="$(m 1)" -v df="$(m 2)" -v hm="$(m 3)" -v hf="$(m 4)" -v im="$(m 5)" -v bm="$(m 6)" -v bf="$(m 7)" 'BEGIN {
  printf "median of runs: drag %.2f ms/frame at %.1f fps, hand %.2f ms/frame at %.1f fps, still %.2f %% of a core; bare %.2f ms/frame at %.1f fps\n", dm, df, hm, hf, im, bm, bf
  printf "ratios: drag %.2f x the bare window (aim <= 0.5), hand %.2f x (aim <= 0.5); still screen %.2f %% of a core (aim <= 1)\n", dm / bm, hm / bm, im }'
