#!/usr/bin/env bash
# The people: every character model with its skeleton, clips and texture (tools/art/people/).
# One thread (-t 1): Blender sums vertex normals in parallel, and the order of those sums changed the last bits
# of a few normals from run to run. Prints the script's own lines; on a failure, Blender's whole output.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
if ! blender -b -t 1 --factory-startup --python-exit-code 1 -P "$here/people/make_people.py" -- "$1" >"$log" 2>&1; then
  cat "$log" >&2
  echo "error: the people's script failed" >&2
  exit 1
fi
grep -E "^people:" "$log" || true
