#!/usr/bin/env bash
# A new user's first move through real X input (xdotool) under its own Xvfb, Normal animations:
# from the launch to the first card of the deal lying face up in its place, pressing N as soon as
# the play menu shows. Three ways, each started several times:
#   - first start, one key (Space) pressed as soon as the window is up, to skip the loading screen;
#   - first start, no key: the loading screen counts to 100 %;
#   - a later start (the data folder of a start that has seen the loading screen), no key.
# Usage: tools/measure-first-start.sh [starts, default 5]
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool import python3; do
  command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool imagemagick python3)" >&2; exit 2; }
done
starts=${1:-5}

dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
dll=src/Solitaire/bin/Release/net10.0/Solitaire.dll
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
app=
cleanup() { [ -n "$app" ] && kill "$app" 2>/dev/null; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

pixel() { import -window "$win" -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-F]\{6\}' | tail -1; }
ms() { echo $(( ($(date +%s%N) - t0) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END { if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2] + a[NR/2+1]) / 2 }'; }

# Waits until the pixel at (x, y) passes the colour test $3 (an awk condition on r, g, b).
wait_for() {
  while true; do
    c=$(pixel "$1" "$2")
    if [ -n "$c" ] && awk -v r=$((16#${c:1:2})) -v g=$((16#${c:3:2})) -v b=$((16#${c:5:2})) "BEGIN { exit !($3) }"; then return 0; fi
    [ "$(ms)" -gt 30000 ] && { echo "gave up after 30 s" >&2; return 1; }
  done
}

one() {   # $1: data folder, $2: skip key or empty
  t0=$(date +%s%N)
  dotnet "$dll" --seed 13 --data-dir "$1" 2>>"$work/log" & app=$!
  win=$(xdotool search --sync --onlyvisible --pid "$app" | head -1)
  [ -n "$2" ] && xdotool key --window "$win" "$2"
  # The play menu's gold Play button, left of its caption, at 1280 x 800.
  wait_for 560 394 'r > 200 && g > 140 && g < 180 && b < 80'
  menu=$(ms)
  xdotool key --window "$win" n
  # A point of the first pile's face-up card near its upper right corner, away from its pips.
  wait_for 97 139 'r > 200 && g > 200 && b > 190'
  echo "$menu $(ms)"
  kill "$app" 2>/dev/null; wait "$app" 2>/dev/null || true; app=
}

echo "Measured $(date -u +%Y-%m-%d) under Xvfb, Release build through dotnet, window 1280 x 800, Normal animations; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)."
for way in "first start, Space to skip" "first start, no key" "later start, no key"; do
  : >"$work/menu"; : >"$work/move"
  for k in $(seq 1 "$starts"); do
    data="$work/data.$k.$RANDOM"; mkdir -p "$data"
    case "$way" in
      "first start, Space to skip") r=$(one "$data" space) ;;
      "first start, no key") r=$(one "$data" "") ;;
      *) one "$data" space >/dev/null; r=$(one "$data" "") ;;
    esac
    echo "  $way: menu after ${r% *} ms, first move possible after ${r#* } ms"
    echo "${r% *}" >>"$work/menu"; echo "${r#* }" >>"$work/move"
  done
  echo "$way: median menu $(median <"$work/menu") ms, median first move $(median <"$work/move") ms"
done
