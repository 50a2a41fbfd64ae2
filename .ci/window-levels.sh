#!/usr/bin/env bash
# The levels and games with the real mouse: in "Level1" one picture dropped in the wrong place, then every picture
# onto its word, and a double click on its panel; the native executable; a revisit of a half-done "Level1"; all of
# "Moves", its extra piece under the celebration; "Listen1"; the phrase games "Opposites", "WhereIs" and "HowMany"
# from the menu; "PutIt"; "Pairs1" and "Pairs3"; the topic levels, a shadow level, a held picture over its place and the house; a matching game; the
# letter carousel; a tap between two frames.
suite="window levels"
source "$(dirname "$0")/window-common.sh"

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
check "Level1, second visit: the celebration cheers" within 6 grep -q 'trace sound winPanel sounds/well_done.wav' "$log"
import -window root "$out/Level1-finished-on-the-second-visit.png"
stop

start Moves
play Moves wave swim sing dance cry clap
# Pieces still wait: the ribbon asks for them, and the cheer waits for the last one.
invite=$(python3 tools/scenes/content.py invite-clip)
check "Moves: the ribbon asks for the last pieces" within 6 grep -q "trace sound winPanel sounds/$invite" "$log"
check "Moves: and does not cheer yet" bash -c "! grep -q 'trace sound winPanel sounds/well_done.wav' '$log'"
import -window root "$out/Moves-asks-for-the-last-piece.png"
# The celebration leaves the level in play: the piece its watcher does not test still goes onto its card.
drag_onto pieces/climb targets/climb/slot 12 -9 "Moves: with the celebration up, climb still snaps onto its card"
check "Moves: the last piece brings the cheer" within 6 grep -q 'trace sound winPanel sounds/well_done.wav' "$log"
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

# The phrase games from the menu, with the real mouse: "Which one?" and "Where is it?" are played as Listen1 is,
# each phrase's pictures clicked in turn; in "How many?" the tiles are clicked in turn until the right one starts
# the counting aloud ("trace sound numbers sounds/say_count_one.wav"), and the round goes on to its celebration.
phrase_round() { # SCENE PLACES QUESTIONS RIGHT_SAID_PATTERN TARGET_FORMAT AFTER_RIGHT_COMMAND
  local scene=$1 places=$2 right=$4 missed wrong_then_right=0 g w place
  said() { grep -c "trace sound $right" "$log"; }
  for _ in $(seq $3); do
    missed=0
    for place in $(seq "$places"); do
      g=$(gentle); w=$(said)
      click "$(printf "$5" "$place")"
      sleep "${settle:-0.2}"
      if [ "$(gentle)" -gt "$g" ]; then missed=1; sleep 1.2
      elif [ "$(said)" -gt "$w" ]; then [ "$missed" -eq 1 ] && wrong_then_right=1; break; fi
    done
    $6
  done
  check "$scene: a wrong pick, then the right one" test "$wrong_then_right" -eq 1
  check "$scene: the round ends in a celebration" grep -q 'trace active winPanel on' "$log"
  import -window root "$out/$scene-round-over.png" && echo "screenshot: $out/$scene-round-over.png"
  check "$scene: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
}
for game in "opposites Opposites 2" "whereIs WhereIs 3"; do
  set -- $game
  start main "$data/phrases-$2"
  banner_up
  [ "$2" = Opposites ] && import -window root "$out/main-phrase-buttons.png"
  click "phrases/$1"
  check "the menu: the picture beside its unit opens $2" in_scene "$2"
  for _ in $(seq 60); do grep -q 'trace sound choices/' "$log" && break; sleep 0.1; done
  import -window root "$out/$2-first-phrase.png" && echo "screenshot: $out/$2-first-phrase.png"
  phrase_round "$2" "$3" 10 "choices/" "spots/place%s" "sleep 3.8"
  click home
  check "$2: the house goes back to the menu" in_scene main
  stop
done
start main "$data/phrases-HowMany"
click phrases/howMany
check "the menu: the abacus opens HowMany" in_scene HowMany
for _ in $(seq 60); do grep -q 'trace sound things/' "$log" && break; sleep 0.1; done
import -window root "$out/HowMany-first-group.png" && echo "screenshot: $out/HowMany-first-group.png"
# After a right tap the group is counted aloud (up to 16 s for twenty), then said whole ("Twelve ducks!", a sound of
# things/ as the question is); the next question or the celebration follows.
next_group() {
  local asked
  asked=$(grep -c 'trace sound things/' "$log")
  for _ in $(seq 250); do
    [ "$(grep -c 'trace sound things/' "$log")" -gt $((asked + 1)) ] && { sleep 0.3; return; }
    grep -q 'trace active winPanel on' "$log" && return
    sleep 0.1
  done
}
# One voice at a time: the counting begins once the question is said, so each tap waits that long to be judged.
settle=2.6 phrase_round HowMany 3 10 "numbers sounds/say_count_one.wav" "tiles/tile%s" next_group
check "HowMany: a right tap counts the group aloud, one to its number" grep -q 'trace sound numbers sounds/say_count_two.wav' "$log"
stop

# "Where is it?" by hand with the real mouse: the phrase names its place ("trace sound stages/table/places/under
# sounds/put_the_ball_under_the_table.wav"); the thing is dragged there, the first time to another place first.
declare -A thing_of=([table]=ball [bed]=teddy [box]=cat [tree]=bird)
asked_place() { awk '$3 == "trace" && $4 == "sound" && $6 ~ /sounds\/put_the_/ { p = $5 } END { print p }' "$log"; }
start PutIt
for _ in $(seq 80); do [ -n "$(asked_place)" ] && break; sleep 0.1; done
import -window root "$out/PutIt-first-phrase.png" && echo "screenshot: $out/PutIt-first-phrase.png"
for phrase in $(seq 10); do
  place=$(asked_place); stage=${place%/places/*}; piece="$stage/${thing_of[${stage#stages/}]}"
  if [ "$phrase" -eq 1 ]; then
    other=$(awk -v s="$stage/places/" -v p="$place" '$3 == "trace" && $4 == "layout" && index($5, s) == 1 && $5 != p { print $5; exit }' "$log")
    g=$(gentle)
    read -r px py _ < <(layout "$piece"); read -r ox oy _ < <(layout "$other")
    drag "$px" "$py" "$ox" "$oy"; sleep 1.2
    check "PutIt: the thing let go on another place goes back with the gentle sound" test "$(gentle)" -gt "$g"
  fi
  drag_onto "$piece" "$place" 10 -8 "PutIt: phrase $phrase: the thing stays where the phrase says"
  [ "$phrase" -eq 1 ] && import -window root "$out/PutIt-placed.png"
  sleep 4.2   # the whole phrase, then the next
done
check "PutIt: ten phrases end the round in a celebration" grep -q 'trace active winPanel on' "$log"
check "PutIt: the whole phrase is said on the right place" grep -q 'trace sound stages/.* sounds/the_' "$log"
import -window root "$out/PutIt-round-over.png" && echo "screenshot: $out/PutIt-round-over.png"
check "PutIt: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
stop

# Pairs with the real mouse, as a child with a good memory plays: every card turned two by two once, each place's
# word read from what it said ("trace sound cards/cardN CLIP"; the cards are laid out afresh, so by place, not by
# name), then the two places of each word; the round ends with its turns as stars.
last_card_said() { awk '$3 == "trace" && $4 == "sound" && $5 ~ /^cards\// { c = $6 } END { print c }' "$log"; }
for game in "Pairs1 8" "Pairs3 16"; do
  set -- $game
  start "$1"
  sleep 0.5
  words=()
  for place in $(seq "$2"); do
    click "cards/card$place"
    words+=("$place $(last_card_said)")
    ((place % 2 == 0)) && sleep 1.2
  done
  [ "$1" = Pairs1 ] && import -window root "$out/Pairs1-turned.png"
  while read -r a b; do click "cards/card$a"; click "cards/card$b"; sleep 0.3; done < <(printf '%s\n' "${words[@]}" |
    awk '{ if ($2 in first) print first[$2], $1; else first[$2] = $1 }')
  sleep 1.5
  check "$1: every pair found ends the round in a celebration" grep -q 'trace active winPanel on' "$log"
  check "$1: the celebration shows the turns" grep -qE 'trace text result/turns [0-9]+ turns' "$log"
  import -window root "$out/$1-round-over.png" && echo "screenshot: $out/$1-round-over.png"
  check "$1: the game logged no failures" bash -c "! grep -E 'threw|could not' '$log'"
  stop
done

# The topic levels, each played to its celebration with the real mouse.
# Their pieces as content.py names them, so a word that changes is played as it now is.
mapfile -t levels < <(python3 tools/scenes/content.py pieces Shapes MoreColors Feelings Family Body Weather2 Toys2 Clothes2 Letters2)
for level in "${levels[@]}"; do
  set -- $level
  scene=$1; shift
  start "$scene"
  play "$scene" "$@"
  # its cheer as its scene gives it: "Well done!", or the whole unit's on the unit's last level
  cheer=$(python3 -c 'import json, sys; print(next(n for n in json.load(open(sys.argv[1]))["nodes"] if n["name"] == "winPanel")["sounds"][0]["clip"])' "assets/scenes/$scene.json")
  check "$scene: the whole level placed, the celebration cheers" within 6 grep -q "trace sound winPanel $cheer" "$log"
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
mapfile -t shapes < <(python3 -c 'import json, sys; print(*(c["name"] for n in json.load(open(sys.argv[1]))["nodes"] if n["name"] == "shapes" for c in n["children"]), sep="\n")' assets/scenes/Match1.json)
for shape in "${shapes[@]}"; do
  drag_onto "shapes/$shape" "outlines/$shape" 10 8 "Match1: the $shape lands on its outline"
done
sleep 1
check "Match1: the win display appears" within 6 grep -q 'trace active winner/winDisplay on' "$log"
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

# A click whose press and release come between two frames, as a touchpad tap does, still counts.
start Level1
for _ in $(seq 30); do read -r hx hy _ < <(layout home); [ -n "$hx" ] && break; sleep 0.1; done
sleep 0.4
xdotool mousemove --window "$wid" "$hx" "$hy"; sleep 0.2; xdotool click 1
check "a quick tap on the house opens the menu" in_scene main
stop

finish
