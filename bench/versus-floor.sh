#!/usr/bin/env bash
# The game's rendered level 1 against the bare-raylib floor, run in alternation so both see the
# same machine load. Prints each pair and ends with "game/floor R", the median of the ratios.
#   bench/versus-floor.sh [PAIRS] [FRAMES]     (DISPLAY must be set; CORES defaults to 0-7)
set -euo pipefail
pairs=${1:-5}
frames=${2:-1200}
cores=${CORES:-0-7}
out=${ARTIFACTS:-/tmp/hf-versus-floor}
here=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$here/bench/HarbourFerry.Floor" -c Release --artifacts-path "$out" >/dev/null
game="$out/bin/HarbourFerry.Desktop/release/HarbourFerry.Desktop.dll"
floor="$out/bin/HarbourFerry.Floor/release/HarbourFerry.Floor.dll"
prefs=$(mktemp)
trap 'rm -f "$prefs"' EXIT
ratios=()
for ((i = 1; i <= pairs; i++)); do
  g=$(HARBOUR_FERRY_ADVERTS=off taskset -c "$cores" dotnet "$game" --prefs "$prefs" --level 1 --autopilot --bench-frames "$frames" --size 1280x720 2>/dev/null \
      | sed -n 's/^rendered:.*: \([0-9.]*\) frames\/s.*/\1/p')
  f=$(taskset -c "$cores" dotnet "$floor" "$frames" 2>/dev/null | sed -n 's/^floor:.*: \([0-9.]*\) frames\/s.*/\1/p')
  r=$(awk -v g="$g" -v f="$f" 'BEGIN { printf "%.3f", g / f }')
  echo "pair $i: game $g frames/s, floor $f frames/s, ratio $r"
  ratios+=("$r")
done
median=$(printf '%s\n' "${ratios[@]}" | sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else printf "%.3f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
echo "game/floor $median"
