#!/usr/bin/env bash
# Regenerates the screenshot references (tests/ChildrenGame.Tests/window/screens/*.png) from the real program under a
# virtual display of the size the test command uses, then writes a contact sheet of them all for review.
# A reference the new picture still matches is kept as it is; references of states that no longer exist are removed.
# Usage: tools/screenshots/regen.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")/../.."
bash .ci/install.sh xvfb xdotool imagemagick xauth
refs=tests/ChildrenGame.Tests/window/screens
out=tests/ChildrenGame.Tests/bin/Release/net10.0/screenshots
dotnet build ChildrenGame.slnx -c Release -v quiet -nologo
mkdir -p "$refs"
CHILDRENGAME_UPDATE_SCREENSHOTS=1 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/ChildrenGame.Tests -c Release --no-build --filter "FullyQualifiedName~ScreenshotTests" "$@"
for f in "$refs"/*.png; do
  [ -e "$f" ] || continue
  name="$(basename "$f" .png)"
  grep -q "^$name: reference" "$out/summary.txt" || { echo "removing stale $f"; rm -f "$f"; }
done
# Lossless recompression of the new ones, without timestamps, so unchanged pictures give unchanged files.
written=$(sed -n 's/: reference written$//p' "$out/summary.txt")
for name in $written; do
  mogrify -strip -define png:compression-level=9 -define png:compression-filter=5 "$refs/$name.png"
done
sheet=tools/screenshots/contact-sheet.jpg
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
label=(-label '%t')
[ -f "$font" ] && label+=(-font "$font")
montage "${label[@]}" -pointsize 13 "$refs"/*.png -tile 5x -geometry 384x216+4+4 -quality 85 -strip "$sheet"
echo "$(ls "$refs"/*.png | wc -l) references in $refs ($(echo "$written" | wc -w) new or changed); contact sheet $sheet"
