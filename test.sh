#!/usr/bin/env bash
# Builds everything (warnings are errors), checks the formatting and runs every test project; ends with one summary line.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Dawnbell.slnx -c Release -nologo -v quiet || exit 1
# The formatting rules of .editorconfig hold everywhere.
dotnet format Dawnbell.slnx --verify-no-changes || { echo "formatting differs: run 'dotnet format Dawnbell.slnx'"; exit 1; }
log=$(mktemp)
DOTNET_CLI_UI_LANGUAGE=en dotnet test Dawnbell.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{ n += $2 } END { print n + 0 }'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
rm -f "$log"
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
exit "$status"
