#!/usr/bin/env bash
# Plays a Linux download as a player would: unpacks it into an empty folder and runs ./WingSlide with no .NET on the PATH
# (and, as root, with the SDK's folder hidden), headless for an autopilot race, then in a virtual screen (Xvfb) for a screenshot.
#
#   scripts/check-package.sh ARCHIVE.tar.gz [options]
#
#   --report-out PATH      keep the headless race report here
#   --compare REPORT       the race report must be byte-identical to REPORT (e.g. the JIT build's)
#   --screenshot-out PATH  keep the window screenshot here
#   --measure N            also time N window starts (process start to first frame) and read the peak memory
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)

archive=""
report_out=""
compare=""
shot_out=""
measure=0
while [ $# -gt 0 ]; do
  case "$1" in
    --report-out) report_out=${2:?}; shift 2 ;;
    --compare) compare=${2:?}; shift 2 ;;
    --screenshot-out) shot_out=${2:?}; shift 2 ;;
    --measure) measure=${2:?}; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    -*) echo "check-package: unknown option $1" >&2; exit 2 ;;
    *) archive=$1; shift ;;
  esac
done
[ -f "$archive" ] || { echo "check-package: no archive given (or '$archive' does not exist)" >&2; exit 2; }
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
name=$(basename "$archive" .tar.gz)
version=$(echo "$name" | sed -n 's/^wingslide-\(.*\)-linux-x64\(-aot\)\{0,1\}$/\1/p')
[ -n "$version" ] || { echo "check-package: '$name' is not named wingslide-VERSION-linux-x64[-aot].tar.gz" >&2; exit 2; }

work=$(mktemp -d "${TMPDIR:-/tmp}/wingslide-check.XXXXXX")
xvfb_pid=""
trap '[ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT
mkdir -p "$work/unpacked" "$work/home" "$work/data" "$work/bin" "$work/empty"
tar -C "$work/unpacked" -xzf "$archive"
game="$work/unpacked/$name"
[ -x "$game/WingSlide" ] || { echo "check-package: $name has no executable WingSlide" >&2; exit 1; }
# The folder holds what a player needs and nothing else.
files=$(cd "$game" && find . -mindepth 1 | sed 's|^\./||' | LC_ALL=C sort | tr '\n' ' ')
expected="README.txt WingSlide install-desktop-entry.sh libraylib.so wingslide.desktop wingslide.png "
[ "$files" = "$expected" ] || { echo "check-package: $name holds '$files', expected '$expected'" >&2; exit 1; }

# A PATH like this one, less every dotnet: folders holding one are replaced by a folder of links to all their other programs.
path=""
IFS=: read -r -a dirs <<<"$PATH"
n=0
for d in "${dirs[@]}"; do
  [ -d "$d" ] || continue
  if [ -e "$d/dotnet" ]; then
    n=$((n + 1))
    mkdir -p "$work/bin/$n"
    for f in "$d"/*; do [ "$(basename "$f")" = dotnet ] || ln -s "$f" "$work/bin/$n/"; done
    d="$work/bin/$n"
  fi
  path="${path:+$path:}$d"
done

# As root, the SDK's own folder is hidden too, so nothing can reach it by a fixed path.
sdk=""
if command -v dotnet >/dev/null 2>&1; then sdk=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
hide=false
if [ -n "$sdk" ] && [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1 \
  && unshare -m --propagation private sh -c "mount --bind '$work/empty' '$sdk'" 2>/dev/null; then
  hide=true
fi

display=""
# run CMD...: in the game's folder, with a player's bare environment.
run() {
  local env=(env -i "PATH=$path" "HOME=$work/home" "XDG_DATA_HOME=$work/data" "LANG=C.UTF-8" "TMPDIR=$work" ${display:+"DISPLAY=$display"})
  if $hide; then
    (cd "$game" && "${env[@]}" unshare -m --propagation private sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$work/empty" "$sdk" "$@")
  else
    (cd "$game" && "${env[@]}" "$@")
  fi
}

fail() { echo "check-package: FAILED: $*" >&2; exit 1; }
say() { echo "check-package: $*"; }

run sh -c '! command -v dotnet >/dev/null' || fail "dotnet is still on the PATH"
if $hide; then
  run sh -c "[ -z \"\$(ls -A '$sdk')\" ]" || fail "the SDK folder $sdk is still visible"
  say "$name: no dotnet on the PATH, $sdk hidden"
else
  say "$name: no dotnet on the PATH (the SDK folder stays visible: needs root and unshare to hide)"
fi

out=$(run ./WingSlide --version) || fail "--version exited with $?"
[[ "$out" == "WingSlide $version"* ]] || fail "--version printed '$out', expected 'WingSlide $version'"
say "--version: $out"

# The menu entry the folder offers, written into the bare home.
run ./install-desktop-entry.sh >/dev/null || fail "install-desktop-entry.sh exited with $?"
entry="$work/data/applications/wingslide.desktop"
grep -qx "Exec=\"$game/WingSlide\"" "$entry" || fail "the menu entry does not start $game/WingSlide: $(cat "$entry")"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$game/wingslide.desktop" "$entry" || fail "desktop-file-validate rejects the menu entry"
fi
rm -rf "$work/data"/*
say "menu entry: $entry"

# A whole race: level 1 is a race of 20-40 s (about 2,200 frames today, the start included); 3,000 frames leave room.
out=$(run ./WingSlide --headless --autopilot --level 1 --seed 1 --frames 3000 --report "$work/report.json") \
  || fail "the headless race exited with $?: $out"
echo "$out" | sed 's/^/  /'
echo "$out" | grep -q "^WingSlide race: level 1, place [1-6] of 6" || fail "the headless race did not finish"
grep -q '"finished": true' "$work/report.json" || fail "the race report has no finished race"
[ -z "$(ls -A "$work/data")" ] || fail "a headless run wrote into the data folder: $(ls -A "$work/data")"
[ -z "$report_out" ] || cp "$work/report.json" "$report_out"
if [ -n "$compare" ]; then
  cmp -s "$compare" "$work/report.json" || fail "the race report differs from $compare"
  say "race report byte-identical to $compare"
fi

if ! command -v Xvfb >/dev/null 2>&1; then
  say "SKIPPED the window check: Xvfb not found (apt-get install -y xvfb)"
  exit 0
fi
# A virtual screen of our own: the server picks a free display itself (-displayfd), so it never meets another run's screen, as
# xvfb-run -a can when several start at once.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start: $(cat "$work/xvfb.log")"
display=:$(head -n 1 "$work/display")
out=$(run ./WingSlide --autopilot --level 1 --frames 150 --fresh --screenshot "$work/window.png" 2>&1) \
  || fail "the window run exited with $?: $out"
echo "$out" | grep "^WingSlide: " | sed 's/^/  /'
[ -f "$work/window.png" ] || fail "no screenshot: $out"
python3 - "$work/window.png" <<'EOF' || fail "the screenshot is not a 540x960 picture of the race"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n"
w, h, depth, kind = struct.unpack(">IIBB", data[16:26])
assert (w, h) == (540, 960), (w, h)
# A drawn frame has many colours; a black or blank window has a handful.
pos, idat = 8, b""
while pos < len(data):
    n, t = struct.unpack(">I4s", data[pos:pos + 8])
    if t == b"IDAT": idat += data[pos + 8:pos + 8 + n]
    pos += 12 + n
raw = zlib.decompress(idat)
assert len(set(raw[i:i + 3] for i in range(1, len(raw) - 3, 997))) > 50
EOF
[ -z "$shot_out" ] || cp "$work/window.png" "$shot_out"
say "window opened in a virtual screen; screenshot ${shot_out:-checked}"

if [ "$measure" -gt 0 ]; then
  starts=()
  for _ in $(seq "$measure"); do
    ms=$(run ./WingSlide --frames 1 --fresh 2>&1 | sed -n 's/.*first frame shown \([0-9]*\) ms.*/\1/p') || ms=""
    [ -n "$ms" ] && starts+=("$ms")
  done
  [ ${#starts[@]} -gt 0 ] || fail "no window start could be timed"
  measure=${#starts[@]}
  sorted=$(printf '%s\n' "${starts[@]}" | sort -n | tr '\n' ' ')
  median=$(printf '%s\n' "${starts[@]}" | sort -n | sed -n "$(((measure + 1) / 2))p")
  say "start-up (process start to first frame, ms): median $median of: $sorted"
  if [ -x /usr/bin/time ]; then
    kb=$(run /usr/bin/time -f %M ./WingSlide --headless --autopilot --level 1 --frames 1800 2>&1 >/dev/null | tail -n 1)
    say "peak memory, headless race: $((kb / 1024)) MiB"
    kb=$(run /usr/bin/time -f %M ./WingSlide --autopilot --level 1 --frames 600 --fresh 2>&1 >/dev/null | tail -n 1)
    say "peak memory, window race (600 frames): $((kb / 1024)) MiB"
  fi
fi
