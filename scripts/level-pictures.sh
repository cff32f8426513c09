#!/usr/bin/env bash
# Pictures of the match and the menu at every graphics level (0-4) at its preset render scale, 1280x720,
# for comparing the looks before and after a renderer change: scripts/level-pictures.sh OUT_DIR [SECONDS]
# FOURCORNERS_BIN=PATH/fourcorners takes them with another build (say, one published from main before the change).
set -euo pipefail
out=${1:?usage: level-pictures.sh OUT_DIR [SECONDS]}
at=${2:-6}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
bin=${FOURCORNERS_BIN:-}
if [ -z "$bin" ]; then
  dotnet build "$root/src/FourCorners" -v q -nologo 2>&1 | grep -E " error |rror\(s\)" || true
  bin="$root/src/FourCorners/bin/Debug/net10.0/fourcorners"
fi
for q in 0 1 2 3 4; do
  for scene in GameplayOffline MainMenu; do
    profile=$(mktemp -d)
    # A profile that already has a name and has answered the offer to lower the graphics, so the menu shows
    # without the name panel and a busy machine brings no offer over the picture.
    "$bin" --headless --scene MainMenu --quit-after 0.1 --profile "$profile" >/dev/null 2>&1
    sqlite3 "$profile/profile.db" "INSERT OR REPLACE INTO entries VALUES ('NamePlayer', 3, 'TESTER'), ('FirstPlayername', 3, 'OK'), ('SlowFrameOffer', 3, 'Kept')"
    xvfb-run -a -s "-screen 0 1280x720x24" "$bin" --scene "$scene" --autoplay --seed 5 --profile "$profile" \
      --quality "$q" --screenshot "$at:$out/$scene-q$q.png" --quit-after "$((at + 1))" >/dev/null 2>&1 || echo "failed: $scene q$q"
    rm -rf "$profile"
  done
done
ls "$out"
