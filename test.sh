#!/usr/bin/env bash
# Runs every test of the solution. Windowed tests need a display: without one, the run goes
# through xvfb-run when it is installed.
set -euo pipefail
cd "$(dirname "$0")"

export LP_NUM_THREADS="${LP_NUM_THREADS:-0}"   # software GL: one thread is enough and far cheaper
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

cmd=(dotnet test Dicemarch.slnx --nologo "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"
fi
exec "${cmd[@]}"
