#!/usr/bin/env bash
# Screenshots to look at: the menu, the shop's six fighters, a Classic and a Zombie fight with
# a hit, a kill and a blast, at 1280x720 and 1920x1080 (fullscreen on a screen that size).
#   tools/look/shots.sh OUT_DIR [GAME_DLL]     # GAME_DLL: a build of src/Game, this tree's by default
set -euo pipefail
out=${1:?out dir}
here=$(cd "$(dirname "$0")/../.." && pwd)
game=${2:-$here/src/Game/bin/Release/net10.0/Blastline.dll}
[ -f "$game" ] || dotnet build "$here/src/Game" -c Release >/dev/null
mkdir -p "$out"
run() { # size script label args...
  local size=$1 script=$2 label=$3; shift 3
  local dir; dir=$(mktemp -d)
  local s=$dir/script.txt
  # Fullscreen first when the screen is larger than the window's default.
  { [ "$size" = 1280x720 ] || printf 'key F11\nwait 1\n'; cat "$here/tools/look/$script"; } > "$s"
  (cd "$dir" && xvfb-run -n "${DISPLAY_NUMBER:-95}" -s "-screen 0 ${size}x24" dotnet "$game" --data-dir "$dir/data" --seed 7 --ads off --script "$s" "$@" > "$dir/out.txt" 2>&1 || true)
  for f in "$dir"/*.png; do [ -e "$f" ] && mv "$f" "$out/${size}-${label}-$(basename "$f")"; done
  rm -rf "$dir"
}
for size in 1280x720 1920x1080; do
  run "$size" menu-shop.txt menu
  run "$size" fight.txt classic --mode classic --scene 1 --set CurrentLevel=6
  run "$size" fight.txt zombie --mode zombie --scene 2 --set SecondCurrentLevel=6
done
ls "$out"
