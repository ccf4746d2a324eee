#!/bin/sh
# Times two commands in turn (A B A B ...), ROUNDS times, from the moment each is started to its first drawn
# frame on the window, read by the same preloaded library in both (bench/first-present), and prints each round's
# times and the ratio A / B, then the medians. What a program does after its first frame (closing, freeing its
# memory) is not counted. Needs a C compiler and the X11/Xext headers.
# usage: bench/first-frame.sh ROUNDS 'COMMAND' 'YARDSTICK'
set -e
rounds=$1
a=$2
b=$3
here=$(cd "$(dirname "$0")" && pwd)
lib=$(mktemp -d)/first-present.so
${CC:-cc} -shared -fPIC -O2 -o "$lib" "$here/first-present/first-present.c" -ldl
out=$(mktemp)
one() {
  puts=$(mktemp)
  start=$(date +%s%N)
  # shellcheck disable=SC2086
  FIRST_PRESENT_OUT=$puts LD_PRELOAD=$lib sh -c "$1" >/dev/null 2>&1
  # The second picture put is the first drawn frame; the first is the cleared window.
  frame=$(sed -n 2p "$puts")
  rm -f "$puts"
  [ -n "$frame" ] || { echo "no drawn frame from: $1" >&2; exit 1; }
  awk -v s="$start" -v e="$frame" 'BEGIN {printf "%.4f", (e - s) / 1e9}'
}
i=0
while [ "$i" -lt "$rounds" ]; do
  ta=$(one "$a")
  tb=$(one "$b")
  echo "$ta $tb" >>"$out"
  i=$((i + 1))
done
awk '{printf "A %.3f s | B %.3f s | %.3f x\n", $1, $2, $1 / $2}' "$out"
med() { sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
echo "median A $(awk '{print $1}' "$out" | med) s, B $(awk '{print $2}' "$out" | med) s, ratio $(awk '{print $1 / $2}' "$out" | med)"
rm -f "$out"
