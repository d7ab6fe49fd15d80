#!/bin/sh
# Renders every level's picture for the teacher's page ("01. Gui/LevelShots/LevelSS_LL.png"): the level as it
# opens, without the window's interface, in the game's own window (under Xvfb where there is no display).
# The teacher's page draws the pupils' egg paths over them, so they use the camera the game plays with.
# Usage: tools/level-shots.sh   (from the repository root)
set -e
levels="content/Resources/02. Level"
shots="content/Resources/01. Gui/LevelShots"
mkdir -p "$shots"
dotnet build app -v quiet -nologo >/dev/null
# the app's log, settings and built-in server data go to a folder of this run, not the user's
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export XDG_DATA_HOME="$data" XDG_CONFIG_HOME="$data" NESTLING_DATA_DIR="$data"
unset NESTLING_SERVER
for f in "$levels"/Level0*_0*.json; do
  name=$(basename "$f" .json)
  s=$(echo "$name" | cut -c7); l=$(echo "$name" | cut -c10)
  dotnet run --no-build --project app -- --level "$s-$l" --stage-shot --size 640x360 --frames 30 --screenshot "$shots/$name.png"
done
