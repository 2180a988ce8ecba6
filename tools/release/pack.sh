#!/usr/bin/env bash
# Packs the studio libraries (the engine layer, the desktop host, the foundation, the stats store, navigation, the
# service client and the social bridge) into artifacts/packages, with symbols; then builds the samples against
# those packages (restored into a folder of their own, so a repacked version is never taken from the cache) and
# runs them: the headless one twice on one data folder, the window one under xvfb-run to a screenshot.
# Usage: tools/release/pack.sh [--no-samples]
set -euo pipefail
cd "$(dirname "$0")/../.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

libraries=(src/engine/Engine.csproj src/desktop/Engine.Desktop.csproj src/foundation/Kestrix.Foundation.csproj
  src/stats/Stats.csproj src/navigation/Kestrix.Navigation.csproj src/gm/Kestrix.GM.csproj src/social/Kestrix.Social.csproj)

rm -rf artifacts/packages
mkdir -p artifacts/packages
for project in "${libraries[@]}"; do
  dotnet pack "$project" -c Release -v quiet -nologo >artifacts/pack.log 2>&1 || { cat artifacts/pack.log; exit 1; }
done
ls artifacts/packages

[ "${1:-}" = "--no-samples" ] && exit 0

restored=artifacts/sample-packages
rm -rf "$restored"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for sample in samples/*/; do
  name=$(basename "$sample")
  echo "== sample $name"
  dotnet build "$sample" -c Release --packages "$restored" -v quiet -nologo \
    -o "$tmp/$name" >"$tmp/$name.log" 2>&1 || { cat "$tmp/$name.log"; echo "sample $name does not build against the packages" >&2; exit 1; }
done
# Built against the packages, not the projects: no project reference may have crept in.
if ls "$tmp"/*/Game.dll >/dev/null 2>&1; then
  echo "a sample took the game's assembly: it must use the packages only" >&2
  exit 1
fi

dotnet "$tmp/HeadlessQuickStart/HeadlessQuickStart.dll" "$tmp/data" >/dev/null
second=$(dotnet "$tmp/HeadlessQuickStart/HeadlessQuickStart.dll" "$tmp/data")
echo "$second"
grep -q "^runs 2," <<<"$second" || { echo "the headless sample did not keep its stats between runs" >&2; exit 1; }

xvfb-run -a -s "-screen 0 540x960x24" dotnet "$tmp/WindowQuickStart/WindowQuickStart.dll" --screenshot "$tmp/window.png" >/dev/null
colours=$(convert "$tmp/window.png" -format %k info:)
[ "$colours" -gt 20 ] || { echo "the window sample drew nothing ($colours colours)" >&2; exit 1; }
cp "$tmp/window.png" artifacts/window-quickstart.png
echo "window sample: artifacts/window-quickstart.png ($colours colours)"
