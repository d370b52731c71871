#!/usr/bin/env bash
# A random player in the real window (xdotool under its own Xvfb) around the end of a game, with
# the back key and the exit dialog's buttons weighted: each round restores a table one card short
# of the offer to finish, then presses Esc, the exit dialog's No (and now and then Yes), the offer's
# Yes and No, double clicks on the first pile's top cards and the win dialog's buttons at random
# moments, and looks after every event for an exit dialog standing over the win dialog
# (where the back key is refused, so nothing but its own buttons could close it).
# Usage: tools/monkey-window.sh [PATH-TO-EXECUTABLE] [rounds, default 20] [events a round, default 40]
set -uo pipefail
exe=""
if [ $# -gt 0 ] && [[ "$1" == */* ]] && [ -f "$1" ] && [ -x "$1" ]; then exe=$(realpath "$1"); shift; fi
rounds=${1:-20}
events=${2:-40}
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool import; do
  command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool imagemagick)" >&2; exit 2; }
done
if [ -n "$exe" ]; then program=("$exe"); else
  dotnet build -c Release src/Solitaire -v q -nologo >/dev/null || exit 1
  program=(dotnet src/Solitaire/bin/Release/net10.0/Solitaire.dll)
fi
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
app=
cleanup() { if [ -n "$app" ]; then kill "$app" 2>/dev/null; fi; kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
trap 'exit 130' INT TERM

# The saved game: the first pile holds the king of spades down to the nine, the rest is home.
cat >"$work/saved.json" <<'JSON'
{
 "KEY_DATA1": "-7.11,2.81,True,13,51,bich,1,1,False$-7.11,2.4099998,True,12,11,co,2,1,True$-7.11,2.01,True,11,49,bich,3,1,False$-7.11,1.6099999,True,10,9,co,4,1,True$-7.11,1.2099999,True,9,47,bich,5,1,False",
 "KEY_DATA10": "5.58,2.81,True,1,26,nhep,1,10,False@5.58,2.81,True,2,27,nhep,2,10,False@5.58,2.81,True,3,28,nhep,3,10,False@5.58,2.81,True,4,29,nhep,4,10,False@5.58,2.81,True,5,30,nhep,5,10,False@5.58,2.81,True,6,31,nhep,6,10,False@5.58,2.81,True,7,32,nhep,7,10,False@5.58,2.81,True,8,33,nhep,8,10,False@5.58,2.81,True,9,34,nhep,9,10,False@5.58,2.81,True,10,35,nhep,10,10,False@5.58,2.81,True,11,36,nhep,11,10,False",
 "KEY_DATA11": "7.06,2.81,True,1,39,bich,1,11,False@7.06,2.81,True,2,40,bich,2,11,False@7.06,2.81,True,3,41,bich,3,11,False@7.06,2.81,True,4,42,bich,4,11,False@7.06,2.81,True,5,43,bich,5,11,False@7.06,2.81,True,6,44,bich,6,11,False@7.06,2.81,True,7,45,bich,7,11,False@7.06,2.81,True,8,46,bich,8,11,False",
 "KEY_DATA12": "",
 "KEY_DATA13": "",
 "KEY_DATA2": "-5.8,2.81,True,13,12,co,1,2,True$-5.8,2.4099998,True,12,37,nhep,2,2,False$-5.8,2.01,True,11,23,ro,3,2,True$-5.8,1.6099999,True,10,48,bich,4,2,False",
 "KEY_DATA3": "-4.46,2.81,True,13,25,ro,1,3,True$-4.46,2.4099998,True,12,50,bich,2,3,False$-4.46,2.01,True,11,10,co,3,3,True",
 "KEY_DATA4": "-3.09,2.81,True,13,38,nhep,1,4,False$-3.09,2.4099998,True,12,24,ro,2,4,True",
 "KEY_DATA5": "",
 "KEY_DATA6": "",
 "KEY_DATA7": "",
 "KEY_DATA8": "2.59,2.81,True,1,0,co,1,8,True@2.59,2.81,True,2,1,co,2,8,True@2.59,2.81,True,3,2,co,3,8,True@2.59,2.81,True,4,3,co,4,8,True@2.59,2.81,True,5,4,co,5,8,True@2.59,2.81,True,6,5,co,6,8,True@2.59,2.81,True,7,6,co,7,8,True@2.59,2.81,True,8,7,co,8,8,True@2.59,2.81,True,9,8,co,9,8,True",
 "KEY_DATA9": "4.07,2.81,True,1,13,ro,1,9,True@4.07,2.81,True,2,14,ro,2,9,True@4.07,2.81,True,3,15,ro,3,9,True@4.07,2.81,True,4,16,ro,4,9,True@4.07,2.81,True,5,17,ro,5,9,True@4.07,2.81,True,6,18,ro,6,9,True@4.07,2.81,True,7,19,ro,7,9,True@4.07,2.81,True,8,20,ro,8,9,True@4.07,2.81,True,9,21,ro,9,9,True@4.07,2.81,True,10,22,ro,10,9,True",
 "KEY_INFO": "0,1,5,40,30"
}
JSON

rgb() { timeout 3 import -window "$win" -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-F]\{6\}' | tail -1; }
# The win dialog's gold top edge, bright or dimmed under another dialog (at y 46 for the dialog
# with its bonus lines, 126 for the shorter one before them), and the exit dialog's No button
# face, at 1280 x 800.
gold() { [ -n "$1" ] && [ $((16#${1:1:2})) -gt 100 ] && [ $((16#${1:3:2})) -gt 70 ] && [ $((16#${1:5:2})) -lt 70 ]; }
exit_over_win() {
  local e
  e=$(rgb 890 470)
  [ -n "$e" ] && [ $((16#${e:3:2})) -gt 65 ] && [ $((16#${e:3:2})) -lt 100 ] && [ $((16#${e:1:2})) -lt 50 ] || return 1
  gold "$(rgb 640 46)" || gold "$(rgb 640 126)"
}
# The win dialog's gold top edge alone.
bright() { [ -n "$1" ] && [ $((16#${1:1:2})) -gt 200 ] && [ $((16#${1:5:2})) -lt 90 ]; }
won() { bright "$(rgb 640 46)" || bright "$(rgb 640 126)"; }
click() { xdotool mousemove --window "$win" "$1" "$2" click --repeat "${3:-1}" --delay 80 1; }

found=0
for r in $(seq 1 "$rounds"); do
  data="$work/data.$r"; mkdir -p "$data"; cp "$work/saved.json" "$data/preferences.json"
  "${program[@]}" --data-dir "$data" 2>>"$work/log" & app=$!
  win=$(xdotool search --sync --onlyvisible --pid "$app" | head -1)
  sleep 1; xdotool key --window "$win" space; sleep 1; xdotool key --window "$win" l; sleep 1.2
  log=""; hit=0; wins=0
  for e in $(seq 1 "$events"); do
    kill -0 "$app" 2>/dev/null || break
    k=$((RANDOM % 24))
    case $k in
      0|1|2|3|4) xdotool key --window "$win" Escape; what=Esc ;;
      5|6) click 784 496; what="exit No" ;;
      7) if [ $((RANDOM % 4)) -eq 0 ]; then click 496 496; what="exit Yes"; else click 784 496; what="exit No"; fi ;;
      8|9|10) click 499 493; what="offer Yes" ;;
      11) click 781 493; what="offer No" ;;
      # The run's top card, most often: the nine, then what lies under it as cards go home.
      12|13|14|15|16) y=$((303 - 32 * (RANDOM % 3))); click 71 "$y" 2; what="double click at $y" ;;
      17) y=$([ $((RANDOM % 2)) -eq 0 ] && echo 589 || echo 661); click 483 "$y"; what="win New game at $y" ;;
      18) y=$([ $((RANDOM % 2)) -eq 0 ] && echo 589 || echo 661); click 797 "$y"; what="win Menu at $y" ;;
      *) what=wait ;;
    esac
    gap=$((RANDOM % 600)); sleep "0.$(printf '%03d' $gap)"; log="$log, $what +0.$(printf '%03d' $gap)"
    kill -0 "$app" 2>/dev/null || break
    won && wins=1
    if exit_over_win; then hit=1; timeout 3 import -window "$win" "$work/hit.png" || true; break; fi
  done
  if [ $hit -eq 1 ]; then
    found=$((found + 1)); echo "round $r: an exit dialog stands over the win dialog after:${log#,}"
    [ -n "${KEEP:-}" ] && cp "$work/hit.png" "$KEEP/exit-over-win-$r.png"
  else
    echo "round $r: $([ $wins -eq 1 ] && echo "won, the win dialog alone" || echo "not won")"
  fi
  kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true; app=
done
echo "$found of $rounds rounds ended with an exit dialog over the win dialog"
