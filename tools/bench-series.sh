#!/usr/bin/env bash
# Runs window bench scenarios by turns, ROUNDS times, each in a process of its own under Xvfb,
# and prints each one's frame_p50_ms: every run, the median and the spread. Window figures
# on a software renderer move with the machine's load, so a figure is only read beside a
# reference run from the same series (e.g. "ref|reference-cubes 600").
#
#   tools/bench-series.sh 5 "ref|reference-cubes 600" "fight|free-fight-window 600"
#   SIZE=1920x1080 tools/bench-series.sh 3 "ref|reference-cubes 600 --size 1920x1080" ...
#   KEY=draw_p50_ms tools/bench-series.sh ...     # another key of the bench line
set -euo pipefail
rounds=${1:?rounds}
shift
here=$(cd "$(dirname "$0")/.." && pwd)
bench=${BENCH:-$here/bench/Blastline.Bench/bin/Release/net10.0/Blastline.Bench.dll}
[ -f "$bench" ] || dotnet build "$here/bench/Blastline.Bench" -c Release >/dev/null
key=${KEY:-frame_p50_ms}
declare -A runs
for ((r = 0; r < rounds; r++)); do
  for spec in "$@"; do
    label=${spec%%|*}
    read -r -a args <<< "${spec#*|}"
    value=$(xvfb-run -n "${DISPLAY_NUMBER:-93}" -s "-screen 0 ${SIZE:-1280x720}x24" dotnet "$bench" "${args[@]}" 2>&1 \
      | grep '^bench frames=' | grep -oE "$key=[0-9.]+" | cut -d= -f2 || true)
    runs[$label]="${runs[$label]:-} ${value:-nan}"
  done
done
for spec in "$@"; do
  label=${spec%%|*}
  sorted=$(tr ' ' '\n' <<< "${runs[$label]}" | grep -v '^$' | sort -g | tr '\n' ' ')
  awk -v label="$label" -v all="$sorted" 'BEGIN {
    n = split(all, v, " "); m = n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2;
    printf "%s: median %s (%s to %s) runs: %s\n", label, m, v[1], v[n], all }'
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
