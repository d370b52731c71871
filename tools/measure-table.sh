#!/usr/bin/env bash
# Measures how the dealt table fills the window, from screenshots of the real program on its own
# Xvfb server: for each window size and arrangement, the share of dark-grey (letterbox bar) pixels
# and the card width, taken as the longest run of near-white pixels in a row of the felt (a row with
# felt-green pixels in it: a card's paper, edge to edge, measured the same way for any program's
# screenshot, whose menus and tool bars hold no felt).
# Usage: tools/measure-table.sh [SIZE:LAYOUT ...]   (default: the sizes of the table below)
# Needs Xvfb, ImageMagick's convert and python3.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null && command -v convert >/dev/null || { echo "needs Xvfb and ImageMagick (apt-get install xvfb imagemagick)" >&2; exit 2; }
cases=("$@")
[ ${#cases[@]} -gt 0 ] || cases=(1600x450:one-row 1920x1080:one-row 1280x800:one-row 1600x450:classic 1920x1080:classic 1280x800:classic 800x1000:one-row 800x1000:classic)

dotnet build -c Release src/Solitaire -v q -nologo >/dev/null
work=$(mktemp -d)
. tools/lib/xvfb.sh
start_xvfb
cleanup() { kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

printf '%-10s %-8s %12s %10s\n' size layout dark-grey card-width
for c in "${cases[@]}"; do
  size=${c%%:*} layout=${c##*:}
  shot="$work/$size-$layout.png"
  # Play is pressed once the loading screen is over; the shot is taken when the deal has landed.
  dotnet src/Solitaire/bin/Release/net10.0/Solitaire.dll --data-dir "$work/data-$size-$layout" --seed 1 --size "$size" \
    --layout "$layout" --click ButtonPlay@7 --screenshot "$shot" --at 12 >/dev/null 2>&1
  convert "$shot" -depth 8 "rgb:$work/raw"
  read -r dark width < <(python3 - "$work/raw" "${size%x*}" "${size#*x}" <<'EOF'
import sys
data = open(sys.argv[1], 'rb').read()
w, h = int(sys.argv[2]), int(sys.argv[3])
bars = (14, 16, 18)
dark = 0
longest = 0
for y in range(h):
    row = data[y * w * 3:(y + 1) * w * 3]
    felt = sum(1 for x in range(0, w, 4) if row[3 * x + 1] > row[3 * x] + 30 and row[3 * x + 1] > row[3 * x + 2] + 20) >= 25
    run = 0
    for x in range(w):
        r, g, b = row[3 * x], row[3 * x + 1], row[3 * x + 2]
        if abs(r - bars[0]) <= 2 and abs(g - bars[1]) <= 2 and abs(b - bars[2]) <= 2:
            dark += 1
        if felt and r > 200 and g > 200 and b > 190:
            run += 1
            longest = max(longest, run)
        else:
            run = 0
print(f"{100.0 * dark / (w * h):.2f} {longest}")
EOF
)
  printf '%-10s %-8s %11s%% %7s px\n' "$size" "$layout" "$dark" "$width"
done
