#!/usr/bin/env bash
# The game against its frame floor (F1, bench/FloorWindow) and against another checkout (e.g. a worktree of the old
# main), in turns so that all three see the same load on the shared machine. Each round runs, for F1, OTHER and
# this checkout: the crowded board (--play-level 3 --crowd 9 --seed 3, FRAMES frames, --fps-report; F1 draws as
# many coins) with its resident set read at the end of the run, three starts of the game to home (the seconds
# from the process's start until its first frame is shown — the "first frame is shown" mark, or the older "first
# frame runs" mark of a build without it —; F1's own first frame, three times), and the game played by its bot for
# 60 s with its resident set read then (the in-play figure; F1's is its crowded run's).
#   bench/desktop/floor-compare.sh OTHER_CHECKOUT [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
other=${1:?usage: floor-compare.sh OTHER_CHECKOUT [rounds] [frames]}
rounds=${2:-3}
frames=${3:-900}
for dir in "$other" .; do
  (cd "$dir" && dotnet build -c Release -v q src/Game.Desktop -p:TreatWarningsAsErrors=false >/dev/null)
done
dotnet build -c Release -v q bench/FloorWindow >/dev/null
out=$(mktemp -d)
printf 'wait 1.5\nquit\n' > "$out/quit.script"
printf 'wait 62\nquit\n' > "$out/play.script"
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1080x1920x24 >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$out"' EXIT
sleep 1
export DISPLAY=$display
# Runs a program in the background; its resident set a second before the end (the crowded board's 60 fps run).
rss_near_end() {
  local seconds=$1; shift
  "$@" >/dev/null 2>&1 & local pid=$!
  sleep "$seconds"
  local rss; rss=$(awk '/^VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$pid/status" 2>/dev/null || echo "?")
  wait "$pid" || true
  echo "$rss"
}
settle=$((frames / 60 - 1))
for dir in "$other" .; do dotnet "$dir/src/Game.Desktop/bin/Release/net10.0/Dromlet.dll" --data-dir "$out/data-$(basename "$(realpath "$dir")")" --script "$out/quit.script" >/dev/null 2>&1 || true; done
for round in $(seq 1 "$rounds"); do
  rss=$(rss_near_end "$settle" dotnet bench/FloorWindow/bin/Release/net10.0/FloorWindow.dll --frames "$frames" --report "$out/f1.json")
  f1first=""
  for _ in 1 2 3; do f1first="$f1first $(dotnet bench/FloorWindow/bin/Release/net10.0/FloorWindow.dll --frames 20 | sed -E 's/.*"first_frame_s": ([0-9.]+).*/\1/')"; done
  echo "round $round F1 (load $(cut -d' ' -f1 /proc/loadavg)): $(cat "$out/f1.json" | tr -d '\n') rss_sampled_mb=$rss first_frame_s=$f1first"
  for dir in "$other" .; do
    name=this; [ "$dir" = . ] || name=other
    exe="$dir/src/Game.Desktop/bin/Release/net10.0/Dromlet.dll"
    rss=$(rss_near_end "$settle" dotnet "$exe" --play-level 3 --crowd 9 --seed 3 --frames "$frames" --data-dir "$out/crowd" --fps-report "$out/fps.json")
    first=""
    for _ in 1 2 3; do
      marks=$(dotnet "$exe" --data-dir "$out/data-$(basename "$(realpath "$dir")")" --script "$out/quit.script" 2>&1)
      shown=$(sed -nE 's/^start-up: the first frame is shown ([0-9.]+) s.*/\1/p' <<< "$marks")
      [ -n "$shown" ] || shown="runs:$(sed -nE 's/^start-up: the first frame runs ([0-9.]+) s.*/\1/p' <<< "$marks")"
      first="$first $shown"
    done
    rm -rf "$out/play"
    play=$(rss_near_end 60 dotnet "$exe" --data-dir "$out/play" --bot expert --script "$out/play.script")
    echo "round $round $name (load $(cut -d' ' -f1 /proc/loadavg)): $(tr -d '\n ' < "$out/fps.json") rss_mb=$rss first_frame_s=$first in_play_rss_mb=$play"
  done
done
