#!/bin/sh
# Cut-face triangulation beside CGAL (Debian's libcgal-dev) and earcut (npm), on the same seeded files, one
# thread each, in six interleaved rounds; prints the median of the rounds per tool and input. Opt-in: nothing
# here is part of the test suite, and the peers are installed outside the repository:
#   apt-get install libcgal-dev libgmp-dev nodejs npm
#   bench/Peers/run.sh [SCRATCH FOLDER]
# With CONTRAIL_BEFORE set to the Contrail.Bench.dll of another build (say, a copy of bench/bin/Release/net10.0
# taken before a change), that build is timed in the same rounds too, as the column "Contrail before". The CGAL peer is
# compiled again only when its source is newer than the last build of it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
scratch=${1:-/tmp/contrail-peers}
mkdir -p "$scratch/inputs"

[ "$scratch/cgal_peer" -nt "$here/cgal_peer.cpp" ] || g++ -O2 -DNDEBUG -o "$scratch/cgal_peer" "$here/cgal_peer.cpp" -lgmp
[ -d "$scratch/node_modules/earcut" ] || npm install --prefix "$scratch" earcut@2 >/dev/null
cp "$here/earcut_peer.js" "$scratch/earcut_peer.js"
# CONTRAIL_NO_BUILD=1 times the build already there, for runs on a machine kept quiet of builds.
[ -n "${CONTRAIL_NO_BUILD:-}" ] || dotnet build "$repo/bench" -c Release >/dev/null
bench="dotnet $repo/bench/bin/Release/net10.0/Contrail.Bench.dll"
# Both .NET runs (this build and the one before) count calls for promotion to optimised code from the first call,
# instead of 100 ms after the last method compiled, so that their warm-up ends with the optimised code in.
export DOTNET_TC_CallCountingDelayMs=0
$bench peers inputs "$scratch/inputs"
files=$(ls "$scratch"/inputs/*.txt)

: > "$scratch/rounds.tsv"
start_load=$(cat /proc/loadavg)
before=${CONTRAIL_BEFORE:-}
for round in 1 2 3 4 5 6; do
  [ -z "$before" ] || dotnet "$before" peers $files | sed 's/^/before\t/' >> "$scratch/rounds.tsv"
  $bench peers $files | sed 's/^/contrail\t/' >> "$scratch/rounds.tsv"
  "$scratch/cgal_peer" $files | sed 's/^/cgal\t/' >> "$scratch/rounds.tsv"
  (cd "$scratch" && node earcut_peer.js $files) | sed 's/^/earcut\t/' >> "$scratch/rounds.tsv"
done

echo "load average at the start: $start_load; at the end: $(cat /proc/loadavg)"
tools="contrail cgal earcut"
if [ -n "$before" ]; then
  tools="before $tools"
  echo "| input | Contrail before | Contrail | CGAL | earcut | triangles (before / Contrail / CGAL / earcut) |"
  echo "|---|---|---|---|---|---|"
else
  echo "| input | Contrail | CGAL | earcut | triangles (Contrail / CGAL / earcut) |"
  echo "|---|---|---|---|---|"
fi
for f in $files; do
  line="| $(basename "$f" .txt)"
  counts=""
  for tool in $tools; do
    median=$(awk -F'\t' -v t="$tool" -v f="$f" '$1 == t && $2 == f && $3 != "-" { print $3 }' "$scratch/rounds.tsv" | sort -g | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else print (a[int((NR + 1) / 2)] + a[int(NR / 2) + 1]) / 2 }')
    count=$(awk -F'\t' -v t="$tool" -v f="$f" '$1 == t && $2 == f { print $4; exit }' "$scratch/rounds.tsv")
    line="$line | $median µs"
    counts="$counts${counts:+ / }$count"
  done
  echo "$line | $counts |"
done
