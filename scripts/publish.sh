#!/usr/bin/env bash
# Builds the player downloads into dist/: self-contained, one folder per system, nothing else to install.
#
#   scripts/publish.sh [VERSION] [options]
#
#   VERSION           e.g. 0.2.0 (default: the <Version> of Directory.Build.props)
#   --only RIDS       comma-separated subset of linux-x64,win-x64,osx-arm64,osx-x64
#   --aot / --no-aot  also build the Native AOT linux-x64 package (default: on, when the host is linux-x64)
#   --no-r2r          leave out ReadyToRun code (smaller, slower start)
#   --out DIR         where the archives go (default: dist/)
#
# Makes wingslide-VERSION-RID.tar.gz (Linux) or .zip (Windows, macOS), and wingslide-VERSION-linux-x64-aot.tar.gz.
# Runs on Linux (GNU tar, python3); the Native AOT build needs a C toolchain (gcc or clang).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

version=""
rids="linux-x64,win-x64,osx-arm64,osx-x64"
aot=auto
r2r=true
out="$root/dist"
while [ $# -gt 0 ]; do
  case "$1" in
    --only) rids="${2:?--only needs a list}"; shift 2 ;;
    --aot) aot=true; shift ;;
    --no-aot) aot=false; shift ;;
    --no-r2r) r2r=false; shift ;;
    --out) out="${2:?--out needs a folder}"; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
    -*) echo "publish: unknown option $1" >&2; exit 2 ;;
    *) [ -z "$version" ] || { echo "publish: more than one version given" >&2; exit 2; }; version="$1"; shift ;;
  esac
done
if [ -z "$version" ]; then
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
fi
# The version goes into file names and the macOS bundle: digits and dots, then an optional -label.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "publish: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
numeric=${version%%-*}
for rid in ${rids//,/ }; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "publish: unknown system '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done
if [ "$aot" = auto ]; then
  aot=false
  if [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ] && [[ ",$rids," == *",linux-x64,"* ]]; then
    if command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1; then
      aot=true
    else
      echo "publish: no C toolchain (gcc or clang): the Native AOT package is left out" >&2
    fi
  fi
fi

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage="$root/dist/.stage"
rm -rf "$stage"
mkdir -p "$stage"
desktop=src/WingSlide.Desktop
common=(-c Release --nologo -v q "-p:Version=$version" -p:DebugType=none -p:DebugSymbols=false)

say() { echo "publish: $*"; }

say "icons"
dotnet build tools/WingSlide.Tools -c Release --nologo -v q >/dev/null
dotnet tools/WingSlide.Tools/bin/Release/net10.0/WingSlide.Tools.dll --write-icons "$stage/icons" >/dev/null

# publish RID FOLDER [extra msbuild args...]: the self-contained game for RID, its executable renamed WingSlide.
publish() {
  local rid=$1 dir=$2
  shift 2
  local t0=$SECONDS
  dotnet publish "$desktop" "${common[@]}" -r "$rid" --self-contained -o "$dir" "$@" >"$stage/$rid.log" 2>&1 || {
    cat "$stage/$rid.log" >&2
    echo "publish: $rid failed" >&2
    exit 1
  }
  # Nothing a player needs: symbols, API documentation, the build's dependency list.
  rm -f "$dir"/*.pdb "$dir"/*.dbg "$dir"/*.xml "$dir"/*.deps.json
  local exe=WingSlide.Desktop ext=""
  [[ "$rid" == win-* ]] && ext=.exe
  mv "$dir/$exe$ext" "$dir/WingSlide$ext"
  say "$rid built in $((SECONDS - t0)) s"
}

# The JIT builds: one executable holding the trimmed runtime and the game; Raylib's native library stays beside it (it cannot be
# loaded from inside the bundle). Only the framework is trimmed (TrimMode=partial): the engine copies components by reflection over
# their fields, so the game's own assemblies are kept whole.
jit=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableCompressionInSingleFile=false
  "-p:PublishReadyToRun=$r2r" -p:SuppressTrimAnalysisWarnings=false)

readme() { # readme FILE RID
  local start
  case "$2" in
    linux-*) start="Start: ./WingSlide   (menu entry: ./install-desktop-entry.sh)
Save: \$XDG_DATA_HOME/WingSlide/save.json, or ~/.local/share/WingSlide/save.json" ;;
    win-*) start="Start: double-click WingSlide.exe (Windows may ask once: More info, Run anyway)
Save: %APPDATA%\\WingSlide\\save.json" ;;
    osx-*) start="Start: move WingSlide.app to Applications, then right-click it and choose Open the first time
(it is not signed by Apple; or run: xattr -dr com.apple.quarantine WingSlide.app)
Save: ~/Library/Application Support/WingSlide/save.json" ;;
  esac
  cat >"$1" <<EOF
WingSlide $version ($2)

A 3D slide racing game: your winged car slides down a long chute against five bots. Steer with the arrow keys,
A/D or the mouse; Enter starts a race. Nothing else to install.

$start

Options: WingSlide --help
EOF
}

# archive FOLDER: FOLDER.tar.gz for Linux, FOLDER.zip otherwise, into $out, with the folder as the archive's top level.
archive() {
  local dir=$1 name
  name=$(basename "$dir")
  # The same modes whatever the packages shipped with: programs and libraries 755, the rest 644.
  find "$dir" -type d -exec chmod 755 {} +
  find "$dir" -type f -exec chmod 644 {} +
  find "$dir" -type f \( -name WingSlide -o -name WingSlide.exe -o -name '*.so' -o -name '*.dylib' -o -name '*.dll' -o -name '*.sh' \) -exec chmod 755 {} +
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [[ "$name" == *linux* ]]; then
    tar -C "$(dirname "$dir")" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
    say "$out/$name.tar.gz ($(du -k "$out/$name.tar.gz" | cut -f1) KiB)"
  else
    # zipfile keeps the Unix modes, so the macOS executable stays executable after unpacking.
    python3 - "$dir" "$out/$name.zip" <<'EOF'
import os, sys, zipfile
src, dst = sys.argv[1], sys.argv[2]
base = os.path.dirname(src)
with zipfile.ZipFile(dst, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        rel = os.path.relpath(folder, base)
        d = zipfile.ZipInfo(rel + "/", (1980, 1, 1, 0, 0, 0))
        d.external_attr = (0o40755 << 16) | 0x10
        z.writestr(d, b"")
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo(os.path.join(rel, f), (1980, 1, 1, 0, 0, 0))
            info.external_attr = ((0o100755 if os.access(path, os.X_OK) else 0o100644) << 16)
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as fh:
                z.writestr(info, fh.read(), compresslevel=9)
EOF
    say "$out/$name.zip ($(du -k "$out/$name.zip" | cut -f1) KiB)"
  fi
}

linux_extras() { # linux_extras FOLDER
  local dir=$1
  cp "$stage/icons/wingslide.png" "$dir/wingslide.png"
  cat >"$dir/wingslide.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=WingSlide
GenericName=Slide racing game
Comment=Race a winged car down a long slide against five bots
Exec=WingSlide
Icon=wingslide
Terminal=false
Categories=Game;ActionGame;
Keywords=racing;slide;cars;
EOF
  cat >"$dir/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds WingSlide to the desktop's application menu for this user, pointing at this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/wingslide.desktop"
  printf 'Exec="%s/WingSlide"\nIcon=%s/wingslide.png\n' "$here" "$here"
} >"$data/applications/wingslide.desktop"
echo "WingSlide added to the menu ($data/applications/wingslide.desktop)"
EOF
  chmod 755 "$dir/install-desktop-entry.sh" "$dir/WingSlide"
}

for rid in ${rids//,/ }; do
  name="wingslide-$version-$rid"
  dir="$stage/$name"
  case "$rid" in
    linux-*)
      publish "$rid" "$dir" "${jit[@]}"
      linux_extras "$dir"
      readme "$dir/README.txt" "$rid"
      ;;
    win-*)
      publish "$rid" "$dir" "${jit[@]}" "-p:ApplicationIcon=$stage/icons/wingslide.ico"
      readme "$dir/README.txt" "$rid"
      ;;
    osx-*)
      # An application bundle, laid out by hand (no Apple tools needed): the executable and its library in Contents/MacOS.
      app="$dir/WingSlide.app/Contents"
      publish "$rid" "$app/MacOS" "${jit[@]}"
      mkdir -p "$app/Resources"
      cp "$stage/icons/wingslide.icns" "$app/Resources/wingslide.icns"
      cat >"$app/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>en</string>
  <key>CFBundleDisplayName</key><string>WingSlide</string>
  <key>CFBundleExecutable</key><string>WingSlide</string>
  <key>CFBundleIconFile</key><string>wingslide.icns</string>
  <key>CFBundleIdentifier</key><string>io.github.wingslide.WingSlide</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleName</key><string>WingSlide</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$numeric</string>
  <key>CFBundleVersion</key><string>$numeric</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.racing-games</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
      printf 'APPL????' >"$app/PkgInfo"
      chmod 755 "$app/MacOS/WingSlide"
      readme "$dir/README.txt" "$rid"
      ;;
  esac
  archive "$dir"
done

if [ "$aot" = true ]; then
  # Native AOT: the game compiled ahead of time into one native executable, no runtime inside.
  name="wingslide-$version-linux-x64-aot"
  dir="$stage/$name"
  # x86-64-v3 (AVX2, FMA: Intel since 2013, AMD since 2015) is the instruction set the JIT picks on such machines; with it the AOT
  # build computes every race exactly as the JIT build does there. The baseline set rounds a few physics results differently.
  publish linux-x64 "$dir" -p:PublishAot=true -p:StripSymbols=true -p:IlcInstructionSet=x86-64-v3
  linux_extras "$dir"
  readme "$dir/README.txt" "linux-x64, Native AOT, needs a CPU with AVX2"
  archive "$dir"
fi

rm -rf "$stage"
say "done: $(cd "$out" && ls wingslide-"$version"-* | tr '\n' ' ')"
