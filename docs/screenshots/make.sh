#!/usr/bin/env bash
# Regenerates the screenshot gallery in this folder by running the real game under Xvfb.
# A new player's data folder (age given, songs rendered once) is copied for every shot; each shot walks the game with
# scripted clicks at a 540x960 window (clicks scale with --size). Level-end windows that need a whole level won are
# taken from the gallery scenes, which lay out one window each with sample values.
#   usage: docs/screenshots/make.sh            (needs xvfb-run)
#          ONLY='1[45]|2' docs/screenshots/make.sh   (only the pictures whose names match)
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
out="$root/docs/screenshots"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/App" -c Release -v q -nologo >/dev/null
app=(dotnet run --no-build --project "$root/src/App" -c Release --)

# A player who has answered the age screen; the first run renders the songs into the folder's cache.
seed="$work/seed"
mkdir -p "$seed"
echo '{ "user_age": { "int": 30 } }' > "$seed/prefs.json"
xvfb-run -a -s "-screen 0 1200x2000x24" "${app[@]}" --frames 60 --data-dir "$seed" >/dev/null 2>&1
rm -f "$seed"/Player* "$seed"/SettingsData "$seed"/TutorialData

# shot NAME SIZE FRAMES [ARGS...]: clicks are given at 540x960 and scaled to SIZE.
shot() {
  local name=$1 size=$2 frames=$3; shift 3
  if [[ -n ${ONLY:-} && ! $name =~ $ONLY ]]; then return 0; fi
  local w=${size%x*} h=${size#*x} args=()
  for a in "$@"; do
    if [[ $a =~ ^([0-9.]+),([0-9.]+)\>([0-9.]+),([0-9.]+)@([0-9]+)$ ]]; then
      args+=(--click "$(awk -v x="${BASH_REMATCH[1]}" -v y="${BASH_REMATCH[2]}" -v x2="${BASH_REMATCH[3]}" -v y2="${BASH_REMATCH[4]}" \
        -v w="$w" -v h="$h" -v f="${BASH_REMATCH[5]}" 'BEGIN { printf "%d,%d>%d,%d@%d", x * w / 540, y * h / 960, x2 * w / 540, y2 * h / 960, f }')")
    elif [[ $a =~ ^([0-9.]+),([0-9.]+)@([0-9]+)$ ]]; then
      args+=(--click "$(awk -v x="${BASH_REMATCH[1]}" -v y="${BASH_REMATCH[2]}" -v w="$w" -v h="$h" -v f="${BASH_REMATCH[3]}" \
        'BEGIN { printf "%d,%d@%d", x * w / 540, y * h / 960, f }')")
    else
      args+=("$a")
    fi
  done
  local data="$work/$name"
  rm -rf "$data"; cp -r "$seed" "$data"
  if [[ $name == *age-screen* ]]; then rm -f "$data/prefs.json"; fi
  xvfb-run -a -s "-screen 0 1200x2000x24" "${app[@]}" --size "$size" --frames "$frames" \
    --screenshot "$out/$name.png" --data-dir "$data" "${args[@]}" >"$work/$name.log" 2>&1 \
    || { echo "failed: $name"; tail -5 "$work/$name.log"; return 1; }
  if grep -E " (WARN|ERROR) " "$work/$name.log" | grep -v "No audio output" | head -3 | grep .; then
    echo "  (logged above while taking $name)"
  fi
  echo "$name"
}

# Where things are on a 540x960 window (origin bottom-left).
back=270,58          # the back button of the menu's windows
music=146,125; shop=394,125; settings=146,48; games=394,48; daily=270,835
tap=270,600          # the tap-to-play panel
pause=491,917
cups=378,807         # the shop's cups tab
card_play=270,300    # the play button of the catalogue's focused card
reward=270,432       # the daily reward window's video button
buy=270,211          # the shop's action button (buy, select)
continue=270,403     # the lose window's video continue

shot 01-age-screen 540x960 240
for size in 540x960 720x1280 1080x1920; do
  shot "02-welcome-$size" "$size" 240
  shot "03-menu-$size" "$size" 300 "$back@200"
done
shot 04-catalogue 540x960 320 "$back@200" "$music@240"
shot 05-shop-cats 540x960 320 "$back@200" "$shop@240"
shot 06-shop-cups 540x960 340 "$back@200" "$shop@240" "$cups@290"
shot 07-settings 540x960 320 "$back@200" "$settings@240"
shot 08-our-games 540x960 320 "$back@200" "$games@240"
shot 09-daily-reward 540x960 320 "$back@200" "$daily@240"
for size in 540x960 1080x1920; do
  shot "10-level-$size" "$size" 600 "$back@200" "$tap@240"
done
shot 11-pause 540x960 560 "$back@200" "$tap@240" "$pause@500"
shot 12-lose 540x960 2400 "$back@200" "$tap@240"

# Themes: the stage cycles through the song's themes during a level, and each level draws a platform style
# (never the same twice in a row, so the runs show more than one). The unsteered cat loses within half a minute;
# the lose window's video continue ("$continue") brings the level back, paused, to show the later theme.
shot 13-song1-start 540x960 600 "$back@200" "$tap@240"
shot 13-song1-later 540x960 2300 "$back@200" "$tap@240" "$continue@1900"

# The catalogue's list dragged one card on: the second song, for sale, under its blurred cover.
shot 14-catalogue-for-sale 540x960 360 "$back@200" "$music@240" "400,480>100,480@290"

# A skin: the daily reward's video (five seconds) brings the coins up to the second cat's price; buy it in
# the shop and play.
shot 15-skin-ginger 540x960 1150 "$back@200" "$daily@240" "$reward@290" "$shop@680" "400,480>100,480@730" \
  "$buy@800" "$back@850" "$tap@900"
shot 16-shop-ginger-bought 540x960 840 "$back@200" "$daily@240" "$reward@290" "$shop@680" "400,480>100,480@730" \
  "$buy@800"
shot 17-skin-mint-cup 540x960 1200 "$back@200" "$daily@240" "$reward@290" "$shop@680" "$cups@720" \
  "400,480>100,480@770" "$buy@840" "$back@890" "$tap@940"

# Windows a scripted run cannot reach quickly: a won level's windows, and the painted art on one sheet.
gallery() {
  local name=$1 scene=$2 size=${3:-540x960}
  if [[ -n ${ONLY:-} && ! $name =~ $ONLY ]]; then return 0; fi
  xvfb-run -a -s "-screen 0 1200x2000x24" "${app[@]}" --scene "Gallery/$scene" --frames 15 --size "$size" \
    --screenshot "$out/$name.png" --data-dir "$work/gallery" >/dev/null 2>&1
  echo "$name"
}
gallery 20-win Win/Russian
gallery 21-reward Reward/Russian
gallery 22-win-english-720x1280 Win 720x1280
gallery 23-art Art
