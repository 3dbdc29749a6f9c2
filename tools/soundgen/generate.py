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
import math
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
from synth import (SR, fade, in_game_loudness, limit, loudness, momentary_max, normalize, peak,  # noqa: E402
                   read_audio, scale, trim_tail, write_ogg, write_wav16)

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(ROOT, "content", "Sounds")


# The game's stream-group multipliers (audio/Controller.cs) and the weather presets' volumes
# (content/world/weather.json). Files are mastered for the volume the game plays them at, so
# these must follow the game; tools/mix compares them with what a run really played.
GROUP_MULTIPLIER = {"fx": 1.0, "voice": 1.0, "music": 0.3, "ambience": 1.0}  # ambiences play in FX
MUSIC_VOLUME = 0.8
AMBIENCE_VOLUME = 0.22
# No file peaks above this (check.py fails above -1 dBFS).
CEILING_DB = -1.5


class Entry:
    """One sound. Mastered to `target`: the loudness (LUFS) it should measure in the game's output
    when played at `volume` in its group; one-shots by their loudest 400 ms, loops integrated.
    Peaks stay under `ceiling_db`, with a limiter where the loudness needs it. Entries without a
    target are normalised to the peak `peak_db`; `match` names a sound whose mastered peak this
    one takes (the charge swell runs into the charged hum)."""

    def __init__(self, name, kind, render, role, loop=False, volume=None, target=None, peak_db=-2.0,
                 match=None, seed=0, ext="wav", ceiling_db=None):
        self.name = name
        self.kind = kind
        self.render = render
        self.role = role
        self.loop = loop
        self.volume = volume
        self.target = target
        self.peak_db = peak_db
        self.match = match
        self.seed = seed
        self.ext = ext
        # lower for sounds that pile up with others at the loudest moment (the finish)
        self.ceiling_db = CEILING_DB if ceiling_db is None else ceiling_db

    @property
    def plays_at(self):
        """The volume the device gets: the play volume times the group multiplier."""
        return None if self.volume is None else self.volume * GROUP_MULTIPLIER[self.kind]

    @property
    def file(self):
        return self.name + "." + self.ext


def catalogue():
    """Every sound the game plays by name. File name = sound name + .wav (music: .ogg)."""
    e = []

    def add(name, render, role, volume=None, target=None, **kw):
        e.append(Entry(name, kw.pop("kind", "fx"), render, role, volume=volume, target=target, **kw))

    # effects: the game's play volume, then the loudness wanted in the game's output
    for i in range(1, 7):
        add("shoot%d" % i, functools.partial(fx.shoot, i), "cannon shot: pop and whoosh, pitch rising with the number",
            0.8, -16.5, ceiling_db=-4.0)
    add("accumulation_new", fx.accumulation_new, "charge swell while the finger is held (stopped after 1.9 s)",
        1.0, match="accumulation_final")
    add("accumulation_final", fx.accumulation_final, "charged hum that loops after the swell", 1.0, -24.0, loop=True)
    add("Igloo_hit", fx.igloo_hit, "penguin lands in the igloo: soft thud (not played by the game)", peak_db=-4.0)
    add("Igloo_upsize", fx.igloo_upsize, "igloo grows a size: bigger squash and a rising tone (not played by the game)",
        peak_db=-4.0)
    add("Igloo explode1", fx.igloo_explode1, "igloo bursts: first crunch", 0.6, -18.0, ceiling_db=-4.0)
    add("Igloo explode2", fx.igloo_explode2, "igloo bursts: second crunch with ice glints, 0.2 s later", 0.6, -18.0,
        ceiling_db=-4.0)
    add("Igloo Explode3", fx.igloo_explode3, "big crunchy burst as the rescued penguins come out", 0.8, -17.0,
        ceiling_db=-4.0)
    add("Lose_sound1", fx.lose_sound1, "level lost: falling marimba", 0.3, -18.0)
    add("Lose_sound2", fx.lose_sound2, "level lost: slide whistle down", 0.3, -18.0)
    add("Lose_sound3", fx.lose_sound3, "level lost: muted 'wah wah wahh'", 0.3, -18.0)
    add("Finish_Level_celebrations", fx.finish_level, "level complete fanfare", 1.0, -16.0, ceiling_db=-9.0)
    add("Fireworks", fx.fireworks, "fireworks over the island (faded out by the game after ~2 s)", 1.0, -17.5,
        ceiling_db=-9.5)
    add("firework_1", fx.firework_1, "one firework burst (five go off 0.1 s apart)", 0.5, -25.0, ceiling_db=-10.5)
    add("GF collect", fx.coin, "golden fish caught: coin", 0.5, -18.0, ceiling_db=-7.5)
    add("Confetti_sound_pop", fx.confetti_pop, "confetti / reward picture pop (skin reveal at 1, reward pictures at 0.3)",
        1.0, -18.0)
    add("Penguin_collect_after_enter_the_bar", fx.collect_into_bar, "a flying reward picture reaches the counter",
        1.0, -20.0)
    add("GF_indicator_sound", fx.gf_indicator, "golden-fish counter step tick", 0.5, -23.0, ceiling_db=-9.0)
    add("Chest_movement_and_landing", fx.chest_move_and_land, "bonus chest flies in and lands (~0.9 s)", 1.0, -17.0)
    add("Chest_open", fx.chest_open, "bonus chest opens: creak, pop, shimmer", 1.0, -16.0)
    add("Revive countdown sound", fx.revive_countdown, "8 s revive offer countdown ticking", 1.0, -21.0)
    add("Wheel wedges select", fx.wheel_select, "bonus wheel stopped: chosen wedge lights up", 1.0, -17.0)
    add("Counter appear", fx.counter_appear, "award panel swishes in", 1.0, -19.0)
    add("multiplier appear", fx.multiplier_appear, "multiplier badge pops in", 1.0, -18.0)
    add("Puff sound", fx.puff, "soft poof when a panel or box vanishes", 1.0, -20.0)
    add("Tack sound", fx.tack, "wheel peg passing the pointer", 1.0, -24.0)
    add("prrrrrrrrrrr", fx.drum_roll, "skin draw flicker roll (~1 s)", 0.7, -20.0)
    add("Tatataaa", fx.tatataaa, "skin draw: the pick is coming", 0.6, -17.0)
    add("Unlock Iceberg button tap", fx.unlock_iceberg, "iceberg unlocked: tap and rising chime", 1.0, -17.0)
    add("My icebergs collect button", fx.icebergs_collect, "collect an iceberg's award box", 1.0, -18.0)
    add("Button_tap", fx.button_tap, "default tap of every button", 1.0, -21.0)

    # music about 10 LU under the effects, ambience some 5 LU under the music; `seed` picks
    # another take of a bed's tunes
    for name, render, role in (("music_calm", music.music_calm, "music bed, calm weather"),
                               ("music_windy", music.music_windy, "music bed, windy weather"),
                               ("music_snowy", music.music_snowy, "music bed, snowy weather"),
                               ("music_golden", music.music_golden, "music bed, golden-hour weather")):
        add(name, render, role, MUSIC_VOLUME, -25.5, kind="music", loop=True, seed=1, ext="ogg", ceiling_db=-4.0)
    for name, render, role, target in (("ambience_sea", music.ambience_sea, "sea swell and washes", -31.0),
                                       ("ambience_wind", music.ambience_wind, "open-sea wind with gusts", -31.0),
                                       ("ambience_snow", music.ambience_snow, "hushed snowfall breeze", -32.0)):
        add(name, render, role, AMBIENCE_VOLUME, target, kind="ambience", loop=True, ceiling_db=-6.0)

    for name in voice.LINES:
        role = voice.ROLES[name.split("_", 1)[0]]
        e.append(Entry(name, "voice", None, role))
    return e


# Weather presets and the sounds each one plays (music tracks, looping ambiences).
WEATHER = {
    "calm": {"music": ["music_calm"], "ambience": ["ambience_sea"]},
    "windy": {"music": ["music_windy"], "ambience": ["ambience_wind", "ambience_sea"]},
    "snowy": {"music": ["music_snowy"], "ambience": ["ambience_snow"]},
    "golden hour": {"music": ["music_golden"], "ambience": ["ambience_sea"]},
}


def file_loudness(samples, loop):
    return loudness(samples, loop=True) if loop else momentary_max(samples)


def master(samples, entry):
    """Final shaping shared by every file: level (and a limiter where the level needs it), clean ends."""
    y = samples if entry.loop else trim_tail(samples)
    if entry.target is None:
        y = normalize(y, entry.peak_db)
    else:
        want = entry.target - in_game_loudness(0.0, entry.plays_at)
        ceiling = 10.0 ** (entry.ceiling_db / 20.0)
        # a short sound gets a short release, or the limiter would hold the whole of it down
        release = min(0.08, len(y) / SR / 4.0)
        # the limiter costs a little loudness, the next gain wins it back; a few rounds settle
        for _ in range(12):
            y = scale(y, 10.0 ** ((want - file_loudness(y, entry.loop)) / 20.0))
            if peak(y) <= ceiling:
                break
            y = limit(y, ceiling, release=release, loop=entry.loop)
        if peak(y) > ceiling:
            y = limit(y, ceiling, release=release, loop=entry.loop)
        short = want - file_loudness(y, entry.loop)
        if short > 0.5:
            print("NOTE %s: %.1f LU short of its loudness under a %.1f dBFS ceiling" % (entry.name, short, entry.ceiling_db),
                  file=sys.stderr)
    return y if entry.loop else fade(y, 0.0015, 0.012)


def seed_for(name, extra=""):
    return zlib.crc32((name + "|" + extra).encode("utf-8"))


def rng_for(entry):
    # a seed of 0 keeps the name alone, as every sound was first seeded
    return random.Random(seed_for(entry.name, str(entry.seed) if entry.seed else ""))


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
    y = entry.render(rng_for(entry))
    if entry.match is None:
        y = master(y, entry)
    else:
        y = fade(normalize(trim_tail(y), 20.0 * math.log10(peak(read_audio(os.path.join(OUT, entry_by_name(entry.match).file))))),
                 0.0015, 0.012)
    rel = entry.file
    if entry.ext == "ogg":
        write_ogg(os.path.join(OUT, rel), y)
    else:
        write_wav16(os.path.join(OUT, rel), y)
    written[rel] = len(y) / SR
    return entry.name, written


def entry_by_name(name):
    return next(e for e in catalogue() if e.name == name)


def files_of(entry):
    """Relative paths of the files an entry produces."""
    if entry.kind == "voice":
        return [os.path.join("MultiLanguage", lang, entry.name + ".wav") for lang in voice.LINES[entry.name]]
    return [entry.file]


def duration_of(rel):
    return len(read_audio(os.path.join(OUT, rel))) / SR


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
            item["file"] = e.file
            samples = read_audio(os.path.join(OUT, e.file))
            item["duration"] = round(len(samples) / SR, 3)
            if e.plays_at is not None:
                # what the game's output measures when it plays this file (check.py verifies it)
                item["playsAt"] = round(e.plays_at, 4)
                item["loudness"] = round(in_game_loudness(file_loudness(samples, e.loop), e.plays_at), 1)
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
                if f.endswith((".wav", ".ogg")):
                    os.remove(os.path.join(OUT, f))
    os.makedirs(OUT, exist_ok=True)

    failed = []
    # a sound that takes another's level is built once that one is done
    for batch in ([e for e in todo if e.match is None], [e for e in todo if e.match is not None]):
        with concurrent.futures.ProcessPoolExecutor(max_workers=max(1, args.jobs)) as pool:
            futures = {pool.submit(build_one, e): e.name for e in batch}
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
