#!/usr/bin/env bash
# Modelled furniture, built in Blender and exported as .glb into OUT_DIR/models/props.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
blender -b --factory-startup --python-exit-code 1 -P "$here/props/make_props.py" -- "$1" 2>&1 | grep -E "^  |rror|props into" || true
test -s "$1/models/props/sofa.glb"
