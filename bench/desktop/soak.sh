#!/usr/bin/env bash
# A long run of the game played by its bot through the window, level after level: frame times (--fps-report) and a
# memory line every 30 s (--mem-report: managed heap, collector's commit, resident set and where it lies, levels won
# and lost, the native textures, meshes, fonts and sounds held), and a line for every frame over 16.7 ms
# (--slow-frames: its time by section and what happened in it) in slow.tsv.
#   bench/desktop/soak.sh [seconds] [out-dir]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-1500}
out=${2:-$(mktemp -d)}
mkdir -p "$out"
dotnet build -c Release -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null
printf 'wait %s\nquit\n' "$seconds" > "$out/soak.script"
echo "load at start: $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet src/Game.Desktop/bin/Release/net10.0/Dromlet.dll --data-dir "$out/data" \
  --bot expert --mem-report "$out/mem.tsv" --fps-report "$out/fps.json" --slow-frames "$out/slow.tsv" --script "$out/soak.script" > "$out/log.txt" 2>&1
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"
cat "$out/fps.json"; echo
cat "$out/mem.tsv"
