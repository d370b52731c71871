#!/usr/bin/env bash
# The preference store under two programs and under kill -9, with real processes.
#  1. Two programs open one data folder at once and save as fast as they can for JOINT_SECONDS
#     (default 20) while a third reads the file over and over: every read must parse and hold
#     the keys that were there before; the program that holds the folder must have its last
#     save on the disk; each program's log must stay a line or two.
#  2. KILLS times (default 300) a program saving generations of fourteen keys is killed with
#     SIGKILL at a random moment: the file must always parse and hold one generation, whole.
#  3. The lock file deleted under a saving program, every 0.1 s for JOINT_SECONDS, and a second
#     program started on the folder a third of the way in: at the end exactly one of them may
#     save, its last save is on the disk (the other never wrote over it), and no read of the
#     file failed.
# Usage: tools/store-reliability.sh [JOINT_SECONDS] [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
joint=${1:-20}
kills=${2:-300}

dotnet build tests/Engine.Tests -p:UseSharedCompilation=false -v q -nologo >/dev/null
dll=tests/Engine.Tests/bin/Debug/net10.0/Engine.Tests.dll
child() { dotnet exec "$dll" "$@"; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "== two programs saving on one folder for ${joint} s"
dir="$work/joint"
mkdir -p "$dir"
printf '{"KEY_SOUND": "False", "STAT_PLAYED": 40, "KEY_INFO": "0|1|2|30|4"}' >"$dir/preferences.json"
dotnet exec "$dll" save-for "$joint" "$dir" A >"$work/a.out" 2>"$work/a.err" &
a=$!
dotnet exec "$dll" save-for "$joint" "$dir" B >"$work/b.out" 2>"$work/b.err" &
b=$!
dotnet exec "$dll" peek-for "$joint" "$dir" KEY_SOUND STAT_PLAYED KEY_INFO >"$work/peek.out" &
p=$!
wait "$a" "$b" "$p"
echo "program A: $(cat "$work/a.out")"
echo "program B: $(cat "$work/b.out")"
echo "reader:    $(cat "$work/peek.out")"
for who in a b; do
  if grep -q "can-save=True" "$work/$who.out"; then
    name=$(echo "$who" | tr a-z A-Z)
    saves=$(sed -E 's/.*saves=([0-9]+).*/\1/' "$work/$who.out")
    last=$(child get "$dir" "${name}_LAST")
    echo "holder $name: last save $saves, on the disk ${name}_LAST=$last"
    [ "$last" = "$saves" ] || echo "LOST: the holder's last save is not on the disk"
  fi
done
for key in KEY_SOUND STAT_PLAYED KEY_INFO; do
  [ "$(child get "$dir" "$key")" != "(absent)" ] || echo "LOST: $key"
done
echo "log lines: A $(wc -l <"$work/a.err"), B $(wc -l <"$work/b.err")"
sed 's/^/  /' "$work/a.err" "$work/b.err"
echo "temporary files left: $(find "$dir" -name '*.tmp' | wc -l)"

echo "== ${kills} programs killed with SIGKILL while saving"
dir="$work/kill"
whole=0 mixed=0 unreadable=0 empty=0
for ((i = 1; i <= kills; i++)); do
  out="$work/kill.out"
  : >"$out"
  # Started directly (not through a shell function), so $! is the program itself.
  dotnet exec "$dll" save-until-killed "$dir" >"$out" 2>/dev/null &
  k=$!
  until grep -q saving "$out" 2>/dev/null; do
    if grep -q cannot-save "$out"; then echo "round $i: $(cat "$out")"; kill -9 "$k"; exit 1; fi
    kill -0 "$k" 2>/dev/null || { echo "the saving program ended: $(cat "$out")"; exit 1; }
    sleep 0.005
  done
  sleep "0.0$(printf '%02d' $((RANDOM % 40)))"
  kill -9 "$k"
  wait "$k" 2>/dev/null || true
  verdict=$(child check-generations "$dir")
  case "$verdict" in
    "whole (empty)"|"whole (no file yet)") empty=$((empty + 1)) ;;
    whole) whole=$((whole + 1)) ;;
    mixed*) mixed=$((mixed + 1)); echo "round $i: $verdict" ;;
    *) unreadable=$((unreadable + 1)); echo "round $i: $verdict" ;;
  esac
done
echo "kills: $kills, whole: $whole, without keys: $empty, mixed: $mixed, unreadable: $unreadable"
echo "damaged copies set aside: $(find "$dir" -name '*.corrupt' | wc -l), temporary files left by the last kill: $(find "$dir" -name '*.tmp' | wc -l)"
killed_ok=0
[ "$mixed" = 0 ] && [ "$unreadable" = 0 ] && killed_ok=1

echo "== the lock file deleted every 0.1 s for ${joint} s under two programs"
dir="$work/unlocked"
mkdir -p "$dir"
printf '{"KEY_SOUND": "False", "STAT_PLAYED": 40, "KEY_INFO": "0|1|2|30|4"}' >"$dir/preferences.json"
dotnet exec "$dll" save-for "$joint" "$dir" A >"$work/ua.out" 2>"$work/ua.err" &
a=$!
dotnet exec "$dll" peek-for "$joint" "$dir" KEY_SOUND STAT_PLAYED KEY_INFO >"$work/upeek.out" &
p=$!
deletions=0
started_b=0
end=$((SECONDS + joint))
while [ "$SECONDS" -lt "$end" ]; do
  rm -f "$dir/preferences.lock" && deletions=$((deletions + 1))
  if [ "$started_b" = 0 ] && [ "$SECONDS" -ge $((end - (joint * 2 + 2) / 3)) ]; then
    dotnet exec "$dll" save-for $((joint * 2 / 3)) "$dir" B >"$work/ub.out" 2>"$work/ub.err" &
    b=$!
    started_b=1
  fi
  sleep 0.1
done
wait "$a" "$b" "$p"
echo "lock file deleted $deletions times"
echo "program A: $(cat "$work/ua.out")"
echo "program B: $(cat "$work/ub.out")"
echo "reader:    $(cat "$work/upeek.out")"
holders=0
unlocked_ok=1
for who in a b; do
  if grep -q "can-save=True" "$work/u$who.out"; then
    holders=$((holders + 1))
    name=$(echo "$who" | tr a-z A-Z)
    saves=$(sed -E 's/.*saves=([0-9]+).*/\1/' "$work/u$who.out")
    last=$(child get "$dir" "${name}_LAST")
    echo "holder $name: last save $saves, on the disk ${name}_LAST=$last"
    [ "$last" = "$saves" ] || { echo "LOST: the holder's last save is not on the disk"; unlocked_ok=0; }
  fi
done
echo "programs that may still save: $holders"
[ "$holders" = 1 ] || unlocked_ok=0
grep -q "unreadable=0 " "$work/upeek.out" || unlocked_ok=0
echo "log lines: A $(wc -l <"$work/ua.err"), B $(wc -l <"$work/ub.err")"
sed 's/^/  /' "$work/ua.err" "$work/ub.err"
[ "$killed_ok" = 1 ] && [ "$unlocked_ok" = 1 ]
