#!/bin/bash
# Headless playtest: every level played once per seed by the autoplay player, several runs at once, then one
# table of level, seed, result, score, rounds started, end frame, game seconds, luck items bought, error and warning
# lines, exit code, wall time and peak memory. Logs stay in OUT/ID-SEED/ for reading.
#   bench/playtest.sh [OUT] [FIRST LAST] [SEEDS] [JOBS]      e.g. bench/playtest.sh /tmp/pt 0 29 "1 2" 5
# Campaign mode: one save carried from level to level, as a player climbs, the autoplay player shopping in the
# menu between levels; per seed the level reached, wins and losses of each level played, gems earned and spent
# and the card levels, deck and cannon at the end. The tables go to OUT/campaign.txt too.
#   bench/playtest.sh campaign [OUT] [SEEDS] [FRAMES] [JOBS]  e.g. bench/playtest.sh campaign /tmp/pc "1 2 3" 200000 3
# Build first: dotnet build -c Release src/PopTroop.Desktop
set -u
cd "$(dirname "$0")/.."
if [ "${1:-}" = campaign ]; then
  shift
  out=${1:-/tmp/poptroop-campaign}; seeds=${2:-"1 2 3"}; frames=${3:-200000}; jobs=${4:-3}
  dll=src/PopTroop.Desktop/bin/Release/net10.0/PopTroop.dll
  [ -f "$dll" ] || { echo "build first: dotnet build -c Release src/PopTroop.Desktop" >&2; exit 2; }
  mkdir -p "$out"
  climb() {
    local seed=$1 d="$out/seed-$1"
    rm -rf "$d"; mkdir -p "$d"
    /usr/bin/time -f "%e s %M KB" -o "$d/time.txt" timeout 3000 dotnet "$dll" --headless --autoplay --frames "$frames" \
      --seed "$seed" --data-dir "$d/data" > "$d/out.txt" 2> "$d/err.txt"
    echo $? > "$d/rc"
  }
  export -f climb; export out dll frames
  printf "%s\n" $seeds | xargs -P "$jobs" -n 1 bash -c 'climb "$0"'
  # the save files are the records' JSON, AES-256-CBC encrypted and Base64 encoded with the game's default key
  key=$(printf %s "${POPTROOP_SAVE_KEY:-3C9D1F2E84A7B6C0D5E3F1A29B8C7D64}" | xxd -p -c 64)
  iv=$(printf %s "${POPTROOP_SAVE_IV:-5081726394061738}" | xxd -p -c 64)
  record() { openssl enc -d -aes-256-cbc -K "$key" -iv "$iv" -base64 -A -in "$1" 2>/dev/null; }
  for s in $seeds; do
    d="$out/seed-$s"
    global=$(record "$d/data/global_data.json"); cards=$(record "$d/data/cards_data.json")
    completed=$(sed -n 's/.*"LevelsCompleted":\([0-9]*\).*/\1/p' <<< "$global")
    gems=$(sed -n 's/.*"Money1":\([0-9-]*\).*/\1/p' <<< "$global")
    spent=$(sed -n 's/^\[info\] Upgraded card .* for \([0-9]*\) gems$/\1/p' "$d/out.txt" | paste -sd+ | bc)
    spent=${spent:-0}
    echo "seed $s: level reached $((completed + 1)) (levels completed $completed), gems earned $((gems + spent)), spent $spent, left $gems," \
      "upgrades $(grep -c '^\[info\] Upgraded card' "$d/out.txt"), errors $(grep -c -E '^\[error\]|Unhandled|Exception' "$d/out.txt")," \
      "exit $(cat "$d/rc"), $(tr -d '\n' < "$d/time.txt")"
    printf "  %-6s %-5s %-5s\n" level won lost
    grep '"game_finished"' "$d/data/analytics.jsonl" | sed -n 's/.*"level":\([0-9]*\),"levelComplete":\([a-z]*\).*/\1 \2/p' |
      awk '{ if ($2 == "true") w[$1]++; else l[$1]++; seen[$1] = 1 } END { for (i in seen) printf "  %-6s %-5d %-5d\n", i, w[i], l[i] }' | sort -n
    echo "  cards (id: level) $(grep -o '"[0-9]*":{"Level":[0-9]*,"Amount":[1-9][0-9]*' <<< "$cards" | sed 's/"\([0-9]*\)":{"Level":\([0-9]*\).*/\1:\2/' | paste -sd' ')"
    echo "  deck $(sed -n 's/.*"deck":\(\[[^]]*\]\).*/\1/p' <<< "$cards"), cannon $(sed -n 's/.*"Cannon":\([0-9]*\).*/\1/p' <<< "$cards")"
  done | tee "$out/campaign.txt"
  exit 0
fi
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
