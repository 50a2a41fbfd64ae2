#!/usr/bin/env bash
# Whole-process figures under Xvfb, the game beside a bare Raylib-cs window that clears and draws a circle at 60 fps:
# launch to first drawn frame, resident memory, and CPU over 10 seconds of a still screen; and, as the floor for a
# still screen, the CPU of the bare window when it only polls input and sleeps.
# Usage: bench/whole-process.sh [runs]   (needs xvfb; prints a table)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
display=:96
source bench/common.sh
ticks=$(getconf CLK_TCK)

# measure NAME COMMAND...: prints "startup_ms rss_kb cpu_percent"
measure() {
  local pid startup
  launch "$@"
  sleep 6   # let start-up settle and the level's pointing hand leave (5 s), then watch 10 s of a still screen
  local t0 t1
  t0=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep 10
  t1=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  local rss
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v s="$startup" -v r="$rss" -v a="$t0" -v b="$t1" -v hz="$ticks" 'BEGIN { printf "%s %s %.2f\n", s, r, (b - a) / hz / 10 * 100 }'
}

echo "run  game_start_ms game_rss_kb game_cpu_%   bare_start_ms bare_rss_kb bare_cpu_%   idle_floor_cpu_%"
for run in $(seq "$runs"); do
  data=$(mktemp -d -p "$out")
  g=$(measure "$data/log.txt" dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$data" --scene Level1 --quit-after 20)
  b=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 20)
  f=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 20 idle | awk '{print $3}')
  echo "$run    $g    $b    $f"
done
