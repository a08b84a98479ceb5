#!/usr/bin/env bash
# Records painter-tools.replay: the first gallery at 1280x720 on a virtual display, played with the
# painter's tools of the drawing panel, each by the hand's own means (xdotool):
#   - redo: Ctrl+Z then Ctrl+Shift+Z, Ctrl+Z then Ctrl+Y, the Undo and Redo buttons;
#   - zoom: Ctrl+wheel over the canvas, + and -, 0 to fit again; a stroke painted zoomed in;
#   - pan: a middle-button drag and a Space-drag, a middle double click to fit;
#   - own colours: the picker (its square and hue bar, a hex code typed, "Paint with it"), the Pick
#     button and Alt+click taking colours from the picture, a recent colour's swatch;
# then Done, a wall frame and Hang it, so that the frame's timelapse record is in the digest too.
#
#   bash painter-tools.sh OUT.replay [SHOTS_DIR [GAME OPTIONS...]]
#
# (for instance "--frame-delay 80" after SHOTS_DIR, to see the tools on slow frames; the fixture is
# recorded without).
# Uses Xvfb and xdotool; waits on the game's --trace-input lines where a click must reach a control,
# and keeps a screenshot of every step in SHOTS_DIR when given (look at them before keeping a new
# recording). Prints the recording's digest: the replay test expects the same.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
[ $# -ge 1 ] || { sed -n '2,18p' "$0"; exit 2; }
out=$(realpath -m "$1")
shots=${2:-}
shift $(($# < 2 ? $# : 2))
[ -n "$shots" ] && mkdir -p "$shots"
data=$(mktemp -d "${TMPDIR:-/tmp}/atelier-record-XXXXXX")
# Only the clock kept off the network, as in the other recordings.
printf '%s\n' '{ "clock.timeUrl": "http://127.0.0.1:9/", "clock.probeUrl": "http://127.0.0.1:9/" }' >"$data/settings.json"
log=$data/player.log

disp=:$((500 + RANDOM % 400))
Xvfb "$disp" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
game=
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT
export DISPLAY=$disp
sleep 1
bash "$root/play.sh" --data-dir "$data" --scene Lev_1 --seed 11 --trace-input --record "$out" "$@" >"$data/game.out" 2>&1 &
game=$!

wid=
for _ in $(seq 1 240); do
  wid=$(xdotool search --onlyvisible --pid "$game" 2>/dev/null | head -n 1 || true)
  [ -n "$wid" ] && break
  kill -0 "$game" 2>/dev/null || { cat "$data/game.out" >&2; exit 1; }
  sleep 0.5
done
[ -n "$wid" ] || { echo "no window" >&2; exit 1; }
xdotool windowfocus --sync "$wid" 2>/dev/null || true

lines() { wc -l <"$log" 2>/dev/null || echo 0; }
# Waits until a line matching $1 comes after line $2 of the log.
await() {
  for _ in $(seq 1 900); do
    tail -n +"$(($2 + 1))" "$log" 2>/dev/null | grep -Eq "$1" && return 0
    sleep 0.1
  done
  echo "the game never logged: $1" >&2
  exit 1
}
# The pointer to (x, y), and until a click there reaches $3.
over() {
  xdotool mousemove --window "$wid" "$1" "$2"
  for _ in $(seq 1 900); do
    grep -E '\[Input\] frame [0-9]+: over ' "$log" 2>/dev/null | tail -n 1 | grep -Eq ": over $3\$" && return 0
    sleep 0.1
  done
  echo "the pointer never came over $3 at ($1, $2)" >&2
  exit 1
}
click() {
  over "$1" "$2" "$3"
  local from
  from=$(lines)
  xdotool mousedown 1 sleep 0.15 mouseup 1
  await "click on $3\$" "$from"
  sleep 0.3
}
# A press and release on (x, y) where $3 takes presses but not clicks (the picker's square and bar, the canvas).
tap() {
  over "$1" "$2" "$3"
  local from
  from=$(lines)
  xdotool mousedown 1 sleep 0.15 mouseup 1
  await "press at .* on $3\$" "$from"
  await "release at" "$from"
  sleep 0.3
}
# A left-button stroke on the canvas from (x1, y1) to (x2, y2).
stroke() {
  over "$1" "$2" "Drawing Area"
  local from
  from=$(lines)
  xdotool mousedown 1
  for i in $(seq 1 15); do
    xdotool mousemove --window "$wid" $(($1 + ($3 - $1) * i / 15)) $(($2 + ($4 - $2) * i / 15)) sleep 0.03
  done
  xdotool sleep 0.1 mouseup 1
  await "release at" "$from"
  sleep 0.3
}
# A drag with a held button or key that does not paint: middle (button 2) or Space with the left.
drag() {
  local how=$1
  shift
  xdotool mousemove --window "$wid" "$1" "$2" sleep 0.2
  if [ "$how" = middle ]; then xdotool mousedown 2; else xdotool keydown space sleep 0.2 mousedown 1; fi
  for i in $(seq 1 12); do
    xdotool mousemove --window "$wid" $(($1 + ($3 - $1) * i / 12)) $(($2 + ($4 - $2) * i / 12)) sleep 0.04
  done
  if [ "$how" = middle ]; then xdotool sleep 0.1 mouseup 2; else xdotool sleep 0.1 mouseup 1 sleep 0.1 keyup space; fi
  sleep 0.4
}
keys() {
  xdotool key --delay 150 "$@"
  sleep 0.5
}
shot() { [ -z "$shots" ] || import -window "$wid" "$shots/$1.png" 2>/dev/null || true; }

# The privacy question, then the drawing panel.
await "over " 0
sleep 2
click 496 492 Button_Accept
click 119 665 Button_Paint
over 1145 118 "Colour 3"
shot 01-panel

# Two strokes; undo and redo each way.
click 1145 118 "Colour 3"
stroke 300 200 700 400
click 1221 254 "Colour 8"
stroke 300 500 800 250
keys ctrl+z
shot 02-undone
keys ctrl+shift+z
shot 03-redone-ctrl-shift-z
keys ctrl+z
keys ctrl+y
shot 04-redone-ctrl-y
click 86 287 Button_Undo
click 86 347 Button_Redo
shot 05-redone-button

# Zoom in by Ctrl+wheel over the crossing, paint there, + and -, pan both ways, fit.
xdotool mousemove --window "$wid" 600 350 sleep 0.3 keydown ctrl sleep 0.2 click 4 sleep 0.15 click 4 sleep 0.15 click 4 sleep 0.2 keyup ctrl
sleep 0.5
shot 06-zoomed-wheel
click 1221 186 "Colour 6"
stroke 520 300 700 420
shot 07-stroke-zoomed
xdotool mousemove --window "$wid" 600 350
keys plus plus
shot 08-zoomed-plus
keys minus
drag middle 700 400 500 300
shot 09-panned-middle
drag space 500 300 760 460
shot 10-panned-space
keys 0
shot 11-fitted-0
xdotool mousemove --window "$wid" 600 350 sleep 0.2 keydown ctrl click 4 sleep 0.15 click 4 sleep 0.2 keyup ctrl
sleep 0.5
xdotool mousemove --window "$wid" 640 380 sleep 0.2 click --repeat 2 --delay 150 2
sleep 0.5
shot 12-fitted-middle-double-click

# Own colours: the picker's square and hue bar, a typed hex code, then painting with it.
click 1143 517 Button_Picker
tap 989 420 Hue
tap 900 300 "Saturation Value"
shot 13-picker
tap 817 503 Hex
keys ctrl+a
xdotool type --delay 80 "#2E8B57"
keys Return
shot 14-hex-typed
click 990 503 Button_Use
stroke 250 600 900 560
# The Pick button, then a click on the red stroke: its colour, without painting.
click 1224 517 Button_Eyedropper
tap 400 250 "Drawing Area"
stroke 250 120 600 120
# Alt+click on the blue stroke, then a stroke in it.
over 350 475 "Drawing Area"
from=$(lines)
xdotool keydown alt sleep 0.2 mousedown 1 sleep 0.15 mouseup 1 sleep 0.1 keyup alt
await "release at" "$from"
sleep 0.3
stroke 950 150 950 600
shot 15-picked
# A recent colour: the second swatch.
click 1163 560 "Recent 2"
stroke 850 100 1050 300
shot 16-recent

# Done, a wall frame, Hang it.
click 1184 650 Button_Save
sleep 4
shot 17-easel
xdotool mousemove --window "$wid" 550 320 sleep 0.2 mousedown 1 sleep 0.15 mouseup 1
sleep 5
shot 18-placement
xdotool mousemove --window "$wid" 506 517 sleep 0.2 mousedown 1 sleep 0.15 mouseup 1
sleep 5
shot 19-hung

kill -TERM "$game"
wait "$game" || true
game=
grep -E "digest|recorded" "$data/game.out"
