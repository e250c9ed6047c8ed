#!/bin/sh
# Installs House Escape from this folder: for one user into ~/.local (the default), for everybody into
# /usr/local with --system, or into any folder with --prefix DIR. Every file it puts in place is listed
# in PREFIX/lib/house-escape/installed-files, which uninstall.sh reads to take exactly those away again.
# The game keeps its data (settings, gold, analytics) in $XDG_DATA_HOME/house-escape, or
# ~/.local/share/house-escape; installing or uninstalling never touches it.
set -eu

APP_ID=com.tovringames.HouseEscape
here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME:-}/.local"

usage() { echo "usage: install.sh [--system | --prefix DIR]" >&2; exit 2; }
while [ $# -gt 0 ]; do
  case "$1" in
    --system) prefix=/usr/local ;;
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || usage; prefix=$2; shift ;;
    --prefix=*) prefix=${1#--prefix=}; [ -n "$prefix" ] || usage ;;
    -h|--help) echo "usage: install.sh [--system | --prefix DIR]"; exit 0 ;;
    *) usage ;;
  esac
  shift
done
[ -n "$prefix" ] || { echo "error: no prefix (HOME is not set; use --prefix DIR)" >&2; exit 2; }
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

lib="$prefix/lib/house-escape"
manifest="$lib/installed-files"
if [ -e "$manifest" ]; then
  # an earlier install: take it away first, so that no file of it stays behind unlisted
  sh "$here/uninstall.sh" --prefix "$prefix" >/dev/null
fi

mkdir -p "$lib"
tmp_manifest="$lib/.installed-files.new"
: > "$tmp_manifest"
put() { # put SOURCE DEST MODE
  mkdir -p "$(dirname "$2")"
  cp "$1" "$2.new.$$" && chmod "$3" "$2.new.$$" && mv -f "$2.new.$$" "$2"
  echo "$2" >> "$tmp_manifest"
}

# the game itself: the executable, its libraries and its content, kept together (it finds its content
# beside itself, so it runs from any working folder)
(cd "$here/app" && find . -type f) | while IFS= read -r f; do
  f=${f#./}
  mode=0644
  [ -x "$here/app/$f" ] && mode=0755
  put "$here/app/$f" "$lib/$f" "$mode"
done

# the command: a link in PREFIX/bin to the executable
mkdir -p "$prefix/bin"
ln -sf "$lib/HouseEscape" "$prefix/bin/HouseEscape"
echo "$prefix/bin/HouseEscape" >> "$tmp_manifest"

# the application menu: its entry (naming the installed command), the icons and the software-centre data
share="$prefix/share"
mkdir -p "$share/applications"
sed "s|^Exec=.*|Exec=\"$prefix/bin/HouseEscape\"|; s|^TryExec=.*|TryExec=$prefix/bin/HouseEscape|" "$here/share/applications/$APP_ID.desktop" > "$share/applications/$APP_ID.desktop.new.$$"
mv -f "$share/applications/$APP_ID.desktop.new.$$" "$share/applications/$APP_ID.desktop"
echo "$share/applications/$APP_ID.desktop" >> "$tmp_manifest"
(cd "$here/share" && find icons metainfo bash-completion zsh -type f) | while IFS= read -r f; do
  put "$here/share/$f" "$share/$f" 0644
done
put "$here/uninstall.sh" "$lib/uninstall.sh" 0755

echo "$manifest" >> "$tmp_manifest"
mv -f "$tmp_manifest" "$manifest"

# menus and icon themes that keep caches pick the new files up (only caches that exist are refreshed:
# a cache made here would be a file no uninstall knows of)
if [ -f "$share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
fi
if [ -f "$share/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$share/applications" 2>/dev/null || true
fi

echo "House Escape is installed in $lib"
echo "run it from the application menu, or as $prefix/bin/HouseEscape"
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH)";; esac
