#!/usr/bin/env bash
# Renders the gallery of key moments (garage, start, race, flight, crash, finish, free ride) as 540x960 PNGs, and every course
# from above into DIR/courses (the level lab's pictures and their contact sheet; no screen needed for those).
#   scripts/screenshots.sh [DIR] [more game arguments, e.g. --lang en or --gallery-only flight]
# DIR defaults to gallery/ in the repository. Runs in a virtual screen (xvfb-run) so it works on a machine without a display.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dir="${1:-$root/gallery}"
shift || true
case "$dir" in /*) ;; *) dir="$PWD/$dir" ;; esac
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "xvfb-run not found: apt-get install -y xvfb" >&2
  exit 3
fi
cd "$root"
dotnet build tools/WingSlide.Tools -c Release --nologo -v q
mkdir -p "$dir"
dotnet run -c Release --project tools/WingSlide.Lab -v q -- --pictures "$dir/courses"
exec xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet tools/WingSlide.Tools/bin/Release/net10.0/WingSlide.Tools.dll --gallery "$dir" "$@"
