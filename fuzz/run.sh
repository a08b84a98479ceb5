#!/usr/bin/env bash
# Fuzzes one reader of outside data: bash fuzz/run.sh TARGET MINUTES (bash fuzz/run.sh list names
# them). Installs what it needs (Debian's afl++ as root, the SharpFuzz tool from fuzz's tool
# manifest), builds the fuzzing driver, instruments a copy of the game's assemblies, seeds the
# target from the game's own files and its committed corpus (fuzz/corpus/TARGET), runs afl-fuzz for
# MINUTES and prints executions, paths found and failures, each failure with what the reader threw.
# Everything it makes is under fuzz/out/TARGET. Several targets may run at once, one core each.
set -euo pipefail
cd "$(dirname "$0")"
fuzz=$(pwd)
driver="$fuzz/Atelier.Fuzz"

if [ $# -ge 1 ] && [ "$1" = list ]; then
  set -- list
elif [ $# -ne 2 ] || ! [[ "$2" =~ ^[0-9]+$ ]] || [ "$2" -lt 1 ]; then
  echo "usage: bash fuzz/run.sh TARGET MINUTES   (bash fuzz/run.sh list names the targets)" >&2
  exit 2
fi
command -v dotnet >/dev/null 2>&1 || { echo "run.sh: the .NET 10 SDK is needed (the 'dotnet' command)" >&2; exit 1; }
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# One build of the driver at a time: several targets may be started together.
mkdir -p "$fuzz/out"
plain="$fuzz/out/build"
(
  flock 9
  dotnet build -c Release "$driver" -o "$plain" -v quiet -nologo >"$fuzz/out/build.log" 2>&1 ||
    { cat "$fuzz/out/build.log" >&2; echo "run.sh: the fuzzing driver did not build" >&2; exit 1; }
) 9>"$fuzz/out/.build.lock"

if [ "$1" = list ]; then
  dotnet "$plain/Atelier.Fuzz.dll" list
  exit 0
fi
target=$1
minutes=$2
dotnet "$plain/Atelier.Fuzz.dll" list | grep -q "^$target " ||
  { echo "run.sh: no target '$target'; the targets are:" >&2; dotnet "$plain/Atelier.Fuzz.dll" list >&2; exit 2; }

if ! command -v afl-fuzz >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "run.sh: installing afl++"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null 2>&1 ||
      { apt-get update -qq >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null 2>&1; } ||
      { echo "run.sh: could not install afl++" >&2; exit 1; }
  else
    echo "run.sh: afl-fuzz is missing; install Debian's afl++ (as root: apt-get install afl++)" >&2
    exit 1
  fi
fi
(cd "$fuzz" && dotnet tool restore >/dev/null) || { echo "run.sh: could not install the SharpFuzz tool" >&2; exit 1; }

work="$fuzz/out/$target"
rm -rf "$work"
mkdir -p "$work/seeds" "$work/scratch"
trap 'rm -rf "$work/scratch"' EXIT

# The instrumented copy: the game's own assemblies report the paths they take to afl-fuzz. A
# continue runs the whole game, whose every branch would crowd afl-fuzz's map of 64 Ki places:
# there only what restores and plays the saved gallery is traced.
cp -r "$plain" "$work/bin"
engine=() game=()
if [ "$target" = save ]; then
  engine=(Atelier.Engine.Storage Atelier.Engine.Texture)
  game=(Atelier.Game.Persistence Atelier.Game.Gallery Atelier.Game.Painting Atelier.Game.Progression)
fi
(cd "$fuzz" && dotnet sharpfuzz "$work/bin/Atelier.Engine.dll" "${engine[@]}" && dotnet sharpfuzz "$work/bin/Atelier.Game.dll" "${game[@]}") >"$work/instrumented.log" ||
  { cat "$work/instrumented.log" >&2; echo "run.sh: could not instrument the game's assemblies" >&2; exit 1; }

export ATELIER_FUZZ_SCRATCH="$work/scratch" ATELIER_FUZZ_FAILURES="$work/failures.log"
dotnet "$plain/Atelier.Fuzz.dll" seed "$target" "$work/seeds"
if [ -d "$fuzz/corpus/$target" ]; then cp "$fuzz/corpus/$target"/* "$work/seeds/" 2>/dev/null || true; fi

dictionary=()
case "$target" in
  save) dictionary=(-x "$fuzz/dictionaries/save.dict") ;;
  image | date) ;;
  *) dictionary=(-x "$fuzz/dictionaries/json.dict") ;;
esac

# afl-fuzz's own time-out (10 s) only catches a reader that never comes back; the driver reports
# an input over the target's limit of processor time (a second for most) as a failure itself. The
# managed heap is capped (1 GiB; 2 GiB for a continue, which holds about 700 MB while it builds the
# gallery) and the process's memory is checked after every input (twice the cap).
heap_mb=1024
[ "$target" = save ] && heap_mb=2048
echo "run.sh: fuzzing $target for $minutes minute(s); afl-fuzz's log is $work/afl.log"
status=0
AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1 AFL_MAP_SIZE=65536 \
AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000 \
DOTNET_GCHeapHardLimit=$(printf '0x%x' $((heap_mb << 20))) ATELIER_FUZZ_MEMORY_MB=$((heap_mb * 2)) \
  afl-fuzz -i "$work/seeds" -o "$work/findings" -t 10000 -m none -V $((minutes * 60)) "${dictionary[@]}" \
    -- dotnet "$work/bin/Atelier.Fuzz.dll" fuzz "$target" >"$work/afl.log" 2>&1 || status=$?

stats="$work/findings/default/fuzzer_stats"
if [ ! -f "$stats" ]; then
  tail -n 30 "$work/afl.log" >&2
  echo "run.sh: afl-fuzz did not run (exit $status)" >&2
  exit 1
fi
stat() { grep "^$1 " "$stats" | sed 's/^[^:]*: *//'; }
crashes=$(find "$work/findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
hangs=$(find "$work/findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
echo "$target: $(stat execs_done) executions in $(( $(stat run_time) / 60 )) min ($(stat execs_per_sec)/s), $(stat corpus_count) paths ($(stat edges_found) edges), $((crashes + hangs)) failures ($crashes crashes, $hangs hangs), stability $(stat stability)"
# The paths found, narrowed to the fewest inputs that take every one of them: the small ones are
# what fuzz/corpus/TARGET keeps for the next run and for the tests.
AFL_SKIP_BIN_CHECK=1 AFL_MAP_SIZE=65536 AFL_FORKSRV_INIT_TMOUT=60000 \
  afl-cmin -i "$work/findings/default/queue" -o "$work/corpus" -t 10000 -m none \
    -- "$(command -v dotnet)" "$work/bin/Atelier.Fuzz.dll" fuzz "$target" >"$work/cmin.log" 2>&1 &&
  echo "run.sh: $(find "$work/corpus" -type f | wc -l) inputs take every path found; they are in $work/corpus" ||
  echo "run.sh: afl-cmin could not narrow the paths found (see $work/cmin.log)"
if [ $((crashes + hangs)) -gt 0 ]; then
  echo "run.sh: what was thrown under afl-fuzz, by the input's SHA-1, is in $work/failures.log"
  echo "run.sh: what the reader does with each failing input now (kept in $work/findings/default):"
  dotnet "$plain/Atelier.Fuzz.dll" run "$target" $(find "$work/findings/default/crashes" "$work/findings/default/hangs" -type f -name 'id:*' | sort) || true
  exit 1
fi
