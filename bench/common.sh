# Sourced by the whole-process benchmarks from the repository root: builds the game and the bare window into a
# temporary folder ($out), starts Xvfb at 1280x720 on a display of its own, and takes both away when the script ends.
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
source .ci/xvfb.sh

dotnet build src/Desktop -c Release -o "$out/game" >/dev/null
dotnet build bench/BareWindow -c Release -o "$out/bare" >/dev/null
xvfb_start

# launch LOG COMMAND...: starts COMMAND in the background, its pid in $pid, and waits for the first frame it logs to
# LOG; its launch-to-first-frame time in milliseconds goes in $startup.
launch() {
  local log=$1; shift
  "$@" >"$out/stdout" 2>&1 &
  pid=$!
  wait_first_frame "$log" 10 || true
  startup=$(grep -hso 'First frame drawn [0-9]* ms' "$log" | awk '{print $4}' | head -1)
}

# The median of the numbers on standard input, one a line ("nan" for none): the mean of the middle two for an even count.
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
# column N: the Nth field of each line on standard input
column() { awk -v c="$1" '{ print $c }'; }
