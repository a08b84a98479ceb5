#!/usr/bin/env bash
# Frames per second of the game's window at 1920x1080 on one virtual display, for two builds side by
# side, so that a change to how the game looks can be weighed against the build before it:
#
#   bash bench/frame-rate.sh [--rounds N] [--frames N] BEFORE AFTER
#
# BEFORE and AFTER are checkouts of this repository (the AFTER one is usually this one). Each is built
# in Release, then the runs alternate between them, round after round, so that a machine busy with
# something else slows both alike. Every run opens a showcase scene (a location with a picture in every
# frame and every visitor walking, or the drawing panel with a painted canvas), draws --frames frames
# as fast as it can and reports the rate after its warm-up, and the processor time the process spent
# a frame (the software renderer's threads included), which other load disturbs far less than the
# rate. The table gives the median of the rounds.
set -euo pipefail
rounds=3 frames=400
while [ $# -gt 2 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[ $# -eq 2 ] || { sed -n '2,11p' "$0"; exit 2; }
before=$(cd "$1" && pwd) after=$(cd "$2" && pwd)
scenes=(Showcase_paris Showcase_amsterdam Showcase_florence Showcase_new_york Showcase_tokyo Showcase_Drawing)

for tree in "$before" "$after"; do
  echo "building $tree" >&2
  dotnet build "$tree/src/Atelier.Desktop" -c Release -v quiet -nologo >/dev/null
done

if [ -z "${FRAME_RATE_DISPLAY:-}" ]; then
  # One display for every run: start it, and run this script again inside it.
  exec xvfb-run -a -s "-screen 0 1920x1080x24" env FRAME_RATE_DISPLAY=1 bash "$0" --rounds "$rounds" --frames "$frames" "$before" "$after"
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
results="$data/results"
: >"$results"
for round in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    for side in before after; do
      tree=$before; [ "$side" = after ] && tree=$after
      rm -rf "$data/prefs"
      line=$(dotnet "$tree/src/Atelier.Desktop/bin/Release/net10.0/linux-x64/Atelier.dll" --scene "$scene" --size 1920x1080 \
        --frame-rate --frames "$frames" --data-dir "$data/prefs" 2>/dev/null | grep 'frame rate' || true)
      fps=$(sed -n 's/.*frame rate \([0-9.]*\) frames per second.*/\1/p' <<<"$line")
      cpu=$(sed -n 's/.*, \([0-9.]*\) ms of processor time.*/\1/p' <<<"$line")
      echo "round $round $scene $side ${fps:-failed} fps ${cpu:-?} ms" >&2
      echo "$scene $side ${fps:-nan} ${cpu:-nan}" >>"$results"
    done
  done
done

echo
echo "| Scene (1920 × 1080) | Before, fps | After, fps | After / before | Before, ms a frame | After, ms a frame | After / before |"
echo "|---|---:|---:|---:|---:|---:|---:|"
for scene in "${scenes[@]}"; do
  median() { grep "^$scene $1 " "$results" | awk -v c="$2" '{print $c}' | sort -g | awk '{v[NR]=$1} END {print (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
  awk -v s="$scene" -v b="$(median before 3)" -v a="$(median after 3)" -v bc="$(median before 4)" -v ac="$(median after 4)" \
    'BEGIN {printf "| %s | %.1f | %.1f | %.2f | %.1f | %.1f | %.2f |\n", s, b, a, (b > 0 ? a / b : 0), bc, ac, (bc > 0 ? ac / bc : 0)}'
done
