#!/usr/bin/env bash
# Kills the game with SIGKILL while it opens a mystery box, at a random moment each try, then starts it again
# from the files the kill left and reads what the player has. Each try starts from the prepared save
# scenarios/saves/box-ready (a box four hours old; 1500 cash, 12 gold, level 5) and plays
# tools/KillCheck/open-box.txt (the box button, then a click on the box: two seconds of shaking, then the
# opening). The moment is drawn at random: either a time from 1.6 to 2.6 s after the click on the box (the box
# opens about 2 s after it), or at once after the first, second or third write of a player file from the click
# on (the opening writes the save, the item file, then the save again: a kill there lands between two writes).
#
# After each kill the game is started twice more from that folder (headless, a while later on its clock), and
# the files are read after each start. Exactly one of these must hold, the same after both starts:
#   - the box is still to open (its stamp as saved, 2026-06-01T10:00:00Z) and the purse is 1500 cash, 12 gold;
#   - the box is opened (a new stamp) and exactly its reward is paid: 800 to 1500 cash or 1 to 3 gold, the
#     amount the killed game logged when it got as far as logging it.
#
# Usage: tools/KillCheck/kill-box-opening.sh [RUNS]    (default 50; KILL_MOMENT=write:1 or time:2.1 fixes the moment)
# Needs Xvfb and python3 (Linux: inotify). Exit code 0 when every try passed.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-50}
source tools/KillCheck/common.sh

readbox() { (cd "$root/tools/KillCheck" && python3 readbox.py "$1"); }
# One start of the game from the folder, up to its main menu, then out (each start writes its log anew).
restart() {
  local data=$1
  (cd "$work" && exec "$game" --headless --data-dir "$data" --clock 2026-06-01T14:30:00Z --quit-after 6 >/dev/null 2>&1) || true
  grep -q 'Main menu ready' "$data/rotorline.log"
}

original="stamp 2026-06-01T10:00:00.000Z cash 1500 gold 12"
failed=0
declare -A raw_kinds=()
declare -A outcomes=()
for i in $(seq 1 "$runs"); do
  data="$work/data-$i"
  mkdir -p "$data"
  cp "$root"/scenarios/saves/box-ready/{ZBData.ZBS,VSData.ZBS,prefs.json} "$data/"
  if [ -n "${KILL_MOMENT:-}" ]; then
    moment=$KILL_MOMENT
  elif (( RANDOM % 2 )); then
    moment="time:$(python3 -c 'import random; print(f"{random.uniform(1.6, 2.6):.3f}")')"
  else
    moment="write:$((1 + RANDOM % 3))"
  fi
  (cd "$work" && DISPLAY="$display" exec "$game" --data-dir "$data" --clock 2026-06-01T14:00:00Z --quit-after 60 \
      --scenario "$root/tools/KillCheck/open-box.txt" >"$work/out-$i.txt" 2>&1) &
  pid=$!
  killed=$(python3 "$root/tools/KillCheck/killat.py" "$pid" "$data/rotorline.log" \
      "click UI_MysteryBoxMenu/Panel/Edge/Card/Closed/Box" "$moment") || {
    echo "try $i ($moment): $killed"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    failed=1
    continue
  }
  wait "$pid" 2>/dev/null || true
  logged=$(grep -ho 'Mystery box opened and saved: .*' "$data/rotorline.log" || true)

  # What the kill left on disk, before any start repairs it.
  raw=$(readbox "$data")
  case "$raw" in
    "$original carried -") kind="before the opening wrote anything" ;;
    *"cash 1500 gold 12 carried "[CG]*) kind="save written, item file not yet (the save carries the reward)" ;;
    *" carried "[CG]*) kind="save and item file written, the save still carries the reward" ;;
    *"cash 1500 gold 12 carried -") kind="new stamp saved, the reward neither in the item file nor carried" ;;
    *" carried -") kind="every write of the opening done" ;;
    *) kind="unexpected: $raw" ;;
  esac
  raw_kinds["$kind"]=$(( ${raw_kinds["$kind"]:-0} + 1 ))

  verdict=""
  settled="-"
  states=()
  for start in 1 2; do
    if ! restart "$data"; then
      verdict="the start $start after the kill did not reach the main menu"
      break
    fi
    states+=("$(readbox "$data" | sed 's/ carried .*//')")
  done
  if [ -z "$verdict" ]; then
    settled=${states[0]}
    read -r _ stamp _ cash _ gold <<<"$settled"
    if [ "${states[1]}" != "$settled" ]; then
      verdict="the second start changed it: '$settled' then '${states[1]}'"
    elif [ "$settled" = "$original" ]; then
      verdict="ok: box still to open, purse unchanged"
    elif [ "$stamp" = "2026-06-01T10:00:00.000Z" ]; then
      verdict="box still to open but the purse changed"
    else
      paid=""
      if [ "$gold" = 12 ] && (( cash >= 2300 && cash <= 3000 && (cash - 1500) % 100 == 0 )); then paid="Cash $((cash - 1500))"; fi
      if [ "$cash" = 1500 ] && (( gold >= 13 && gold <= 15 )); then paid="Gold $((gold - 12))"; fi
      if [ -z "$paid" ]; then
        verdict="box opened but the purse is not the purse plus one reward"
      elif [ -n "$logged" ] && [ "$logged" != "Mystery box opened and saved: $paid" ]; then
        verdict="box opened, paid $paid, but the game had drawn '${logged#Mystery box opened and saved: }'"
      else
        verdict="ok: box opened, $paid paid"
      fi
    fi
  fi
  case "$verdict" in
    ok:*) outcomes["${verdict%%,*}"]=$(( ${outcomes["${verdict%%,*}"]:-0} + 1 )) ;;
    *) failed=1 ;;
  esac
  echo "try $i ($moment, $killed): on disk: $kind; after two starts: $settled -> $verdict"
done

echo
echo "What the kills left on disk:"
for k in "${!raw_kinds[@]}"; do echo "  ${raw_kinds[$k]} x $k"; done
echo "What the player had after starting again:"
for k in "${!outcomes[@]}"; do echo "  ${outcomes[$k]} x $k"; done
exit "$failed"
