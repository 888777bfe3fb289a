#!/bin/bash
# Plays a level with the autoplay bot under Xvfb while its window is resized every few
# milliseconds (down to 1 x 1), minimized, unmapped and mapped again, and focused; the game
# must run its frames to the end and exit 0. There is no audio device under Xvfb, so the
# missing-device path runs too. Usage: xvfb-run -a -s "-screen 0 1280x720x24" tools/window-faults.sh [FRAMES]
set -u
frames=${1:-900}
out=${OUT:-/tmp/pebblewick-window-faults}
mkdir -p "$out"
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"
game="$(dirname "$0")/../src/Pebblewick.Desktop/bin/Release/net10.0/Pebblewick"
"$game" --frames "$frames" --windowed --width 800 --height 600 --level 0 --autoplay --screenshot "$out/last.png" > "$out/game.out" 2> "$out/game.err" &
pid=$!
win=""
for _ in $(seq 1 100); do win=$(xdotool search --pid "$pid" 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.1; done
n=0
while kill -0 "$pid" 2>/dev/null; do
  n=$((n + 1))
  xdotool windowsize "$win" $((200 + RANDOM % 1000)) $((150 + RANDOM % 700)) 2>/dev/null
  case $((n % 40)) in
    10) xdotool windowminimize "$win" 2>/dev/null ;;
    15) xdotool windowunmap "$win" 2>/dev/null ;;
    20) xdotool windowmap "$win" 2>/dev/null ;;
    25) xdotool windowfocus "$win" 2>/dev/null ;;
    30) xdotool windowsize "$win" 1 1 2>/dev/null ;;
  esac
done
wait "$pid"
code=$?
echo "exit $code after $n window changes; $(tail -1 "$out/game.out")"
grep -E "^\[(warning|error)\]" "$out/game.err" "$out/game.out" | sort | uniq -c
exit $code
