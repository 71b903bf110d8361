#!/usr/bin/env bash
# Drives every level file in content/levels with the built game's own bot run
# (--headless --bot --level M:L --car N), several processes at once, and prints the table of finished and failed
# drives with the reason and the time, then the wall time.
#   scripts/level-cars.sh          every level with all twelve cars
#   scripts/level-cars.sh --ci     every level with car 0 and one more car picked by the level's number
# VELMORA_BENCH_JOBS sets how many drives run at once (default: half the cores).
# Exit code 0 only when every drive finished.
set -uo pipefail
cd "$(dirname "$0")/.."

quick=()
[ "${1:-}" = "--ci" ] && quick=(--quick)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Velmora.Bench -c Release -v quiet -nologo >/tmp/velmora-level-cars-build.log 2>&1 \
  || { cat /tmp/velmora-level-cars-build.log; echo "level-cars: the build failed"; exit 2; }

out=$(mktemp)
dotnet bench/Velmora.Bench/bin/Release/net10.0/Velmora.Bench.dll "${quick[@]}" level-cars | tee "$out"
last=$(grep -E '^level-cars: [0-9]+ of [0-9]+ finished' "$out" | tail -1)
rm -f "$out"
done=$(sed -n 's/^level-cars: \([0-9]*\) of \([0-9]*\) finished/\1/p' <<<"$last")
all=$(sed -n 's/^level-cars: \([0-9]*\) of \([0-9]*\) finished/\2/p' <<<"$last")
[ -n "$done" ] && [ "$done" = "$all" ] && [ "$all" -gt 0 ]
