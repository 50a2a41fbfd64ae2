#!/usr/bin/env bash
# CPU of a dragged piece, the Windows build under Wine beside the native Linux build: each on "Level1" alone on one
# Xvfb at 1280x720 with Mesa's software GL, dragged the same way by xdotool (the apple in circles, a step every
# 16 ms, 10 s), the builds taking turns run by run. Counts the game process's own CPU (user and system, from /proc)
# over the drag, and Wine's server's and the X server's beside it (a whole swap's copy of the screen is the X server's
# work); prints each run, the medians, and how each build shows its frames.
# Usage: bench/wine-drag.sh [runs]   (needs xvfb, xdotool and wine; 3 runs by default)
#   PEBBLONIA_BEFORE=REV   also builds revision REV and measures its two builds in the same turns ("-before")
#   PEBBLONIA_BUILDS="native=DIR wine=DIR native-before=DIR ..."   measures published folders instead of building:
#                          a name starting "native" runs DIR/PebbloniaEnglish, one starting "wine" DIR/PebbloniaEnglish.exe
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
out=$(mktemp -d)
trap '[ -d "$out/prefix" ] && { WINEPREFIX="$out/prefix" wineserver -k 2>/dev/null || true; }; wait 2>/dev/null; rm -rf "$out"' EXIT
source .ci/xvfb.sh
# The median of the numbers on standard input ("nan" for none).
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# The native build as the Linux package makes it, the Windows one as the Windows package does.
build() { # source-folder suffix
  dotnet publish "$1/src/Desktop" -c Release -r linux-x64 -o "$out/native$2" >"$out/build.log" 2>&1
  dotnet publish "$1/src/Desktop" -c Release -r win-x64 -o "$out/wine$2" --self-contained -p:PublishAot=false \
    -p:PublishTrimmed=true -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true >"$out/build.log" 2>&1
  builds+=("native$2=$out/native$2" "wine$2=$out/wine$2")
}
builds=()
if [ -n "${PEBBLONIA_BUILDS:-}" ]; then
  read -r -a builds <<<"$PEBBLONIA_BUILDS"
else
  if [ -n "${PEBBLONIA_BEFORE:-}" ]; then
    mkdir -p "$out/before-src"
    git archive "$PEBBLONIA_BEFORE" | tar -x -C "$out/before-src"
    build "$out/before-src" -before
  fi
  build . ""
fi

xvfb_start
export WINEPREFIX="$out/prefix" WINEARCH=win64 WINEDEBUG=-all WINEDLLOVERRIDES="winemenubuilder.exe=d"
wineboot -i >"$out/wineboot.log" 2>&1; wineserver -w

cpu_ticks() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$1/stat" 2>/dev/null || echo 0; }
# The whole drag as one xdotool command, in the window's own coordinates around the piece at (x, y).
drag_steps() {
  awk -v w="$1" -v x="$2" -v y="$3" 'BEGIN { for (i = 0; i < 625; i++)
    printf "mousemove --window %s %d %d sleep 0.016 ", w, x - 300 + 150 * cos(i / 20), y - 200 + 120 * sin(i / 20) }'
}

# one_run NAME DIR: prints "game_cpu_s wineserver_cpu_s xvfb_cpu_s drag_s"
one_run() {
  local name=$1 dir=$2 data log pid win x y p server= s0=0 c0 c1 x0 x1 t0 t1
  data=$(mktemp -d -p "$out"); log=$data/log.txt
  case $name in
    native*) "$dir/PebbloniaEnglish" --data-dir "$data" --scene Level1 --trace --quit-after 40 >"$data/out" 2>&1 & pid=$! ;;
    wine*) wine "$dir/PebbloniaEnglish.exe" --data-dir "$(winepath -w "$data")" --scene Level1 --trace --quit-after 40 >"$data/out" 2>&1 & pid=$! ;;
  esac
  wait_first_frame "$log" 60 || { echo "$name did not draw" >&2; kill "$pid"; return 1; }
  sleep 7   # the pointing hand has gone
  win=$(xdotool search --onlyvisible --name '^Pebblonia English$' | head -1)
  read -r x y < <(awk '$3 == "trace" && $4 == "layout" && $5 == "pieces/apple" { print int($6), int($7) }' "$log" | tail -1)
  xdotool mousemove --window "$win" "$x" "$y" mousedown 1
  # Wine's server for this prefix alone: other prefixes may have theirs running on the machine.
  [ "${name#wine}" != "$name" ] && for p in $(pgrep wineserver); do
    grep -qz "^WINEPREFIX=$WINEPREFIX\$" "/proc/$p/environ" 2>/dev/null && server=$p
  done
  [ -n "$server" ] && s0=$(cpu_ticks "$server")
  x0=$(cpu_ticks "$xvfb_pid"); c0=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
  # shellcheck disable=SC2046
  xdotool $(drag_steps "$win" "$x" "$y")
  c1=$(cpu_ticks "$pid"); x1=$(cpu_ticks "$xvfb_pid"); t1=$(date +%s.%N)
  local s1=$s0; [ -n "$server" ] && s1=$(cpu_ticks "$server")
  xdotool mouseup 1
  grep -ho 'Frames are shown by [^(.]*' "$log" | head -1 | sed 's/Frames are shown by //; s/ *$//' >"$out/path-$name" || true
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
  [ "${name#wine}" != "$name" ] && wineserver -w
  awk -v a="$c0" -v b="$c1" -v s="$s0" -v u="$s1" -v x="$x0" -v y="$x1" -v t0="$t0" -v t1="$t1" \
    'BEGIN { printf "%.2f %.2f %.2f %.1f\n", (b - a) / 100, (u - s) / 100, (y - x) / 100, t1 - t0 }'
}

names=(); for b in "${builds[@]}"; do names+=("${b%%=*}"); done
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "CPU seconds over the drag of the game process, Wine's server and the X server, per run: ${names[*]}"
: >"$out/all"
for run in $(seq "$runs"); do
  for b in "${builds[@]}"; do
    r=$(one_run "${b%%=*}" "${b#*=}") || r="nan nan nan nan"
    read -r game server xserver span <<<"$r"
    echo "$run ${b%%=*} $game $server $xserver $span" >>"$out/all"
    printf '%-4s %-14s game %5s s  wineserver %5s s  Xvfb %5s s  over %s s\n' "$run" "${b%%=*}" "$game" "$server" "$xserver" "$span"
  done
done
echo "medians of $runs runs:"
for n in "${names[@]}"; do
  g=$(awk -v n="$n" '$2 == n { print $3 }' "$out/all" | median)
  s=$(awk -v n="$n" '$2 == n { print $4 }' "$out/all" | median)
  xs=$(awk -v n="$n" '$2 == n { print $5 }' "$out/all" | median)
  printf '  %-14s game %5s s  wineserver %5s s  Xvfb %5s s  shown by: %s\n' "$n" "$g" "$s" "$xs" "$( [ -s "$out/path-$n" ] && cat "$out/path-$n" || echo '(not logged)')"
done
