#!/usr/bin/env bash
# Kills a preference writer with SIGKILL N times (default 500) mid-write, and checks after each
# kill that the next start reads exactly what the last finished write left, and leaves no temporaries.
# Prints "N ok / N bad" and the temporaries left. Usage: bench/prefs-kill.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/HarbourFerry.PrefsKill -c Release -v q -nologo >/dev/null
exec dotnet bench/HarbourFerry.PrefsKill/bin/Release/net10.0/HarbourFerry.PrefsKill.dll "$@"
