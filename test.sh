#!/usr/bin/env bash
# Builds everything and runs every test under a virtual screen.
# Ends with one line: "N passed, N failed", summed over all test projects.
set -uo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh || { echo "0 passed, 1 failed"; exit 1; }
. scripts/env.sh

results="artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build GameClient.slnx -c Release -nologo -v q -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

export LIBGL_ALWAYS_SOFTWARE=1
# -noreset: the virtual screen would otherwise reset whenever its last window closes, and a test
# process opening a window at that moment (test projects run side by side) could not connect.
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" \
  dotnet test GameClient.slnx -c Release --no-build -nologo \
    --logger "trx" --logger "console;verbosity=minimal" \
    --results-directory "$results" -- RunConfiguration.TestSessionTimeout=900000
rc=$?

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  e=$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0}))
done
# The client's benchmarks, once each in-process: they must still run, figures are not compared.
if dotnet bench/Client/bin/Release/net10.0/Client.Bench.dll --filter '*' --job dry --inProcess \
     --artifacts "artifacts/bench-dry" >"$results/bench-dry.log" 2>&1; then
  passed=$((passed + 1))
else
  echo "client benchmarks failed in the quick run; see $results/bench-dry.log"
  failed=$((failed + 1))
fi
# A test host that died leaves no counts behind: never report that as a pass.
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
