#!/usr/bin/env python3
"""Contact sheets of the game as a player sees it.

A sheet file (JSON) lists cells; each cell is a window screenshot at a game moment of a run:

    {"columns": 4, "cells": [
        {"label": "first shot", "args": ["--autoplay", "--seed", "1"], "at": 3},
        {"label": "edges 1:1", "args": ["--autoplay", "--seed", "1"], "at": 3, "crop": [160, 500, 216, 384]},
        {"label": "shop", "args": ["--scene", "shop"], "at": 1.5, "window": "960x540"}
    ]}

Cells with the same arguments (and window size) share one run, which takes all their moments.
Every run uses a fixed 1/60 s game step in a virtual display, so the same sheet file gives the
same pictures frame for frame; a fresh data folder is made per run unless "args" names one
("save" copies a prepared folder into the fresh one first).

    python3 tools/shots/sheet.py tools/shots/sheets/play.json --out docs/screens/play.png

Needs xvfb-run and ffmpeg (apt-get install xvfb xauth ffmpeg). Builds the app in Release first
unless --no-build.
"""
import argparse
import json
import os
import random
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "app", "bin", "Release", "net10.0", "Floeshot.dll")
FONT = os.path.join(ROOT, "content", "Fonts", "Comfortaa-Bold.ttf")


def fail(msg):
    print("sheet: " + msg, file=sys.stderr)
    sys.exit(2)


def moment_name(t):
    return ("%.3f" % t).rstrip("0").rstrip(".")


def run_group(args, window, moments, work, index, seconds_after):
    data = os.path.join(work, "data-%d" % index)
    args = list(args)
    if "--data-dir" not in args:
        args += ["--data-dir", data]
    shots = os.path.join(work, "run%d-{t}.png" % index)
    end = max(moments) + seconds_after
    # Runs side by side: a random first display number keeps two xvfb-runs from taking the same one.
    cmd = ["xvfb-run", "-a", "-n", str(random.randint(200, 30000)), "-s", "-screen 0 2600x1600x24", "dotnet", GAME, *args,
           "--fixed-step", "--seconds", moment_name(end),
           "--screenshot", shots, "--screenshot-at", ",".join(moment_name(t) for t in moments)]
    if window:
        cmd += ["--window", window]
    log = os.path.join(work, "run%d.log" % index)
    for attempt in range(3):
        with open(log, "w") as out:
            code = subprocess.call(cmd, stdout=out, stderr=subprocess.STDOUT, cwd=ROOT)
        # Virtual displays started side by side can race for one number: the run then finds no
        # display at all and says so; it is run again on a fresh one.
        if code == 0 or "Failed to open display" not in open(log, errors="replace").read():
            break
        print("sheet: run %d found no display; running it again" % index, file=sys.stderr)
    if code != 0:
        sys.stderr.write(open(log).read()[-2000:])
        fail("the run %r exited %d" % (" ".join(args), code))
    errors = [l for l in open(log) if l.startswith("[error]")]
    for l in errors[:5]:
        print("sheet: run %d logged: %s" % (index, l.rstrip()), file=sys.stderr)
    return {t: shots.replace("{t}", moment_name(t)) for t in moments}


def prepare(cell, work, index):
    """Copies a prepared save folder ("save") into a fresh data folder for the run."""
    args = list(cell.get("args", []))
    save = cell.get("save")
    if save:
        data = os.path.join(work, "data-%d" % index)
        shutil.copytree(os.path.join(ROOT, save), data)
    return args


def tile(cells, files, columns, width, height, out):
    inputs, chains = [], []
    for i, (cell, f) in enumerate(zip(cells, files)):
        inputs += ["-i", f]
        label = cell.get("label", "").replace("\\", "\\\\").replace(":", "\\:").replace("'", "\u2019")
        crop = cell.get("crop")
        # a crop as large as the cell shows the shot's pixels 1:1 (edges, small details)
        cut = "crop=%d:%d:%d:%d," % (crop[2], crop[3], crop[0], crop[1]) if crop else ""
        chain = ("[%d:v]%sscale=%d:%d:force_original_aspect_ratio=decrease,"
                 "pad=%d:%d:(ow-iw)/2:(oh-ih)/2:color=0x20242c,"
                 "pad=%d:%d+28:0:28:color=0x20242c" % (i, cut, width, height, width, height, width, height))
        if label:
            chain += (",drawtext=fontfile='%s':text='%s':x=8:y=7:fontsize=16:fontcolor=white"
                      % (FONT, label))
        chains.append(chain + "[c%d]" % i)
    n = len(files)
    if n == 1:
        graph = ";".join(chains) + ";[c0]null[sheet]"
    else:
        layout = "|".join("%d_%d" % ((i % columns) * width, (i // columns) * (height + 28)) for i in range(n))
        graph = ";".join(chains) + ";" + "".join("[c%d]" % i for i in range(n)) + \
            "xstack=inputs=%d:layout=%s:fill=0x20242c[sheet]" % (n, layout)
    # A 256-colour sheet is a third of the size and still shows what changed.
    graph += ";[sheet]split[s1][s2];[s1]palettegen=max_colors=256[pal];[s2][pal]paletteuse=dither=sierra2_4a[out]"
    os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
    cmd = ["ffmpeg", "-loglevel", "error", "-y", *inputs, "-filter_complex", graph, "-map", "[out]",
           "-frames:v", "1", out]
    if subprocess.call(cmd) != 0:
        fail("ffmpeg could not tile the shots")


def main():
    p = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    p.add_argument("sheet", help="sheet file (JSON)")
    p.add_argument("--out", required=True, help="PNG to write")
    p.add_argument("--width", type=int, default=216, help="cell width in pixels (default 216)")
    p.add_argument("--height", type=int, default=384, help="cell height in pixels (default 384)")
    p.add_argument("--keep", help="also copy the full-size shots into this folder")
    p.add_argument("--no-build", action="store_true", help="use the Release build as it is")
    a = p.parse_args()
    for tool in ("xvfb-run", "ffmpeg", "dotnet"):
        if shutil.which(tool) is None:
            fail("%s is not installed" % tool)
    try:
        sheet = json.load(open(a.sheet))
        cells = sheet["cells"]
        assert isinstance(cells, list) and cells
    except Exception as ex:
        fail("cannot read %s: %s" % (a.sheet, ex))
    if not a.no_build:
        if subprocess.call(["dotnet", "build", os.path.join(ROOT, "app"), "-c", "Release", "-v", "q", "-nologo"],
                           stdout=subprocess.DEVNULL) != 0:
            fail("the build failed")

    work = tempfile.mkdtemp(prefix="floeshot-sheet-")
    groups = {}
    for cell in cells:
        key = (json.dumps(cell.get("args", [])), cell.get("window"), cell.get("save"))
        groups.setdefault(key, []).append(cell)
    # Runs in parallel: each has its own display and data folder.
    procs, results = [], {}
    from concurrent.futures import ThreadPoolExecutor
    with ThreadPoolExecutor(max_workers=int(sheet.get("parallel", 4))) as pool:
        for index, ((_, window, _), group) in enumerate(groups.items()):
            args = prepare(group[0], work, index)
            moments = sorted({float(c["at"]) for c in group})
            procs.append((group, pool.submit(run_group, args, window, moments, work, index,
                                             float(sheet.get("secondsAfter", 0.2)))))
        for group, fut in procs:
            shots = fut.result()
            for c in group:
                results[id(c)] = shots[float(c["at"])]
    files = [results[id(c)] for c in cells]
    missing = [f for f in files if not os.path.exists(f)]
    if missing:
        fail("no screenshot written: " + ", ".join(missing))
    tile(cells, files, int(sheet.get("columns", 4)), a.width, a.height, a.out)
    if a.keep:
        os.makedirs(a.keep, exist_ok=True)
        for c, f in zip(cells, files):
            name = "".join(ch if ch.isalnum() else "-" for ch in c.get("label", "shot")).strip("-") or "shot"
            shutil.copy(f, os.path.join(a.keep, name + ".png"))
    shutil.rmtree(work, ignore_errors=True)
    print("sheet: wrote %s (%d shots)" % (a.out, len(files)))


if __name__ == "__main__":
    main()
