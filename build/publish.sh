#!/usr/bin/env bash
# Makes the archives players download: a self-contained build of the game for each platform, with its assets,
# a short README for players and, on Linux, a desktop entry and an icon.
#
#   build/publish.sh                      # linux-x64, win-x64 and osx-arm64
#   build/publish.sh linux-x64            # just one
#
# The archives land in out/ as dromlet-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

version=$(dotnet msbuild src/Game.Desktop/Game.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "error: could not read the game's version from the build" >&2; exit 1; }
mkdir -p out

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "error: unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2;; esac
  name="dromlet-$version-$rid"
  stage="out/stage/$name"
  rm -rf "$stage"
  echo "publishing $name"
  # Compiled ahead of time (ReadyToRun): a faster first frame and less memory for compiled code than the JIT's.
  dotnet publish src/Game.Desktop/Game.Desktop.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -p:DebugSymbols=false -o "$stage" -nologo -v q
  # The SVG sources of the art are for the team, not for players.
  rm -rf "$stage/assets/svg"
  sed "s/@VERSION@/$version/g" build/player/README.txt > "$stage/README.txt"
  case "$rid" in
    linux-x64)
      cp assets/Sprites/Icon.png "$stage/dromlet.png"
      cp build/player/dromlet.desktop "$stage/dromlet.desktop"
      sed -i "s/@VERSION@/$version/g" "$stage/dromlet.desktop"
      cp build/player/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
      chmod +x "$stage/Dromlet" "$stage/install-desktop-entry.sh"
      ;;
    osx-arm64) chmod +x "$stage/Dromlet" ;;
  esac
  rm -f "out/$name.tar.gz" "out/$name.zip"
  if [ "$rid" = win-x64 ]; then
    if command -v zip >/dev/null 2>&1; then
      (cd out/stage && zip -qr "$root/out/$name.zip" "$name")
    else
      python3 - "$root/out/$name.zip" "out/stage" "$name" <<'PY'
import os, sys, zipfile
target, base, name = sys.argv[1:]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(base, name)):
        for f in files:
            full = os.path.join(folder, f)
            z.write(full, os.path.relpath(full, base))
PY
    fi
    echo "wrote out/$name.zip"
  else
    tar -C out/stage -czf "out/$name.tar.gz" "$name"
    echo "wrote out/$name.tar.gz"
  fi
done
