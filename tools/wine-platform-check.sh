#!/usr/bin/env bash
# Checks that the Windows build behaves as a Windows program, under Wine (Debian's wine and wine64):
#   - Twinblade.exe is a GUI program: started as Explorer starts programs, no console window opens;
#   - --help is UTF-8 with CRLF line ends when redirected;
#   - quick clicks (pressed and released with nothing between) all reach the game;
#   - settings are kept in %APPDATA%\Twinblade across two starts, the log is in %LOCALAPPDATA%\Twinblade;
#   - with --sound-seconds N: N seconds of autoplay in the window with sound (a PulseAudio null sink), no fault.
#     bash tools/wine-platform-check.sh [--dir FOLDER | --out DIR] [--clicks N] [--sound-seconds N]
# FOLDER holds Twinblade.exe (a `dotnet publish -r win-x64 --self-contained` output); else the Windows
# archive in DIR (default out/release) is unpacked. Wine's prefix is $WINEPREFIX, else out/wine-platform.
# Needs xvfb, xdotool, imagemagick (and pulseaudio for --sound-seconds). Exit 0 when every check held.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dir="" out=$root/out/release clicks=10 sound=0
while [ $# -gt 0 ]; do
  case "$1" in
    --dir) dir=$(realpath "$2"); shift 2 ;;
    --out) out=$(realpath -m "$2"); shift 2 ;;
    --clicks) clicks=$2; shift 2 ;;
    --sound-seconds) sound=$2; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "wine-platform-check: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
for tool in wine xdotool Xvfb import python3; do
  command -v $tool >/dev/null || { echo "wine-platform-check: $tool is not installed" >&2; exit 2; }
done

work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; wineserver -k 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [ -z "$dir" ]; then
  zip=$(ls "$out"/twinblade-*-win-x64.zip 2>/dev/null | head -n 1)
  [ -n "$zip" ] || { echo "wine-platform-check: no Windows archive in $out (tools/release.sh win-x64 makes it)" >&2; exit 2; }
  unzip -q "$zip" -d "$work/win"
  dir=$(dirname "$(ls "$work"/win/*/Twinblade.exe)")
fi
exe=$dir/Twinblade.exe
[ -f "$exe" ] || { echo "wine-platform-check: no Twinblade.exe in $dir" >&2; exit 2; }

export WINEPREFIX=${WINEPREFIX:-$root/out/wine-platform} WINEDEBUG=-all WINEDLLOVERRIDES=winedbg.exe=d WINEARCH=win64
# The Unix folders must not reach the Windows program (they would win over %APPDATA%): it is a Windows player's run.
unset XDG_CONFIG_HOME XDG_STATE_HOME
[ -d "$WINEPREFIX/drive_c" ] || { echo "wine-platform-check: creating the Wine prefix"; wineboot -i >/dev/null 2>&1; wineserver -w; }
profile=$(ls -d "$WINEPREFIX"/drive_c/users/* | grep -v /Public | head -n 1)

# An X server of our own, for the windows and xdotool.
for n in $(seq 150 199); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || break; done
Xvfb :$n -screen 0 1920x1080x24 >/dev/null 2>&1 & pids+=($!); disown
export DISPLAY=:$n
for _ in $(seq 50); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done

failed=0
check() { if [ "$2" = ok ]; then echo "wine-platform-check: ok   $1"; else echo "wine-platform-check: FAIL $1: $2"; failed=1; fi; }
windows() { xdotool search --onlyvisible --name '.+' 2>/dev/null | while read -r w; do xdotool getwindowname "$w"; done; }
game_window() { for _ in $(seq 240); do w=$(xdotool search --onlyvisible --name '^Twinblade$' 2>/dev/null | head -n 1); [ -n "$w" ] && { echo "$w"; return; }; sleep 0.5; done; }

echo "wine-platform-check: $(wine --version), prefix $WINEPREFIX, $exe"

# 1. The PE header's subsystem, and what `start` (a new console for console programs) opens.
subsystem=$(python3 -c "import struct,sys;d=open(sys.argv[1],'rb').read();pe=struct.unpack_from('<I',d,0x3c)[0];print(struct.unpack_from('<H',d,pe+24+68)[0])" "$exe")
[ "$subsystem" = 2 ] && check "Twinblade.exe is a GUI program (subsystem 2)" ok || check "Twinblade.exe is a GUI program" "subsystem $subsystem"
(cd "$dir" && wine start /unix "$exe" --width 640 --height 360 --no-title --mute --quit-after 20 >/dev/null 2>&1)
game_window >/dev/null; sleep 2
others=$(windows | grep -v '^Twinblade$' | grep -c .)
echo "wine-platform-check: windows after start: $(windows | tr '\n' '|')"
[ "$others" = 0 ] && check "started as from Explorer, only the game's window opens" ok || check "no console window" "$others other windows"
wineserver -w

# 2. Text when redirected: UTF-8 and CRLF.
(cd "$dir" && wine "$exe" --help >"$work/help.txt" 2>&1)
lines=$(grep -c . "$work/help.txt"); crlf=$(grep -c $'\r$' "$work/help.txt")
grep -q $'\xe2\x80\x94' "$work/help.txt" && [ "$lines" = "$crlf" ] && check "--help is UTF-8 (em dash e2 80 94) with CRLF on all $lines lines" ok \
  || check "--help is UTF-8 with CRLF" "$crlf of $lines lines CRLF, em dash $(grep -c $'\xe2\x80\x94' "$work/help.txt")"

# 3. Quick clicks.
(cd "$dir" && TWINBLADE_TRACE_INPUT=1 wine "$exe" --width 640 --height 360 --no-title --mute >"$work/clicks.txt" 2>&1) & pids+=($!); disown
for _ in $(seq 240); do grep -q "input: ready" "$work/clicks.txt" && break; sleep 0.5; done
w=$(game_window); sleep 1
xdotool mousemove --window "$w" 160 180; sleep 0.3
for _ in $(seq "$clicks"); do xdotool mousedown 1 mouseup 1; sleep 0.4; done
sleep 1
downs=$(grep -c 'input: pointer down' "$work/clicks.txt"); ups=$(grep -c 'input: pointer up' "$work/clicks.txt")
echo "wine-platform-check: $clicks instant clicks: $downs presses and $ups releases reached the game"
[ "$downs" = "$clicks" ] && [ "$ups" = "$clicks" ] && check "quick clicks caught ($clicks of $clicks)" ok || check "quick clicks caught" "$downs/$ups of $clicks"
xdotool windowfocus "$w" key ctrl+q 2>/dev/null; sleep 2; wineserver -k 2>/dev/null; wineserver -w; wait 2>/dev/null

# 4. Settings across two starts: F3 (the overlay, a kept setting) in the first, read back by the second.
rm -rf "$profile/AppData/Roaming/Twinblade" "$profile/AppData/Local/Twinblade"
for start in 1 2; do
  (cd "$dir" && wine "$exe" --width 640 --height 360 --no-title --mute >"$work/start$start.txt" 2>&1) & pids+=($!); disown
  w=$(game_window); sleep 4
  [ "$start" = 1 ] && { xdotool windowfocus "$w" key F3 2>/dev/null; sleep 1; }
  xdotool windowfocus "$w" key ctrl+q 2>/dev/null; sleep 3; wineserver -k 2>/dev/null; wineserver -w
  kept=$(grep -o '"showOverlay": *[a-z]*' "$profile/AppData/Roaming/Twinblade/settings.json" 2>/dev/null)
  echo "wine-platform-check: after start $start: ${kept:-no settings.json}"
done
[ "${kept:-}" = '"showOverlay": true' ] && check "settings kept in %APPDATA%\\Twinblade across two starts" ok || check "settings kept in %APPDATA%" "${kept:-no file}"
[ -f "$profile/AppData/Local/Twinblade/twinblade.log" ] && check "the log is in %LOCALAPPDATA%\\Twinblade ($(head -n 1 "$profile/AppData/Local/Twinblade/twinblade.log" | tr -d '\r' | cut -d' ' -f2-))" ok \
  || check "the log is in %LOCALAPPDATA%" "no twinblade.log"

# 5. A long run with sound.
if [ "$sound" -gt 0 ]; then
  command -v pulseaudio >/dev/null || { echo "wine-platform-check: pulseaudio is not installed" >&2; exit 2; }
  export XDG_RUNTIME_DIR=$work/pulse; mkdir -p "$XDG_RUNTIME_DIR"
  pulseaudio -n --exit-idle-time=-1 --load="module-null-sink sink_name=game" --load=module-native-protocol-unix >/dev/null 2>&1 & pids+=($!); disown
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl set-default-sink game
  (cd "$dir" && timeout $((sound + 120)) wine "$exe" --autoplay --no-title --quit-after "$sound" --log - >"$work/sound.txt" 2>&1); rc=$?
  # The log's lines (on standard error with --log -) begin with their time.
  grep -E '^summary:|sound: (device|mix)' "$work/sound.txt" | tr -d '\r' | sed 's/^/wine-platform-check: /'
  if [ "$rc" = 0 ] && ! grep -q "Fatal error\|Internal CLR error" "$work/sound.txt" && grep -q "sound: device opened" "$work/sound.txt"; then
    check "$sound s of autoplay with sound, no fault" ok
  else
    check "$sound s of autoplay with sound" "exit $rc: $(grep -m1 'Fatal error\|CLR error' "$work/sound.txt")"
  fi
fi
exit $failed
