#!/usr/bin/env bash
# A download for one desktop: bash scripts/package.sh RID   (RID: linux-x64, win-x64 or osx-arm64)
# writes artifacts/cubrio-VERSION-RID.tar.gz (Linux) or .zip (Windows, macOS), one folder inside, and prints its path.
#   linux-x64  the native (Native AOT) program, libraylib.so, the font and its licence, a desktop entry, the icon,
#              a player's README and install.sh (menu entry and icon in the user's XDG folders)
#   win-x64    a self-contained, trimmed, ReadyToRun publish with raylib.dll, the font and the README
#   osx-arm64  the same as Cubrio.app (Contents/Info.plist, Contents/MacOS/..., Contents/Resources/cubrio.png)
# The version is the one the build sets (Directory.Build.props). Native AOT compiles for the machine it runs on,
# so the Linux archive is made on Linux x64; the other two are cross-built JIT publishes and run nowhere here.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rid=${1:-}
case $rid in
  linux-x64 | win-x64 | osx-arm64) ;;
  *) echo "usage: bash scripts/package.sh linux-x64|win-x64|osx-arm64" >&2; exit 2 ;;
esac
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
project=$root/src/Cubrio.Desktop
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
name=cubrio-$version-$rid
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish=$work/publish
mkdir -p "$root/artifacts"

echo "package: publishing $rid (version $version)" >&2
if [ "$rid" = linux-x64 ]; then
  dotnet publish "$project" -c Release -r "$rid" -p:PublishAot=true -o "$publish" -nologo -v q -clp:NoSummary >&2
else
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishTrimmed=true -p:PublishReadyToRun=true \
    -p:DebugType=none -o "$publish" -nologo -v q -clp:NoSummary >&2
fi
# Debugging symbols stay out of a player's download.
find "$publish" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +

# The icon is drawn by the game's own art code; the build machine runs the freshly built JIT program for it.
dotnet build "$project" -c Release -nologo -v q -clp:NoSummary >&2
icon=$work/cubrio.png
dotnet "$project/bin/Release/net10.0/Cubrio.dll" --write-icon "$icon" >&2
sed "s/@VERSION@/$version/" "$root/packaging/README.txt" >"$work/README.txt"

case $rid in
  linux-x64)
    dir=$work/$name
    mkdir -p "$dir"
    cp -r "$publish"/. "$dir"/
    cp "$icon" "$dir/cubrio.png"
    cp "$work/README.txt" "$dir/README.txt"
    cp "$root/packaging/install.sh" "$dir/install.sh"
    sed -e 's|@EXEC@|Cubrio|' -e 's|@ICON@|cubrio|' "$root/packaging/cubrio.desktop" >"$dir/cubrio.desktop"
    chmod 755 "$dir/Cubrio" "$dir/install.sh"
    out=$root/artifacts/$name.tar.gz
    tar -C "$work" -czf "$out" --owner=0 --group=0 "$name"
    ;;
  win-x64)
    dir=$work/$name
    mkdir -p "$dir"
    cp -r "$publish"/. "$dir"/
    sed 's/$/\r/' "$work/README.txt" >"$dir/README.txt"
    out=$root/artifacts/$name.zip
    rm -f "$out"
    (cd "$work" && zip -qr -9 "$out" "$name")
    ;;
  osx-arm64)
    dir=$work/$name
    app=$dir/Cubrio.app
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp -r "$publish"/. "$app/Contents/MacOS"/
    cp "$icon" "$app/Contents/Resources/cubrio.png"
    sed "s/@VERSION@/$version/g" "$root/packaging/Info.plist" >"$app/Contents/Info.plist"
    cp "$work/README.txt" "$dir/README.txt"
    chmod 755 "$app/Contents/MacOS/Cubrio"
    out=$root/artifacts/$name.zip
    rm -f "$out"
    (cd "$work" && zip -qr -9 -y "$out" "$name")
    ;;
esac
echo "package: $(du -h "$out" | cut -f1) $out" >&2
echo "$out"
