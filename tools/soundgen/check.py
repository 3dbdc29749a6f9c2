#!/usr/bin/env python3
"""Check every sound file under content/Sounds (or --dir DIR).

For each WAV and Ogg file it runs `sox FILE -n stat` (length, peak, RMS) and fails on:
  - a format other than mono 16-bit PCM at 44100 Hz (music: mono Ogg Vorbis at 44100 Hz),
  - clipping (samples at full scale) or a peak above -1 dBFS,
  - silence (RMS below -60 dBFS or peak below -40 dBFS),
  - a click at the start or end of a one-shot (first/last sample not near zero),
  - a step at the seam of a loop (last sample -> first sample jumps more than the
    sound itself ever does between neighbouring samples),
  - a loudness off the one sounds.json lists (`loudness`: what the game's output measures
    when it plays the file at `playsAt`) by more than 1 LU,
and it checks sounds.json against the files: every listed file exists with the
listed duration, every file is listed, names are unique ignoring letter case
(the game looks sounds up in lower case), voice lines exist in every language,
music beds are Ogg Vorbis of 60 to 90 s.

Exit code 0 when everything passes, 1 otherwise.
"""

import argparse
import array
import json
import math
import os
import subprocess
import sys
import tempfile
import wave

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from synth import in_game_loudness, loudness, momentary_max  # noqa: E402
DEFAULT_DIR = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Sounds"))

RATE = 44100
PEAK_LIMIT_DB = -1.0
SILENT_RMS_DB = -60.0
SILENT_PEAK_DB = -40.0
EDGE_LIMIT = 10 ** (-60.0 / 20.0)
MAX_TOTAL_BYTES = 15 * 1024 * 1024
LOOP_RANGES = {"music": (60.0, 90.0), "ambience": (10.0, 20.0)}
LOUDNESS_TOLERANCE = 1.0
SOUND_EXTENSIONS = (".wav", ".ogg")


def db(v):
    return 20.0 * math.log10(v) if v > 0 else float("-inf")


def sox_stat(path):
    """Parse `sox FILE -n stat` (it reports on stderr)."""
    res = subprocess.run(["sox", path, "-n", "stat"], capture_output=True, text=True)
    if res.returncode != 0:
        raise RuntimeError("sox stat failed: %s" % res.stderr.strip())
    stats = {}
    for line in res.stderr.splitlines():
        if ":" in line:
            key, _, val = line.partition(":")
            try:
                stats[key.strip()] = float(val.split()[0])
            except (ValueError, IndexError):
                pass
    for key in ("Length (seconds)", "Maximum amplitude", "Minimum amplitude", "RMS     amplitude"):
        if key not in stats:
            raise RuntimeError("sox stat gave no '%s'" % key)
    return {
        "length": stats["Length (seconds)"],
        "peak": max(abs(stats["Maximum amplitude"]), abs(stats["Minimum amplitude"])),
        "rms": stats["RMS     amplitude"],
    }


def read_pcm16(path):
    """(channels, bytes per sample, rate) and the samples of a WAV; an Ogg file is decoded by sox
    first (and reports 2 bytes per sample: it decodes to 16 bits)."""
    if path.lower().endswith(".ogg"):
        with tempfile.TemporaryDirectory() as d:
            wav = os.path.join(d, "decoded.wav")
            res = subprocess.run(["sox", "-V1", path, "-b", "16", "-e", "signed-integer", wav], capture_output=True, text=True)
            if res.returncode != 0:
                raise wave.Error("sox cannot decode it: %s" % res.stderr.strip())
            return read_pcm16(wav)
    with wave.open(path, "rb") as w:
        fmt = (w.getnchannels(), w.getsampwidth(), w.getframerate())
        data = w.readframes(w.getnframes())
    if fmt != (1, 2, RATE):
        return fmt, None
    arr = array.array("h")
    arr.frombytes(data)
    if sys.byteorder != "little":
        arr.byteswap()
    return fmt, arr


def check_file(path, loop, expect=None):
    """Problems found in one file (empty list = fine) and its stats. `expect` is the sounds.json
    entry's (playsAt, loudness) when it lists them."""
    problems = []
    try:
        st = sox_stat(path)
    except RuntimeError as exc:
        return [str(exc)], None
    try:
        fmt, pcm = read_pcm16(path)
    except (wave.Error, EOFError) as exc:
        return ["not a readable PCM WAV: %s" % exc], st
    if pcm is None:
        return ["format %d ch, %d bit, %d Hz; want mono 16-bit %d Hz" % (fmt[0], fmt[1] * 8, fmt[2], RATE)], st
    if len(pcm) == 0:
        return ["no samples"], st
    clipped = sum(1 for v in pcm if v >= 32767 or v <= -32768)
    if clipped:
        problems.append("clipping: %d samples at full scale" % clipped)
    if db(st["peak"]) > PEAK_LIMIT_DB:
        problems.append("peak %.2f dBFS above %.1f dBFS" % (db(st["peak"]), PEAK_LIMIT_DB))
    if db(st["rms"]) < SILENT_RMS_DB or db(st["peak"]) < SILENT_PEAK_DB:
        problems.append("silent (peak %.1f dBFS, RMS %.1f dBFS)" % (db(st["peak"]), db(st["rms"])))
    first, last = pcm[0] / 32768.0, pcm[-1] / 32768.0
    if loop:
        # compare the seam with how fast the sound moves right around it
        near = RATE // 100
        head, tail = pcm[:near], pcm[-near:]
        local = max(max(abs(head[i + 1] - head[i]) for i in range(len(head) - 1)),
                    max(abs(tail[i + 1] - tail[i]) for i in range(len(tail) - 1)))
        seam = abs(pcm[0] - pcm[-1])
        if seam > 2 * local + 64:
            problems.append("loop seam jumps %d, the sound moves at most %d per sample around it" % (seam, local))
    else:
        if abs(first) > EDGE_LIMIT or abs(last) > EDGE_LIMIT:
            problems.append("click risk: starts at %.4f, ends at %.4f (want |x| <= %.4f)" % (first, last, EDGE_LIMIT))
    if expect:
        plays_at, listed = expect
        x = [v / 32768.0 for v in pcm]
        heard = in_game_loudness(loudness(x, loop=True) if loop else momentary_max(x), plays_at)
        st["loudness"] = heard
        if abs(heard - listed) > LOUDNESS_TOLERANCE:
            problems.append("loudness %.1f LUFS in the game at %g, sounds.json says %.1f" % (heard, plays_at, listed))
    return problems, st


def check_index(folder, wav_files):
    """Cross-check sounds.json with the files on disk."""
    problems = []
    loops = {}
    expects = {}
    path = os.path.join(folder, "sounds.json")
    try:
        with open(path, encoding="utf-8") as f:
            index = json.load(f)
    except (OSError, ValueError) as exc:
        return ["sounds.json: cannot read: %s" % exc], loops, expects
    sounds = index.get("sounds")
    if not isinstance(sounds, list) or not sounds:
        return ["sounds.json: no 'sounds' list"], loops, expects
    languages = index.get("languages") or []
    listed = set()
    seen = {}
    for s in sounds:
        name = s.get("name")
        kind = s.get("kind")
        if not isinstance(name, str) or not name:
            problems.append("sounds.json: entry without a name: %r" % s)
            continue
        low = name.lower()
        if low in seen:
            problems.append("sounds.json: '%s' and '%s' collide ignoring case" % (seen[low], name))
        seen[low] = name
        if kind not in ("fx", "voice", "music", "ambience"):
            problems.append("%s: unknown kind %r" % (name, kind))
        if kind in ("music", "ambience") and s.get("loop") is not True:
            problems.append("%s: %s must be marked as a loop" % (name, kind))
        if kind == "voice":
            files = s.get("files") or {}
            durs = s.get("durations") or {}
            for lang in languages:
                if lang not in files:
                    problems.append("%s: no %s take" % (name, lang))
            pairs = [(files[k], durs.get(k)) for k in files]
            longest = max((d for d in durs.values() if isinstance(d, (int, float))), default=None)
            if longest is None or abs(longest - s.get("duration", -1)) > 0.005:
                problems.append("%s: duration should be the longest take" % name)
        else:
            pairs = [(s.get("file"), s.get("duration"))]
        for rel, dur in pairs:
            if not isinstance(rel, str) or os.path.splitext(os.path.basename(rel))[0] != name:
                problems.append("%s: file %r must be named after the sound" % (name, rel))
                continue
            full = os.path.normpath(os.path.join(folder, rel))
            listed.add(full)
            loops[full] = bool(s.get("loop"))
            if "loudness" in s or "playsAt" in s:
                plays_at, heard = s.get("playsAt"), s.get("loudness")
                if not isinstance(plays_at, (int, float)) or not plays_at > 0 or not isinstance(heard, (int, float)):
                    problems.append("%s: playsAt and loudness go together, as numbers" % name)
                else:
                    expects[full] = (plays_at, heard)
            if kind == "music" and not rel.lower().endswith(".ogg"):
                problems.append("%s: music is shipped as Ogg Vorbis, not %s" % (name, rel))
            if not os.path.isfile(full):
                problems.append("%s: missing file %s" % (name, rel))
                continue
            try:
                actual = sox_stat(full)["length"]
            except RuntimeError as exc:
                problems.append("%s: %s" % (rel, exc))
                continue
            if not isinstance(dur, (int, float)) or abs(actual - dur) > 0.005:
                problems.append("%s: listed duration %r, file has %.3f s" % (rel, dur, actual))
            lo_hi = LOOP_RANGES.get(kind)
            if lo_hi and not lo_hi[0] <= actual <= lo_hi[1]:
                problems.append("%s: %s loop of %.1f s, want %g-%g s" % (rel, kind, actual, lo_hi[0], lo_hi[1]))
    for full in wav_files:
        if os.path.normpath(full) not in listed:
            problems.append("%s: not listed in sounds.json" % os.path.relpath(full, folder))
    return problems, loops, expects


def run_checks(folder, out=sys.stdout):
    wavs = []
    for base, _, files in os.walk(folder):
        wavs.extend(os.path.join(base, f) for f in files if f.lower().endswith(SOUND_EXTENSIONS))
    wavs.sort()
    failures = []
    if not wavs:
        failures.append("no sound files under %s" % folder)
    index_problems, loops, expects = check_index(folder, wavs)
    failures.extend(index_problems)
    total = 0
    print("%-52s %7s %8s %8s %8s  %s" % ("file", "len s", "peak dB", "RMS dB", "LUFS", "result"), file=out)
    for path in wavs:
        total += os.path.getsize(path)
        rel = os.path.relpath(path, folder)
        key = os.path.normpath(path)
        problems, st = check_file(path, loops.get(key, False), expects.get(key))
        if st:
            heard = "%8.1f" % st["loudness"] if "loudness" in st else "%8s" % "-"
            print("%-52s %7.3f %8.2f %8.2f %s  %s" % (rel[:52], st["length"], db(st["peak"]), db(st["rms"]), heard,
                                                      "ok" if not problems else "FAIL"), file=out)
        else:
            print("%-52s %7s %8s %8s %8s  FAIL" % (rel[:52], "-", "-", "-", "-"), file=out)
        failures.extend("%s: %s" % (rel, p) for p in problems)
    if total > MAX_TOTAL_BYTES:
        failures.append("total size %.1f MB above %.0f MB" % (total / 1048576.0, MAX_TOTAL_BYTES / 1048576.0))
    print("%d files, %.2f MB" % (len(wavs), total / 1048576.0), file=out)
    return failures


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--dir", default=DEFAULT_DIR, help="sound folder (default: content/Sounds)")
    args = ap.parse_args(argv)
    try:
        subprocess.run(["sox", "--version"], capture_output=True, check=True)
    except (OSError, subprocess.CalledProcessError):
        print("check.py: sox not found; install it with: apt-get install -y sox", file=sys.stderr)
        return 1
    failures = run_checks(args.dir)
    if failures:
        print("\n%d problem(s):" % len(failures))
        for f in failures:
            print("  " + f)
        return 1
    print("all sounds pass")
    return 0


if __name__ == "__main__":
    sys.exit(main())
