#!/usr/bin/env bash
# Regenerates every model and texture of the game into OUT_DIR: each step under tools/art/steps/ runs in
# name order with OUT_DIR as its argument (textures first, then the models that use them).
# Needs Debian's blender and python3-numpy (the glTF exporter) and python3-pil.
#   bash tools/art/build.sh OUT_DIR            regenerate into OUT_DIR
#   bash tools/art/build.sh --install          regenerate into the game's content folder
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
if [ "${1:-}" = "--install" ]; then out="$root/src/Game/content"; else out="${1:?usage: build.sh OUT_DIR | --install}"; fi
mkdir -p "$out/models" "$out/textures"
out="$(cd "$out" && pwd)"
command -v blender >/dev/null || { echo "error: blender is not installed (apt-get install blender python3-numpy python3-pil)" >&2; exit 2; }
shopt -s nullglob
for step in "$here"/steps/*.sh; do
  echo "== $(basename "$step")"
  bash "$step" "$out"
done
echo "assets written to $out"
