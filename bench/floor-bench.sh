#!/usr/bin/env bash
# The window program beside the floor (bench/Tolvo.Floor: 60 textured quads at 540 x 960), in
# interleaved rounds on the same X server with software GL:
#   - a window frame of the demo table while its cards move and once settled (game-frame), beside
#     the floor's frame drawn straight and through a render texture (both with no frame cap);
#   - CPU (cores) at a still main menu beside the floor at 60 frames/s;
#   - start-up to the first frame beside the floor's.
# Usage: bench/floor-bench.sh [rounds (default 3)] [measured seconds of CPU (default 8)]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-3}
measure=${2:-8}
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
export LIBGL_ALWAYS_SOFTWARE=1

for project in src/Tolvo.Desktop bench/Tolvo.Bench bench/Tolvo.Floor; do
  dotnet build -c Release -v q -nologo "$root/$project" >/dev/null
done
game=$root/src/Tolvo.Desktop/bin/Release/net10.0/tolvo
bench=$root/bench/Tolvo.Bench/bin/Release/net10.0/Tolvo.Bench
floor=$root/bench/Tolvo.Floor/bin/Release/net10.0/Tolvo.Floor
prefs=$(mktemp -d)
results=$(mktemp)
trap 'rm -rf "$prefs" "$results"' EXIT

# CPU ticks of a process, all its threads (fields 14 and 15 of /proc/PID/stat).
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

# Starts a command, lets it settle, then prints the cores it used over the measured seconds.
cores() {
  "$@" >/dev/null 2>&1 &
  local pid=$! before after
  sleep 5
  before=$(ticks "$pid")
  sleep "$measure"
  after=$(ticks "$pid")
  kill -TERM "$pid"
  wait "$pid" || true
  awk -v d=$((after - before)) -v hz="$(getconf CLK_TCK)" -v s="$measure" 'BEGIN { printf "%.3f", d / hz / s }'
}

first_frame() { "$@" 2>&1 | sed -n 's/^First frame drawn \([0-9]*\) ms after start\./\1/p' | head -n 1; }
median_of() { sed -n "s/^  $1.*median *\([0-9.]*\).*/\1/p; s/^floor frame ($1.*median \([0-9]*\).*/\1/p" | head -n 1; }

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq "$rounds"); do
  straight=$("$floor" --fps 0 --frames 1000 2>/dev/null | median_of straight)
  table=$("$bench" game-frame 600 2>/dev/null)
  moving=$(median_of "while dealt" <<<"$table")
  settled=$(median_of settled <<<"$table")
  textured=$("$floor" --fps 0 --frames 1000 --render-texture 2>/dev/null | median_of "render texture")
  floor_cpu=$(cores "$floor" --fps 60)
  menu_cpu=$(cores "$game" --size 540x960 --prefs "$prefs")
  floor_first=$(first_frame "$floor" --frames 1)
  game_first=$(first_frame "$game" --size 540x960 --prefs "$prefs" --verbose --quit-after 1)
  echo "round $round: frame (us) floor straight $straight, through texture $textured, table moving $moving, settled $settled;" \
    "cores floor@60 $floor_cpu, still menu $menu_cpu; first frame (ms) floor $floor_first, game $game_first;" \
    "load $(cut -d' ' -f1 /proc/loadavg)"
  echo "$straight $textured $moving $settled $floor_cpu $menu_cpu $floor_first $game_first" >>"$results"
done

# Medians over the rounds, and of each round's own comparison, against the targets.
awk -v n="$rounds" '
  { $9 = $3 / $1; $10 = $6 / $5; $11 = $8 - $7; for (i = 1; i <= 11; i++) v[i, NR] = $i }
  END {
    for (i = 1; i <= 11; i++) {
      for (a = 1; a <= n; a++) c[a] = v[i, a]
      for (a = 1; a <= n; a++) for (b = a + 1; b <= n; b++) if (c[b] < c[a]) { t = c[a]; c[a] = c[b]; c[b] = t }
      m[i] = c[int((n + 1) / 2)]
    }
    printf "medians over %d rounds (ratios and differences taken round by round):\n", n
    printf "  frame while cards move %.0f us, the floor %.0f us: %.2f x (target at most 1.5 x); settled %.0f us; floor through a render texture %.0f us\n", m[3], m[1], m[9], m[4], m[2]
    printf "  still menu %.3f cores, the floor at 60 frames/s %.3f: %.3f x (target at most 0.25 x)\n", m[6], m[5], m[10]
    printf "  first frame %d ms, the floor %d ms: %+d ms (target at most +250 ms)\n", m[8], m[7], m[11]
  }' "$results"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
