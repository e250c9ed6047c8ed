#!/usr/bin/env bash
# Checks a Linux release as a player gets it: both validators pass on its menu entry and software-centre
# data; install.sh --prefix puts it into a fresh folder; the installed command runs the house headless
# from another working folder, keeping its data under $XDG_DATA_HOME; uninstall.sh takes away every file
# install.sh listed. Prints each check and ends with "N passed, N failed".
#
#   bash tools/check_package.sh house-escape-VERSION-linux-x64.tar.gz [WORK_DIR]
set -uo pipefail
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
work=${2:-$(mktemp -d "${TMPDIR:-/tmp}/house-escape-check.XXXXXX")}
mkdir -p "$work"
work=$(cd "$work" && pwd)
APP_ID=com.tovringames.HouseEscape
passed=0; failed=0
check() { # check NAME COMMAND...
  local name=$1; shift
  if "$@" > "$work/last.log" 2>&1; then passed=$((passed + 1)); echo "ok      $name"
  else failed=$((failed + 1)); echo "FAILED  $name"; sed 's/^/        /' "$work/last.log" | tail -n 20; fi
}

tar -C "$work" -xzf "$archive"
pkg=$(find "$work" -mindepth 1 -maxdepth 1 -type d -name 'house-escape-*-linux-x64' | head -n 1)
prefix="$work/prefix with space"
elsewhere="$work/elsewhere"
mkdir -p "$elsewhere"

check "desktop-file-validate on the menu entry" desktop-file-validate "$pkg/share/applications/$APP_ID.desktop"
check "appstreamcli validate on the metainfo" appstreamcli validate --no-net "$pkg/share/metainfo/$APP_ID.metainfo.xml"
check "install.sh --prefix" sh "$pkg/install.sh" --prefix "$prefix"
(cd "$prefix" && find . -type f -o -type l | sort) > "$work/installed.txt"
echo "installed files:"; sed 's/^/        /' "$work/installed.txt"
check "the installed menu entry validates" desktop-file-validate "$prefix/share/applications/$APP_ID.desktop"
check "every icon size is installed" test "$(find "$prefix/share/icons/hicolor" -name "$APP_ID.png" | wc -l)" -ge 6
run_game() {
  cd "$elsewhere" && env -u DISPLAY XDG_DATA_HOME="$work/xdg" "$prefix/bin/HouseEscape" --headless --scene 2 --seconds 5 \
    && test -e "$work/xdg/house-escape/.lock"
}
check "HouseEscape --headless --scene 2 --seconds 5 from another folder" run_game
check "HouseEscape --version" sh -c "'$prefix/bin/HouseEscape' --version | grep -Eq '^[0-9]+\.[0-9]+\.[0-9]+'"
check "uninstall.sh --prefix" sh "$prefix/lib/house-escape/uninstall.sh" --prefix "$prefix"
(cd "$prefix" && find . -type f -o -type l | sort) > "$work/left.txt"
echo "left after uninstall:"; sed 's/^/        /' "$work/left.txt"
check "uninstall.sh removes every file it installed" test ! -s "$work/left.txt"
check "the game's data stays after uninstall" test -e "$work/xdg/house-escape/.lock"

[ -n "${2:-}" ] || rm -rf "$work"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
