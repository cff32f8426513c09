#!/usr/bin/env bash
# Two copies of the game, each in its own window on its own virtual screen (Xvfb) and with its own
# profile, are started from scratch. In each window the mouse and keyboard (xdotool) type a name and
# choose ONLINE and PLAY in the menu, as a person would; the copies meet through the room server that the
# first one embeds, and the automatic player plays both seats at speed x3 to the result screen. The game
# saves pictures of both windows mid-match and at the result, and the script checks that both match
# records end with the same points and ranking.
#
# Usage: scripts/online-window-match.sh [OUT_DIR]        (pictures go to OUT_DIR, default docs/screenshots)
#   FACTOR=N  the game's clock runs N times faster than the wall clock (default 1: real time, a match takes
#             about 15-25 minutes; FACTOR=20 plays it in about a minute and a half)
#   MID=S     wall seconds after start of the mid-match pictures (default 10 + 400/FACTOR)
#   PORT=P    room server port on this machine (default 5391)
#   QUALITY=Q graphics level 0-4 of both windows (default 1, a fresh profile's); a level given on the
#             command line also keeps the slow-frame offer away, which on a loaded machine would cover the menu
#   KEEP=1    keep the work directory (logs, records, profiles) even when everything passed
# Needs dotnet, Xvfb, xdotool and ImageMagick's import: apt-get install -y xvfb xdotool imagemagick
# (plus the Mesa and font packages that .ci/run installs).
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${1:-docs/screenshots}
FACTOR=${FACTOR:-1}
PORT=${PORT:-5391}
MID=${MID:-$((10 + 400 / FACTOR))}
QUALITY=${QUALITY:-1}
BUDGET=$((180 + 3000 / FACTOR))
NAMES=(Ana Bao)

for tool in dotnet Xvfb xdotool import; do
  command -v "$tool" >/dev/null || { echo "missing $tool (apt-get install -y xvfb xdotool imagemagick)" >&2; exit 2; }
done

echo "building..."
dotnet build src/FourCorners/FourCorners.csproj -c Release -nologo -v q >/dev/null
mkdir -p "$OUT"
OUT=$(cd "$OUT" && pwd)
WORK=$(mktemp -d "${TMPDIR:-/tmp}/fc-online-window.XXXXXX")
# The copies run from their own copy of the build, so a rebuild meanwhile cannot disturb them.
cp -r src/FourCorners/bin/Release/net10.0 "$WORK/bin"
EXE=$WORK/bin/fourcorners
PIDS=()
cleanup() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  if [[ "${KEEP:-0}" != 1 && "${FAILED:-1}" == 0 ]]; then rm -rf "$WORK"; else echo "logs, records and profiles: $WORK"; fi
}
trap cleanup EXIT

# One virtual screen per copy: each window sits at 0,0 of its own screen, so the clicks need no window search.
DISPLAYS=()
for i in 0 1; do
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$WORK/display$i" 2>"$WORK/xvfb$i.log" &
  PIDS+=($!)
  for _ in $(seq 50); do [[ -s "$WORK/display$i" ]] && break; sleep 0.1; done
  DISPLAYS+=(":$(cat "$WORK/display$i")")
done

pixel() { # DISPLAY X Y -> "R G B"
  DISPLAY=$1 import -window root -crop "1x1+$2+$3" -depth 8 txt:- 2>/dev/null | sed -n '2s/^[^(]*(\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3/p'
}
wait_pixel() { # DISPLAY X Y TEST SECONDS: until the pixel passes TEST (an awk condition on r, g, b)
  local t
  for ((t = 0; t < $5 * 5; t++)); do
    if pixel "$1" "$2" "$3" | awk "{ r=\$1; g=\$2; b=\$3; exit !($4) }"; then return 0; fi
    sleep 0.2
  done
  echo "timed out waiting on ${1} at $2,$3 for $4 (now: $(pixel "$1" "$2" "$3")); the screen: $WORK/timed-out.png" >&2
  DISPLAY=$1 import -window root "$WORK/timed-out.png" 2>/dev/null || true
  return 1
}
click() { # DISPLAY X Y: a press held over a few frames, as a finger would
  DISPLAY=$1 xdotool mousemove "$2" "$3"; sleep 0.1
  DISPLAY=$1 xdotool mousedown 1; sleep 0.15; DISPLAY=$1 xdotool mouseup 1; sleep 0.4
}

START=$(date +%s)
for i in 0 1; do
  seat=$((i + 1))
  DISPLAY=${DISPLAYS[$i]} "$EXE" --autoplay --speed 3 --clock-factor "$FACTOR" --quality "$QUALITY" --profile "$WORK/profile$seat" \
    --seed "$seat" --server "127.0.0.1:$PORT" --log-level info --record "$WORK/record$seat.jsonl" \
    --screenshot "$MID:$OUT/online-match-seat$seat-mid.png" --screenshot "result:$OUT/online-match-seat$seat-result.png" \
    --quit-after result >"$WORK/out$seat.log" 2>"$WORK/err$seat.log" &
  PIDS+=($!)
  GAME[$i]=$!
done

# First start: the name panel (its white text field; a loaded machine may take minutes to show it), then the menu's ONLINE choice (green once chosen).
for i in 0 1; do
  d=${DISPLAYS[$i]}
  wait_pixel "$d" 640 373 'r > 245 && g > 245 && b > 245' 180
  click "$d" 640 373
  DISPLAY=$d xdotool type --delay 120 "${NAMES[$i]}"; sleep 0.3
  click "$d" 737 515
  click "$d" 225 184
  wait_pixel "$d" 225 184 'g > 140 && r < 110' 10
done
# PLAY in the first window; the second once the first holds the room server. A fresh profile's first
# PLAY offers the how-to-play guide, whose own PLAY stands in the same place and starts the match.
play() { click "$1" 1133 648; sleep 1; click "$1" 1133 648; }
play "${DISPLAYS[0]}"
for _ in $(seq 150); do grep -q "embedded room server" "$WORK/err1.log" && break; sleep 0.2; done
grep -q "embedded room server" "$WORK/err1.log" || echo "note: the first copy did not report an embedded room server" >&2
play "${DISPLAYS[1]}"
echo "both copies chose ONLINE and PLAY after $(( $(date +%s) - START )) s; playing (factor $FACTOR, budget ${BUDGET} s)..."

status=0
for i in 0 1; do
  pid=${GAME[$i]}
  while kill -0 "$pid" 2>/dev/null && (( $(date +%s) - START < BUDGET )); do sleep 1; done
  if kill -0 "$pid" 2>/dev/null; then echo "copy $((i + 1)) did not reach the result within ${BUDGET} s" >&2; status=1; continue; fi
  wait "$pid" || { echo "copy $((i + 1)) exited with $?" >&2; status=1; }
done
echo "finished after $(( $(date +%s) - START )) s"

ends=()
for seat in 1 2; do
  end=$(grep '"type":"end"' "$WORK/record$seat.jsonl" | tail -n 1 | sed 's/,"gameSeconds":[0-9.]*//')
  echo "seat $seat: ${end:-no end of match recorded}"
  ends+=("$end")
done
if [[ -z "${ends[0]}" || "${ends[0]}" != "${ends[1]}" ]]; then echo "the two records do not end alike" >&2; status=1; fi
ls -l "$OUT"/online-match-seat?-*.png
FAILED=$status
exit "$status"
