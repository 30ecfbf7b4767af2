#!/usr/bin/env bash
# Checks the archives tools/release.sh made, as a player gets them: the Linux one is unpacked into a clean
# folder and played with no .NET on PATH (the same summary line as `dotnet run`, --version, its desktop
# files valid, installed into a prefix and uninstalled again); every other target holds its native library,
# fonts, icon and licence notices, and the macOS bundles their Info.plist and ad-hoc signatures.
#     bash tools/check-release.sh [--out DIR]      (DIR as given to tools/release.sh; default out/release)
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
out=$root/out/release
[ "${1:-}" = --out ] && out=$(realpath -m "$2")
version=$(dotnet msbuild src/Desktop/Twinblade.Desktop.csproj -nologo -getProperty:Version)
id=org.twinblade.Twinblade
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
ok() { echo "check-release: ok   $*"; }
fail() { echo "check-release: FAIL $*"; failed=1; }
expect() { local what=$1; shift; if "$@" >/dev/null 2>&1; then ok "$what"; else fail "$what"; fi; }

# What every archive must hold beside the program: the HUD fonts and every font's licence, and the notices.
fonts=$(cd assets/fonts && find . -name '*.ttf' | sed 's|^\./||' | sort)
font_licences=$(find assets/fonts -name 'LICENSE*' -type f -exec basename {} \; | sed 's/^LICENSE-*/font-/' | sort)
notices="dotnet-runtime.txt dotnet-runtime-third-party-notices.txt raylib.txt Raylib-cs.txt README.txt $font_licences"
holds() {   # holds WHAT FOLDER-WITH-assets FOLDER-WITH-licenses
  local f
  for f in $fonts; do [ -s "$2/assets/fonts/$f" ] || { fail "$1: font $f missing"; return; }; done
  for f in $notices; do [ -s "$3/licenses/$f" ] || { fail "$1: notice licenses/$f missing"; return; }; done
  ok "$1: fonts and licence notices"
}

# Linux: a clean folder, an empty environment, no .NET anywhere on PATH.
linux=$out/twinblade-$version-linux-x64.tar.gz
if [ ! -f "$linux" ]; then fail "no $linux"; else
  mkdir -p "$work/linux" "$work/home"
  tar -xzf "$linux" -C "$work/linux"
  d=$work/linux/twinblade-$version-linux-x64
  run() { env -i HOME="$work/home" XDG_CONFIG_HOME="$work/home/config" XDG_STATE_HOME="$work/home/state" PATH=/nonexistent "$@"; }
  expect "linux: twinblade and libraylib.so" test -x "$d/twinblade" -a -s "$d/libraylib.so"
  holds linux "$d" "$d"
  want=$(dotnet run --project src/Desktop -c Release -- --headless --seconds 60 --seed 2 | grep '^summary:')
  got=$(cd "$work" && run "$d/twinblade" --headless --seconds 60 --seed 2 | grep '^summary:')
  echo "check-release: dotnet run: $want"
  echo "check-release: archive:    $got"
  if [ -n "$got" ] && [ "$got" = "$want" ]; then ok "linux: same run as dotnet run"; else fail "linux: the archive played another run"; fi
  v=$(run "$d/twinblade" --version 2>&1)
  case "$v" in
    *"$version"*) ok "linux: --version: $(echo "$v" | head -n 1)" ;;
    *) fail "linux: --version printed '$v'" ;;
  esac
  expect "linux: desktop entry valid" desktop-file-validate "$d/share/applications/$id.desktop"
  expect "linux: metainfo valid" appstreamcli validate --no-net "$d/share/metainfo/$id.metainfo.xml"
  grep -q "<release version=\"$version\"" "$d/share/metainfo/$id.metainfo.xml" && ok "linux: metainfo names release $version" || fail "linux: metainfo lacks release $version"
  for s in 16 32 48 64 128 256 512; do [ -s "$d/share/icons/hicolor/${s}x$s/apps/$id.png" ] || fail "linux: no ${s}px icon"; done

  # Installed into a prefix (never the real ~/.local), played from there, and taken away without a trace.
  p=$work/prefix
  if (cd "$work" && HOME="$work/home" sh "$d/install.sh" --prefix "$p" >/dev/null); then
    expect "linux: installed desktop entry valid" desktop-file-validate "$p/share/applications/$id.desktop"
    grep -q "^Exec=\"$p/lib/twinblade/twinblade\"$" "$p/share/applications/$id.desktop" && ok "linux: menu entry starts the installed program" || fail "linux: menu entry's Exec"
    got=$(cd "$work" && run "$p/bin/twinblade" --headless --seconds 1 --seed 2 | grep -c '^summary:')
    [ "$got" = 1 ] && ok "linux: installed twinblade plays" || fail "linux: installed twinblade did not play"
    # A second install replaces the first.
    (cd "$work" && HOME="$work/home" sh "$d/install.sh" --prefix "$p" >/dev/null) && ok "linux: install over an install" || fail "linux: install over an install"
    HOME="$work/home" sh "$p/lib/twinblade/uninstall.sh" --prefix "$p" >/dev/null
    left=$(find "$p" -mindepth 1 2>/dev/null | head -n 5)
    [ -z "$left" ] && ok "linux: uninstall left nothing" || fail "linux: uninstall left $left"
  else
    fail "linux: install.sh failed"
  fi
fi

# Windows: the zip unpacked, its program's icon and version in the exe's resources.
win=$out/twinblade-$version-win-x64.zip
if [ ! -f "$win" ]; then fail "no $win"; else
  unzip -q "$win" -d "$work/win"
  d=$work/win/twinblade-$version-win-x64
  expect "win-x64: Twinblade.exe and raylib.dll" test -s "$d/Twinblade.exe" -a -s "$d/raylib.dll"
  holds win-x64 "$d" "$d"
  # What Explorer shows: no console window, the game's icon at every size of the .ico, the product's version.
  info=$(dotnet run tools/release/PeInfo.cs -- "$d/Twinblade.exe")
  echo "$info" | sed 's/^/check-release:      /'
  echo "$info" | grep -q '^subsystem=gui ' && ok "win-x64: a windows program (no console window)" || fail "win-x64: Twinblade.exe is a console program"
  echo "$info" | grep -q ' icons=16,24,32,48,64,256$' && ok "win-x64: the game's icon at 16-256 px" || fail "win-x64: icon sizes"
  echo "$info" | grep -q "^ProductVersion=$version+" && echo "$info" | grep -q '^ProductName=Twinblade$' \
    && ok "win-x64: file properties name Twinblade $version" || fail "win-x64: file properties"
fi

# macOS: the bundle's layout, its Info.plist and the signatures of its code.
for rid in osx-arm64 osx-x64; do
  mac=$out/twinblade-$version-$rid.zip
  if [ ! -f "$mac" ]; then fail "no $mac"; continue; fi
  unzip -q "$mac" -d "$work/$rid"
  c=$work/$rid/Twinblade.app/Contents
  expect "$rid: Twinblade.app with its program, raylib and icon" test -x "$c/MacOS/Twinblade" -a -s "$c/MacOS/libraylib.dylib" -a -s "$c/Resources/Twinblade.icns"
  holds "$rid" "$c/Resources" "$c/Resources"
  zipinfo "$mac" Twinblade.app/Contents/MacOS/Twinblade | grep -q '^-rwx' && ok "$rid: the program keeps its exec bit in the zip" || fail "$rid: exec bit lost"
  minos=$(dotnet run tools/release/MachO.cs -- minos "$c/MacOS/Twinblade" "$c/MacOS/libraylib.dylib")
  plist=$(tr -d ' \n' < "$c/Info.plist")
  for kv in "CFBundleIdentifier</key><string>$id" "CFBundleShortVersionString</key><string>$version" \
            "CFBundleExecutable</key><string>Twinblade" "LSMinimumSystemVersion</key><string>$minos" "CFBundleIconFile</key><string>Twinblade.icns"; do
    case "$plist" in *"$kv"*) ;; *) fail "$rid: Info.plist lacks ${kv%%<*} = ${kv##*>}" ;; esac
  done
  ok "$rid: Info.plist (identifier, version $version, minimum macOS $minos)"
  if dotnet run tools/release/MachO.cs -- verify "$c/MacOS/Twinblade" "$c/MacOS/libraylib.dylib" > "$work/sig" 2>&1; then
    ok "$rid: signatures: $(tr '\n' ';' < "$work/sig")"
  else
    fail "$rid: signatures: $(tr '\n' ';' < "$work/sig")"
  fi
done

[ $failed = 0 ] && echo "check-release: all archives hold" || echo "check-release: some checks FAILED"
exit $failed
