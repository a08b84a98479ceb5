#!/usr/bin/env bash
# Makes the README's screenshots with the game itself: every location in full swing (a picture in
# each frame, the visitors walking and showing what they think), the drawing panel on a painted
# canvas and a won gallery's win screen, each saved by the game's --screenshot into docs/screenshots.
#
#   bash docs/screenshots.sh [--size WxH] [--frames N]
#
# Without a display it runs itself on a virtual one (xvfb-run). Run it again whenever the look changes.
set -euo pipefail
size=1280x720 frames=240
while [ $# -gt 0 ]; do
  case "$1" in
    --size) size=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    *) sed -n '2,8p' "$0"; exit 2 ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/screenshots"

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "screenshots.sh: no display and no xvfb-run (apt-get install xvfb xauth)" >&2; exit 1; }
  exec xvfb-run -a -s "-screen 0 ${size}x24" bash "$0" --size "$size" --frames "$frames"
fi

echo "building the game" >&2
dotnet build "$root/src/Atelier.Desktop" -c Release -v quiet -nologo >/dev/null
game="$root/src/Atelier.Desktop/bin/Release/net10.0/linux-x64/Atelier.dll"
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for shot in paris amsterdam florence new_york tokyo Drawing Win; do
  file=$(tr '[:upper:]' '[:lower:]' <<<"$shot").png
  rm -rf "$data/prefs"
  dotnet "$game" --scene "Showcase_$shot" --size "$size" --seed 7 --frames "$frames" \
    --screenshot "$out/$file" --data-dir "$data/prefs" >/dev/null 2>"$data/errors" \
    || { cat "$data/errors" >&2; echo "screenshots.sh: Showcase_$shot failed" >&2; exit 1; }
  echo "docs/screenshots/$file" >&2
done
