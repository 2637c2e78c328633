#!/usr/bin/env bash
# Measures the window's frame rate at 540x960 with no frame cap (Stopwatch timing; Raylib's own counter is wrong under Xvfb).
#   scripts/fps.sh [frames] [more game arguments...]
set -euo pipefail
frames="${1:-600}"
shift || true
exec "$(dirname "$0")/xvfb.sh" --frames "$frames" --uncapped "$@"
