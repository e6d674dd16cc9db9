#!/usr/bin/env bash
# Builds the Debian package of Dawnbell: a self-contained linux-x64 publish (no .NET needed on the machine) in
# /usr/lib/dawnbell with its assets, `dawnbell` on the PATH, the desktop entry, the icons and the AppStream metainfo.
# Usage: packaging/build-deb.sh [OUTPUT_FOLDER]   (default: artifacts/); prints the package's path.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)
version=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$here/dawnbell.metainfo.xml" | head -n 1)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
chmod 755 "$stage"

dotnet publish "$root/src/Dawnbell.Desktop" -c Release -r linux-x64 --self-contained true -nologo -v quiet \
  -p:DebugType=none -o "$stage/usr/lib/dawnbell" >&2
# The build writes documentation files for its analysers; the package needs none.
rm -f "$stage/usr/lib/dawnbell"/Dawnbell*.xml "$stage/usr/lib/dawnbell"/Puppix.xml
mkdir -p "$stage/usr/bin"
ln -s ../lib/dawnbell/dawnbell "$stage/usr/bin/dawnbell"
install -D -m 644 "$here/dawnbell.desktop" "$stage/usr/share/applications/dawnbell.desktop"
install -D -m 644 "$here/dawnbell.metainfo.xml" "$stage/usr/share/metainfo/dawnbell.metainfo.xml"
(cd "$here/icons" && find hicolor -name '*.png' -print0) | while IFS= read -r -d '' icon; do
  install -D -m 644 "$here/icons/$icon" "$stage/usr/share/icons/$icon"
done
if command -v appstreamcli >/dev/null; then
  appstreamcli validate --no-net "$here/dawnbell.metainfo.xml" >&2
fi

mkdir -p "$stage/DEBIAN"
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: dawnbell
Version: $version
Architecture: amd64
Maintainer: Dawnbell maintainers <maintainers@dawnbell.invalid>
Installed-Size: $size
Section: utils
Priority: optional
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu71 | libicu70 | libicu67, libssl3 | libssl1.1, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6
Recommends: libasound2 | libasound2t64, zenity, systemd
Description: alarm clock whose face is an animated character
 Dawnbell keeps up to five alarms with voices and music; when one rings, an
 animated character speaks its voices until you wake up or snooze. Alarms ring
 with the window closed, after a kill (through systemd user timers) and after a
 login (through the autostart entry).
CONTROL

package="$out/dawnbell_${version}_amd64.deb"
dpkg-deb --build --root-owner-group -Zgzip "$stage" "$package" >&2
echo "$package"
