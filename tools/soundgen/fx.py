"""Sound effects. Each function takes a seeded random.Random and returns samples.

Levels here are only relative inside one sound; generate.py normalises every
file to the peak given in its catalogue entry.
"""

import math

from synth import (SR, add, bell, biquad, brass, crunch, env_adsr, env_perc, env_points, env_swell,
                   fade, lp1, marimba, midi, noise, ns, osc, pluck, reverb, sparkle, thud, whoosh,
                   crossfade_loop, hp1)


def _pop(f0, f1, seconds, rng, noise_level=0.35):
    """Cork-like pop: a fast falling sine with a tiny breath of noise."""
    n = ns(seconds)
    body = osc(seconds, f0, f1)
    env = env_perc(n, 0.0015, seconds * 0.3)
    y = [a * b for a, b in zip(body, env)]
    nz = lp1(noise(seconds, rng), 2500.0)
    e2 = env_perc(n, 0.0008, 0.006)
    return [a + noise_level * b * c for a, b, c in zip(y, nz, e2)]


def _tick(freq, seconds, rng, level=1.0):
    """Very short wooden tick for counters and timers."""
    m = marimba(freq, seconds, bright=1.4, rng=rng)
    return [v * level for v in m]


# --------------------------------------------------------------------------- shooting

def shoot(index, rng):
    """Penguin leaving the cannon: pop + whoosh, a whole tone higher per index."""
    k = 2.0 ** (2.0 * (index - 1) / 12.0)
    out = []
    add(out, _pop(560.0 * k, 170.0 * k, 0.07, rng), 0.0, 0.9)
    add(out, whoosh(0.34, rng, 500.0 * k, 2600.0 * k, q=1.4, peak_at=0.3), 0.005, 1.1)
    fwip = osc(0.16, 300.0 * k, 950.0 * k, shape="tri")
    add(out, [a * b for a, b in zip(fwip, env_points(len(fwip), [(0, 0), (0.03, 1), (0.16, 0)]))], 0.02, 0.18)
    return out


def accumulation_new(rng):
    """Charge swell: rises in pitch, brightness and wobble over 1.9 s, then lets go."""
    dur = 2.05
    n = ns(dur)
    glide = 1.9
    f = [180.0 * (440.0 / 180.0) ** min(1.0, (i / SR) / glide) for i in range(n)]
    out = [0.0] * n
    for detune, shape, lvl in ((1.0, "tri", 0.7), (1.0023, "saw", 0.35)):
        ph = 0.0
        for i in range(n):
            ph = (ph + f[i] * detune / SR) % 1.0
            v = 4.0 * abs(ph - 0.5) - 1.0 if shape == "tri" else 2.0 * ph - 1.0
            out[i] += lvl * v
    cut = [700.0 + 2600.0 * min(1.0, (i / SR) / glide) ** 1.5 for i in range(n)]
    out = biquad(out, "lp", cut, q=0.9)
    shimmer = biquad(noise(dur, rng), "bp", lambda t: 900.0 * (6.0 ** min(1.0, t / glide)), q=4.0)
    trem_phase = 0.0
    for i in range(n):
        t = i / SR
        rate = 4.0 + 8.0 * min(1.0, t / glide)
        trem_phase += rate / SR
        trem = 0.8 + 0.2 * math.sin(math.tau * trem_phase)
        swell = 0.08 + 0.92 * min(1.0, t / glide) ** 1.6
        rel = 1.0 if t < glide else max(0.0, 1.0 - (t - glide) / (dur - glide))
        out[i] = (out[i] + 0.25 * shimmer[i]) * trem * swell * rel
    return out


def accumulation_final(rng):
    """Charged hum that loops: every component repeats a whole number of times in 2 s."""
    loop = 2.0
    dur = loop + 0.5
    n = ns(dur)
    out = [0.0] * n
    for freq, shape, lvl in ((440.0, "tri", 0.7), (441.0, "saw", 0.35), (880.0, "tri", 0.08)):
        ph = 0.0
        for i in range(n):
            ph = (ph + freq / SR) % 1.0
            v = 4.0 * abs(ph - 0.5) - 1.0 if shape == "tri" else 2.0 * ph - 1.0
            out[i] += lvl * v
    out = biquad(out, "lp", 3300.0, q=0.9)
    shimmer = biquad(noise(dur, rng), "bp", 5400.0, q=4.0)
    for i in range(n):
        t = i / SR
        trem = 0.8 + 0.2 * math.sin(math.tau * 12.0 * t)
        out[i] = (out[i] + 0.25 * shimmer[i]) * trem
    return crossfade_loop(out, ns(loop), ns(0.5))


# --------------------------------------------------------------------------- igloo

def igloo_hit(rng):
    out = []
    add(out, thud(0.22, 170.0, 75.0, 0.055, rng, crunch=0.25), 0.0)
    add(out, crunch(0.12, rng, density=300.0, cutoff=3000.0, tau=0.035), 0.0, 0.5)
    return out


def igloo_upsize(rng):
    """Bigger squash and a rising 'boing' tone."""
    out = []
    add(out, thud(0.3, 140.0, 60.0, 0.08, rng, crunch=0.3), 0.0)
    sweep = osc(0.42, 330.0, 990.0, shape="tri", vib_rate=14.0, vib_depth=0.4)
    env = env_points(len(sweep), [(0, 0), (0.02, 1.0), (0.3, 0.7), (0.42, 0.0)])
    add(out, lp1([a * b for a, b in zip(sweep, env)], 4000.0), 0.03, 0.55)
    add(out, marimba(midi(84), 0.4, rng=rng), 0.3, 0.35)
    return out


def _chunks(rng, count, start, spread, level):
    out = []
    for _ in range(count):
        at = start + rng.uniform(0.0, spread)
        f0 = rng.uniform(120.0, 260.0)
        add(out, thud(0.12, f0, f0 * 0.5, 0.03, rng, crunch=0.6), at, level * rng.uniform(0.4, 1.0))
    return out


def igloo_explode1(rng):
    out = []
    add(out, crunch(0.55, rng, density=260.0, cutoff=4200.0, tau=0.14), 0.0, 1.0)
    add(out, thud(0.4, 120.0, 45.0, 0.1, rng, crunch=0.2), 0.0, 0.9)
    add(out, _chunks(rng, 4, 0.08, 0.3, 0.35), 0.0)
    return out


def igloo_explode2(rng):
    out = []
    add(out, crunch(0.8, rng, density=320.0, cutoff=5200.0, tau=0.22), 0.0, 1.0)
    add(out, thud(0.5, 95.0, 38.0, 0.13, rng, crunch=0.25), 0.0, 1.0)
    add(out, sparkle(0.8, rng, count=10, lo=2600.0, hi=6200.0, level=0.16, tau=0.09), 0.03)
    add(out, _chunks(rng, 6, 0.1, 0.5, 0.3), 0.0)
    return out


def igloo_explode3(rng):
    """The big one: deep crunch, rumble and chunks raining down."""
    out = []
    add(out, crunch(1.0, rng, density=280.0, cutoff=2600.0, tau=0.3), 0.0, 1.0)
    rumble = lp1(lp1(noise(1.1, rng), 220.0), 220.0)
    add(out, [a * b * 6.0 for a, b in zip(rumble, env_perc(len(rumble), 0.01, 0.35))], 0.0)
    add(out, thud(0.6, 85.0, 32.0, 0.16, rng, crunch=0.3), 0.0, 1.0)
    add(out, _chunks(rng, 9, 0.12, 0.75, 0.4), 0.0)
    return reverb(out, reverberance=30, room=40, wet_db=-9, tail=0.6)


# --------------------------------------------------------------------------- losing

def lose_sound1(rng):
    """Three soft falling marimba notes and a low 'bwom'."""
    out = []
    for k, note in enumerate((67, 64, 60)):
        add(out, marimba(midi(note), 0.9, rng=rng), 0.2 * k, 0.8)
    bw = osc(0.7, midi(48), midi(46), shape="sine", vib_rate=5.0, vib_depth=0.2)
    add(out, [a * b for a, b in zip(bw, env_adsr(len(bw), 0.04, 0.1, 0.7, 0.4))], 0.6, 0.6)
    return reverb(out, reverberance=35, room=50, wet_db=-8, tail=0.8)


def lose_sound2(rng):
    """Slide whistle going down."""
    w = osc(0.9, 950.0, 280.0, shape="sine", vib_rate=6.0, vib_depth=0.35)
    env = env_adsr(len(w), 0.04, 0.1, 0.85, 0.3)
    breath = lp1(noise(0.9, rng), 3000.0)
    y = [(a + 0.04 * c) * b for a, b, c in zip(w, env, breath)]
    return reverb(y, reverberance=30, room=40, wet_db=-10, tail=0.6)


def lose_sound3(rng):
    """Muted brass 'wah wah wahh' - playful, not harsh."""
    out = []
    notes = ((55, 0.0, 0.3), (54, 0.32, 0.3), (53, 0.64, 0.85))
    for note, at, dur in notes:
        b = brass(midi(note), dur, bright=0.5, vib=0.35 if dur > 0.5 else 0.08)
        n = len(b)
        wah = [0.5 + 0.5 * math.sin(math.pi * min(1.0, i / (0.18 * SR))) for i in range(n)]
        add(out, [a * w for a, w in zip(b, wah)], at)
    return reverb(lp1(out, 2500.0), reverberance=35, room=45, wet_db=-9, tail=0.7)


# --------------------------------------------------------------------------- celebrations

def finish_level(rng):
    """Bright fanfare: rising brass call to a held major chord with shimmer."""
    out = []
    call = ((72, 0.0, 0.14), (76, 0.13, 0.14), (79, 0.26, 0.14), (84, 0.39, 1.5))
    for note, at, dur in call:
        add(out, brass(midi(note), dur, bright=1.0), at, 0.55)
    for note in (60, 64, 67, 72):
        add(out, brass(midi(note), 1.7, bright=0.7, vib=0.06), 0.39, 0.3)
    for k, note in enumerate((84, 88, 91, 96, 91, 96, 100)):
        add(out, marimba(midi(note), 0.6, rng=rng), 0.42 + 0.07 * k, 0.25)
    cym = fade(hp1(noise(1.6, rng), 4500.0), 0.002, 0.4)
    add(out, [a * b for a, b in zip(cym, env_perc(len(cym), 0.01, 0.45))], 0.39, 0.18)
    add(out, sparkle(1.6, rng, count=14, lo=3000.0, hi=7000.0, level=0.12, tau=0.15), 0.45)
    return reverb(out, reverberance=50, room=70, wet_db=-6, tail=1.2)


def tatataaa(rng):
    out = []
    for note, at, dur in ((67, 0.0, 0.1), (67, 0.13, 0.1), (72, 0.26, 0.6)):
        add(out, brass(midi(note), dur, bright=0.9), at, 0.6)
        add(out, marimba(midi(note + 12), 0.5, rng=rng), at, 0.3)
    add(out, bell(midi(84), 0.9, ratio=2.0, index=1.2, tau=0.35), 0.26, 0.25)
    return reverb(out, reverberance=40, room=55, wet_db=-8, tail=0.8)


def _crackle(seconds, rng, rate=90.0, level=0.5):
    out = [0.0] * ns(seconds)
    t = 0.0
    while t < seconds:
        amp = level * (1.0 - t / seconds) ** 1.5 * rng.uniform(0.3, 1.0)
        click = biquad(noise(0.01, rng), "bp", rng.uniform(2500.0, 7000.0), q=2.0)
        e = env_perc(len(click), 0.0005, 0.002)
        add(out, [a * b for a, b in zip(click, e)], t, amp)
        t += rng.expovariate(rate)
    return out[:ns(seconds)]


def _bang(rng, size=1.0):
    out = []
    add(out, thud(0.5, 110.0 * size, 38.0, 0.12, rng, crunch=0.0), 0.0, 0.9)
    blast = lp1(noise(0.5, rng), 2800.0)
    add(out, [a * b for a, b in zip(blast, env_perc(len(blast), 0.002, 0.09))], 0.0, 0.8)
    add(out, _crackle(1.1, rng), 0.05)
    return out


def _launch(rng, seconds=0.45):
    w = osc(seconds, 700.0, 1900.0, shape="sine")
    hiss = hp1(noise(seconds, rng), 3000.0)
    env = env_points(len(w), [(0, 0), (0.05, 0.6), (seconds * 0.8, 1.0), (seconds, 0.0)])
    return [(0.25 * a + 0.12 * c) * b for a, b, c in zip(w, env, hiss)]


def fireworks(rng):
    out = []
    for launch_at, size in ((0.0, 1.0), (0.35, 0.85), (0.8, 1.15)):
        add(out, _launch(rng), launch_at)
        add(out, _bang(rng, size), launch_at + 0.45, 0.9)
    return reverb(out, reverberance=55, room=85, wet_db=-5, tail=1.0)


def firework_1(rng):
    out = []
    add(out, _bang(rng, 1.0), 0.0)
    return reverb(out, reverberance=50, room=80, wet_db=-6, tail=0.8)


def confetti_pop(rng):
    out = []
    add(out, _pop(820.0, 260.0, 0.05, rng, noise_level=0.5), 0.0)
    rustle = crunch(0.3, rng, density=500.0, cutoff=8000.0, tau=0.08)
    add(out, hp1(rustle, 2500.0), 0.01, 0.5)
    return out


def puff(rng):
    """Soft 'poof' of a dust cloud."""
    n = ns(0.5)
    nz = noise(0.5, rng)
    y = biquad(nz, "lp", lambda t: 2600.0 * (400.0 / 2600.0) ** min(1.0, t / 0.35), q=0.7)
    env = env_perc(n, 0.006, 0.11)
    out = [a * b for a, b in zip(y, env)]
    add(out, thud(0.3, 130.0, 60.0, 0.07, None, crunch=0.0), 0.0, 0.35)
    return out


# --------------------------------------------------------------------------- rewards

def coin(rng):
    """Golden fish caught: the classic two-note coin with a little shine."""
    out = []
    for f, at, dur, lvl in ((midi(83), 0.0, 0.09, 0.8), (midi(88), 0.07, 0.42, 1.0)):
        tone = osc(dur, f, shape="square")
        tone = lp1(tone, 5000.0)
        env = env_perc(len(tone), 0.002, 0.05 if dur < 0.1 else 0.14)
        add(out, [a * b for a, b in zip(tone, env)], at, 0.35 * lvl)
        add(out, bell(f * 2.0, dur + 0.1, ratio=1.0, index=0.8, tau=0.12), at, 0.25 * lvl)
    add(out, sparkle(0.4, rng, count=5, lo=4000.0, hi=7500.0, level=0.12, tau=0.06), 0.08)
    return out


def collect_into_bar(rng):
    """One fish picture landing in the counter: a quick bright plink."""
    out = []
    add(out, marimba(midi(96), 0.2, bright=0.8, rng=rng), 0.0, 0.8)
    b = osc(0.08, 1500.0, 2300.0, shape="sine")
    add(out, [a * e for a, e in zip(b, env_perc(len(b), 0.002, 0.02))], 0.0, 0.3)
    return out


def gf_indicator(rng):
    return _tick(midi(91), 0.14, rng)


def chest_move_and_land(rng):
    """Chest flies in (0.3 s after start, 0.6 s flight) and lands at about 0.9 s."""
    out = []
    add(out, whoosh(0.65, rng, 280.0, 1500.0, q=1.1), 0.28, 1.0)
    land = 0.9
    add(out, thud(0.5, 115.0, 55.0, 0.1, rng, crunch=0.35), land, 1.0)
    for f, lvl in ((185.0, 0.5), (410.0, 0.3)):
        knock = osc(0.15, f, f * 0.96)
        add(out, [a * b for a, b in zip(knock, env_perc(len(knock), 0.001, 0.025))], land, lvl)
    for k in range(3):
        f = 300.0 + 90.0 * k
        knock = osc(0.08, f, f * 0.9)
        add(out, [a * b for a, b in zip(knock, env_perc(len(knock), 0.001, 0.015))],
            land + 0.08 + 0.06 * k + rng.uniform(0.0, 0.02), 0.25 / (k + 1))
    add(out, crunch(0.3, rng, density=300.0, cutoff=3000.0, tau=0.07), land, 0.4)
    return reverb(out, reverberance=25, room=40, wet_db=-12, tail=0.5)


def chest_open(rng):
    """Creak, lid pop and a rising magic shimmer."""
    out = []
    creak_len = 0.35
    src = osc(creak_len, 85.0, 120.0, shape="saw", vib_rate=23.0, vib_depth=1.2)
    creak = biquad(src, "bp", 900.0, q=3.0)
    add(out, [a * b for a, b in zip(creak, env_adsr(len(creak), 0.04, 0.05, 0.8, 0.1))], 0.0, 0.45)
    add(out, _pop(420.0, 140.0, 0.09, rng, noise_level=0.3), 0.35, 0.8)
    for k, note in enumerate((84, 88, 91, 96, 100)):
        add(out, bell(midi(note), 0.8, ratio=2.0, index=1.0, tau=0.3), 0.4 + 0.07 * k, 0.3)
    add(out, sparkle(1.0, rng, count=14, lo=3500.0, hi=8000.0, level=0.1, tau=0.12), 0.4)
    return reverb(out, reverberance=45, room=60, wet_db=-7, tail=0.9)


def revive_countdown(rng):
    """Eight seconds of friendly ticking that hurries in the last two seconds."""
    total = 8.0
    out = [0.0] * ns(total)
    t = 0.0
    step = 0
    while t < 6.0 - 1e-9:
        note, lvl = (84, 0.55) if step % 2 == 0 else (79, 0.35)
        add(out, _tick(midi(note), 0.2, rng), t, lvl)
        t += 0.5
        step += 1
    k = 0
    while t < total - 1e-9:
        add(out, _tick(midi(84 + k // 2), 0.18, rng), t, 0.45 + 0.02 * k)
        t += 0.25
        k += 1
    # soft drone underneath keeps the ticks from sounding bare
    drone = [0.0] * ns(total)
    for note, lvl in ((60, 0.12), (67, 0.08)):
        tone = osc(total, midi(note))
        for i, v in enumerate(tone):
            drone[i] += lvl * v * (0.85 + 0.15 * math.sin(math.tau * 2.0 * i / SR))
    env = env_adsr(len(drone), 0.4, 0.1, 1.0, 0.6)
    add(out, [a * b for a, b in zip(drone, env)], 0.0)
    add(out, bell(midi(96), 0.7, ratio=2.0, index=0.8, tau=0.25), total - 0.05, 0.3)
    return reverb(out, reverberance=25, room=35, wet_db=-12, tail=0.6)


# --------------------------------------------------------------------------- wheel and screens

def wheel_select(rng):
    out = []
    for k, note in enumerate((84, 88, 91)):
        add(out, marimba(midi(note), 0.6, rng=rng), 0.045 * k, 0.6)
    add(out, bell(midi(96), 0.6, ratio=2.0, index=1.0, tau=0.2), 0.14, 0.3)
    return reverb(out, reverberance=30, room=40, wet_db=-10, tail=0.5)


def counter_appear(rng):
    out = []
    add(out, whoosh(0.25, rng, 400.0, 3200.0, q=1.3), 0.0, 0.8)
    add(out, marimba(midi(79), 0.4, rng=rng), 0.18, 0.6)
    return out


def multiplier_appear(rng):
    out = []
    g = osc(0.16, 600.0, 1600.0, shape="tri")
    add(out, [a * b for a, b in zip(g, env_points(len(g), [(0, 0), (0.02, 1), (0.16, 0.4)]))], 0.0, 0.35)
    add(out, bell(midi(91), 0.6, ratio=2.0, index=1.4, tau=0.22), 0.14, 0.6)
    add(out, bell(midi(96), 0.5, ratio=2.0, index=1.0, tau=0.18), 0.2, 0.35)
    add(out, sparkle(0.5, rng, count=7, lo=4000.0, hi=8000.0, level=0.12, tau=0.07), 0.15)
    return reverb(out, reverberance=30, room=40, wet_db=-10, tail=0.4)


def tack(rng):
    """Wheel peg passing the pointer: a short plastic click."""
    n = ns(0.06)
    c = biquad(noise(0.06, rng), "bp", 3200.0, q=2.5)
    e = env_perc(n, 0.0008, 0.006)
    body = osc(0.06, 1900.0, 1600.0)
    e2 = env_perc(n, 0.0008, 0.01)
    return [a * b + 0.5 * c2 * d for a, b, c2, d in zip(c, e, body, e2)]


def drum_roll(rng):
    """Quick ratchet roll under the skin draw's flicker (about 1 s)."""
    out = []
    t, k = 0.0, 0
    while t < 1.08:
        hit = biquad(noise(0.03, rng), "bp", 2400.0 + 600.0 * t, q=1.5)
        e = env_perc(len(hit), 0.0008, 0.008)
        lvl = 0.45 + 0.55 * (t / 1.08) * (0.8 if k % 2 else 1.0)
        add(out, [a * b for a, b in zip(hit, e)], t, lvl)
        tone = osc(0.03, 700.0 + 300.0 * t)
        add(out, [a * b for a, b in zip(tone, env_perc(len(tone), 0.0008, 0.006))], t, 0.25 * lvl)
        t += 1.0 / 28.0
        k += 1
    return out


def unlock_iceberg(rng):
    out = []
    add(out, marimba(midi(72), 0.5, rng=rng), 0.0, 0.6)
    for k, note in enumerate((79, 84, 88, 91)):
        add(out, bell(midi(note), 0.7, ratio=2.0, index=1.1, tau=0.25), 0.06 + 0.06 * k, 0.35)
    add(out, sparkle(0.7, rng, count=9, lo=3500.0, hi=7500.0, level=0.1, tau=0.1), 0.15)
    return reverb(out, reverberance=35, room=50, wet_db=-9, tail=0.6)


def icebergs_collect(rng):
    out = []
    add(out, marimba(midi(76), 0.4, rng=rng), 0.0, 0.6)
    add(out, bell(midi(88), 0.4, ratio=1.0, index=0.8, tau=0.1), 0.04, 0.4)
    add(out, bell(midi(93), 0.5, ratio=1.0, index=0.8, tau=0.16), 0.1, 0.5)
    add(out, sparkle(0.45, rng, count=6, lo=4000.0, hi=8000.0, level=0.1, tau=0.07), 0.1)
    return out


def button_tap(rng):
    """Plucked marimba tap for every button."""
    out = []
    add(out, marimba(midi(76), 0.25, bright=1.1, rng=rng), 0.0, 0.8)
    add(out, pluck(midi(88), 0.2, rng, bright=0.5, damping=0.99), 0.0, 0.25)
    return out
