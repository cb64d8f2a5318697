#!/usr/bin/env bash
# Kills the game with SIGKILL at moments after the results screen of a career run has opened (from at once to
# well after the counting), then reads the player files it left behind: the run's cash, gold and XP and the
# level's completion and bonus must all be there. The run is the results-career scenario (level_01 flown to the
# finish); each try starts from an empty data folder, and the first level's XP stays under a level-up, so the
# balances must equal what the run paid, as the game's log line "Session rewards paid and saved: ..." says.
#
# Usage: tools/KillCheck/kill-after-results.sh [DELAY...]    (seconds after the rewards line; defaults below)
# Needs Xvfb and python3. Exit code 0 when every try kept everything.
set -euo pipefail
cd "$(dirname "$0")/../.."
delays=("$@")
[ ${#delays[@]} -gt 0 ] || delays=(0 0.05 0.2 0.5 0.9 1.3 2 3.5)
source tools/KillCheck/common.sh

failed=0
for delay in "${delays[@]}"; do
  data="$work/data-$delay"
  mkdir -p "$data"
  (cd "$work" && DISPLAY="$display" exec "$game" --data-dir "$data" --play level:level_01 --quit-after 150 \
      --scenario "$root/scenarios/results-career.txt" >"$work/out-$delay.txt" 2>&1) &
  pid=$!
  line=""
  for _ in $(seq 1 3000); do
    line=$(grep -ho 'Session rewards paid and saved: .*' "$data/rotorline.log" 2>/dev/null || true)
    [ -n "$line" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.02
  done
  if [ -z "$line" ]; then
    echo "delay $delay: the run never reached its results"
    kill -9 "$pid" 2>/dev/null || true
    failed=1
    continue
  fi
  sleep "$delay"
  kill -9 "$pid"
  wait "$pid" 2>/dev/null || true
  # "Session rewards paid and saved: cash 455, gold 2, XP 120, place 1"
  read -r cash gold xp <<<"$(sed -E 's/.*cash ([0-9]+), gold ([0-9]+), XP ([0-9]+).*/\1 \2 \3/' <<<"$line")"
  files=$(python3 "$root/tools/KillCheck/readfiles.py" "$data" level_01)
  want="cash $cash gold $gold xp $xp complete 1 bonus"
  if [[ "$files" == "$want"* ]]; then
    echo "killed $delay s after the rewards: kept ($files)"
  else
    echo "killed $delay s after the rewards: LOST (files say '$files', the run paid '$line')"
    failed=1
  fi
done
exit "$failed"
