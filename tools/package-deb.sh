#!/usr/bin/env bash
# Builds the Debian package out/deb/childrengame_<version>_<arch>.deb: the game compiled to native code and the
# content server published self-contained and precompiled (ReadyToRun) into /opt/childrengame, the childrengame and
# childrengame-content-server commands, the menu entry with its icons, and the server's systemd unit (not enabled).
# The version is the Version property of Directory.Build.props. Prints the package's path as its last line.
set -euo pipefail
cd "$(dirname "$0")/.."
here=tools/deb

case "$(uname -m)" in
  x86_64) rid=linux-x64; arch=amd64 ;;
  aarch64|arm64) rid=linux-arm64; arch=arm64 ;;
  *) echo "No .NET runtime identifier for $(uname -m)" >&2; exit 1 ;;
esac

for tool in dotnet dpkg-deb strip; do
  command -v "$tool" >/dev/null || { echo "$tool is needed to build the package (strip: binutils)" >&2; exit 1; }
done

version="$(dotnet msbuild src/ChildrenGame.Desktop/ChildrenGame.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
if ! [[ "$version" =~ ^[0-9][0-9A-Za-z.+~]*$ ]]; then
  echo "Version '$version' from Directory.Build.props is not a Debian version" >&2
  exit 1
fi

work=out/deb
stage="$work/stage"
opt="$stage/opt/childrengame"
rm -rf "$work/publish" "$stage"
mkdir -p "$work/publish"

publish() {
  dotnet publish "$1" -c Release -r "$rid" "${@:3}" -o "$2" -v q -nologo >"$work/publish.log" 2>&1 \
    || { cat "$work/publish.log" >&2; exit 1; }
}
# The game compiled to native code (no JIT: less memory, a quicker start); its debug symbols stay out of the package.
publish src/ChildrenGame.Desktop "$work/publish/game" -p:PublishAot=true
rm -f "$work/publish/game"/*.dbg "$work/publish/game"/*.pdb "$work/publish/game"/*.runtimeconfig.json
# The standalone content server runs on Kestrel, whose hosting is not trim-safe: ReadyToRun and self-contained.
publish src/ContentServer "$work/publish/server" --self-contained true -p:PublishReadyToRun=true

# The two programs share one folder; a file both publishes hold must be the same file.
mkdir -p "$(dirname "$opt")"
cp -a "$work/publish/game" "$opt"
clash=0
while IFS= read -r -d '' f; do
  rel="${f#"$work/publish/server/"}"
  if [ -e "$opt/$rel" ]; then
    cmp -s "$f" "$opt/$rel" || { echo "The game and the content server publish different $rel" >&2; clash=1; }
  else
    mkdir -p "$(dirname "$opt/$rel")"
    cp -a "$f" "$opt/$rel"
  fi
done < <(find "$work/publish/server" -type f -print0)
[ "$clash" -eq 0 ] || exit 1

# The LTTng trace provider needs liblttng-ust, which the package does not depend on; without the provider file the
# runtime simply runs without LTTng tracing.
rm -f "$opt/libcoreclrtraceptprovider.so"
# The static-asset manifest of the web SDK: the server maps no static assets.
rm -f "$opt/ContentServer.staticwebassets.endpoints.json"
# The native libraries from NuGet packages come with their symbol tables; the runtime's own are stripped already.
strip --strip-unneeded "$opt/libraylib.so" "$opt/libe_sqlite3.so"

install -d "$stage/usr/bin" "$stage/usr/share/applications" "$stage/lib/systemd/system" \
  "$stage/usr/share/doc/childrengame" "$stage/DEBIAN"
ln -s /opt/childrengame/ChildrenGame "$stage/usr/bin/childrengame"
install -m 755 "$here/childrengame-content-server" "$stage/usr/bin/childrengame-content-server"
install -m 644 "$here/childrengame.desktop" "$stage/usr/share/applications/childrengame.desktop"
install -m 644 "$here/childrengame-content-server.service" "$stage/lib/systemd/system/childrengame-content-server.service"
for icon in "$here"/icons/*/apps/childrengame.png; do
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  install -D -m 644 "$icon" "$stage/usr/share/icons/hicolor/$size/apps/childrengame.png"
done
install -m 644 "$here/copyright" "$stage/usr/share/doc/childrengame/copyright"
# The licence of the writing game's stroke data must travel with it, unaltered (tools/hanzi copies it here).
install -m 644 "$here/ARPHICPL.TXT" "$stage/usr/share/doc/childrengame/ARPHICPL.TXT"
install -m 644 README.md "$stage/usr/share/doc/childrengame/README.md"
# The README's links point into docs/.
for doc in docs/*.md; do
  install -D -m 644 "$doc" "$stage/usr/share/doc/childrengame/$doc"
done
install -D -m 644 "$here/lintian-overrides" "$stage/usr/share/lintian/overrides/childrengame"
# Whoever distributes the package names themselves in the privacy policy here; an upgrade keeps their edits.
install -D -m 644 "$here/appsettings.json" "$stage/etc/childrengame/appsettings.json"

# The changelog is written from the one version and the commit the package is built from.
when="$(git log -1 --format=%cD 2>/dev/null || date -R)"
commit="$(git rev-parse --short HEAD 2>/dev/null || echo unknown)"
printf 'childrengame (%s) unstable; urgency=medium\n\n  * Built from commit %s.\n\n -- ChildrenGame developers <childrengame@example.org>  %s\n' \
  "$version" "$commit" "$when" | gzip -9n >"$stage/usr/share/doc/childrengame/changelog.gz"
chmod 644 "$stage/usr/share/doc/childrengame/changelog.gz"
for page in "$here"/*.1; do
  install -d "$stage/usr/share/man/man1"
  gzip -9n <"$page" >"$stage/usr/share/man/man1/$(basename "$page").gz"
  chmod 644 "$stage/usr/share/man/man1/$(basename "$page").gz"
done

# Plain permissions throughout: the publish leaves some files owner-only; only the two programs and the
# runtime's crash-dump helper are executable.
find "$opt" -type d -exec chmod 755 {} +
find "$opt" -type f -exec chmod 644 {} +
chmod 755 "$opt/ChildrenGame" "$opt/ContentServer"
[ -f "$opt/createdump" ] && chmod 755 "$opt/createdump"

for script in postinst prerm postrm; do
  install -m 755 "$here/$script" "$stage/DEBIAN/$script"
done
installed_kb="$(du -sk --exclude=DEBIAN "$stage" | cut -f1)"
sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/$arch/" -e "s/@INSTALLED_SIZE@/$installed_kb/" \
  "$here/control" >"$stage/DEBIAN/control"
(cd "$stage" && find . -path ./DEBIAN -prune -o -path ./etc -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) >"$stage/DEBIAN/md5sums"
printf '/etc/childrengame/appsettings.json\n' >"$stage/DEBIAN/conffiles"
chmod 644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums" "$stage/DEBIAN/conffiles"

deb="$work/childrengame_${version}_${arch}.deb"
rm -f "$deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
