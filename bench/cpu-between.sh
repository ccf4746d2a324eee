#!/bin/sh
# Prints the CPU a command used between FROM and TO seconds after its start, as a share of one core, and its
# resident memory at both moments; then stops it. Start-up falls outside the window. The CPU is each thread's
# on-CPU time in nanoseconds (/proc/PID/task/*/schedstat), summed over the threads alive at both moments.
# usage: bench/cpu-between.sh FROM TO COMMAND [ARG...]
from=$1
to=$2
shift 2
"$@" >/dev/null 2>&1 &
pid=$!
oncpu() { for t in /proc/$pid/task/*; do echo "${t##*/} $(cut -d' ' -f1 "$t/schedstat" 2>/dev/null)"; done | sort; }
rss() { grep VmRSS "/proc/$pid/status" | awk '{printf "%.1f", $2 / 1024}'; }
sleep "$from"
a=$(mktemp)
b=$(mktemp)
oncpu >"$a"
m0=$(rss)
s0=$(date +%s.%N)
sleep "$(awk -v a="$from" -v b="$to" 'BEGIN {print b - a}')"
oncpu >"$b"
m1=$(rss)
s1=$(date +%s.%N)
kill "$pid" 2>/dev/null
wait "$pid" 2>/dev/null
ns=$(join "$a" "$b" | awk '{s += $3 - $2} END {print s + 0}')
rm -f "$a" "$b"
echo "$ns $s0 $s1" | awk -v m0="$m0" -v m1="$m1" -v from="$from" -v to="$to" \
  '{printf "%.3f %% of a core from %s s to %s s; RSS %s MiB at %s s, %s MiB at %s s\n", 100 * $1 / 1e9 / ($3 - $2), from, to, m0, from, m1, to}'
