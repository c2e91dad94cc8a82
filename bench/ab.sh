#!/usr/bin/env bash
# Two desktop builds (A, B: paths to HarbourFerry.Desktop.dll) on level 1 under the autopilot,
# alternated so both see the same machine load. Prints each pair and ends with the medians of the
# paired ratios: frames per second (wall clock, moved by other programs) and processor time per
# frame over all threads (what the frame costs; steadier on a shared machine).
# Extra environment for A or B only: A_ENV="NAME=value ...", B_ENV=...
#   bench/ab.sh A.dll B.dll [PAIRS] [FRAMES]     (DISPLAY must be set; CORES defaults to 0-7)
set -euo pipefail
a=$1; b=$2; pairs=${3:-6}; frames=${4:-600}
cores=${CORES:-0-7}
prefs=$(mktemp)
trap 'rm -f "$prefs"' EXIT
run() { env $1 HARBOUR_FERRY_ADVERTS=off taskset -c "$cores" dotnet "$2" --prefs "$prefs" --level 1 --autopilot --bench-frames "$frames" --size 1280x720 2>/dev/null; }
fps() { sed -n 's/^rendered:.*: \([0-9.]*\) frames\/s.*/\1/p'; }
cpu() { sed -n 's/^processor time per frame, all threads: \([0-9.]*\) ms.*/\1/p'; }
median() { sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else printf "%.3f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
fr=(); cr=()
for ((i = 1; i <= pairs; i++)); do
  oa=$(run "${A_ENV:-X=}" "$a"); ob=$(run "${B_ENV:-X=}" "$b")
  fa=$(fps <<<"$oa"); fb=$(fps <<<"$ob"); ca=$(cpu <<<"$oa"); cb=$(cpu <<<"$ob")
  r=$(awk -v x="$fb" -v y="$fa" 'BEGIN { printf "%.3f", x / y }')
  fr+=("$r")
  line="pair $i: A $fa frames/s, B $fb frames/s, B/A $r"
  if [[ -n "$ca" && -n "$cb" ]]; then
    c=$(awk -v x="$cb" -v y="$ca" 'BEGIN { printf "%.3f", x / y }')
    cr+=("$c")
    line="$line; processor ms a frame A $ca, B $cb, B/A $c"
  fi
  echo "$line"
done
echo "B/A frames per second $(printf '%s\n' "${fr[@]}" | median)"
if ((${#cr[@]} > 0)); then echo "B/A processor time per frame $(printf '%s\n' "${cr[@]}" | median)"; fi
