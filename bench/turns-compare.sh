#!/usr/bin/env bash
# Controller turns per second (`dromlet-cli bench`, plain and --animated) of two commits side by side in one run:
# each commit is built in Release in its own detached worktree, then the rounds alternate between them (the
# order flips every round) on one pinned core (the idlest, unless given), so both see the same load. Prints every
# run, the load average before each round, and per runtime setting a table of medians with all runs.
#   bench/turns-compare.sh BEFORE_REV [AFTER_REV] [rounds] [seconds] [core]
# MODES (default "plain animated"; "frames" adds --playback frames) and SETTINGS (default "as-built pgo-off")
# choose what is run.
set -euo pipefail
cd "$(dirname "$0")/.."
before=${1:?usage: turns-compare.sh BEFORE_REV [AFTER_REV] [rounds] [seconds] [core]}
after=${2:-main}
rounds=${3:-7}
seconds=${4:-3}
# The core with the most idle time over a second, unless one is given (the machine is shared).
idlest_core() {
  local a b
  a=$(grep -E '^cpu[0-9]' /proc/stat); sleep 1; b=$(grep -E '^cpu[0-9]' /proc/stat)
  paste <(echo "$a") <(echo "$b") | awk '{n = NF / 2; print $(n + 5) - $5, substr($1, 4)}' | sort -n | tail -1 | cut -d' ' -f2
}
work=$(mktemp -d)
cleanup() {
  for side in before after; do git worktree remove --force "$work/$side" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
declare -A rev=([before]=$before [after]=$after)
for side in before after; do
  git worktree add --detach -q "$work/$side" "${rev[$side]}"
  (cd "$work/$side" && dotnet build -c Release -v q -nologo src/Game.Cli -p:TreatWarningsAsErrors=false >/dev/null)
  echo "$side: $(git -C "$work/$side" log -1 --format='%h %s' | cut -c1-100)"
done
core=${5:-$(idlest_core)}
echo "pinned to core $core"
# Two runtime settings: each build as it is, and both with the JIT's profiling tier off (DOTNET_TieredPGO=0). On
# one core the profiling tier's extra compilations compete with the turns; a build that turns it off in its
# project is faster for that alone, so the second table compares the code under the same settings.
settings=${SETTINGS:-as-built pgo-off}
modes=${MODES:-plain animated}
declare -A runs kb
for round in $(seq 1 "$rounds"); do
  order="before after"; [ $((round % 2)) -eq 0 ] && order="after before"
  echo "round $round, load average $(uptime | sed 's/.*load average: //')"
  for setting in $settings; do
    for mode in $modes; do
      flag=""; [ "$mode" = animated ] && flag="--animated"; [ "$mode" = frames ] && flag="--playback frames"
      for side in $order; do
        env=(); [ "$setting" = pgo-off ] && env=(DOTNET_TieredPGO=0)
        out=$(env "${env[@]}" taskset -c "$core" dotnet "$work/$side/src/Game.Cli/bin/Release/net10.0/dromlet-cli.dll" bench --seconds "$seconds" $flag)
        tps=$(sed -nE 's/^turns_per_second: ([0-9]+)/\1/p' <<<"$out")
        alloc=$(sed -nE 's/.* ([0-9.]+) KB allocated per turn.*/\1/p' <<<"$out")
        runs[$setting.$mode.$side]+="$tps "
        kb[$setting.$mode.$side]+="$alloc "
        echo "  $setting $mode $side: $tps turns/s, $alloc KB per turn"
      done
    done
  done
done
median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
for setting in $settings; do
  echo
  echo "$setting:"
  echo "| turns per second | before ${rev[before]}, median (runs) | after ${rev[after]}, median (runs) | after / before | KB allocated per turn, before → after |"
  echo "|---|---|---|---|---|"
  for mode in $modes; do
    k=$setting.$mode
    b=$(median <<<"${runs[$k.before]}"); a=$(median <<<"${runs[$k.after]}")
    echo "| $mode | $b (${runs[$k.before]% }) | $a (${runs[$k.after]% }) | $(awk -v a="$a" -v b="$b" 'BEGIN {printf "%.2f", a / b}') | $(median <<<"${kb[$k.before]}") → $(median <<<"${kb[$k.after]}") |"
  done
done
echo "core $core, $rounds rounds of $seconds s each, load average at the end $(uptime | sed 's/.*load average: //')"
