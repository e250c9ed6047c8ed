#!/usr/bin/env bash
# Builds in Release and runs every test project; the window smoke test needs a display, so the run
# goes under Xvfb when there is no display and xvfb-run is available.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build HouseEscape.slnx -c Release -nologo -v quiet || exit 1
run() { dotnet test HouseEscape.slnx -c Release --no-build -nologo -v quiet; }
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # a random first server number: runs started at the same moment would otherwise pick the same display,
  # and the one that loses the race draws into the other's display until that one goes away.
  # -noreset: by default the server resets whenever its last client leaves, and a test that opens its next
  # window while the server is resetting crashes the test host inside raylib (window tests open and close
  # one window after another)
  xvfb-run -a -n $((100 + RANDOM % 4000)) -s "-screen 0 1280x720x24 -noreset" bash -c "$(declare -f run); run"
else
  run
fi
