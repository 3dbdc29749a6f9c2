"""Looping music beds (one per weather) and looping ambiences.

Music is written on a bar grid and rendered with a reverb tail, then the tail is
folded back onto the start: the file is exactly one period of an endless loop.
Ambiences are noise beds rendered a little long and cross-faded into a loop.
"""

import math

from synth import (SR, add, bell, biquad, crossfade_loop, env_adsr, env_perc, fold_loop, hp1,
                   lp1, marimba, midi, noise, ns, pluck, reverb, soft_clip, thud, wavetable, wt_osc)

# chord symbols -> MIDI notes of the triad in the middle register
_ROOTS = {"C": 60, "D": 62, "E": 64, "F": 65, "G": 67, "A": 69, "B": 71, "Bb": 70, "Eb": 63, "Ab": 68}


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


# --------------------------------------------------------------------------- melodies

MAJOR = (0, 2, 4, 5, 7, 9, 11)


def key_notes(tonic, lo, hi):
    """Every note of the major key on `tonic` between MIDI notes lo and hi."""
    return [m for m in range(lo, hi + 1) if (m - tonic) % 12 in MAJOR]


def chord_classes(name):
    return {m % 12 for m in chord(name)}


def melody(rng, chords, rhythms, pool, start, strong=(0,), end_on=None):
    """A tune over `chords`, one rhythm per bar: [(beat, beats long), ...].

    Notes move mostly by step through the key, turn at the edges of `pool` or now and then on a
    whim, and land on a chord tone on the strong beats; the last note lands on `end_on` (a
    pitch class) when given. Returns [(bar, beat, MIDI note, beats long)].
    """
    i = min(range(len(pool)), key=lambda k: abs(pool[k] - start))
    direction = rng.choice((-1, 1))
    notes = []
    for bar, name in enumerate(chords):
        tones = chord_classes(name)
        for beat, length in rhythms[bar % len(rhythms)]:
            i += direction * rng.choice((1, 1, 1, 2, 2, 3))
            if i <= 1 or i >= len(pool) - 2:
                direction = -direction
            elif rng.random() < 0.22:
                direction = -direction
            i = max(0, min(len(pool) - 1, i))
            last = bar == len(chords) - 1 and (beat, length) == rhythms[bar % len(rhythms)][-1]
            want = {end_on} if last and end_on is not None else tones if beat in strong or last else None
            if want:
                i = min((k for k in range(len(pool)) if pool[k] % 12 in want), key=lambda k: (abs(k - i), k))
            notes.append((bar, beat, pool[i], length))
    return notes


def play_melody(bed, notes, first_bar, voice, gain):
    """Places a melody from `first_bar` on; `voice(bed, midi, at, seconds, gain)` plays one note."""
    for bar, beat, m, beats in notes:
        voice(bed, m, (first_bar + bar) * bed.bar + beat * bed.beat, beats * bed.beat, gain)


def _bell_voice(bed, m, at, seconds, gain):
    _celesta(bed, m, at, gain)


def _flute_voice(bed, m, at, seconds, gain):
    _flute(bed, m, at, seconds * 0.95, gain)


def _musicbox_voice(bed, m, at, seconds, gain):
    _musicbox(bed, m, at, gain)


def _pluck_voice(bed, m, at, seconds, gain):
    _pluck(bed, m, at, gain, seconds=min(1.2, max(0.4, seconds)))


def _marimba_voice(bed, m, at, seconds, gain):
    _marimba(bed, m, at, gain, seconds=min(1.2, max(0.5, seconds)))


def _riser(bed, first_bar, bars, gain):
    """A shaker crescendo over the last bars of a break, leading back in."""
    steps = int(round(bars * bed.bar / (bed.beat / 2)))
    for k in range(steps):
        _shaker(bed, first_bar * bed.bar + k * bed.beat / 2, gain * (0.2 + 0.8 * (k + 1) / steps))


# Bar rhythms: (beat, beats long)
_R4 = [
    [(0, 1.5), (1.5, 0.5), (2, 2)],
    [(0, 1), (1, 1), (2, 2)],
    [(0, 2), (2, 1), (3, 1)],
    [(0, 0.5), (0.5, 0.5), (1, 1), (2, 1.5), (3.5, 0.5)],
    [(0, 3), (3, 1)],
    [(0, 4)],
]
_R3 = [
    [(0, 1), (1, 1), (2, 1)],
    [(0, 2), (2, 1)],
    [(0, 1.5), (1.5, 0.5), (2, 1)],
    [(0, 3)],
]


def _phrase_rhythms(rng, bank, bars, long_end=True):
    """Rhythms for a phrase: bars in pairs that repeat, the last bar held."""
    pair = [rng.choice(bank[:-1]), rng.choice(bank[:-1])]
    out = [pair[k % 2] for k in range(bars)]
    if long_end:
        out[-1] = bank[-1] if rng.random() < 0.6 else bank[-2]
    return out


def _tune(rng, chords, bank, pool, start, strong, end_on):
    """Eight bars as two answering four-bar phrases: the answer opens like the question and
    then finds its own way to `end_on` (a pitch class of the last chord)."""
    rh = _phrase_rhythms(rng, bank, 4)
    question = melody(rng, chords[:4], rh, pool, start, strong)
    # the opening again over the answer's chords: its strong notes move to the nearest chord tone
    opening = []
    for bar, beat, m, length in question:
        if bar >= 2:
            continue
        tones = chord_classes(chords[bar + 4])
        if beat in strong and m % 12 not in tones:
            m = min((n for n in pool if n % 12 in tones), key=lambda n: (abs(n - m), n))
        opening.append((bar + 4, beat, m, length))
    rest = melody(rng, chords[6:8], _phrase_rhythms(rng, bank, 2), pool, opening[-1][2], strong, end_on=end_on)
    return question + opening + [(bar + 6, beat, m, length) for bar, beat, m, length in rest]


# --------------------------------------------------------------------------- music

def music_calm(rng):
    """Sunny and unhurried, F major at 96 BPM, 32 bars (80 s): marimba arpeggios over a soft pad;
    a tune joins on the second pass; a gentle break on the subdominant; the tune comes back varied."""
    bed = Bed(96, 4, 32, rng)
    verse = ["F", "Dm", "Bb", "C", "F", "Am", "Gm", "C"]
    bridge = ["Bb", "F", "Gm", "Dm", "Bb", "F", "Gm", "C"]
    pool = key_notes(65, 69, 88)

    def tones_of(name):
        tones = chord(name) if name != "Gm" else [67, 70, 74]
        return [m - 12 if m > 70 else m for m in tones]

    def groove(b0, prog, arp, full=True):
        for k, name in enumerate(prog):
            t0 = (b0 + k) * bed.bar
            tones = tones_of(name)
            _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.4, 0.09 if full else 0.12)
            root = tones[0] - 24
            _bass(bed, root, t0, bed.beat * 1.8, 0.55 if full else 0.45)
            if full:
                _bass(bed, root + 7, t0 + 2 * bed.beat, bed.beat * 1.8, 0.45)
            ladder = tones + [tones[0] + 12]
            if full:
                for j, step in enumerate(arp):
                    _marimba(bed, ladder[step] + 12, t0 + j * bed.beat / 2, 0.34 * (1.0 if j % 4 == 0 else 0.72))
                for j in range(4):
                    _shaker(bed, t0 + (j + 0.5) * bed.beat, 0.05)
            else:
                # the break: one soft chord tone on the first and third beat
                _marimba(bed, ladder[0] + 12, t0, 0.22)
                _marimba(bed, ladder[2] + 12, t0 + 2 * bed.beat, 0.18)
            if k % 2 == 1 and full:
                _celesta(bed, ladder[3] + 12, t0 + 2 * bed.beat, 0.12)

    groove(0, verse, (0, 1, 2, 3, 2, 1, 0, 2))
    groove(8, verse, (0, 2, 1, 3, 2, 3, 1, 2))
    play_melody(bed, _tune(rng, verse, _R4, pool, 77, (0, 2), end_on=0), 8, _bell_voice, 0.16)
    groove(16, bridge, (), full=False)
    play_melody(bed, melody(rng, bridge, [[(0, 4)], [(0, 2), (2, 2)]], pool, 74, (0, 2), end_on=0),
                16, _flute_voice, 0.16)
    _riser(bed, 22, 2, 0.06)
    groove(24, verse, (0, 1, 2, 3, 2, 1, 0, 2))
    play_melody(bed, _tune(rng, verse, _R4, pool, 81, (0, 2), end_on=0), 24, _bell_voice, 0.16)
    return bed.finish(reverberance=45, room=60, wet_db=-7)


def music_windy(rng):
    """Brisk and breezy, G major at 120 BPM, 40 bars (80 s): plucked strings and a whistled tune,
    its variation, a break where the beat drops out and the whistle holds long notes, the tune again."""
    bed = Bed(120, 4, 40, rng)
    verse = ["G", "Em", "C", "D", "G", "Em", "C", "D", "Am", "D"]
    bridge = ["C", "D", "Em", "Em", "C", "D", "G", "G", "Am", "D"]
    # the whistled tune: (bar, beat, MIDI note, beats long)
    tune = [(0, 0, 79, 1.5), (0, 1.5, 78, 0.5), (0, 2, 76, 2), (1, 0, 74, 1), (1, 1, 76, 1), (1, 2, 79, 2),
            (2, 0, 76, 1.5), (2, 1.5, 74, 0.5), (2, 2, 72, 2), (3, 0, 74, 3), (4, 0, 83, 1.5), (4, 1.5, 81, 0.5),
            (4, 2, 79, 2), (5, 0, 78, 1), (5, 1, 79, 1), (5, 2, 76, 2), (6, 0, 72, 1), (6, 1, 76, 1),
            (6, 2, 79, 2), (7, 0, 78, 3), (8, 0, 76, 1), (8, 1, 72, 1), (8, 2, 76, 2), (9, 0, 78, 2),
            (9, 2, 74, 1.5), (9, 3.5, 78, 0.5)]
    pool = key_notes(67, 71, 88)

    def groove(b0, prog, busy, beat_on=True):
        for k, name in enumerate(prog):
            t0 = (b0 + k) * bed.bar
            tones = chord(name)
            tones = [m - 12 if m > 69 else m for m in tones]
            _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.3, 0.06 if beat_on else 0.09)
            root = tones[0] - 24
            for j, off in enumerate((0, 0, 7, 0) if beat_on else (0, 7)):
                _pluck(bed, root + off, t0 + j * bed.beat * (1 if beat_on else 2), 0.5, seconds=0.45 if beat_on else 0.9)
            ladder = tones + [tones[0] + 12, tones[1] + 12]
            steps = 16 if busy else 8
            for j in range(steps):
                idx = ((0, 2, 1, 3, 2, 4, 3, 1) if busy else (0, 2, 4, 2))[j % (8 if busy else 4)]
                _pluck(bed, ladder[idx] + 12, t0 + j * bed.bar / steps, (0.14 if j % 4 else 0.22) * (1.0 if busy else 0.8),
                       seconds=0.35 if busy else 0.6)
            if beat_on:
                _kick(bed, t0, 0.35)
                _kick(bed, t0 + 2 * bed.beat, 0.28)
                for j in range(8):
                    _shaker(bed, t0 + j * bed.beat / 2, 0.06 if j % 2 else 0.035)
            else:
                for j in range(4):
                    _shaker(bed, t0 + (j + 0.5) * bed.beat, 0.03)

    groove(0, verse, True)
    for bar, beat, m, beats in tune:
        _flute(bed, m, bar * bed.bar + beat * bed.beat, beats * bed.beat * 0.95, 0.26)
    groove(10, verse, True)
    variation = melody(rng, verse, _phrase_rhythms(rng, _R4, 10), pool, 79, (0, 2), end_on=2)
    play_melody(bed, variation, 10, _flute_voice, 0.24)
    play_melody(bed, [(b, bt, m - 12, ln) for b, bt, m, ln in variation if bt in (0, 2)], 10, _pluck_voice, 0.12)
    groove(20, bridge, False, beat_on=False)
    play_melody(bed, melody(rng, bridge, [[(0, 4)], [(0, 2), (2, 2)]], pool, 76, (0, 2), end_on=2),
                20, _flute_voice, 0.2)
    _riser(bed, 28, 2, 0.07)
    groove(30, verse, True)
    for bar, beat, m, beats in tune:
        _flute(bed, m, (30 + bar) * bed.bar + beat * bed.beat, beats * bed.beat * 0.95, 0.26)
    counter = melody(rng, verse, _phrase_rhythms(rng, _R4, 10), key_notes(67, 62, 76), 71, (0, 2), end_on=2)
    play_melody(bed, counter, 30, _pluck_voice, 0.16)
    return bed.finish(reverberance=40, room=55, wet_db=-8)


def music_snowy(rng):
    """Cosy waltz, C major at 90 BPM, 40 bars of 3/4 (80 s): music box and a warm pad, sleigh bells
    on 2 and 3; a celesta tune on the second pass; a hushed break in A minor; the tune varied."""
    bed = Bed(90, 3, 40, rng)
    verse = ["C", "Am", "F", "G", "C", "Em", "F", "G", "Dm", "G"]
    bridge = ["F", "G", "Em", "Am", "Dm", "G", "C", "Am", "F", "G"]
    pool = key_notes(60, 72, 91)

    def groove(b0, prog, full=True, turn=0):
        for k, name in enumerate(prog):
            t0 = (b0 + k) * bed.bar
            tones = chord(name)
            tones = [m - 12 if m > 69 else m for m in tones]
            _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.5, 0.1 if full else 0.13)
            _bass(bed, tones[0] - 24, t0, bed.beat * 2.5, 0.5 if full else 0.4)
            ladder = tones + [tones[0] + 12, tones[1] + 12, tones[2] + 12]
            if full:
                pattern = (0, 2, 3, 4, 3, 2) if (k + turn) % 2 == 0 else (3, 5, 4, 2, 3, 1)
                for j, idx in enumerate(pattern):
                    _musicbox(bed, ladder[idx] + 12, t0 + j * bed.beat / 2, 0.3 if j % 2 == 0 else 0.22)
                _jingle(bed, t0 + bed.beat, 0.05)
                _jingle(bed, t0 + 2 * bed.beat, 0.04)
                if k % 4 == 3:
                    _celesta(bed, ladder[4] + 12, t0 + bed.beat, 0.14)
            else:
                _musicbox(bed, ladder[3] + 12, t0, 0.2)

    groove(0, verse)
    groove(10, verse, turn=1)
    play_melody(bed, melody(rng, verse, _phrase_rhythms(rng, _R3, 10), pool, 79, (0,), end_on=7),
                10, _bell_voice, 0.15)
    groove(20, bridge, full=False)
    play_melody(bed, melody(rng, bridge, [[(0, 3)], [(0, 2), (2, 1)]], pool, 76, (0,), end_on=2),
                20, _flute_voice, 0.14)
    groove(30, verse)
    play_melody(bed, melody(rng, verse, _phrase_rhythms(rng, _R3, 10), pool, 84, (0,), end_on=7),
                30, _bell_voice, 0.15)
    return bed.finish(reverberance=55, room=70, wet_db=-6)


def music_golden(rng):
    """Warm evening, E-flat major at 84 BPM, 28 bars (80 s): soft plucked guitar chords and
    marimba, a flute tune over the second pass, a pad-only break, the tune on the marimba."""
    bed = Bed(84, 4, 28, rng)
    verse = ["Eb", "Cm", "Ab", "Bb", "Eb", "Gm", "Ab", "Bb"]
    bridge = ["Ab", "Bb", "Gm", "Cm", "Ab", "Bb"]
    pool = key_notes(63, 67, 87)

    def tones_of(name):
        tones = chord(name)
        return [m - 12 if m > 70 else m for m in tones]

    def groove(b0, prog, full=True):
        for k, name in enumerate(prog):
            t0 = (b0 + k) * bed.bar
            tones = tones_of(name)
            _pad_chord(bed, [m - 12 for m in tones], t0, bed.bar + 0.5, 0.08 if full else 0.12)
            root = tones[0] - 24
            _bass(bed, root, t0, bed.beat * 2.5, 0.5)
            if full:
                _bass(bed, root + 7, t0 + 2.5 * bed.beat, bed.beat * 1.2, 0.35)
                # a strummed chord on 1 and a lighter one on the and of 2, like a guitar
                for j, at in enumerate((0.0, 1.5, 3.0)):
                    for s, m in enumerate(tones + [tones[0] + 12]):
                        _pluck(bed, m, t0 + at * bed.beat + 0.012 * s, (0.16 if j == 0 else 0.1), seconds=0.9)
                for j in range(4):
                    _shaker(bed, t0 + (j + 0.5) * bed.beat, 0.03)
            else:
                _pluck(bed, tones[0], t0, 0.14, seconds=1.4)

    groove(0, verse)
    for k, name in enumerate(verse):
        tones = tones_of(name)
        _marimba(bed, tones[2] + 12, k * bed.bar + 2 * bed.beat, 0.2)
    groove(8, verse)
    play_melody(bed, _tune(rng, verse, _R4, pool, 75, (0, 2), end_on=10), 8, _flute_voice, 0.22)
    groove(16, bridge, full=False)
    play_melody(bed, melody(rng, bridge, [[(0, 4)], [(0, 2), (2, 2)]], pool, 72, (0, 2), end_on=10),
                16, _flute_voice, 0.16)
    _riser(bed, 21, 1, 0.05)
    coda = verse[:4] + ["Ab", "Bb"]
    groove(22, coda)
    play_melody(bed, melody(rng, coda, _phrase_rhythms(rng, _R4, 6), pool, 79, (0, 2), end_on=10),
                22, _marimba_voice, 0.3)
    return bed.finish(reverberance=50, room=65, wet_db=-7)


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
