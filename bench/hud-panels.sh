#!/usr/bin/env bash
# Opens every panel of the head-up menu at Upper Dam (content/scripts/hud-menu.txt without its
# screenshots) under `fieldtrip bench`, a few times, and prints the slowest frame of each panel's
# opening with what its first visible frame had to load or lay out. The machine may be shared and
# noisy: compare medians of several runs, and builds measured in turns on the same machine.
#
#   bench/hud-panels.sh [RUNS]                                         # default 3 runs
#   FIELDTRIP="dotnet /path/to/fieldtrip.dll" bench/hud-panels.sh      # another build
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
RUNS=${1:-3}
FIELDTRIP=${FIELDTRIP:-"$ROOT/fieldtrip"}
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
grep -v '^screenshot' "$ROOT/content/scripts/hud-menu.txt" > "$WORK/hud.txt"
for i in $(seq "$RUNS"); do
    echo "== every panel of the menu at UPPERDAM (run $i of $RUNS)"
    $FIELDTRIP bench --windowed 1280x720 --scene UPPERDAM --script "$WORK/hud.txt" 2>&1 \
        | sed -n -e '/^bench /p' -e '/^panels opened/,$p' || echo "   (no figure: the run failed)"
done
