#!/usr/bin/env bash
# The people: every character model with its skeleton, clips and texture (tools/art/people/).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
blender -b --factory-startup --python-exit-code 1 -P "$here/people/make_people.py" -- "$1" 2>&1 | grep -E "^people:|Error|error|Traceback|^  File" || true
test "${PIPESTATUS[0]}" -eq 0
