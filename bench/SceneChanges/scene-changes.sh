#!/usr/bin/env bash
# Times each scene change of the player's path in the real window: splash, main menu, plane selection, level
# selection, a free flight, home, and plane selection's back button, ROUNDS times in one run of the game.
# The game logs each change (--report-scene-changes) from the press that asked for it to the next scene's
# first presented frame; a change that follows a fixed wait of the game (the splash's 2 s, the loading
# screen's 2 s) is timed from the end of the wait. Keys and clicks are real X events sent with xdotool.
#
#   bench/SceneChanges/scene-changes.sh [ROUNDS]     (default 5; needs Xvfb, xdotool, a Release build)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-5}"
work="$(mktemp -d /tmp/contrail-scene-changes-XXXXXX)"
display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
xvfb=$!
game=""
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
export DISPLAY="$display" XDG_STATE_HOME="$work/state"
sleep 1
mkdir -p "$work/data"
# A player who accepted the privacy policy before and has seen the control hints.
echo '{"IsFirstTimePlaying":1,"IsTutorial":1}' > "$work/data/store.json"
dotnet desktop/bin/Release/net10.0/Contrail.Desktop.dll --data-dir "$work/data" --size 1280x720 --report-scene-changes > "$work/run.log" 2>&1 &
game=$!
win=""
for _ in $(seq 50); do win="$(xdotool search --name Contrail 2>/dev/null | head -1 || true)"; [ -n "$win" ] && break; sleep 0.2; done
[ -n "$win" ] || { echo "the game window never opened"; cat "$work/run.log"; exit 1; }
key() { xdotool key --window "$win" "$@"; }
changes=0
# Waits for the next scene change to be logged, so a slow frame never sends a key to the wrong screen.
next_scene() {
  changes=$((changes + 1))
  for _ in $(seq 300); do
    [ "$(grep -c 'Scene change to' "$work/run.log" || true)" -ge "$changes" ] && { sleep 0.5; return 0; }
    sleep 0.1
  done
  echo "scene change $changes never came"; tail -20 "$work/run.log"; exit 1
}
next_scene                                # the splash hands over to the menu after 2 s
for _ in $(seq "$rounds"); do
  key Return; next_scene                  # menu: PLAY (focused) -> plane selection
  xdotool mousemove --window "$win" 640 618 click 1; next_scene   # the plane's PLAY -> level selection
  key Return; next_scene                  # FREE FLIGHT (focused) -> 2 s loading -> gameplay
  sleep 4; key Escape; sleep 0.5          # the level-start advert can be closed after 3 s
  key Return; sleep 1.5; key Return; sleep 1.5   # skip the take-off cut-scene if it still runs; FLY! on the task panel
  key Escape; sleep 1.5                   # pause
  xdotool mousemove --window "$win" 864 586 click 1; next_scene   # HOME -> 2 s loading -> menu
  sleep 4; key Escape; sleep 0.5          # the menu's interstitial can be closed after 3 s
  key Return; next_scene                  # PLAY -> plane selection
  key Escape; next_scene                  # back -> menu
done
kill -TERM "$game"; wait "$game" || true; game=""
echo "load average at the end: $(cat /proc/loadavg)"
grep -o 'Scene change to .*' "$work/run.log" || { echo "no scene change was logged"; cat "$work/run.log"; exit 1; }
python3 - "$work/run.log" <<'PY'
import re, statistics, sys
rows = {}
for line in open(sys.argv[1]):
    m = re.search(r"Scene change to (\S+) \((\d+)\): ([\d.]+) ms from the (press|load request)", line)
    if m: rows.setdefault((m.group(1), m.group(4)), []).append(float(m.group(3)))
print("median (min-max) ms, n:")
for (scene, start), v in rows.items():
    print(f"  to {scene:15s} from the {start:12s} {statistics.median(v):7.1f} ({min(v):.1f}-{max(v):.1f}), {len(v)}")
PY
