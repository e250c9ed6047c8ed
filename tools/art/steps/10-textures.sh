#!/usr/bin/env bash
# Surface textures (floors, walls, tiles, fabrics, outside), written as PNG into OUT_DIR/textures.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
/usr/bin/env python3 -c "import numpy, PIL" 2>/dev/null && py=python3 || py=/usr/bin/python3
"$py" "$here/textures/make_textures.py" "$1"
