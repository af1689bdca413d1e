#!/usr/bin/env bash
# Sorts the long frames of a --slow-frames file by cause and counts them:
#   bench/desktop/slow-frames.sh slow.tsv
# A frame's cause is the first that fits: "start-up" (the first 2 s), "first-use" (a texture, mesh or face loaded, or
# a template built), "level-start" (a level began in it), "collection" (the collector paused it for over a quarter of
# its time), "swap" (the buffer swap took most of it: the software rasteriser finishing the frame), else the section
# that took longest.
set -euo pipefail
file=${1:?usage: slow-frames.sh slow.tsv}
awk -F'\t' '
NR == 1 { sub(/^\xef\xbb\xbf/, ""); for (i = 1; i <= NF; i++) col[$i] = i; next }
/^#/ { summary = $0; next }
{
  ms = $col["ms"]; notes = $col["notes"]; cause = ""
  if ($col["frame"] <= 120) cause = "start-up"
  else if (notes ~ /(texture|mesh|font) |built /) cause = (notes ~ /Game Start/) ? "level-start" : "first-use"
  else if (notes ~ /Game Start|scene /) cause = "level-start"
  else if ($col["gc_pause_ms"] > ms / 4) cause = "collection"
  else if ($col["swap"] > ms / 2) cause = "swap"
  else {
    best = ""; top = -1
    split("input begin events update routines tweens late draw3d drawui endframe endview shot", names, " ")
    for (k in names) if ($col[names[k]] > top) { top = $col[names[k]]; best = names[k] }
    cause = best
  }
  count[cause]++; sum[cause] += ms; if (ms > worst[cause]) worst[cause] = ms
  total++; load += $col["load1"]
}
END {
  printf "%-12s %6s %9s %9s\n", "cause", "frames", "mean ms", "worst ms"
  for (c in count) printf "%-12s %6d %9.1f %9.1f\n", c, count[c], sum[c] / count[c], worst[c] | "sort -k2 -nr"
  close("sort -k2 -nr")
  if (total) printf "%d long frames, mean load %.1f\n", total, load / total
  if (summary) print summary
}' "$file"
