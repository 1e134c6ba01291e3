#!/usr/bin/env bash
# The release archives, into out/release/:
#   splitrun-VERSION-linux-x64.tar.gz    the native binary, raylib, the levels, a .desktop entry and icons
#   splitrun-VERSION-windows-x64.zip     self-contained, compiled ahead (ReadyToRun), raylib.dll
#   splitrun-VERSION-macos-arm64.zip     Splitrun.app, self-contained, compiled ahead
#   splitrun-VERSION-macos-x64.zip       the same for Intel Macs
# each with THIRD-PARTY-NOTICES.txt. VERSION is the first argument, else the VERSION file.
# Needs the .NET 10 SDK, clang and zlib's headers (the native binary's link step) and zip.
set -euo pipefail
cd "$(dirname "$0")"

version=${1:-$(tr -d '[:space:]' <VERSION)}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "release.sh: '$version' is not a version (1.2.3 or 1.2.3-beta.1)" >&2
  exit 2
fi
for tool in dotnet clang zip; do
  command -v "$tool" >/dev/null || { echo "release.sh: $tool is needed" >&2; exit 2; }
done

out=out/release
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
rm -rf "$out"
mkdir -p "$out"

# Each build has its own intermediate folder, so they run side by side and leave the checkout's bin/ and obj/ alone.
publish() {
  local rid=$1
  shift
  dotnet publish src/Splitrun.Desktop -c Release -r "$rid" -p:Version="$version" -p:DebugType=none \
    --artifacts-path "$work/build-$rid" -o "$work/$rid" -nologo -v quiet "$@" >"$work/$rid.log" 2>&1 ||
    { cat "$work/$rid.log" >&2; echo "release.sh: the $rid build failed" >&2; return 1; }
}

# The icons come from the game itself (`splitrun icon`), so the native build goes first.
publish linux-x64 -p:PublishAot=true
"$work/linux-x64/splitrun" icon --out "$work/icon" >/dev/null

# Self-contained single files: the .NET runtime inside, trimmed to what the game uses, ReadyToRun code.
managed=(--self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true)
pids=()
publish win-x64 "${managed[@]}" -p:WindowsIcon="$work/icon/splitrun.ico" &
pids+=($!)
publish osx-arm64 "${managed[@]}" &
pids+=($!)
publish osx-x64 "${managed[@]}" &
pids+=($!)
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
[ "$failed" -eq 0 ]

# One notices file: raylib and its binding, the font, and the .NET runtime compiled into every build.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
{
  cat packaging/NOTICES.txt
  printf '\n================================================================================\n'
  printf 'DejaVu Sans and DejaVu Sans Bold: the font of every text in the game\n\n'
  cat src/Splitrun.Desktop/Fonts/LICENSE.txt
  printf '\n================================================================================\n'
  printf '.NET runtime and libraries (compiled into the game): MIT licence\n\n'
  cat "$dotnet_root/LICENSE.txt"
  printf '\n.NET third-party notices:\n\n'
  cat "$dotnet_root/ThirdPartyNotices.txt"
} >"$work/THIRD-PARTY-NOTICES.txt"

# Linux: a folder to unpack anywhere and run, with a desktop entry and icons an install script puts in place.
name=splitrun-$version-linux-x64
dir=$work/stage/$name
mkdir -p "$dir"
cp -r "$work/linux-x64/." "$dir/"
cp packaging/splitrun.desktop packaging/install.sh "$work/THIRD-PARTY-NOTICES.txt" "$dir/"
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
  cp "$work/icon/splitrun-$size.png" "$dir/icons/hicolor/${size}x${size}/apps/splitrun.png"
done
chmod 755 "$dir/splitrun" "$dir/install.sh"
tar -C "$work/stage" --owner=0 --group=0 --sort=name -czf "$out/$name.tar.gz" "$name"

# Windows: a folder with splitrun.exe.
name=splitrun-$version-windows-x64
dir=$work/stage/$name
mkdir -p "$dir"
cp -r "$work/win-x64/." "$dir/"
cp "$work/THIRD-PARTY-NOTICES.txt" "$dir/"
(cd "$work/stage" && zip -qr9 "$OLDPWD/$out/$name.zip" "$name")

# macOS: Splitrun.app, the binary and its levels in Contents/MacOS, beside the notices.
for arch in arm64 x64; do
  name=splitrun-$version-macos-$arch
  dir=$work/stage/$name
  app=$dir/Splitrun.app/Contents
  mkdir -p "$app/MacOS" "$app/Resources"
  cp -r "$work/osx-$arch/." "$app/MacOS/"
  cp "$work/icon/splitrun.icns" "$app/Resources/"
  sed "s/@VERSION@/$version/g" packaging/Info.plist >"$app/Info.plist"
  cp "$work/THIRD-PARTY-NOTICES.txt" "$dir/"
  chmod 755 "$app/MacOS/splitrun"
  (cd "$work/stage" && zip -qry9 "$OLDPWD/$out/$name.zip" "$name")
done

ls -l "$out"
