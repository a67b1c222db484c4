#!/bin/sh
# One-bout runs of the picture-only player on one level, each in a fresh game window started on that level (a won bout
# would carry the game on to the next level): DISPLAY=:81 scripts/hand/series.sh OUT LEVEL FIRST_SEED COUNT
# Appends "seed level result" per bout to OUT/results.txt; LIMIT (seconds, default 240) cuts a bout off. TRACE=1 keeps
# each bout's game trace in OUT/seedN.trace for checking the player's reading afterwards (the player never opens it).
out=$1 level=$2 seed=$3 count=$4
here=$(dirname "$0")
mkdir -p "$out"
i=0
while [ $i -lt "$count" ]; do
    s=$((seed + i))
    if [ -n "$TRACE" ]; then t="$(cd "$out" && pwd)/seed$s.trace"; else t=; fi
    HAND_TRACE=$t timeout "${LIMIT:-240}" /usr/bin/python3 "$here/play.py" "$out/seed$s" --seed $s --level "$level" --bouts 1 > /dev/null 2>&1
    r=$(grep -o "bout 1 level [0-9] [a-z]*" "$out/seed$s/play.log" | awk '{print $5}')
    echo "$s $level ${r:-none}" >> "$out/results.txt"
    i=$((i + 1))
done
