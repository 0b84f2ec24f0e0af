#!/usr/bin/env bash
# The shooter's path in the window, scripted with --input, a screenshot at each step:
#   part 1 (StartScene): the title, its shooter button, the sign-up typed on the log-in screen, "Stage" opening;
#   part 2 (Stage, same data folder): the stage won by the kept win script (a fight, a health pack, the data core, the
#   jetpack flight, the bastion), the victory fade, "WinScene", its ranking
#   button, the player's name typed on the time board and sent.
# The network answers at wall-clock times, so the stage is a second run of its own: its frames then match the script's.
# Usage: tests/Koban.Desktop.Tests/EndToEnd/shooter-path.sh OUT_DIR [WIN_SCRIPT WIN_LOAD_FRAME]
# Runs under Xvfb with software GL when no display is set. Exit code: the first failing run's.
set -euo pipefail
repo="$(cd "$(dirname "$0")/../../.." && pwd)"
out="$(mkdir -p "${1:?OUT_DIR}" && cd "$1" && pwd)"
win_script="${2:-$repo/tests/Koban.Game.Tests/Stage/Scripts/stage-win.jsonl}"
# The frame in which the win script's run loads "WinScene" (StagePlaythroughTests.WinLoadFrame for the kept one).
win_frame="${3:-$(grep -oP 'WinLoadFrame = \K[0-9]+' "$repo/tests/Koban.Game.Tests/Stage/StagePlaythroughTests.cs")}"
player="kenta"
game="$repo/src/Koban/bin/Release/net10.0/Koban"
[ -x "$game" ] || dotnet build "$repo/src/Koban" -c Release -nologo -clp:ErrorsOnly
rm -rf "$out/data" && mkdir -p "$out/data"

run() {
  if [ -z "${DISPLAY:-}" ]; then
    LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "$game" "$@"
  else
    "$game" "$@"
  fi
}

# A click at a point of the 1280x720 screen (pixels, origin bottom-left): move, press, release.
click() { printf '{"frame": %d, "pointer": [%d, %d]}\n{"frame": %d, "primary": true}\n{"frame": %d, "primary": false}\n' "$1" "$2" "$3" $(($1 + 1)) $(($1 + 2)); }
text() { printf '{"frame": %d, "text": "%s"}\n' "$1" "$2"; }

{
  printf '{"frame": 1, "pointer": [640, 700]}\n'
  click 40 440 85            # "LogIn Button": the title's "シューター (ログイン)  Shooter"
  click 60 960 180           # the log-in mode's "Sign Up": to the sign-up mode
  click 70 715 539; text 74 "$player"
  click 80 715 431; text 84 "pw-$player-1"
  click 90 715 323; text 94 "$player@example.com"
  click 110 320 180          # the sign-up mode's "Sign Up"
} > "$out/part1.jsonl"
run --scene StartScene --seed 1 --data-dir "$out/data" --input "$out/part1.jsonl" --frames 240 --log "$out/part1.log" \
  --screenshot "30:$out/1-title.png" --screenshot "100:$out/2-sign-up.png" --screenshot "230:$out/3-stage-start.png"

{
  cat "$win_script"
  w=$win_frame
  click $((w + 40)) 840 155                      # "To Ranking Button"
  click $((w + 80)) 250 320; text $((w + 84)) "$player"   # the name field
  click $((w + 90)) 148 232                      # "SendButton"
} > "$out/part2.jsonl"
# Moments of the kept win script's run (frames as its pilot's log in StagePlaythroughTests prints them): a health pack
# taken at 55 health, the data core, the flight up to the jetpack ledge, the launcher against the bastion.
moments=()
if [ -z "${2:-}" ]; then
  moments=(--screenshot "3330:$out/5-health-pack.png" --screenshot "6226:$out/6-data-core.png"
    --screenshot "6672:$out/7-jetpack-flight.png" --screenshot "7120:$out/8-bastion.png")
fi
run --scene Stage --seed 1 --fixed-dt 0.016666668 --no-frame-cap --data-dir "$out/data" --input "$out/part2.jsonl" --frames $((win_frame + 200)) \
  --log "$out/part2.log" --screenshot "200:$out/4-fight.png" "${moments[@]}" --screenshot "$((win_frame - 150)):$out/9-victory-fade.png" \
  --screenshot "$((win_frame + 30)):$out/10-win-scene.png" --screenshot "$((win_frame + 190)):$out/11-ranking.png"
grep -h "Level Stage\|Stopped after" "$out/part2.log"
