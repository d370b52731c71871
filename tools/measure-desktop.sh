#!/usr/bin/env bash
# Measures the desktop program beside Aisleriot (/usr/games/sol, when installed) on one Xvfb
# server in one run: how long until each window is on the screen, resident memory 3 s after start,
# CPU over 10 s at rest (ours on the start menu and on a dealt table, Aisleriot on its dealt
# table), and our frame rate and painting cost while the cards are dealt (frame statistics).
# Usage: tools/measure-desktop.sh [PATH-TO-EXECUTABLE] [extra program options, e.g. --renderer gpu]
# With the path of a published executable first (dotnet publish src/Solitaire -c Release), that
# program is measured as a player starts it; without one, the Release build is made and started
# through `dotnet`.
# MEASURE_ENV sets extra environment for our program (e.g. MEASURE_ENV="DOTNET_TieredPGO=0").
set -euo pipefail
exe=""
if [ $# -gt 0 ] && [[ "$1" == */* ]] && [ -f "$1" ] && [ -x "$1" ]; then exe=$(realpath "$1"); shift; fi
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null && command -v xwininfo >/dev/null || { echo "needs Xvfb and xwininfo (apt-get install xvfb x11-utils)" >&2; exit 2; }

if [ -n "$exe" ]; then
  program=("$exe")
  build="native executable $(du -sh "$(dirname "${program[0]}")" | cut -f1) (its folder)"
else
  dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
  program=(dotnet src/Solitaire/bin/Release/net10.0/Solitaire.dll)
  build="Release build through dotnet"
fi
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
app=""
cleanup() { [ -n "$app" ] && kill "$app" 2>/dev/null; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)
ms_since() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

# Waits until the named window is viewable; prints the milliseconds since $2.
on_screen() {
  until xwininfo -name "$1" 2>/dev/null | grep -q 'IsViewable'; do sleep 0.002; done
  ms_since "$2"
}

# Sleeps until $1 seconds after the start $2 (nanoseconds).
sleep_until() { local left; left=$(echo "$1 - ($(date +%s%N) - $2) / 1000000000" | bc -l); if (( $(echo "$left > 0" | bc -l) )); then sleep "$left"; fi; }

rss_mb() { echo $(( $(ps -o rss= -p "$1") / 1024 )); }

# CPU of a process over 10 s, as per cent of one core.
cpu10() {
  local c0 w0 c1 w1
  c0=$(ticks "$1"); w0=$(date +%s%N)
  sleep 10
  c1=$(ticks "$1"); w1=$(date +%s%N)
  echo "scale=2; 100 * ($c1 - $c0) / $hz / (($w1 - $w0) / 1000000000)" | bc -l | sed 's/^\./0./'
}

# Our program: $1 = rest starts (s after start), then program options.
ours() {
  local rest=$1; shift
  local t0; t0=$(date +%s%N)
  env SOLITAIRE_FRAME_STATS=1 ${MEASURE_ENV:-} "${program[@]}" --data-dir "$work/data-$RANDOM" --seed 1 "$@" 2>"$work/log" & app=$!
  ours_shown=$(on_screen Solitaire "$t0")
  sleep_until 3 "$t0"
  ours_rss=$(rss_mb "$app")
  sleep_until "$rest" "$t0"
  ours_cpu=$(cpu10 "$app")
  ours_end_rss=$(rss_mb "$app")
  kill "$app"; wait "$app" 2>/dev/null || true; app=""
  ours_log=$(cat "$work/log")
}

echo "Measured $(date -u +%Y-%m-%d) under Xvfb, $build, window 1280 x 800; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)."

ours 10 "$@"
menu_shown=$ours_shown; menu_rss=$ours_rss; menu_cpu=$ours_cpu
# The longest turn of the loop in the first 5 s and the next 5 s of a run.
turns() { echo "$1" | grep 'frames:' | sed -n "$2p" | grep -o 'longest turn [0-9]*' | grep -o '[0-9]*$' || echo '-'; }
menu_turns="$(turns "$ours_log" 1) / $(turns "$ours_log" 2)"
renderer=$(echo "$ours_log" | grep -o 'Renderer [a-z0-9]*' | head -1 | cut -d' ' -f2)

# Play is pressed once the loading screen is over; the deal runs from there for about 5 s.
ours 18 --click ButtonPlay@7.2 "$@"
game_shown=$ours_shown; game_rss=$ours_rss; game_cpu=$ours_cpu; game_end_rss=$ours_end_rss
game_turns="$(turns "$ours_log" 1) / $(turns "$ours_log" 2)"
# The deal is the first long run of animation; the statistics window that holds most of it gives
# the cost of painting.
deal_fps=$(echo "$ours_log" | grep -m1 'motion:' | grep -o '([0-9.]* a second)' | grep -o '[0-9.]*' || echo '-')
deal=$(echo "$ours_log" | grep 'frames:' | sed -n '3p')
deal_alloc=$(echo "$deal" | grep -o 'allocated [0-9]* bytes' | grep -o '[0-9]*' || echo '-')
deal_paints=$(echo "$deal" | grep -o '[0-9]* painted' | grep -o '[0-9]*' || echo 0)
deal_wall=$(echo "$deal" | grep -o '[0-9]* ms of wall time' | grep -o '[0-9]*' || echo 0)
rest_alloc=$(echo "$ours_log" | grep 'frames:' | tail -1 | grep -o 'allocated [0-9]* bytes' | grep -o '[0-9]*' || echo '-')

sol_shown="-"; sol_rss="-"; sol_cpu="-"
if [ -x /usr/games/sol ]; then
  t0=$(date +%s%N)
  /usr/games/sol >/dev/null 2>&1 & app=$!
  sol_shown=$(on_screen Klondike "$t0")
  # The same window size as ours.
  command -v xdotool >/dev/null && xdotool search --name '^Klondike$' windowsize 1280 800 >/dev/null 2>&1 || true
  sleep_until 3 "$t0"
  sol_rss=$(rss_mb "$app")
  sol_cpu=$(cpu10 "$app")
  kill "$app"; wait "$app" 2>/dev/null || true; app=""
fi

echo
echo "| figure | ours | Aisleriot |"
echo "| --- | --- | --- |"
echo "| window on screen after (ms, from the launch) | $menu_shown, $game_shown | $sol_shown |"
echo "| resident memory 3 s after start (MB) | $menu_rss, $game_rss | $sol_rss |"
echo "| CPU at rest over 10 s, start menu (% of a core) | $menu_cpu | - |"
echo "| CPU at rest over 10 s, dealt table (% of a core) | $game_cpu | $sol_cpu |"
echo "| resident memory after the rest on the table (MB) | $game_end_rss | - |"
echo "| longest turn of the loop, first 5 s / next 5 s (ms; menu run, dealt run) | $menu_turns, $game_turns | - |"
echo "| frames a second while dealing ($renderer renderer) | $deal_fps | - |"
if [ "$deal_paints" -gt 0 ]; then
  echo "| painting a frame while dealing (ms of wall time, mean) | $(echo "scale=2; $deal_wall / $deal_paints" | bc -l | sed 's/^\./0./') | - |"
fi
echo "| bytes allocated by painting, 5 s of dealing's end / 5 s at rest | $deal_alloc / $rest_alloc | - |"
