#!/usr/bin/env bash
# Plays the real game in its window through a real sound server, as a player's desktop has one: a private
# PulseAudio with a null sink, whose monitor is recorded with parec while the bot plays a level. From the app's
# audio log it checks that sound energy appears within 50 ms after each logged join and coin (and reports the
# delay from a logged start to its sound), then that a run with --mute records silence. The bank is assets/sounds where a
# sound is rendered and a short test tone where not (tones.py); the music is left silent so that each effect stands
# alone. Needs pulseaudio, parec, python3 and a display (without one it starts itself under xvfb-run).
# Prints "audio check: passed" or what failed, and exits non-zero on a failure.
# Usage: tools/audio-check/run.sh [--no-build] [--keep DIR] [--game EXE]   (--keep leaves the logs and recordings in
# DIR; --game plays a published executable, such as a release's, instead of the source build)
set -uo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "audio check: no display and no xvfb-run"; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
for tool in pulseaudio parec pactl python3; do
  command -v "$tool" >/dev/null || { echo "audio check: $tool is not installed"; exit 2; }
done

build=1
keep=""
game=(dotnet run --project src/app -c Release --no-build --)
while [ $# -gt 0 ]; do
  case $1 in
    --no-build) build=0 ;;
    --keep) keep=$2; shift ;;
    --game) game=("$(realpath "$2")"); build=0; shift ;;
  esac
  shift
done
if [ "$build" -eq 1 ]; then
  dotnet build src/app -c Release -v q -nologo >/dev/null || { echo "audio check: the app does not build"; exit 1; }
fi

work=$(mktemp -d)
server=""
cleanup() {
  [ -n "$server" ] && kill "$server" 2>/dev/null && wait "$server" 2>/dev/null
  if [ -n "$keep" ]; then mkdir -p "$keep" && cp -r "$work"/. "$keep"/; fi
  rm -rf "$work"
}
trap cleanup EXIT

# A server of our own on a socket in the temporary folder: nothing shared with the machine's, no fixed names.
mkdir -p "$work/runtime"
export XDG_RUNTIME_DIR=$work/runtime PULSE_SERVER=unix:$work/pulse.sock
HOME=$work pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
  -L "module-native-protocol-unix socket=$work/pulse.sock auth-anonymous=1" \
  -L "module-null-sink sink_name=check rate=44100 channels=1" \
  --log-target=file:"$work/pulseaudio.log" >/dev/null 2>&1 &
server=$!
for _ in $(seq 1 100); do
  pactl info >/dev/null 2>&1 && break
  sleep 0.1
done
pactl info >/dev/null 2>&1 || { echo "audio check: the sound server did not start"; cat "$work/pulseaudio.log"; exit 1; }
pactl set-default-sink check

python3 tools/audio-check/tones.py "$work/sounds" assets/sounds || { echo "audio check: could not write the test bank"; exit 1; }

failures=0
# Plays with the bot, recording the sink's monitor; $1 is the run's name, the rest the game's extra options.
record_run() {
  local name=$1 seconds=$2
  shift 2
  mkfifo "$work/$name.fifo"
  python3 tools/audio-check/record.py "$work/$name.raw" "$work/$name.start" <"$work/$name.fifo" &
  local rec=$!
  parec -d check.monitor --rate=44100 --channels=1 --format=s16le --latency-msec=5 >"$work/$name.fifo" 2>"$work/parec-$name.err" &
  local parec_pid=$!
  for _ in $(seq 1 50); do
    [ -s "$work/$name.start" ] && break
    sleep 0.1
  done
  timeout -s TERM "$seconds" "${game[@]}" --data-dir "$work/data-$name" \
    --autoplay --levels 1 --audio-log "$work/$name.log" --sounds-dir "$work/sounds" "$@" >"$work/$name.out" 2>&1
  sleep 0.5
  kill "$parec_pid" 2>/dev/null
  wait "$rec" 2>/dev/null
  if grep -q "No audio device\|did not open" "$work/$name.out"; then
    echo "audio check ($name): the game found no audio device:"; cat "$work/$name.out"
    failures=$((failures + 1))
    return
  fi
  python3 tools/audio-check/analyse.py "$work/$name.log" "$work/$name.raw" "$(cat "$work/$name.start" 2>/dev/null || echo 0)" ${muted:+--muted} || failures=$((failures + 1))
}

muted="" record_run heard 240
muted=1 record_run muted 25 --mute

if [ "$failures" -eq 0 ]; then
  echo "audio check: passed"
else
  echo "audio check: failed ($failures)"
  exit 1
fi
