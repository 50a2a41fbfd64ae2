#!/usr/bin/env bash
# Window sizes: the smallest window played through its banner and levels, and a screenshot of every scene in the
# scene list at 1280x720, 480x270 and 1920x1080.
suite="window sizes"
source "$(dirname "$0")/window-common.sh"

# The smallest window: the menu's banner keeps its own strip and the menu's buttons take the real mouse's clicks
# above it. The banner goes with the menu, so the levels reached from it have the whole window, up to a two-row
# level played to its end with the real mouse; back on the menu, and on the grown-ups' screen, a banner is there again.
size=480x270
# whether no banner is up in the scene opened last, a moment after it opened: the one before it closed, none since
banner_gone() {
  sleep 0.5
  awk '$3 == "trace" && $4 == "sheet" && $5 == "banner-ad" { b = $6 } END { exit b == "open" }' "$log"
}
# whether the scene of that name, opened last, is laid out on the whole 480x270 window: 30 pixels a unit, its
# middle at (240, 135), with no strip kept along an edge
whole_window() {
  awk -v s="$1" '
    $3 == "trace" && $4 == "scene" { mine = ($5 == s); n = 0; bad = 0 }
    mine && $3 == "trace" && $4 == "layout" { n++; if (($6 - (240 + 30 * $8)) ^ 2 > 1 || ($7 - (135 - 30 * $9)) ^ 2 > 1) { bad = 1; print "off the whole window:", $5, $6, $7 } }
    END { exit !(n > 0 && !bad) }' "$log"
}
start main
check "480x270: the menu shows its banner" banner_up
import -window "$wid" "$out/small-main.png"
# The quit button sits on the menu's lowest row, just above the banner's strip.
click more/quit
check "480x270: the menu's lowest button, above the banner, opens the quit question" grep -q 'trace active exitPopup on$' "$log"
click exitPopup/no
check "480x270: No puts the question away" grep -q 'trace active exitPopup off$' "$log"
sleep 0.3
click units/level1
check "480x270: the menu opens Level1" in_scene Level1
check "480x270 Level1: the menu's banner went with the menu" banner_gone
import -window "$wid" "$out/small-Level1.png"
# on_level SCENE PANELS WORD...: checks the level has the whole window, drags each picture a pixel or two off its
# place, then expects the panel of the level to have shown as the PANELS-th one of the run
on_level() {
  local scene=$1 panels=$2; shift 2
  check "480x270 $scene: no banner, and the level has the whole window" whole_window "$scene"
  for word in "$@"; do
    drag_onto "pieces/$word" "targets/$word/slot" 3 -2 "480x270 $scene: $word snaps onto its place"
  done
  sleep 1
  check "480x270 $scene: the completion panel appears" test "$(grep -c 'trace active winPanel on$' "$log")" -ge "$panels"
  import -window "$wid" "$out/small-$scene-complete.png"
}
on_level Level1 1 apple banana cat dog fish
# On through the first unit, each level by its celebration's Next, up to its first two-row level.
panels=1
for level in "Shapes circle square triangle star heart" "MoreColors pink black white brown gray" \
    "Colours red blue green yellow" "Numbers one two three four five six seven eight nine ten"; do
  set -- $level
  scene=$1; shift
  click winPanel/next
  in_scene "$scene"
  panels=$((panels + 1))
  check "480x270 $scene: no banner here either" banner_gone
  on_level "$scene" "$panels" "$@"
done
click home
check "480x270: the house leads back to the menu" in_scene main
check "480x270: back on the menu, its banner is there again" banner_up
click more/grownups
check "480x270: the menu's button above its banner opens the grown-ups' screen" in_scene parents
check "480x270: the grown-ups' screen shows its own banner" banner_up
import -window "$wid" "$out/small-parents.png"
check "480x270: the levels and the menu logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
stop
size=1280x720

# A screenshot of every scene, to look at, at each of three window sizes.
scenes=$(sed -n -E 's/.*"scenes": *\[(.*)\].*/\1/p' assets/scenes/scenes.json | tr -d '" ' | tr ',' ' ')
# shoot_every_scene FOLDER WINDOW: WINDOW is "root" (the whole screen) or "game" (just the game's window).
shoot_every_scene() {
  local folder=$1 what=$2 scene shots=0
  mkdir -p "$folder"
  for scene in $scenes; do
    start "$scene"
    sleep 0.5
    if [ "$what" = game ]; then import -window "$wid" "$folder/$scene.png"; else import -window root "$folder/$scene.png"; fi && shots=$((shots + 1))
    stop
  done
  check "a ${size} screenshot of every scene ($shots) in $folder" test "$shots" -eq "$(echo $scenes | wc -w)"
}
shoot_every_scene "$out/scenes" root

# Every scene again in the smallest window the game allows and at 1920x1080 (on a screen of that size).
size=480x270
shoot_every_scene "$out/scenes-480x270" game
screen=$DISPLAY
check "Xvfb starts a 1920x1080 screen beside it" xvfb_start 1920x1080
size=1920x1080
shoot_every_scene "$out/scenes-1920x1080" root
xvfb_stop "$xvfb_pid"
export DISPLAY=$screen
size=1280x720

# A drag leaves the same picture whether only the changes are copied out of a back buffer that is never swapped or
# the frame is shown whole (PEBBLONIA_FULL_SWAP=1): the apple dragged part of the way and held, the hand gone. A
# trail or a stale piece differs by thousands of pixels; the two paths' own blending may differ by a shade.
drag_held() { # NAME: screenshots the window to $out/drag-NAME.png, the log to $out/drag-NAME.log
  local x y i
  start Level1 "$data/drag-$1"
  sleep 6
  read -r x y < <(layout pieces/apple | awk '{ printf "%.0f %.0f\n", $1, $2 }')
  xdotool mousemove --window "$wid" "$x" "$y" mousedown 1
  for i in $(seq 40); do xdotool mousemove --window "$wid" $((x - 6 * i)) $((y - 4 * i)); sleep 0.02; done
  sleep 1
  import -window "$wid" "$out/drag-$1.png"
  xdotool mouseup 1
  cp "$log" "$out/drag-$1.log"
  stop
}
PEBBLONIA_FULL_SWAP=1 drag_held whole
drag_held chosen
check "shown whole, the frames say so" grep -q 'Frames are shown by whole swaps' "$out/drag-whole.log"
check "left to the probe on X, only the changes are copied out" grep -q 'Frames are shown by sub-buffer copies' "$out/drag-chosen.log"
differing=$(compare -metric AE -fuzz 2% "$out/drag-whole.png" "$out/drag-chosen.png" null: 2>&1)
check "after a drag both show the same picture ($differing pixels differ)" test "$differing" = 0

finish
