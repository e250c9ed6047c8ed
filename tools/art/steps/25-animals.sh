#!/usr/bin/env bash
# The animals: the dog with its own skeleton, clips and texture (tools/art/animals/). One thread, as for the
# people (see 20-people.sh). Prints the script's own lines; on a failure, Blender's whole output.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
if ! blender -b -t 1 --factory-startup --python-exit-code 1 -P "$here/animals/make_dog.py" -- "$1" >"$log" 2>&1; then
  cat "$log" >&2
  echo "error: the animals' script failed" >&2
  exit 1
fi
grep -E "^animals:" "$log" || true
