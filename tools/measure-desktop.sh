#!/usr/bin/env bash
# Measures the desktop program under Xvfb: how long until its window is on the screen, its
# resident memory 3 s after start, and the CPU it uses over 10 s with the table at rest.
# Usage: tools/measure-desktop.sh [extra program options, e.g. --click ButtonPlay@0.5]
# REST_FROM (seconds after start, default 3) sets when the 10 s rest measurement begins.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null && command -v xwininfo >/dev/null || { echo "needs Xvfb and xwininfo (apt-get install xvfb x11-utils)" >&2; exit 2; }
rest_from=${REST_FROM:-3}

dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
dll=src/Solitaire/bin/Release/net10.0/Solitaire.dll
work=$(mktemp -d)
fifo="$work/display"; mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1600x1000x24 -nolisten tcp 3>"$fifo" 2>/dev/null & xvfb=$!
read -r n <"$fifo"
cleanup() { kill "$app" "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

t0=$(date +%s%N)
DISPLAY=":$n" ${MEASURE_ENV:-} dotnet "$dll" --data-dir "$work/data" --seed 1 "$@" 2>"$work/log" & app=$!
until DISPLAY=":$n" xwininfo -name Solitaire >/dev/null 2>&1; do sleep 0.002; done
t1=$(date +%s%N)
echo "window on screen after $(( (t1 - t0) / 1000000 )) ms (polling the X server from the launch of dotnet)"

sleep "$(echo "3 - ($t1 - $t0) / 1000000000" | bc -l)"
echo "resident memory 3 s after start: $(( $(ps -o rss= -p "$app") / 1024 )) MB"

now=$(( ($(date +%s%N) - t0) / 1000000000 ))
[ "$rest_from" -gt "$now" ] && sleep $(( rest_from - now ))
c0=$(ticks "$app"); w0=$(date +%s%N)
sleep 10
c1=$(ticks "$app"); w1=$(date +%s%N)
echo "CPU at rest over 10 s: $(echo "scale=2; 100 * ($c1 - $c0) / $hz / (($w1 - $w0) / 1000000000)" | bc -l) % of one core ($(( c1 - c0 )) ticks of 1/$hz s)"
echo "resident memory at the end: $(( $(ps -o rss= -p "$app") / 1024 )) MB, proportional share $(( $(awk '/^Pss:/ {print $2}' "/proc/$app/smaps_rollup") / 1024 )) MB, of it the software OpenGL driver $(( $(awk '/libLLVM|swrast_dri|libgallium/ {f=1; next} /^[0-9a-f]+-/ {f=0} f && /^Rss:/ {s+=$2} END {print s+0}' "/proc/$app/smaps") / 1024 )) MB"
echo "the program's own log: $(grep -o 'Window open [0-9]* ms after start' "$work/log" || echo '-')"
