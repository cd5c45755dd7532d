#!/usr/bin/env bash
# Prints the table of how a match plays, from one Release build and the game's own headless autoplay:
#   newcomer bot, fresh profiles, SEEDS x 50 matches: wins in matches 1-10 and 41-50, the player still in 15 s
#     after GO in matches 1-10;
#   standard bot, SEEDS x 50: win rate by map and by ten matches;
#   endurance, 4 seeds x 200 at 60 and 20 fps, both bots: stalls, matches past 180 s, the longest, win rate by 50;
#   frame rate, 4 seeds x 100 at 20, 60 and 144 fps, both bots: win rate and median match length.
# The same seed gives the same run, so the frame-rate rows at 20 and 60 fps are the first 100 matches of the
# endurance runs (same seeds, same profiles), not runs of their own.
#
# usage: tools/match-goals.sh [--repo DIR] [--seeds N] [--jobs N] [--out DIR] [--only PARTS]
#                             [--app DIR] [--from DIR]
#   --repo DIR   the checkout to build and measure (default: the one this script is in)
#   --seeds N    seeds for the newcomer and standard rows (default 10; 1..N)
#   --jobs N     runs at a time (default 6, at most 6)
#   --out DIR    keep the build and every run's output there (default: a temporary folder, removed at the end)
#   --only PARTS measure only these parts, comma-separated: newcomer, standard, endurance (quicker while tuning)
#   --app DIR    measure this build (a folder with Kartling.App.dll and its content/) instead of building;
#                handy for trying values in its content/match.json
#   --from DIR   no build and no runs: print the table again from the runs kept in DIR (an earlier --out)
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seeds=10
jobs=6
out=""
only=""
from=""
prebuilt=""
while [ $# -gt 0 ]; do
    case "$1" in
        --repo) repo="$(cd "$2" && pwd)"; shift 2 ;;
        --seeds) seeds="$2"; shift 2 ;;
        --jobs) jobs="$2"; shift 2 ;;
        --out) out="$2"; shift 2 ;;
        --only) only="$2"; shift 2 ;;
        --from) from="$(cd "$2" && pwd)"; shift 2 ;;
        --app) prebuilt="$(cd "$2" && pwd)"; shift 2 ;;
        -h|--help) sed -n '2,21p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "match-goals: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done
case "$seeds" in ''|*[!0-9]*) echo "match-goals: --seeds needs a whole number" >&2; exit 2 ;; esac
case "$jobs" in ''|*[!0-9]*) echo "match-goals: --jobs needs a whole number" >&2; exit 2 ;; esac
[ "$jobs" -ge 1 ] || jobs=1
[ "$jobs" -le 6 ] || jobs=6
for p in ${only//,/ }; do
    case "$p" in newcomer|standard|endurance) ;; *) echo "match-goals: --only takes newcomer, standard and endurance, got '$p'" >&2; exit 2 ;; esac
done
# Whether a part of the table is measured.
part() { [ -z "$only" ] || [[ ",$only," == *",$1,"* ]]; }

endurance_seeds="101 102 103 104"
keep=1
if [ -n "$from" ]; then
    out="$from"
    seeds="$(ls "$out"/runs/newcomer-60-s*-m50.txt "$out"/runs/standard-60-s*-m50.txt 2>/dev/null | sed 's/.*-s\([0-9]*\)-m50.txt/\1/' | sort -un | wc -l)"
elif [ -z "$out" ]; then out="$(mktemp -d "${TMPDIR:-/tmp}/match-goals.XXXXXX")"; keep=0; fi
mkdir -p "$out/runs" "$out/data"
out="$(cd "$out" && pwd)"
[ "$keep" = 1 ] || trap 'rm -rf "$out"' EXIT
maps="$(jq -r '[.maps[].id] | join(" ")' <(sed 's#^\s*//.*##' "$repo/content/maps.json"))"
if [ ! -f "$out/commit" ]; then
    { git -C "$repo" rev-parse --short HEAD 2>/dev/null || echo "$repo"; } | tr -d '\n' >"$out/commit"
    [ -z "$(git -C "$repo" status --porcelain --untracked-files=no 2>/dev/null)" ] || echo -n " with uncommitted changes" >>"$out/commit"
    echo >>"$out/commit"
fi

if [ -z "$from" ]; then

if [ -n "$prebuilt" ]; then
    app="$prebuilt/Kartling.App.dll"
    echo "$prebuilt" >"$out/commit"
else
    echo "building $(cat "$out/commit") ..." >&2
    dotnet build -c Release "$repo/src/Kartling.App" -o "$out/app" -v quiet -nologo >"$out/build.log" 2>&1 \
        || { cat "$out/build.log" >&2; echo "match-goals: the build failed" >&2; exit 1; }
    app="$out/app/Kartling.App.dll"
fi

# One run: bot fps seed matches. Its output goes to runs/BOT-FPS-SSEED-MMATCHES.txt.
run_one() {
    local bot="$1" fps="$2" seed="$3" matches="$4"
    local name="$bot-$fps-s$seed-m$matches"
    dotnet "$app" --headless --autoplay --bot "$bot" --fps "$fps" --seed "$seed" --matches "$matches" \
        --no-analytics --data-dir "$out/data/$name" >"$out/runs/$name.tmp" 2>&1 \
        && mv "$out/runs/$name.tmp" "$out/runs/$name.txt" \
        || echo "match-goals: run $name failed (see $out/runs/$name.tmp)" >&2
    rm -rf "$out/data/$name"
}
export -f run_one
export app out

{
    if part endurance; then
        # The longest runs first, so the last ones to finish are short.
        for bot in standard newcomer; do
            for s in $endurance_seeds; do echo "$bot 60 $s 200"; echo "$bot 20 $s 200"; echo "$bot 144 $s 100"; done
        done
    fi
    for s in $(seq 1 "$seeds"); do
        if part newcomer; then echo "newcomer 60 $s 50"; fi
        if part standard; then echo "standard 60 $s 50"; fi
    done
} >"$out/jobs.txt"
echo "$(wc -l <"$out/jobs.txt") runs, $jobs at a time ..." >&2
start=$SECONDS
xargs -P "$jobs" -L 1 bash -c 'run_one "$@"' _ <"$out/jobs.txt"
echo "runs took $((SECONDS - start)) s" >&2
fi

# The per-match lines of a set of runs: "match N: map M, place P, kills K, S s", as "N M P S" (one run after another).
matches_of() {
    local f
    for f in "$@"; do
        [ -f "$f" ] || continue
        awk '/^match [0-9]+:/ { gsub(/[:,]/, ""); print $2, $4, $6, $9 }' "$f"
    done
}
files() { ls "$out"/runs/"$1"-"$2"-s*-m"$3".txt 2>/dev/null || true; }
pct() { awk -v a="$1" -v b="$2" 'BEGIN { if (b == 0) print "-"; else printf "%.1f %%", 100 * a / b }'; }

echo
echo "== how a match plays: $(cat "$out/commit") =="

if part newcomer; then
    # shellcheck disable=SC2046
    matches_of $(files newcomer 60 50) | awk -v seeds="$seeds" '
        { n = $1; win = ($3 == 1); out15 = ($3 > 1 && $4 <= 15)
          if (n <= 10) { a++; aw += win; ain += !out15 } if (n > 40 && n <= 50) { b++; bw += win }
          g = int((n - 1) / 10); gn[g]++; gw[g] += win; if (g > gmax) gmax = g }
        END {
          printf "newcomer bot, %d seeds x 50 matches, fresh profiles (goals: 25-45 %%, 10-25 %%, at least 75 %%)\n", seeds
          printf "  wins in matches 1-10:                %5.1f %% (%d of %d)\n", a ? 100 * aw / a : 0, aw, a
          printf "  wins in matches 41-50:               %5.1f %% (%d of %d)\n", b ? 100 * bw / b : 0, bw, b
          printf "  still in 15 s after GO, matches 1-10: %5.1f %% (%d of %d)\n", a ? 100 * ain / a : 0, ain, a
          printf "  wins by ten matches:"; for (g = 0; g <= gmax; g++) printf " %.0f %%", 100 * gw[g] / gn[g]; printf "\n" }'
fi

if part standard; then
    # shellcheck disable=SC2046
    matches_of $(files standard 60 50) | awk -v seeds="$seeds" -v maps="$maps" '
        { n = $1; win = ($3 == 1); all++; w += win; mn[$2]++; mw[$2] += win
          g = int((n - 1) / 10); gn[g]++; gw[g] += win; if (g > gmax) gmax = g }
        END {
          split(maps, id, " ")
          printf "standard bot, %d seeds x 50 matches (goal: the win rate falls along the maps and the matches)\n", seeds
          printf "  win rate: %.1f %% of %d\n", all ? 100 * w / all : 0, all
          printf "  by map:"; for (m = 0; m < length(id); m++) if (mn[m]) printf " %s %.0f %% (%d)", id[m + 1], 100 * mw[m] / mn[m], mn[m]; printf "\n"
          printf "  by ten matches:"; for (g = 0; g <= gmax; g++) printf " %.0f %%", 100 * gw[g] / gn[g]; printf "\n" }'
fi

if part endurance; then
    echo "endurance, 4 seeds x 200 matches (goals: none past 180 s, stalls at most 1 %)"
    for bot in standard newcomer; do
        for fps in 60 20; do
            set -- $(files "$bot" "$fps" 200)
            stalls=0
            for f in "$@"; do
                s="$(sed -n 's/^stalls ([^)]*): \([0-9]*\)$/\1/p' "$f")"
                stalls=$((stalls + ${s:-0}))
            done
            matches_of "$@" | awk -v bot="$bot" -v fps="$fps" -v stalls="$stalls" '
                { all++; if ($4 > 180) over++; if ($4 > longest) longest = $4
                  k = int(($1 - 1) / 50); kn[k]++; kw[k] += ($3 == 1); if (k > kmax) kmax = k }
                END {
                  printf "  %-8s %3d fps: %d matches, stalls %d (%.1f %%), past 180 s %d, longest %.1f s; wins by fifty:", bot, fps, all, stalls, all ? 100 * stalls / all : 0, over + 0, longest
                  for (k = 0; k <= kmax; k++) printf " %.0f %%", 100 * kw[k] / kn[k]; printf "\n" }'
        done
    done
    echo "frame rate, 4 seeds x 100 matches (goals: win rates within 4 points, median lengths within 15 %)"
    for bot in standard newcomer; do
        line=""
        for fps in 20 60 144; do
            if [ "$fps" = 144 ]; then set -- $(files "$bot" 144 100); else set -- $(files "$bot" "$fps" 200); fi
            line="$line $(matches_of "$@" | awk '$1 <= 100 { print }' | sort -k4,4g | awk -v fps="$fps" '
                { n++; w += ($3 == 1); len[n] = $4 }
                END { m = n % 2 ? len[(n + 1) / 2] : (len[n / 2] + len[n / 2 + 1]) / 2; printf "%s:%.4f:%.2f:%d", fps, n ? w / n : 0, m, n }')"
        done
        echo "$line" | awk -v bot="$bot" '
            { lo = 1; hi = 0; mlo = 1e9; mhi = 0
              for (i = 1; i <= NF; i++) { split($i, p, ":"); s = s sprintf(" %s fps %.1f %% / %.1f s;", p[1], 100 * p[2], p[3])
                if (p[2] < lo) lo = p[2]; if (p[2] > hi) hi = p[2]; if (p[3] < mlo) mlo = p[3]; if (p[3] > mhi) mhi = p[3] }
              printf "  %-8s win rate / median length:%s spread %.1f points, %.0f %%\n", bot, s, 100 * (hi - lo), (mlo > 0 ? 100 * (mhi - mlo) / mlo : 0) }'
    done
fi
[ "$keep" = 0 ] || echo "(runs kept in $out/runs)"
