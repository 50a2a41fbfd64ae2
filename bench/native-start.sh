#!/usr/bin/env bash
# The native (AOT) game beside the same game on the JIT and the bare Raylib-cs window (a JIT build, as a user of
# the binding would start it), interleaved run by run under Xvfb: launch to first drawn frame, and resident memory
# on a still "Level1" screen after its pointing hand has left; and the native game's resident memory on a listening
# game ("Listen1"), whose scene holds some eighty pictures. Prints each run, the medians, the two ratios native / bare
# and what the listening game holds over "Level1".
# Every process runs on the same few cores (taskset), so that the others' load on a shared machine weighs on each alike.
# Usage: bench/native-start.sh [runs] [cores]   (needs xvfb; 5 runs by default, on cores 4-7)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
cores=${2:-4-7}
source bench/common.sh
dotnet publish src/Desktop -c Release -r linux-x64 -o "$out/native" >/dev/null

# measure LOG COMMAND...: prints "startup_ms rss_kb"
measure() {
  local pid startup
  launch "$1" taskset -c "$cores" "${@:2}"
  sleep 7   # the level's pointing hand leaves after 5 s
  local rss
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  echo "$startup $rss"
}

echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg); on cores $cores"
echo "run  native_ms native_rss_kb   jit_ms jit_rss_kb   bare_ms bare_rss_kb   listen_ms listen_rss_kb"
: >"$out/all"
for run in $(seq "$runs"); do
  d1=$(mktemp -d -p "$out"); d2=$(mktemp -d -p "$out"); d3=$(mktemp -d -p "$out")
  n=$(measure "$d1/log.txt" "$out/native/PebbloniaEnglish" --data-dir "$d1" --scene Level1 --quit-after 20)
  j=$(measure "$d2/log.txt" dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$d2" --scene Level1 --quit-after 20)
  b=$(measure "$out/stdout" dotnet "$out/bare/BareWindow.dll" 20)
  l=$(measure "$d3/log.txt" "$out/native/PebbloniaEnglish" --data-dir "$d3" --scene Listen1 --quit-after 20)
  echo "$run    $n    $j    $b    $l" | tee -a "$out/all"
done

# The spread of each first-frame column: lowest and highest.
for c in 2 4 6 8; do
  column "$c" <"$out/all" | sort -g | sed -n '1p;$p' | paste -sd' '
done | paste -sd' ' | awk '{ printf "spread: native %s to %s ms, jit %s to %s, bare %s to %s, listen %s to %s\n", $1, $2, $3, $4, $5, $6, $7, $8 }'

# Medians by column, then the ratios of the native game to the bare window.
for c in 2 3 4 5 6 7 8 9; do
  column "$c" <"$out/all" | median
done | paste -sd' ' | awk '{
  printf "median %s ms %.1f MB   %s ms %.1f MB   %s ms %.1f MB   %s ms %.1f MB\n", $1, $2/1024, $3, $4/1024, $5, $6/1024, $7, $8/1024
  printf "native / bare: first frame %.2f (aim <= 0.8), resident memory %.2f (aim <= 1.1)\n", $1/$5, $2/$6
  printf "listening game over Level1: %.1f MB (aim <= 10)\n", ($8 - $2)/1024
}'
