#!/bin/sh
# Prints a command's resident memory SECONDS after it starts, then waits for it to end.
# usage: bench/rss-after.sh SECONDS COMMAND [ARG...]
seconds=$1
shift
"$@" >/dev/null 2>&1 &
pid=$!
sleep "$seconds"
echo "$(grep VmRSS "/proc/$pid/status" | awk '{printf "%.1f", $2 / 1024}') MiB  $*"
wait "$pid"
