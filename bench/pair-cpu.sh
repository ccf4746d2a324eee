#!/bin/sh
# Runs a command and its yardstick at the same moment, PAIRS times, each read by cpu-between.sh from FROM to
# TO seconds after its start, and prints each pair's CPU and memory and their ratios, then the medians.
# usage: bench/pair-cpu.sh PAIRS FROM TO 'COMMAND' 'YARDSTICK'
pairs=$1
from=$2
to=$3
a=$4
b=$5
here=$(dirname "$0")
out=$(mktemp)
i=0
while [ "$i" -lt "$pairs" ]; do
  ra=$(mktemp)
  # shellcheck disable=SC2086
  sh "$here/cpu-between.sh" "$from" "$to" $a >"$ra" &
  # shellcheck disable=SC2086
  rb=$(sh "$here/cpu-between.sh" "$from" "$to" $b)
  wait
  echo "$(cat "$ra") | $rb" | awk '{printf "%.3f %.1f %.3f %.1f\n", $1, $18, $24, $41}' >>"$out"
  rm -f "$ra"
  i=$((i + 1))
done
awk '{printf "game %.3f %% RSS %.1f MiB | yardstick %.3f %% RSS %.1f MiB | CPU %.3f x, RSS %.3f x\n", $1, $2, $3, $4, $1 / $3, $2 / $4}' "$out"
sort -n -k1 "$out" | awk '{c[NR]=$1} END {print "median game CPU " c[int((NR+1)/2)] " %"}'
sort -n -k3 "$out" | awk '{c[NR]=$3} END {print "median yardstick CPU " c[int((NR+1)/2)] " %"}'
awk '{print $1 / $3, $2 / $4}' "$out" | sort -n -k1 | awk '{r[NR]=$1} END {print "median CPU ratio " r[int((NR+1)/2)]}'
awk '{print $2 / $4}' "$out" | sort -n | awk '{r[NR]=$1} END {print "median RSS ratio " r[int((NR+1)/2)]}'
rm -f "$out"
