#!/usr/bin/env python3
"""Measure the game's mix: loudness, true peak and RMS of the whole mix and of each part.

    python3 tools/mix/mix.py                 # build, play, measure, print the table
    python3 tools/mix/mix.py --only mix,music --seconds 60

Each part is one headless run of the game with the autoplay bot and a fixed seed: steady
1/60 s frames, so every run plays the very same game, paced in real time (or 1/K of it with
--slow) with the sound device open (--listen), and the listening filter of the command line
(--solo / --silence) so only that part reaches the device. The device is an ALSA file device
whose output goes through ffmpeg read at the same pace, so the capture is the mix as a player
hears it, overlaps and all.
Then ffmpeg's ebur128 filter gives the integrated loudness and the true peak, and sox the RMS
of the capture with its silences taken out.

A last check needs no run: the loudest moment the game can make, a burst, fireworks and the
charge sound at once over the music and the ambience, mixed offline from the sound files at
the volumes the mix run played them at, with the fireworks slid across the burst.

Needs the .NET SDK, ffmpeg and sox (Debian: apt-get install -y ffmpeg sox).
"""

import argparse
import concurrent.futures
import json
import math
import os
import re
import shutil
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
DLL = os.path.join(ROOT, "app", "bin", "Release", "net10.0", "Floeshot.dll")
SOUNDS = os.path.join(ROOT, "content", "Sounds")

RATE = 48000
CHANNELS = 2

sys.path.insert(0, os.path.join(ROOT, "tools", "soundgen"))
from synth import DEVICE_GAIN as PAN_GAIN  # noqa: E402  raylib's gain for a centred mono clip

# Pipes the device's samples through ffmpeg read at real time, so the game's sounds land in the
# capture when the game plays them. The plug fixes the format whatever the game asks for.
ALSA_CONF = """pcm.!default {
  type plug
  slave { pcm "mixcapture"; format FLOAT_LE; rate %(rate)d; channels %(channels)d }
}
pcm.mixcapture {
  type file
  slave { pcm { type null } }
  file "|/bin/sh %(pacer)s"
  format "raw"
}
"""

PACER = """ffmpeg -nostdin -hide_banner -loglevel error -readrate %(speed).6f -f f32le -ar %(rate)d -ac %(channels)d -i pipe:0 -f f32le -y %(raw)s
echo done > %(done)s
"""


def sound_index():
    with open(os.path.join(SOUNDS, "sounds.json"), encoding="utf-8") as f:
        return {s["name"]: s for s in json.load(f)["sounds"]}


def volume_mismatches(index, tally):
    """Sounds a run played louder or softer than their files are mastered for (sounds.json's playsAt)."""
    out = []
    for name, t in sorted(tally.items()):
        want = index.get(name, {}).get("playsAt")
        if want is not None and abs(t["loudestVolume"] - want) > 0.01:
            out.append("%s played at %.3g, mastered for %.3g" % (name, t["loudestVolume"], want))
    return out


def parts(kinds):
    """(label, --solo, --silence) of each measured part."""
    ambience = ",".join(sorted(n for n, k in kinds.items() if k == "ambience"))
    return [
        ("mix", None, None),
        ("effects", "FX", ambience),
        ("voices", "VOICE", None),
        ("music", "MUSIC", None),
        ("ambience", ambience, None),
    ]


def run(cmd, **kw):
    res = subprocess.run(cmd, capture_output=True, text=True, **kw)
    if res.returncode != 0:
        raise RuntimeError("%s failed (%d): %s" % (cmd[0], res.returncode, (res.stderr or res.stdout).strip()[-2000:]))
    return res


# --------------------------------------------------------------------------- one game run

def play(label, solo, silence, args, folder):
    """Runs the game once through the paced capture; returns (raw capture path, run report)."""
    os.makedirs(folder, exist_ok=True)
    raw = os.path.join(folder, "capture.raw")
    done = os.path.join(folder, "capture.done")
    pacer = os.path.join(folder, "pace.sh")
    conf = os.path.join(folder, "asound.conf")
    with open(pacer, "w") as f:
        f.write(PACER % {"rate": RATE, "channels": CHANNELS, "raw": raw, "done": done, "speed": 1.0 / args.slow})
    with open(conf, "w") as f:
        f.write(ALSA_CONF % {"rate": RATE, "channels": CHANNELS, "pacer": pacer})
    report = os.path.join(folder, "report.json")
    cmd = ["dotnet", DLL, "--headless", "--listen", str(args.slow), "--autoplay",
           "--seed", str(args.seed), "--seconds", str(args.seconds), "--data-dir", os.path.join(folder, "data"),
           "--report", report]
    if solo:
        cmd += ["--solo", solo]
    if silence:
        cmd += ["--silence", silence]
    env = dict(os.environ, ALSA_CONFIG_PATH=conf)
    with open(os.path.join(folder, "game.log"), "w") as log:
        res = subprocess.run(cmd, stdout=log, stderr=subprocess.STDOUT, env=env, cwd=ROOT,
                             timeout=args.seconds * args.slow * 3 + 120)
    if res.returncode != 0:
        raise RuntimeError("%s: the game exited with %d (see %s)" % (label, res.returncode, log.name))
    deadline = time.time() + 30
    while not os.path.exists(done) and time.time() < deadline:
        time.sleep(0.2)
    if not os.path.exists(raw) or os.path.getsize(raw) == 0:
        raise RuntimeError("%s: nothing was captured (is ffmpeg installed?)" % label)
    with open(report, encoding="utf-8") as f:
        return raw, json.load(f)


# --------------------------------------------------------------------------- measuring

def _raw_input(raw, skip):
    return ["-f", "f32le", "-ar", str(RATE), "-ac", str(CHANNELS), "-ss", "%.3f" % skip, "-i", raw]


def parse_ebur128(text):
    """Integrated loudness, loudness range, loudest 3 s, sample and true peak from ebur128's log."""
    out = {}
    summary = text[text.rfind("Summary:"):] if "Summary:" in text else ""
    m = re.search(r"I:\s+(-?[\d.]+|-inf|nan) LUFS", summary)
    out["lufs"] = float(m.group(1)) if m else float("-inf")
    m = re.search(r"LRA:\s+(-?[\d.]+) LU", summary)
    out["lra"] = float(m.group(1)) if m else 0.0
    for key, head in (("true_peak", "True peak:"), ("sample_peak", "Sample peak:")):
        m = re.search(re.escape(head) + r"\s+Peak:\s+(-?[\d.]+|-inf)", summary)
        out[key] = float(m.group(1)) if m else float("-inf")
    shorts = [float(v) for v in re.findall(r"\bS:\s*(-?[\d.]+)", text[:len(text) - len(summary)])]
    out["short_max"] = max(shorts) if shorts else float("-inf")
    return out


def loudness(inputs, filters=""):
    """ebur128 over an ffmpeg input list (raw capture or a filter graph)."""
    graph = (filters + "," if filters else "") + "ebur128=peak=true+sample"
    flag = "-filter_complex" if ";" in graph or "[" in graph else "-af"
    res = run(["ffmpeg", "-nostdin", "-hide_banner", "-nostats"] + inputs + [flag, graph, "-f", "null", "-"])
    return parse_ebur128(res.stderr)


def parse_sox_stat(text):
    vals = {}
    for line in text.splitlines():
        key, _, val = line.partition(":")
        try:
            vals[key.strip()] = float(val.split()[0])
        except (ValueError, IndexError):
            pass
    return vals.get("Length (seconds)", 0.0), vals.get("RMS     amplitude", 0.0)


def rms_without_silence(raw, skip):
    """RMS in dBFS of the capture with every silence taken out, and how many seconds sounded."""
    res = subprocess.run(["sox", "-t", "raw", "-r", str(RATE), "-e", "floating-point", "-b", "32", "-c", str(CHANNELS),
                          raw, "-n", "trim", "%.3f" % skip, "silence", "1", "0.001", "0.05%", "-1", "0.001", "0.05%", "stat"],
                         capture_output=True, text=True)
    length, rms = parse_sox_stat(res.stderr)
    return db(rms), length


def db(v):
    return 20.0 * math.log10(v) if v > 0 else float("-inf")


def in_play_filter(report):
    """An ffmpeg filter keeping only the stretches a level was in play (the capture starts when the
    sound device opened), or None when the report has none."""
    opened = report.get("soundDeviceOpenedAt")
    spans = [(a - opened, b - opened) for a, b in report.get("inPlay", []) if opened is not None and b > a]
    spans = [(max(0.0, a), b) for a, b in spans if b > 0]
    if not spans:
        return None
    keep = "+".join("between(t,%.3f,%.3f)" % span for span in spans)
    return "aselect='%s',asetpts=N/SR/TB" % keep


def measure(label, raw, report, skip, slow):
    row = loudness(_raw_input(raw, skip))
    play = in_play_filter(report)
    row["in_play"] = loudness(_raw_input(raw, 0.0), play)["lufs"] if play else float("-inf")
    row["in_play_seconds"] = sum(b - a for a, b in report.get("inPlay", []))
    row["rms"], row["sounding"] = rms_without_silence(raw, skip)
    row["label"] = label
    row["levels"] = report.get("levelsCompleted", 0)
    # the capture runs at a fixed pace; frames that fell behind it thin the sounds out
    row["lag"] = report.get("realSeconds", 0) / max(1e-6, report.get("gameSeconds", 0) * slow) - 1.0
    return row


# --------------------------------------------------------------------------- the loudest moment

BURST = [("Igloo explode1", 0.0), ("Igloo explode2", 0.2), ("Igloo Explode3", 0.7)]
# one bang per firework shell, 0.1 s apart, with the fireworks sound
FIREWORKS = [("Fireworks", 0.0)] + [("firework_1", 0.1 * i) for i in range(5)]
# the finish as the game plays it: fish caught, the fanfare, the counter ticking on; a second
# later the fireworks (below, slid), the counter ticking with them
FINISH = ([("GF collect", -0.83), ("GF collect", -0.75), ("GF collect", -0.2), ("Finish_Level_celebrations", 0.0)]
          + [("GF_indicator_sound", t) for t in (-0.13, -0.05, 0.5)])
FINISH_FIREWORKS = [(n, t + 1.0) for n, t in FIREWORKS] + [("GF_indicator_sound", 1.0 + 0.083 * i) for i in range(6)]
# catching the finish's fish: the shots, the coins of the fish they go through, the counter
FISH_SHOTS = [("shoot3", 0.0), ("shoot4", 0.6), ("shoot5", 1.13)]
FISH_CAUGHT = [("GF collect", t) for t in (0.0, 0.07, 0.6, 0.88)] + [("GF_indicator_sound", t) for t in (0.2, 0.7, 0.77)]
CHARGE = "accumulation_final"  # the held hum, under everything
SWELL = "accumulation_new"  # the 1.9 s swell before it, loudest at its end
SCENES = (
    # (what, fixed events, events slid across them, from, to); the game starts the fireworks one
    # second of game time after the fanfare, so that scene only allows for a few frames either way
    ("a burst, fireworks and the charge", BURST, FIREWORKS, -1.0, 1.0),
    ("the finish: fish, fanfare, counter, fireworks and the charge", FINISH, FINISH_FIREWORKS, -0.15, 0.15),
    ("catching fish: shots, coins, the counter and the charge", FISH_SHOTS, FISH_CAUGHT, -0.3, 0.3),
)


def sound_file(name):
    for ext in (".ogg", ".wav"):
        path = os.path.join(SOUNDS, name + ext)
        if os.path.exists(path):
            return path
    raise RuntimeError("no file for sound '%s'" % name)


def stack_graph(events, beds, length):
    """ffmpeg inputs and graph for one-shots at (name, seconds, volume) over looping beds (name, volume)."""
    inputs, chains, labels = [], [], []
    for name, volume in beds:
        inputs += ["-stream_loop", "-1", "-i", sound_file(name)]
        chains.append("[%d:a]aformat=channel_layouts=mono,aresample=%d,atrim=0:%.3f,volume=%.6f[b%d]"
                      % (len(labels), RATE, length, volume * PAN_GAIN, len(labels)))
        labels.append("[b%d]" % (len(labels)))
    for name, at, volume in events:
        inputs += ["-i", sound_file(name)]
        chains.append("[%d:a]aformat=channel_layouts=mono,aresample=%d,volume=%.6f,adelay=%d:all=1[e%d]"
                      % (len(labels), RATE, volume * PAN_GAIN, int(round(at * 1000)), len(labels)))
        labels.append("[e%d]" % (len(labels)))
    graph = ";".join(chains) + ";" + "".join(labels) + "amix=inputs=%d:duration=longest:normalize=0" % len(labels)
    return inputs, graph


def loudest_moment(volumes, played, jobs):
    """Per scene: the highest true peak with the sliding events moved in 25 ms steps across the
    fixed ones over the held charge hum, the music and the ambience; then, with the sliding
    events where they peaked, the charge swell moved across instead of the hum."""
    need = {n for _, fixed, sliding, _, _ in SCENES for n, _ in fixed + sliding} | {CHARGE, SWELL}
    missing = sorted(n for n in need if n not in volumes)
    if missing:
        return None, "not played in the mix run (play longer): " + ", ".join(missing)
    beds = []
    for kind in ("music", "ambience"):
        heard = [n for n in played.get(kind, []) if n in volumes]
        if heard:
            loudest = max(heard, key=lambda n: volumes[n])
            beds.append((loudest, volumes[loudest]))
    base = 3.0

    def mix_of(job):
        scene, events, charge = job
        inputs, graph = stack_graph([(n, base + t, volumes[n]) for n, t in events], charge + beds, base + 5.0)
        return loudness(inputs, graph)["true_peak"]

    def steps(lo, hi):
        return [round(lo + 0.025 * i, 3) for i in range(int(round((hi - lo) / 0.025)) + 1)]

    worst = []
    with concurrent.futures.ThreadPoolExecutor(max_workers=jobs) as pool:
        for name, fixed, sliding, lo, hi in SCENES:
            hum = [(CHARGE, volumes[CHARGE])]
            offsets = steps(lo, hi)
            peaks = list(pool.map(mix_of, [(name, fixed + [(n, t + o) for n, t in sliding], hum) for o in offsets]))
            peak, at = max(zip(peaks, offsets))
            events = fixed + [(n, t + at) for n, t in sliding]
            swells = steps(-2.5, 1.0)
            swell_peaks = list(pool.map(mix_of, [(name, events + [(SWELL, o)], []) for o in swells]))
            worst.append((name, max(peak, max(swell_peaks)), at))
    return worst, "beds: " + ", ".join(n for n, _ in beds)


# --------------------------------------------------------------------------- output

def fmt(v, unit=""):
    if v is None or (isinstance(v, float) and (math.isinf(v) or math.isnan(v))):
        return "–"
    return "%.1f%s" % (v, unit)


def table(rows):
    lines = ["| part | in play | whole run | loudest 3 s | true peak | RMS (silence out) | sounding |",
             "|---|---|---|---|---|---|---|"]
    for r in rows:
        if not r["sounding"] > 0:
            lines.append("| %s | nothing heard | | | | | 0 s |" % r["label"])
            continue
        lines.append("| %s | %s LUFS | %s LUFS | %s LUFS | %s dBTP | %s dBFS | %s s |" % (
            r["label"], fmt(r["in_play"]), fmt(r["lufs"]), fmt(r["short_max"]), fmt(r["true_peak"]), fmt(r["rms"]),
            fmt(r["sounding"])))
    return "\n".join(lines)


def relations(rows):
    """Distances in play (the whole run's where a run has no play)."""
    by = {r["label"]: r["in_play"] if not math.isinf(r["in_play"]) else r["lufs"] for r in rows}
    out = []
    for lower, upper in (("music", "effects"), ("ambience", "music")):
        if lower in by and upper in by and not math.isinf(by[lower]) and not math.isinf(by[upper]):
            out.append("%s is %.1f LU under %s" % (lower, by[upper] - by[lower], upper))
    return out


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--seed", type=int, default=1, help="the game's random seed (default 1)")
    ap.add_argument("--seconds", type=float, default=150.0, help="length of each run in real seconds (default 150)")
    ap.add_argument("--skip", type=float, default=4.0, help="seconds of start-up left out of the figures (default 4)")
    ap.add_argument("--only", help="comma-separated parts to measure: mix, effects, voices, music, ambience")
    ap.add_argument("--slow", type=float, default=1.0,
                    help="play at 1/K of real speed, for a machine too busy for real time (default 1)")
    ap.add_argument("--jobs", type=int, default=5, help="game runs at once (default 5)")
    ap.add_argument("--keep", help="keep the captures and logs in this folder")
    ap.add_argument("--no-build", action="store_true", help="use the app as built")
    args = ap.parse_args(argv)

    for tool in ("dotnet", "ffmpeg", "sox"):
        if shutil.which(tool) is None:
            sys.exit("mix.py: '%s' not found (Debian: apt-get install -y ffmpeg sox)" % tool)
    if not args.no_build:
        run(["dotnet", "build", "-c", "Release", "app", "-v", "quiet", "-nologo"], cwd=ROOT)
    if not os.path.exists(DLL):
        sys.exit("mix.py: %s is missing; build with: dotnet build -c Release app" % DLL)
    # the game plays the content copied beside it by the build
    shipped = os.path.join(os.path.dirname(DLL), "content", "Sounds", "sounds.json")
    with open(os.path.join(SOUNDS, "sounds.json"), "rb") as a, open(shipped, "rb") as b:
        if a.read() != b.read():
            sys.exit("mix.py: the built app carries older sounds than content/Sounds; build again (drop --no-build)")

    index = sound_index()
    kinds = {n: s["kind"] for n, s in index.items()}
    todo = parts(kinds)
    if args.only:
        wanted = [w.strip() for w in args.only.split(",") if w.strip()]
        unknown = [w for w in wanted if w not in {p[0] for p in todo}]
        if unknown:
            sys.exit("mix.py: unknown part(s): %s" % ", ".join(unknown))
        todo = [p for p in todo if p[0] in wanted]

    work = args.keep or tempfile.mkdtemp(prefix="floeshot-mix-")
    os.makedirs(work, exist_ok=True)
    try:
        def one(i_part):
            i, (label, solo, silence) = i_part
            raw, report = play(label, solo, silence, args, os.path.join(work, label))
            return measure(label, raw, report, args.skip, args.slow), report

        with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
            results = list(pool.map(one, enumerate(todo)))
        rows = [r for r, _ in results]
        print("seed %d, %g s per run; in play: the %.0f s a level was played; whole run: all but the first %g s"
              % (args.seed, args.seconds, rows[0]["in_play_seconds"] if rows else 0, args.skip))
        print(table(rows))
        for line in relations(rows):
            print("- " + line)
        for r in rows:
            late = "; its frames fell %.0f%% behind the capture, so its sounds are thinned out: use a larger --slow" % (
                100 * r["lag"]) if r["lag"] > 0.05 else ""
            print("- %s run: %d level(s) completed%s" % (r["label"], r["levels"], late))

        mix_report = next((rep for (r, rep) in results if r["label"] == "mix"), None)
        if mix_report is not None:
            sounds = mix_report.get("sounds", {})
            for line in volume_mismatches(index, sounds):
                print("- volume: " + line)
            volumes = {n: s["loudestVolume"] for n, s in sounds.items()}
            played = {}
            for n in sounds:
                played.setdefault(kinds.get(n, "fx"), []).append(n)
            worst, note = loudest_moment(volumes, played, max(1, os.cpu_count() or 1))
            if worst is None:
                print("- loudest moments: " + note)
            else:
                for scene, peak, offset in worst:
                    print("- loudest moment, %s: true peak %s dBTP (worst at %+.3f s; %s)"
                          % (scene, fmt(peak), offset, note))
    finally:
        if not args.keep:
            shutil.rmtree(work, ignore_errors=True)
    return 0


if __name__ == "__main__":
    sys.exit(main())
