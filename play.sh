#!/usr/bin/env bash
# Starts the game in a window. Any options are passed on (see --help), for example:
#   bash play.sh --fullscreen
#   bash play.sh --data-dir save --screenshot shot.png    (relative paths are from where you are)
# The game is built first when a source file is newer than the last build.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)

if ! command -v dotnet >/dev/null 2>&1; then
  echo "play.sh: the .NET 10 SDK is needed (the 'dotnet' command was not found); see README.md." >&2
  exit 1
fi

help=no headless=no
for a in "$@"; do
  case "$a" in
    --help|-h) help=yes ;;
    --headless) headless=yes ;;
  esac
done

bin="$root/src/Atelier.Desktop/bin/Release/net10.0/linux-x64"
stamp="$bin/.play-built"
newer() {
  find "$root/src" "$root/content" "$root/Directory.Build.props" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit
}
if [ ! -f "$stamp" ] || [ ! -f "$bin/Atelier.dll" ] || [ -n "$(newer)" ]; then
  echo "play.sh: building the game" >&2
  log=$(mktemp)
  if ! dotnet build "$root/src/Atelier.Desktop" -c Release -nologo >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  touch "$stamp"
fi

if [ "$help" = no ]; then
  # The interface is drawn in the fonts of the game's languages; install them when they are missing and we may.
  fonts=()
  for font in fonts-dejavu-core:truetype/dejavu/DejaVuSans.ttf fonts-lobster:opentype/lobster/lobster.otf \
    fonts-comfortaa:truetype/comfortaa/Comfortaa-Bold.ttf fonts-paratype:truetype/paratype/PTS55F.ttf \
    fonts-open-sans:truetype/open-sans/OpenSans-Regular.ttf; do
    [ -f "/usr/share/fonts/${font#*:}" ] || fonts+=("${font%%:*}")
  done
  if [ ${#fonts[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "play.sh: installing ${fonts[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${fonts[@]}" >/dev/null 2>&1 ||
      { apt-get update -qq >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${fonts[@]}" >/dev/null 2>&1; } ||
      echo "play.sh: could not install ${fonts[*]}; going on with the fonts there are" >&2
  fi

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
fi

# Run from the caller's folder, so that relative paths in the options are the caller's.
exec dotnet "$bin/Atelier.dll" "$@"
