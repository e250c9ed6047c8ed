#!/usr/bin/env bash
# The long fuzz run: CASES mutated scene files, templates and scene lists (default 100000), and as many
# mutated preference files and command lines and three quarters as many replays, with the seeded
# mutations of the suite's fuzz tests. Prints the figures (refused by the loader's own error, accepted,
# other exceptions, hangs) and fails when anything but the loaders' own errors escaped or a case hung.
#
#   bash tools/fuzz/run.sh [CASES] [SEED] [OUT_DIR]
#
# OUT_DIR (default $TMPDIR/house-escape-fuzz) receives report.txt and the command-line runs' files.
set -uo pipefail
cd "$(dirname "$0")/../.."
cases=${1:-100000}
seed=${2:-20261223}
out=${3:-${TMPDIR:-/tmp}/house-escape-fuzz}
mkdir -p "$out"
report="$out/report.txt"
rm -f "$report"
dotnet build tests/Game.Tests -c Release -nologo -v quiet || exit 1
TMPDIR="$out" HOUSE_ESCAPE_FUZZ_CASES="$cases" HOUSE_ESCAPE_FUZZ_SEED="$seed" HOUSE_ESCAPE_FUZZ_REPORT="$report" \
  dotnet test tests/Game.Tests -c Release --no-build -nologo --filter "FullyQualifiedName~Robustness.FuzzTests"
code=$?
cat "$report"
exit $code
