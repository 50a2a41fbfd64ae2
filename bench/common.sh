# Sourced by the whole-process benchmarks from the repository root, with $display set: builds the game and the bare
# window into a temporary folder ($out), starts Xvfb at 1280x720 on $display, and takes both away when the script ends.
out=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill $xvfb 2>/dev/null; rm -rf "$out"' EXIT

dotnet build src/Desktop -c Release -o "$out/game" >/dev/null
dotnet build bench/BareWindow -c Release -o "$out/bare" >/dev/null

Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
sleep 1

# launch LOG COMMAND...: starts COMMAND in the background, its pid in $pid, and waits for the first frame it logs to
# LOG; its launch-to-first-frame time in milliseconds goes in $startup.
launch() {
  local log=$1; shift
  "$@" >"$out/stdout" 2>&1 &
  pid=$!
  for _ in $(seq 200); do grep -qs 'First frame drawn' "$log" && break; sleep 0.05; done
  startup=$(grep -hso 'First frame drawn [0-9]* ms' "$log" | awk '{print $4}' | head -1)
}
