#!/usr/bin/env python3
"""The demo promotion catalogue's video clips, rendered from the game's own scenes.

Each clip is a showcase scene run in a virtual display with a fixed 1/60 s game step, one
screenshot every 1/FPS game seconds; ffmpeg crops a landscape band out of the portrait frames
and encodes it: H.264 in an MP4 file or VP9 in a WebM file, small enough to ship.

    python3 tools/promoclips/make.py            # writes content/promo/<clip files>

Needs xvfb-run and ffmpeg (apt-get install xvfb xauth ffmpeg). Builds the app in Release first
unless --no-build. The same game gives the same frames; the encoders may differ by a few bytes
between ffmpeg versions.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "app", "bin", "Release", "net10.0", "Floeshot.dll")
OUT = os.path.join(ROOT, "content", "promo")

FPS = 20
WIDTH, HEIGHT = 384, 216

# file, scene, first moment (game seconds), length (seconds), top of the 16:9 band in the 540x960 frame
CLIPS = [
    ("igloo-architects.mp4", "showcase", 1.5, 3.0, 250),
    ("cannon-cove.webm", "world-play", 5.2, 3.0, 360),
]


def moment_name(t):
    return ("%.3f" % t).rstrip("0").rstrip(".")


def fail(msg):
    print("promoclips: " + msg, file=sys.stderr)
    sys.exit(2)


def render(scene, start, seconds, work):
    moments = [start + i / FPS for i in range(int(round(seconds * FPS)))]
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "dotnet", GAME,
           "--scene", scene, "--seed", "1", "--fixed-step", "--window", "540x960",
           "--data-dir", os.path.join(work, "data"),
           "--seconds", moment_name(moments[-1] + 0.2),
           "--screenshot", os.path.join(work, "shot-{t}.png"),
           "--screenshot-at", ",".join(moment_name(t) for t in moments)]
    log = os.path.join(work, "run.log")
    with open(log, "w") as out:
        code = subprocess.call(cmd, stdout=out, stderr=subprocess.STDOUT, cwd=ROOT)
    if code != 0:
        sys.stderr.write(open(log).read()[-2000:])
        fail("the %s run exited %d" % (scene, code))
    # Numbered in order for ffmpeg's image sequence.
    for i, t in enumerate(moments):
        shot = os.path.join(work, "shot-%s.png" % moment_name(t))
        if not os.path.exists(shot):
            fail("no screenshot at %s s of %s" % (moment_name(t), scene))
        os.replace(shot, os.path.join(work, "f%04d.png" % i))


def encode(work, top, target):
    band = 540 * 9 // 16
    vf = "crop=540:%d:0:%d,scale=%d:%d:flags=lanczos,format=yuv420p" % (band, top, WIDTH, HEIGHT)
    codec = (["-c:v", "libx264", "-preset", "slow", "-crf", "28", "-movflags", "+faststart"]
             if target.endswith(".mp4") else
             ["-c:v", "libvpx-vp9", "-crf", "38", "-b:v", "0", "-row-mt", "1"])
    cmd = ["ffmpeg", "-v", "error", "-y", "-framerate", str(FPS), "-i", os.path.join(work, "f%04d.png"),
           "-vf", vf, "-an", *codec, target]
    if subprocess.call(cmd) != 0:
        fail("ffmpeg could not encode " + os.path.basename(target))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--no-build", action="store_true", help="use the Release build as it is")
    ap.add_argument("--out", default=OUT, help="folder for the clips (default: content/promo)")
    a = ap.parse_args()
    for tool in ("xvfb-run", "ffmpeg"):
        if shutil.which(tool) is None:
            fail(tool + " is needed (apt-get install xvfb xauth ffmpeg)")
    if not a.no_build and subprocess.call(["dotnet", "build", os.path.join(ROOT, "app"), "-c", "Release", "-v", "q", "-nologo"]) != 0:
        fail("the build failed")
    os.makedirs(a.out, exist_ok=True)
    for name, scene, start, seconds, top in CLIPS:
        with tempfile.TemporaryDirectory(prefix="promoclips-") as work:
            render(scene, start, seconds, work)
            target = os.path.join(a.out, name)
            encode(work, top, target)
            print("%s: %d bytes" % (os.path.relpath(target, ROOT), os.path.getsize(target)))


if __name__ == "__main__":
    main()
