#!/usr/bin/env bash
# Starts the game in a window. Any options are passed on (see --help), for example:
#   bash play.sh --fullscreen
#   bash play.sh --data-dir /tmp/atelier-save
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "play.sh: the .NET 10 SDK is needed (the 'dotnet' command was not found)." >&2
  exit 1
fi

# The interface text uses the DejaVu fonts; install them when they are missing and we may.
if [ ! -d /usr/share/fonts/truetype/dejavu ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "play.sh: installing fonts-dejavu-core"
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-dejavu-core >/dev/null 2>&1 ||
    { apt-get update -qq >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-dejavu-core >/dev/null 2>&1; } ||
    echo "play.sh: could not install fonts-dejavu-core; going on without it" >&2
fi

headless=no
for a in "$@"; do [ "$a" = "--headless" ] && headless=yes; done
if [ "$headless" = no ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  cat >&2 <<'MSG'
play.sh: there is no display to open the game's window on (DISPLAY and WAYLAND_DISPLAY are unset).
  On a machine without a screen, give it a virtual one:
    apt-get install -y xvfb xauth
    xvfb-run -a -s "-screen 0 1280x720x24" bash play.sh --screenshot shot.png --frames 120
  or run the game without a window:
    bash play.sh --headless --frames 600
MSG
  exit 1
fi

exec dotnet run --project src/Atelier.Desktop -c Release -- "$@"
