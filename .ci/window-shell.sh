#!/usr/bin/env bash
# The shell: the spoken instruction, its speaker and Ctrl+M, kept for the next start; splash, start, menu, the name
# screen, quitting through the pop-up, and the name kept for the next start; the learning page and its saved picture.
suite="window shell"
source "$(dirname "$0")/window-common.sh"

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

# The grown-ups' page of what the child is learning, from a record of a few words, and its picture saved whole.
learning="$data/learning"
mkdir -p "$learning"
today=$(date -u +%Y-%m-%dT09:00:00Z)
printf '{ "texts": { "name": "Ann" } }' >"$learning/settings.json"
cat >"$learning/words.json" <<EOT
{ "version": 1,
  "words": { "apple": { "lastHeard": "$today", "firstTry": 4, "misses": 0, "box": 4 },
             "banana": { "lastHeard": "$today", "firstTry": 1, "misses": 3, "box": 1 } },
  "played": { "$(date -u +%Y-%m-%d)": 900 } }
EOT
HOME="$data/pics" start learning "$learning"
check "the learning page names the child" grep -q 'trace text title What Ann is learning$' "$log"
check "the learning page shows a known word" grep -q 'trace text known/heading Knows (1)$' "$log"
import -window root "$out/learning.png"
click buttons/save
for _ in $(seq 30); do ls "$data/pics/Pictures/"*.png >/dev/null 2>&1 && break; sleep 0.1; done
check "Save as picture writes one PNG of the whole window" \
    bash -c "identify -format '%m %wx%h' \"\$(ls '$data/pics/Pictures/'*.png)\" | grep -q '^PNG 1280x720\$'"
cp "$data/pics/Pictures/"*.png "$out/learning-saved.png" 2>/dev/null
stop

finish
