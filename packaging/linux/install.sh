#!/bin/sh
# Installs Twinblade for this user, from the folder this script came in (the extracted archive):
#   the program in ~/.local/lib/twinblade, `twinblade` in ~/.local/bin, and under ~/.local/share its menu
#   entry, icons and AppStream metainfo. Nothing goes outside the prefix; uninstall.sh takes it all away.
#     sh install.sh [--prefix DIR]     (default ~/.local)
set -eu
id=org.twinblade.Twinblade
here=$(cd "$(dirname "$0")" && pwd)
prefix=
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#*=}; shift ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
if [ -z "$prefix" ]; then
  prefix=${HOME:?install.sh: HOME is not set; give --prefix}/.local
  data=${XDG_DATA_HOME:-$prefix/share}
else
  data=$prefix/share
fi
case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix; data=$(pwd)/$data ;; esac
[ -x "$here/twinblade" ] || { echo "install.sh: run it from the extracted archive (no twinblade beside it)" >&2; exit 1; }

lib=$prefix/lib/twinblade
case "$lib" in *[\"\`\$\\\|\&]*) echo "install.sh: the folder $lib has a character a menu entry cannot hold; choose another --prefix" >&2; exit 2 ;; esac
if [ -e "$lib" ] && [ ! -f "$lib/.installed" ]; then
  echo "install.sh: $lib exists and is not an earlier install; move it away first" >&2
  exit 1
fi
# An earlier version goes first, so no file of it stays behind.
[ -f "$lib/.installed" ] && sh "$lib/uninstall.sh" --prefix "$prefix" --quiet

mkdir -p "$lib" "$prefix/bin" "$data/applications" "$data/metainfo"
for f in twinblade libraylib.so uninstall.sh; do cp "$here/$f" "$lib/"; done
cp -R "$here/assets" "$here/licenses" "$lib/"
chmod 755 "$lib/twinblade" "$lib/uninstall.sh"

installed=$(mktemp)
echo "# data $data" > "$installed"
record() { echo "$1" >> "$installed"; }
ln -sf "$lib/twinblade" "$prefix/bin/twinblade"; record "$prefix/bin/twinblade"

# The menu starts the program by its full path, so it works without ~/.local/bin on PATH.
sed -e "s|^Exec=.*|Exec=\"$lib/twinblade\"|" -e "s|^TryExec=.*|TryExec=$lib/twinblade|" \
  "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
record "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"; record "$data/metainfo/$id.metainfo.xml"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"; record "$data/icons/hicolor/$size/apps/$id.png"
done
mv "$installed" "$lib/.installed"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Twinblade installed in $lib; start it from the menu or as $prefix/bin/twinblade."
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on PATH: add it to start \`twinblade\` by name.)" ;; esac
echo "To remove it: sh $lib/uninstall.sh$( [ "$prefix" = "${HOME:-}/.local" ] || printf ' --prefix %s' "$prefix")"
