#!/bin/sh
# Prints the CPU a command used between FROM and TO seconds after its start, as a share of one core, and its
# resident memory at both moments; then stops it. Start-up falls outside the window.
# usage: bench/cpu-between.sh FROM TO COMMAND [ARG...]
from=$1
to=$2
shift 2
"$@" >/dev/null 2>&1 &
pid=$!
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
rss() { grep VmRSS "/proc/$pid/status" | awk '{printf "%.1f", $2 / 1024}'; }
sleep "$from"
t0=$(ticks)
m0=$(rss)
s0=$(date +%s.%N)
sleep "$(awk -v a="$from" -v b="$to" 'BEGIN {print b - a}')"
t1=$(ticks)
m1=$(rss)
s1=$(date +%s.%N)
kill "$pid" 2>/dev/null
wait "$pid" 2>/dev/null
echo "$t0 $t1 $s0 $s1 $(getconf CLK_TCK)" | awk -v m0="$m0" -v m1="$m1" -v from="$from" -v to="$to" \
  '{printf "%.2f %% of a core from %s s to %s s; RSS %s MiB at %s s, %s MiB at %s s\n", 100 * ($2 - $1) / $5 / ($4 - $3), from, to, m0, from, m1, to}'
