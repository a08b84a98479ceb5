#!/usr/bin/env bash
# Frames per second of the game's window at 1920x1080 on one virtual display, for two builds side by
# side, so that a change to how the game looks can be weighed against the build before it:
#
#   bash bench/frame-rate.sh [--rounds N] [--frames N] [--cores N] [--no-idle] BEFORE AFTER
#
# BEFORE and AFTER are checkouts of this repository (the AFTER one is usually this one). Each is built
# in Release, then the runs alternate between them, round after round, so that a machine busy with
# something else slows both alike. Every run opens a showcase scene (a location with a picture in every
# frame and every visitor walking, or the drawing panel with a painted canvas, also while a stroke is
# painted across it by xdotool), draws --frames frames as fast as it can and reports the rate after its
# warm-up, and the processor time the process spent a frame (the software renderer's threads included),
# which other load disturbs far less than the rate. The renderer is held to --cores cores (default 4:
# taskset and LP_NUM_THREADS; 0 leaves it free). The table gives the median of the rounds; the log
# below it every run with the machine's load (the 1-minute average) as it started.
# Unless --no-idle, each round also runs the first showcase at the normal frame rate, first playing and
# then paused (Space), and measures the processor time each second costs.
set -euo pipefail
rounds=3 frames=400 cores=4 idle=1
while [ $# -gt 2 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --cores) cores=$2; shift 2 ;;
    --no-idle) idle=0; shift ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[ $# -eq 2 ] || { sed -n '2,17p' "$0"; exit 2; }
before=$(cd "$1" && pwd) after=$(cd "$2" && pwd)
scenes=(Showcase_paris Showcase_amsterdam Showcase_florence Showcase_new_york Showcase_tokyo Showcase_Drawing Painting)
command -v xdotool >/dev/null || { echo "frame-rate.sh: xdotool is needed for the painting run (apt-get install xdotool)" >&2; exit 1; }

if [ -z "${FRAME_RATE_DISPLAY:-}" ]; then
  for tree in "$before" "$after"; do
    echo "building $tree" >&2
    dotnet build "$tree/src/Atelier.Desktop" -c Release -v quiet -nologo >/dev/null
  done
  # One display for every run: start it, and run this script again inside it.
  idle_flag=(); [ "$idle" = 1 ] || idle_flag=(--no-idle)
  exec xvfb-run -a -s "-screen 0 1920x1080x24" env FRAME_RATE_DISPLAY=1 bash "$0" --rounds "$rounds" --frames "$frames" --cores "$cores" "${idle_flag[@]}" "$before" "$after"
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
results="$data/results"
: >"$results"
held=()
if [ "$cores" -gt 0 ]; then held=(env LP_NUM_THREADS="$cores" taskset -c "0-$((cores - 1))"); fi

game() { echo "$1/src/Atelier.Desktop/bin/Release/net10.0/linux-x64/Atelier.dll"; }
load() { cut -d' ' -f1 /proc/loadavg; }
fresh() {
  rm -rf "$data/prefs"
  mkdir -p "$data/prefs"
  # Off the network: the game's clock and connection checks go to a port where nothing listens.
  echo '{ "clock.timeUrl": "http://127.0.0.1:9/", "clock.probeUrl": "http://127.0.0.1:9/" }' >"$data/prefs/settings.json"
}
window_of() {
  local pid=$1 wid=""
  for _ in $(seq 1 300); do
    wid=$(xdotool search --pid "$pid" 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "$wid"
}

# Waits until the game's log says its first frame was drawn, and a second more (the panel opens).
first_frame() {
  local pid=$1
  for _ in $(seq 1 600); do
    grep -q "The first frame was drawn" "$data/prefs/player.log" 2>/dev/null && break
    kill -0 "$pid" 2>/dev/null || return 0
    sleep 0.1
  done
  sleep 1
}

# A stroke that zigzags across the drawing area (x 400-1500, y 200-900 of the window) until the game ends.
paint_until_done() {
  local pid=$1 wid x y step=0
  wid=$(window_of "$pid")
  [ -n "$wid" ] || return 0
  first_frame "$pid"
  xdotool windowfocus --sync "$wid" mousemove --window "$wid" 400 200 mousedown 1 2>/dev/null || return 0
  while kill -0 "$pid" 2>/dev/null; do
    x=$((400 + (step * 37) % 1100)) y=$((200 + (step * 23) % 700))
    xdotool mousemove --window "$wid" "$x" "$y" 2>/dev/null || break
    step=$((step + 1))
    sleep 0.02
  done
  xdotool mouseup 1 2>/dev/null || true
}

run() { # tree scene -> "fps ms"
  local tree=$1 scene=$2 line pid
  fresh
  if [ "$scene" = Painting ]; then
    "${held[@]}" dotnet "$(game "$tree")" --scene Showcase_Drawing --size 1920x1080 --frame-rate --frames "$frames" --data-dir "$data/prefs" \
      >"$data/out" 2>/dev/null &
    pid=$!
    paint_until_done "$pid"
    wait "$pid" || true
  else
    "${held[@]}" dotnet "$(game "$tree")" --scene "$scene" --size 1920x1080 --frame-rate --frames "$frames" --data-dir "$data/prefs" \
      >"$data/out" 2>/dev/null || true
  fi
  line=$(grep 'frame rate' "$data/out" || true)
  echo "$(sed -n 's/.*frame rate \([0-9.]*\) frames per second.*/\1/p' <<<"$line") $(sed -n 's/.*, \([0-9.]*\) ms of processor time.*/\1/p' <<<"$line")"
}

# Processor time a second over 8 s of the first showcase at the normal frame rate, playing or paused.
idle_run() { # tree paused(0/1) -> ms a second
  local tree=$1 paused=$2 pid wid a b
  fresh
  "${held[@]}" dotnet "$(game "$tree")" --scene Showcase_paris --size 1920x1080 --data-dir "$data/prefs" >/dev/null 2>&1 &
  pid=$!
  wid=$(window_of "$pid")
  first_frame "$pid"
  sleep 4
  xdotool mousemove --window "$wid" 960 540 windowfocus --sync "$wid" 2>/dev/null || true
  sleep 1
  if [ "$paused" = 1 ]; then
    xdotool key --window "$wid" space 2>/dev/null || true
    sleep 1.5
  fi
  ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
  a=$(ticks)
  sleep 8
  b=$(ticks)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo $(((b - a) * 1000 / $(getconf CLK_TCK) / 8))
}

for round in $(seq 1 "$rounds"); do
  for scene in "${scenes[@]}"; do
    for side in before after; do
      tree=$before; [ "$side" = after ] && tree=$after
      at=$(load)
      read -r fps cpu <<<"$(run "$tree" "$scene")"
      echo "round $round $scene $side ${fps:-failed} fps ${cpu:-?} ms, load $at" >&2
      echo "$scene $side ${fps:-nan} ${cpu:-nan} $at $round" >>"$results"
    done
  done
  if [ "$idle" = 1 ]; then
    for side in before after; do
      tree=$before; [ "$side" = after ] && tree=$after
      for paused in 0 1; do
        at=$(load)
        ms=$(idle_run "$tree" "$paused")
        echo "round $round idle $side paused=$paused $ms ms a second, load $at" >&2
        echo "idle-$paused $side - $ms $at $round" >>"$results"
      done
    done
  fi
done

median() { grep "^$1 $2 " "$results" | awk -v c="$3" '{print $c}' | sort -g | awk '{v[NR]=$1} END {print (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
label() { case "$1" in Painting) echo "Showcase_Drawing, painting" ;; *) echo "$1" ;; esac; }

echo
echo "| Scene (1920 × 1080, ${cores:-all} cores) | Before, fps | After, fps | After / before | Before, ms a frame | After, ms a frame | After / before | Load (1-min) |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|"
for scene in "${scenes[@]}"; do
  lo=$(grep "^$scene " "$results" | awk '{print $5}' | sort -g | head -1)
  hi=$(grep "^$scene " "$results" | awk '{print $5}' | sort -g | tail -1)
  awk -v s="$(label "$scene")" -v b="$(median "$scene" before 3)" -v a="$(median "$scene" after 3)" -v bc="$(median "$scene" before 4)" -v ac="$(median "$scene" after 4)" -v lo="$lo" -v hi="$hi" \
    'BEGIN {printf "| %s | %.1f | %.1f | %.2f | %.1f | %.1f | %.2f | %s–%s |\n", s, b, a, (b > 0 ? a / b : 0), bc, ac, (bc > 0 ? ac / bc : 0), lo, hi}'
done
if [ "$idle" = 1 ]; then
  echo
  echo "| Showcase_paris at the normal frame rate | Before, ms a second | After, ms a second |"
  echo "|---|---:|---:|"
  for paused in 0 1; do
    what="playing"; [ "$paused" = 1 ] && what="paused"
    echo "| $what | $(median "idle-$paused" before 4) | $(median "idle-$paused" after 4) |"
  done
  awk -v b0="$(median idle-0 before 4)" -v b1="$(median idle-1 before 4)" -v a0="$(median idle-0 after 4)" -v a1="$(median idle-1 after 4)" \
    'BEGIN {printf "| paused / playing | %.2f | %.2f |\n", (b0 > 0 ? b1 / b0 : 0), (a0 > 0 ? a1 / a0 : 0)}'
fi
echo
echo "| Round | Scene | Build | fps | ms a frame (ms a second for idle runs) | Load at the start |"
echo "|---:|---|---|---:|---:|---:|"
awk '{printf "| %s | %s | %s | %s | %s | %s |\n", $6, $1, $2, $3, $4, $5}' "$results"
