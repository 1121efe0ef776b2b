#!/usr/bin/env bash
# The bot's whole campaign headless: levels 1 to 10, each a fresh process on a fresh data folder, start-up included.
# Prints each level's game seconds, wall and CPU seconds and load time, then the total and the game-to-wall ratio.
#   bench/campaign.sh [EXECUTABLE] [SEED] [KEEP]   (default: a ready-to-run publish in /tmp/ronin-city-campaign, seed 1;
#   KEEP: a folder to copy the summaries into, to compare two builds' play)
# The first level after a fresh publish records the runtime's start-up profile beside the executable; every later run
# uses it, as a player's second start does (see docs/performance.md).
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
exe=${1:-}
seed=${2:-1}
keep=${3:-}
if [[ -z "$exe" ]]; then
    dotnet publish "$repo/src/RoninCity.Desktop" -c Release -r linux-x64 -o /tmp/ronin-city-campaign -v quiet -nologo >/dev/null
    exe=/tmp/ronin-city-campaign/ronin-city
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
total_game=0; total_wall=0; total_cpu=0
for n in 1 2 3 4 5 6 7 8 9 10; do
    mkdir "$work/$n"
    start=$(date +%s.%N)
    /usr/bin/time -f "%U %S" -o "$work/$n.time" "$exe" --headless --autoplay --level "$n" --seconds 600 --seed "$seed" \
        --data-dir "$work/$n" --summary "$work/$n.json" >/dev/null
    end=$(date +%s.%N)
    wall=$(echo "$end - $start" | bc -l)
    cpu=$(awk '{print $1 + $2}' "$work/$n.time")
    game=$(grep -m1 '"gameTime"' "$work/$n.json" | tr -dc '0-9.')
    state=$(grep -m1 '"levelState"' "$work/$n.json" | cut -d'"' -f4)
    [[ -n "$keep" ]] && mkdir -p "$keep" && cp "$work/$n.json" "$keep/$n.json"
    load=$(grep -m1 '"loadMs"' "$work/$n.json" | tr -dc '0-9.' || true); load=${load:-0}
    printf 'level %2d  %-8s game %7.2f s  wall %6.3f s  cpu %6.3f s  load %6.1f ms  %5.0fx\n' "$n" "$state" "$game" "$wall" "$cpu" "$load" "$(echo "$game / $wall" | bc -l)"
    total_game=$(echo "$total_game + $game" | bc -l); total_wall=$(echo "$total_wall + $wall" | bc -l); total_cpu=$(echo "$total_cpu + $cpu" | bc -l)
done
printf 'campaign  game %.1f s  wall %.2f s  cpu %.2f s  %.0fx real time (wall), %.0fx (cpu)  load average %s\n' \
    "$total_game" "$total_wall" "$total_cpu" "$(echo "$total_game / $total_wall" | bc -l)" "$(echo "$total_game / $total_cpu" | bc -l)" "$(cut -d' ' -f1-3 /proc/loadavg)"
