#!/usr/bin/env python3
"""Rebuild every sound of the game into content/Sounds/.

    python3 tools/soundgen/generate.py            # everything
    python3 tools/soundgen/generate.py shoot1 ... # only these names (sounds.json is kept in step)

Needs Python 3 (standard library only), sox and espeak-ng.
Output is deterministic: each sound seeds its own random generator from its name.
"""

import argparse
import concurrent.futures
import functools
import json
import os
import shutil
import sys
import zlib
import random

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import fx  # noqa: E402
import music  # noqa: E402
import voice  # noqa: E402
from synth import SR, fade, normalize, read_wav, trim_tail, write_wav16  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(ROOT, "content", "Sounds")


class Entry:
    def __init__(self, name, kind, render, peak_db, role, loop=False):
        self.name = name
        self.kind = kind
        self.render = render
        self.peak_db = peak_db
        self.role = role
        self.loop = loop


def catalogue():
    """Every sound the game plays by name. File name = sound name + .wav."""
    e = []

    def add(name, render, peak_db, role, kind="fx", loop=False):
        e.append(Entry(name, kind, render, peak_db, role, loop))

    for i in range(1, 7):
        add("shoot%d" % i, functools.partial(fx.shoot, i), -3.0, "cannon shot: pop and whoosh, pitch rising with the number")
    add("accumulation_new", fx.accumulation_new, -8.0, "charge swell while the finger is held (stopped after 1.9 s)")
    add("accumulation_final", fx.accumulation_final, -8.0, "charged hum that loops after the swell", loop=True)
    add("Igloo_hit", fx.igloo_hit, -4.0, "penguin lands in the igloo: soft thud")
    add("Igloo_upsize", fx.igloo_upsize, -4.0, "igloo grows a size: bigger squash and a rising tone")
    add("Igloo explode1", fx.igloo_explode1, -2.0, "igloo bursts: first crunch")
    add("Igloo explode2", fx.igloo_explode2, -2.0, "igloo bursts: second crunch with ice glints, 0.2 s later")
    add("Igloo Explode3", fx.igloo_explode3, -2.0, "big crunchy burst as the rescued penguins come out")
    add("Lose_sound1", fx.lose_sound1, -3.0, "level lost: falling marimba")
    add("Lose_sound2", fx.lose_sound2, -3.0, "level lost: slide whistle down")
    add("Lose_sound3", fx.lose_sound3, -3.0, "level lost: muted 'wah wah wahh'")
    add("Finish_Level_celebrations", fx.finish_level, -1.5, "level complete fanfare")
    add("Fireworks", fx.fireworks, -2.0, "fireworks over the island (faded out by the game after ~2 s)")
    add("firework_1", fx.firework_1, -2.0, "one firework burst")
    add("GF collect", fx.coin, -3.0, "golden fish caught: coin")
    add("Confetti_sound_pop", fx.confetti_pop, -3.0, "confetti / reward picture pop")
    add("Penguin_collect_after_enter_the_bar", fx.collect_into_bar, -4.0,
        "a flying reward picture reaches the counter")
    add("GF_indicator_sound", fx.gf_indicator, -5.0, "golden-fish counter step tick")
    add("Chest_movement_and_landing", fx.chest_move_and_land, -2.0, "bonus chest flies in and lands (~0.9 s)")
    add("Chest_open", fx.chest_open, -2.0, "bonus chest opens: creak, pop, shimmer")
    add("Revive countdown sound", fx.revive_countdown, -4.0, "8 s revive offer countdown ticking")
    add("Wheel wedges select", fx.wheel_select, -3.0, "bonus wheel stopped: chosen wedge lights up")
    add("Counter appear", fx.counter_appear, -4.0, "award panel swishes in")
    add("multiplier appear", fx.multiplier_appear, -3.0, "multiplier badge pops in")
    add("Puff sound", fx.puff, -4.0, "soft poof when a panel or box vanishes")
    add("Tack sound", fx.tack, -6.0, "wheel peg passing the pointer")
    add("prrrrrrrrrrr", fx.drum_roll, -4.0, "skin draw flicker roll (~1 s)")
    add("Tatataaa", fx.tatataaa, -3.0, "skin draw: the pick is coming")
    add("Unlock Iceberg button tap", fx.unlock_iceberg, -3.0, "iceberg unlocked: tap and rising chime")
    add("My icebergs collect button", fx.icebergs_collect, -3.0, "collect an iceberg's award box")
    add("Button_tap", fx.button_tap, -5.0, "default tap of every button")

    add("music_calm", music.music_calm, -1.5, "music bed, calm weather", kind="music", loop=True)
    add("music_windy", music.music_windy, -1.5, "music bed, windy weather", kind="music", loop=True)
    add("music_snowy", music.music_snowy, -1.5, "music bed, snowy weather", kind="music", loop=True)
    add("ambience_sea", music.ambience_sea, -3.0, "sea swell and washes", kind="ambience", loop=True)
    add("ambience_wind", music.ambience_wind, -3.0, "open-sea wind with gusts", kind="ambience", loop=True)
    add("ambience_snow", music.ambience_snow, -4.0, "hushed snowfall breeze", kind="ambience", loop=True)

    for name in voice.LINES:
        role = voice.ROLES[name.split("_", 1)[0]]
        e.append(Entry(name, "voice", None, -2.0, role))
    return e


# Weather presets and the sounds each one plays (music tracks, looping ambiences).
WEATHER = {
    "calm": {"music": ["music_calm"], "ambience": ["ambience_sea"]},
    "windy": {"music": ["music_windy"], "ambience": ["ambience_wind", "ambience_sea"]},
    "snowy": {"music": ["music_snowy"], "ambience": ["ambience_snow"]},
}


def master(samples, entry):
    """Final shaping shared by every file: level, clean ends."""
    if entry.loop:
        return normalize(samples, entry.peak_db)
    y = trim_tail(samples)
    y = normalize(y, entry.peak_db)
    return fade(y, 0.0015, 0.012)


def seed_for(name, extra=""):
    return zlib.crc32((name + "|" + extra).encode("utf-8"))


def build_one(entry):
    """Render one catalogue entry; returns (name, {relative path: seconds})."""
    written = {}
    if entry.kind == "voice":
        for lang, text in voice.LINES[entry.name].items():
            rel = os.path.join("MultiLanguage", lang, entry.name + ".wav")
            y = master(voice.speak(text, lang), entry)
            path = os.path.join(OUT, rel)
            os.makedirs(os.path.dirname(path), exist_ok=True)
            write_wav16(path, y)
            written[rel] = len(y) / SR
        return entry.name, written
    rng = random.Random(seed_for(entry.name))
    y = master(entry.render(rng), entry)
    rel = entry.name + ".wav"
    write_wav16(os.path.join(OUT, rel), y)
    written[rel] = len(y) / SR
    return entry.name, written


def files_of(entry):
    """Relative paths of the files an entry produces."""
    if entry.kind == "voice":
        return [os.path.join("MultiLanguage", lang, entry.name + ".wav") for lang in voice.LINES[entry.name]]
    return [entry.name + ".wav"]


def duration_of(rel):
    return len(read_wav(os.path.join(OUT, rel))) / SR


def write_index(entries):
    sounds = []
    for e in entries:
        item = {"name": e.name, "kind": e.kind, "loop": e.loop}
        if e.kind == "voice":
            files = {lang: "MultiLanguage/%s/%s.wav" % (lang, e.name) for lang in voice.LINES[e.name]}
            durs = {lang: round(duration_of(rel), 3) for lang, rel in files.items()}
            item["duration"] = max(durs.values())
            item["durations"] = durs
            item["files"] = files
            item["text"] = voice.LINES[e.name]
        else:
            item["file"] = e.name + ".wav"
            item["duration"] = round(duration_of(item["file"]), 3)
        item["role"] = e.role
        sounds.append(item)
    index = {
        "format": 1,
        "sampleRate": SR,
        "languages": list(voice.LANGUAGES),
        "sounds": sounds,
        "weather": WEATHER,
    }
    with open(os.path.join(OUT, "sounds.json"), "w", encoding="utf-8") as f:
        json.dump(index, f, ensure_ascii=False, indent=2)
        f.write("\n")


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("names", nargs="*", help="only rebuild these sounds")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 1, help="parallel workers")
    args = ap.parse_args(argv)

    for tool in ("sox", "espeak-ng"):
        if shutil.which(tool) is None:
            sys.exit("generate.py: '%s' not found; install it with: apt-get install -y sox espeak-ng" % tool)

    entries = catalogue()
    known = {e.name for e in entries}
    unknown = [n for n in args.names if n not in known]
    if unknown:
        sys.exit("generate.py: unknown sound name(s): %s" % ", ".join(unknown))
    todo = [e for e in entries if not args.names or e.name in args.names]
    if not args.names:
        # a full build starts clean so renamed or dropped sounds do not linger
        for sub in ("MultiLanguage",):
            shutil.rmtree(os.path.join(OUT, sub), ignore_errors=True)
        if os.path.isdir(OUT):
            for f in os.listdir(OUT):
                if f.endswith(".wav"):
                    os.remove(os.path.join(OUT, f))
    os.makedirs(OUT, exist_ok=True)

    failed = []
    with concurrent.futures.ProcessPoolExecutor(max_workers=max(1, args.jobs)) as pool:
        futures = {pool.submit(build_one, e): e.name for e in todo}
        for fut in concurrent.futures.as_completed(futures):
            name = futures[fut]
            try:
                _, files = fut.result()
                for rel, secs in sorted(files.items()):
                    print("%-55s %6.2f s" % (rel, secs))
            except Exception as exc:  # report every failure, not only the first
                failed.append(name)
                print("FAILED %s: %s" % (name, exc), file=sys.stderr)
    if failed:
        sys.exit("generate.py: %d sound(s) failed: %s" % (len(failed), ", ".join(sorted(failed))))

    missing = [e.name for e in entries if not all(os.path.exists(os.path.join(OUT, rel)) for rel in files_of(e))]
    if missing:
        sys.exit("generate.py: not built yet, run without names first: %s" % ", ".join(missing))
    write_index(entries)
    print("wrote %s" % os.path.relpath(os.path.join(OUT, "sounds.json"), ROOT))


if __name__ == "__main__":
    main()
