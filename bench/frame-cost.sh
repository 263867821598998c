#!/bin/sh
# Frame cost of the demo room in the window: draws frames on the fixed step at 1280x720 under a virtual
# screen (software GL) and prints the app's own frame times (step + draw + swap) for N frames, and the CPU
# time of the whole process per frame (GL worker threads included), taken as the difference between an
# N-frame and a 60-frame run so start-up drops out. Usage: bench/frame-cost.sh PATH/TO/petroom [N]
set -eu
app=$1
frames=${2:-600}
out=$(mktemp -d)
run() {
  /usr/bin/time -f "%U %S" -o "$out/cpu$1" xvfb-run -a -s "-screen 0 1280x720x24" "$app" --screenshot "$out/shot.png" --frames "$1" >"$out/log$1" 2>&1
}
run 60
run "$frames"
grep -o "Drew .*per frame" "$out/log$frames"
paste "$out/cpu60" "$out/cpu$frames" | awk -v n="$frames" '{ printf "CPU %.1f ms per frame\n", (($3 + $4) - ($1 + $2)) * 1000 / (n - 60) }'
rm -rf "$out"
