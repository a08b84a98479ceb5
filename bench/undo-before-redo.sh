#!/usr/bin/env bash
# Undo in this checkout against undo in an earlier commit, in one benchmark run:
#
#   bash bench/undo-before-redo.sh [COMMIT] [BenchmarkDotNet options]
#
# COMMIT (default decbb1e, the last commit before undo kept what it took away for redo) is exported
# from this repository into a temporary folder and its game built in Release beside this one; the
# benchmark then loads both builds' game into one process and measures the undo of an ordinary
# stroke and of the clear of a busy picture in each (UndoBeforeRedoBenchmarks). The folder is removed
# at the end.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
commit=decbb1e
if [ $# -gt 0 ] && [ "${1#-}" = "$1" ]; then commit=$1; shift; fi
other=$(mktemp -d "${TMPDIR:-/tmp}/atelier-bench-before-XXXXXX")
trap 'rm -rf "$other"' EXIT
git -C "$root" archive "$commit" | tar -x -C "$other"
echo "building $commit in $other" >&2
# The same version as this build's, so that the benchmark's driver binds to either.
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
dotnet build "$other/src/Atelier.Game" -c Release -nologo -v quiet -p:Version="${version:-1.0.0}" >/dev/null
dotnet run -c Release --project "$root/bench/Atelier.Benchmarks" -- undo-before "$other/src/Atelier.Game/bin/Release/net10.0/linux-x64" "$@"
