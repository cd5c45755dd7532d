#!/usr/bin/env bash
# Plays seeds with the headless autoplay, each in a data folder of its own, then re-simulates every replay the run
# kept (the last 20) in a fresh process with --headless --replay, and counts how many ended as they were played.
# Each one that did not is named with the game's own line on why.
#
# usage: tools/replay-sweep.sh SEEDS MATCHES [--app DIR] [--jobs N] [--out DIR] [-- AUTOPLAY OPTIONS...]
#   SEEDS        1-6, or 1,4,9, or 11
#   MATCHES      matches per seed
#   --app DIR    a built game (a folder with Kartling.App.dll and its content/) instead of building this checkout
#   --jobs N     replays re-simulated at a time (default 4)
#   --out DIR    keep the runs and their replays there (default: a temporary folder, removed at the end)
#   -- ...       passed on to every autoplay run, e.g. -- --bot newcomer
# Prints "N of M re-simulated exactly"; exits 1 when any did not.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
[ $# -ge 2 ] || { sed -n '6,14p' "$0" >&2; exit 2; }
seeds_arg=$1 matches=$2
shift 2
app="" jobs=4 out=""
extra=()
while [ $# -gt 0 ]; do
    case "$1" in
        --app) app=$2; shift 2 ;;
        --jobs) jobs=$2; shift 2 ;;
        --out) out=$2; shift 2 ;;
        --) shift; extra=("$@"); break ;;
        *) echo "replay-sweep: unknown option $1" >&2; exit 2 ;;
    esac
done

seeds=()
IFS=',' read -ra parts <<<"$seeds_arg"
for p in "${parts[@]}"; do
    if [[ $p =~ ^([0-9]+)-([0-9]+)$ ]]; then seeds+=($(seq "${BASH_REMATCH[1]}" "${BASH_REMATCH[2]}"))
    elif [[ $p =~ ^[0-9]+$ ]]; then seeds+=("$p")
    else echo "replay-sweep: seeds are like 1-6 or 1,4,9, not '$p'" >&2; exit 2; fi
done

keep=1
if [ -z "$out" ]; then out=$(mktemp -d); keep=0; fi
mkdir -p "$out"
trap '[ $keep = 1 ] || rm -rf "$out"' EXIT

if [ -z "$app" ]; then
    app="$out/app"
    dotnet build -c Release "$repo/src/Kartling.App" -o "$app" -v quiet -nologo >"$out/build.log" 2>&1 \
        || { cat "$out/build.log" >&2; echo "replay-sweep: the build failed" >&2; exit 1; }
fi
[ -f "$app/Kartling.App.dll" ] || { echo "replay-sweep: no Kartling.App.dll in $app" >&2; exit 1; }

for s in "${seeds[@]}"; do
    dir="$out/seed$s"
    rm -rf "$dir"
    dotnet "$app/Kartling.App.dll" --headless --autoplay --matches "$matches" --seed "$s" --data-dir "$dir" "${extra[@]}" \
        >"$out/seed$s.autoplay" 2>&1 || { echo "replay-sweep: seed $s: the autoplay failed (see $out/seed$s.autoplay)" >&2; exit 1; }
done

# One line per replay: "ok FILE" or "drift FILE: why".
resim() {
    local file=$1 app=$2 output
    output=$(dotnet "$app/Kartling.App.dll" --headless --replay "$file" 2>&1) || true
    if grep -qx "replay: it ended as it was played" <<<"$output"; then echo "ok $file"
    else echo "drift $file: $(grep -m1 '^replay: it did not play\|could not\|refused' <<<"$output" || echo "${output##*$'\n'}")"; fi
}
export -f resim
find "$out" -path "$out/seed*/replays/*.replay" | sort | xargs -r -P "$jobs" -I{} bash -c 'resim "$1" "$2"' _ {} "$app" >"$out/results"

total=$(wc -l <"$out/results")
exact=$(grep -c '^ok ' "$out/results" || true)
grep '^drift ' "$out/results" | sed "s|$out/||" || true
echo "$exact of $total re-simulated exactly"
[ "$exact" = "$total" ]
