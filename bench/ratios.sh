#!/usr/bin/env bash
# The game's frame time, time to first frame and peak memory as ratios of a bare Raylib-cs program's, at the two
# window sizes the targets are set for. A thin wrapper over ../shared/perf/ratio.sh, which builds that floor
# program and alternates it with the game on a virtual screen; its per-pair lines are printed as they come.
#
#   bench/ratios.sh [PAIRS] [SIZE...]      defaults: 5 pairs, 540x960 and 1080x1920
#
# Ends with one line per size: the three median ratios and whether each is within its target (frame 1.15,
# first frame 1.5, memory 1.3). Exits 1 when one is not. RATIO_SH names another copy of ratio.sh.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
ratio=${RATIO_SH:-$root/../shared/perf/ratio.sh}
[[ -f $ratio ]] || { echo "bench/ratios.sh: no ratio.sh at $ratio (set RATIO_SH)" >&2; exit 2; }
pairs=${1:-5}; shift || true
sizes=("$@"); [[ ${#sizes[@]} -gt 0 ]] || sizes=(540x960 1080x1920)
summary=(); missed=0
log=$(mktemp); trap 'rm -f "$log"' EXIT
for size in "${sizes[@]}"; do
  echo "== $size, $pairs pairs"
  bash "$ratio" "$root" "$pairs" "$size" | tee "$log"
  out=$(tail -n 1 "$log")
  read -r frame first rss < <(sed -E 's/.*frame ([0-9.]+) +first-frame ([0-9.]+) +rss ([0-9.]+).*/\1 \2 \3/' <<<"$out")
  verdict=$(python3 -c "
f, s, r = $frame, $first, $rss
marks = ['ok' if v <= t else 'OVER' for v, t in ((f, 1.15), (s, 1.5), (r, 1.3))]
print(f'frame {f:.3f} ({marks[0]})  first-frame {s:.3f} ({marks[1]})  rss {r:.3f} ({marks[2]})')
print(int('OVER' in marks))")
  summary+=("$size: $(head -n 1 <<<"$verdict")")
  (( $(tail -n 1 <<<"$verdict") )) && missed=1
done
echo "== medians, game/floor (targets: frame <= 1.15, first frame <= 1.5, rss <= 1.3)"
printf '%s\n' "${summary[@]}"
exit $missed
