#!/usr/bin/env bash
# The first touch of the flight stick against the median frame, with real X events: for each run a new data
# directory (so the control hints are still to come, as for a new player), the level-0 flight started, and
# 9 s in (the controls are up from about 6.3 s) the stick pressed, dragged down and released 1.4 s later.
# The game's frame report (--report-frame-times) gives the frame of the first press and the two after it, with
# the median frame after the first second; the store must hold "IsTutorial": 1 afterwards, which shows the
# press reached the stick. The run has no frame limit a fast machine could reach before the press: it is ended with
# SIGTERM a second after the release, which writes the report and flushes the store as a normal exit does.
#
#   bench/FirstTouch/first-touch.sh [RUNS] [GAME]
#     RUNS  default 3; all on one new X server at 1280 x 720
#     GAME  the game's executable; default the Release build of this tree
#   Prefix with taskset (e.g. taskset -c 0-11) to confine the X server and the game to some cores.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-3}"
game_bin="${2:-desktop/bin/Release/net10.0/Contrail.Desktop}"
[ -x "$game_bin" ] || { echo "no game at $game_bin: build it with dotnet build desktop -c Release"; exit 1; }
work="$(mktemp -d /tmp/contrail-first-touch-XXXXXX)"
display=":$((300 + RANDOM % 200))"
Xvfb "$display" -screen 0 1280x720x24 -noreset >/dev/null 2>&1 &
xvfb=$!
game=""
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; }
trap cleanup EXIT
export DISPLAY="$display"
sleep 1.5
kill -0 "$xvfb" 2>/dev/null || { echo "Xvfb $display did not start"; exit 1; }
for i in $(seq "$runs"); do
  data="$work/data-$i"; mkdir -p "$data"
  log="$work/run-$i.log"
  echo "load $(cat /proc/loadavg)" > "$log"
  "$game_bin" --scene 40 --frames 1000000 --offline --size 1280x720 --report-frame-times --data-dir "$data" >> "$log" 2>&1 &
  game=$!
  sleep 9
  # The stick sits at the lower right of the 1280 x 720 window.
  xdotool mousemove 1099 538 mousedown 1
  sleep 0.7; xdotool mousemove 1099 600; sleep 0.7; xdotool mouseup 1
  sleep 1; kill -TERM "$game" 2>/dev/null || true
  wait "$game" || true; game=""
  echo "== run $i, $(head -1 "$log")"
  grep -A3 '^First mouse press' "$log" || echo "no press reached the game"
  grep -q '"IsTutorial": *1' "$data/store.json" && echo "the store holds IsTutorial 1" || echo "the store does not hold IsTutorial 1: the press missed the stick"
done
echo "logs in $work"
