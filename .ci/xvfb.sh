# Sourced by the CI scripts, the benchmarks and the tools that run the real game window under Xvfb.
#   xvfb_start [WxH]             a new server (1280x720 unless given) on a display it picks itself, so runs side by
#                                side never meet; returns once it takes connections, with DISPLAY naming it and its
#                                pid in $xvfb_pid. Stopped when the script exits; set the script's own EXIT trap first.
#   xvfb_stop PID                stops one of them sooner
#   wait_first_frame LOG [SEC]   waits, 15 s unless given, until the game's log says it drew its first frame
#   shows_splash NAME PNG        screenshots the screen to PNG and counts a check (.ci/checks.sh) that it shows the
#                                drawn splash
xvfb_pids=()

xvfb_start() {
  local fifo display
  fifo=$(mktemp -u)
  mkfifo "$fifo"
  # Xvfb writes the number of the display it took once that display takes connections.
  Xvfb -displayfd 3 -screen 0 "${1:-1280x720}x24" -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  xvfb_pid=$!
  read -r -t 20 display <"$fifo" || true
  rm -f "$fifo"
  if [ -z "$display" ]; then
    echo "Xvfb did not start" >&2
    kill "$xvfb_pid" 2>/dev/null || true
    return 1
  fi
  [ -n "${xvfb_trapped:-}" ] || xvfb_stop_on_exit
  xvfb_pids+=("$xvfb_pid")
  export DISPLAY=:$display
}

xvfb_stop() {
  kill "$1" 2>/dev/null || true
  wait "$1" 2>/dev/null || true
  local pid kept=()
  for pid in "${xvfb_pids[@]}"; do [ "$pid" = "$1" ] || kept+=("$pid"); done
  xvfb_pids=("${kept[@]}")
}

xvfb_stop_all() {
  local pid
  for pid in "${xvfb_pids[@]}"; do xvfb_stop "$pid"; done
}

# The servers stop ahead of the script's own EXIT trap, which may wait for every child of the script.
xvfb_stop_on_exit() {
  eval "set -- $(trap -p EXIT)"
  trap -- "xvfb_stop_all${3:+; $3}" EXIT
  xvfb_trapped=1
}

wait_first_frame() {
  local tries=$((${2:-15} * 20))
  until grep -qs 'First frame drawn' "$1"; do
    ((tries-- > 0)) || return 1
    sleep 0.05
  done
}

shows_splash() {
  import -window root "$2"
  # A drawn splash is many colours, not the black of an empty screen.
  local colours
  colours=$(convert "$2" -format '%k' info: 2>/dev/null || echo 0)
  check "$1 (found $colours colours)" test "${colours:-0}" -gt 100
}
