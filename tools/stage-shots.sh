#!/bin/sh
# Renders the lobby's stage pictures ("01. Gui/Lobby/StageShot_0N") from each stage's first level in the
# game's own window (under Xvfb where there is no display), so they show the levels as they are.
# A stage without levels keeps the picture ContentGen drew; run this after ContentGen.
# Usage: tools/stage-shots.sh   (from the repository root)
set -e
levels="content/Resources/02. Level"
shots="content/Resources/01. Gui/Lobby"
dotnet build app -v quiet -nologo >/dev/null
# the app's log, settings and built-in server data go to a folder of this run, not the user's
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export XDG_DATA_HOME="$data" XDG_CONFIG_HOME="$data" NESTLING_DATA_DIR="$data"
unset NESTLING_SERVER
for s in 1 2 3 4 5 6; do
  if [ -f "$levels/Level0${s}_01.json" ]; then
    dotnet run --no-build --project app -- --level "$s-1" --stage-shot --size 384x216 --frames 30 --screenshot "$shots/StageShot_0$s.png"
  fi
done
