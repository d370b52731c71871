#!/usr/bin/env bash
# Measures what a player's drag, a deal, the table at rest and a minute of play cost, ours beside
# the two peers installed here (Aisleriot as /usr/games/sol, KPatience as /usr/games/kpat), all on
# one Xvfb server in one run, each figure the median of three runs:
# - drag: xdotool presses on a face-up card and moves the pointer round a circle of 150 px radius
#   at 60 motions a second for 10 s; the CPU of the program's process tree (and of the X server)
#   is read from /proc over the motions;
# - deal: CPU over the 5 s from the deal's start, ours two ways: Play pressed on the start menu
#   (so the menu's leaving is in the 5 s), and N pressed over a dealt, untouched table (a new deal
#   at once, no menu: the way KPatience's is measured); KPatience: its New Deal on its table;
# - rest: CPU over 60 s of the dealt table with the clock ticking (the kernel counts CPU in 10 ms
#   ticks: over 10 s one tick is already 0.1 %);
# - memory: resident set of the process tree after 60 s of play (stock clicks and drags, with our
#   background solver at work after every move);
# - search: our resident set 30 s after a deal whose background search spends its whole budget
#   (seed 41, draw one: 300,000 positions, undecided).
# Our window is 1280 x 800 (the drag also in the classic layout), and 3840 x 2160 for the
# big-window figures; the peers' 1280 x 800.
# Usage: tools/measure-drag.sh [PATH-TO-EXECUTABLE]
# With the path of a published executable (dotnet publish src/Solitaire -c Release) that is the
# native program measured; without one it is published first. The JIT build (Release, through
# `dotnet`) is measured for rest and memory too. RUNS=N changes the three runs; MEASURE_DISPLAY=NN
# takes that X display; PEERS=0 leaves the peers out; ONLY=drag,big,deal,rest,memory,search (any
# of them; classic is the drag in the classic layout) measures those figures alone.
# Our points pressed (the sixth pile's face-up card, the stock) are asked of the game itself for
# each window size and layout (Autoplay points); the peers' are where their default tables put them.
set -euo pipefail
exe=""
if [ $# -gt 0 ] && [ -f "$1" ] && [ -x "$1" ]; then exe=$(realpath "$1"); shift; fi
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool bc; do command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool bc)" >&2; exit 2; }; done
runs=${RUNS:-3}
if [ -z "$exe" ]; then
  dotnet publish src/Solitaire -c Release -v q -nologo >/dev/null
  exe=$(realpath src/Solitaire/bin/Release/net10.0/linux-x64/publish/Solitaire)
fi
dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
dotnet build -c Release tools/Autoplay -v q -nologo >/dev/null
autoplay=(dotnet "$(realpath tools/Autoplay/bin/Release/net10.0/Autoplay.dll)")
jit=(dotnet "$(realpath src/Solitaire/bin/Release/net10.0/Solitaire.dll)")

work=$(mktemp -d)
n=${MEASURE_DISPLAY:-}
if [ -n "$n" ]; then
  Xvfb ":$n" -screen 0 3900x2200x24 -nolisten tcp 2>/dev/null & xvfb=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
else
  mkfifo "$work/display"
  Xvfb -displayfd 3 -screen 0 3900x2200x24 -nolisten tcp 3>"$work/display" 2>/dev/null & xvfb=$!
  read -r n <"$work/display"
fi
export DISPLAY=":$n"
app=""
cleanup() { [ -n "$app" ] && kill_tree "$app"; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

hz=$(getconf CLK_TCK)
# A process and all its descendants, by id.
tree() {
  local all=("$1") i=0
  while [ $i -lt ${#all[@]} ]; do
    for c in $(cat /proc/"${all[$i]}"/task/*/children 2>/dev/null); do all+=("$c"); done
    i=$((i + 1))
  done
  echo "${all[@]}"
}
kill_tree() { local p; for p in $(tree "$1"); do kill "$p" 2>/dev/null || true; done; wait "$1" 2>/dev/null || true; }
# CPU ticks (user and system) of a process tree.
ticks() { local t=0 p; for p in $(tree "$1"); do t=$((t + $(awk '{print $14 + $15}' /proc/"$p"/stat 2>/dev/null || echo 0))); done; echo $t; }
rss_mb() { local k=0 p; for p in $(tree "$1"); do k=$((k + $(awk '/^VmRSS/ {print $2}' /proc/"$p"/status 2>/dev/null || echo 0))); done; echo $((k / 1024)); }
now() { date +%s%N; }
# Per cent of a core between two readings of ticks over the nanoseconds between them.
percent() { echo "scale=2; 100 * ($2 - $1) / $hz / (($4 - $3) / 1000000000)" | bc -l | sed 's/^\./0./; s/^-\./-0./'; }
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print a[int((NR + 1) / 2)]}'; }
sleep_until() { local left; left=$(echo "$1 - ($(now) - $2) / 1000000000" | bc -l); if (( $(echo "$left > 0" | bc -l) )); then sleep "$left"; fi; }

# Waits for a window (xdotool search's options: --name REGEX or --class NAME); prints its id.
window() { local w=""; for _ in $(seq 600); do w=$(xdotool search --onlyvisible "$@" 2>/dev/null | head -1) && [ -n "$w" ] && break; sleep 0.05; done; echo "$w"; }

# The drag: on window $1, press at ($2, $3) and go round a circle of 150 px through that point at
# 60 motions a second for 10 s; CPU of tree $4 and of the X server over it, as "program server".
drag() {
  local w=$1 x=$2 y=$3 pid=$4 args=() px py
  while read -r px py; do args+=(mousemove --window "$w" "$px" "$py" sleep 0.0166); done < <(
    awk -v x="$x" -v y="$y" 'BEGIN { for (k = 1; k <= 600; k++) { a = 2 * 3.14159265 * k / 60; printf "%d %d\n", x - 150 + 150 * cos(a), y + 150 * sin(a) } }')
  xdotool mousemove --window "$w" "$x" "$y" mousedown 1 sleep 0.2
  local c0 s0 t0 c1 s1 t1
  c0=$(ticks "$pid"); s0=$(ticks "$xvfb"); t0=$(now)
  xdotool "${args[@]}"
  c1=$(ticks "$pid"); s1=$(ticks "$xvfb"); t1=$(now)
  xdotool mouseup 1
  echo "$(percent "$c0" "$c1" "$t0" "$t1") $(percent "$s0" "$s1" "$t0" "$t1") $(echo "scale=1; 600 * 1000000000 / ($t1 - $t0 + 1)" | bc -l)"
}

# A minute of play on window $1: the stock at ($2, $3) clicked, then the card at ($4, $5) dragged
# a little way and let go (it flies back), over and over.
play() {
  local w=$1 t0; t0=$(now)
  while (( ($(now) - t0) / 1000000000 < 60 )); do
    xdotool mousemove --window "$w" "$2" "$3" click 1 sleep 0.6
    xdotool mousemove --window "$w" "$4" "$5" mousedown 1 sleep 0.1 mousemove --window "$w" $(($4 - 60)) $(($5 + 90)) sleep 0.1 \
      mousemove --window "$w" $(($4 - 120)) $(($5 + 160)) sleep 0.1 mouseup 1 sleep 0.8
  done
}

# Our program: $1 = what to measure (drag, deal, redeal, rest, memory), $2 = window size, $3 = layout
# (one-row, classic), then the command. Play is pressed when the loading screen is over (7.2 s);
# the deal is over by 16 s.
ours() {
  local what=$1 size=$2 layout=$3; shift 3
  local seed=11
  [ "$what" = search ] && seed=41
  # The window pixels of the sixth pile's face-up card and of the stock on the dealt table of this
  # seed, size and layout, as the game lays it out (asked once; the game is not running yet).
  local at="$work/points-$seed-$size-$layout"
  [ -s "$at" ] || "${autoplay[@]}" points --seed "$seed" --size "$size" --layout "$layout" >"$at"
  local cx cy sx sy
  read -r cx cy sx sy <"$at"
  local t0; t0=$(now)
  "$@" --data-dir "$work/data-$RANDOM" --seed "$seed" --size "$size" --layout "$layout" --click ButtonPlay@7.2 >"$work/log" 2>&1 & app=$!
  local w; w=$(window --name '^Solitaire$')
  case $what in
    drag) sleep_until 17 "$t0"; drag "$w" "$cx" "$cy" "$app" ;;
    deal) sleep_until 7.2 "$t0"; local c0 t1; c0=$(ticks "$app"); t1=$(now); sleep 5; percent "$c0" "$(ticks "$app")" "$t1" "$(now)" ;;
    redeal)
      # The pointer rests on the felt at the window's foot (the key goes to the window under it),
      # then N deals again over the table dealt by Play, which nobody has touched.
      sleep_until 17 "$t0"; xdotool mousemove --window "$w" $((${size%x*} / 2)) $((${size#*x} - 20)) sleep 0.3
      local c0 t1; xdotool key n; c0=$(ticks "$app"); t1=$(now); sleep 5; percent "$c0" "$(ticks "$app")" "$t1" "$(now)" ;;
    rest) sleep_until 20 "$t0"; local c0 t1; c0=$(ticks "$app"); t1=$(now); sleep 60; percent "$c0" "$(ticks "$app")" "$t1" "$(now)" ;;
    memory) sleep_until 16 "$t0"; play "$w" "$sx" "$sy" "$cx" "$cy"; rss_mb "$app" ;;
    search) sleep_until 30 "$t0"; rss_mb "$app" ;;
  esac
  kill_tree "$app"; app=""
}

# A peer: $1 = what, $2 = how its window is found (--name REGEX or --class NAME), $3 $4 = a
# face-up card, $5 $6 = the stock, $7 $8 = its new-deal button, then the command. Each run starts
# from a home folder of its own, so no game or window size of the run before is restored.
peer() {
  local what=$1 how=$2 cx=$3 cy=$4 sx=$5 sy=$6 nx=$7 ny=$8; shift 8
  local home; home=$(mktemp -d -p "$work")
  env HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" "$@" >/dev/null 2>&1 & app=$!
  local w; w=$(window ${how})
  if [ -z "$w" ]; then kill_tree "$app"; app=""; echo "-"; return; fi
  xdotool windowsize "$w" 1280 800
  sleep 6
  case $what in
    drag) drag "$w" "$cx" "$cy" "$app" ;;
    deal) xdotool mousemove --window "$w" "$nx" "$ny" click 1; local c0 t1; c0=$(ticks "$app"); t1=$(now); sleep 5; percent "$c0" "$(ticks "$app")" "$t1" "$(now)" ;;
    rest) sleep 4; local c0 t1; c0=$(ticks "$app"); t1=$(now); sleep 60; percent "$c0" "$(ticks "$app")" "$t1" "$(now)" ;;
    memory) play "$w" "$sx" "$sy" "$cx" "$cy"; rss_mb "$app" ;;
  esac
  kill_tree "$app"; app=""
}
sol=(/usr/games/sol --variation klondike)
kpat=(dbus-run-session -- /usr/games/kpat --gametype klondike)
have_sol=0; have_kpat=0
if [ "${PEERS:-1}" = 1 ]; then
  [ -x /usr/games/sol ] && have_sol=1
  [ -x /usr/games/kpat ] && command -v dbus-run-session >/dev/null && have_kpat=1
fi

# Each figure: the median of the runs; a drag gives "program server rate", the others one number.
figure() {
  local out=() i
  for i in $(seq "$runs"); do out+=("$("$@")"); done
  local a=() b=() c=() line
  for line in "${out[@]}"; do set -- $line; a+=("$1"); [ $# -ge 2 ] && b+=("$2"); [ $# -ge 3 ] && c+=("$3"); done
  if [ ${#b[@]} -gt 0 ]; then echo "$(median "${a[@]}") $(median "${b[@]}") $(median "${c[@]}")"; else median "${a[@]}"; fi
}

echo "Measured $(date -u '+%Y-%m-%d %H:%M') UTC under Xvfb, medians of $runs runs; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg); native $(basename "$exe")."
want() { [ -z "${ONLY:-}" ] || [[ ",$ONLY," == *",$1,"* ]]; }
d_ours="- - -"; d_classic="- - -"; d_big="- - -"; d_sol="- - -"; d_kpat="- - -"
deal_ours="-"; deal_big="-"; redeal_ours="-"; redeal_big="-"; deal_kpat="-"; rest_ours="-"; rest_jit="-"; rest_sol="-"
mem_ours="-"; mem_jit="-"; mem_sol="-"; mem_kpat="-"; search_ours="-"; search_jit="-"
# Where each peer's default table at 1280 x 800 has a face-up card, its stock and its new deal.
sol_at=(1005 640 91 178 0 0)
kpat_at=(927 580 209 168 131 39)
if want drag; then
  d_ours=$(figure ours drag 1280x800 one-row "$exe")
  [ $have_sol = 1 ] && d_sol=$(figure peer drag "--name ^Klondike$" "${sol_at[@]}" "${sol[@]}")
  [ $have_kpat = 1 ] && d_kpat=$(figure peer drag "--class kpat" "${kpat_at[@]}" "${kpat[@]}")
fi
want classic && d_classic=$(figure ours drag 1280x800 classic "$exe")
want big && d_big=$(figure ours drag 3840x2160 one-row "$exe")
if want deal; then
  deal_ours=$(figure ours deal 1280x800 one-row "$exe")
  deal_big=$(figure ours deal 3840x2160 one-row "$exe")
  redeal_ours=$(figure ours redeal 1280x800 one-row "$exe")
  redeal_big=$(figure ours redeal 3840x2160 one-row "$exe")
  [ $have_kpat = 1 ] && deal_kpat=$(figure peer deal "--class kpat" "${kpat_at[@]}" "${kpat[@]}")
fi
if want rest; then
  rest_ours=$(figure ours rest 1280x800 one-row "$exe")
  rest_jit=$(figure ours rest 1280x800 one-row "${jit[@]}")
  [ $have_sol = 1 ] && rest_sol=$(figure peer rest "--name ^Klondike$" "${sol_at[@]}" "${sol[@]}")
fi
if want memory; then
  mem_ours=$(figure ours memory 1280x800 one-row "$exe")
  mem_jit=$(figure ours memory 1280x800 one-row "${jit[@]}")
  [ $have_sol = 1 ] && mem_sol=$(figure peer memory "--name ^Klondike$" "${sol_at[@]}" "${sol[@]}")
  [ $have_kpat = 1 ] && mem_kpat=$(figure peer memory "--class kpat" "${kpat_at[@]}" "${kpat[@]}")
fi
if want search; then
  search_ours=$(figure ours search 1280x800 one-row "$exe")
  search_jit=$(figure ours search 1280x800 one-row "${jit[@]}")
fi

col() { echo "$1" | cut -d' ' -f"$2"; }
echo
echo "| figure | ours (native) | ours (JIT) | Aisleriot | KPatience |"
echo "| --- | --- | --- | --- | --- |"
echo "| drag at 1280 x 800, CPU of the program (% of a core) | $(col "$d_ours" 1) | - | $(col "$d_sol" 1) | $(col "$d_kpat" 1) |"
echo "| drag at 1280 x 800, CPU of the X server (% of a core) | $(col "$d_ours" 2) | - | $(col "$d_sol" 2) | $(col "$d_kpat" 2) |"
echo "| drag at 1280 x 800 in the classic layout, CPU of the program / of the X server (% of a core) | $(col "$d_classic" 1) / $(col "$d_classic" 2) | - | - | - |"
echo "| drag at 3840 x 2160, CPU of the program / of the X server (% of a core) | $(col "$d_big" 1) / $(col "$d_big" 2) | - | - | - |"
echo "| pointer motions sent a second (1280 x 800, classic, 3840 x 2160) | $(col "$d_ours" 3), $(col "$d_classic" 3), $(col "$d_big" 3) | - | $(col "$d_sol" 3) | $(col "$d_kpat" 3) |"
echo "| deal from the start menu's Play (its leaving included), CPU over the first 5 s (% of a core; 1280 x 800, 3840 x 2160) | $deal_ours, $deal_big | - | - | - |"
echo "| new deal over a dealt, untouched table (ours: N; KPatience: New Deal), CPU over the first 5 s (% of a core; 1280 x 800, 3840 x 2160) | $redeal_ours, $redeal_big | - | - | $deal_kpat |"
echo "| dealt table at rest, clock ticking, CPU over 60 s (% of a core) | $rest_ours | $rest_jit | $rest_sol | - |"
echo "| resident memory after 60 s of play (MB) | $mem_ours | $mem_jit | $mem_sol | $mem_kpat |"
echo "| resident memory 30 s after a deal whose background search spends its budget (MB) | $search_ours | $search_jit | - | - |"
