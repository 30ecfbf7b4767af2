#!/bin/sh
# Removes what install.sh put in place: the program's folder, the `twinblade` link, the menu entry, icons
# and metainfo. Settings, the log and saved replays are the player's and stay where they are.
#     sh uninstall.sh [--prefix DIR]     (the same prefix as the install; default ~/.local)
set -eu
prefix=
quiet=
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    --quiet) quiet=1; shift ;;
    -h|--help) sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
[ -n "$prefix" ] || prefix=${HOME:?uninstall.sh: HOME is not set; give --prefix}/.local
case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
lib=$prefix/lib/twinblade
if [ ! -f "$lib/.installed" ]; then
  echo "uninstall.sh: no Twinblade installed under $prefix" >&2
  exit 1
fi
id=org.twinblade.Twinblade
data=$(sed -n 's/^# data //p' "$lib/.installed" | head -n 1)
[ -n "$data" ] || data=$prefix/share
# Folders left empty are removed up to, never including, the prefix (or the data folder the install used).
prune() {
  d=$1
  while [ "$d" != "$prefix" ] && { [ "${d#"$prefix"/}" != "$d" ] || { [ "$d" != "$data" ] && [ "${d#"$data"/}" != "$d" ]; }; }; do
    rmdir "$d" 2>/dev/null || break
    d=$(dirname "$d")
  done
}
# Only the files the install wrote, as it listed them, and only by the names it gives them.
while IFS= read -r f; do
  case "$f" in \#*) continue ;; esac
  case "$(basename "$f")" in twinblade|"$id.desktop"|"$id.metainfo.xml"|"$id.png") ;; *) continue ;; esac
  case "$f" in "$prefix"/*|"$data"/*) rm -f "$f"; prune "$(dirname "$f")" ;; esac
done < "$lib/.installed"
rm -rf "$lib"
prune "$prefix/lib"
# The menu's and the icon theme's caches: refreshed while other programs' files are there, else removed with their folder.
only() { [ -d "$1" ] && [ "$(find "$1" -mindepth 1 ! -type d | sed "s|^$1/||")" = "$2" ]; }
apps=$data/applications hicolor=$data/icons/hicolor
if only "$apps" mimeinfo.cache; then rm -f "$apps/mimeinfo.cache"; prune "$apps"
elif [ -d "$apps" ] && command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
if only "$hicolor" icon-theme.cache; then rm -f "$hicolor/icon-theme.cache"; find "$hicolor" -depth -type d -empty -delete; prune "$data/icons"
elif [ -d "$hicolor" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$hicolor" 2>/dev/null || true; fi
[ -n "$quiet" ] || echo "Twinblade removed from $prefix (settings, log and replays are kept)."
