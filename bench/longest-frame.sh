#!/bin/sh
# The longest frame of a start: the title, a click on New game 1.5 s in, then play to frame 200, written by the
# game's --frame-times; then the bare program drawing the game frame's calls for as many frames. Prints each
# run's longest frame (update + drawing + present) of both and their ratio. Needs xdotool and a display.
# usage: bench/longest-frame.sh RUNS   (programs at $SHIP/Parkside and $BARE, default /tmp/ship and /tmp/bare/Parkside.Bare)
runs=$1
ship=${SHIP:-/tmp/ship}
bare=${BARE:-/tmp/bare/Parkside.Bare}
longest() { awk '{t = $2 + $3 + $4; if (t > m) {m = t; f = $1}} END {printf "%.1f %d", m, f}' "$1"; }
i=0
while [ "$i" -lt "$runs" ]; do
  d=$(mktemp -d)
  "$ship/Parkside" --window 540x960 --frames 200 --frame-times "$d/game.txt" --data-dir "$d" >/dev/null 2>&1 &
  pid=$!
  sleep 1.5
  # The New game button's middle, in a 540 x 960 window.
  xdotool mousemove --window "$(xdotool search --sync --pid "$pid" | head -1)" 270 696 click 1
  wait "$pid"
  "$bare" draw game.calls 200 --frame-times "$d/bare.txt" >/dev/null 2>&1
  set -- $(longest "$d/game.txt") $(longest "$d/bare.txt")
  awk -v g="$1" -v gf="$2" -v b="$3" -v bf="$4" 'BEGIN {printf "game %.1f ms (frame %d) | bare %.1f ms (frame %d) | %.2f x\n", g, gf, b, bf, g / b}'
  rm -rf "$d"
  i=$((i + 1))
done
