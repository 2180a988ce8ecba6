#!/usr/bin/env bash
# The start time of the linux release as a player gets it: process start to the first level ready (the game's own
# "First level ready X s after the process started." line), over N window starts under xvfb-run, each with a fresh
# data folder, no service configured and nothing of the SDK on PATH. Prints every figure, then min, median and max.
# Usage: tools/release/start-time.sh [--runs N] [--shot FILE] [--env NAME=VALUE ...] [UNPACKED_DIR]
#   UNPACKED_DIR  the unpacked release folder (holding CrowdRunner); without it, artifacts' linux-x64 archive
#                 is unpacked (built first with tools/release/build.sh when missing or with --build).
#   --shot FILE   one more start, not counted, takes a screenshot of the first level at frame 240 into FILE.
#   --env         passed into the game's environment (DOTNET_ settings to compare, CROWDRUNNER_STARTUP_TRACE=1).
set -uo pipefail
cd "$(dirname "$0")/../.."

runs=10
shot=
build=0
dir=
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=${2:?}; shift 2 ;;
    --shot) shot=${2:?}; shift 2 ;;
    --build) build=1; shift ;;
    --env) extra+=("${2:?}"); shift 2 ;;
    *) dir=$1; shift ;;
  esac
done

fail() {
  echo "start time: $*" >&2
  exit 1
}

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
if [ -z "$dir" ]; then
  version=$(dotnet msbuild src/app/CrowdRunner.csproj -getProperty:Version)
  name="CrowdRunner-$version-linux-x64"
  if [ $build = 1 ] || [ ! -f "artifacts/$name.tar.gz" ]; then
    tools/release/build.sh linux-x64 || fail "the linux archive could not be built"
  fi
  tar -C "$tmp" -xzf "artifacts/$name.tar.gz" || fail "artifacts/$name.tar.gz does not unpack"
  dir="$tmp/$name"
fi
game="$(cd "$dir" && pwd)/CrowdRunner"
[ -x "$game" ] || fail "$dir has no executable CrowdRunner"
mkdir -p "$tmp/bin" "$tmp/home"

# xvfb-run's shell drops exported functions: the runs go through a script of their own.
{
  echo '#!/usr/bin/env bash'
  printf 'exec env -i PATH=%q HOME=%q DOTNET_ROOT=/nonexistent LANG=C.UTF-8 DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}"' "$tmp/bin" "$tmp/home"
  for e in "${extra[@]}"; do printf ' %q' "$e"; done
  printf ' %q "$@"\n' "$game"
} >"$tmp/window.sh"
chmod +x "$tmp/window.sh"

if [ -n "$shot" ]; then
  mkdir -p "$(dirname "$shot")"
  xvfb-run -a -s "-screen 0 540x960x24" "$tmp/window.sh" --data-dir "$tmp/shot" --screenshot "$shot" --frames 240 >"$tmp/shot.out" 2>&1 \
    || { cat "$tmp/shot.out"; fail "the game failed in the window taking the screenshot"; }
  [ -f "$shot" ] || fail "the screenshot run wrote no $shot"
fi

times=()
for i in $(seq 1 "$runs"); do
  data="$tmp/window-$i"
  args=(--data-dir "$data" --frames 240)
  xvfb-run -a -s "-screen 0 540x960x24" "$tmp/window.sh" "${args[@]}" >"$tmp/window-$i.out" 2>&1 \
    || { cat "$tmp/window-$i.out"; fail "the game failed in the window (run $i)"; }
  t=$(grep -ho "First level ready [0-9.]* s" "$data"/crowdrunner*.log | grep -o "[0-9.]*" | head -1)
  [ -n "$t" ] || fail "run $i never had its first level ready (log: $(cat "$data"/crowdrunner*.log))"
  [ "${STARTUP_TRACE_SHOW:-0}" = 1 ] && grep -h "\[Startup\]" "$data"/crowdrunner*.log
  echo "run $i: $t s"
  times+=("$t")
done
sorted=$(printf '%s\n' "${times[@]}" | sort -n)
median=$(awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}' <<<"$sorted")
echo "start to first level ready over $runs runs: median $median s, min $(head -1 <<<"$sorted") s, max $(tail -1 <<<"$sorted") s"
