#!/usr/bin/env bash
# Smoke test of the real window under a virtual display, ~3 s (180 frames) each: the renderer's demo scene
# and the game's scene. Fails when a run fails, or when a picture is blank (the demo always; the game once
# its scene has a camera on screen).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# A convert that is not ImageMagick's (some machines carry a stand-in that only prints a PNG) cannot measure a picture.
convert -version 2>/dev/null | grep -q ImageMagick || need+=(imagemagick)
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${need[@]}" >/dev/null
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
export SPLASHBRAWL_DATA_DIR="${SPLASHBRAWL_DATA_DIR:-$out/data}"
dotnet build -c Release tools/Splashbrawl.Harness -v quiet -nologo >/dev/null

# run NAME [ARGS...]: one window run; prints its figures and checks its pictures.
run() {
  local name="$1"; shift
  local dir="$out/$name" log="$out/$name.log"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" \
      dotnet tools/Splashbrawl.Harness/bin/Release/net10.0/Splashbrawl.Harness.dll \
      screenshot --out "$dir" --frames 180 --at 60,180 "$@" >"$log" 2>"$out/$name.err"; then
    cat "$log"
    tail -n 40 "$out/$name.err" >&2
    echo "smoke-window: $name: the window run failed" >&2
    exit 1
  fi
  grep -E '^(all_fps|fps|frame_ms_median|alloc_bytes_per_frame|screen_cameras|exceptions|screenshot):' "$log" | sed "s/^/smoke-window: $name: /"
  local cameras
  cameras=$(awk '/^screen_cameras:/ { print $2 }' "$log")
  for shot in "$dir/frame-60.png" "$dir/frame-180.png"; do
    if [ ! -s "$shot" ]; then
      echo "smoke-window: $name: $(basename "$shot") missing" >&2
      exit 1
    fi
    local sd
    sd=$(convert "$shot" -colorspace gray -format '%[fx:standard_deviation]' info:)
    echo "smoke-window: $name: $(basename "$shot") gray deviation $sd"
    if awk -v s="$sd" 'BEGIN { exit !(s < 0.02) }'; then
      if [ "$name" = demo ] || [ "${cameras:-0}" -gt 0 ]; then
        echo "smoke-window: $name: $(basename "$shot") is blank" >&2
        exit 1
      fi
      echo "smoke-window: $name: blank, but the scene has no camera on screen yet"
    fi
  done
}

run demo --demo

# Handedness: the demo's red box stands at +X and must show on the right, the blue one at -X on the left.
pixel() { convert "$1" -crop "1x1+$2+$3" -format '%[fx:int(255*r)] %[fx:int(255*g)] %[fx:int(255*b)]' info:; }
read -r rr rg rb <<<"$(pixel "$out/demo/frame-60.png" 514 538)"
read -r br bg bb <<<"$(pixel "$out/demo/frame-60.png" 26 538)"
if [ "$rr" -lt 180 ] || [ "$rg" -gt 120 ] || [ "$bb" -lt 180 ] || [ "$br" -gt 120 ]; then
  echo "smoke-window: demo: +X is not on the right (right pixel $rr,$rg,$rb; left pixel $br,$bg,$bb)" >&2
  exit 1
fi
echo "smoke-window: demo: +X shows on the right"

run game
echo "smoke-window: ok"
