#!/usr/bin/env bash
# Plays levels in the real game window under Xvfb with xdotool's mouse: in "Level1" one picture dropped in the
# wrong place, then every picture onto its word, and a double click on its panel; a revisit of a half-done "Level1";
# then all of "Moves", its extra
# piece under the celebration and the house back to the menu; the spoken instruction, its speaker and Ctrl+M, kept
# for the next start; "Level1" again with keys alone, and the menu's first three buttons by one-switch scanning.
# Reads the game's opt-in trace from its log,
# keeps screenshots, and takes one of every scene in the scene list.
set -uo pipefail
cd "$(dirname "$0")/.."
out=.ci/out
mkdir -p "$out/scenes"
suite="window test"
source .ci/checks.sh

dotnet build src/Desktop -c Release -o "$out/game" >"$out/build.log" 2>&1 || { echo "FAILED: build"; echo "window test: 0 passed, 1 failed"; exit 1; }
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

start Level1
check "the game opens a window and draws" grep -q 'First frame drawn' "$log"
read -r cx cy cwx cwy < <(layout pieces/cat)
drag "$cx" "$cy" 640 330
read -r rx ry < <(released pieces/cat)
check "Level1: a picture dropped elsewhere jumps home" same_place "${rx:-x}" "${ry:-x}" "$cwx" "$cwy"
play Level1 apple banana cat dog fish
# A double click on the panel's Menu opens the menu and nothing more.
double_click winPanel/menu
check "Level1: a double click on the panel's Menu opens the menu" in_scene main
check "Level1: the second click of it stays in the menu" still_in main
stop

# The native executable, as the packages ship it, plays Level1 as well.
if dotnet publish src/Desktop -c Release -r linux-x64 -o "$out/native" >"$out/publish.log" 2>&1; then
  check "the native publish gives no trim or AOT warnings" bash -c "! grep -qE 'warning IL[0-9]+' '$out/publish.log'"
  game_cmd=("$out/native/PebbloniaEnglish")
  start Level1
  check "the native executable opens a window and draws" grep -q 'First frame drawn' "$log"
  for word in apple banana cat dog fish; do
    drag_onto "pieces/$word" "targets/$word/slot" 12 -9 "native Level1: $word snaps onto its card"
  done
  sleep 1
  check "native Level1: the completion panel appears" grep -q 'trace active winPanel on' "$log"
  stop
  game_cmd=(dotnet "$out/game/PebbloniaEnglish.dll")
else
  check "the native publish succeeds (see $out/publish.log)" false
fi

# Half done, left by the house and opened again from the menu: what was placed stands on its place, and the rest
# plays to the celebration.
start Level1 "$data/revisit"
drag_onto pieces/apple targets/apple/slot 12 -9 "Level1, first visit: apple snaps onto its card"
drag_onto pieces/banana targets/banana/slot 12 -9 "Level1, first visit: banana snaps onto its card"
click home
in_scene main
banner_up   # the menu's layout is final once its banner has its strip
click units/level1
check "Level1 opens again from the menu" in_scene Level1
sleep 0.5
import -window root "$out/Level1-revisited.png" && echo "screenshot: $out/Level1-revisited.png"
# A placed picture cannot be picked up: dragged from its place, it is released there again.
read -r ax ay twx twy < <(layout targets/apple/slot)
drag "$ax" "$ay" 640 600
read -r rx ry < <(released pieces/apple)
check "Level1, second visit: the apple was pressed again" test "$(grep -c 'trace release pieces/apple ' "$log")" -eq 2
check "Level1, second visit: the apple placed before stands on its place" same_place "${rx:-x}" "${ry:-x}" "$twx" "$twy"
for word in cat dog fish; do
  drag_onto "pieces/$word" "targets/$word/slot" 12 -9 "Level1, second visit: $word snaps onto its card"
done
sleep 1
check "Level1, second visit: the celebration cheers" grep -q 'trace sound winPanel sounds/well_done.wav' "$log"
import -window root "$out/Level1-finished-on-the-second-visit.png"
stop

start Moves
play Moves wave swim fly dance cry clap
# Pieces still wait: the ribbon asks for them, and the cheer waits for the last one.
check "Moves: the ribbon asks for the last pieces" grep -q 'trace sound winPanel sounds/say_great_can_you_place_the_last_ones.wav' "$log"
check "Moves: and does not cheer yet" bash -c "! grep -q 'trace sound winPanel sounds/well_done.wav' '$log'"
import -window root "$out/Moves-asks-for-the-last-piece.png"
# The celebration leaves the level in play: the piece its watcher does not test still goes onto its card.
drag_onto pieces/climb targets/climb/slot 12 -9 "Moves: with the celebration up, climb still snaps onto its card"
sleep 0.5
check "Moves: the last piece brings the cheer" grep -q 'trace sound winPanel sounds/well_done.wav' "$log"
import -window root "$out/Moves-finished.png"
click winPanel/menu
check "Moves: the celebration's Menu leads back to the menu" in_scene main
stop

# Listen and find, with the real mouse: the game says a word and the child clicks the pictures in their places in
# turn. A wrong one answers with the gentle sound and the word again; the right one with the word, and the round
# goes on to its celebration. The trace says which: the gentle sound, or the word said by the picture itself.
start Listen1
for _ in $(seq 60); do grep -q 'trace sound choices/' "$log" && break; sleep 0.1; done
gentle() { grep -c 'trace sound game sounds/try_again.wav' "$log"; }
words() { grep -c 'trace sound choices/' "$log"; }
wrong_then_right=0
for word in $(seq 10); do
  missed=0
  for place in 1 2 3 4; do
    g=$(gentle); w=$(words)
    click "spots/place$place"
    sleep 0.2
    if [ "$(gentle)" -gt "$g" ]; then
      missed=1
      sleep 1.2   # the word again, after the gentle sound
      [ "$word" -eq 1 ] && [ "$place" -eq 1 ] && import -window root "$out/Listen1-wrong-pick.png"
    elif [ "$(words)" -gt "$w" ]; then
      [ "$missed" -eq 1 ] && wrong_then_right=1
      break
    fi
  done
  sleep 1.8   # the sparkle, then the next word
done
check "Listen1: a wrong pick, then the right one" test "$wrong_then_right" -eq 1
check "Listen1: a wrong pick says the word again" bash -c "grep -E 'trace sound (game sounds/try_again.wav|choices/)' '$log' | grep -A1 try_again | grep -q 'trace sound choices/'"
check "Listen1: ten words found end the round in a celebration" grep -q 'trace active winPanel on' "$log"
import -window root "$out/Listen1-round-over.png"
click home
check "Listen1: the house goes back to the menu" in_scene main
stop

# The topic levels, each played to its celebration with the real mouse.
for level in "Shapes circle square triangle star heart" "MoreColors pink black white brown gray" \
    "Feelings happy sad angry scared tired" "Family mom dad baby brother sister grandma grandpa" \
    "Body head eyes ears nose mouth hand arm leg foot" "Weather2 rain wind storm" \
    "Toys2 yo-yo puzzle drum balloon robot" "Clothes2 dress socks coat pants gloves scarf" \
    "Letters2 nose octopus pig queen rabbit sun tree umbrella violin watermelon fox yo-yo zebra"; do
  set -- $level
  scene=$1; shift
  start "$scene"
  play "$scene" "$@"
  check "$scene: the whole level placed, the celebration cheers" grep -q 'trace sound winPanel sounds/well_done.wav' "$log"
  stop
done

# A shadow level: each place is the solid silhouette of its animal.
start Farm
sleep 5.5
import -window root "$out/Farm-shadows.png" && echo "screenshot: $out/Farm-shadows.png"
drag_onto pieces/cow targets/cow/slot 6 4 "Farm: the cow snaps onto its shadow"
stop

# Half-way through a level, the house in its corner leads back to the menu, and only there. Held over its place, a
# picture is drawn over everything and its place lights up; a screenshot shows it.
start Weather
drag_onto pieces/sun targets/sun/slot 6 4 "Weather: the sun snaps onto its place"
read -r px py _ _ < <(layout pieces/cloud)
read -r tx ty twx twy < <(layout targets/cloud/slot)
xdotool mousemove --window "$wid" "$px" "$py"; sleep 0.1; xdotool mousedown 1; sleep 0.1
for i in 1 2 3 4 5 6; do xdotool mousemove --window "$wid" $(( px + (tx + 8 - px) * i / 6 )) $(( py + (ty + 6 - py) * i / 6 )); sleep 0.05; done
sleep 0.3
import -window root "$out/Weather-held-over-its-place.png" && echo "screenshot: $out/Weather-held-over-its-place.png"
xdotool mouseup 1; sleep 0.3
read -r rx ry < <(released pieces/cloud)
check "Weather: the held cloud snaps where its place glowed" same_place "${rx:-x}" "${ry:-x}" "$twx" "$twy"
click home
check "Weather: the house in the corner goes back to the menu" in_scene main
check "Weather: and no further" still_in main
stop

# A matching scene: every shape onto its outline shows the win display.
start Match1
for shape in red_circle orange_square red_triangle star red_heart; do
  drag_onto "shapes/$shape" "outlines/$shape" 10 8 "Match1: the $shape lands on its outline"
done
sleep 1
check "Match1: the win display appears" grep -q 'trace active winner/winDisplay on' "$log"
import -window root "$out/Match1-won.png"
stop

# The letter carousel, round the wrap both ways with the real mouse.
start slider
click arrows/prev
check "slider: back from A wraps to Z" grep -q 'trace active bank/z on' "$log"
click arrows/next
check "slider: on from Z wraps to A" bash -c "grep 'trace active bank/' '$log' | tail -1 | grep -q 'bank/a on'"
import -window root "$out/slider.png"
stop

# Speaking: a screen says its instruction once it is up and again from its speaker; Ctrl+M mutes everything, and
# the next start is still muted. (No sound card here: the trace says what the game played.)
voice="$data/voice"
start Level1 "$voice"
sleep 0.5
said() { grep -c 'trace sound speaker sounds/say_drag_each_picture_onto_its_word.wav$' "$log"; }
check "Level1: the instruction is said as the screen opens" test "$(said)" -eq 1
click speaker
check "Level1: the speaker says it again" test "$(said)" -eq 2
xdotool key ctrl+m; sleep 0.4
check "Ctrl+M mutes the game" grep -q 'trace sound muted$' "$log"
click speaker
check "muted, the speaker says nothing" test "$(said)" -eq 2
stop
before=$(grep -c 'trace sound ' "$log")
start Level1 "$voice"
sleep 0.8
click speaker
check "the next start is still muted" test "$(grep -c 'trace sound ' "$log")" -eq "$before"
stop

# The shell: splash, start, menu, the name screen, quitting through the pop-up, and the name kept for the next start.
home="$data/home"
start - "$home"
check "the game opens on the splash" in_scene splash
sleep 2.5
import -window root "$out/splash.png"
check "the splash counts down to start" in_scene start
# Start lies over the menu's Shapes button: a double click opens the menu and nothing more.
double_click start
check "start leads to the main menu" in_scene main
check "a double click on start stays in the menu" still_in main
check "the menu shows its banner" banner_up
click more/myName
check "the menu opens the name screen" in_scene name
check "the first start is logged" grep -q ' First Time Opening$' "$log"
click field
xdotool windowfocus "$wid" 2>/dev/null; xdotool type --delay 60 "Ann"; sleep 0.3
click save
check "the typed name is saved" grep -q 'Your name is  Ann$' "$log"
click home
check "the name screen goes back to the menu" in_scene main
sleep 0.5
import -window root "$out/main-with-name.png"
check "the menu greets the child by name" grep -q 'trace text greeting/name Ann$' "$log"
click more/quit
click exitPopup/yes
for _ in $(seq 50); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
check "quitting through the pop-up ends the game" bash -c "! kill -0 $game 2>/dev/null"
game=
start - "$home"
in_scene start
click start
in_scene main
banner_up
check "the name is still there after a restart" bash -c "grep -c 'trace text greeting/name Ann\$' '$log' | grep -q '^2\$'"
click more/myName
in_scene name
check "the second start is not a first one" grep -q ' NOT First Time Opening$' "$log"
stop

# The online side, with the local services host on loopback publishing a newer version.
dotnet build tools/ServicesHost -c Release -o "$out/host" >"$out/host-build.log" 2>&1 || echo "FAILED: the services host did not build"
dotnet "$out/host/Pebblonia.ServicesHost.dll" --version 2.0 >"$out/host.out" 2>&1 &
host=$!
for _ in $(seq 100); do curl -fs http://127.0.0.1:18080/version.txt >/dev/null 2>&1 && break; sleep 0.1; done
check "the services host serves the version file" bash -c "curl -fs http://127.0.0.1:18080/version.txt | grep -qx 2.0"

online="$data/online"
start start "$online"
for _ in $(seq 100); do grep -qs 'Received a registration token.' "$log" && break; sleep 0.1; done
check "the push client registers and gets a token" grep -q 'Received a registration token.$' "$log"
dotnet "$out/host/Pebblonia.ServicesHost.dll" send --from "Teacher" >>"$out/host.out" 2>&1
for _ in $(seq 50); do grep -qs 'Received a new message from: Teacher' "$log" && break; sleep 0.1; done
check "a push message sent to the service appears in the log" grep -q 'Received a new message from: Teacher$' "$log"
click start
in_scene main
banner_up
for _ in $(seq 50); do grep -qs 'CurVersion: ' "$log" && break; sleep 0.1; done
check "the menu fetched the published version" grep -q 'CurVersion: 1.4 Latest Version: 2.0$' "$log"
check "the update notice appears for a newer version" grep -q 'trace active update on$' "$log"
check "the notice names the version" grep -q 'trace text update/text Latest Version  2.0  is avialable Update your App Now$' "$log"
sleep 0.5
import -window root "$out/main-update.png"

# Sharing: the grown-up check, the share sheet, and back into the game.
click share
answer=$(awk '$3 == "trace" && $4 == "check" { a = $5 } END { print a }' "$log")
check "the share button asks a grown-up first" test -n "$answer"
import -window root "$out/grown-up-check.png"
xdotool windowfocus "$wid" 2>/dev/null; xdotool type --delay 60 "$answer"; sleep 0.2; xdotool key Return; sleep 0.5
check "the right answer opens the share sheet" grep -q 'trace sheet share-sheet open$' "$log"
check "the share sheet takes the focus from the game" grep -q 'trace focus off$' "$log"
import -window root "$out/share-sheet.png"
click share-sheet/panel/clipboard
# The button says "Copied!" and the sheet closes by itself two seconds later.
import -window root "$out/share-copied.png"
sleep 2
check "closing the share sheet gives the focus back" bash -c "grep 'trace focus' '$log' | tail -1 | grep -q 'on\$'"
import -window root "$out/banner.png"

# Advertisements: the banner along the bottom, then both full-screen formats from the grown-ups' screen.
check "the menu shows a house-ad banner" grep -q 'trace sheet banner-ad open$' "$log"
click more/grownups
check "the menu opens the grown-ups' screen" in_scene parents
click adverts/interstitial
for _ in $(seq 30); do grep -qs 'trace sheet interstitial-ad open$' "$log" && break; sleep 0.1; done
check "the interstitial covers the game once loaded" grep -q 'trace sheet interstitial-ad open$' "$log"
sleep 0.3
import -window root "$out/interstitial.png"
sleep 3.2   # its close button comes after a short delay
import -window "$wid" "$out/interstitial-closable.png"
check "the interstitial keeps its own colour once it has settled" \
    test "$(convert "$out/interstitial-closable.png" -format '%[pixel:p{8,360}]' info:)" = "srgb(255,250,235)"
sheet_click interstitial-ad/close
check "the interstitial closes and the game has the focus again" bash -c "grep 'trace focus' '$log' | tail -1 | grep -q 'on\$'"
check "closing the interstitial stays on the grown-ups' screen" in_scene parents
click adverts/rewarded
for _ in $(seq 30); do grep -qs 'trace sheet rewarded-ad open$' "$log" && break; sleep 0.1; done
check "the rewarded ad shows its countdown" grep -q 'trace sheet rewarded-ad open$' "$log"
sleep 1
import -window root "$out/rewarded.png"
check "watched to the end, the rewarded ad takes the child to the menu" in_scene main
sleep 0.3
import -window root "$out/rewarded-earned.png"
scenes_before=$(grep -c 'trace scene' "$log")
sheet_click rewarded-ad/close
sleep 0.5
check "closing after the reward changes nothing more" test "$(grep -c 'trace scene' "$log")" = "$scenes_before"
check "the rewarded ad is gone once closed" bash -c "grep 'trace focus' '$log' | tail -1 | grep -q 'on\$'"
check "the menu shows the star the rewarded ad promised" grep -q 'trace active stars/earned on$' "$log"
import -window root "$out/main-after-ads.png"
check "the online run logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
stop
kill "$host" 2>/dev/null; wait "$host" 2>/dev/null

# Bad disks and a second window: each ends in a game that runs on, or in a clear refusal with a non-zero exit.
start Level1 "$data/shared"
"${game_cmd[@]}" --data-dir "$data/shared" --size 640x360 >"$out/second.out" 2>&1; rc=$?
check "a second game on the same data folder stops with exit 3" test "$rc" -eq 3
check "the second game says the folder is in use" grep -q 'already running' "$out/second.out"
check "the first game runs on after the second start" kill -0 "$game"
stop
: >"$data/not-a-folder"
"${game_cmd[@]}" --data-dir "$data/not-a-folder/data" --log-to-terminal --quit-after 3 >"$out/no-folder.out" 2>&1; rc=$?
check "a data folder that cannot be made: the game runs and ends cleanly" test "$rc" -eq 0
check "a data folder that cannot be made: the game draws" grep -q 'First frame drawn' "$out/no-folder.out"
check "a data folder that cannot be made: the log says once it has no file" test "$(grep -c 'carries on without it' "$out/no-folder.out")" -eq 1
# /dev/full fails every write with "no space left on device", as a full disk does, and stops root as well.
mkdir -p "$data/full"; ln -s /dev/full "$data/full/log.txt"
"${game_cmd[@]}" --data-dir "$data/full" --log-to-terminal --quit-after 3 >"$out/full.out" 2>&1; rc=$?
check "a full disk under the log: the game runs and ends cleanly" test "$rc" -eq 0
check "a full disk under the log: the game draws" grep -q 'First frame drawn' "$out/full.out"
check "a full disk under the log: it says once that the log has no file" test "$(grep -c 'carries on without it' "$out/full.out")" -eq 1
mkdir -p "$data/pipes"; mkfifo "$data/pipes/settings.json" "$data/pipes/deployment.json"
timeout 30 "${game_cmd[@]}" --data-dir "$data/pipes" --deployment "$data/pipes/deployment.json" --quit-after 3 >"$out/pipes.out" 2>&1; rc=$?
check "pipes as the settings and deployment files: the game runs and ends cleanly" test "$rc" -eq 0
check "pipes as the settings and deployment files: the game draws" grep -q 'First frame drawn' "$data/pipes/log.txt"
check "a pipe as the settings file is set aside" test -p "$data/pipes/settings.json.bad"
cp -r assets "$data/broken-assets"
echo '{ "nodes": [ { "name": 7 } ] }' >"$data/broken-assets/scenes/splash.json"
"${game_cmd[@]}" --data-dir "$data/broken" --assets "$data/broken-assets" --quit-after 5 >"$out/broken.out" 2>&1; rc=$?
check "a refused first scene ends the game with exit 1" test "$rc" -eq 1
check "a refused first scene is named in the log" grep -q 'splash.json' "$data/broken/log.txt"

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

# A real read-only data folder and a real full disk: a small file system mounted for the game alone (in a mount
# namespace of its own) where the machine allows it; the stand-ins above hold everywhere.
if unshare -m true 2>/dev/null; then
  game_q=$(printf '%q ' "${game_cmd[@]}")
  mkdir -p "$data/read-only" "$data/full-disk"
  unshare -m sh -c "mount -t tmpfs -o size=64k tmpfs '$data/read-only' && mount -o remount,ro '$data/read-only' && exec $game_q --data-dir '$data/read-only' --log-to-terminal --quit-after 3" >"$out/read-only.out" 2>&1; rc=$?
  check "a read-only data folder: the game runs and ends cleanly" test "$rc" -eq 0
  check "a read-only data folder: the game draws" grep -q 'First frame drawn' "$out/read-only.out"
  check "a read-only data folder: the log says once it has no file" test "$(grep -c 'carries on without it' "$out/read-only.out")" -eq 1
  log="$out/full-disk.out"
  unshare -m sh -c "mount -t tmpfs -o size=64k tmpfs '$data/full-disk' && { dd if=/dev/zero of='$data/full-disk/filler' bs=4k 2>/dev/null; exec $game_q --data-dir '$data/full-disk' --scene name --trace --log-to-terminal --size 1280x720; }" >"$log" 2>&1 &
  game=$!
  wid=
  wait_first_frame "$log" && wid=$(xdotool search --sync --pid "$game" --name 'Pebblonia English' | head -1)
  # Save's place, from the scene: (0, -1.6) on the 16x9 design in a 1280x720 window. The terminal log carries no
  # time stamps, which the layout lines that click reads from a log file do.
  xdotool mousemove --window "$wid" 640 488; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
  check "a full disk: the name screen says the name was not kept" grep -q 'trace active not_kept on$' "$log"
  check "a full disk: the failed save is logged" grep -q 'Settings could not be saved.*No space left on device' "$log"
  check "a full disk: the game runs on" kill -0 "$game"
  import -window root "$out/name-not-kept.png"
  stop
else
  echo "(no mount namespace here: the read-only folder and the full disk are left to the stand-ins above)"
fi

# A link the system cannot open: an opener on the path that fails tells the grown-up so, with the address.
stub="$data/opener"
mkdir -p "$stub"
cat >"$stub/xdg-open" <<'STUB'
#!/bin/sh
printf '%s %s\n' "$#" "$1" >"$(dirname "$0")/got"
exit 1
STUB
chmod +x "$stub/xdg-open"
PATH="$stub:$PATH" start parents
banner_up
sleep 0.3
click links/site
answer=$(awk '$3 == "trace" && $4 == "check" { a = $5 } END { print a }' "$log")
xdotool windowfocus "$wid" 2>/dev/null; xdotool type --delay 60 "$answer"; sleep 0.2; xdotool key Return
for _ in $(seq 50); do grep -qs 'trace sheet link-not-opened open$' "$log" && break; sleep 0.1; done
check "a link the system cannot open shows the grown-up a word" grep -q 'trace sheet link-not-opened open$' "$log"
check "the opener got the link as one argument" grep -qx '1 http://127.0.0.1:18080/pages/maker' "$stub/got"
sleep 0.4
import -window root "$out/link-not-opened.png"
sheet_click link-not-opened/panel/ok
check "OK closes the word and the game has the focus again" bash -c "grep 'trace focus' '$log' | tail -1 | grep -q 'on\$'"
stop

# A click whose press and release come between two frames, as a touchpad tap does, still counts.
start Level1
for _ in $(seq 30); do read -r hx hy _ < <(layout home); [ -n "$hx" ] && break; sleep 0.1; done
sleep 0.4
xdotool mousemove --window "$wid" "$hx" "$hy"; sleep 0.2; xdotool click 1
check "a quick tap on the house opens the menu" in_scene main
stop

# Without a mouse: "Level1" played with keys alone, and the menu's first three buttons pressed by scanning with
# one key. The trace says where the focus is ("trace focused PATH") and what the keys carry ("trace carry PATH").
focused() { awk '$3 == "trace" && $4 == "scene" { f = "" } $3 == "trace" && $4 == "focused" { f = $5 } END { print f }' "$log"; }
# key NAME: one key to the game's window
key() { xdotool windowfocus "$wid" 2>/dev/null; xdotool key "$1"; sleep 0.25; }
# key_until PATH KEY [TIMES]: presses KEY until the focus is on PATH
key_until() { for _ in $(seq "${3:-30}"); do [ "$(focused)" = "$1" ] && return 0; key "$2"; done; [ "$(focused)" = "$1" ]; }
# wait_focus PATH SECONDS: waits for scanning to bring the focus to PATH
wait_focus() { for _ in $(seq $(( $2 * 10 ))); do [ "$(focused)" = "$1" ] && return 0; sleep 0.1; done; return 1; }

start Level1 "$data/keys"   # a log of its own, so no line of the mouse's runs of Level1 counts here
sleep 0.5
key Tab   # the first key shows where the focus is: on the first picture still to place
check "Level1 by keys: the first focus is a picture" eval '[[ $(focused) == pieces/* ]]'
import -window root "$out/Level1-focus-ring.png" && echo "screenshot: $out/Level1-focus-ring.png"
for _ in 1 2 3 4 5; do
  piece=$(focused)
  word=${piece#pieces/}
  key space
  check "Level1 by keys: space picks up $word" grep -q "trace carry $piece\$" "$log"
  check "Level1 by keys: the arrows reach $word's card" key_until "targets/$word/slot" Right 12
  key Return; sleep 0.3
  check "Level1 by keys: $word snaps onto its card" grep -q "trace sound $piece " "$log"
done
sleep 1
check "Level1 by keys: the completion panel appears" grep -q 'trace active winPanel on' "$log"
import -window root "$out/Level1-by-keyboard.png" && echo "screenshot: $out/Level1-by-keyboard.png"
check "Level1 by keys: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
key Home
check "Level1 by keys: Home goes back to the menu" in_scene main
# The quit question by keys: the focus stays in it, on No first, and Escape answers No.
key Tab
check "the menu by keys: Tab reaches Quit" key_until more/quit Tab 30
key Return; sleep 0.4
check "the menu by keys: the quit question comes with the focus on No" wait_focus exitPopup/no 3
import -window root "$out/quit-question-by-keyboard.png" && echo "screenshot: $out/quit-question-by-keyboard.png"
offs=$(grep -c 'trace active exitPopup off' "$log")
key Escape; sleep 0.4
check "the menu by keys: Escape answers No and the game goes on" bash -c "[ \$(grep -c 'trace active exitPopup off' '$log') -gt $offs ] && kill -0 $game"
stop

# One switch: a grown-up turns scanning on by keys on the grown-ups' screen (a step every half second, from the
# settings), and the next start keeps it; the space bar is the switch.
mkdir -p "$data/scan"
printf '{ "ints": { "scanIntervalMs": 500 } }' >"$data/scan/settings.json"
start parents "$data/scan"
sleep 0.5
key Tab
check "the grown-ups' screen: Tab reaches the scanning switch" key_until scanning Tab 20
key Return; sleep 0.5
check "the grown-ups' screen: the switch says scanning is on" grep -q 'trace text scanning Scanning for one switch: on' "$log"
import -window root "$out/parents-scanning-on.png" && echo "screenshot: $out/parents-scanning-on.png"
stop
check "scanning is kept in the settings" grep -q '"scanning": 1' "$data/scan/settings.json"
start main "$data/scan"
n=1
for unit in level1 level2 level3; do
  check "scanning: the focus comes to units/$unit" wait_focus "units/$unit" 30
  [ $n = 1 ] && { import -window root "$out/main-scanning.png" && echo "screenshot: $out/main-scanning.png"; }
  key space
  check "scanning: one key opens Level$n" in_scene "Level$n"
  check "scanning: the focus comes to the house in Level$n" wait_focus home 40
  key space
  check "scanning: one key at the house goes back to the menu" in_scene main
  n=$((n + 1))
done
stop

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

finish
