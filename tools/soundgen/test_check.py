"""Proves check.py catches the faults it is there for.

    python3 -m unittest discover -s tools/soundgen -p 'test_*.py'
"""

import io
import json
import math
import os
import sys
import tempfile
import unittest

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import check  # noqa: E402
from synth import SR, in_game_loudness, limit, loudness, momentary_max, peak, write_ogg, write_wav16  # noqa: E402


def tone(seconds, amp, freq=440.0, fade_s=0.01):
    n = int(seconds * SR)
    f = int(fade_s * SR)
    out = []
    for i in range(n):
        g = min(1.0, i / f, (n - 1 - i) / f) if f else 1.0
        out.append(amp * g * math.sin(2 * math.pi * freq * i / SR))
    return out


def looped_tone(seconds, amp, freq=441.0):
    # whole number of periods, so the last sample runs into the first
    n = int(seconds * SR)
    return [amp * math.sin(2 * math.pi * freq * i / SR) for i in range(n)]


class FileChecks(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.TemporaryDirectory()
        self.addCleanup(self.dir.cleanup)

    def problems(self, samples, loop=False):
        path = os.path.join(self.dir.name, "s.wav")
        write_wav16(path, samples)
        found, _ = check.check_file(path, loop)
        return found

    def test_faults_are_reported(self):
        clean = tone(0.3, 0.5)
        clicky = clean[:-200]  # cut off mid-wave
        seam = looped_tone(1.0, 0.5)[:-37]  # loop length off by a fraction of a period
        cases = [
            ("clipping", [max(-1.0, min(1.0, 3.0 * v)) for v in clean]),
            ("peak", tone(0.3, 0.95)),
            ("silent", tone(0.3, 0.0005)),
            ("click", clicky),
        ]
        for word, samples in cases:
            with self.subTest(word):
                found = self.problems(samples)
                self.assertTrue(any(word in p for p in found), found)
        with self.subTest("seam"):
            found = self.problems(seam, loop=True)
            self.assertTrue(any("seam" in p for p in found), found)

    def test_clean_files_pass(self):
        self.assertEqual(self.problems(tone(0.3, 0.5)), [])
        self.assertEqual(self.problems(looped_tone(1.0, 0.5), loop=True), [])


class Loudness(unittest.TestCase):
    def test_a_full_scale_997_hz_sine_reads_minus_3_lufs_and_silence_is_not_counted(self):
        sine = [math.sin(2 * math.pi * 997 * i / SR) for i in range(3 * SR)]
        self.assertAlmostEqual(loudness(sine), -3.01, delta=0.1)
        # blocks of pure silence fall under the gate: more of it changes nothing
        self.assertAlmostEqual(loudness(sine + [0.0] * (3 * SR)), loudness(sine + [0.0] * (9 * SR)), delta=0.01)
        self.assertAlmostEqual(loudness([0.1 * v for v in sine]), -23.01, delta=0.1)

    def test_the_limiter_holds_the_ceiling_and_eases_the_gain(self):
        burst = [0.9 * math.sin(2 * math.pi * 220 * i / SR) * (1.0 if (i // 2205) % 4 == 0 else 0.1) for i in range(SR)]
        out = limit(burst, 0.5)
        self.assertLessEqual(peak(out), 0.5 + 1e-9)
        # quiet stretches come back to full gain, and no sample jumps more than the tone itself moves
        self.assertGreater(peak(out[int(0.57 * SR):int(0.6 * SR)]), 0.08)
        self.assertLess(max(abs(b - a) for a, b in zip(out, out[1:])), 2 * math.pi * 220 / SR * 0.9 + 0.006)


class IndexChecks(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.TemporaryDirectory()
        self.addCleanup(self.dir.cleanup)
        self.root = self.dir.name
        os.makedirs(os.path.join(self.root, "MultiLanguage", "English"))
        write_wav16(os.path.join(self.root, "Button_tap.wav"), tone(0.3, 0.5))
        write_wav16(os.path.join(self.root, "MultiLanguage", "English", "Hi.wav"), tone(0.5, 0.5))
        self.index = {
            "languages": ["English"],
            "sounds": [
                {"name": "Button_tap", "kind": "fx", "loop": False, "file": "Button_tap.wav", "duration": 0.3},
                {"name": "Hi", "kind": "voice", "loop": False, "duration": 0.5,
                 "files": {"English": "MultiLanguage/English/Hi.wav"}, "durations": {"English": 0.5}},
            ],
        }

    def run_checks(self):
        with open(os.path.join(self.root, "sounds.json"), "w", encoding="utf-8") as f:
            json.dump(self.index, f)
        return check.run_checks(self.root, out=io.StringIO())

    def heard_at(self, plays_at):
        return in_game_loudness(momentary_max(tone(0.3, 0.5)), plays_at)

    def test_consistent_index_passes(self):
        self.assertEqual(self.run_checks(), [])
        # with the loudness it really has at its volume, and a music bed in Ogg Vorbis
        self.index["sounds"][0].update(playsAt=0.5, loudness=round(self.heard_at(0.5), 1))
        write_ogg(os.path.join(self.root, "Bed.ogg"), looped_tone(61.0, 0.3))
        self.index["sounds"].append({"name": "Bed", "kind": "music", "loop": True, "file": "Bed.ogg", "duration": 61.0})
        self.assertEqual(self.run_checks(), [])

    def test_index_faults_are_reported(self):
        def unlisted(ix):
            ix["sounds"].pop(0)

        def wrong_duration(ix):
            ix["sounds"][0]["duration"] = 0.9

        def case_clash(ix):
            ix["sounds"].append(dict(ix["sounds"][0], name="BUTTON_TAP", file="BUTTON_TAP.wav"))

        def missing_language(ix):
            ix["languages"].append("Russian")

        def music_not_looping(ix):
            ix["sounds"][0]["kind"] = "music"

        def wrong_loudness(ix):
            ix["sounds"][0].update(playsAt=0.5, loudness=self.heard_at(0.5) + 3.0)

        def music_as_wav(ix):
            ix["sounds"][0].update(kind="music", loop=True)

        for fault, word in ((unlisted, "not listed"), (wrong_duration, "duration"), (case_clash, "collide"),
                            (missing_language, "Russian"), (music_not_looping, "loop"), (wrong_loudness, "loudness"),
                            (music_as_wav, "Ogg Vorbis")):
            with self.subTest(fault.__name__):
                self.setUp()
                fault(self.index)
                found = self.run_checks()
                self.assertTrue(any(word in p for p in found), found)


if __name__ == "__main__":
    unittest.main()
