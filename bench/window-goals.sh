#!/usr/bin/env bash
# Runs the window benchmarks behind the performance goals, each a few times, and prints the lines
# of `fieldtrip bench` that carry each figure. The machine may be shared and noisy: compare
# medians of several runs, and builds measured in turns on the same machine, not single figures.
#
#   bench/window-goals.sh [RUNS]            # default 3 runs of each
#   FIELDTRIP="dotnet /path/to/fieldtrip.dll" bench/window-goals.sh   # another build (it needs
#                                           # the same commands and options)
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
RUNS=${1:-3}
FIELDTRIP=${FIELDTRIP:-"$ROOT/fieldtrip"}
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# The whole trip without its screenshots, and ten seconds of looking round a station at 60 Hz.
grep -v '^screenshot' "$ROOT/content/scripts/ride-the-trip.txt" > "$WORK/ride.txt"
{
    echo "wait 1.5"; echo "click 640 416"; echo "wait 1"; echo "move 640 300"
    for _ in $(seq 600); do echo "drag 3 0"; done
} > "$WORK/rotate.txt"
grep -v '^screenshot' "$ROOT/content/scripts/hud-menu.txt" > "$WORK/hud.txt"

run() {
    local title=$1; shift
    local pattern=$1; shift
    for i in $(seq "$RUNS"); do
        echo "== $title (run $i of $RUNS)"
        $FIELDTRIP bench --windowed 1280x720 "$@" 2>&1 | grep -E "$pattern" || echo "   (no figure: the run failed)"
    done
}

run "CPU, a station left alone, normal pacing (60 fps, after 6 s to settle)" "process tree" \
    --scene UPPERDAM --fps 60 --settle 6 --seconds 10
run "CPU, looking round a station at 60 Hz" "process tree" \
    --scene UPPERDAM --fps 60 --script "$WORK/rotate.txt"
run "Station frame p50 (UPPERDAM with its panels, pacing off)" "^bench" \
    --scene UPPERDAM --settle 4 --seconds 8
run "Slowest frame of a change and process-tree peak, the whole trip (pacing off)" "process tree|slowest frame of each change|^ +[0-9.]+ ms" \
    --script "$WORK/ride.txt"
run "Memory across the station laps (pacing off)" "process tree|^laps|slowest frame of each change" \
    --scene UPPERDAM --script "$ROOT/content/scripts/station-laps.txt"
run "Opening each panel of the head-up menu (its slowest frame)" "^panels opened|^ +[0-9.]+ ms  [A-Za-z]" \
    --scene UPPERDAM --script "$WORK/hud.txt"
run "Switch to a new 4096 panorama, not preloaded" "switch|on screen|decoded" \
    --panorama "$ROOT/content/generated/panoramas/UPPERDAM.jpg" --switch-to "$ROOT/content/generated/panoramas/STONEFORD.jpg" --seconds 4
