#!/usr/bin/env bash
# Builds the release packages: one self-contained archive per system, under artifacts/.
#
#   tools/release.sh                      all of linux-x64 win-x64 osx-arm64 osx-x64
#   tools/release.sh linux-x64 win-x64    only these
#
# Each is a `dotnet publish -c Release -r RID --self-contained` of the game, as the project
# file sets it up, laid out with what a player needs beside it: artifacts/Blastline-VERSION-RID
# .tar.gz for Linux and macOS, .zip for Windows. The files that go with the game are in
# assets/ (fonts, icons, read-mes, licences); the .NET runtime's licence and notices come from
# the runtime pack that was published.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

known=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${known[@]}")
for rid in "${rids[@]}"; do
  case " ${known[*]} " in
    *" $rid "*) ;;
    *) echo "release: no package for '$rid'; one of: ${known[*]}" >&2; exit 2 ;;
  esac
done

project=src/Game/Blastline.csproj
version=$(dotnet msbuild "$project" -getProperty:Version | tr -d '\r' | tail -n 1)
[ -n "$version" ] || version=0.0.0
# It goes into file names and the macOS Info.plist: nothing but a plain version.
if ! [[ $version =~ ^[0-9A-Za-z][0-9A-Za-z.+-]*$ ]]; then
  echo "release: the project's version '$version' is not a plain version number" >&2
  exit 1
fi

packages=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: //p' | tr -d '\r')
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

out=artifacts
mkdir -p "$out"

# The .NET runtime's licence and third-party notices, from the pack this publish used, else
# from the SDK's own copies.
runtime_licences() {
  local rid=$1 publish=$2 dest=$3 version dir
  # An ahead-of-time build has no deps.json: the runtime pack of the SDK is the one it used.
  version=$(sed -n "s/.*\"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.$rid\/\([^\"]*\)\".*/\1/p" "$publish/Blastline.deps.json" 2>/dev/null | head -n 1 || true)
  [ -n "$version" ] || version=$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion | tr -d '\r' | tail -n 1)
  for dir in "$packages/microsoft.netcore.app.runtime.$rid/$version" \
             "$packages/microsoft.netcore.app.runtime.nativeaot.$rid/$version"; do
    if [ -f "$dir/LICENSE.TXT" ] && [ -f "$dir/THIRD-PARTY-NOTICES.TXT" ]; then
      cp "$dir/LICENSE.TXT" "$dest/dotnet-runtime-LICENSE.txt"
      cp "$dir/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
      return
    fi
  done
  if [ -f "$dotnet_root/LICENSE.txt" ] && [ -f "$dotnet_root/ThirdPartyNotices.txt" ]; then
    cp "$dotnet_root/LICENSE.txt" "$dest/dotnet-runtime-LICENSE.txt"
    cp "$dotnet_root/ThirdPartyNotices.txt" "$dest/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
    return
  fi
  echo "release: no licence of the .NET runtime found for $rid" >&2
  exit 1
}

# A player's text file: Windows ones in its line ends.
text() {
  local from=$1 to=$2 crlf=$3 arch=${4:-}
  sed -e "s/@VERSION@/$version/g" -e "s/@ARCH@/$arch/g" "$from" > "$to"
  if [ "$crlf" = yes ]; then sed -i 's/$/\r/' "$to"; fi
}

zip_folder() {
  local parent=$1 name=$2 archive=$3
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then
    (cd "$parent" && zip -q -r -X -9 "$archive" "$name")
  elif command -v python3 >/dev/null 2>&1; then
    python3 - "$parent" "$name" "$archive" <<'PY'
import os, sys, zipfile
parent, name, archive = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, parent))
PY
  else
    echo "release: neither zip nor python3 is here to make $archive (apt-get install zip)" >&2
    exit 1
  fi
}

tar_folder() {
  local parent=$1 name=$2 archive=$3
  local owner=()
  # GNU tar can leave the builder's user out of the archive.
  if tar --version 2>/dev/null | grep -q GNU; then owner=(--owner=0 --group=0 --numeric-owner --sort=name); fi
  tar -C "$parent" "${owner[@]}" -cf - "$name" | gzip -9 > "$archive"
}

summary=()
for rid in "${rids[@]}"; do
  started=$SECONDS
  name="Blastline-$version-$rid"
  publish="$out/publish/$rid"
  stage="$out/stage/$name"
  rm -rf "$publish" "$stage"
  echo "release: publishing $rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained -o "$publish" -v quiet -nologo

  case $rid in
    win-*) exe=Blastline.exe native=raylib.dll ;;
    osx-*) exe=Blastline native=libraylib.dylib ;;
    *) exe=Blastline native=libraylib.so ;;
  esac
  for need in "$exe" "$native" blastline.settings.json fonts/DejaVuSans.ttf fonts/DejaVuSans-Bold.ttf fonts/LICENSE \
      icons/blastline-64.png icons/blastline-256.png; do
    [ -e "$publish/$need" ] || { echo "release: the $rid publish has no $need" >&2; exit 1; }
  done

  case $rid in
    osx-*) game="$stage/Blastline.app/Contents/MacOS" ;;
    *) game="$stage" ;;
  esac
  mkdir -p "$game" "$stage/licenses"
  cp -a "$publish/." "$game/"
  # Debug symbols stay with the build, not with the players.
  find "$game" \( -name '*.pdb' -o -name '*.dbg' \) -delete
  find "$game" -name '*.dSYM' -prune -exec rm -rf {} +

  cp assets/release/licenses/*.txt "$stage/licenses/"
  cp assets/fonts/LICENSE "$stage/licenses/DejaVu-fonts.txt"
  runtime_licences "$rid" "$publish" "$stage/licenses"

  case $rid in
    linux-*)
      text assets/release/README-linux.txt "$stage/README.txt" no
      cp assets/release/blastline.desktop "$stage/"
      cp assets/release/install-desktop-entry.sh "$stage/"
      ;;
    win-*)
      text assets/release/README-windows.txt "$stage/README.txt" yes
      for f in "$stage"/licenses/*.txt; do sed -i 's/\r*$/\r/' "$f"; done
      ;;
    osx-*)
      arch=$([ "$rid" = osx-arm64 ] && echo "Apple silicon" || echo "Intel")
      text assets/release/README-macos.txt "$stage/README.txt" no "$arch"
      contents="$stage/Blastline.app/Contents"
      mkdir -p "$contents/Resources"
      text assets/release/Info.plist "$contents/Info.plist" no
      cp assets/icons/blastline.icns "$contents/Resources/"
      printf 'APPL????' > "$contents/PkgInfo"
      ;;
  esac

  # Plain modes whatever the cache's files had; only programs may be run.
  find "$stage" -type d -exec chmod 755 {} +
  find "$stage" -type f -exec chmod 644 {} +
  for run in "$game/$exe" "$game/createdump" "$stage/install-desktop-entry.sh"; do
    if [ -e "$run" ]; then chmod 755 "$run"; fi
  done

  case $rid in
    win-*) archive="$root/$out/$name.zip"; zip_folder "$out/stage" "$name" "$archive" ;;
    *) archive="$root/$out/$name.tar.gz"; tar_folder "$out/stage" "$name" "$archive" ;;
  esac
  packed=$(stat -c %s "$archive")
  unpacked=$(du -sb "$stage" | cut -f1)
  files=$(find "$stage" -type f | wc -l)
  summary+=("$(awk -v n="$(basename "$archive")" -v p="$packed" -v u="$unpacked" -v f="$files" -v s=$((SECONDS - started)) \
    'BEGIN { printf "%-42s %6.1f MB packed, %6.1f MB unpacked, %4d files, %3d s", n, p / 1048576, u / 1048576, f, s }')")
done

echo "release: version $version"
printf '  %s\n' "${summary[@]}"
