#!/bin/bash
# Headless playtest: every level played once per seed by the autoplay player, several runs at once, then one
# table of level, seed, result, score, rounds started, end frame, game seconds, luck items bought, error and warning
# lines, exit code, wall time and peak memory. Logs stay in OUT/ID-SEED/ for reading.
#   bench/playtest.sh [OUT] [FIRST LAST] [SEEDS] [JOBS]      e.g. bench/playtest.sh /tmp/pt 0 29 "1 2" 5
# Build first: dotnet build -c Release src/PopTroop.Desktop
set -u
cd "$(dirname "$0")/.."
out=${1:-/tmp/poptroop-playtest}; first=${2:-0}; last=${3:-29}; seeds=${4:-"1 2"}; jobs=${5:-5}
dll=src/PopTroop.Desktop/bin/Release/net10.0/PopTroop.dll
[ -f "$dll" ] || { echo "build first: dotnet build -c Release src/PopTroop.Desktop" >&2; exit 2; }
mkdir -p "$out"

play() {
  local id=$1 seed=$2 d="$out/$1-$2"
  rm -rf "$d"; mkdir -p "$d"
  /usr/bin/time -f "%e s %M KB" -o "$d/time.txt" timeout 280 dotnet "$dll" --headless --autoplay --level "$id" \
    --frames 20000 --seed "$seed" --data-dir "$d/data" > "$d/out.txt" 2> "$d/err.txt"
  echo $? > "$d/rc"
}
export -f play; export out dll
for s in $seeds; do for i in $(seq "$first" "$last"); do echo "$i $s"; done; done | xargs -P "$jobs" -n 2 bash -c 'play "$0" "$1"'

field() { sed -n "s/.*\"$1\":\([^,}]*\).*/\1/p" <<< "$2"; }
printf "%-5s %-4s %-6s %-5s %-6s %-6s %-8s %-5s %-4s %-5s %-3s %s\n" level seed result score rounds frame seconds items errs warns rc "wall / peak"
for s in $seeds; do for i in $(seq "$first" "$last"); do
  d="$out/$i-$s"; fin=$(grep -m1 '"game_finished"' "$d/data/analytics.jsonl" 2>/dev/null)
  if [ -n "$fin" ]; then
    [ "$(field levelComplete "$fin")" = true ] && res=won || res=lost
    score=$(field score "$fin"); frame=$(field frame "$fin"); secs=$(field gameTime "$fin")
  else res=none; score=-; frame=-; secs=-; fi
  rounds=$(grep -c '^\[info\] Round started:' "$d/out.txt")
  # every luck item bought is reported as a power-up use; only those before the level's end count
  items=$(sed '/"game_finished"/q' "$d/data/analytics.jsonl" 2>/dev/null | grep -c '"powerup_used"')
  errs=$(grep -c -E '^\[error\]|Unhandled|Exception' "$d/out.txt")
  warns=$(grep '^\[warning\]' "$d/out.txt" | grep -vc 'Audio device unavailable')
  printf "%-5s %-4s %-6s %-5s %-6s %-6s %-8s %-5s %-4s %-5s %-3s %s\n" "$i" "$s" "$res" "$score" "$rounds" "$frame" "$secs" "$items" "$errs" "$warns" \
    "$(cat "$d/rc")" "$(tr -d '\n' < "$d/time.txt")"
done; done
