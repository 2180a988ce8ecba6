#!/usr/bin/env bash
# Builds every release archive (tools/release/build.sh checks each for its native library and assets), then
# checks the linux-x64 one (the Native AOT build) as a player would use it: unpacked into a temporary folder and started with no .NET on
# PATH, it plays two levels headless, and in a window under xvfb-run it shows the first level. Prints the start
# time (process start to the first level ready, over 10 window runs) and the archives' sizes.
# Usage: tools/release/check.sh [--runs N]
set -uo pipefail
cd "$(dirname "$0")/../.."

runs=10
[ "${1:-}" = "--runs" ] && runs=${2:?}

fail() {
  echo "release check: $*" >&2
  exit 1
}

[ "${SKIP_BUILD:-0}" = 1 ] || tools/release/build.sh || fail "the archives could not be built"
version=$(dotnet msbuild src/app/CrowdRunner.csproj -getProperty:Version)
name="CrowdRunner-$version-linux-x64"

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "artifacts/$name.tar.gz" || fail "artifacts/$name.tar.gz does not unpack"
game="$tmp/$name/CrowdRunner"
[ -x "$game" ] || fail "$name has no executable CrowdRunner"
# The Linux release is the Native AOT build (tools/release/build.sh): one native executable, no assemblies beside it.
if [ "${RELEASE_LINUX_R2R:-0}" != 1 ] && [ -e "$tmp/$name/CrowdRunner.dll" ]; then
  fail "$name is not the Native AOT build: CrowdRunner.dll lies beside the executable"
fi
mkdir -p "$tmp/bin" "$tmp/home"

# Nothing of the SDK can be found: an empty PATH, no DOTNET_ROOT, a home of its own.
run_game() {
  env -i PATH="$tmp/bin" HOME="$tmp/home" DOTNET_ROOT=/nonexistent LANG=C.UTF-8 \
    ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$game" "$@"
}

echo "== headless: two levels"
out=$(run_game --headless --autoplay --levels 2 --data-dir "$tmp/headless" 2>&1)
rc=$?
echo "$out"
[ $rc -eq 0 ] || fail "the unpacked game exited $rc playing two levels headless"
grep -q "^Level 2:" <<<"$out" || fail "the unpacked game did not play level 2"

echo "== window: the first level, $runs starts"
mkdir -p artifacts
shot="artifacts/$name-first-level.png"
tools/release/start-time.sh --runs "$runs" --shot "$shot" "$tmp/$name" || fail "the unpacked game failed in the window"
colours=$(convert "$shot" -format %k info: 2>/dev/null || echo 0)
[ "${colours:-0}" -gt 200 ] || fail "the first level's screenshot has $colours colours: nothing was drawn"
echo "screenshot: $shot ($colours colours)"
ls -l artifacts/*.tar.gz artifacts/*.zip | awk '{printf "%s %.1f MB\n", $NF, $5/1048576}'
