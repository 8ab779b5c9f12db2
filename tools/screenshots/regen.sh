#!/usr/bin/env bash
# Regenerates the screenshot references (tests/ChildrenGame.Tests/window/screens/*.png) from the real program under a
# virtual display of the size the test command uses, then writes a contact sheet of them all for review.
# Usage: tools/screenshots/regen.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")/../.."
bash .ci/install.sh xvfb xdotool imagemagick xauth
refs=tests/ChildrenGame.Tests/window/screens
dotnet build ChildrenGame.slnx -c Release -v quiet -nologo
rm -f "$refs"/*.png
CHILDRENGAME_UPDATE_SCREENSHOTS=1 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/ChildrenGame.Tests -c Release --no-build --filter "FullyQualifiedName~ScreenshotTests" "$@"
# Lossless recompression: the test writes quickly, the repository keeps them small.
mogrify -define png:compression-level=9 -define png:compression-filter=5 "$refs"/*.png
sheet=tools/screenshots/contact-sheet.jpg
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
label=(-label '%t')
[ -f "$font" ] && label+=(-font "$font")
montage "${label[@]}" -pointsize 13 "$refs"/*.png -tile 5x -geometry 384x216+4+4 -quality 85 "$sheet"
echo "$(ls "$refs"/*.png | wc -l) references in $refs; contact sheet $sheet"
