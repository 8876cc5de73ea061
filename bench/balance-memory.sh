#!/usr/bin/env bash
# Peak resident memory of --balance (a world per designed level, one after another) against single levels, run
# alternately in one script so machine load falls on both sides alike. Prints each pair and the ratio of the
# medians against the largest single-level peak.
# usage: bench/balance-memory.sh [ROUNDS]   (default 3)
set -euo pipefail
rounds=${1:-3}
here=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release "$here/src/app/Crowdrun.csproj" -o "$out/app" >/dev/null
peak() { /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident set size/ {print $6}'; }
balance=() single=()
for r in $(seq "$rounds"); do
  b=$(peak "$out/app/Crowdrun" --balance "$out/balance.png" --profile "$out/p$r")
  s=0
  for level in 1 10 20; do
    k=$(peak "$out/app/Crowdrun" --headless --autoplay --level "$level" --profile "$out/l$r$level")
    (( k > s )) && s=$k
  done
  balance+=("$b") single+=("$s")
  echo "round $r: --balance $((b / 1024)) MB, largest single level (1, 10, 20) $((s / 1024)) MB"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR + 1) / 2)]}'; }
mb=$(median "${balance[@]}") ms=$(median "${single[@]}")
awk -v b="$mb" -v s="$ms" 'BEGIN { printf "balance peak %.0f MB, single level peak %.0f MB, ratio %.2f\n", b / 1024, s / 1024, b / s }'
