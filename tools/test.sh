#!/usr/bin/env bash
# Builds in Release and runs every test project. The window tests need a display: without one, each test
# project runs under an Xvfb server of its own (when xvfb-run is available), so that one project's windows
# never take the focus or the pointer from another's; the projects still run side by side.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build HouseEscape.slnx -c Release -nologo -v quiet || exit 1

projects=(tests/Engine.Tests tests/Platform.Tests tests/Engine.Raylib.Tests tests/Game.Tests)
run() { dotnet test "$1" -c Release --no-build -nologo -v quiet; }

if [ -n "${DISPLAY:-}" ] || ! command -v xvfb-run >/dev/null 2>&1; then
  # one display for all: the projects one after another, so that their windows do not meet
  status=0
  for p in "${projects[@]}"; do run "$p" || status=1; done
  exit $status
fi

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
pids=()
for i in "${!projects[@]}"; do
  # a random server number per project: runs started at the same moment would otherwise pick the same
  # display, and the one that loses the race draws into the other's display until that one goes away.
  # -noreset: by default the server resets whenever its last client leaves, and a test that opens its next
  # window while the server is resetting crashes the test host inside raylib (window tests open and close
  # one window after another)
  xvfb-run -a -n $((100 + i * 1000 + RANDOM % 1000)) -s "-screen 0 1280x720x24 -noreset" \
    bash -c "$(declare -f run); run ${projects[$i]}" > "$out/$i.log" 2>&1 &
  pids+=($!)
done
status=0
for i in "${!projects[@]}"; do
  wait "${pids[$i]}" || status=1
  cat "$out/$i.log"
done
exit $status
