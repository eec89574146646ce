#!/usr/bin/env bash
# Frames per second of the desktop test scene under Xvfb (software OpenGL), at 1280x720 and 1920x1080.
# Usage: bench/desktop-fps.sh [SECONDS] [SCENE] [OPTIONS...]   (LP_NUM_THREADS sets llvmpipe's threads; default all cores)
# OPTIONS go to the game as they are, e.g. `bench/desktop-fps.sh 10 PortScene --view Start` measures a map from
# one of its viewpoints.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"
scene="${2:-DesktopTest}"
shift $(( $# < 2 ? $# : 2 ))
extra=("$@")
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/Velmora.dll

scratch="$(mktemp -d)"
# Xvfb picks a free display and writes its number to the file.
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$scratch/display" 2>/dev/null &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$scratch"' EXIT
for _ in $(seq 100); do [ -s "$scratch/display" ] && break; sleep 0.1; done
display="$(cat "$scratch/display")"
export DISPLAY=":$display" VELMORA_CONFIG_DIR="$scratch/config" VELMORA_DATA_DIR="$scratch/data" VELMORA_PROFILE_DIR="$scratch/profile"
echo "cores: $(nproc), LP_NUM_THREADS=${LP_NUM_THREADS:-all}"
for size in "1280 720" "1920 1080"; do
  set -- $size
  dotnet "$exe" --windowed --width "$1" --height "$2" --scene "$scene" ${extra[@]+"${extra[@]}"} --benchmark "$seconds" 2>/dev/null | grep '^Benchmark'
done
