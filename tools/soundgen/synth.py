"""Small synthesis toolkit: oscillators, envelopes, filters, mixing and WAV I/O.

Signals are plain lists of floats at SR samples per second, nominally in -1..1.
Everything is deterministic: randomness always comes from a random.Random the
caller seeds, so a rerun rebuilds byte-identical files.
"""

import array
import collections
import math
import os
import subprocess
import sys
import tempfile
import wave

SR = 44100
TAU = 2.0 * math.pi


def ns(seconds):
    """Seconds to a whole number of samples."""
    return int(round(seconds * SR))


def zeros(seconds):
    return [0.0] * ns(seconds)


def midi(note):
    """MIDI note number to frequency (A4 = 69 = 440 Hz)."""
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


# --------------------------------------------------------------------------- mixing

def add(dst, src, at=0.0, gain=1.0):
    """Mix src into dst starting at `at` seconds, growing dst when needed."""
    i0 = ns(at)
    need = i0 + len(src)
    if len(dst) < need:
        dst.extend([0.0] * (need - len(dst)))
    for i, v in enumerate(src):
        dst[i0 + i] += v * gain
    return dst


def scale(x, g):
    return [v * g for v in x]


def mul(x, env):
    """Sample-wise product; the shorter length wins."""
    return [a * b for a, b in zip(x, env)]


def peak(x):
    return max((abs(v) for v in x), default=0.0)


def rms(x):
    if not x:
        return 0.0
    return math.sqrt(sum(v * v for v in x) / len(x))


def normalize(x, peak_db):
    p = peak(x)
    if p <= 0.0:
        return x
    return scale(x, 10.0 ** (peak_db / 20.0) / p)


def trim_tail(x, threshold=1e-3, keep=0.02):
    """Drop the inaudible end of a decaying sound, keeping a short margin."""
    p = peak(x)
    if p <= 0.0:
        return x
    lim = p * threshold
    end = len(x)
    while end > 0 and abs(x[end - 1]) < lim:
        end -= 1
    return x[:min(len(x), end + ns(keep))]


def fade(x, fade_in=0.002, fade_out=0.01):
    """Raised-cosine fades so a sound never starts or stops with a step."""
    y = list(x)
    n = len(y)
    a = min(ns(fade_in), n // 2)
    r = min(ns(fade_out), n // 2)
    for i in range(a):
        y[i] *= 0.5 - 0.5 * math.cos(math.pi * i / a)
    for i in range(r):
        y[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / r)
    if n:
        y[0] = 0.0
        y[-1] = 0.0
    return y


def soft_clip(x, drive=1.0):
    """Gentle saturation (tanh) used for warmth and to tame transient spikes."""
    if drive == 1.0:
        return [math.tanh(v) for v in x]
    k = 1.0 / math.tanh(drive)
    return [math.tanh(v * drive) * k for v in x]


# --------------------------------------------------------------------------- loudness

# The game's sound device (raylib) puts a centred mono clip into each stereo channel at 0.6875,
# its pan law at the middle, so a clip sounds 3.25 dB under its file level times its volume.
DEVICE_GAIN = 0.6875


def _k_weight_coefs():
    """The two BS.1770 K-weighting stages (high shelf, then high pass) at SR, derived for any
    rate the way libebur128 does: ((b0, b1, b2), (a0, a1, a2)) each."""
    k = math.tan(math.pi * 1681.974450955533 / SR)
    q = 0.7071752369554196
    vh = 10.0 ** (3.999843853973347 / 20.0)
    vb = vh ** 0.4996667741545416
    shelf = ((vh + vb * k / q + k * k, 2.0 * (k * k - vh), vh - vb * k / q + k * k),
             (1.0 + k / q + k * k, 2.0 * (k * k - 1.0), 1.0 - k / q + k * k))
    k = math.tan(math.pi * 38.13547087602444 / SR)
    q = 0.5003270373238773
    a0 = 1.0 + k / q + k * k
    high_pass = ((a0, -2.0 * a0, a0), (a0, 2.0 * (k * k - 1.0), 1.0 - k / q + k * k))
    return [shelf, high_pass]


def k_weighted(x):
    y = x
    for (b0, b1, b2), (a0, a1, a2) in _k_weight_coefs():
        b0, b1, b2, a1, a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0
        out = [0.0] * len(y)
        x1 = x2 = y1 = y2 = 0.0
        for i, v in enumerate(y):
            o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, v, y1, o
            out[i] = o
        y = out
    return y


def _block_powers(x, loop=False):
    """Mean square of K-weighted 400 ms blocks every 100 ms inside the signal (a loop's blocks
    wrap round; a sound shorter than a block is one block, padded with silence)."""
    size, step = ns(0.4), ns(0.1)
    if loop:
        z = k_weighted(x + x[:size])
        starts = range(0, len(x), step)
    else:
        z = k_weighted(x + [0.0] * max(0, size - len(x)))
        starts = range(0, len(z) - size + 1, step)
    sq = [0.0] * (len(z) + 1)
    for i, v in enumerate(z):
        sq[i + 1] = sq[i] + v * v
    return [(sq[i + size] - sq[i]) / size for i in starts]


def _lufs(power):
    return -0.691 + 10.0 * math.log10(power) if power > 0 else float("-inf")


def loudness(x, loop=False):
    """Integrated loudness of a mono signal (BS.1770 gating), in LUFS as one channel."""
    blocks = [p for p in _block_powers(x, loop) if _lufs(p) > -70.0]
    if not blocks:
        return float("-inf")
    gate = _lufs(sum(blocks) / len(blocks)) - 10.0
    kept = [p for p in blocks if _lufs(p) > gate]
    return _lufs(sum(kept) / len(kept))


def momentary_max(x):
    """The loudest 400 ms of a mono signal, in LUFS as one channel (short sounds are judged by it)."""
    return _lufs(max(_block_powers(x), default=0.0))


def in_game_loudness(file_lufs, plays_at):
    """What a mono file of that loudness measures in the game's stereo output at that volume."""
    return file_lufs + 10.0 * math.log10(2.0) + 20.0 * math.log10(plays_at * DEVICE_GAIN)


def limit(x, ceiling, lookahead=0.002, release=0.08, loop=False):
    """Peak limiter: nothing exceeds `ceiling` (linear). The gain is down to what the next peak
    needs by the time it arrives, eased over the look-ahead so it never steps, and recovers
    with an exponential release. A loop is limited as it plays, its end running into its start."""
    if loop:
        pre, post = min(len(x), ns(release * 6)), min(len(x), ns(lookahead) * 2)
        return limit(x[len(x) - pre:] + x + x[:post], ceiling, lookahead, release)[pre:pre + len(x)]
    n = len(x)
    la = max(1, ns(lookahead))
    need = [min(1.0, ceiling / abs(v)) if v else 1.0 for v in x]
    ahead = [1.0] * n
    window = collections.deque()  # indices, newest last, their needs rising from front to back
    for i in range(n - 1, -1, -1):
        while window and need[window[-1]] >= need[i]:
            window.pop()
        window.append(i)
        if window[0] > i + la - 1:
            window.popleft()
        ahead[i] = need[window[0]]
    k = math.exp(-1.0 / (release * SR))
    g, held = 1.0, [0.0] * n
    for i in range(n):
        g = ahead[i] if ahead[i] < g else ahead[i] + (g - ahead[i]) * k
        held[i] = g
    # the average of the last `la` held gains: at a peak every one of them is at most its need
    out, run_sum = [0.0] * n, float(la)
    for i in range(n):
        run_sum += held[i] - (held[i - la] if i >= la else 1.0)
        out[i] = max(-ceiling, min(ceiling, x[i] * run_sum / la))
    return out


# --------------------------------------------------------------------------- loops

def fold_loop(x, length):
    """Wrap everything past `length` samples back onto the start.

    For music scheduled with a period of `length`, this is exactly what the
    looping track sounds like from the second pass on: tails of the last bar
    ring into the first one, so the seam is inaudible.
    """
    y = [0.0] * length
    for i, v in enumerate(x):
        y[i % length] += v
    return y


def crossfade_loop(x, length, overlap):
    """Seamless loop from a longer, non-periodic render (noise beds).

    The material after `length` is faded over the first `overlap` samples with
    an equal-power curve, so the last sample runs straight into the first.
    """
    if len(x) < length + overlap:
        raise ValueError("render too short for the loop and its overlap")
    y = x[:length]
    for i in range(overlap):
        t = i / overlap
        y[i] = x[i] * math.sin(0.5 * math.pi * t) + x[length + i] * math.cos(0.5 * math.pi * t)
    return y


# --------------------------------------------------------------------------- envelopes

def env_adsr(n, a, d, s, r, hold=None):
    """Linear ADSR over n samples; the release starts at n - r (or after hold)."""
    A, D, R = ns(a), ns(d), ns(r)
    rel_start = n - R if hold is None else min(n - R, ns(hold))
    out = [0.0] * n
    level = 0.0
    for i in range(n):
        if i >= rel_start:
            k = (i - rel_start) / max(1, R)
            v = level * (1.0 - k)
        elif i < A:
            v = i / max(1, A)
            level = v
        elif i < A + D:
            v = 1.0 - (1.0 - s) * (i - A) / max(1, D)
            level = v
        else:
            v = s
            level = v
        out[i] = max(0.0, v)
    return out


def env_perc(n, attack, tau):
    """Short linear attack, then exponential decay with time constant tau (s)."""
    A = max(1, ns(attack))
    k = math.exp(-1.0 / (tau * SR))
    out = [0.0] * n
    g = 1.0
    for i in range(n):
        if i < A:
            out[i] = i / A
        else:
            out[i] = g
            g *= k
    return out


def env_swell(n, power=2.0):
    """Rises from 0 to 1 over n samples with a curved shape."""
    return [(i / max(1, n - 1)) ** power for i in range(n)]


def env_points(n, points):
    """Piecewise-linear envelope through (seconds, level) points."""
    out = [0.0] * n
    pts = sorted(points)
    j = 0
    for i in range(n):
        t = i / SR
        while j + 1 < len(pts) and pts[j + 1][0] <= t:
            j += 1
        if j + 1 >= len(pts):
            out[i] = pts[-1][1]
            continue
        t0, v0 = pts[j]
        t1, v1 = pts[j + 1]
        if t <= t0:
            out[i] = v0
        else:
            out[i] = v0 + (v1 - v0) * (t - t0) / (t1 - t0)
    return out


# --------------------------------------------------------------------------- oscillators

def _freq_curve(n, f0, f1, curve):
    if f1 is None or f1 == f0:
        return None
    if curve == "exp":
        r = math.log(f1 / f0)
        return [f0 * math.exp(r * i / max(1, n - 1)) for i in range(n)]
    return [f0 + (f1 - f0) * i / max(1, n - 1) for i in range(n)]


def _polyblep(t, dt):
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def osc(seconds, f0, f1=None, shape="sine", curve="exp", vib_rate=0.0, vib_depth=0.0, phase=0.0):
    """One oscillator with an optional glide f0 -> f1 and vibrato (depth in semitones).

    Shapes: sine, tri, saw and square (the last two band-limited with polyBLEP).
    """
    n = ns(seconds)
    fc = _freq_curve(n, f0, f1, curve)
    out = [0.0] * n
    ph = phase % 1.0
    vib = vib_depth / 12.0
    for i in range(n):
        f = f0 if fc is None else fc[i]
        if vib_rate:
            f *= 2.0 ** (vib * math.sin(TAU * vib_rate * i / SR))
        dt = f / SR
        if shape == "sine":
            v = math.sin(TAU * ph)
        elif shape == "tri":
            v = 4.0 * abs(ph - 0.5) - 1.0
        elif shape == "saw":
            v = 2.0 * ph - 1.0 - _polyblep(ph, dt)
        elif shape == "square":
            v = (1.0 if ph < 0.5 else -1.0) + _polyblep(ph, dt) - _polyblep((ph + 0.5) % 1.0, dt)
        else:
            raise ValueError(shape)
        out[i] = v
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return out


def wavetable(harmonics, size=4096):
    """One cycle of a band-limited wave from (harmonic number, amplitude) pairs."""
    t = [0.0] * size
    for h, a in harmonics:
        for i in range(size):
            t[i] += a * math.sin(TAU * h * i / size)
    p = max(abs(v) for v in t)
    return [v / p for v in t]


def wt_osc(table, seconds, freq, phase=0.0, vib_rate=0.0, vib_depth=0.0):
    """Fast table-lookup oscillator (linear interpolation)."""
    n = ns(seconds)
    size = len(table)
    out = [0.0] * n
    ph = (phase % 1.0) * size
    base = freq * size / SR
    vib = vib_depth / 12.0
    for i in range(n):
        inc = base if not vib_rate else base * 2.0 ** (vib * math.sin(TAU * vib_rate * i / SR))
        k = int(ph)
        fr = ph - k
        a = table[k]
        b = table[(k + 1) % size]
        out[i] = a + (b - a) * fr
        ph += inc
        if ph >= size:
            ph -= size
    return out


def noise(seconds, rng):
    return [rng.random() * 2.0 - 1.0 for _ in range(ns(seconds))]


# --------------------------------------------------------------------------- filters

def lp1(x, fc):
    """One-pole low-pass; fc is a number or a per-sample list."""
    y = [0.0] * len(x)
    s = 0.0
    if isinstance(fc, (int, float)):
        a = 1.0 - math.exp(-TAU * fc / SR)
        for i, v in enumerate(x):
            s += a * (v - s)
            y[i] = s
    else:
        for i, v in enumerate(x):
            a = 1.0 - math.exp(-TAU * fc[i] / SR)
            s += a * (v - s)
            y[i] = s
    return y


def hp1(x, fc):
    low = lp1(x, fc)
    return [a - b for a, b in zip(x, low)]


def _biquad_coefs(kind, fc, q):
    fc = min(max(fc, 10.0), SR * 0.45)
    w = TAU * fc / SR
    c, s = math.cos(w), math.sin(w)
    alpha = s / (2.0 * q)
    if kind == "lp":
        b0, b1, b2 = (1 - c) / 2, 1 - c, (1 - c) / 2
    elif kind == "hp":
        b0, b1, b2 = (1 + c) / 2, -(1 + c), (1 + c) / 2
    elif kind == "bp":
        b0, b1, b2 = alpha, 0.0, -alpha
    else:
        raise ValueError(kind)
    a0, a1, a2 = 1 + alpha, -2 * c, 1 - alpha
    return b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0


def biquad(x, kind, fc, q=0.707, block=32):
    """RBJ biquad (lp, hp, bp). fc may be a number, a per-sample list or a
    function of time in seconds; moving cutoffs are updated every `block` samples."""
    y = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    fixed = isinstance(fc, (int, float))
    coefs = _biquad_coefs(kind, fc, q) if fixed else None
    for i, v in enumerate(x):
        if not fixed and i % block == 0:
            f = fc[i] if isinstance(fc, list) else fc(i / SR)
            coefs = _biquad_coefs(kind, f, q)
        b0, b1, b2, a1, a2 = coefs
        o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1 = x1, v
        y2, y1 = y1, o
        y[i] = o
    return y


def dc_block(x, fc=20.0):
    return hp1(x, fc)


# --------------------------------------------------------------------------- instruments

def marimba(freq, seconds=0.9, bright=1.0, rng=None):
    """Mallet on a wooden bar: fundamental plus the bar's 4x and ~10x modes."""
    n = ns(seconds)
    tau = 0.45 * (440.0 / freq) ** 0.35
    modes = ((1.0, 1.0, tau), (3.93, 0.22 * bright, tau * 0.18), (9.9, 0.06 * bright, tau * 0.05))
    out = [0.0] * n
    for ratio, amp, t in modes:
        f = freq * ratio
        if f >= SR * 0.45:
            continue
        k = math.exp(-1.0 / (t * SR))
        g = amp
        w = TAU * f / SR
        for i in range(n):
            out[i] += g * math.sin(w * i)
            g *= k
    att = ns(0.002)
    for i in range(min(att, n)):
        out[i] *= i / att
    if rng is not None:
        # mallet contact: a soft, dark knock rather than a broadband tick
        click = biquad(noise(0.006, rng), "lp", 2200.0, q=0.7)
        m = len(click)
        for i, v in enumerate(click):
            if i < n:
                out[i] += 0.12 * bright * v * math.sin(math.pi * i / m)
    return fade(out, 0.002, 0.03)


def pluck(freq, seconds, rng, bright=0.6, damping=0.996):
    """Karplus-Strong plucked string with a fractional delay for tuning."""
    n = ns(seconds)
    period = SR / freq
    size = int(period) + 3
    exc = lp1(noise(size / SR + 0.001, rng), 1500.0 + 9000.0 * bright)[:size]
    m = sum(exc) / len(exc)
    ring = [v - m for v in exc] + [0.0] * n
    # the two-tap average adds half a sample, so read half a sample earlier
    delay = period - 0.5
    di = int(delay)
    fr = delay - di
    g = 0.5 * damping
    for j in range(size, size + n):
        a = ring[j - di]
        b = ring[j - di - 1]
        c = ring[j - di - 2]
        ring[j] = g * ((a + (b - a) * fr) + (b + (c - b) * fr))
    return fade(ring[size:], 0.001, 0.03)


def bell(freq, seconds=1.5, ratio=3.5, index=2.5, tau=0.6):
    """FM bell / celesta: the modulation index decays faster than the tone."""
    n = ns(seconds)
    out = [0.0] * n
    k = math.exp(-1.0 / (tau * SR))
    ki = math.exp(-1.0 / (tau * 0.35 * SR))
    g, gi = 1.0, index
    wc = TAU * freq / SR
    wm = wc * ratio
    for i in range(n):
        out[i] = g * math.sin(wc * i + gi * math.sin(wm * i))
        g *= k
        gi *= ki
    return fade(out, 0.002, 0.05)


def brass(freq, seconds, rng=None, bright=1.0, vib=0.12):
    """Soft brass: band-limited saw through a low-pass that opens on the attack."""
    n = ns(seconds)
    raw = osc(seconds, freq, shape="saw", vib_rate=5.5, vib_depth=vib)
    env = env_adsr(n, 0.03, 0.12, 0.75, min(0.25, seconds * 0.4))
    cut = [freq * (1.5 + 5.0 * bright * e) for e in env]
    y = biquad(raw, "lp", cut, q=0.9)
    return [a * b for a, b in zip(y, env)]


def thud(seconds=0.25, f0=150.0, f1=55.0, tau=0.08, rng=None, crunch=0.3):
    """Low body hit: a falling sine with a soft noise edge."""
    n = ns(seconds)
    body = osc(seconds, f0, f1, curve="exp")
    env = env_perc(n, 0.003, tau)
    y = [a * b for a, b in zip(body, env)]
    if rng is not None and crunch > 0:
        nz = lp1(noise(seconds, rng), 1800.0)
        e2 = env_perc(n, 0.001, tau * 0.35)
        y = [a + crunch * b * c for a, b, c in zip(y, nz, e2)]
    return y


def whoosh(seconds, rng, f_start, f_end, q=1.2, shape_power=1.5, peak_at=0.6):
    """Band-passed noise whose centre glides, with a swell-and-fall envelope
    peaking at `peak_at` (0..1) of its length."""
    n = ns(seconds)
    r = math.log(f_end / f_start)
    nz = noise(seconds, rng)
    y = biquad(nz, "bp", lambda t: f_start * math.exp(r * min(1.0, t / seconds)), q=q)
    env = []
    for i in range(n):
        t = i / max(1, n - 1)
        if t < peak_at:
            env.append((t / peak_at) ** shape_power)
        else:
            env.append(((1.0 - t) / (1.0 - peak_at)) ** 1.2)
    return [a * b for a, b in zip(y, env)]


def crunch(seconds, rng, density=180.0, cutoff=3500.0, tau=0.18):
    """Snow/ice crunch: dense random grains of filtered noise under a decay."""
    n = ns(seconds)
    out = [0.0] * n
    nz = noise(seconds, rng)
    grain_env = [0.0] * n
    t = 0.0
    while t < seconds:
        i0 = ns(t)
        glen = ns(rng.uniform(0.004, 0.018))
        amp = rng.uniform(0.3, 1.0)
        for j in range(glen):
            if i0 + j < n:
                grain_env[i0 + j] = max(grain_env[i0 + j], amp * math.sin(math.pi * j / glen))
        t += rng.expovariate(density)
    y = biquad(nz, "lp", cutoff, q=0.8)
    env = env_perc(n, 0.002, tau)
    for i in range(n):
        out[i] = y[i] * grain_env[i] * env[i]
    return out


def sparkle(seconds, rng, count=8, lo=2000.0, hi=5000.0, level=0.3, tau=0.12):
    """Scattered tiny high pings (ice glints, coin shine), kept below 8 kHz so
    they glitter without being shrill."""
    out = [0.0] * ns(seconds)
    hi = min(hi, 6500.0)
    lo = min(lo, hi * 0.8)
    for _ in range(count):
        f = rng.uniform(lo, hi)
        at = rng.uniform(0.0, seconds * 0.7)
        ping = bell(f, min(0.5, seconds - at), ratio=1.0, index=0.3, tau=tau)
        add(out, ping, at, level * rng.uniform(0.5, 1.0))
    return out[:ns(seconds)]


# --------------------------------------------------------------------------- sox

def sox_process(x, effects, seconds_pad=0.0):
    """Run samples through sox effects (e.g. reverb) and read the result back."""
    with tempfile.TemporaryDirectory() as d:
        src = os.path.join(d, "in.wav")
        dst = os.path.join(d, "out.raw")
        # feed sox a quarter of full scale so its effects never clip
        p = peak(x) or 1.0
        write_wav32(src, [v * 0.5 / p for v in x] + [0.0] * ns(seconds_pad))
        run(["sox", "-R", "-V1", src, "-t", "raw", "-r", str(SR), "-c", "1", "-b", "32",
             "-e", "signed-integer", dst] + effects + ["channels", "1"])
        arr = array.array("i")
        with open(dst, "rb") as f:
            arr.frombytes(f.read())
        _to_le(arr)
        full = 2147483647.0 * 0.5
        return [v * p / (0.5 * full) for v in arr]


def reverb(x, reverberance=40, room=60, damping=50, wet_db=-6, tail=1.5):
    """sox reverb (wet + dry, mono); `tail` seconds of room are appended."""
    wet_db = max(-10, min(10, wet_db))
    return sox_process(x, ["reverb", str(reverberance), str(damping), str(room), "100", "0", str(wet_db)],
                       seconds_pad=tail)


def run(cmd):
    res = subprocess.run(cmd, capture_output=True, text=True)
    if res.returncode != 0:
        raise RuntimeError("command failed: %s\n%s" % (" ".join(cmd), res.stderr.strip()))
    return res


# --------------------------------------------------------------------------- WAV I/O

def _to_le(arr):
    if sys.byteorder != "little":
        arr.byteswap()
    return arr


def write_wav16(path, x):
    """Mono 16-bit PCM at SR. The caller has normalised; values are clamped anyway."""
    pcm = array.array("h", (max(-32767, min(32767, int(round(v * 32767.0)))) for v in x))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(_to_le(pcm).tobytes())


def write_wav32(path, x):
    pcm = array.array("i", (max(-2147483647, min(2147483647, int(round(v * 2147483647.0 * 0.5)))) for v in x))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(4)
        w.setframerate(SR)
        w.writeframes(_to_le(pcm).tobytes())


def write_ogg(path, x, quality=4):
    """Mono Ogg Vorbis through sox (repeatable mode, so a rebuild gives the same bytes)."""
    with tempfile.TemporaryDirectory() as d:
        src = os.path.join(d, "in.wav")
        write_wav16(src, x)
        run(["sox", "-R", "-V1", src, "-C", str(quality), path])


def read_audio(path):
    """A WAV or (through sox) an Ogg Vorbis file as floats."""
    if not path.lower().endswith(".ogg"):
        return read_wav(path)
    with tempfile.TemporaryDirectory() as d:
        dst = os.path.join(d, "out.wav")
        run(["sox", "-V1", path, "-b", "16", dst])
        return read_wav(dst)


def read_wav(path):
    """Read a PCM WAV (16 or 32 bit, first channel) as floats. 32-bit files written
    by write_wav32 carry half scale for headroom, undone here."""
    with wave.open(path, "rb") as w:
        ch, width, rate, frames = w.getnchannels(), w.getsampwidth(), w.getframerate(), w.getnframes()
        data = w.readframes(frames)
    if rate != SR:
        raise ValueError("%s: sample rate %d, expected %d" % (path, rate, SR))
    if width == 2:
        arr, full = array.array("h"), 32767.0
    elif width == 4:
        arr, full = array.array("i"), 2147483647.0 * 0.5
    else:
        raise ValueError("%s: unsupported sample width %d" % (path, width))
    arr.frombytes(data)
    _to_le(arr)
    return [arr[i] / full for i in range(0, len(arr), ch)]
