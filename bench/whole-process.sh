#!/usr/bin/env bash
# Whole-process figures under Xvfb, the game beside a bare Raylib-cs window that clears and draws a circle at 60 fps:
# launch to first drawn frame, resident memory, and CPU over 30 seconds of a still screen; and, as floors for a
# still screen, the CPU of the bare window when it only polls input and sleeps 60 times a second, and when it sleeps
# in raylib's event waiting until input comes.
# Usage: bench/whole-process.sh [runs]   (needs xvfb; prints a table)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
source bench/common.sh
ticks=$(getconf CLK_TCK)
# Seconds of still screen watched: the kernel counts CPU time in ticks of 10 ms, so 30 s tell 0.03 % of a core apart.
still=30

# measure NAME COMMAND...: prints "startup_ms rss_kb cpu_percent"
measure() {
  local pid startup
  launch "$@"
  sleep 6   # let start-up settle and the level's pointing hand leave (5 s), then watch a still screen
  local t0 t1
  t0=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep "$still"
  t1=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  local rss
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v s="$startup" -v r="$rss" -v a="$t0" -v b="$t1" -v hz="$ticks" -v w="$still" 'BEGIN { printf "%s %s %.2f\n", s, r, (b - a) / hz / w * 100 }'
}

echo "run  game_start_ms game_rss_kb game_cpu_%   bare_start_ms bare_rss_kb bare_cpu_%   idle_floor_cpu_% wait_floor_cpu_%"
for run in $(seq "$runs"); do
  data=$(mktemp -d -p "$out")
  g=$(measure "$data/log.txt" dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$data" --scene Level1 --quit-after 40)
  b=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 40)
  f=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 40 idle | awk '{print $3}')
  w=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 40 wait | awk '{print $3}')
  echo "$run    $g    $b    $f    $w"
done
