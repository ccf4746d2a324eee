#!/bin/sh
# Times two whole commands in turn (A B A B ...), ROUNDS times, and prints each round's wall and CPU (user +
# sys) seconds and the ratio A / B, then the medians of each. Taking them in turn spreads a shared machine's
# changing load over both.
# usage: bench/pair-wall.sh ROUNDS 'COMMAND' 'YARDSTICK'
rounds=$1
a=$2
b=$3
out=$(mktemp)
one() {
  # The wall time to the millisecond from the clock around it (time's own is to the hundredth); CPU from time.
  start=$(date +%s%N)
  # shellcheck disable=SC2086
  /usr/bin/time -f '%U %S' -o "$1.cpu" sh -c "$2" >/dev/null 2>&1
  end=$(date +%s%N)
  echo "$(awk -v s="$start" -v e="$end" 'BEGIN {printf "%.4f", (e - s) / 1e9}') $(tail -1 "$1.cpu")" >"$1"
  rm -f "$1.cpu"
}
i=0
while [ "$i" -lt "$rounds" ]; do
  ta=$(mktemp)
  tb=$(mktemp)
  one "$ta" "$a"
  one "$tb" "$b"
  echo "$(tail -1 "$ta") $(tail -1 "$tb")" >>"$out"
  rm -f "$ta" "$tb"
  i=$((i + 1))
done
awk '{printf "A %.3f s wall, %.3f s CPU | B %.3f s wall, %.3f s CPU | wall %.3f x, CPU %.3f x\n", $1, $2 + $3, $4, $5 + $6, $1 / $4, ($2 + $3) / ($5 + $6)}' "$out"
med() { sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
echo "median A wall $(awk '{print $1}' "$out" | med) s, CPU $(awk '{print $2 + $3}' "$out" | med) s"
echo "median B wall $(awk '{print $4}' "$out" | med) s, CPU $(awk '{print $5 + $6}' "$out" | med) s"
echo "median wall ratio $(awk '{print $1 / $4}' "$out" | med), CPU ratio $(awk '{print ($2 + $3) / ($5 + $6)}' "$out" | med)"
rm -f "$out"
