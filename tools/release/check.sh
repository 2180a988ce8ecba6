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
# xvfb-run's shell drops exported functions: the window runs go through a script of their own.
cat >"$tmp/window.sh" <<SCRIPT
#!/usr/bin/env bash
exec env -i PATH="$tmp/bin" HOME="$tmp/home" DOTNET_ROOT=/nonexistent LANG=C.UTF-8 DISPLAY="\$DISPLAY" XAUTHORITY="\${XAUTHORITY:-}" "$game" "\$@"
SCRIPT
chmod +x "$tmp/window.sh"
times=()
for i in $(seq 1 "$runs"); do
  data="$tmp/window-$i"
  xvfb-run -a -s "-screen 0 540x960x24" "$tmp/window.sh" --data-dir "$data" --screenshot "$data/first.png" --frames 240 >"$tmp/window-$i.out" 2>&1 \
    || { cat "$tmp/window-$i.out"; fail "the unpacked game failed in the window (run $i)"; }
  t=$(grep -ho "First level ready [0-9.]* s" "$data"/crowdrunner*.log | grep -o "[0-9.]*" | head -1)
  [ -n "$t" ] || fail "the window run $i never had its first level ready (log: $data)"
  times+=("$t")
done
colours=$(convert "$tmp/window-1/first.png" -format %k info: 2>/dev/null || echo 0)
[ "${colours:-0}" -gt 200 ] || fail "the first level's screenshot has $colours colours: nothing was drawn"
mkdir -p artifacts
cp "$tmp/window-1/first.png" "artifacts/$name-first-level.png"
sorted=$(printf '%s\n' "${times[@]}" | sort -n)
median=$(awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}' <<<"$sorted")
echo "start to first level ready over $runs runs: median $median s, min $(head -1 <<<"$sorted") s, max $(tail -1 <<<"$sorted") s"
echo "screenshot: artifacts/$name-first-level.png ($colours colours)"
ls -l artifacts/*.tar.gz artifacts/*.zip | awk '{printf "%s %.1f MB\n", $NF, $5/1048576}'
