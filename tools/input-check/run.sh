#!/usr/bin/env bash
# Drives the real game window with xdotool as a player would and checks, from the app's input log, that the
# game saw every input: quick key taps, a held key, quick clicks on a button and on the scene, a held click,
# a drag, and Escape closing the window; then that Escape quits every other showcase as well; then, in the game
# itself on a short level, the pause popup opened with P and closed, a setting toggled in the settings, fullscreen
# toggled with F11, the game-over panel's CLAIM pressed with Enter, and the stored results. Needs xdotool and a display; without one it starts itself under
# xvfb-run. Prints "input check: passed" or what was missing, and exits non-zero on a miss.
# Usage: tools/input-check/run.sh [--no-build] [--game EXE]   (--game drives a published executable, such as a
# release's, instead of the source build)
set -uo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "input check: no display and no xvfb-run"; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
command -v xdotool >/dev/null || { echo "input check: xdotool is not installed"; exit 2; }

build=1
game=(dotnet run --project src/app -c Release --no-build --)
while [ $# -gt 0 ]; do
  case $1 in
    --no-build) build=0 ;;
    --game) game=("$(realpath "$2")"); build=0; shift ;;
  esac
  shift
done
if [ "$build" -eq 1 ]; then
  dotnet build src/app -c Release -v q -nologo >/dev/null || { echo "input check: the app does not build"; exit 1; }
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failures=0
count() { grep -c -- "$1" "$log" 2>/dev/null || true; }
expect() {
  local what=$1 pattern=$2 want=$3 got
  got=$(count "$pattern")
  if [ "$got" != "$want" ]; then
    echo "input check${mode:+ ($mode)}: $what: saw $got, expected $want"
    failures=$((failures + 1))
  fi
}

# Gives the app ten seconds to quit on its own, then stops it; sets exit_code to its exit code or "still running".
await_exit() {
  for _ in $(seq 1 40); do
    kill -0 "$app" 2>/dev/null || break
    sleep 0.25
  done
  if kill -0 "$app" 2>/dev/null; then
    kill "$app"; wait "$app" 2>/dev/null
    exit_code="still running"
  else
    wait "$app"; exit_code=$?
  fi
}

# The scene showcase at its frame rate, then uncapped, where each next frame's tick runs while the frame before
# is still being drawn, so the input is read at another point of the frame.
scene_check() {
  mode=${1:-}
  log=$work/input${mode:+-$mode}.log
  "${game[@]}" --demo scene --data-dir "$work/data" --input-log "$log" ${mode:+--$mode} >"$work/app.out" 2>&1 &
  app=$!

  wid=""
  for _ in $(seq 1 120); do
    wid=$(xdotool search --onlyvisible --name "^Crowd Runner$" 2>/dev/null | head -1)
    [ -n "$wid" ] && [ -s "$log" ] || [ -n "$wid" ] && break
    kill -0 "$app" 2>/dev/null || break
    sleep 0.25
  done
  if [ -z "$wid" ]; then
    echo "input check${mode:+ ($mode)}: the window did not open"; cat "$work/app.out"; kill "$app" 2>/dev/null; exit 1
  fi

  # Let the first frames (shader compilation, the welcome confetti) pass, then take the keyboard.
  sleep 3
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
  sleep 0.3

  # Quick taps: each press and release back to back, well inside one frame. (Taps closer than 20 ms apart
  # would look like the display server's key repeat, which the window layer folds into one press.)
  xdotool key --delay 40 v v v
  sleep 0.3
  xdotool key --delay 0 f
  sleep 0.3
  # A held key counts once.
  xdotool keydown c; sleep 0.3; xdotool keyup c
  sleep 0.3
  # Two quick clicks on the confetti button (bottom right of the 540×960 window).
  xdotool mousemove --window "$wid" 420 890
  sleep 0.2
  xdotool click --repeat 2 --delay 200 1
  sleep 0.3
  # A quick click on the scene: a press and a release, no drag.
  xdotool mousemove --window "$wid" 270 500
  sleep 0.2
  xdotool click 1
  sleep 0.3
  # A held click.
  xdotool mousedown 1; sleep 0.25; xdotool mouseup 1
  sleep 0.3
  # A drag to the left.
  xdotool mousemove --window "$wid" 300 600
  sleep 0.2
  xdotool mousedown 1
  for _ in $(seq 1 10); do xdotool mousemove_relative -- -12 0; sleep 0.03; done
  xdotool mouseup 1
  sleep 0.5
  # Escape is the back button: the showcase quits.
  xdotool key --delay 0 Escape

  await_exit

  expect "quick taps of V" " key V$" 3
  expect "quick tap of F" " key F$" 1
  expect "held C" " key C$" 1
  expect "Escape" " key Escape$" 1
  expect "quick clicks on the confetti button" " click Confetti Button$" 2
  expect "presses on the scene (quick click, held click, drag)" " pointer down " 3
  expect "releases on the scene" " pointer up$" 3
  expect "drag begins" " drag begin " 1
  expect "drag ends" " drag end " 1
  if [ "$exit_code" != "0" ]; then
    echo "input check${mode:+ ($mode)}: the app did not quit cleanly on Escape ($exit_code)"
    failures=$((failures + 1))
  fi

  if [ "$failures" -ne 0 ]; then
    echo "--- input log${mode:+ ($mode)}"; cat "$log"; echo "--- app output"; tail -n 20 "$work/app.out"
  fi
}
scene_check
scene_check uncapped
log=$work/input.log

# Escape works in every other showcase too: the navigation one goes back first and quits on a second press.
for demo in characters level navigation; do
  "${game[@]}" --demo "$demo" --data-dir "$work/data-$demo" >"$work/$demo.out" 2>&1 &
  pid=$!
  w=""
  for _ in $(seq 1 120); do
    w=$(xdotool search --onlyvisible --name "^Crowd Runner$" 2>/dev/null | head -1)
    [ -n "$w" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.25
  done
  sleep 2
  [ -n "$w" ] && { xdotool windowfocus --sync "$w" 2>/dev/null || xdotool windowfocus "$w"; }
  # The quit needs two presses within a second on the main menu.
  for _ in 1 2 3 4 5 6; do
    kill -0 "$pid" 2>/dev/null || break
    xdotool key --delay 0 Escape
    sleep 0.4
  done
  sleep 1
  if kill -0 "$pid" 2>/dev/null; then
    echo "input check: Escape did not quit the $demo showcase"
    kill "$pid"; wait "$pid" 2>/dev/null
    failures=$((failures + 1))
  elif ! wait "$pid"; then
    echo "input check: the $demo showcase did not quit cleanly on Escape"; tail -n 5 "$work/$demo.out"
    failures=$((failures + 1))
  fi
done

# The game on a level short enough to reach the game-over panel quickly.
game_check() {
  mode=game
  log=$work/input-game.log
  mkdir -p "$work/levels"
  cat >"$work/levels/1.json" <<'LEVEL'
{
  "title": "Input Check",
  "sky": { "top": "#3F8CE8", "horizon": "#CFE7FA", "below": "#2A9FD0" },
  "path": { "width": 10, "points": [[0, 0], [0, 75]] },
  "crowd": { "startingAgentCount": 4, "startingRowAgentCount": 2, "rowWidth": 0.8, "rowDepth": -0.8, "movementSpeed": 7, "clothColor": "#2F80ED", "hairColor": "#1D2B53" },
  "idleCharacters": [],
  "obstacles": [],
  "endPoints": [{ "offset": -0.7, "ahead": 3 }, { "offset": 0.7, "ahead": 3 }],
  "endingCamera": { "position": [0, 7, -3], "lookAt": [0, 0.5, 7], "fieldOfView": 55 }
}
LEVEL
  "${game[@]}" --levels-dir "$work/levels" --data-dir "$work/data-game" --input-log "$log" >"$work/game.out" 2>&1 &
  app=$!
  wid=""
  for _ in $(seq 1 120); do
    wid=$(xdotool search --onlyvisible --name "^Crowd Runner$" 2>/dev/null | head -1)
    [ -n "$wid" ] && break
    kill -0 "$app" 2>/dev/null || break
    sleep 0.25
  done
  if [ -z "$wid" ]; then
    echo "input check (game): the window did not open"; cat "$work/game.out"; kill "$app" 2>/dev/null; exit 1
  fi
  sleep 3
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
  sleep 0.3

  # P opens the pause popup; its SETTINGS button (in the 540×960 window) opens the settings, where the sound is
  # switched off; DONE goes back to the pause popup, and P closes it.
  click_at() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.2; xdotool click 1; sleep "$3"; }
  xdotool key --delay 0 p
  sleep 0.8
  click_at 270 510 0.8
  click_at 395 243 0.3
  click_at 270 735 0.8
  xdotool key --delay 0 p
  sleep 0.8

  # F11 fills the screen and gives the window back.
  xdotool key --delay 0 F11
  sleep 1
  full=$(xdotool getwindowgeometry "$wid" | awk '/Geometry/ {print $2}')
  xdotool key --delay 0 F11
  sleep 1
  back=$(xdotool getwindowgeometry "$wid" | awk '/Geometry/ {print $2}')
  screen=$(xdotool getdisplaygeometry | tr ' ' x)
  if [ "$full" != "$screen" ] || [ "$back" != "540x960" ]; then
    echo "input check (game): F11 gave $full (screen $screen), then $back (expected 540x960)"
    failures=$((failures + 1))
  fi

  # A drag starts the run; the crowd finishes, celebrates, and the game-over panel's CLAIM is pressed with Enter.
  xdotool mousemove --window "$wid" 270 700
  sleep 0.2
  xdotool mousedown 1
  for _ in $(seq 1 8); do xdotool mousemove_relative -- 6 0; sleep 0.03; done
  xdotool mouseup 1
  for _ in $(seq 1 160); do
    grep -q "GameoverPanel" "$work/data-game/crowdrunner.log" 2>/dev/null && break
    sleep 0.25
  done
  sleep 2
  xdotool key --delay 0 Return
  sleep 4

  # Two quick Escapes quit.
  xdotool key --delay 0 Escape
  sleep 0.2
  xdotool key --delay 0 Escape
  await_exit

  expect "P (pause, then resume)" " key P$" 2
  expect "SETTINGS on the pause popup" " click Settings Button$" 1
  expect "the sound toggle" " click Sound Toggle$" 1
  expect "DONE on the settings" " click Done Button$" 1
  expect "F11" " key F11$" 2
  expect "Enter" " key Enter$" 1
  expect "CLAIM pressed by Enter" " click Claim Button$" 1
  prefs=$work/data-game/preferences.json
  python3 - "$prefs" <<'CHECK' || failures=$((failures + 1))
import json, sys
entries = json.load(open(sys.argv[1]))["entries"]
value = lambda key: entries.get(key, {}).get("value")
problems = [f"{key} is {value(key)!r}, expected {want!r}" for key, want in
            (("SoundOn", False), ("PlayerLevel", 2), ("WindowFullscreen", False), ("WindowWidth", 540)) if value(key) != want]
if value("CurrencyAmount") in (None, 0):
    problems.append("no coins were credited")
for p in problems:
    print("input check (game): stored " + p)
sys.exit(1 if problems else 0)
CHECK
  if [ "$exit_code" != "0" ]; then
    echo "input check (game): the game did not quit cleanly on two Escapes ($exit_code)"
    failures=$((failures + 1))
  fi

  if [ "$failures" -ne 0 ]; then
    echo "--- input log (game)"; cat "$log"; echo "--- app output"; tail -n 20 "$work/game.out"
  fi
}
game_check

if [ "$failures" -ne 0 ]; then
  exit 1
fi
echo "input check: passed ($(cat "$work"/input*.log | wc -l) inputs seen, at the frame rate and uncapped)"
