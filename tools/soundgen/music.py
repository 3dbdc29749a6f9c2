"""Looping music beds (one per weather) and looping ambiences.

Music is written on a bar grid and rendered with a reverb tail, then the tail is
folded back onto the start: the file is exactly one period of an endless loop.
Ambiences are noise beds rendered a little long and cross-faded into a loop.
"""

import math

from synth import (SR, add, bell, biquad, crossfade_loop, env_adsr, env_perc, fold_loop, hp1,
                   lp1, marimba, midi, noise, ns, pluck, reverb, soft_clip, thud, wavetable, wt_osc)

# chord symbols -> MIDI notes of the triad in the middle register
_ROOTS = {"C": 60, "D": 62, "E": 64, "F": 65, "G": 67, "A": 69, "B": 71, "Bb": 70}


def chord(name):
    minor = name.endswith("m")
    root = _ROOTS[name[:-1] if minor else name]
    return [root, root + (3 if minor else 4), root + 7]


class Bed:
    """A bar-grid track. Notes are cached: repeated notes cost nothing."""

    def __init__(self, bpm, beats_per_bar, bars, rng, tail=3.0):
        self.beat = 60.0 / bpm
        self.bar = self.beat * beats_per_bar
        self.bars = bars
        self.length = ns(self.bar * bars)
        self.buf = [0.0] * (self.length + ns(tail))
        self.rng = rng
        self._cache = {}

    def note(self, key, make):
        if key not in self._cache:
            self._cache[key] = make()
        return self._cache[key]

    def put(self, samples, at, gain):
        add(self.buf, samples, at, gain)

    def finish(self, reverberance=45, room=60, wet_db=-7):
        wet = reverb(self.buf, reverberance=reverberance, room=room, wet_db=wet_db, tail=0.0)
        looped = fold_loop(wet, self.length)
        # a touch of saturation glues the layers and keeps the peaks round
        return soft_clip(looped, 1.4)


_PAD = wavetable([(1, 1.0), (2, 0.28), (3, 0.12), (4, 0.05), (5, 0.03)])
_FLUTE = wavetable([(1, 1.0), (2, 0.12), (3, 0.05)])
_BASS = wavetable([(1, 1.0), (2, 0.35), (3, 0.1)])


def _pad_chord(bed, notes, at, seconds, gain):
    key = ("pad", tuple(notes), round(seconds, 4))

    def make():
        n = ns(seconds)
        out = [0.0] * n
        for k, m in enumerate(notes):
            for det in (-0.06, 0.06):
                tone = wt_osc(_PAD, seconds, midi(m + det), phase=0.17 * k + det, vib_rate=0.35, vib_depth=0.05)
                for i in range(n):
                    out[i] += tone[i]
        env = env_adsr(n, min(0.6, seconds * 0.3), 0.2, 0.85, min(0.8, seconds * 0.35))
        return lp1([a * b for a, b in zip(out, env)], 1800.0)
    bed.put(bed.note(key, make), at, gain)


def _bass(bed, m, at, seconds, gain):
    key = ("bass", m, round(seconds, 4))

    def make():
        tone = wt_osc(_BASS, seconds, midi(m))
        env = env_perc(len(tone), 0.008, seconds * 0.45)
        out = [a * b for a, b in zip(tone, env)]
        r = min(len(out), ns(0.05))
        for i in range(r):
            out[-1 - i] *= i / r
        return out
    bed.put(bed.note(key, make), at, gain)


def _marimba(bed, m, at, gain, seconds=0.8):
    bed.put(bed.note(("mar", m, seconds), lambda: marimba(midi(m), seconds, rng=bed.rng)), at, gain)


def _pluck(bed, m, at, gain, seconds=0.6):
    bed.put(bed.note(("pl", m, seconds), lambda: pluck(midi(m), seconds, bed.rng, bright=0.55, damping=0.995)),
            at, gain)


def _musicbox(bed, m, at, gain):
    bed.put(bed.note(("mb", m), lambda: bell(midi(m), 1.2, ratio=5.0, index=0.45, tau=0.45)), at, gain)


def _celesta(bed, m, at, gain):
    bed.put(bed.note(("cel", m), lambda: bell(midi(m), 1.6, ratio=3.0, index=1.2, tau=0.6)), at, gain)


def _flute(bed, m, at, seconds, gain):
    key = ("fl", m, round(seconds, 4))

    def make():
        tone = wt_osc(_FLUTE, seconds, midi(m), vib_rate=5.0, vib_depth=0.12)
        breath = lp1(noise(seconds, bed.rng), 2500.0)
        env = env_adsr(len(tone), 0.05, 0.1, 0.8, min(0.2, seconds * 0.4))
        return [(a + 0.05 * c) * b for a, b, c in zip(tone, env, breath)]
    bed.put(bed.note(key, make), at, gain)


def _shaker(bed, at, gain):
    def make():
        s = biquad(noise(0.09, bed.rng), "bp", 7500.0, q=0.9)
        return [a * b for a, b in zip(s, env_perc(len(s), 0.004, 0.018))]
    bed.put(bed.note(("sh",), make), at, gain)


def _kick(bed, at, gain):
    bed.put(bed.note(("kick",), lambda: thud(0.35, 95.0, 45.0, 0.1, None, crunch=0.0)), at, gain)


def _jingle(bed, at, gain):
    def make():
        out = []
        for k in range(5):
            f = 5200.0 + 900.0 * ((k * 7) % 5)
            add(out, bell(f, 0.25, ratio=1.41, index=1.5, tau=0.05), 0.004 * k, 0.3)
        return out
    bed.put(bed.note(("jingle",), make), at, gain)


# --------------------------------------------------------------------------- music

def music_calm(rng):
    """Sunny and unhurried: marimba arpeggios over a soft pad in F major."""
    bed = Bed(96, 4, 8, rng)
    prog = ["F", "Dm", "Bb", "C", "F", "Am", "Gm", "C"]
    arp = (0, 1, 2, 3, 2, 1, 0, 2)  # into chord tones (3 = root an octave up)
    for b, name in enumerate(prog):
        t0 = b * bed.bar
        tones = chord(name) if name != "Gm" else [67, 70, 74]
        tones = [m - 12 if m > 70 else m for m in tones]
        _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.4, 0.09)
        root = tones[0] - 24
        _bass(bed, root, t0, bed.beat * 1.8, 0.55)
        _bass(bed, root + 7, t0 + 2 * bed.beat, bed.beat * 1.8, 0.45)
        ladder = tones + [tones[0] + 12]
        for k, step in enumerate(arp):
            m = ladder[step] + 12
            accent = 1.0 if k % 4 == 0 else 0.72
            _marimba(bed, m, t0 + k * bed.beat / 2, 0.34 * accent)
        for k in range(4):
            _shaker(bed, t0 + (k + 0.5) * bed.beat, 0.05)
        if b % 2 == 1:
            _celesta(bed, ladder[3] + 12, t0 + 2 * bed.beat, 0.12)
    return bed.finish(reverberance=45, room=60, wet_db=-7)


def music_windy(rng):
    """Brisk and breezy: plucked strings and a whistled tune in G major."""
    bed = Bed(120, 4, 10, rng)
    prog = ["G", "Em", "C", "D", "G", "Em", "C", "D", "Am", "D"]
    # whistled tune: (bar, beat, MIDI note, beats long)
    tune = [(0, 0, 79, 1.5), (0, 1.5, 78, 0.5), (0, 2, 76, 2), (1, 0, 74, 1), (1, 1, 76, 1), (1, 2, 79, 2),
            (2, 0, 76, 1.5), (2, 1.5, 74, 0.5), (2, 2, 72, 2), (3, 0, 74, 3), (4, 0, 83, 1.5), (4, 1.5, 81, 0.5),
            (4, 2, 79, 2), (5, 0, 78, 1), (5, 1, 79, 1), (5, 2, 76, 2), (6, 0, 72, 1), (6, 1, 76, 1),
            (6, 2, 79, 2), (7, 0, 78, 3), (8, 0, 76, 1), (8, 1, 72, 1), (8, 2, 76, 2), (9, 0, 78, 2),
            (9, 2, 74, 1.5), (9, 3.5, 78, 0.5)]
    for b, name in enumerate(prog):
        t0 = b * bed.bar
        tones = chord(name)
        tones = [m - 12 if m > 69 else m for m in tones]
        _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.3, 0.06)
        root = tones[0] - 24
        for k, off in enumerate((0, 0, 7, 0)):
            _pluck(bed, root + off, t0 + k * bed.beat, 0.5, seconds=0.45)
        ladder = tones + [tones[0] + 12, tones[1] + 12]
        for k in range(16):
            idx = (0, 2, 1, 3, 2, 4, 3, 1)[k % 8]
            _pluck(bed, ladder[idx] + 12, t0 + k * bed.beat / 4, 0.14 if k % 4 else 0.22, seconds=0.35)
        _kick(bed, t0, 0.35)
        _kick(bed, t0 + 2 * bed.beat, 0.28)
        for k in range(8):
            _shaker(bed, t0 + k * bed.beat / 2, 0.06 if k % 2 else 0.035)
    for bar, beat, m, beats in tune:
        _flute(bed, m, bar * bed.bar + beat * bed.beat, beats * bed.beat * 0.95, 0.26)
    return bed.finish(reverberance=40, room=55, wet_db=-8)


def music_snowy(rng):
    """Cosy waltz: music box and celesta over a warm pad, sleigh bells on 2 and 3."""
    bed = Bed(90, 3, 10, rng)
    prog = ["C", "Am", "F", "G", "C", "Em", "F", "G", "Dm", "G"]
    for b, name in enumerate(prog):
        t0 = b * bed.bar
        tones = chord(name)
        tones = [m - 12 if m > 69 else m for m in tones]
        _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.5, 0.1)
        _bass(bed, tones[0] - 24, t0, bed.beat * 2.5, 0.5)
        ladder = tones + [tones[0] + 12, tones[1] + 12, tones[2] + 12]
        pattern = (0, 2, 3, 4, 3, 2) if b % 2 == 0 else (3, 5, 4, 2, 3, 1)
        for k, idx in enumerate(pattern):
            _musicbox(bed, ladder[idx] + 12, t0 + k * bed.beat / 2, 0.3 if k % 2 == 0 else 0.22)
        _jingle(bed, t0 + bed.beat, 0.05)
        _jingle(bed, t0 + 2 * bed.beat, 0.04)
        if b % 4 == 3:
            _celesta(bed, ladder[4] + 12, t0 + bed.beat, 0.14)
    return bed.finish(reverberance=55, room=70, wet_db=-6)


# --------------------------------------------------------------------------- ambiences

def _lfo_sum(t, loop, parts):
    """Slow modulation that repeats exactly every `loop` seconds."""
    return sum(a * math.sin(math.tau * (c * t / loop) + p) for c, a, p in parts)


def ambience_sea(rng):
    """Gentle sea: rolling swell, washes on the floes and a far hiss of foam."""
    loop, over = 10.0, 1.5
    dur = loop + over
    n = ns(dur)
    swell_noise = lp1(lp1(noise(dur, rng), 500.0), 500.0)
    parts = [(2, 0.5, rng.uniform(0, 6.28)), (3, 0.3, rng.uniform(0, 6.28)), (5, 0.15, rng.uniform(0, 6.28))]
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        out[i] = 5.0 * swell_noise[i] * (0.6 + 0.4 * _lfo_sum(t, loop, parts))
    # washes: a breaking crest every few seconds
    t = 0.3
    while t < dur - 0.5:
        length = rng.uniform(2.0, 3.2)
        wash = biquad(noise(length, rng), "bp", rng.uniform(700.0, 1300.0), q=0.6)
        env = [math.sin(math.pi * min(1.0, i / (length * SR))) ** 2 for i in range(len(wash))]
        add(out, [a * b for a, b in zip(wash, env)], t, rng.uniform(0.25, 0.4))
        t += rng.uniform(2.4, 3.6)
    # small laps against the ice
    t = 0.5
    while t < dur - 0.4:
        lap = biquad(noise(0.35, rng), "bp", rng.uniform(300.0, 650.0), q=2.0)
        env = [math.sin(math.pi * i / len(lap)) ** 3 for i in range(len(lap))]
        add(out, [a * b for a, b in zip(lap, env)], t, rng.uniform(0.3, 0.6))
        t += rng.uniform(0.6, 1.4)
    foam = hp1(noise(dur, rng), 4000.0)
    add(out, foam, 0.0, 0.015)
    return crossfade_loop(out[:n], ns(loop), ns(over))


def ambience_wind(rng):
    """Open-sea wind: a moving band of noise with gusts and a faint whistle."""
    loop, over = 10.0, 1.5
    dur = loop + over
    n = ns(dur)
    centre_parts = [(1, 0.5, rng.uniform(0, 6.28)), (3, 0.3, rng.uniform(0, 6.28))]
    gust_parts = [(2, 0.5, rng.uniform(0, 6.28)), (5, 0.25, rng.uniform(0, 6.28)), (7, 0.15, rng.uniform(0, 6.28))]
    body = biquad(noise(dur, rng), "bp", lambda t: 550.0 * 2.0 ** (0.8 * _lfo_sum(t, loop, centre_parts)), q=1.6)
    whistle = biquad(noise(dur, rng), "bp", lambda t: 1500.0 * 2.0 ** (0.35 * _lfo_sum(t, loop, gust_parts)),
                     q=10.0)
    low = lp1(noise(dur, rng), 180.0)
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        g = 0.55 + 0.45 * _lfo_sum(t, loop, gust_parts) / 0.9
        g = max(0.08, g)
        out[i] = g * (body[i] + 0.35 * whistle[i] * g) + 2.0 * low[i]
    return crossfade_loop(out, ns(loop), ns(over))


def ambience_snow(rng):
    """Hushed snowfall: a soft, muffled breeze with now and then a tiny glint."""
    loop, over = 10.0, 1.5
    dur = loop + over
    n = ns(dur)
    parts = [(1, 0.5, rng.uniform(0, 6.28)), (2, 0.3, rng.uniform(0, 6.28)), (4, 0.2, rng.uniform(0, 6.28))]
    breeze = biquad(noise(dur, rng), "lp", lambda t: 420.0 * 2.0 ** (0.5 * _lfo_sum(t, loop, parts)), q=0.8)
    air = hp1(lp1(noise(dur, rng), 3000.0), 1200.0)
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        g = 0.6 + 0.4 * _lfo_sum(t, loop, parts)
        out[i] = g * (breeze[i] + 0.05 * air[i])
    t = 0.7
    while t < dur - 0.6:
        add(out, bell(rng.uniform(3000.0, 6000.0), 0.5, ratio=2.0, index=0.5, tau=0.12), t, 0.025)
        t += rng.uniform(0.8, 2.2)
    return crossfade_loop(out[:n], ns(loop), ns(over))
