#!/usr/bin/env bash
# Resident memory of the program under random real input: xdotool clicks the stock, drags from
# the tableau to anywhere on the table, clicks and double-clicks about the table (never the tool
# bar, so the game is not left), a few events a second, for MINUTES minutes; the resident set is
# printed every minute. The table is the one-row layout of a 1280 x 800 window.
# Usage: tools/measure-play-memory.sh EXECUTABLE [MINUTES] (30 by default)
# MEASURE_DISPLAY=NN takes that X display; SEED=N the random input's seed (1).
set -euo pipefail
exe=$(realpath "$1")
minutes=${2:-30}
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool; do command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool)" >&2; exit 2; }; done
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
app=""
cleanup() { [ -n "$app" ] && kill "$app" 2>/dev/null; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
RANDOM=${SEED:-1}

"$exe" --data-dir "$work/data" --seed 11 --size 1280x800 --click ButtonPlay@7.2 >"$work/log" 2>&1 & app=$!
w=""
for _ in $(seq 400); do w=$(xdotool search --onlyvisible --name '^Solitaire$' 2>/dev/null | head -1) && [ -n "$w" ] && break; sleep 0.05; done
sleep 16
rss() { awk '/^VmRSS/ {print int($2 / 1024)}' /proc/"$app"/status; }
echo "minute 0: $(rss) MB (after the deal)"
start=$(date +%s)
next=60
# Points of the table in pixels: the tableau runs from y 110 to 700, the stock is at (1204, 328).
while :; do
  t=$(( $(date +%s) - start ))
  if [ "$t" -ge "$next" ]; then
    kill -0 "$app" 2>/dev/null || { echo "the program ended at minute $((t / 60))"; exit 1; }
    echo "minute $((next / 60)): $(rss) MB"
    next=$((next + 60))
    [ "$t" -ge $((minutes * 60)) ] && break
  fi
  x=$((20 + RANDOM % 1240)); y=$((110 + RANDOM % 520))
  case $((RANDOM % 10)) in
    0|1|2|3) xdotool mousemove --window "$w" 1204 328 click 1 ;;
    4|5|6) tx=$((20 + RANDOM % 1240)); ty=$((110 + RANDOM % 520))
       xdotool mousemove --window "$w" $((40 + RANDOM % 760)) $((120 + RANDOM % 300)) mousedown 1 sleep 0.05 \
         mousemove --window "$w" $(((x + tx) / 2)) $(((y + ty) / 2)) sleep 0.05 mousemove --window "$w" "$tx" "$ty" sleep 0.05 mouseup 1 ;;
    7|8) xdotool mousemove --window "$w" "$x" "$y" click 1 ;;
    9) xdotool mousemove --window "$w" "$x" "$y" click --repeat 2 --delay 80 1 ;;
  esac
  sleep 0.$((1 + RANDOM % 3))
done
kill "$app"; wait "$app" 2>/dev/null || true; app=""
