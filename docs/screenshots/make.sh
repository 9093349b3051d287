#!/usr/bin/env bash
# Regenerates the screenshot gallery in this folder by running the real game under Xvfb.
# A new player's data folder (age given, songs rendered once) is copied for every shot; each shot walks the game with
# scripted clicks at a 540x960 window (clicks scale with --size). Level-end windows that need a whole level won are
# taken from the gallery scenes, which lay out one window each with sample values.
#   usage: docs/screenshots/make.sh            (from the repository root; needs xvfb-run)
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
  local w=${size%x*} h=${size#*x} args=()
  for a in "$@"; do
    if [[ $a =~ ^([0-9.]+),([0-9.]+)@([0-9]+)$ ]]; then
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

# Windows a scripted run cannot reach quickly: a won level's windows, and the painted art on one sheet.
gallery() {
  local name=$1 scene=$2
  xvfb-run -a "${app[@]}" --scene "Gallery/$scene" --frames 15 --screenshot "$out/$name.png" --data-dir "$work/gallery" >/dev/null 2>&1
  echo "$name"
}
gallery 13-win Win
gallery 14-reward Reward
gallery 15-win-russian Win/Russian
gallery 16-art Art
