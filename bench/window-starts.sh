#!/usr/bin/env bash
# Starts the game's window many times on a busy machine and counts the starts that crashed.
#
#   bench/window-starts.sh [starts] [screens] [busy-loops] [frames]
#
# Defaults: 300 starts spread over 6 virtual screens (one Xvfb each, one window at a time on each,
# as the window tests run), one busy loop per core, 30 frames per start. A window alone on its
# screen is the hard case: the X server resets whenever its last client leaves, and a window that
# connects during that reset does not open. Needs Xvfb and a built solution (dotnet build
# Runeway.slnx). Prints each crash (exit code, signal, the folder with its output and core dump)
# and a summary line; exits 1 if any start crashed.
set -uo pipefail
cd "$(dirname "$0")/.."

starts=${1:-300}
screens=${2:-6}
busy=${3:-$(nproc)}
frames=${4:-30}

dll=$(ls -t src/Runeway.Desktop/bin/*/net*/Runeway.Desktop.dll 2>/dev/null | head -1)
if [ -z "$dll" ]; then
  echo "Runeway.Desktop.dll not found: run 'dotnet build Runeway.slnx' first" >&2
  exit 2
fi
command -v Xvfb >/dev/null || { echo "Xvfb is not installed (apt-get install xvfb)" >&2; exit 2; }
dll=$(realpath "$dll")
out=$(mktemp -d /tmp/runeway-window-starts.XXXXXX)

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT

# One screen: its own Xvfb (it picks a free display number), then its share of the starts, one
# after another. Writes "run exit-code" lines.
screen() {
  local lane=$1 count=$2 xpid display
  Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$out/display-$lane" 2>"$out/xvfb-$lane.log" &
  xpid=$!
  for _ in $(seq 100); do [ -s "$out/display-$lane" ] && break; sleep 0.1; done
  display=:$(tr -d '\n' <"$out/display-$lane")
  for ((i = 1; i <= count; i++)); do
    local dir="$out/run-$lane-$i"
    mkdir -p "$dir"
    (cd "$dir" && ulimit -c unlimited 2>/dev/null
     DISPLAY=$display dotnet "$dll" --demo --frames "$frames" --screenshot "$dir/shot.png" --size 720x1280 \
       --data-dir "$dir" >"$dir/stdout.txt" 2>"$dir/stderr.txt")
    echo "$lane-$i $?"
  done >"$out/results-$lane"
  kill "$xpid" 2>/dev/null
}

for ((i = 0; i < busy; i++)); do
  (while :; do :; done) &
  pids+=($!)
done

echo "$starts starts on $screens screens, $busy busy loops on $(nproc) cores, $frames frames each; output under $out"
begin=$(date +%s)
lanes=()
for ((lane = 1; lane <= screens; lane++)); do
  share=$(( starts / screens + (lane <= starts % screens ? 1 : 0) ))
  screen "$lane" "$share" &
  lanes+=($!)
done
wait "${lanes[@]}"
seconds=$(( $(date +%s) - begin ))

crashes=0
failures=0
while read -r run code; do
  [ "$code" = 0 ] && continue
  if [ "$code" -gt 128 ]; then
    crashes=$((crashes + 1))
    echo "run $run: exit $code (SIG$(kill -l $((code - 128)) 2>/dev/null)), see $out/run-$run"
  else
    failures=$((failures + 1))
    echo "run $run: exit $code: $(head -c 300 "$out/run-$run/stderr.txt")"
  fi
done < <(cat "$out"/results-*)

echo "window starts: $starts in $seconds s, crashes: $crashes, other failures: $failures"
[ "$crashes" -eq 0 ] && [ "$failures" -eq 0 ] && rm -rf "$out"
[ "$crashes" -eq 0 ]
