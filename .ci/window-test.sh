#!/usr/bin/env bash
# Plays "Level1" in the real game window under Xvfb with xdotool's mouse: one picture dropped in the wrong place,
# then every picture onto its word. Reads the game's opt-in trace from its log and keeps a screenshot.
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out
mkdir -p "$out"
passed=0
failed=0
check() { # name, condition...
  local name=$1; shift
  if "$@"; then echo "ok: $name"; passed=$((passed + 1)); else echo "FAILED: $name"; failed=$((failed + 1)); fi
}

dotnet build src/Desktop -c Release -o "$out/game" >"$out/build.log" 2>&1 || { echo "FAILED: build"; echo "window test: 0 passed, 1 failed"; exit 1; }

display=:97
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
data=$(mktemp -d)
log="$data/log.txt"
cleanup() { kill "$game" "$xvfb" 2>/dev/null; wait 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT
sleep 1

dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$data" --trace --size 1280x720 --scene Level1 >"$out/game.out" 2>&1 &
game=$!

for _ in $(seq 100); do grep -q 'First frame drawn' "$log" 2>/dev/null && break; sleep 0.1; done
check "the game opens a window and draws" grep -q 'First frame drawn' "$log"
wid=$(xdotool search --sync --name 'Pebblonia English' | head -1)

# "trace layout PATH SCREEN_X SCREEN_Y WORLD_X WORLD_Y on|off"
layout() { awk -v p="$1" '$3 == "trace" && $4 == "layout" && $5 == p { print $6, $7, $8, $9; exit }' "$log"; }
released() { awk -v p="$1" '$3 == "trace" && $4 == "release" && $5 == p { x = $6; y = $7 } END { print x, y }' "$log"; }

drag() { # from-x from-y to-x to-y
  xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.1
  xdotool mousedown 1; sleep 0.1
  for i in 1 2 3 4 5 6; do
    xdotool mousemove --window "$wid" $(( $1 + ($3 - $1) * i / 6 )) $(( $2 + ($4 - $2) * i / 6 )); sleep 0.05
  done
  sleep 0.1; xdotool mouseup 1; sleep 0.3
}

same_place() { awk -v a="$1" -v b="$2" -v c="$3" -v d="$4" 'BEGIN { exit !((a - c) ^ 2 < 1e-6 && (b - d) ^ 2 < 1e-6) }'; }

read -r cx cy cwx cwy < <(layout pieces/cat)
drag "$cx" "$cy" 640 330
read -r rx ry < <(released pieces/cat)
check "a picture dropped elsewhere jumps home" same_place "${rx:-x}" "${ry:-x}" "$cwx" "$cwy"

for word in apple banana cat dog fish; do
  read -r px py _ _ < <(layout "pieces/$word")
  read -r tx ty twx twy < <(layout "targets/$word/slot")
  drag "$px" "$py" "$((tx + 12))" "$((ty - 9))"
  read -r rx ry < <(released "pieces/$word")
  check "$word snaps onto its word" same_place "${rx:-x}" "${ry:-x}" "$twx" "$twy"
done

sleep 1
check "the completion panel appears" grep -q 'trace active winPanel on' "$log"
import -window root "$out/level1-complete.png" && echo "screenshot: $out/level1-complete.png"
check "the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"

echo "window test: $passed passed, $failed failed"
((failed == 0))
