#!/usr/bin/env bash
# Runs every test on this machine, a fresh one too: installs what the tests need when it is missing (through
# apt-get, with sudo when not root), then runs the suite, the suite again under a Turkish locale, the window
# input check and the audio check, and closes with "N passed, N failed" summed over all four. Exits non-zero on
# any failure, a build error, or something it could not install, which it names.
# Usage: ./test.sh [--setup-only] [dotnet test options, e.g. --filter NAME]
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# What the tests need: a command (or other names for it, split by |), and the Debian package that brings it.
requirements=(
  "chromium|chromium-browser chromium"  # the service dashboard's test loads the page in headless Chromium
  "xvfb-run xvfb"       # the window input check opens the real window on a virtual display
  "xauth xauth"         # xvfb-run hands the display's key over with it
  "xdotool xdotool"     # the window input check types and clicks as a player would
  "locale-gen locales"  # makes the second run's locale
  "zip zip"             # CI's release check: the Windows archive
  "gcc gcc"             # CI's release check: the Native AOT build of the Linux archive is linked with it
  "convert imagemagick" # CI's release and sample checks look at their screenshots
  "curl curl"           # CI's API reference check waits for its page server
  "python3 python3"     # the API reference's index and page server; the audio check's test tones and measures
  "initdb|pg_ctlcluster postgresql"  # the storage tests' throwaway database (Debian keeps initdb off PATH)
  "pulseaudio pulseaudio"      # the audio check plays the game through a real sound server (its own, with a null sink)
  "parec pulseaudio-utils"     # and records the sink's monitor
)

# Services the tests talk to: a command, its package, and how to start it; each is installed like the above and
# started before the suite. None needs one yet (the audio check starts a sound server of its own, on a private
# socket, so that it never meets the machine's). A test on a database would add
#   "pg_ctlcluster postgresql pg_ctlcluster --skip-systemctl-redirect 15 main start"
services=()

# The suite's second run: a decimal comma and dotted and dotless i, so that nothing stored, sent, logged or parsed
# back depends on the machine's culture. .NET takes its cultures from ICU, but the C library (and anything native)
# wants the locale generated too.
test_locale=tr_TR.UTF-8

setup_only=0
if [ "${1:-}" = "--setup-only" ]; then
  setup_only=1
  shift
fi

fail() {
  echo "test.sh: $*" >&2
  echo "0 passed, 1 failed"
  exit 1
}

if ! command -v dotnet >/dev/null 2>&1; then
  fail "dotnet is not on PATH: install the .NET 10 SDK (Debian has no package of it), then run ./test.sh again"
fi
if ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  fail "the .NET 10 SDK is missing (dotnet has: $(dotnet --list-sdks 2>/dev/null | cut -d' ' -f1 | tr '\n' ' ')): install it, then run ./test.sh again"
fi

has_locale() { locale -a 2>/dev/null | grep -qi "^${test_locale%%.*}\.utf-\?8$"; }

# The packages whose command is missing, each once.
missing_packages() {
  local entry commands package name found
  for entry in "${requirements[@]}" "${services[@]}"; do
    read -r commands package _ <<<"$entry"
    found=0
    for name in ${commands//|/ }; do
      command -v "$name" >/dev/null 2>&1 && found=1
    done
    [ "$found" -eq 1 ] || echo "$package"
  done | sort -u
}

as_root() {
  if [ "$(id -u)" -eq 0 ]; then
    "$@"
  else
    sudo "$@"
  fi
}

mapfile -t missing < <(missing_packages)
if [ "${#missing[@]}" -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    fail "missing ${missing[*]}, and there is no apt-get here to install them: install them with this system's package manager"
  fi
  if [ "$(id -u)" -ne 0 ] && ! command -v sudo >/dev/null 2>&1; then
    fail "missing ${missing[*]}; as root run: apt-get update && apt-get install ${missing[*]}"
  fi
  echo "== set-up: installing ${missing[*]}"
  as_root apt-get update -qq || fail "apt-get update failed, so ${missing[*]} cannot be installed"
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || fail "could not install ${missing[*]} (apt-get install ${missing[*]})"
  mapfile -t still < <(missing_packages)
  if [ "${#still[@]}" -gt 0 ]; then
    fail "${still[*]} installed, but its command is still not on PATH"
  fi
fi

if ! has_locale; then
  echo "== set-up: generating $test_locale"
  if [ "$(id -u)" -ne 0 ] && ! command -v sudo >/dev/null 2>&1; then
    fail "the locale $test_locale is missing; as root run: echo '$test_locale UTF-8' >>/etc/locale.gen && locale-gen"
  fi
  if ! grep -q "^$test_locale UTF-8" /etc/locale.gen 2>/dev/null; then
    echo "$test_locale UTF-8" | as_root tee -a /etc/locale.gen >/dev/null
  fi
  as_root locale-gen >/dev/null
  has_locale || fail "could not generate the locale $test_locale (locale-gen, from the locales package)"
fi

for entry in "${services[@]}"; do
  read -r _ package start <<<"$entry"
  # shellcheck disable=SC2086 # the start command is a command line
  as_root $start >/dev/null || fail "could not start $package ($start)"
done

if [ "$setup_only" -eq 1 ]; then
  echo "set-up: everything the tests need is installed"
  exit 0
fi

log=$(mktemp)
pg_folder=""
stop_postgres() {
  if [ -n "$pg_folder" ]; then
    tools/gm-server/scripts/throwaway-postgres.sh stop "$pg_folder"
  fi
}
trap 'rm -f "$log"; stop_postgres' EXIT

# The storage tests run on SQLite and on PostgreSQL: a throwaway server on a socket in its own temporary folder,
# stopped on the way out whatever happens. Its cases fail, saying why, when the variable is missing.
if ! pg=$(tools/gm-server/scripts/throwaway-postgres.sh start); then
  fail "could not start a throwaway PostgreSQL (tools/gm-server/scripts/throwaway-postgres.sh start)"
fi
read -r pg_folder pg_connection <<<"$pg"
export CROWDRUNNER_TEST_POSTGRES="$pg_connection"

echo "== test"
dotnet test CrowdRunner.slnx "$@" 2>&1 | tee "$log"
test_status=${PIPESTATUS[0]}

echo "== test under $test_locale"
# The runner's own messages stay in English so that the counts below are still read; the suite checks that it
# really runs under the culture it was given (CROWDRUNNER_TEST_CULTURE).
LANG=$test_locale LC_ALL=$test_locale DOTNET_CLI_UI_LANGUAGE=en CROWDRUNNER_TEST_CULTURE=tr-TR \
  dotnet test CrowdRunner.slnx --no-build "$@" 2>&1 | tee -a "$log"
[ "${PIPESTATUS[0]}" -ne 0 ] && test_status=1

passed=0
failed=0
while read -r f p; do
  passed=$((passed + p))
  failed=$((failed + f))
done < <(sed -nE 's/.*(Passed|Failed)! +- +Failed: +([0-9]+), +Passed: +([0-9]+),.*/\2 \3/p' "$log")

if [ "$test_status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # A build error or crashed test host: count it as a failure so it cannot pass silently.
  failed=1
fi

echo "== window input"
# The real window, driven as a player would: quick taps, holds, quick clicks, a drag, Escape.
if tools/input-check/run.sh; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

echo "== audio through a sound server"
# The real window and a real sound server: energy in the recording after each logged join and coin, silence muted.
if tools/audio-check/run.sh --no-build; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
