#!/usr/bin/env bash
# Desktop smoke test: opens the game window under a virtual X server for about 120 frames, writes a
# screenshot and checks it is a picture (not one flat colour), then runs 600 frames headless without a display.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# What the window needs at run time: X client libraries (loaded by GLFW), Mesa's software OpenGL, ALSA.
for lib in libGL.so.1 libGLX_mesa.so.0 libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6 libasound.so.2; do
  ldconfig -p | grep -q "$lib" || { need+=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libasound2); break; }
done
[ -d /usr/lib/x86_64-linux-gnu/dri ] || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  echo "smoke: installing ${need[*]}"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

dotnet build src/Lodgora.Desktop -c Release -v q -nologo
app=src/Lodgora.Desktop/bin/Release/net10.0/Lodgora.Desktop.dll
data=$(mktemp -d /tmp/lodgora-smoke-data.XXXXXX)
shot=/tmp/lodgora-smoke.png
rm -f "$shot"
trap 'rm -rf "$data"' EXIT

echo "smoke: window, 120 frames"
set +e
timeout 180 xvfb-run -a -s "-screen 0 540x960x24" \
  dotnet "$app" --frames 120 --screenshot "$shot" --data-dir "$data" --seed 1 2>&1 | grep -v '^ALSA lib'
rc=${PIPESTATUS[0]}
set -e
[ "$rc" -eq 0 ] || { echo "smoke: FAILED, the window run exited with $rc"; exit 1; }
[ -s "$shot" ] || { echo "smoke: FAILED, no screenshot written"; exit 1; }
dotnet "$app" --check-png "$shot"

echo "smoke: the kept frame against the frame drawn whole, after the window bench's states"
set +e
bench=$(timeout 300 xvfb-run -a -s "-screen 0 540x960x24" dotnet "$app" --bench --frames 120 --data-dir "$data" --seed 1 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { echo "$bench" | tail -20; echo "smoke: FAILED, the window bench exited with $rc"; exit 1; }
echo "$bench" | grep -E '^draw_(fps|cpu_ms|redrawn|kept_diff_pixels)'
echo "$bench" | grep -qx 'draw_kept_diff_pixels: 0' || { echo "smoke: FAILED, the kept frame differs from the frame drawn whole"; exit 1; }

echo "smoke: headless, 600 frames, no display"
env -u DISPLAY -u WAYLAND_DISPLAY timeout 120 dotnet "$app" --headless --frames 600 --data-dir "$data" --seed 1

echo "smoke: no display without --headless is refused"
if env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$app" --frames 1 >/dev/null 2>&1; then
  echo "smoke: FAILED, the window mode started without a display"; exit 1
fi
echo "smoke: ok"
