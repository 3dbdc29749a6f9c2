#!/usr/bin/env bash
# Soak run: the game headless with the autoplay bot for two hours of game time, then checks on
# its run report and log. Headless frames run as fast as the machine allows (two game hours take
# seconds), so the default keeps the game's own 1/60 s step: a larger TIME_SCALE makes each frame
# a longer game step, which also changes how the bot and the physics see the game.
#   - the run ended by itself with exit code 0 and covered the game time asked for;
#   - no error line in the log and no error counted in the report;
#   - no growth in live components or managed memory after the first level (the report samples
#     both once a game minute): the last quarter of the samples against the first quarter;
#   - every level either completed or lost and restarted (from the report's level counters).
# When no level is played (a build without the bot), the growth check starts after a warm-up and
# the level check says so instead of passing silently.
#
# Settings (environment): GAME_SECONDS (7200), TIME_SCALE (1, at most 100), SEED (1),
# OUT (artifacts/soak), KEEP_BUILD=1 to reuse an earlier build in $OUT/bin, CHECK_ONLY=1 to only
# check the report and log already in $OUT.
set -euo pipefail
cd "$(dirname "$0")/../.."

GAME_SECONDS=${GAME_SECONDS:-7200}
TIME_SCALE=${TIME_SCALE:-1}
SEED=${SEED:-1}
OUT=${OUT:-artifacts/soak}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mkdir -p "$OUT"
exit_code=0
if [ "${CHECK_ONLY:-0}" != 1 ]; then
  if [ "${KEEP_BUILD:-0}" != 1 ] || [ ! -f "$OUT/bin/Floeshot.dll" ]; then
    dotnet build app/Floeshot.csproj -c Release -o "$OUT/bin" -v quiet -nologo >"$OUT/build.log" 2>&1 \
      || { cat "$OUT/build.log"; echo "soak: build failed" >&2; exit 1; }
  fi
  rm -rf "$OUT/data"

  echo "soak: $GAME_SECONDS game seconds at time scale $TIME_SCALE (seed $SEED)"
  start=$(date +%s)
  set +e
  dotnet "$OUT/bin/Floeshot.dll" --headless --autoplay --time-scale "$TIME_SCALE" --seconds "$GAME_SECONDS" \
    --seed "$SEED" --data-dir "$OUT/data" --report "$OUT/report.json" >"$OUT/game.out" 2>"$OUT/game.log"
  exit_code=$?
  set -e
  echo "soak: the run took $(( $(date +%s) - start )) s of real time, exit code $exit_code"
fi

python3 - "$OUT/report.json" "$OUT/game.log" "$exit_code" "$GAME_SECONDS" <<'EOF'
import json, statistics, sys

report_path, log_path, exit_code, game_seconds = sys.argv[1], sys.argv[2], int(sys.argv[3]), float(sys.argv[4])
failures, notes = [], []

def fail(msg): failures.append(msg)

if exit_code != 0:
    fail(f"the game exited with code {exit_code}")
try:
    report = json.load(open(report_path))
except Exception as e:
    print(f"soak: FAILED: no readable report ({e})")
    sys.exit(1)

if report.get("gameSeconds", 0) < game_seconds - 1:
    fail(f"the run stopped at {report.get('gameSeconds')} game seconds of {game_seconds}")

errors = [l.rstrip() for l in open(log_path, errors="replace") if l.startswith("[error]")]
if errors or report.get("errors", 0):
    fail(f"{max(len(errors), report.get('errors', 0))} error line(s), first: {errors[0] if errors else '(counted in the report)'}")

samples = report.get("samples", [])
levels = lambda s: s.get("levelsCompleted", 0) + s.get("levelsLost", 0)
after = [s for s in samples if levels(s) >= 1]
if after:
    notes.append(f"growth measured from the end of the first level ({after[0]['gameSeconds']} s)")
else:
    after = [s for s in samples if s["gameSeconds"] >= 120]
    notes.append("no level was played (no autoplay bot in this build): growth measured after a 120 s warm-up")
if len(after) < 8:
    fail(f"only {len(after)} samples after the first level: too short a run to judge growth")
else:
    q = max(2, len(after) // 4)
    first, last = after[:q], after[-q:]
    live_first = max(s["liveComponents"] for s in first)
    live_last = max(s["liveComponents"] for s in last)
    if live_last > live_first * 1.10 + 10:
        fail(f"live components grew from {live_first:.0f} to {live_last:.0f}")
    mem_first = statistics.median(s["managedMemoryMb"] for s in first)
    mem_last = statistics.median(s["managedMemoryMb"] for s in last)
    if mem_last > mem_first * 1.25 + 5:
        fail(f"managed memory grew from {mem_first:.1f} MB to {mem_last:.1f} MB")
    notes.append(f"live components {live_first:.0f} -> {live_last:.0f}, managed memory {mem_first:.1f} -> {mem_last:.1f} MB")

completed, lost = report.get("levelsCompleted", 0), report.get("levelsLost", 0)
started = report.get("levelsStarted")
if started is None and completed + lost == 0:
    notes.append("level check not applicable: no level counters in the report (no autoplay bot in this build)")
elif started is None:
    fail("the report counts finished levels but not started ones (levelsStarted)")
else:
    # Every started level ends completed or lost; the one in play when the clock ran out may not.
    open_levels = started - completed - lost
    if open_levels not in (0, 1):
        fail(f"{started:.0f} levels started but {completed:.0f} completed and {lost:.0f} lost")
    notes.append(f"levels: {started:.0f} started, {completed:.0f} completed, {lost:.0f} lost")
    # Not a failure, but worth a look: the second half of the run never got past one level.
    half = samples[len(samples) // 2:]
    if len(half) > 2 and all("level" in s for s in half) and half[0]["level"] == half[-1]["level"] \
            and half[-1]["levelsLost"] > half[0]["levelsLost"]:
        notes.append(f"NOTE: stuck on level {half[-1]['level']:.0f} for the second half of the run "
                     f"({half[-1]['levelsLost'] - half[0]['levelsLost']:.0f} losses in a row)")

notes.append(f"frames {report.get('frames')}, update median {report.get('updateMs', {}).get('median')} ms, "
             f"p99 {report.get('updateMs', {}).get('p99')} ms, peak memory {report.get('peakMemoryMb')} MB")
for n in notes: print("soak: " + n)
if failures:
    for f in failures: print("soak: FAILED: " + f)
    sys.exit(1)
print("soak: passed")
EOF
