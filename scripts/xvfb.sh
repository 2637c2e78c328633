#!/usr/bin/env bash
# Runs the game in a virtual screen, passing on its arguments, e.g.
#   scripts/xvfb.sh --frames 300 --screenshot /tmp/garage.png
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "xvfb-run not found: apt-get install -y xvfb (or run the game with --headless)" >&2
  exit 3
fi
dotnet build src/WingSlide.Desktop -c Release --nologo -v q >/dev/null
exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/WingSlide.Desktop/bin/Release/net10.0/WingSlide.Desktop.dll "$@"
