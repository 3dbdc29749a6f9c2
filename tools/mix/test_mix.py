"""Checks of mix.py's parsing and its offline mixing (the latter needs ffmpeg).

    python3 -m unittest discover -s tools/mix -p 'test_*.py'
"""

import math
import os
import shutil
import sys
import tempfile
import unittest

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(HERE, "..", "soundgen"))

import mix  # noqa: E402
from synth import SR, write_wav16  # noqa: E402

EBUR128_LOG = """[Parsed_ebur128_0 @ 0x1] t: 0.4  TARGET:-23 LUFS    M: -20.1 S:-120.7     I: -20.1 LUFS       LRA:   0.0 LU  FTPK: -9.0 dBFS  TPK: -9.0 dBFS
[Parsed_ebur128_0 @ 0x1] t: 3.0  TARGET:-23 LUFS    M: -14.0 S: -15.5     I: -17.2 LUFS       LRA:   2.0 LU  FTPK: -2.0 dBFS  TPK: -2.0 dBFS
[Parsed_ebur128_0 @ 0x1] Summary:

  Integrated loudness:
    I:         -17.9 LUFS
    Threshold: -31.4 LUFS

  Loudness range:
    LRA:        21.5 LU
    Threshold: -41.1 LUFS

  Sample peak:
    Peak:       -2.6 dBFS

  True peak:
    Peak:       -2.4 dBFS
"""


class Parsing(unittest.TestCase):
    def test_ebur128_summary_and_loudest_short_term(self):
        got = mix.parse_ebur128(EBUR128_LOG)
        self.assertEqual((got["lufs"], got["lra"], got["sample_peak"], got["true_peak"], got["short_max"]),
                         (-17.9, 21.5, -2.6, -2.4, -15.5))

    def test_silence_reads_as_minus_infinity(self):
        got = mix.parse_ebur128("Summary:\n  True peak:\n    Peak:       -inf dBFS\n")
        self.assertTrue(math.isinf(got["true_peak"]) and math.isinf(got["lufs"]))

    def test_volumes_the_files_are_not_mastered_for_are_named(self):
        index = {"shoot1": {"playsAt": 0.4}, "Button_tap": {"playsAt": 1.0}, "Praise_Super": {}}
        tally = {"shoot1": {"loudestVolume": 0.32}, "Button_tap": {"loudestVolume": 1.0}, "Praise_Super": {"loudestVolume": 1.0}}
        self.assertEqual(mix.volume_mismatches(index, tally), ["shoot1 played at 0.32, mastered for 0.4"])

    def test_sox_stat(self):
        self.assertEqual(mix.parse_sox_stat("Length (seconds):     20.26\nRMS     amplitude:     0.05\n"), (20.26, 0.05))


@unittest.skipIf(shutil.which("ffmpeg") is None, "needs ffmpeg")
class OfflineMix(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.TemporaryDirectory()
        self.addCleanup(self.dir.cleanup)
        self.addCleanup(setattr, mix, "SOUNDS", mix.SOUNDS)
        mix.SOUNDS = self.dir.name

    def tone(self, name, seconds, amp, freq):
        n = int(seconds * SR)
        write_wav16(os.path.join(self.dir.name, name + ".wav"),
                    [amp * math.sin(2 * math.pi * freq * i / SR) * min(1.0, i / 441, (n - i) / 441) for i in range(n)])

    def test_volumes_delays_and_the_device_pan_law_add_up(self):
        self.tone("a", 0.5, 0.5, 997.0)
        self.tone("bed", 1.0, 0.5, 200.0)
        # alone at volume 0.5: 0.5 x 0.5 x pan gain on each channel
        inputs, graph = mix.stack_graph([("a", 0.1, 0.5)], [], 1.0)
        alone = mix.loudness(inputs, graph)
        self.assertAlmostEqual(alone["sample_peak"], 20 * math.log10(0.25 * mix.PAN_GAIN), delta=0.2)
        # the same tone twice, on top of each other, is 6 dB higher; half a second apart it is not
        inputs, graph = mix.stack_graph([("a", 0.1, 0.5), ("a", 0.1, 0.5)], [("bed", 0.0)], 2.0)
        self.assertAlmostEqual(mix.loudness(inputs, graph)["sample_peak"] - alone["sample_peak"], 6.0, delta=0.2)
        inputs, graph = mix.stack_graph([("a", 0.1, 0.5), ("a", 0.7, 0.5)], [("bed", 0.0)], 2.0)
        self.assertAlmostEqual(mix.loudness(inputs, graph)["sample_peak"], alone["sample_peak"], delta=0.2)


if __name__ == "__main__":
    unittest.main()
