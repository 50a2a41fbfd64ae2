# The counting every CI script shares; source it after setting suite (its name in the summary line).
#   check NAME COMMAND...  runs the command and counts it as passed or failed, saying which
#   finish                 prints "$suite: N passed, N failed", the line .ci/run adds up, and exits (1 on a failure)
#   add_suite NAME LOG     adds the counts of LOG's line "NAME: N passed, N failed"; a log without it is one failure
passed=0
failed=0
check() {
  local name=$1; shift
  if "$@"; then echo "ok: $name"; passed=$((passed + 1)); else echo "FAILED: $name"; failed=$((failed + 1)); fi
}
add_suite() {
  local p f
  if read -r p f < <(sed -n -E "s/^$1: ([0-9]+) passed, ([0-9]+) failed\$/\1 \2/p" "$2"); then
    passed=$((passed + p)); failed=$((failed + f))
  else
    failed=$((failed + 1))
  fi
}
finish() { echo "$suite: $passed passed, $failed failed"; ((failed == 0)); exit; }
