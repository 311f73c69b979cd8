#!/usr/bin/env bash
# CPU of the app's window beside an empty raylib window, measured side by side over the same seconds under Xvfb.
#   bench/Window/cpu.sh [SECONDS]          (default 20; needs Xvfb)
# Runs at once: the baseline (an empty raylib window clearing and swapping at 60 fps), our window on a still
# screen, with one small thing moving every frame, with everything moving every frame, and the app itself idle
# on its viewer and browsing a person a second (python3 seeds a registered profile; xdotool presses the key); prints the CPU time each used per second of wall
# time and per 60th of a second, and the ratio to the baseline (targets: still <= 0.25, busy <= 1).
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-20}"
warmup=4
command -v Xvfb >/dev/null || { echo "Xvfb is not installed; nothing measured."; exit 1; }
dotnet build src/Desktop -c Release --nologo -v quiet >/dev/null
dotnet build bench/Window/Baseline -c Release --nologo -v quiet >/dev/null
app=src/Desktop/bin/Release/net10.0/dating
baseline=bench/Window/Baseline/bin/Release/net10.0/window-baseline
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp >"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
export DISPLAY=":$(head -1 "$work/display")"
run_for=$((warmup + seconds + 3))

"$baseline" "$run_for" 2>"$work/baseline.log" & pids+=($!)
"$app" --sample still --data-dir "$work/still" --exit-after "$run_for" 2>"$work/still.log" & pids+=($!)
"$app" --sample busy --data-dir "$work/busy" --exit-after "$run_for" 2>"$work/busy.log" & pids+=($!)
"$app" --sample scroll --data-dir "$work/scroll" --exit-after "$run_for" 2>"$work/scroll.log" & pids+=($!)
# The app itself on its embedded server, for a registered user (a woman, so men are shown): left alone on the
# viewer, and browsing one person a second with the arrow key.
seed() {
  mkdir -p "$1"
  python3 - "$1/prefs.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, text TEXT, integer INTEGER) WITHOUT ROWID")
for key, value in [("MyID", "4242"), ("MyName", "Bench"), ("MyAge", 30), ("MyGender", 1), ("AboutMe", "")]:
    db.execute("INSERT OR REPLACE INTO prefs VALUES (?, ?, ?, ?)", (key, 1, value, None) if isinstance(value, str) else (key, 2, None, value))
db.commit()
PY
}
seed "$work/idle"
seed "$work/browse"
"$app" --data-dir "$work/idle" --exit-after "$run_for" 2>"$work/idle.log" & pids+=($!)
"$app" --data-dir "$work/browse" --exit-after "$run_for" 2>"$work/browse.log" & pids+=($!)
browser=${pids[5]}
"$app" --sample bubbles --data-dir "$work/bubbles" --exit-after "$run_for" 2>"$work/bubbles.log" & pids+=($!)
names=("empty raylib window, 60 fps (baseline)" "our window, still screen" "our window, busy: one thing moving" "our window, busy: everything moving" "the app, idle on the viewer" "the app, browsing a person a second" "our window, 300 bubbles scrolled each frame")
logs=(baseline still busy scroll idle browse bubbles)
targets=("" "<= 0.25" "<= 1.00" "<= 1.00" "<= 0.25" "<= 1.00" "")

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
sleep "$warmup"
browse=false
if command -v xdotool >/dev/null; then
  window=$(xdotool search --all --sync --onlyvisible --pid "$browser" --name '^Dating$' | head -1)
  xdotool windowraise "$window"
  xdotool mousemove --window "$window" 225 450
  xdotool windowfocus --sync "$window"
  browse=true
else
  names[5]="the app, browsing (no xdotool: left idle)"
fi
declare -a before after
for i in 0 1 2 3 4 5 6; do before[$i]=$(ticks "${pids[$i]}"); done
start=$(date +%s.%N)
# The arrow key goes to the focused window.
for _ in $(seq "$seconds"); do
  if $browse; then xdotool key Right; fi
  sleep 1
done
for i in 0 1 2 3 4 5 6; do after[$i]=$(ticks "${pids[$i]}"); done
end=$(date +%s.%N)
wait "${pids[@]}" 2>/dev/null || true
hz=$(getconf CLK_TCK)

printf '%-40s %10s %14s %8s %8s  %s\n' "window" "CPU ms/s" "ms per 1/60 s" "ratio" "target" "frames drawn / run"
base=""
for i in 0 1 2 3 4 5 6; do
  ms_per_s=$(awk -v a="${before[$i]}" -v b="${after[$i]}" -v hz="$hz" -v s="$start" -v e="$end" 'BEGIN { printf "%.1f", (b - a) * 1000 / hz / (e - s) }')
  [ -z "$base" ] && base=$ms_per_s
  ratio=$(awk -v x="$ms_per_s" -v b="$base" 'BEGIN { printf "%.3f", x / b }')
  per_frame=$(awk -v x="$ms_per_s" 'BEGIN { printf "%.2f", x / 60 }')
  log=$work/${logs[$i]}.log
  frames=$(grep -o 'after [0-9]* frames, [0-9]* of them drawn' "$log" | awk '{print $4 " / " $2}')
  printf '%-40s %10s %14s %8s %8s  %s\n' "${names[$i]}" "$ms_per_s" "$per_frame" "$ratio" "${targets[$i]}" "$frames"
done
echo
echo "Our code's share of a frame, as the window measured it (step: the frame's steps and layout, every frame;"
echo "build: the draw list; paint: our draw commands and the draw calls they issue; show: the renderer finishing the"
echo "frame and the copy to the screen):"
for i in 1 2 3 4 5 6; do
  printf '  %-40s %s\n' "${names[$i]}" "$(grep -o 'Frame costs: .*' "$work/${logs[$i]}.log" | sed 's/Frame costs: //')"
done
echo "(people browsed: $(grep -c 'Like profile' "$work/browse.log" || true))"
echo "(over ${seconds} s of wall time after ${warmup} s of warm-up, CPU from /proc at ${hz} ticks a second, $(nproc) cores)"
