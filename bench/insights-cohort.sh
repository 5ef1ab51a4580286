#!/usr/bin/env bash
# Plays the 200-player cohort (or N players: insights-cohort.sh FOLDER N), holds the insight page's figures against
# a direct count of the same lines (the CohortTests of tests/Cubrio.Insights.Tests), and writes the page beside it.
# A folder that already holds a cohort is checked again without being played again.
set -euo pipefail
cd "$(dirname "$0")/.."
dir=$(realpath -m "${1:-/tmp/cubrio-cohort-200}")
players=${2:-200}
mkdir -p "$dir"
CUBRIO_COHORT_PLAYERS=$players CUBRIO_COHORT_DIR=$dir \
  dotnet test tests/Cubrio.Insights.Tests -c Release --filter "FullyQualifiedName~CohortTests" --logger "console;verbosity=normal"
dotnet run --project tools/Cubrio.Insights -c Release -- "$dir" --html "$dir/insights.html"
