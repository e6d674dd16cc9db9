#!/usr/bin/env bash
# Builds the Debian package, installs it (as root) and checks the installed program: `dawnbell --help`, and one
# start under Xvfb that opens the home screen and quits. Used by CI; takes a few seconds beyond the publish.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
package=$("$here/build-deb.sh")
apt-get install -y -q --no-install-recommends "$package" \
  || { apt-get update -q && apt-get install -y -q --no-install-recommends "$package"; }
[ "$(command -v dawnbell)" = /usr/bin/dawnbell ] || { echo "dawnbell is not on the PATH at /usr/bin"; exit 1; }
dawnbell --help | grep -q -- '--data-dir' || { echo "the installed dawnbell --help says nothing of --data-dir"; exit 1; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
answers=$(printf '%s\n' '{"cmd":"wait","seconds":1}' '{"cmd":"scene"}' '{"cmd":"quit"}' \
  | timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" env -u DBUS_SESSION_BUS_ADDRESS dawnbell --data-dir "$data" --automation --scene HomeScene)
grep -q '"scene":"HomeScene"' <<<"$answers" || { echo "the installed dawnbell did not open its home screen: $answers"; tail -n 20 "$data/logs/dawnbell.log"; exit 1; }
if grep -q ' ERROR ' "$data/logs/dawnbell.log"; then grep ' ERROR ' "$data/logs/dawnbell.log"; exit 1; fi
echo "installed package: $package; dawnbell --help and a start under Xvfb passed"
