#!/usr/bin/env bash
# Builds and runs every test project once, under a virtual display when there is no real one, and
# ends with one line "N passed, N failed" summed over all projects. Exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export SDL_VIDEODRIVER="${SDL_VIDEODRIVER:-x11}" ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"

log=$(mktemp)
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 2048x1536x24" "$@"
  else
    "$@"
  fi
}

dotnet build SurvivalClient.slnx -c Debug -nologo -v q 2>&1 | tail -n 30
build=${PIPESTATUS[0]}
if [ "$build" -ne 0 ]; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

run dotnet test SurvivalClient.slnx --no-build -c Debug -nologo -- RunConfiguration.TestSessionTimeout=3000000 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Each project prints "Passed!  - Failed: F, Passed: P, ..." or "Failed!  - ...".
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | grep -Eo '[0-9]+' | paste -sd+ - | bc 2>/dev/null || echo 0)
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | grep -Eo '[0-9]+' | paste -sd+ - | bc 2>/dev/null || echo 0)
projects=$(ls tests/*/*.csproj | wc -l)
reported=$(grep -Ec '^(Passed|Failed)! ' "$log")
rm -f "$log"
passed=${passed:-0}; failed=${failed:-0}
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$reported" -lt "$projects" ] && [ "$failed" -eq 0 ]; then
  echo "only $reported of $projects test projects reported results"
  failed=1
fi
echo "${passed} passed, ${failed} failed"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
