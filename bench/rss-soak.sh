#!/bin/sh
# Reads a command's resident memory every STEP seconds for MINUTES minutes while other windows open and close
# beside it on the same display (the bare program, for a few seconds at a time), then stops it.
# usage: bench/rss-soak.sh MINUTES STEP COMMAND [ARG...]   (bare program at $BARE, default /tmp/bare/Parkside.Bare)
minutes=$1
step=$2
shift 2
bare=${BARE:-/tmp/bare/Parkside.Bare}
"$@" >/dev/null 2>&1 &
pid=$!
(
  while kill -0 "$pid" 2>/dev/null; do
    "$bare" swap-sleep 90 >/dev/null 2>&1
    sleep 4
  done
) &
others=$!
end=$(awk -v m="$minutes" 'BEGIN {print m * 60}')
t=0
while [ "$t" -le "$end" ]; do
  echo "$t s $(grep VmRSS "/proc/$pid/status" | awk '{printf "%.1f MiB", $2 / 1024}')"
  sleep "$step"
  t=$((t + step))
done
kill "$pid" 2>/dev/null
wait "$pid" 2>/dev/null
kill "$others" 2>/dev/null
