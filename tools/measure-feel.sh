#!/usr/bin/env bash
# Plays the desktop program through real X input (xdotool) under its own Xvfb and reads the
# outcome back from the saved game (the exit dialog saves the table as it opens):
#   - double clicks of two 80 ms presses with a 300 ms gap on a face-up ace (seed 13, pile 1):
#     how many of TRIALS send it home; with GAP=0.6 none should;
#   - 10 clicks on the stock 0.3 s apart: how many cards reach the waste;
#   - a press on every pixel row of a covered card's strip (seed 6: the five of diamonds laid on
#     the six of spades): how many rows pick the six up, carried with its run onto the seven of
#     diamonds (each move taken back again with Ctrl+Z);
#   - launch to the first possible move: the loading screen skipped by a key, N pressed, until
#     the first pile's card lies face up in its place (Fast animations, and Normal).
# Usage: tools/measure-feel.sh   (TRIALS=10, GAP=0.3 by default)
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool import python3; do
  command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool imagemagick python3)" >&2; exit 2; }
done
trials=${TRIALS:-10}
gap=${GAP:-0.3}

dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
dll=src/Solitaire/bin/Release/net10.0/Solitaire.dll
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
app=
cleanup() { [ -n "$app" ] && kill "$app" 2>/dev/null; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

# World point of the table to window pixels, for the 1280 x 800 window (80 pixels a unit).
px() { python3 -c "print(int(($1 + 8) * 80))"; }
py() { python3 -c "print(int((5 - ($1)) * 80))"; }

# Starts the program on a fresh data folder (with the given preferences), waits for its window.
start() {
  data="$work/data.$RANDOM"; mkdir -p "$data"
  [ -n "${1:-}" ] && echo "$1" >"$data/preferences.json"
  dotnet "$dll" --seed 13 --data-dir "$data" 2>>"$work/log" & app=$!
  win=$(xdotool search --sync --onlyvisible --pid "$app" | head -1)
}

stop() { kill "$app" 2>/dev/null; wait "$app" 2>/dev/null || true; app=; }

# Skips the loading screen and deals; waits for the deal to land.
deal() {
  sleep 1; xdotool key --window "$win" space; sleep 0.3; xdotool key --window "$win" n; sleep 7
}

# Opens the exit dialog, which saves the table, and prints the number of cards in a saved pile.
saved() {
  xdotool key --window "$win" Escape; sleep 1.5
  python3 -c "import json,sys; v=json.load(open(sys.argv[1])).get(sys.argv[2],''); print(len(v.split('@')) if v else 0)" \
    "$data/preferences.json" "$1"
}

home=0
for k in $(seq 1 "$trials"); do
  start; deal
  eval "$(xdotool getwindowgeometry --shell "$win")"
  xdotool mousemove $((X + $(px -7.11))) $((Y + $(py 2.81))); sleep 0.2
  xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep "$gap"; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
  sleep 1.5
  [ "$(saved KEY_DATA8)" = 1 ] && home=$((home + 1))
  stop
done
echo "double clicks (80 ms presses, $gap s apart) that sent the ace home: $home of $trials"

start; deal
eval "$(xdotool getwindowgeometry --shell "$win")"
xdotool mousemove $((X + $(px 7.06))) $((Y + $(py 0.9))); sleep 0.2
for k in $(seq 1 10); do xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.25; done
sleep 1.5
echo "10 stock clicks 0.3 s apart turned $(saved KEY_DATA13) cards"
stop

# The strip: the six of spades (pile 1, y 2.81) with the five of diamonds on it, 0.4 lower.
start_seeded() { data="$work/data.$RANDOM"; mkdir -p "$data"; dotnet "$dll" --seed "$1" --data-dir "$data" 2>>"$work/log" & app=$!; win=$(xdotool search --sync --onlyvisible --pid "$app" | head -1); }
start_seeded 6; deal
eval "$(xdotool getwindowgeometry --shell "$win")"
drag() { # from x y to x y, in window pixels, as a hand drags: a moment still, six steps, a moment still
  xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.2; xdotool mousedown 1; sleep 0.05
  for k in 1 2 3 4 5 6; do
    xdotool mousemove $((X + $1 + ($3 - $1) * k / 6)) $((Y + $2 + ($4 - $2) * k / 6)); sleep 0.04
  done
  sleep 0.2; xdotool mouseup 1; sleep 0.8
}
drag "$(px -0.24)" "$(py 1.31)" "$(px -7.11)" "$(py 2.41)"
first=$(python3 -c "import math; print(math.floor((5 - (2.81 + 0.725)) * 80) + 1)")
last=$(python3 -c "import math; print(math.ceil((5 - (2.41 + 0.725)) * 80) - 1)")
picked=0; rows=0
for row in $(seq "$first" "$last"); do
  rows=$((rows + 1))
  # Carried by that row onto the seven of diamonds (pile 7, y 1.01): the pointer keeps its offset.
  drag "$(px -7.11)" "$row" "$(px 1.13)" $((row + $(py 0.61) - $(py 2.81)))
  xdotool key --window "$win" Escape; sleep 1.2
  run=$(python3 -c "import json,sys; v=json.load(open(sys.argv[1])).get('KEY_DATA7',''); print(v.split('@')[-1].count('\$') if v else 0)" "$data/preferences.json")
  xdotool key --window "$win" Escape; sleep 0.6
  if [ "$run" = 2 ]; then picked=$((picked + 1)); xdotool key --window "$win" ctrl+z; sleep 0.8; fi
done
echo "rows of the six of spades' strip ($first to $last) that picked it up with its run: $picked of $rows"
stop

for pace in Fast Normal; do
  for k in 1 2 3 4 5; do
    t0=$(date +%s%N)
    start "{\"ANIMATION_SPEED\": \"$pace\"}"
    t1=$(date +%s%N)
    xdotool key --window "$win" space; sleep 0.15; xdotool key --window "$win" n
    # A point of the card's face near its upper right corner, away from its pips.
    x=$(px -6.78); y=$(py 3.26)
    while true; do
      c=$(import -window "$win" -crop "1x1+$x+$y" -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-F]\{6\}' | tail -1)
      t2=$(date +%s%N)
      [ $((16#${c:1:2})) -gt 200 ] && [ $((16#${c:3:2})) -gt 200 ] && [ $((16#${c:5:2})) -gt 190 ] && break
      [ $(( (t2 - t0) / 1000000 )) -gt 30000 ] && { echo "no card after 30 s"; break; }
    done
    echo "$pace: window after $(( (t1 - t0) / 1000000 )) ms, first move possible after $(( (t2 - t0) / 1000000 )) ms"
    stop
  done
done
