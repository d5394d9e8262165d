#!/usr/bin/env bash
# Regenerates docs/screenshots/{menu,game,gameover,skins,achievements,leaderboard,shared,sponsor-break,duel,custom-match,death-screen,death-screen-duel,kill-feed}.png
# under Xvfb (daily-reward.png is taken by hand; the committed leaderboard shot was taken after one game).
# menu.png and gameover.png come from the desktop flow tests (real clicks and keys);
# game.png is the game's own --screenshot of an autoplayed game with a wide view.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Coil.Desktop -c Release -v q
COIL_TEST_ARTIFACTS="$work/artifacts" dotnet test tests/Coil.Desktop.Tests -c Release --filter "FullyQualifiedName~MenuFlowTests"
cp "$work/artifacts/menu-flow-menu.png" "$out/menu.png"
cp "$work/artifacts/menu-flow-gameover.png" "$out/gameover.png"
COIL_TEST_ARTIFACTS="$work/artifacts" dotnet test tests/Coil.Desktop.Tests -c Release --filter "FullyQualifiedName~SkinsWindowTests"
convert "$work/artifacts/skins-screen.png" -resize 960x -strip "$out/skins.png"
COIL_TEST_ARTIFACTS="$work/artifacts" dotnet test tests/Coil.Desktop.Tests -c Release --filter "FullyQualifiedName~GamesServiceWindowTests"
for shot in achievements leaderboard shared; do
  convert "$work/artifacts/$shot.png" -resize 50% -colors 128 -strip "$out/$shot.png"
done
COIL_TEST_ARTIFACTS="$work/artifacts" dotnet test tests/Coil.Desktop.Tests -c Release --filter "FullyQualifiedName~SponsorBreakWindowTests"
convert "$work/artifacts/sponsor-break.png" -resize 960x -strip "$out/sponsor-break.png"
COIL_TEST_ARTIFACTS="$work/artifacts" dotnet test tests/Coil.Desktop.Tests -c Release --filter "FullyQualifiedName~CustomMatchWindowTests"
convert "$work/artifacts/custom-match-panel.png" -resize 960x -colors 128 -strip "$out/custom-match.png"

# Two minutes of game time let the population fill; --view-size shows a wide part of the field.
xvfb-run -a -s "-screen 0 1280x800x24" dotnet src/Coil.Desktop/bin/Release/net10.0/CoilArena.dll \
  --data-dir "$work/data" --seed 5 --autoplay --view-size "${VIEW_SIZE:-1300}" \
  --screenshot "$out/game.png" --after-seconds "${AFTER_SECONDS:-120}"
# A duel under autoplay, some seconds after its countdown: the timer, the four-row board, the edge.
xvfb-run -a -s "-screen 0 1280x800x24" dotnet src/Coil.Desktop/bin/Release/net10.0/CoilArena.dll \
  --data-dir "$work/duel" --seed 4 --autoplay --mode duel --screenshot "$work/duel.png" --after-seconds 12
convert "$work/duel.png" -resize 960x -strip "$out/duel.png"
# A team game's death screen (each life runs into a snake after four seconds) and two kill-feed
# lines in an arcade game. The moments fit these seeds; a change to the simulation may move them.
xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Coil.Desktop/bin/Release/net10.0/CoilArena.dll \
  --data-dir "$work/team" --seed 3 --mode teams2 --autoplay --autoplay-life 4 --screenshot "$work/death-screen.png" --after-seconds 12.5
convert "$work/death-screen.png" -resize 960x -strip "$out/death-screen.png"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Coil.Desktop/bin/Release/net10.0/CoilArena.dll \
  --data-dir "$work/feed" --seed 5 --autoplay --screenshot "$work/kill-feed.png" --after-seconds 47.6
convert "$work/kill-feed.png" -resize 960x -strip "$out/kill-feed.png"
# A duel under autoplay that runs out of time.
xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Coil.Desktop/bin/Release/net10.0/CoilArena.dll \
  --data-dir "$work/duel-timeout" --seed 4 --mode duel --autoplay --screenshot "$work/death-screen-duel.png" --after-seconds 37.7
convert "$work/death-screen-duel.png" -resize 960x -strip "$out/death-screen-duel.png"
echo "Wrote the shots in $out"
