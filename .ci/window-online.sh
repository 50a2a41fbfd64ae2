#!/usr/bin/env bash
# The online side against the local services host on loopback: push, the update notice, the grown-up check, the
# share sheet and the advertisements.
suite="window online"
source "$(dirname "$0")/window-common.sh"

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

finish
