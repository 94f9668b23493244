#!/usr/bin/env bash
# Sums the TRX files under a results folder into ./test's summary line, "N passed, N failed[, N skipped]", and
# exits 1 when the run failed. Usage: test-summary.sh RESULTS_DIR DOTNET_TEST_EXIT_CODE
# Under CI=true a test skipped for a missing display, xdotool or sound server fails the run: CI provides them,
# so such a skip means a test that checked nothing.
set -euo pipefail

results=$1
test_rc=$2

# One counter of a TRX <Counters .../> element, 0 when absent.
counter() { local v; v=$(grep -o " $2=\"[0-9]*\"" <<<"$1" | tr -dc '0-9'); echo "${v:-0}"; }

passed=0 failed=0 skipped=0
while IFS= read -r -d '' trx; do
  c=$(grep -o '<Counters [^>]*>' "$trx" | head -n1) || continue
  passed=$((passed + $(counter "$c" passed)))
  failed=$((failed + $(counter "$c" failed) + $(counter "$c" error) + $(counter "$c" timeout) + $(counter "$c" aborted)))
  # Skipped tests are counted in neither passed nor failed, only in total less executed.
  skipped=$((skipped + $(counter "$c" total) - $(counter "$c" executed)))
done < <(find "$results" -name '*.trx' -print0)

# A failed build, a crashed test host or a hang leaves no failed test behind; it still fails the run.
if ((test_rc != 0 && failed == 0)); then
  failed=1
fi

# The tests' skip reasons for what CI must have start so (tests/support/EnvironmentFacts.cs).
if [[ ${CI:-} == true ]]; then
  missing=$(find "$results" -name '*.trx' -exec grep -ho '<Message>Missing \(display\|xdotool\|sound server\):[^<]*' {} + |
    sed 's/^<Message>//' | sort | uniq -c || true)
  if [[ -n $missing ]]; then
    echo "test: CI lacks what some tests need, so they were skipped:" >&2
    echo "$missing" >&2
    failed=$((failed + $(awk '{ n += $1 } END { print n }' <<<"$missing")))
  fi
fi

line="$passed passed, $failed failed"
((skipped > 0)) && line+=", $skipped skipped"
echo "$line"
((test_rc == 0 && failed == 0))
