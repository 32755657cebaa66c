#!/usr/bin/env bash
# Builds the release archives into DIR (default: artifacts/release):
#   towerrun-VERSION-linux-x64.tar.gz   the native build (one executable, no .NET needed)
#   towerrun-VERSION-win-x64.zip        trimmed self-contained JIT builds with precompiled code, for the systems
#   towerrun-VERSION-osx-arm64.tar.gz   that cannot be compiled natively from here
# Each holds the program, raylib's library for its system, the assets and the licences; the Linux one also a
# towerrun.desktop file and the icon. VERSION is the Version property of Directory.Build.props.
#   bash tools/release.sh [DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mkdir -p "${1:-artifacts/release}" && cd "${1:-artifacts/release}" && pwd)

# The native compiler links with clang; the runtime it links in needs zlib.
if ! command -v clang >/dev/null || ! dpkg -s zlib1g-dev >/dev/null 2>&1; then
  echo "release: installing clang zlib1g-dev"
  apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq clang zlib1g-dev >/dev/null
fi

version=$(dotnet msbuild src/Desktop -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
dotnet run --project tools/IconGen -c Release -- "$stage/towerrun.png" 256
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

for rid in linux-x64 win-x64 osx-arm64; do
  name="towerrun-$version-$rid"
  dir="$stage/$name"
  if [ "$rid" = linux-x64 ]; then
    dotnet publish src/Desktop -c Release -r "$rid" -o "$dir" -nologo -v quiet
  else
    dotnet publish src/Desktop -c Release -r "$rid" --self-contained -p:PublishAot=false -p:PublishTrimmed=true -o "$dir" -nologo -v quiet
  fi
  # Debug symbols and API docs stay with the build; a player needs neither.
  find "$dir" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -delete
  mkdir -p "$dir/licences"
  cp packaging/raylib-LICENSE.txt packaging/THIRD-PARTY.txt "$dir/licences/"
  cp "$dotnet_root/LICENSE.txt" "$dir/licences/dotnet-LICENSE.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$dir/licences/dotnet-ThirdPartyNotices.txt"
  cp assets/fonts/*LICENSE* "$dir/licences/"
  cp "$stage/towerrun.png" "$dir/"
  if [ "$rid" = linux-x64 ]; then
    cp packaging/towerrun.desktop "$dir/"
  fi
  rm -f "$out/$name".*
  case "$rid" in
    win-*) (cd "$stage" && zip -qr "$out/$name.zip" "$name") ;;
    *) tar -C "$stage" -czf "$out/$name.tar.gz" "$name" ;;
  esac
  echo "release: $out/$(ls "$out" | grep -F "$name.")"
done
