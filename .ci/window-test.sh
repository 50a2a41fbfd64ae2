#!/usr/bin/env bash
# Plays levels in the real game window under Xvfb with xdotool's mouse: in "Level1" one picture dropped in the
# wrong place, then every picture onto its word; then all of "Level2". Reads the game's opt-in trace from its log,
# keeps screenshots, and takes one of every scene in the scene list.
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out
mkdir -p "$out/scenes"
passed=0
failed=0
check() { # name, command...
  local name=$1; shift
  if "$@"; then echo "ok: $name"; passed=$((passed + 1)); else echo "FAILED: $name"; failed=$((failed + 1)); fi
}

dotnet build src/Desktop -c Release -o "$out/game" >"$out/build.log" 2>&1 || { echo "FAILED: build"; echo "window test: 0 passed, 1 failed"; exit 1; }

display=:97
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
data=$(mktemp -d)
game=
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; kill "$xvfb" 2>/dev/null; wait 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT
sleep 1

# start SCENE [LOG]: the game at a scene with a fresh log; waits for its first drawn frame.
start() {
  local scene=$1
  log="$data/$scene/log.txt"
  mkdir -p "$data/$scene"
  dotnet "$out/game/PebbloniaEnglish.dll" --data-dir "$data/$scene" --trace --size 1280x720 --scene "$scene" >"$out/game.out" 2>&1 &
  game=$!
  for _ in $(seq 100); do grep -qs 'First frame drawn' "$log" && break; sleep 0.1; done
  wid=$(xdotool search --sync --name 'Pebblonia English' | head -1)
}
stop() { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; game=; }

# "trace layout PATH SCREEN_X SCREEN_Y WORLD_X WORLD_Y on|off"
layout() { awk -v p="$1" '$3 == "trace" && $4 == "layout" && $5 == p { print $6, $7, $8, $9; exit }' "$log"; }
released() { awk -v p="$1" '$3 == "trace" && $4 == "release" && $5 == p { x = $6; y = $7 } END { print x, y }' "$log"; }
same_place() { awk -v a="$1" -v b="$2" -v c="$3" -v d="$4" 'BEGIN { exit !((a - c) ^ 2 < 1e-6 && (b - d) ^ 2 < 1e-6) }'; }

drag() { # from-x from-y to-x to-y
  xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.1
  xdotool mousedown 1; sleep 0.1
  for i in 1 2 3 4 5 6; do
    xdotool mousemove --window "$wid" $(( $1 + ($3 - $1) * i / 6 )) $(( $2 + ($4 - $2) * i / 6 )); sleep 0.05
  done
  sleep 0.1; xdotool mouseup 1; sleep 0.3
}

# play SCENE WORD...: drags each piece onto its card and checks that it snapped, then that the panel appeared.
play() {
  local scene=$1; shift
  for word in "$@"; do
    read -r px py _ _ < <(layout "pieces/$word")
    read -r tx ty twx twy < <(layout "targets/$word/slot")
    drag "$px" "$py" "$((tx + 12))" "$((ty - 9))"
    read -r rx ry < <(released "pieces/$word")
    check "$scene: $word snaps onto its card" same_place "${rx:-x}" "${ry:-x}" "$twx" "$twy"
  done
  sleep 1
  check "$scene: the completion panel appears" grep -q 'trace active winPanel on' "$log"
  import -window root "$out/$scene-complete.png" && echo "screenshot: $out/$scene-complete.png"
  check "$scene: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
}

start Level1
check "the game opens a window and draws" grep -q 'First frame drawn' "$log"
read -r cx cy cwx cwy < <(layout pieces/cat)
drag "$cx" "$cy" 640 330
read -r rx ry < <(released pieces/cat)
check "Level1: a picture dropped elsewhere jumps home" same_place "${rx:-x}" "${ry:-x}" "$cwx" "$cwy"
play Level1 apple banana cat dog fish
stop

start Level2
play Level2 wave fold fly catch cry clap
stop

# A screenshot of every scene, to look at.
scenes=$(sed -n -E 's/.*"scenes": *\[(.*)\].*/\1/p' assets/scenes/scenes.json | tr -d '" ' | tr ',' ' ')
shots=0
for scene in $scenes; do
  start "$scene"
  sleep 0.5
  import -window root "$out/scenes/$scene.png" && shots=$((shots + 1))
  stop
done
check "a screenshot of every scene ($shots) in $out/scenes" test "$shots" -eq "$(echo $scenes | wc -w)"

echo "window test: $passed passed, $failed failed"
((failed == 0))
