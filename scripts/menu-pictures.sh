#!/usr/bin/env bash
# The menu's pictures in docs/screenshots, taken as a player opens the panels: the mouse (xdotool) presses
# the buttons of a 1280x720 window on a virtual screen, each picture from a profile of its own (sqlite3
# fills it); the match at the lowest and highest settings, and its pause and settings panels.
#   scripts/menu-pictures.sh OUT_DIR
# Needs xvfb, xdotool, sqlite3. The files are named as in docs/screenshots.
set -uo pipefail
out=${1:?usage: menu-pictures.sh OUT_DIR}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
dotnet build "$root/src/FourCorners" -v q -nologo 2>&1 | grep -E " error |rror\(s\)" || true
bin="$root/src/FourCorners/bin/Debug/net10.0/fourcorners"
display=:$((200 + RANDOM % 500))
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1

# press X Y: the pointer moves there first, so the game sees where the press lands.
press() {
  DISPLAY=$display xdotool mousemove "$1" "$2"; sleep 0.4
  DISPLAY=$display xdotool mousedown 1; sleep 0.2
  DISPLAY=$display xdotool mouseup 1
}

# picture NAME SQL SECONDS ["WAIT X Y" ...]: the profile (named, guide seen, slow-frame offer answered, so
# nothing else opens over the menu) changed by SQL; each press WAIT seconds after the one before; the
# picture SECONDS after start. SCENE=NAME starts in another scene.
picture() {
  local name=$1 sql=$2 at=$3; shift 3
  local profile; profile=$(mktemp -d)
  "$bin" --headless --scene MainMenu --quit-after 0.1 --profile "$profile" >/dev/null 2>&1
  sqlite3 "$profile/profile.db" "INSERT OR REPLACE INTO entries VALUES ('FirstPlayername', 3, 'OK'), ('GuideOffered', 3, 'OK'), ('SlowFrameOffer', 3, 'Kept'); $sql"
  DISPLAY=$display "$bin" --scene "${SCENE:-MainMenu}" --seed 5 --profile "$profile" --ads-failure "${FAILURE:-0}" \
    --screenshot "$at:$out/$name.png" --quit-after "$((at + 1))" >/dev/null 2>&1 &
  local game=$!
  for step in "$@"; do
    read -r wait x y <<<"$step"
    sleep "$wait"
    press "$x" "$y"
  done
  wait $game || echo "failed: $name"
  rm -rf "$profile"
}

values() { echo "INSERT OR REPLACE INTO entries VALUES $*"; }
mai=$(values "('NamePlayer', 3, 'Mai'), ('Gold', 1, 25000), ('Diamond', 1, 160), ('Energy', 1, 20), ('IDSkinBody', 1, 3),
  ('SizeRoom', 1, 4), ('Rule', 3, 'International')")
linh="('NamePlayer', 3, 'Linh')"
# Render scales 0.5 and 0.9 as the store keeps floats (their 32-bit patterns).
low="('Quality', 1, 0), ('ScaleRender', 2, 1056964608)" high="('Quality', 1, 4), ('ScaleRender', 2, 1063675494)"

picture frontend-menu "$mai" 5
picture confirm-spend-diamond "$mai" 7 "5 1133 287"                              # 100 DIAMOND on a skin not owned
picture frontend-showroom "$(values "$linh, ('IDSkinBody', 1, 7)")" 5             # a skin sold for Gold
picture frontend-menu-quality0 "$(values "$linh, $low")" 5
picture frontend-menu-quality4 "$(values "$linh, $high")" 5
picture frontend-settings-quality0 "$(values "$linh, $low")" 7 "5 1235 111"      # SET
picture frontend-settings-quality4 "$(values "$linh, $high")" 7 "5 1235 111"
# No video to be had, Energy short of a match: PLAY opens the shop, the refill counts down.
FAILURE=1 picture shop-no-video "$(values "('NamePlayer', 3, 'Ann'), ('Energy', 1, 2), ('Diamond', 1, 0)")" 16 "5 1133 648"
# A newcomer's first PLAY offers the guide.
picture guide-how-to-play "$(values "('NamePlayer', 3, 'Mai')"); DELETE FROM entries WHERE key = 'GuideOffered'" 7 "5 1133 648"
picture frontend-name-panel "DELETE FROM entries WHERE key = 'FirstPlayername'" 5
# SHOP, the Energy exchange, YES: the reward notice over the shop.
picture qa-shop-reward-notice "$(values "('NamePlayer', 3, 'Mai'), ('Energy', 1, 15), ('Diamond', 1, 50)")" 9 \
  "4 1164 111" "1.5 640 295" "1.5 533 471"
# A four-seat match at the lowest settings and at the highest.
SCENE=GameplayOffline picture frontend-match-quality0-no-deco-low-water \
  "$(values "$linh, ('SizeRoom', 1, 4), $low, ('Deco', 1, 0), ('WaterEffect', 1, 0)")" 7
SCENE=GameplayOffline picture frontend-match-quality4-full-deco-high-water \
  "$(values "$linh, ('SizeRoom', 1, 4), $high, ('Deco', 1, 2), ('WaterEffect', 1, 1)")" 7
# A four-seat friends match (International): the pause panel (II), then SETTINGS from it.
friends=$(values "('SizeRoom', 1, 4), ('ModeGame', 1, 1), ('Rule', 3, 'International')")
SCENE=GameplayOffline picture qa-pause-panel "$friends" 6 "4 150 133"
SCENE=GameplayOffline picture qa-settings-from-pause "$friends" 8 "4 150 133" "1.5 640 397"

# A four-seat bot match played by the automatic player at x3, in windows of four sizes side by side, each
# on a virtual screen of its size. Which moment each picture catches depends on the machine's speed.
sized() { # W H SECONDS NAME
  local profile; profile=$(mktemp -d)
  "$bin" --headless --scene MainMenu --quit-after 0.1 --profile "$profile" >/dev/null 2>&1
  sqlite3 "$profile/profile.db" "INSERT OR REPLACE INTO entries VALUES ('FirstPlayername', 3, 'OK'), ('SlowFrameOffer', 3, 'Kept'),
    ('NamePlayer', 3, 'Mai'), ('SizeRoom', 1, 4), ('Rule', 3, 'International')"
  xvfb-run -a -s "-screen 0 ${1}x${2}x24" "$bin" --scene GameplayOffline --autoplay --speed 3 --seed 5 --profile "$profile" \
    --width "$1" --height "$2" --screenshot "$3:$out/$4.png" --quit-after "$(($3 + 1))" >/dev/null 2>&1 || echo "failed: $4"
  rm -rf "$profile"
}
pids=()
sized 1280 720 100 match-1280x720-bottom-row & pids+=($!)
sized 1280 720 70 match-1280x720-choice-and-die & pids+=($!)
sized 1024 768 40 match-4x3-1024x768 & pids+=($!)
sized 2520 1080 40 match-21x9-2520x1080 & pids+=($!)
sized 900 700 50 qa-match-resized-900x700 & pids+=($!)
wait "${pids[@]}"
ls "$out"
