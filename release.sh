#!/usr/bin/env bash
# Makes the game's release packages, self-contained (the player's machine needs no .NET), with
# `dotnet publish`, into dist/:
#   Atelier-VERSION-linux-x64.tar.gz     the game in a folder of its own: start ./Atelier in it
#   atelier_VERSION_amd64.deb            installs the game with a menu entry and its icon
#   Atelier-VERSION-windows-x64.zip      the game in a folder of its own: start Atelier.exe
#   Atelier-VERSION-macos-arm64.zip      Atelier.app for Apple silicon (unsigned)
#   Atelier-VERSION-macos-x64.zip        Atelier.app for Intel Macs (unsigned)
# Each holds the game, its content, the fonts it draws with and their licences, and a read-me.
#
# Usage: bash release.sh [--out DIR] [linux] [windows] [macos]
#   With no platform named, all of them are made. --out puts the packages (and the build's
#   intermediate files, in DIR/.build) somewhere else than dist/.
# Needs the .NET 10 SDK, tar, gzip, dpkg-deb (Linux), zip (Windows, macOS) and the game's font
# packages, installed or downloadable with apt-get (see fonts below); as root it installs what is missing.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)

# The .NET runtime the packages carry: the one this SDK comes with, which the package registry serves
# for every platform below. Pinned so that a package does not change with the SDK that built it.
runtime_version=10.0.12

out="$root/dist"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }
      mkdir -p "$2"
      out=$(cd "$2" && pwd)
      shift 2 ;;
    linux|windows|macos) targets+=("$1"); shift ;;
    -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
wants() { case " ${targets[*]} " in *" $1 "*) return 0 ;; esac; return 1; }

say() { echo "release.sh: $*" >&2; }
fail() { say "$*"; exit 1; }

command -v dotnet >/dev/null 2>&1 || fail "the .NET 10 SDK is needed (the 'dotnet' command was not found); see README.md."

# What the packaging needs beside the SDK, installed when we may.
need=()
command -v tar >/dev/null 2>&1 || need+=(tar)
command -v gzip >/dev/null 2>&1 || need+=(gzip)
if wants linux; then command -v dpkg-deb >/dev/null 2>&1 || need+=(dpkg); fi
if wants windows || wants macos; then command -v zip >/dev/null 2>&1 || need+=(zip); fi
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 ||
      { apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq "${need[@]}" >/dev/null 2>&1; } ||
      fail "could not install ${need[*]}"
  else
    fail "missing ${need[*]} (install them, or run this as root to have them installed)"
  fi
fi

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || fail "Directory.Build.props names no <Version>"
commit=$(git -C "$root" rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
# Every file in the packages carries the time of the commit, so that the same commit packs the same.
epoch=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)

build="$out/.build"
work="$build/stage"
log="$build/last.log"
rm -rf "$work"
mkdir -p "$work"
say "Atelier $version (commit $commit) into $out"

# Runs a build step quietly; its output is shown only when it fails.
quiet() {
  if ! "$@" >"$log" 2>&1; then
    cat "$log" >&2
    fail "failed: $*"
  fi
}

# ---- The icon, painted by the game's art code -----------------------------------------------
icons="$work/icons"
say "painting the icon"
quiet dotnet run --project "$root/tools/Atelier.Icons" -c Release --artifacts-path "$build/tools" -- "$icons"

# ---- The fonts the game draws with, from Debian's font packages ------------------------------
# Package and file, as the game's GameFonts names them. Every one of them may be shipped: DejaVu
# (Bitstream Vera licence), Lobster and Comfortaa (SIL Open Font Licence 1.1), PT Sans (ParaType
# Free Font Licence), Open Sans (Apache 2.0); each goes with its licence text.
fonts_wanted="fonts-dejavu-core:DejaVuSans.ttf fonts-dejavu-core:DejaVuSans-Bold.ttf fonts-lobster:lobster.otf
  fonts-comfortaa:Comfortaa-Bold.ttf fonts-paratype:PTS55F.ttf fonts-open-sans:OpenSans-Regular.ttf
  fonts-open-sans:OpenSans-CondBold.ttf"
fonts="$work/fonts"
mkdir -p "$fonts/licences"
# Where a font package's files are: the machine's own installation, else the package downloaded
# into the build folder and unpacked there.
package_root() {
  local pkg=$1
  if [ "$(dpkg-query -W -f='${db:Status-Status}' "$pkg" 2>/dev/null)" = installed ] && [ -f "/usr/share/doc/$pkg/copyright" ]; then
    echo /
    return
  fi
  local unpacked="$build/font-packages/$pkg"
  if [ ! -d "$unpacked/usr" ]; then
    command -v apt-get >/dev/null 2>&1 || fail "the font package $pkg is not installed, and there is no apt-get to download it"
    mkdir -p "$build/font-packages/debs"
    (cd "$build/font-packages/debs" && rm -f "$pkg"_*.deb &&
      { apt-get download -qq "$pkg" >/dev/null 2>&1 || { [ "$(id -u)" = 0 ] && apt-get update -qq >/dev/null 2>&1 && apt-get download -qq "$pkg" >/dev/null 2>&1; }; }) ||
      fail "could not download the font package $pkg (apt-get download $pkg)"
    mkdir -p "$unpacked"
    dpkg-deb -x "$build/font-packages/debs/$pkg"_*.deb "$unpacked"
  fi
  echo "$unpacked"
}
{
  echo "The fonts the game draws its text with, each under a licence that allows shipping it with"
  echo "the game. They come from Debian's font packages; each package's copyright file, with the"
  echo "licence in full, is beside this file."
  echo
} >"$fonts/licences/README.txt"
say "gathering the fonts"
for entry in $fonts_wanted; do
  pkg=${entry%%:*} file=${entry#*:}
  from=$(package_root "$pkg")
  found=$(find "$from/usr/share/fonts" -name "$file" -type f 2>/dev/null | head -n 1)
  [ -n "$found" ] || fail "the font package $pkg has no $file"
  cp "$found" "$fonts/$file"
  if [ ! -f "$fonts/licences/$pkg.txt" ]; then
    cp "$from/usr/share/doc/$pkg/copyright" "$fonts/licences/$pkg.txt"
    # A licence the copyright file only names by its place on a Debian system goes in full.
    for named in $(grep -o '/usr/share/common-licenses/[A-Za-z0-9.+-]*' "$fonts/licences/$pkg.txt" | sort -u); do
      [ -f "$named" ] && cp "$named" "$fonts/licences/$(basename "$named").txt"
    done
    pkg_version=$(dpkg-deb -f "$build/font-packages/debs/$pkg"_*.deb Version 2>/dev/null ||
      dpkg-query -W -f='${Version}' "$pkg" 2>/dev/null || echo "")
    licence=$(awk '/^Files: \*/{f=1} f&&/^License:/{sub(/^License: */,""); print; exit}' "$fonts/licences/$pkg.txt")
    echo "$pkg $pkg_version: licence $licence; see $pkg.txt" >>"$fonts/licences/README.txt"
  fi
  echo "  $file (from $pkg)" >>"$fonts/licences/README.txt"
done

# ---- The game, published for one platform ---------------------------------------------------
# No symbols (they would carry the build's paths), paths in the compiled code mapped to /_/, and
# the game's own assemblies compiled ahead of time as every Release build is.
publish() {
  local rid=$1 dest=$2
  shift 2
  rm -rf "$dest"
  say "publishing for $rid"
  quiet dotnet publish "$root/src/Atelier.Desktop" -c Release -r "$rid" --self-contained -nologo \
    --artifacts-path "$build/publish" -o "$dest" \
    -p:RuntimeFrameworkVersion="$runtime_version" -p:DebugType=none -p:DebugSymbols=false \
    -p:PathMap="$root=/_/%2C$build=/_/build/" "$@"
  # Native libraries' symbol files come along from their packages; the player has no use for them.
  find "$dest" -name '*.pdb' -delete
  cp -r "$fonts" "$dest/fonts"
}

# A short read-me for the player, for one platform.
readme() {
  local platform=$1 start saves
  case "$platform" in
    linux) start="Start ./Atelier in this folder (or double-click it in a file manager)."
      saves="~/.local/share/atelier (or \$XDG_DATA_HOME/atelier)" ;;
    deb) start="Start Atelier from the menu of your desktop (Games), or type: atelier"
      saves="~/.local/share/atelier (or \$XDG_DATA_HOME/atelier); removing the package leaves them" ;;
    windows) start="Start Atelier.exe in this folder. Windows may warn that it does not know the publisher:
choose \"More info\", then \"Run anyway\"."
      saves="%APPDATA%\\Atelier" ;;
    macos) start="Move Atelier.app into Applications and open it. The app is not signed, so the first time
macOS refuses to open it: open System Settings > Privacy & Security and choose \"Open Anyway\"
beside the message about Atelier (or Control-click the app and choose Open). Should macOS call
the app damaged, run this once in Terminal:  xattr -dr com.apple.quarantine /Applications/Atelier.app
It needs macOS 15 or later."
      saves="~/Library/Application Support/Atelier" ;;
  esac
  cat <<EOF
Atelier $version

Paint pictures on a layered canvas, hang them in your gallery and sell them to its visitors.

$start

Your game, settings, album and log (player.log) are kept in:
  $saves
Exported pictures go to the Pictures folder of your home, under Atelier.

The game needs a display with OpenGL 3.3. Its options (window size, full screen, another data
folder) are listed by starting it with --help; --version names the build:
  Atelier $version (commit $commit)

The fonts in the fonts folder are their authors', each under the licence in fonts/licences.
EOF
}

# Checks a staged package for what must not be in it: test code, and the build machine's paths.
inspect() {
  local dir=$1 bad
  bad=$(find "$dir" \( -iname '*tests*' -o -iname 'xunit*' -o -iname '*.pdb' \) -print | head -n 5)
  [ -z "$bad" ] || fail "$dir holds test code or symbols: $bad"
  for path in "$root" "$build" "$HOME/"; do
    [ "$path" = "/" ] && continue
    bad=$(grep -rlF --binary-files=text "$path" "$dir" | head -n 5 || true)
    [ -z "$bad" ] || fail "$dir holds the build machine's path $path in: $bad"
  done
}

# Sets every file's time to the commit's, so that archives of the same commit are alike.
settle() { find "$1" -exec touch -h -d "@$epoch" {} +; }

# Zips the folder $2 of $1 into the archive $3, its entries in the order of their names.
zip_folder() {
  (cd "$1" && rm -f "$3" && find "$2" -print | LC_ALL=C sort | zip -q -X -y -@ "$3")
}

made=()

# ---- Linux: a folder in a .tar.gz, and a .deb ---------------------------------------------
if wants linux; then
  name="Atelier-$version-linux-x64"
  stage="$work/linux/$name"
  publish linux-x64 "$stage"
  cp "$icons/atelier-256.png" "$stage/atelier.png"
  readme linux >"$stage/README.txt"
  inspect "$stage"
  settle "$stage"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work/linux" -cf - "$name" | gzip -n >"$out/$name.tar.gz"
  made+=("$out/$name.tar.gz")

  deb="$work/deb"
  lib="$deb/usr/lib/atelier"
  mkdir -p "$deb/DEBIAN" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/atelier" "$(dirname "$lib")"
  cp -r "$stage" "$lib"
  rm "$lib/README.txt" "$lib/atelier.png"
  ln -s ../lib/atelier/Atelier "$deb/usr/bin/atelier"
  for size in 512 256 128 64 48 32 16; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x$size/apps"
    cp "$icons/atelier-$size.png" "$deb/usr/share/icons/hicolor/${size}x$size/apps/atelier.png"
  done
  cat >"$deb/usr/share/applications/atelier.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Atelier
GenericName=Painting game
Comment=Paint pictures, hang them in your gallery and sell them
Exec=atelier
Icon=atelier
Terminal=false
Categories=Game;Simulation;
Keywords=paint;painting;gallery;art;
StartupWMClass=Atelier
EOF
  readme deb >"$deb/usr/share/doc/atelier/README.txt"
  {
    echo "Atelier $version"
    echo
    echo "The fonts in /usr/lib/atelier/fonts are their authors', each under its licence:"
    echo "see /usr/lib/atelier/fonts/licences."
  } >"$deb/usr/share/doc/atelier/copyright"
  find "$deb" -type d -exec chmod 755 {} +
  find "$deb" -type f -exec chmod 644 {} +
  chmod 755 "$lib/Atelier" "$lib/createdump"
  installed_size=$(du -sk --apparent-size "$deb/usr" | cut -f1)
  cat >"$deb/DEBIAN/control" <<EOF
Package: atelier
Version: $version
Architecture: amd64
Maintainer: The Atelier studio <studio@atelier.invalid>
Installed-Size: $installed_size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libssl3t64 | libssl3 | libssl1.1, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6
Section: games
Priority: optional
Description: painting and gallery game
 Paint pictures on a layered canvas with brushes and palette colours, hang
 them in frames in a 3D gallery and sell them to visitors who judge each
 picture against the market's trend. Each level is a gallery in a city of
 its own, with a goal to reach before the bills run you dry.
EOF
  inspect "$lib"
  settle "$deb"
  quiet dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/atelier_${version}_amd64.deb"
  made+=("$out/atelier_${version}_amd64.deb")
fi

# ---- Windows: a folder with Atelier.exe in a .zip -----------------------------------------
if wants windows; then
  name="Atelier-$version-windows-x64"
  stage="$work/windows/$name"
  publish win-x64 "$stage" -p:GameIconFile="$icons/atelier.ico"
  readme windows | sed 's/$/\r/' >"$stage/README.txt"
  inspect "$stage"
  settle "$stage"
  zip_folder "$work/windows" "$name" "$out/$name.zip"
  made+=("$out/$name.zip")
fi

# ---- macOS: Atelier.app in a .zip, one for each processor ---------------------------------
if wants macos; then
  for arch in arm64 x64; do
    name="Atelier-$version-macos-$arch"
    folder="$work/macos-$arch/$name"
    app="$folder/Atelier.app"
    publish "osx-$arch" "$app/Contents/MacOS"
    mkdir -p "$app/Contents/Resources"
    cp "$icons/atelier.icns" "$app/Contents/Resources/atelier.icns"
    cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Atelier</string>
  <key>CFBundleDisplayName</key><string>Atelier</string>
  <key>CFBundleIdentifier</key><string>com.atelier.game</string>
  <key>CFBundleExecutable</key><string>Atelier</string>
  <key>CFBundleIconFile</key><string>atelier</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>LSMinimumSystemVersion</key><string>15.0</string>
</dict>
</plist>
EOF
    readme macos >"$folder/README.txt"
    inspect "$folder"
    settle "$folder"
    zip_folder "$work/macos-$arch" "$name" "$out/$name.zip"
    made+=("$out/$name.zip")
  done
fi

for package in "${made[@]}"; do
  say "made $(basename "$package") ($(du -h "$package" | cut -f1))"
done
