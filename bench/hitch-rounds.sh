#!/usr/bin/env bash
# Hitches of the game as it is against an earlier commit, in interleaved rounds (A B A B ...) in
# one run, since the machine is shared and noisy.
#
#   bench/hitch-rounds.sh BEFORE-COMMIT [rounds] [level]
#
# Exports BEFORE-COMMIT into a temporary folder, puts this tree's hitch bench and screen tour into
# it (so both sides play the same tour), builds both benches in Release, then runs
# `hitches` of each in turn, `rounds` times (default 3) on level `level` (default 10), each under
# its own virtual screen. Prints every run's summary lines and, per side, min-median-max over the
# rounds of the frame median, the worst frame after the first, their ratio and the frames above
# twice the median. Needs git, Xvfb (xvfb-run) and the .NET SDK; takes about 3 minutes a round.
set -euo pipefail
cd "$(dirname "$0")/.."

before=${1:?usage: bench/hitch-rounds.sh BEFORE-COMMIT [rounds] [level]}
rounds=${2:-3}
level=${3:-10}
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed (apt-get install xvfb xauth)" >&2; exit 2; }

work=$(mktemp -d /tmp/runeway-hitch-rounds.XXXXXX)
trap 'rm -rf "$work"' EXIT
git archive "$before" | tar -x -C "$work"
cp bench/Runeway.Bench/HitchBench.cs bench/Runeway.Bench/Program.cs "$work/bench/Runeway.Bench/"
cp src/Runeway.Game/bot/ScreenTour.cs "$work/src/Runeway.Game/bot/"
# An earlier host loop may not tell where a frame's time went: that side's slow frames are listed without it.
grep -q "LastFrame" "$work/src/Runeway.Desktop/Hosting/HostLoop.cs" || sed -i '/split = () => new Parts(host.LastFrame/d' "$work/bench/Runeway.Bench/HitchBench.cs"
dotnet build -c Release "$work/bench/Runeway.Bench" -v q -nologo >/dev/null
dotnet build -c Release bench/Runeway.Bench -v q -nologo >/dev/null
dll_before="$work/bench/Runeway.Bench/bin/Release/net10.0/Runeway.Bench.dll"
dll_after="$PWD/bench/Runeway.Bench/bin/Release/net10.0/Runeway.Bench.dll"

for ((r = 1; r <= rounds; r++)); do
  for side in before after; do
    dll=dll_$side
    out="$work/$side-$r.txt"
    xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "${!dll}" hitches "$level" >"$out" 2>&1 || true
    echo "round $r, $side ($([ $side = before ] && echo "$before" || git rev-parse --short HEAD)):"
    grep -E '^  (start|median|frames above)' "$out" || { echo "  (no figures; the run said:)"; tail -5 "$out"; }
  done
done

echo "min-median-max over $rounds rounds:"
for side in before after; do
  cat "$work"/$side-*.txt | awk -v side="$side" '
    /^  median/ { m[++n] = $2 + 0; w[n] = $9 + 0; x = $(NF); sub("x", "", x); r[n] = x + 0 }
    /^  frames above/ { o[++k] = $NF + 0 }
    function sorted(a, c,   i, j, t) { for (i = 1; i <= c; i++) for (j = i + 1; j <= c; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t } }
    function mmm(a, c) { sorted(a, c); return a[1] "-" a[int((c + 1) / 2)] "-" a[c] }
    END { printf "  %-6s median %s ms, worst after the first %s ms, worst/median %sx, frames above 2x %s\n", side, mmm(m, n), mmm(w, n), mmm(r, n), mmm(o, k) }'
done
