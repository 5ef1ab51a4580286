#!/usr/bin/env bash
# Generates 10 million analytics lines as collector batches (or N: insights-10m.sh FOLDER N) and times the insight
# tool over them, with its peak memory (GNU time's maximum resident set size).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=$(realpath -m "${1:-/tmp/cubrio-insights-10m}")
events=${2:-10000000}
if [ ! -d "$dir" ]; then
  dotnet run --project bench/Cubrio.Insights.Bench -c Release -- "$dir" "$events"
fi
dotnet build tools/Cubrio.Insights -c Release -v quiet -nologo >/dev/null
/usr/bin/time -f "wall %e s, peak resident %M KB" \
  dotnet tools/Cubrio.Insights/bin/Release/net10.0/Cubrio.Insights.dll "$dir" --html "$dir.html"
