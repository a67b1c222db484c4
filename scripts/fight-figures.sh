#!/bin/sh
# The fight's figures from one-bout headless runs with fixed seeds (1 to N, default 40), no ads:
#   scripts/fight-figures.sh [N]
# Prints, per level, the wins of the human model (--bot human), of a slower one (--bot human,reaction=0.4, level 1), of
# random pushes (--bot random, level 1) and of a player who only presses START (idle), then from the human model's traces: the share of its clean hits on the head, the throws
# blocked on level 2, and the share of a boxer's blows that miss after a pull-back made on the telegraph.
# Traces are kept in ${OUT:-/tmp/korvel-figures}; set JOBS to run that many at once (default: the processors), and
# ANALYSE_ONLY=1 to read the traces already there without running anything.
set -e
N=${1:-40}
OUT=${OUT:-/tmp/korvel-figures}
JOBS=${JOBS:-$(nproc)}
cd "$(dirname "$0")/.."
dotnet build app -c Release -v quiet -nologo >/dev/null
# Without the runtime's diagnostics channel: each run would otherwise open a listening socket in the temporary folder.
export DOTNET_EnableDiagnostics=0
mkdir -p "$OUT"
printf '30 press 540 422\n31 release\n' > "$OUT/start.txt"   # the START button on the 1080 x 1920 screen

run() { # player level
    [ -n "$ANALYSE_ONLY" ] && return
    seq 1 "$N" | xargs -P "$JOBS" -I{} sh -c "dotnet app/bin/Release/net10.0/Korvel.dll --headless --level $2 --bouts 1 \
        --ads fill=0 --seed {} --trace $3 > $OUT/$1-$2-{}.jsonl 2>/dev/null" || true
    # a run whose bout is still undecided after the per-bout limit of game time ends without a bout line
    printf '%-7s level %s: %s of %s bouts won (%s runs)\n' "$1" "$2" \
        "$(cat "$OUT"/$1-$2-*.jsonl | grep '"event":"bout"' | grep -c '"result":"win"')" \
        "$(cat "$OUT"/$1-$2-*.jsonl | grep -c '"event":"bout"')" "$N"
}
if [ -z "$ANALYSE_ONLY" ]; then
    for level in 1 2 3; do run human $level "--bot human"; done
    run slow 1 "--bot human,reaction=0.4"
    run random 1 "--bot random"
    for level in 1 2 3; do run idle $level "--script $OUT/start.txt"; done
fi

cat "$OUT"/human-*.jsonl | awk '
    /"event":"hit","on":"enemy"/ { hits++; if (/"part":"Head"/) { head++; if (/"grade":"(heavy|ko)"/) heavyHead++ } }
    END { printf "clean hits of the human model: %d, on the head %d (%.0f %%), heavy or knock-out on the head %d\n",
          hits, head, 100 * head / (hits ? hits : 1), heavyHead }'

# Level 2: every thrown object that reached the player, and those that came while a pulled-back guard was held.
for f in "$OUT"/human-2-*.jsonl; do cat "$f"; echo '{"event":"file"}'; done | awk '
    /"event":"file"/ { guard = 0 }
    /"event":"gesture"/ { guard = /"name":"(guard|dodge)"/ }
    /"event":"block","on":"player".*"hand":"weapon"/ { all++; blocked++; if (guard) { held++; heldBlocked++ } }
    /"event":"hit","on":"player".*"by":"weapon"/ { all++; if (guard) held++ }
    END { printf "level 2 throws that reached the player: %d, blocked %d (%.0f %%); while a pull-back was held: %d, blocked %d (%.0f %%)\n",
          all, blocked, 100 * blocked / (all ? all : 1), held, heldBlocked, 100 * heldBlocked / (held ? held : 1) }'

# Boxers (levels 1 and 3): a blow starts at "attack"; its window runs 0.5 s to 1.1 s later (frames +30 to +66). A blow
# answered by a pull-back started before its window closed misses unless the player is hit by that hand in the window.
for f in "$OUT"/human-1-*.jsonl "$OUT"/human-3-*.jsonl; do cat "$f"; echo '{"event":"file"}'; done | awk '
    function frame() { match($0, /"frame":[0-9]+/); return substr($0, RSTART + 8, RLENGTH - 8) + 0 }
    function settle(now) { if (open && now > start + 70) { if (dodged && !cut) { n++; if (!hit) miss++ } open = 0 } }
    /"event":"file"/ { settle(1e9); open = 0; next }
    { f = frame(); settle(f) }
    /"event":"attack"/ { open = 1; start = f; hand = /"hand":"left"/ ? "hand.L" : "hand.R"; dodged = 0; hit = 0; cut = 0 }
    open && /"event":"gesture".*"name":"dodge"/ && f <= start + 66 { dodged = 1 }
    open && /"event":"hit","on":"player"/ && index($0, "\"by\":\"" hand "\"") && f >= start + 30 { hit = 1 }
    open && /"event":"hit","on":"enemy"/ && f < start + 30 { cut = 1 }
    END { printf "boxers blows met with a pull-back on the telegraph: %d, missed %d (%.0f %%)\n", n, miss, 100 * miss / (n ? n : 1) }'
