#!/usr/bin/env bash
# Frame times of the crowded board (--play-level 3 --crowd 9 --seed 3) for two builds side by side: another
# checkout (built in Release, e.g. a worktree of the old main) and this one, run in turns so that both see the
# same load on the shared machine.
#   bench/desktop/crowd-compare.sh OTHER_CHECKOUT [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
other=${1:?usage: crowd-compare.sh OTHER_CHECKOUT [rounds] [frames]}
rounds=${2:-4}
frames=${3:-1200}
for dir in "$other" .; do
  (cd "$dir" && dotnet build -c Release -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null)
done
out=$(mktemp -d)
for round in $(seq 1 "$rounds"); do
  for dir in "$other" .; do
    exe="$dir/src/Game.Desktop/bin/Release/net10.0/Dromlet.dll"
    xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$exe" --play-level 3 --crowd 9 --seed 3 --frames "$frames" \
      --data-dir "$out/data" --fps-report "$out/fps.json" >/dev/null 2>&1
    name=this; [ "$dir" = . ] || name=other
    echo "round $round $name (load $(cut -d' ' -f1 /proc/loadavg)): $(tr -d '\n ' < "$out/fps.json")"
  done
done
rm -rf "$out"
