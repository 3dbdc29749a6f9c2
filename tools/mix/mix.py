#!/usr/bin/env python3
"""Measure the game's mix: loudness, true peak and RMS of the whole mix and of each part.

    python3 tools/mix/mix.py                 # build, play, measure, print the table
    python3 tools/mix/mix.py --only mix,music --seconds 60

Each part is one run of the game with the autoplay bot and a fixed seed, in a window under
Xvfb, with the listening filter of the command line (--solo / --silence) so only that part
reaches the sound device. The device is an ALSA file device whose output goes through
ffmpeg at real-time pace, so the capture is the mix as a player hears it, overlaps and all.
Then ffmpeg's ebur128 filter gives the integrated loudness and the true peak, and sox the RMS
of the capture with its silences taken out.

A last check needs no run: the loudest moment the game can make, a burst, fireworks and the
charge sound at once over the music and the ambience, mixed offline from the sound files at
the volumes the mix run played them at, with the fireworks slid across the burst.

Needs the .NET SDK, xvfb-run, ffmpeg and sox (Debian: apt-get install -y xvfb xauth ffmpeg sox).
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
# raylib mixes a centred mono clip into each stereo channel at 0.6875 (its pan law at 0.5)
PAN_GAIN = 0.6875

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

PACER = """ffmpeg -nostdin -hide_banner -loglevel error -re -f f32le -ar %(rate)d -ac %(channels)d -i pipe:0 -f f32le -y %(raw)s
echo done > %(done)s
"""


def sound_kinds():
    with open(os.path.join(SOUNDS, "sounds.json"), encoding="utf-8") as f:
        return {s["name"]: s["kind"] for s in json.load(f)["sounds"]}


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
        f.write(PACER % {"rate": RATE, "channels": CHANNELS, "raw": raw, "done": done})
    with open(conf, "w") as f:
        f.write(ALSA_CONF % {"rate": RATE, "channels": CHANNELS, "pacer": pacer})
    report = os.path.join(folder, "report.json")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DLL, "--autoplay",
           "--seed", str(args.seed), "--seconds", str(args.seconds), "--data-dir", os.path.join(folder, "data"),
           "--report", report]
    if solo:
        cmd += ["--solo", solo]
    if silence:
        cmd += ["--silence", silence]
    env = dict(os.environ, ALSA_CONFIG_PATH=conf)
    with open(os.path.join(folder, "game.log"), "w") as log:
        res = subprocess.run(cmd, stdout=log, stderr=subprocess.STDOUT, env=env, cwd=ROOT,
                             timeout=args.seconds + 120)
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


def measure(label, raw, report, skip):
    row = loudness(_raw_input(raw, skip))
    row["rms"], row["sounding"] = rms_without_silence(raw, skip)
    row["label"] = label
    row["levels"] = report.get("levelsCompleted", 0)
    return row


# --------------------------------------------------------------------------- the loudest moment

BURST = [("Igloo explode1", 0.0), ("Igloo explode2", 0.2), ("Igloo Explode3", 0.7)]
# the fanfare, then a second later the fireworks sound and one bang per shell, 0.1 s apart
FIREWORKS = [("Finish_Level_celebrations", -1.0), ("Fireworks", 0.0)] + [("firework_1", 0.1 * i) for i in range(5)]
CHARGE = "accumulation_final"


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
    """The highest true peak over fireworks slid from 1 s before to 1 s after a burst, with the charge held."""
    need = [n for n, _ in BURST + FIREWORKS] + [CHARGE]
    missing = sorted({n for n in need if n not in volumes})
    if missing:
        return None, "not played in the mix run (play longer): " + ", ".join(missing)
    beds = [(CHARGE, volumes[CHARGE])]
    for kind in ("music", "ambience"):
        heard = [n for n in played.get(kind, []) if n in volumes]
        if heard:
            loudest = max(heard, key=lambda n: volumes[n])
            beds.append((loudest, volumes[loudest]))
    base = 2.5

    def at_offset(offset):
        events = [(n, base + t, volumes[n]) for n, t in BURST]
        events += [(n, base + offset + t, volumes[n]) for n, t in FIREWORKS]
        inputs, graph = stack_graph(events, beds, base + 5.0)
        return offset, loudness(inputs, graph)

    offsets = [round(-1.0 + 0.025 * i, 3) for i in range(81)]
    with concurrent.futures.ThreadPoolExecutor(max_workers=jobs) as pool:
        results = list(pool.map(at_offset, offsets))
    worst_offset, worst = max(results, key=lambda r: r[1]["true_peak"])
    return worst, "fireworks %+.3f s from the burst; beds: %s" % (worst_offset, ", ".join(n for n, _ in beds))


# --------------------------------------------------------------------------- output

def fmt(v, unit=""):
    if v is None or (isinstance(v, float) and (math.isinf(v) or math.isnan(v))):
        return "–"
    return "%.1f%s" % (v, unit)


def table(rows):
    lines = ["| part | integrated | loudest 3 s | true peak | RMS (silence out) | sounding |",
             "|---|---|---|---|---|---|"]
    for r in rows:
        if not r["sounding"] > 0:
            lines.append("| %s | nothing heard | | | | 0 s |" % r["label"])
            continue
        lines.append("| %s | %s LUFS | %s LUFS | %s dBTP | %s dBFS | %s s |" % (
            r["label"], fmt(r["lufs"]), fmt(r["short_max"]), fmt(r["true_peak"]), fmt(r["rms"]), fmt(r["sounding"])))
    return "\n".join(lines)


def relations(rows):
    by = {r["label"]: r["lufs"] for r in rows}
    out = []
    for lower, upper in (("music", "effects"), ("ambience", "music")):
        if lower in by and upper in by and not math.isinf(by[lower]) and not math.isinf(by[upper]):
            out.append("%s is %.1f LU under %s" % (lower, by[upper] - by[lower], upper))
    return out


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--seed", type=int, default=1, help="the game's random seed (default 1)")
    ap.add_argument("--seconds", type=float, default=90.0, help="length of each run in real seconds (default 90)")
    ap.add_argument("--skip", type=float, default=4.0, help="seconds of start-up left out of the figures (default 4)")
    ap.add_argument("--only", help="comma-separated parts to measure: mix, effects, voices, music, ambience")
    ap.add_argument("--jobs", type=int, default=3, help="game runs at once (default 3)")
    ap.add_argument("--keep", help="keep the captures and logs in this folder")
    ap.add_argument("--no-build", action="store_true", help="use the app as built")
    args = ap.parse_args(argv)

    for tool in ("dotnet", "xvfb-run", "ffmpeg", "sox"):
        if shutil.which(tool) is None:
            sys.exit("mix.py: '%s' not found (Debian: apt-get install -y xvfb xauth ffmpeg sox)" % tool)
    if not args.no_build:
        run(["dotnet", "build", "-c", "Release", "app", "-v", "quiet", "-nologo"], cwd=ROOT)
    if not os.path.exists(DLL):
        sys.exit("mix.py: %s is missing; build with: dotnet build -c Release app" % DLL)

    kinds = sound_kinds()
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
            time.sleep(2.0 * (i % max(1, args.jobs)))  # xvfb-run -a picks displays racily
            raw, report = play(label, solo, silence, args, os.path.join(work, label))
            return measure(label, raw, report, args.skip), report

        with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
            results = list(pool.map(one, enumerate(todo)))
        rows = [r for r, _ in results]
        print("seed %d, %g s per run, first %g s left out" % (args.seed, args.seconds, args.skip))
        print(table(rows))
        for line in relations(rows):
            print("- " + line)
        for r in rows:
            print("- %s run: %d level(s) completed" % (r["label"], r["levels"]))

        mix_report = next((rep for (r, rep) in results if r["label"] == "mix"), None)
        if mix_report is not None:
            sounds = mix_report.get("sounds", {})
            volumes = {n: s["loudestVolume"] for n, s in sounds.items()}
            played = {}
            for n in sounds:
                played.setdefault(kinds.get(n, "fx"), []).append(n)
            worst, note = loudest_moment(volumes, played, max(1, os.cpu_count() or 1))
            if worst is None:
                print("- loudest moment: " + note)
            else:
                print("- loudest moment (burst + fireworks + charge over the beds): true peak %s dBTP, %s LUFS over 6.5 s; %s"
                      % (fmt(worst["true_peak"]), fmt(worst["lufs"]), note))
    finally:
        if not args.keep:
            shutil.rmtree(work, ignore_errors=True)
    return 0


if __name__ == "__main__":
    sys.exit(main())
