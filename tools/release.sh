#!/usr/bin/env bash
# The player's downloads: one self-contained archive per target, named with the product's version.
#     bash tools/release.sh [--out DIR] [--no-screenshots] [TARGET...]
# Targets: linux-x64 (.tar.gz), win-x64 (.zip), osx-arm64 and osx-x64 (a zipped Twinblade.app); all four
# when none is named. Archives go to out/release (or DIR). No .NET is needed to play any of them.
# The Linux metainfo lists screenshots the game takes of itself here (under xvfb-run when there is no
# display); --no-screenshots leaves them out, for a quick build that is not to be published.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

out=$root/out/release
screenshots=1
targets=()
all=(linux-x64 win-x64 osx-arm64 osx-x64)
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$(realpath -m "$2"); shift 2 ;;
    --no-screenshots) screenshots=0; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1 (try --help)" >&2; exit 2 ;;
    *) [[ " ${all[*]} " == *" $1 "* ]] || { echo "release: unknown target $1 (${all[*]})" >&2; exit 2; }; targets+=("$1"); shift ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
id=org.twinblade.Twinblade
# Where the project's web page and the metainfo's screenshots are published.
homepage=${TWINBLADE_HOMEPAGE:-https://twinblade.org}
project=src/Desktop/Twinblade.Desktop.csproj
prop() { dotnet msbuild "$project" -nologo -getProperty:"$1"; }
version=$(prop Version)
copyright=$(prop Copyright)
runtime=$(prop BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
commit=$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
# Every file in the archives carries the commit's time, so the same commit gives the same archives.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$stamp" +%Y-%m-%d)
notes=packaging/release-notes/$version.txt
[ -f "$notes" ] || { echo "release: no release notes for $version: write $notes (one line each)" >&2; exit 1; }

echo "release: Twinblade $version ($commit), .NET runtime $runtime, targets ${targets[*]}"
work=$out/.work
rm -rf "$work"
mkdir -p "$out"

# Measured (see the README): a self-contained single file with ReadyToRun code starts fastest on Linux (55 ms
# to the end of a one-second headless run, against 67 ms for the plain folder, at the same archive size);
# compressing it quadruples the start for no smaller archive. Wine 8 cannot start a single-file Windows
# program ("Failed to create CoreCLR, 0x80070057"), so Windows gets the plain folder, which Wine plays.
# Trimmed (38 MB -> 13 MB archives, the same runs): the engine's reflection is annotated, and a trim warning
# is an error here as everywhere in the build.
publish() {
  local rid=$1 single=true
  case "$rid" in win-*) single=false ;; esac
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishSingleFile=$single -p:PublishReadyToRun=true -p:PublishTrimmed=true -o "$work/publish/$rid" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "release: publishing $rid failed" >&2; exit 1; }
  rm -f "$work/publish/$rid"/*.pdb
}

# The licence of everything in the archive: the runtime's (from the very runtime pack that was bundled),
# raylib's and Raylib-cs's (packaging/licenses), and every font's (assets/fonts/**/LICENSE*): a font added
# with its licence beside it is covered without a change here.
notices() {
  local rid=$1 to=$2 pack
  pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime
  [ -f "$pack/LICENSE.TXT" ] || { echo "release: the runtime pack's licence is not at $pack" >&2; exit 1; }
  mkdir -p "$to"
  cp "$pack/LICENSE.TXT" "$to/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-runtime-third-party-notices.txt"
  cp packaging/licenses/*.txt "$to/"
  find assets/fonts -name 'LICENSE*' -type f | sort | while read -r f; do cp "$f" "$to/font-$(basename "$f" | sed 's/^LICENSE-*//')"; done
  {
    echo "Twinblade $version - $copyright."
    echo
    echo "Twinblade ships with the following, each under the licence in the file named:"
    echo "  .NET runtime $runtime (MIT)                 dotnet-runtime.txt, dotnet-runtime-third-party-notices.txt"
    echo "  raylib (zlib)                              raylib.txt"
    echo "  Raylib-cs (zlib)                           Raylib-cs.txt"
    for f in "$to"/font-*; do printf '  %-42s %s\n' "font: $(basename "$f" .txt | sed 's/^font-//')" "$(basename "$f")"; done
  } > "$to/README.txt"
}

# A short guide beside the program, for the player who opens the archive.
player_readme() {
  local to=$1 start=$2
  cat > "$to" <<TXT
Twinblade $version

Start: $start
The game opens on its title: click or press Enter to start. Click the left or right half of the screen
(or Q / E) for the two skills, U for the upgrades, Esc for the menu, Ctrl+Q to quit.
\`--help\` lists the command-line options. The licences of everything included are in licenses/.
TXT
}

stamp_tree() { find "$1" -exec touch -h -d "@$stamp" {} +; }

zip_tree() {   # zip_tree FOLDER-CONTAINING ENTRY ARCHIVE
  stamp_tree "$1/$2"
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -y -9 "$3" -@)
}

metainfo() {
  local to=$1 shots=
  if [ "$screenshots" = 1 ]; then
    shots=$(for s in "$out"/screenshots/*.png; do
      n=$(basename "$s" .png)
      caption=$([ "$n" = "${n%-title}" ] && echo "A run in play, with both skills and the upgrades" || echo "The title")
      [ "$n" = "${n%-title}" ] && t=' type="default"' || t=
      printf '    <screenshot%s>\n      <caption>%s</caption>\n      <image type="source" width="1280" height="720">%s/screenshots/%s/%s.png</image>\n    </screenshot>\n' \
        "$t" "$caption" "$homepage" "$version" "$n"
    done)
    shots=$(printf '  <screenshots>\n%s\n  </screenshots>' "$shots")
  fi
  local rel
  rel=$(printf '    <release version="%s" date="%s">\n      <description>\n        <ul>\n' "$version" "$day"
        sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/^/          <li>/' -e 's|$|</li>|' "$notes"
        printf '        </ul>\n      </description>\n    </release>')
  awk -v shots="$shots" -v rel="$rel" -v home="$homepage" \
    '{ gsub(/@HOMEPAGE@/, home) } /^@SCREENSHOTS@$/ { if (shots != "") print shots; next } /^@RELEASES@$/ { print rel; next } { print }' \
    packaging/linux/$id.metainfo.xml.in > "$to"
}

take_screenshots() {   # the published Linux program draws its own screenshots, as a player would see it
  local exe=$1 home
  home=$(mktemp -d)
  mkdir -p "$out/screenshots"
  local run=(env HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" "$exe" --width 1280 --height 720 --seed 2)
  local xvfb=()
  [ -n "${DISPLAY:-}" ] || xvfb=(xvfb-run -a -s "-screen 0 1920x1080x24")
  "${xvfb[@]}" "${run[@]}" --screenshot "$out/screenshots/twinblade-play.png" --frames 1500 --autoplay --no-title >/dev/null
  "${xvfb[@]}" "${run[@]}" --screenshot "$out/screenshots/twinblade-title.png" --frames 90 --show title >/dev/null
  rm -rf "$home"
}

linux() {
  local rid=$1 pub=$work/publish/$1 name=twinblade-$version-$1
  local d=$work/stage/$name
  mkdir -p "$d/share/applications" "$d/share/metainfo"
  cp "$pub/Twinblade" "$d/twinblade"
  cp "$pub/libraylib.so" "$d/"
  cp -R "$pub/assets" "$d/"
  notices "$rid" "$d/licenses"
  cp packaging/linux/install.sh packaging/linux/uninstall.sh "$d/"
  cp packaging/linux/$id.desktop "$d/share/applications/"
  for png in assets/icon/twinblade-*.png; do
    size=$(basename "$png" .png | sed 's/^twinblade-//')
    mkdir -p "$d/share/icons/hicolor/${size}x$size/apps"
    cp "$png" "$d/share/icons/hicolor/${size}x$size/apps/$id.png"
  done
  rm -rf "$out/screenshots"
  [ "$screenshots" = 0 ] || take_screenshots "$d/twinblade"
  metainfo "$d/share/metainfo/$id.metainfo.xml"
  player_readme "$d/README.txt" "./twinblade here, or \`sh install.sh\` to put Twinblade in the menu (into ~/.local; sh uninstall.sh removes it)."
  stamp_tree "$d"
  tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -n -9 > "$out/$name.tar.gz"
}

windows() {
  local rid=$1 pub=$work/publish/$1 name=twinblade-$version-$1
  local d=$work/stage/$name
  mkdir -p "$d"
  cp -R "$pub/." "$d/"
  notices "$rid" "$d/licenses"
  player_readme "$d/README.txt" "Twinblade.exe"
  zip_tree "$work/stage" "$name" "$out/$name.zip"
}

macos() {
  local rid=$1 pub=$work/publish/$1 name=twinblade-$version-$1
  local app=$work/stage/$rid/Twinblade.app
  local c=$app/Contents
  mkdir -p "$c/MacOS" "$c/Resources"
  cp "$pub/Twinblade" "$pub/libraylib.dylib" "$c/MacOS/"
  chmod 755 "$c/MacOS/Twinblade" "$c/MacOS/libraylib.dylib"
  # Only code lives in MacOS; the game finds its assets in Resources when run from a bundle.
  cp -R "$pub/assets" "$c/Resources/"
  cp assets/icon/twinblade.icns "$c/Resources/Twinblade.icns"
  notices "$rid" "$c/Resources/licenses"
  # The bundle asks for the newest macOS any of its code asks for (raylib's library sets the bar).
  local minos
  minos=$(dotnet run tools/release/MachO.cs -- minos "$c/MacOS/Twinblade" "$c/MacOS/libraylib.dylib")
  sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/" -e "s/@COPYRIGHT@/$copyright/" packaging/macos/Info.plist.in > "$c/Info.plist"
  printf 'APPL????' > "$c/PkgInfo"
  # The SDK signs the program ad hoc and raylib's library comes signed: checked, page by page.
  dotnet run tools/release/MachO.cs -- verify "$c/MacOS/Twinblade" "$c/MacOS/libraylib.dylib" | sed 's/^/release: /'
  echo "release: $rid bundle needs macOS $minos"
  zip_tree "$work/stage/$rid" Twinblade.app "$out/$name.zip"
}

mkdir -p "$work"
for rid in "${targets[@]}"; do
  echo "release: $rid"
  rm -f "$out/twinblade-$version-$rid".*
  publish "$rid"
  case "$rid" in
    linux-*) linux "$rid" ;;
    win-*) windows "$rid" ;;
    osx-*) macos "$rid" ;;
  esac
done
rm -rf "$work"
echo "release: archives in $out"
for f in "$out"/*.tar.gz "$out"/*.zip; do [ -e "$f" ] && printf '  %-44s %10d bytes\n' "$(basename "$f")" "$(stat -c %s "$f")"; done
exit 0
