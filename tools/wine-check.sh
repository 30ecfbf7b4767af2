#!/usr/bin/env bash
# Plays the Windows archive under Wine (Debian's wine and wine64) as a player on Linux or a Steam Deck would:
# a headless run whose summary line must equal the Linux build's, `--version`, and a screenshot in the
# window compared pixel by pixel with the Linux build's screenshot of the same frame.
#     bash tools/wine-check.sh [--out DIR] [--seconds N] [--frames N]
# DIR holds the archives (made by tools/release.sh when missing; default out/release). Wine's prefix is
# $WINEPREFIX, else out/wine. Exit 0 when every check held, 1 when one failed.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
out=$root/out/release
seconds=60
frames=600
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(realpath -m "$2"); shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "wine-check: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
command -v wine >/dev/null || { echo "wine-check: wine is not installed (apt-get install wine wine64)" >&2; exit 2; }
version=$(dotnet msbuild src/Desktop/Twinblade.Desktop.csproj -nologo -getProperty:Version)
win=$out/twinblade-$version-win-x64.zip
linux=$out/twinblade-$version-linux-x64.tar.gz
missing=()
[ -f "$win" ] || missing+=(win-x64)
[ -f "$linux" ] || missing+=(linux-x64)
if [ ${#missing[@]} -gt 0 ]; then
  bash tools/release.sh --out "$out" --no-screenshots "${missing[@]}" || exit 1
fi

export WINEPREFIX=${WINEPREFIX:-$root/out/wine} WINEDEBUG=-all WINEDLLOVERRIDES=winedbg.exe=d WINEARCH=win64
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
unzip -q "$win" -d "$work/win"
tar -xzf "$linux" -C "$work"
exe=$(ls "$work"/win/*/Twinblade.exe)
lin=$(ls "$work"/twinblade-*-linux-x64/twinblade)
home=$work/home
mkdir -p "$home"
linux_run() { env -i HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" PATH=/usr/bin:/bin ${DISPLAY:+DISPLAY=$DISPLAY} "$lin" "$@"; }
wine_run() { (cd "$(dirname "$exe")" && timeout 600 wine "$exe" "$@"); }

failed=0
check() { if [ "$2" = ok ]; then echo "wine-check: ok   $1"; else echo "wine-check: FAIL $1: $2"; failed=1; fi; }

echo "wine-check: $(wine --version), prefix $WINEPREFIX"
[ -d "$WINEPREFIX/drive_c" ] || { echo "wine-check: creating the Wine prefix"; wineboot -i >/dev/null 2>&1; wineserver -w; }

v=$(wine_run --version 2>&1 | tr -d '\r'); rc=$?
echo "wine-check: --version (exit $rc): $v"
case "$rc:$(echo "$v" | head -n 1)" in
  0:*"$version"*) check "--version names $version" ok ;;
  *) check "--version names $version" "exit $rc" ;;
esac

started=$(date +%s%N)
w=$(wine_run --headless --seconds "$seconds" --seed 2 2>&1 | tr -d '\r' | grep '^summary:')
wine_ms=$(( ($(date +%s%N) - started) / 1000000 ))
l=$(linux_run --headless --seconds "$seconds" --seed 2 | grep '^summary:')
echo "wine-check: linux   $l"
echo "wine-check: windows $w  (${wine_ms} ms under Wine)"
[ -n "$w" ] && [ "$w" = "$l" ] && check "headless $seconds s, seed 2: same summary line" ok || check "headless $seconds s, seed 2: same summary line" "they differ"

# The same frame drawn by both builds in a window of the same size (Mesa's software renderer on both).
shot() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1920x1080x24" "$@"; fi
}
shot bash -c 'cd "$1" && shift && exec timeout 600 wine "$@"' _ "$(dirname "$exe")" "$exe" \
  --screenshot "$work/windows.png" --frames "$frames" --seed 2 --autoplay --no-title --mute --width 1280 --height 720 >/dev/null 2>&1
shot env HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" "$lin" \
  --screenshot "$work/linux.png" --frames "$frames" --seed 2 --autoplay --no-title --mute --width 1280 --height 720 >/dev/null 2>&1
mkdir -p "$out/wine-check"
cp "$work"/windows.png "$work"/linux.png "$out/wine-check/" 2>/dev/null
if [ -f "$work/windows.png" ] && [ -f "$work/linux.png" ]; then
  diff=$(compare -metric AE "$work/windows.png" "$work/linux.png" "$out/wine-check/difference.png" 2>&1 >/dev/null)
  echo "wine-check: screenshot after $frames frames: $diff of $((1280 * 720)) pixels differ (images in $out/wine-check)"
  [ "$diff" = 0 ] && check "window screenshot identical to Linux's" ok || check "window screenshot identical to Linux's" "$diff pixels differ"
else
  check "window screenshot" "$( [ -f "$work/windows.png" ] || echo 'Windows build wrote none ')$( [ -f "$work/linux.png" ] || echo 'Linux build wrote none')"
fi
wineserver -k 2>/dev/null
exit $failed
