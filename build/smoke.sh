#!/usr/bin/env bash
# Unpacks a Linux player archive into a fresh folder and starts it under Xvfb with nothing of the build machine
# on the PATH (no .NET SDK), checking that the game reaches the first level.
#
#   build/smoke.sh out/dromlet-1.0.0-linux-x64.tar.gz
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: build/smoke.sh ARCHIVE (e.g. out/dromlet-1.0.0-linux-x64.tar.gz)" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
[ -f "$archive" ] || { echo "error: no archive at '$1'" >&2; exit 2; }
command -v xvfb-run >/dev/null 2>&1 || { echo "error: the smoke test needs xvfb-run" >&2; exit 2; }
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
tar -C "$scratch" -xzf "$archive"
game=$(find "$scratch" -maxdepth 2 -name Dromlet -type f | head -1)
[ -n "$game" ] && [ -x "$game" ] || { echo "error: the archive holds no executable 'Dromlet'" >&2; exit 1; }
state="$scratch/state.json"
# env -i: a player's environment, with a home folder that does not exist yet (a new user's), not the build machine's (no dotnet, no DOTNET_ROOT, a home of its own).
xvfb-run -a -s "-screen 0 1080x1920x24" sh -c \
  "env -i PATH=/usr/bin:/bin HOME='$scratch/home' DISPLAY=\"\$DISPLAY\" XAUTHORITY=\"\$XAUTHORITY\" \
     '$game' --frames 240 --state '$state'" > "$scratch/out.txt" 2>&1 || {
  echo "error: the packaged game failed to run:" >&2; tail -20 "$scratch/out.txt" >&2; exit 1; }
[ -f "$state" ] || { echo "error: the packaged game wrote no state dump" >&2; tail -20 "$scratch/out.txt" >&2; exit 1; }
saves="$scratch/home/.local/share/dromlet"
[ -d "$saves" ] || { echo "error: the packaged game did not keep its data in the player's home ($saves)" >&2; exit 1; }
if grep -q '"app_state": *"AppStateGameplay"' "$state" && grep -q '"level": *0[,}]' "$state"; then
  echo "smoke: $(basename "$archive") starts on its own and reaches the first level"
else
  echo "error: the packaged game did not reach the first level; its state was:" >&2; head -c 2000 "$state" >&2; exit 1
fi
