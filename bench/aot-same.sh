#!/usr/bin/env bash
# Publishes the NativeAOT build and checks that it plays every level as the plain build does:
# each level headless under the autopilot in both, result lines compared. Scores come through
# the by-name messages, so a receiver the trimmer dropped shows as a different line.
#   bench/aot-same.sh [LEVELS]      (default 10; run from the project root; CORES defaults to 8-14)
set -euo pipefail
levels=${1:-10}; cores=${CORES:-8-14}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/desktop -c Release -o "$out/plain" -v q -nologo >/dev/null
dotnet publish src/desktop -c Release -p:PublishAot=true -o "$out/aot" -v q -nologo >/dev/null
same=0
for ((l = 1; l <= levels; l++)); do
  a=$(taskset -c "$cores" "$out/plain/HarbourFerry.Desktop" --headless --prefs "$out/p$l.txt" --level "$l" --autopilot 2>/dev/null | tail -n 1)
  b=$(taskset -c "$cores" "$out/aot/HarbourFerry.Desktop" --headless --prefs "$out/a$l.txt" --level "$l" --autopilot 2>/dev/null | tail -n 1)
  if [[ "$a" == "$b" && "$a" == "{"* ]]; then same=$((same + 1)); echo "level $l same: $a"
  else echo "level $l differs: plain $a | aot $b"; fi
done
echo "aot same $same of $levels"
