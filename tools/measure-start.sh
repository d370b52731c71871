#!/usr/bin/env bash
# Starts the desktop program several times on its own Xvfb server and reports, for each start,
# the longest turn of the loop (its waits left out) in the first 5 s and in the next 5 s, as the
# frame statistics log them, with the medians. The Play button is pressed at 7.2 s, so the second
# window holds the end of the loading screen, the menu and the first deal.
# Usage: tools/measure-start.sh [PATH-TO-EXECUTABLE] [starts, default 5]
# With a published executable's path first that program is started; without one, the Release
# build through `dotnet`. Turns over 10 ms are listed with where their time went.
set -euo pipefail
exe=""
if [ $# -gt 0 ] && [[ "$1" == */* ]] && [ -f "$1" ] && [ -x "$1" ]; then exe=$(realpath "$1"); shift; fi
starts=${1:-5}
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null || { echo "needs Xvfb (apt-get install xvfb)" >&2; exit 2; }
if [ -n "$exe" ]; then
  program=("$exe"); build="native executable"
else
  dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
  program=(dotnet src/Solitaire/bin/Release/net10.0/Solitaire.dll); build="Release build through dotnet"
fi
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
cleanup() { kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

median() { sort -n | awk '{a[NR]=$1} END { if (NR == 0) print "-"; else if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2] + a[NR/2+1]) / 2 }'; }

echo "Measured $(date -u +%Y-%m-%d) under Xvfb, $build, window 1280 x 800; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)."
: >"$work/first"; : >"$work/next"
for i in $(seq 1 "$starts"); do
  timeout 11 env SOLITAIRE_FRAME_STATS=1 "${program[@]}" --data-dir "$work/data-$i" --seed 1 --click ButtonPlay@7.2 2>"$work/log" || true
  first=$(grep 'frames:' "$work/log" | sed -n 1p | grep -o 'longest turn [0-9]*' | grep -o '[0-9]*$' || echo -)
  next=$(grep 'frames:' "$work/log" | sed -n 2p | grep -o 'longest turn [0-9]*' | grep -o '[0-9]*$' || echo -)
  echo "start $i: longest turn $first ms in the first 5 s, $next ms in the next 5 s (load $(cut -d' ' -f1 /proc/loadavg))"
  grep -o 'long turn: .*' "$work/log" | sed 's/^/    /' || true
  [ "$first" != "-" ] && echo "$first" >>"$work/first"
  [ "$next" != "-" ] && echo "$next" >>"$work/next"
done
echo "median of $starts starts: $(median <"$work/first") ms in the first 5 s, $(median <"$work/next") ms in the next 5 s"
