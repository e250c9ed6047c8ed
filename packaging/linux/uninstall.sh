#!/bin/sh
# Takes House Escape away again: every file install.sh listed in PREFIX/lib/house-escape/installed-files,
# and the game's own folder once it is empty. Same choice of place as install.sh: ~/.local (the default),
# /usr/local with --system, or --prefix DIR. The game's data (settings, gold, analytics) in
# $XDG_DATA_HOME/house-escape or ~/.local/share/house-escape is left where it is.
set -eu

prefix="${HOME:-}/.local"
usage() { echo "usage: uninstall.sh [--system | --prefix DIR]" >&2; exit 2; }
while [ $# -gt 0 ]; do
  case "$1" in
    --system) prefix=/usr/local ;;
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || usage; prefix=$2; shift ;;
    --prefix=*) prefix=${1#--prefix=}; [ -n "$prefix" ] || usage ;;
    -h|--help) echo "usage: uninstall.sh [--system | --prefix DIR]"; exit 0 ;;
    *) usage ;;
  esac
  shift
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

lib="$prefix/lib/house-escape"
manifest="$lib/installed-files"
if [ ! -f "$manifest" ]; then
  echo "error: House Escape is not installed in $prefix (no $manifest)" >&2
  exit 1
fi

# only names inside the prefix are taken away, whatever the list says
while IFS= read -r f; do
  case "$f" in "$prefix"/*) ;; *) continue ;; esac
  case "$f" in */../*|*/..) continue ;; esac
  if [ -f "$f" ] || [ -L "$f" ]; then rm -f "$f"; echo "removed $f"; fi
done < "$manifest"

# the game's own folder, once empty; the shared folders (bin, share/applications, the icon theme) stay
[ -d "$lib" ] && find "$lib" -depth -type d -empty -exec rmdir {} \; 2>/dev/null || true

if [ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
fi
echo "House Escape is uninstalled from $prefix"
