#!/usr/bin/env bash
# Builds the releases of the game into OUT_DIR, each self-contained (no .NET needed on the player's
# machine) and compiled ahead of time (ReadyToRun):
#   house-escape-VERSION-linux-x64.tar.gz  the game, its menu entry, icons, software-centre data, shell
#                                          completion, install.sh and uninstall.sh
#   house-escape-VERSION-win-x64.zip       a folder with HouseEscape.exe
#   house-escape-VERSION-osx-arm64.zip     House Escape.app
#
#   bash tools/package.sh OUT_DIR [--only RID]...
#
# The benchmark scenes are not shipped: a published build has no scene-packs folder.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

usage() { echo "usage: bash tools/package.sh OUT_DIR [--only linux-x64|win-x64|osx-arm64]..." >&2; exit 2; }
[ $# -ge 1 ] || usage
out=$1; shift
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --only) [ $# -ge 2 ] || usage; case "$2" in linux-x64|win-x64|osx-arm64) rids+=("$2");; *) usage;; esac; shift ;;
    *) usage ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

APP_ID=com.tovringames.HouseEscape
NAME="House Escape"
SCREENSHOT_BASE=${SCREENSHOT_BASE:-https://tovrin-games.example/house-escape/screenshots}
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "error: no <Version> in Directory.Build.props" >&2; exit 1; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/house-escape-package.XXXXXX")
trap 'rm -rf "$stage"' EXIT

publish() { # publish RID DIR
  echo "building $1 ..."
  dotnet publish src/Desktop -c Release -r "$1" --self-contained true -p:PublishReadyToRun=true \
    -o "$2" -nologo -v quiet
  find "$2" -name '*.pdb' -delete
  if [ -e "$2/scene-packs" ] || [ -n "$(find "$2" -name 'HouseEscape.Bench*' -print -quit)" ]; then
    echo "error: the $1 build carries the benchmark scenes" >&2; exit 1
  fi
}

# The screenshots of the software-centre entry: the look of the game as docs/look shows it (the other
# pictures in docs/ when it has none yet).
screenshots=()
while IFS= read -r f; do screenshots+=("$f"); done < <(ls docs/look/*.png 2>/dev/null | sort || true)
if [ ${#screenshots[@]} -eq 0 ]; then
  while IFS= read -r f; do screenshots+=("$f"); done < <(ls docs/*.png 2>/dev/null | sort || true)
fi

metainfo() { # metainfo FILE
  local xml="" kind=default f base caption
  for f in "${screenshots[@]}"; do
    base=$(basename "$f" .png)
    caption=$(echo "$base" | tr '_-' '  ' | sed 's/^\(.\)/\U\1/')
    xml+="    <screenshot type=\"$kind\"><caption>$caption</caption><image>$SCREENSHOT_BASE/$base.png</image></screenshot>"$'\n'
    kind=extra
  done
  local date
  date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
  awk -v shots="${xml%$'\n'}" -v version="$version" -v date="$date" \
    '{ gsub(/@VERSION@/, version); gsub(/@DATE@/, date); if ($0 ~ /@SCREENSHOTS@/) print shots; else print }' \
    "packaging/linux/$APP_ID.metainfo.xml.in" > "$1"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64)
      dir="$stage/house-escape-$version-linux-x64"
      publish "$rid" "$dir/app"
      mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/bash-completion/completions" "$dir/share/zsh/site-functions" "$dir/screenshots"
      cp "packaging/linux/$APP_ID.desktop" "$dir/share/applications/"
      metainfo "$dir/share/metainfo/$APP_ID.metainfo.xml"
      python3 tools/icons/make_icons.py --hicolor "$dir/share/icons/hicolor" "$APP_ID"
      cp packaging/linux/completions/HouseEscape.bash "$dir/share/bash-completion/completions/HouseEscape"
      cp packaging/linux/completions/_HouseEscape "$dir/share/zsh/site-functions/_HouseEscape"
      for f in "${screenshots[@]}"; do cp "$f" "$dir/screenshots/"; done
      install -m 0755 packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
      if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$dir/share/applications/$APP_ID.desktop"; fi
      if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net "$dir/share/metainfo/$APP_ID.metainfo.xml" >/dev/null; fi
      tar -C "$stage" -czf "$out/house-escape-$version-linux-x64.tar.gz" "house-escape-$version-linux-x64"
      ;;
    win-x64)
      dir="$stage/house-escape-$version-win-x64"
      publish "$rid" "$dir"
      (cd "$stage" && rm -f "$out/house-escape-$version-win-x64.zip" && zip -qr "$out/house-escape-$version-win-x64.zip" "house-escape-$version-win-x64")
      ;;
    osx-arm64)
      app="$stage/osx/$NAME.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      python3 tools/icons/make_icons.py --icns "$app/Contents/Resources/HouseEscape.icns"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist.in > "$app/Contents/Info.plist"
      (cd "$stage/osx" && rm -f "$out/house-escape-$version-osx-arm64.zip" && zip -qry "$out/house-escape-$version-osx-arm64.zip" "$NAME.app")
      ;;
  esac
  echo "made $rid"
done
ls -l "$out"/house-escape-"$version"-*
