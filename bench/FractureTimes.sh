#!/usr/bin/env bash
# The fracture-times harness on the engine and fracture code compiled ahead of time, as the game ships them, and
# with the game's runtime settings (no profile-guided tier): the first fracture a player meets and the ones after it.
#   bench/FractureTimes.sh [BENCH_DLL] [FRACTURES]
# BENCH_DLL defaults to this tree's Release build of bench (dotnet build bench -c Release first); give another
# tree's to compare. The compiled copy goes to a scratch folder of its own and the build output is left as it is.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dll="${1:-$here/bin/Release/net10.0/Contrail.Bench.dll}"
fractures="${2:-400}"
read -r version root < <(dotnet --list-runtimes | awk '/Microsoft.NETCore.App/ {v=$2; r=$3} END {gsub(/[][]/, "", r); print v, r}')
compiler="$HOME/.nuget/packages/microsoft.netcore.app.crossgen2.linux-x64/$version/tools/crossgen2"
framework="$root/$version"
[ -x "$compiler" ] || { echo "The ahead-of-time compiler $version is missing: build the desktop project in Release once (it fetches it)." >&2; exit 1; }
[ -f "$dll" ] || { echo "No bench build at $dll." >&2; exit 1; }

work="$(mktemp -d /tmp/fracture-times.XXXXXX)"
trap 'rm -rf "$work"' EXIT
cp -r "$(dirname "$dll")/." "$work/"
refs=()
for f in "$work"/*.dll; do refs+=(-r "$f"); done
for name in Contrail.Platform Contrail.Fracture Contrail.Game Jitter2; do
  [ -f "$work/$name.dll" ] || continue
  "$compiler" "$work/$name.dll" -o "$work/$name.r2r.dll" -O --targetos linux --targetarch x64 -r "$framework/*.dll" "${refs[@]}" >/dev/null
  mv "$work/$name.r2r.dll" "$work/$name.dll"
done
DOTNET_TieredPGO=0 dotnet "$work/$(basename "$dll")" fracture-times "$fractures"
