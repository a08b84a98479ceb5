#!/usr/bin/env bash
# Runs every test. The window tests need a display, the release tests desktop-file-utils: this
# script installs what a fresh machine lacks (as root, with apt-get) and runs the tests on a virtual
# display. Extra arguments go to `dotnet test` (for example --logger trx).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK is needed (the 'dotnet' command was not found); see README.md." >&2
  exit 1
fi

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# The release tests check the .deb's menu entry with it.
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
# The fonts of the game's languages, each package with a file it installs.
for font in fonts-dejavu-core:truetype/dejavu/DejaVuSans.ttf fonts-lobster:opentype/lobster/lobster.otf \
  fonts-comfortaa:truetype/comfortaa/Comfortaa-Bold.ttf fonts-paratype:truetype/paratype/PTS55F.ttf \
  fonts-open-sans:truetype/open-sans/OpenSans-Regular.ttf; do
  [ -f "/usr/share/fonts/${font#*:}" ] || need+=("${font%%:*}")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 ||
      { apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq "${need[@]}" >/dev/null 2>&1; } ||
      echo "test.sh: could not install ${need[*]}; the window tests may be skipped" >&2
  else
    echo "test.sh: missing ${need[*]} (install them as root); the window tests may be skipped" >&2
  fi
fi

if command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet test Atelier.slnx "$@"
fi
echo "test.sh: xvfb-run is not available; running without a virtual display" >&2
exec dotnet test Atelier.slnx "$@"
