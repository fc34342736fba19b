#!/usr/bin/env bash
# The two-window check: two game windows on one X display, each with its own data folder (one save allows one
# game), one hosting an online party on 127.0.0.1 and one joining it - from the LAN list (asked at 127.0.0.1,
# never a broadcast) or by typing the address - both playing the same round; then a picture of both side by side.
# Each window is the harness's online-window verb, which plays its side by the game's own injected keys.
#
#   tools/online-windows.sh [--join list|address] [--when round|listed|placed] [--out FILE] [--port N] [--size WxH] [--wait S]
#
# --when listed takes the picture while the joining window lists the party (the host's join screen beside it),
# --when placed once its player took a place on the host's join screen (both windows showing that screen).
# Without a DISPLAY it starts its own Xvfb. Prints key: value lines; exit 0 when the moment came (both in the round,
# or the party listed).
set -euo pipefail

join=list when=round out=online-windows.png port=47611 size=800x600 wait=90
usage() { sed -n '7p' "$0" | sed 's/^#  *//'; }
while [ $# -gt 0 ]; do
  case "$1" in
    --join) join="${2:?--join needs list or address}"; shift 2 ;;
    --when) when="${2:?--when needs round, listed or placed}"; shift 2 ;;
    --out) out="${2:?--out needs a file}"; shift 2 ;;
    --port) port="${2:?--port needs a number}"; shift 2 ;;
    --size) size="${2:?--size needs WxH}"; shift 2 ;;
    --wait) wait="${2:?--wait needs seconds}"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) echo "online-windows: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done
case "$join" in list|address) ;; *) echo "online-windows: --join must be list or address" >&2; exit 2 ;; esac
case "$when" in round|placed) ;; listed) [ "$join" = list ] || { echo "online-windows: --when listed needs --join list" >&2; exit 2; } ;; *) echo "online-windows: --when must be round, listed or placed" >&2; exit 2 ;; esac
[[ "$port" =~ ^[0-9]+$ ]] && [ "$port" -ge 1024 ] && [ "$port" -le 65535 ] || { echo "online-windows: --port expects 1024 to 65535" >&2; exit 2; }
[[ "$size" =~ ^([0-9]+)x([0-9]+)$ ]] || { echo "online-windows: --size needs WxH" >&2; exit 2; }
w=${BASH_REMATCH[1]} h=${BASH_REMATCH[2]}
[[ "$wait" =~ ^[0-9]+$ ]] && [ "$wait" -ge 10 ] && [ "$wait" -le 600 ] || { echo "online-windows: --wait expects 10 to 600 seconds" >&2; exit 2; }

root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

export SPLASHBRAWL_DATA_DIR="$work/build"
mkdir -p "$SPLASHBRAWL_DATA_DIR"
dotnet build -c Release "$root/tools/Splashbrawl.Harness" -v q -nologo >/dev/null
harness="$root/tools/Splashbrawl.Harness/bin/Release/net10.0/Splashbrawl.Harness"

if [ -z "${DISPLAY:-}" ]; then
  n=90; while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 "$((2 * w))x$((h + 40))x24" -nolisten tcp >/dev/null 2>&1 &
  pids+=($!)
  export DISPLAY=":$n"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
fi

# The host first (its port must be open before the other asks), then the joining window.
start() {  # role, data folder name
  mkdir -p "$work/$2"
  SPLASHBRAWL_DATA_DIR="$work/$2" "$harness" online-window --role "$1" --port "$port" --size "$size" --seconds "$wait" >"$work/$2.log" 2>&1 &
  pids+=($!)
}
start host host
host_pid=${pids[-1]}
sleep 3
start "$join" join
join_pid=${pids[-1]}

# Side by side: the host at the left.
place() {  # pid, x
  for _ in $(seq 100); do
    win=$(xdotool search --pid "$1" 2>/dev/null | head -1 || true)
    [ -n "$win" ] && { xdotool windowmove "$win" "$2" 0; return 0; }
    sleep 0.2
  done
  return 1
}
place "$host_pid" 0 || true
place "$join_pid" "$w" || true

reached=no
for _ in $(seq $((wait * 4))); do
  if [ "$when" != round ]; then
    grep -q "^state: $when" "$work/join.log" 2>/dev/null && { reached=yes; break; }
  elif grep -q '^state: round' "$work/host.log" 2>/dev/null && grep -q '^state: round' "$work/join.log" 2>/dev/null; then reached=yes; break; fi
  kill -0 "$host_pid" 2>/dev/null && kill -0 "$join_pid" 2>/dev/null || break
  sleep 0.25
done
place "$host_pid" 0 || true
place "$join_pid" "$w" || true
# A few seconds into the round (or a moment after the party was listed), both at the same moment.
if [ "$reached" = yes ]; then case "$when" in round) sleep 5 ;; placed) sleep 0.7 ;; *) sleep 0.5 ;; esac; fi
import -window root "$work/screen.png"
convert "$work/screen.png" -crop "${w}x${h}+0+0" +repage "$work/host.png"
convert "$work/screen.png" -crop "${w}x${h}+${w}+0" +repage "$work/join.png"
convert "$work/host.png" "$work/join.png" +append "$out"

echo "join: $join"
echo "when: $when"
echo "port: $port"
echo "reached: $reached"
echo "host_states: $(grep '^state:' "$work/host.log" | sed 's/^state: //' | paste -sd, -)"
echo "join_states: $(grep '^state:' "$work/join.log" | sed 's/^state: //' | paste -sd, -)"
echo "picture: $out"
[ "$reached" = yes ]
