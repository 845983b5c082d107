#!/usr/bin/env bash
# Builds Boat Trip's release packages, self-contained (no .NET needed on the player's machine), ReadyToRun,
# without debug symbols:
#
#   bash tools/package.sh [--out DIR] [RID ...]
#
# RID is linux-x64, win-x64, osx-arm64 or osx-x64 (default: all four). Into DIR (default dist/):
#   boat-trip-VERSION-linux-x64.tar.gz   folder with the launcher, install.sh, the .desktop file, icons, AppStream data
#   boat-trip-VERSION-win-x64.zip        folder with boat-trip.exe (icon embedded)
#   boat-trip-VERSION-osx-arm64.zip      "Boat Trip.app" (Info.plist, icon set), unsigned
#   boat-trip-VERSION-osx-x64.zip
# each with a player README.txt and the licences. VERSION is the one in Directory.Build.props. Needs the .NET SDK,
# zip and tar; the builds run in a temporary folder, so the tree's own bin/ and obj/ stay as they are.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
here=$root/tools/package
out=$root/dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "package.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for tool in dotnet zip tar; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh needs $tool (Debian: apt-get install $tool)" >&2; exit 2; }
done

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 2; }
# Every file gets the last commit's time, so the same commit packs into the same bytes.
epoch=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
release_date=$(date -u -d "@$epoch" +%Y-%m-%d)
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/boat-trip-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
nuget=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

# macOS refuses to start a binary built for a newer system than it runs: the bundle asks for the highest minimum
# among its binaries (.NET's own need macOS 12; the raylib inside Raylib-cs 7.0.2 was built for macOS 15).
declare -A min_macos=([osx-arm64]=15.0 [osx-x64]=15.0)

publish() { # RID: the self-contained ReadyToRun build into $work/RID/app
  local rid=$1 log=$work/publish-$1.log
  # Composite ReadyToRun compiles the runtime and the game into one image: the generic code the game
  # instantiates across assemblies is precompiled too (about 400 fewer methods to JIT at start-up). On macOS the
  # plain per-assembly form that .NET itself ships is kept: a composite image cannot be tried there from here.
  local composite=true
  case "$rid" in osx-*) composite=false ;; esac
  if ! dotnet publish "$root/src/BoatGame.Desktop" -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=$composite \
      -p:DebugType=none -p:DebugSymbols=false \
      --artifacts-path "$work/build-$rid" -o "$work/$rid/app" >"$log" 2>&1; then
    cat "$log" >&2
    echo "package.sh: publishing $rid failed" >&2
    return 1
  fi
  find "$work/$rid/app" -name '*.pdb' -delete
}

licences() { # RID APP DEST: the licence texts of everything the build in APP ships
  local rid=$1 app=$2 dest=$3 runtime
  mkdir -p "$dest"
  cp "$here"/licenses/*.txt "$dest/"
  cp "$app"/assets/fonts/*.txt "$dest/"
  runtime=$(grep -o "\"runtimepack.Microsoft.NETCore.App.Runtime.$rid/[^\"]*\"" "$app/boat-trip.deps.json" | head -n 1 | sed 's:.*/\(.*\)":\1:')
  local pack=$nuget/microsoft.netcore.app.runtime.$rid/$runtime
  cp "$pack/LICENSE.TXT" "$dest/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-THIRD-PARTY-NOTICES.txt"
  sed -i -e "s/@VERSION@/$version/g" -e "s/@DOTNET@/$runtime/g" "$dest/README.txt"
  chmod 644 "$dest"/*
}

player_readme() { # PLATFORM DEST [ARCH MINOS]
  { sed -n '1,/@KEYS@/p' "$here/player/$1.txt" | sed '$d'
    cat "$here/player/keys.txt"
    sed -n '/@KEYS@/,$p' "$here/player/$1.txt" | sed '1d'
  } | sed -e "s/@VERSION@/$version/g" -e "s/@ARCH@/${3:-}/g" -e "s/@MINOS@/${4:-}/g" > "$2"
}

stamp() { find "$1" -exec touch -h -d "@$epoch" {} +; }

zip_folder() { # PARENT NAME ARCHIVE: NAME inside PARENT, zipped with its Unix modes and links kept
  rm -f "$3"
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -y -9 "$3" -@)
}

package_linux() {
  local name=boat-trip-$version-linux-x64 id=com.tarnwik.BoatTrip
  local top=$work/linux-x64/pkg/$name
  mkdir -p "$top"
  mv "$work/linux-x64/app" "$top/app"
  cp "$here/linux/boat-trip" "$here/linux/install.sh" "$here/linux/uninstall.sh" "$top/"
  mkdir -p "$top/share/applications" "$top/share/metainfo"
  cp "$here/linux/$id.desktop" "$top/share/applications/"
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" "$here/linux/$id.metainfo.xml" > "$top/share/metainfo/$id.metainfo.xml"
  for png in "$root"/src/BoatGame.Desktop/icon/boat-trip-*.png; do
    local n=${png##*-}; n=${n%.png}
    mkdir -p "$top/share/icons/hicolor/${n}x$n/apps"
    cp "$png" "$top/share/icons/hicolor/${n}x$n/apps/$id.png"
  done
  licences linux-x64 "$top/app" "$top/licenses"
  player_readme linux "$top/README.txt"
  chmod 755 "$top/boat-trip" "$top/install.sh" "$top/uninstall.sh" "$top/app/boat-trip"
  stamp "$top"
  tar -C "$work/linux-x64/pkg" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" \
    -czf "$out/$name.tar.gz" "$name"
}

package_windows() {
  local name=boat-trip-$version-win-x64
  local top=$work/win-x64/pkg/$name
  mkdir -p "$(dirname "$top")"
  mv "$work/win-x64/app" "$top"
  licences win-x64 "$top" "$top/licenses"
  player_readme windows "$top/README.txt"
  sed -i 's/$/\r/' "$top/README.txt" "$top"/licenses/*.txt   # Notepad-friendly line ends
  stamp "$top"
  zip_folder "$(dirname "$top")" "$name" "$out/$name.zip"
}

package_macos() { # RID
  local rid=$1 arch name minos=${min_macos[$1]}
  case "$rid" in osx-arm64) arch="Apple silicon" ;; *) arch="Intel" ;; esac
  name=boat-trip-$version-$rid
  local pkg=$work/$rid/pkg app="$work/$rid/pkg/Boat Trip.app"
  mkdir -p "$app/Contents/Resources"
  mv "$work/$rid/app" "$app/Contents/MacOS"
  sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" "$here/macos/Info.plist" > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp "$root/src/BoatGame.Desktop/icon/boat-trip.icns" "$app/Contents/Resources/"
  licences "$rid" "$app/Contents/MacOS" "$app/Contents/Resources/licenses"
  cp -R "$app/Contents/Resources/licenses" "$pkg/licenses"
  player_readme macos "$pkg/README.txt" "$arch" "$minos"
  chmod 755 "$app/Contents/MacOS/boat-trip"
  stamp "$pkg"
  rm -f "$out/$name.zip"
  (cd "$pkg" && find "Boat Trip.app" README.txt licenses | LC_ALL=C sort | zip -q -X -y -9 "$out/$name.zip" -@)
}

echo "Boat Trip $version: publishing ${rids[*]} (self-contained, ReadyToRun) ..."
pids=()
for rid in "${rids[@]}"; do publish "$rid" & pids+=($!); done
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
[ $failed -eq 0 ] || exit 1
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-*) package_macos "$rid" ;;
  esac
done
for rid in "${rids[@]}"; do
  f=$(ls "$out"/boat-trip-"$version"-"$rid".* 2>/dev/null | head -n 1)
  awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "%-44s %6.1f MiB\n", n, b / 1048576 }'
done
