#!/usr/bin/env bash
# Builds what players and operators download, into out/release (or --out DIR):
#   IdleTowerDefence-<version>-linux-x64.tar.gz   the executable, a desktop entry, the icons
#   IdleTowerDefence-<version>-win-x64.zip        a GUI program with the icon in it
#   IdleTowerDefence-<version>-osx-x64.zip        挂机塔防.app (Intel Macs)
#   IdleTowerDefence-<version>-osx-arm64.zip      挂机塔防.app (Apple silicon)
#   RoomServer-<version>-linux-x64.tar.gz         the room server, a sample systemd unit, its docs
# each self-contained (no .NET on the target machine) and compiled ahead of time (ReadyToRun; on Linux the
# game and the runtime as one composite image), with
# the licences of what it ships and a readme; then checks that each archive holds what it must and
# prints its size. <version> is the one in Directory.Build.props with the commit after a plus sign.
#
# usage: release/build.sh [--out DIR] [--only TARGET[,TARGET…]]
#   targets: linux-x64 win-x64 osx-x64 osx-arm64 server (default: all)
# Needs the .NET SDK, tar and gzip, and unzip to check the zip archives (Debian: unzip); checks the
# desktop entry with desktop-file-validate where it is installed (Debian: desktop-file-utils).
set -euo pipefail
export LC_ALL=C.UTF-8 DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

root=$(cd "$(dirname "$0")/.." && pwd)
files="$root/release/files"
out="$root/out/release"
targets=(linux-x64 win-x64 osx-x64 osx-arm64 server)
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    --only) IFS=, read -r -a targets <<< "$2"; shift 2 ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "release/build.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
for t in "${targets[@]}"; do
  case "$t" in linux-x64|win-x64|osx-x64|osx-arm64|server) ;; *) echo "release/build.sh: unknown target '$t'" >&2; exit 2 ;; esac
done

need() { command -v "$1" >/dev/null || { echo "release/build.sh: needs $1 ($2)" >&2; exit 1; }; }
need dotnet "the .NET SDK"
need tar "Debian: tar"
need gzip "Debian: gzip"
case " ${targets[*]} " in *" win-x64 "*|*" osx-"*) need unzip "Debian: unzip" ;; esac

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
[ -n "$version" ] || { echo "release/build.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
commit=$(git -C "$root" rev-parse HEAD 2>/dev/null | cut -c1-10 || true)
build_version=$version${commit:++$commit}
if [ -n "$commit" ] && [ -n "$(git -C "$root" status --porcelain --untracked-files=no 2>/dev/null)" ]; then
  echo "Note: the working tree has uncommitted changes; the archives are named after $commit all the same."
fi
echo "Building $build_version: ${targets[*]}"

# The sources are built in a copy of their own, so the checkout's build output and its restore stay
# as they are (tests may be running there), and the version comes from the commit just read.
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
tar -C "$root" --exclude=bin --exclude=obj -cf - src release/Packaging analysis Directory.Build.props Directory.Packages.props global.json .editorconfig \
  | tar -C "$stage" -xf -
publish_flags=(-c Release --self-contained -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -p:SourceRevisionId="$commit" -nologo -v:quiet)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
mkdir -p "$out"

echo "Drawing the icons"
dotnet build "$stage/release/Packaging" -c Release -nologo -v:quiet -o "$stage/packaging" >/dev/null
packaging() { dotnet "$stage/packaging/Packaging.dll" "$@"; }
icons="$stage/icons"
packaging icons "$icons"

# The .NET runtime's licence and notices, from the runtime pack the publish in $1 was built with.
dotnet_licences() {
  local publish=$1 rid=$2 into=$3 pack runtime
  runtime=$(sed -n 's:.*"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.'"$rid"'/\([^"]*\)".*:\1:p' "$publish"/*.deps.json | head -1)
  pack="${packages%/}/microsoft.netcore.app.runtime.$rid/$runtime"
  [ -n "$runtime" ] && [ -f "$pack/LICENSE.TXT" ] || { echo "release/build.sh: no runtime pack licence for $rid in $pack" >&2; exit 1; }
  cp "$pack/LICENSE.TXT" "$into/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$into/dotnet-THIRD-PARTY-NOTICES.txt"
}

# The game's licences folder and the player's readme for one system.
player_docs() {
  local publish=$1 rid=$2 into=$3 os=$4 title=$5
  mkdir -p "$into/licences"
  cp "$files/licences/README.txt" "$files/licences/raylib.txt" "$root/src/Desktop/fonts/OFL.txt" "$into/licences/"
  dotnet_licences "$publish" "$rid" "$into/licences"
  {
    printf '挂机塔防 %s — %s\n\n' "$build_version" "$title"
    cat "$files/readme/zh/$os.txt" "$files/readme/zh/common.txt"
    printf '\n\n----------------------------------------------------------------------------\n'
    printf 'Idle Tower Defence %s — %s\n\n' "$build_version" "$title"
    cat "$files/readme/en/$os.txt" "$files/readme/en/common.txt"
  } > "$into/README.txt"
}

publish_game() {
  local rid=$1 into=$2
  shift 2
  dotnet publish "$stage/src/Desktop" -r "$rid" "${publish_flags[@]}" "$@" -o "$into"
  rm -f "$into"/*.pdb
}

build_linux() {
  local name="IdleTowerDefence-$build_version-linux-x64" dir
  dir="$stage/linux-x64/$name"
  # The game's code and the runtime's as one composite image: code generic over types of both is then
  # compiled ahead of time too, where separate images leave it to the JIT (about 360 methods before the
  # first frame, against about 110), and the window opens sooner.
  publish_game linux-x64 "$dir" -p:PublishReadyToRunComposite=true
  mv "$dir/Desktop" "$dir/IdleTowerDefence"
  cp "$files/linux/idle-tower-defence.desktop" "$files/linux/install-desktop-entry.sh" "$dir/"
  cp "$icons/icon-256.png" "$dir/idle-tower-defence.png"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$dir/icons/hicolor/${size}x$size/apps"
    cp "$icons/icon-$size.png" "$dir/icons/hicolor/${size}x$size/apps/idle-tower-defence.png"
  done
  player_docs "$dir" linux-x64 "$dir" linux "Linux (x64)"
  tar -C "$stage/linux-x64" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
}

build_windows() {
  local name="IdleTowerDefence-$build_version-win-x64" dir
  dir="$stage/win-x64/$name"
  publish_game win-x64 "$dir" -p:WindowsIconFile="$icons/icon.ico"
  mv "$dir/Desktop.exe" "$dir/IdleTowerDefence.exe"
  player_docs "$dir" win-x64 "$dir" windows "Windows (x64)"
  packaging zip "$dir" "$out/$name.zip"
}

build_macos() {
  local rid=$1 title=$2 name="IdleTowerDefence-$build_version-$1" dir app
  dir="$stage/$rid/$name"
  app="$dir/挂机塔防.app/Contents"
  publish_game "$rid" "$app/MacOS"
  mv "$app/MacOS/Desktop" "$app/MacOS/IdleTowerDefence"
  mkdir -p "$app/Resources"
  cp "$icons/icon.icns" "$app/Resources/AppIcon.icns"
  sed -e "s|@VERSION@|$version|g" -e "s|@BUILD_VERSION@|$build_version|g" "$files/macos/Info.plist" > "$app/Info.plist"
  printf 'APPL????' > "$app/PkgInfo"
  player_docs "$app/MacOS" "$rid" "$dir" macos "$title"
  packaging zip "$dir" "$out/$name.zip"
}

build_server() {
  local name="RoomServer-$build_version-linux-x64" dir
  dir="$stage/server/$name"
  dotnet publish "$stage/src/RoomServer" -r linux-x64 "${publish_flags[@]}" -o "$dir"
  # The development settings hold the published loopback-only app pair: never on a server.
  rm -f "$dir"/*.pdb "$dir/appsettings.Development.json"
  cp "$root/release/room-server/idle-td-rooms.service" "$root/release/room-server/rooms.env.example" \
    "$root/release/room-server/OPERATING.md" "$dir/"
  mkdir -p "$dir/licences"
  dotnet_licences "$dir" linux-x64 "$dir/licences"
  tar -C "$stage/server" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
}

for t in "${targets[@]}"; do
  started=$SECONDS
  case "$t" in
    linux-x64) build_linux ;;
    win-x64) build_windows ;;
    osx-x64) build_macos osx-x64 "macOS (Intel)" ;;
    osx-arm64) build_macos osx-arm64 "macOS (Apple silicon)" ;;
    server) build_server ;;
  esac
  echo "Built $t in $((SECONDS - started)) s"
done

# Each archive must hold its system's executable, native window library, icon and readme (and the
# bundle its plist); a missing entry fails the build.
failed=0
check() {
  local archive=$1 listing entry
  shift
  if [[ $archive == *.zip ]]; then listing=$(unzip -Z1 "$archive"); else listing=$(tar -tzf "$archive"); fi
  for entry in "$@"; do
    grep -qxF "$entry" <<< "$listing" || { echo "MISSING in $(basename "$archive"): $entry" >&2; failed=1; }
  done
}
game_docs=(README.txt licences/OFL.txt licences/raylib.txt licences/dotnet-LICENSE.txt)
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64)
      n="IdleTowerDefence-$build_version-linux-x64"
      check "$out/$n.tar.gz" "$n/IdleTowerDefence" "$n/libraylib.so" "$n/idle-tower-defence.desktop" "$n/idle-tower-defence.png" \
        "$n/icons/hicolor/256x256/apps/idle-tower-defence.png" "$n/install-desktop-entry.sh" "$n/fonts/NotoSansCJKsc-Subset.otf" \
        "$n/content/towers.json" "${game_docs[@]/#/$n/}"
      if command -v desktop-file-validate >/dev/null; then
        tar -xzf "$out/$n.tar.gz" -C "$stage" "$n/idle-tower-defence.desktop"
        desktop-file-validate "$stage/$n/idle-tower-defence.desktop" || failed=1
      fi ;;
    win-x64)
      n="IdleTowerDefence-$build_version-win-x64"
      check "$out/$n.zip" "$n/IdleTowerDefence.exe" "$n/raylib.dll" "$n/fonts/NotoSansCJKsc-Subset.otf" "$n/content/towers.json" \
        "${game_docs[@]/#/$n/}" ;;
    osx-*)
      n="IdleTowerDefence-$build_version-$t"
      c="$n/挂机塔防.app/Contents"
      check "$out/$n.zip" "$c/Info.plist" "$c/MacOS/IdleTowerDefence" "$c/MacOS/libraylib.dylib" "$c/Resources/AppIcon.icns" \
        "$c/MacOS/fonts/NotoSansCJKsc-Subset.otf" "$c/MacOS/content/towers.json" "${game_docs[@]/#/$n/}"
      unzip -p "$out/$n.zip" "$c/Info.plist" | grep -qF "$build_version" || { echo "Info.plist of $n lacks $build_version" >&2; failed=1; } ;;
    server)
      n="RoomServer-$build_version-linux-x64"
      check "$out/$n.tar.gz" "$n/RoomServer" "$n/appsettings.json" "$n/idle-td-rooms.service" "$n/rooms.env.example" "$n/OPERATING.md" \
        "$n/licences/dotnet-LICENSE.txt" ;;
  esac
done
[ "$failed" = 0 ] || exit 1

echo "Archives in $out:"
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) f="IdleTowerDefence-$build_version-linux-x64.tar.gz" ;;
    server) f="RoomServer-$build_version-linux-x64.tar.gz" ;;
    *) f="IdleTowerDefence-$build_version-$t.zip" ;;
  esac
  printf '  %-60s %6s MB\n' "$f" "$(awk -v b="$(stat -c %s "$out/$f")" 'BEGIN { printf "%.1f", b / 1048576 }')"
done
