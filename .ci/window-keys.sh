#!/usr/bin/env bash
# Without a mouse: "Level1" played with keys alone, the quit question by keys, a pick in "How many?" and in "Which
# one?" and a thing put in its place in "Where is it?" by keys, and one-switch scanning turned on by keys on the grown-ups' screen.
suite="window keys"
source "$(dirname "$0")/window-common.sh"

# Without a mouse: "Level1" played with keys alone, and the menu's first three buttons pressed by scanning with
# one key. The trace says where the focus is ("trace focused PATH") and what the keys carry ("trace carry PATH").
focused() { awk '$3 == "trace" && $4 == "scene" { f = "" } $3 == "trace" && $4 == "focused" { f = $5 } END { print f }' "$log"; }
# key NAME: one key to the game's window
key() { xdotool windowfocus "$wid" 2>/dev/null; xdotool key "$1"; sleep 0.25; }
# key_until PATH KEY [TIMES]: presses KEY until the focus is on PATH
key_until() { for _ in $(seq "${3:-30}"); do [ "$(focused)" = "$1" ] && return 0; key "$2"; done; [ "$(focused)" = "$1" ]; }
# wait_focus PATH SECONDS: waits for scanning to bring the focus to PATH
# key_until_prefix PREFIX KEY [TIMES]: presses KEY until the focus is on a path that begins with PREFIX
key_until_prefix() { for _ in $(seq "${3:-30}"); do [[ $(focused) == "$1"* ]] && return 0; key "$2"; done; [[ $(focused) == "$1"* ]]; }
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

# The phrase games by keys: in "How many?" and "Which one?" Tab walks the tiles or the pictures and Return picks;
# a wrong pick gives the gentle sound, the right one the counting aloud or the phrase said by its picture.
# One voice at a time: the counting begins once the question is said, 1.2 s after the tap.
for game in "HowMany tiles/tile numbers.sounds/ 2.5 1.6" "Opposites choices/ choices/ 0 1.2"; do
  set -- $game
  start "$1" "$data/keys-$1"
  for _ in $(seq 80); do grep -qE 'trace sound (things|choices)/' "$log" && break; sleep 0.1; done
  sleep "$4"
  key Tab
  check "$1 by keys: Tab reaches a pick" key_until_prefix "$2" Tab 12
  right=0
  for _ in 1 2 3; do
    g=$(grep -c 'sounds/try_again.wav' "$log"); said=$(grep -c "trace sound $3" "$log")
    key Return; sleep "$5"
    if [ "$(grep -c 'sounds/try_again.wav' "$log")" -eq "$g" ] && [ "$(grep -c "trace sound $3" "$log")" -gt "$said" ]; then right=1; break; fi
    key Tab
  done
  check "$1 by keys: Return on the right one is taken as right" test "$right" -eq 1
  import -window root "$out/$1-by-keyboard.png" && echo "screenshot: $out/$1-by-keyboard.png"
  check "$1 by keys: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
  stop
done

# "Where is it?" by keys: Tab to the thing, the space bar picks it up, the arrows walk its places, Return lets go
# on the one the phrase names; the whole phrase follows.
start PutIt "$data/keys-PutIt"
asked_place() { awk '$3 == "trace" && $4 == "sound" && $6 ~ /sounds\/put_the_/ { p = $5 } END { print p }' "$log"; }
for _ in $(seq 80); do [ -n "$(asked_place)" ] && break; sleep 0.1; done
place=$(asked_place)
key Tab
check "PutIt by keys: Tab reaches the thing" key_until_prefix "${place%/places/*}/" Tab 12
key space
check "PutIt by keys: the arrows reach the place the phrase names" key_until "$place" Right 8
import -window root "$out/PutIt-by-keyboard.png" && echo "screenshot: $out/PutIt-by-keyboard.png"
key Return; sleep 0.5
check "PutIt by keys: letting go there says the whole phrase" grep -q "trace sound $place sounds/the_" "$log"
stop

# One switch: a grown-up turns scanning on by keys on the grown-ups' screen, behind the grown-up check (a step every
# half second, from the settings), and the next start keeps it; the space bar is the switch.
mkdir -p "$data/scan"
printf '{ "ints": { "scanIntervalMs": 500 } }' >"$data/scan/settings.json"
start parents "$data/scan"
sleep 0.5
key Tab
check "the grown-ups' screen: Tab reaches the scanning switch" key_until scanning Tab 20
key Return; sleep 0.5
answer=$(awk '$3 == "trace" && $4 == "check" { a = $5 } END { print a }' "$log")
check "the scanning switch asks a grown-up first" test -n "$answer"
xdotool windowfocus "$wid" 2>/dev/null; xdotool type --delay 60 "$answer"; sleep 0.2; xdotool key Return; sleep 0.5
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

finish
