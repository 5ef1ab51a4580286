#!/usr/bin/env bash
# CI's check of the Linux download: unpacks artifacts/cubrio-VERSION-linux-x64.tar.gz and runs the native program
# in it with no .NET anywhere on its path: --version, a headless self-play that must play exactly the games the
# JIT build plays on the same seed, a balance report, and a window (under xvfb-run) whose screenshot is written.
# Exits non-zero at the first thing that does not hold.  bash scripts/check-package.sh [ARCHIVE]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
archive=${1:-$(ls "$root"/artifacts/cubrio-*-linux-x64.tar.gz | head -n 1)}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "check-package: $*" >&2; exit 1; }

tar -C "$work" -xzf "$archive"
dir=$(find "$work" -mindepth 1 -maxdepth 1 -type d | head -n 1)
for f in Cubrio libraylib.so fonts/Quicksand-Bold.ttf fonts/Quicksand-LICENSE.txt cubrio.desktop cubrio.png README.txt install.sh; do
  [ -e "$dir/$f" ] || fail "the archive lacks $f"
done
file_type=$(head -c 4 "$dir/Cubrio" | od -An -c | tr -d ' ')
[ "$file_type" = '177ELF' ] || fail "Cubrio is not a native program"
[ "$(head -c 8 "$dir/cubrio.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "cubrio.png is not a PNG"
grep -q '^Exec=' "$dir/cubrio.desktop" && grep -q '^Icon=' "$dir/cubrio.desktop" || fail "cubrio.desktop lacks Exec or Icon"

# No .NET: a path of the system's programs less dotnet, none of the variables that point at a runtime, and a
# program that is no .NET host (a host finds the runtime in its default folders whatever the path says).
mkdir -p "$work/bin"
for p in /usr/local/bin/* /usr/sbin/* /usr/bin/* /sbin/* /bin/*; do
  name=${p##*/}
  [ "$name" = dotnet ] || [ -e "$work/bin/$name" ] || ln -s "$p" "$work/bin/$name"
done
bare=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath PATH="$work/bin")
"${bare[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is on the bare path; the check would prove nothing"
grep -q libhostfxr "$dir/Cubrio" && fail "Cubrio is a .NET host that needs an installed runtime"

version=$("${bare[@]}" "$dir/Cubrio" --version)
case $archive in *"-${version#Cubrio }-"* | *"-$(cut -d' ' -f2 <<<"$version")-"*) ;; *) fail "--version says '$version', the archive is $archive" ;; esac
echo "check-package: $version"

run=(--headless --autoplay --seed 4 --quit-after-seconds 600)
"${bare[@]}" "$dir/Cubrio" "${run[@]}" --data-dir "$work/native" --stats "$work/native.json" >/dev/null
dotnet "$root/src/Cubrio.Desktop/bin/Release/net10.0/Cubrio.dll" "${run[@]}" --data-dir "$work/jit" --stats "$work/jit.json" >/dev/null
# Everything but the timings and the memory figures must be the same, game for game.
played() { grep -vE '"(realSeconds|meanFrameMs|p99FrameMs|meanPresentedFrameMs|allocatedBytesPerFrame|allocatingFramesPercent|meanAllocatedBytesPerFrame|peakWorkingSetMb|managedHeapMb|managedCommittedMb)"' "$1"; }
diff <(played "$work/jit.json") <(played "$work/native.json") >&2 || fail "the native run played other games than the JIT run"
grep -q '"exceptions": *0' "$work/native.json" || fail "the native run caught exceptions"
echo "check-package: headless self-play matches the JIT build, $(grep -o '"gamesStarted": *[0-9]*' "$work/native.json")"

"${bare[@]}" "$dir/Cubrio" --headless --autoplay --seed 4 --quit-after-seconds 300 --data-dir "$work/report" \
  --report "$work/report.html" --compare-config "$root/samples/remote_config.json" >/dev/null
grep -q 'cubrio-report-data' "$work/report.html" || fail "the report has no data block"
echo "check-package: balance report written"

command -v xvfb-run >/dev/null 2>&1 || fail "xvfb-run is missing: the window cannot be checked"
# Other programs may be taking virtual screens at the same moment (xvfb-run -a only looks for a free number):
# start from a random one and try again when the screen was taken under us.
window_ok=0
for try in 1 2 3; do
  rm -rf "$work/window" "$work/shot.png"
  if "${bare[@]}" xvfb-run -a -n $((100 + RANDOM % 800)) -s "-screen 0 1280x1024x24" "$dir/Cubrio" --seed 4 --autoplay \
      --quit-after-seconds 4 --data-dir "$work/window" --screenshot "$work/shot.png" >/dev/null 2>&1; then
    window_ok=1
    break
  fi
  grep -q "Failed to open display" "$work/window/log.txt" 2>/dev/null || break
  echo "check-package: the virtual screen was taken (try $try); again" >&2
done
[ "$window_ok" = 1 ] || fail "the window run failed: $(tail -n 5 "$work/window/log.txt" 2>/dev/null)"
[ "$(head -c 8 "$work/shot.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "no screenshot"
grep -q "text font: $dir/fonts/Quicksand-Bold.ttf" "$work/window/log.txt" || fail "the window did not use the shipped font"
echo "check-package: window screenshot $(wc -c <"$work/shot.png") bytes, shipped font in use"
echo "check-package: ok"
