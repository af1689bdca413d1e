#!/usr/bin/env bash
# Frame times of the desktop window: the showcase (a 5 x 5 board with 200 coins and its interface) at the default
# 540 x 960 window under Xvfb with Mesa's software OpenGL, capped at 60 frames per second. The report covers the
# frames after the first second (about 600 of the 660 run); it is printed with the machine's load, which software
# rendering is very sensitive to.
#   bench/desktop/fps-report.sh [runs] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
frames=${2:-660}
dotnet build -c Release -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null
exe=src/Game.Desktop/bin/Release/net10.0/Dromlet.dll
out=$(mktemp -d)
for i in $(seq 1 "$runs"); do
  xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$exe" --showcase --data-dir "$out/data" --frames "$frames" --fps-report "$out/fps.json" >/dev/null 2>&1
  echo "run $i (load $(cut -d' ' -f1 /proc/loadavg), $(nproc) cores): $(tr -d '\n ' < "$out/fps.json")"
done
rm -rf "$out"
