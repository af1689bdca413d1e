#!/usr/bin/env bash
# Start-up of the game: seconds from the process's start (the operating system's start time of the dotnet process)
# to its first frame (its update runs; it is shown), to the services being ready, to the end of the start-up chain
# behind the loading screen, and to the first frame in which home takes input (loading screen gone, Play shown and enabled). One warm-up run makes the data folder (the very
# first run goes into level 1, not home); then [runs] measured starts, printed with the machine's load.
#   bench/desktop/startup.sh [runs] [Release|Debug|/path/to/Dromlet.dll]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
what=${2:-Release}
if [[ -f "$what" ]]; then exe=$what; else
  dotnet build -c "$what" -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null
  exe=src/Game.Desktop/bin/$what/net10.0/Dromlet.dll
fi
out=$(mktemp -d)
printf 'wait 3.5\nquit\n' > "$out/quit.script"
run() { xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$exe" --data-dir "$out/data" --script "$out/quit.script" 2>&1; }
run >/dev/null
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq 1 "$runs"); do
  run | grep '^start-up:' | sed -E 's/^start-up: (.*) ([0-9.]+) s after the process started/\2 \1/' | awk '{printf "%s  ", $0} END {print ""}'
done
rm -rf "$out"
