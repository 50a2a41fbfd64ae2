#!/usr/bin/env bash
# What the computer does to the game: a second game on the same data folder, data folders that cannot be made or
# written, pipes as files, a refused first scene, a read-only folder and a full disk, a link the system cannot open.
suite="window system"
source "$(dirname "$0")/window-common.sh"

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
set_aside=("$data"/pipes/settings.json.*.bad)
check "a pipe as the settings file is set aside, named by its time" test -p "${set_aside[0]}"
cp -r assets "$data/broken-assets"
echo '{ "nodes": [ { "name": 7 } ] }' >"$data/broken-assets/scenes/splash.json"
"${game_cmd[@]}" --data-dir "$data/broken" --assets "$data/broken-assets" --quit-after 5 >"$out/broken.out" 2>&1; rc=$?
check "a refused first scene ends the game with exit 1" test "$rc" -eq 1
check "a refused first scene is named in the log" grep -q 'splash.json' "$data/broken/log.txt"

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

finish
