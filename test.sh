#!/usr/bin/env bash
# Runs every test of the solution. Windowed tests need a display: without one, the run goes
# through xvfb-run when it is installed.
set -euo pipefail
cd "$(dirname "$0")"

export LP_NUM_THREADS="${LP_NUM_THREADS:-0}"   # software GL: one thread is enough and far cheaper
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

dotnet build Dicemarch.slnx --nologo -v quiet

# The run's own output says which tests are skipped and why, before the results list them.
if [ -z "${DICEMARCH_TEST_POSTGRES:-}" ]; then
  echo "test.sh: the PostgreSQL tests will be skipped: DICEMARCH_TEST_POSTGRES names no running PostgreSQL (.ci/run starts one and sets it)"
fi
if [ -z "${DICEMARCH_TEST_REDIS:-}" ]; then
  echo "test.sh: the cluster tests will be skipped: DICEMARCH_TEST_REDIS names no running Redis (.ci/run starts one and sets it)"
fi
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  echo "test.sh: the windowed tests will be skipped: there is no display and no xvfb-run (sudo apt-get install -y xvfb xauth)"
fi
# One test project at a time: the end-to-end tests run real servers and several devices, and
# their real-time waits should not compete with the other projects for the CPU.
cmd=(dotnet test Dicemarch.slnx --nologo --no-build -m:1 "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"
fi
exec "${cmd[@]}"
