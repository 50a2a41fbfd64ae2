#!/usr/bin/env bash
# Sourced by the real-window checks (.ci/window-*.sh) after each sets suite: builds the game, starts a screen of
# its own under Xvfb, and drives the game with xdotool's mouse, reading the game's opt-in trace from its log.
#   start SCENE [DATA], stop      the game at a scene with a data folder, in a window of $size, and stopping it
#   layout, scene_now, in_scene, still_in, banner_up, released, same_place   what the trace says
#   click, sheet_click, double_click, drag, drag_onto, play                  the real mouse
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out=.ci/out
mkdir -p "$out"
source .ci/checks.sh

dotnet build src/Desktop -c Release -o "$out/game" >"$out/build.log" 2>&1 || { echo "FAILED: build"; echo "$suite: 0 passed, 1 failed"; exit 1; }
game_cmd=(dotnet "$out/game/PebbloniaEnglish.dll")

data=$(mktemp -d)
game=
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null
  [ -n "${host:-}" ] && kill "$host" 2>/dev/null
  wait 2>/dev/null
  cp "$data/home/log.txt" "$out/shell-log.txt" 2>/dev/null   # the shell run's log, kept to read after a failure
  rm -rf "$data"
}
trap cleanup EXIT
source .ci/xvfb.sh
check "Xvfb starts a screen of its own" xvfb_start
((failed == 0)) || finish

# start SCENE [DATA]: the game at a scene (the launch scene for "-") with its data folder (a fresh one unless
# given), in a window of $size; waits for its first drawn frame.
size=1280x720
start() {
  local scene=$1 folder=${2:-$data/$1}
  log="$folder/log.txt"
  mkdir -p "$folder"
  local at=(--scene "$scene")
  [ "$scene" = - ] && at=()
  "${game_cmd[@]}" --data-dir "$folder" --trace --size "$size" "${at[@]}" >"$out/game.out" 2>&1 &
  game=$!
  # By process, not by title: the window of a game stopped a moment ago may not be gone yet. A game that drew no
  # frame may have no window to wait for.
  wid=
  wait_first_frame "$log" && wid=$(xdotool search --sync --pid "$game" --name 'Pebblonia English' | head -1)
}
stop() { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; game=; }

# "trace layout PATH SCREEN_X SCREEN_Y WORLD_X WORLD_Y on|off", as laid out in the scene opened last.
layout() { awk -v p="$1" '$3 == "trace" && $4 == "scene" { x = "" } $3 == "trace" && $4 == "layout" && $5 == p { x = $6 " " $7 " " $8 " " $9 } END { print x }' "$log"; }
# the scene opened last
scene_now() { awk '$3 == "trace" && $4 == "scene" { s = $5 } END { print s }' "$log"; }
# waits until the scene of that name is open, and the moment after a change in which presses do not count yet
in_scene() { for _ in $(seq 150); do [ "$(scene_now)" = "$1" ] && { sleep 0.35; return 0; }; sleep 0.1; done; return 1; }
# waits a moment, then checks that the scene of that name is still the one open
# within SEC COMMAND...: whether the command comes true within SEC seconds (a voice waits its turn before it plays)
within() { local end=$((SECONDS + $1)); shift; until "$@"; do ((SECONDS < end)) || return 1; sleep 0.1; done; }

still_in() { sleep 1; [ "$(scene_now)" = "$1" ]; }
# waits for a banner opened in the scene opened last: the menu's first frame fits the scene above the banner's
# strip and traces its layout again, so only then may its buttons be clicked
banner_up() {
  for _ in $(seq 30); do
    awk '$3 == "trace" && $4 == "scene" { b = 0 } $3 == "trace" && $4 == "sheet" && $5 == "banner-ad" && $6 == "open" { b = 1 } END { exit !b }' "$log" && return 0
    sleep 0.1
  done
  return 1
}
# A press and a release inside one frame never reach raylib's polled button state, so a click holds the button a moment.
click() {
  local x= y= _
  # The scene's layout lines follow its "trace scene" line once its pictures are loaded.
  for _ in $(seq 30); do read -r x y _ < <(layout "$1"); [ -n "$x" ] && break; sleep 0.1; done
  xdotool mousemove --window "$wid" "$x" "$y"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
}
# A button of a sheet (grown-up check, share sheet, advertisement) by its layout line, which a scene change leaves valid.
sheet_click() {
  local x= y= _
  read -r x y _ < <(awk -v p="$1" '$3 == "trace" && $4 == "layout" && $5 == p { x = $6 " " $7 } END { print x }' "$log")
  xdotool mousemove --window "$wid" "$x" "$y"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
}
# A quick double click, as a child's: the second press comes a tenth of a second after the first release.
double_click() {
  local x= y= _
  for _ in $(seq 30); do read -r x y _ < <(layout "$1"); [ -n "$x" ] && break; sleep 0.1; done
  xdotool mousemove --window "$wid" "$x" "$y"; sleep 0.1
  xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; sleep 0.1; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; sleep 0.4
}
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

# drag_onto PIECE TARGET DX DY TEXT: drops a piece a few pixels off its target; checks it ended on the target.
drag_onto() {
  local px py tx ty twx twy rx ry
  read -r px py _ _ < <(layout "$1")
  read -r tx ty twx twy < <(layout "$2")
  drag "$px" "$py" "$((tx + $3))" "$((ty + $4))"
  read -r rx ry < <(released "$1")
  check "$5" same_place "${rx:-x}" "${ry:-x}" "$twx" "$twy"
}

# play SCENE WORD...: drags each piece onto its card and checks that it snapped, then that the panel appeared.
play() {
  local scene=$1; shift
  for word in "$@"; do
    drag_onto "pieces/$word" "targets/$word/slot" 12 -9 "$scene: $word snaps onto its card"
  done
  sleep 1
  check "$scene: the completion panel appears" grep -q 'trace active winPanel on' "$log"
  import -window root "$out/$scene-complete.png" && echo "screenshot: $out/$scene-complete.png"
  check "$scene: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
}
