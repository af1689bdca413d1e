#!/usr/bin/env bash
# Where the crowded board's frame goes (--play-level 3 --crowd 9 --seed 3, 540 × 960): each drawing section waited
# for (--slow-frames-finish, every frame logged), medians of frames 61 on, for another checkout, this one with the
# still board drawn every frame (--no-static-layer) and this one as it ships (the still board's cached picture), in
# turns so all see the same load.
#   bench/desktop/crowd-sections.sh OTHER_CHECKOUT [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
other=${1:?usage: crowd-sections.sh OTHER_CHECKOUT [rounds] [frames]}
rounds=${2:-3}
frames=${3:-600}
for dir in "$other" .; do
  (cd "$dir" && dotnet build -c Release -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null)
done
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
median() { # column name, file
  awk -F'\t' -v name="$1" 'NR == 1 { sub(/^\xef\xbb\xbf/, ""); for (i = 1; i <= NF; i++) if ($i == name) c = i; next }
    /^#/ { next } $1 > 60 { print $c }' "$2" | sort -g | awk '{ v[NR] = $1 } END { printf "%.2f", (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}
for round in $(seq 1 "$rounds"); do
  for run in other direct layer; do
    dir=.; extra=()
    [ "$run" = other ] && dir=$other
    [ "$run" = direct ] && extra=(--no-static-layer)
    xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$dir/src/Game.Desktop/bin/Release/net10.0/Dromlet.dll" \
      --play-level 3 --crowd 9 --seed 3 --frames "$frames" --data-dir "$out/data" "${extra[@]}" \
      --slow-frames "$out/slow.tsv" --slow-frame-ms 0.01 --slow-frames-finish >/dev/null 2>&1
    printf 'round %s %-6s (load %s): frame %s begin %s draw3d %s drawui %s swap %s\n' "$round" "$run" "$(cut -d' ' -f1 /proc/loadavg)" \
      "$(median ms "$out/slow.tsv")" "$(median begin "$out/slow.tsv")" "$(median draw3d "$out/slow.tsv")" \
      "$(median drawui "$out/slow.tsv")" "$(median swap "$out/slow.tsv")"
  done
done
