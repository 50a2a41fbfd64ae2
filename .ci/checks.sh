# The counting every CI script shares; source it after setting suite (its name in the summary line).
#   check NAME COMMAND...  runs the command and counts it as passed or failed, saying which
#   finish                 prints "$suite: N passed, N failed", the line .ci/run adds up, and exits (1 on a failure)
passed=0
failed=0
check() {
  local name=$1; shift
  if "$@"; then echo "ok: $name"; passed=$((passed + 1)); else echo "FAILED: $name"; failed=$((failed + 1)); fi
}
finish() { echo "$suite: $passed passed, $failed failed"; ((failed == 0)); exit; }
