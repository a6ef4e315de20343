#!/usr/bin/env python3
"""Start-up benchmark: process start to the first drawn frame, the game against a bare MonoGame window.

Each run is timed from outside: from spawning the process to the moment its "first frame drawn" line (written
right after that frame's buffer swap) arrives on the pipe. Runs alternate game and bare window in the same X
server, so both see the same machine. Prints every pair, the median of each, the median ratio with its spread,
and the game's start-up stages from its log (median milliseconds over the runs).

    python3 bench/first-frame.py [--runs 10] [--game PATH | --jit] [--bare PATH]

PATH is a .dll (run with dotnet) or a published executable. By default the game is the build that
`dotnet run -c Release` runs, published ahead of time (ReadyToRun) for this machine first; --jit takes the
plain Release build instead, compiled as it runs. The bare window is its plain Release build.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FIRST = "start-up: first frame drawn"
STAGE = re.compile(r"start-up: (.+?) (?:in|ready|drawn) (\d+) ms")


READY_TO_RUN = "src/Kaivos.Desktop/bin/Release/ready-to-run"


def build(project):
    subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                   stdout=subprocess.DEVNULL)


def publish_ready_to_run():
    """The game as `dotnet run -c Release` runs it: published ReadyToRun for this machine, into the same folder."""
    subprocess.run(["dotnet", "publish", "src/Kaivos.Desktop", "-c", "Release", "--use-current-runtime", "-o", READY_TO_RUN,
                    "-v", "q", "-nologo"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    return os.path.join(ROOT, READY_TO_RUN, "Kaivos")


def find(folder, name):
    for base, _, files in os.walk(os.path.join(ROOT, folder)):
        if name in files and "/Release/" in base + "/":
            return os.path.join(base, name)
    sys.exit(f"no {name} under {folder}; build it first")


def command(path):
    return ["dotnet", path] if path.endswith(".dll") else [path]


def start_x():
    read, write = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", "720x1280x24", "-nolisten", "tcp"],
                            pass_fds=(write,), stderr=subprocess.DEVNULL)
    os.close(write)
    number = b""
    while not number.endswith(b"\n"):
        chunk = os.read(read, 16)
        if not chunk:
            sys.exit("Xvfb did not start")
        number += chunk
    os.close(read)
    return xvfb, ":" + number.decode().strip()


def one_run(cmd, env):
    """Seconds from spawn to the first-frame line, and the start-up lines of the run."""
    started = time.monotonic()
    proc = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, env=env, text=True, bufsize=1)
    seen = None
    lines = []
    for line in proc.stdout:
        if seen is None and FIRST in line:
            seen = time.monotonic() - started
        if "start-up:" in line:
            lines.append(line.strip())
    proc.wait(timeout=120)
    if seen is None:
        sys.exit(f"{' '.join(cmd)} drew no first frame (exit code {proc.returncode})")
    return seen, lines


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=10)
    parser.add_argument("--game")
    parser.add_argument("--bare")
    parser.add_argument("--jit", action="store_true", help="time the plain Release build, compiled as it runs")
    args = parser.parse_args()
    game = args.game
    if not game and args.jit:
        build("src/Kaivos.Desktop")
        game = find("src/Kaivos.Desktop/bin/Release/net10.0", "Kaivos.dll")
    elif not game:
        game = publish_ready_to_run()
    if not args.bare:
        build("bench/Kaivos.BareWindow")
    bare = args.bare or find("bench/Kaivos.BareWindow/bin", "Kaivos.BareWindow.dll")
    xvfb, display = start_x()
    data = tempfile.mkdtemp(prefix="kaivos-bench-")
    env = dict(os.environ, DISPLAY=display, ALSOFT_DRIVERS="null")
    try:
        # One of each first, not counted: the disk cache then holds both for every measured run.
        one_run(command(bare), env)
        one_run(command(game) + ["--data-dir", os.path.join(data, "warm"), "--seed", "7", "--frames", "1"], env)
        pairs, stages = [], {}
        for i in range(args.runs):
            runs = {}
            order = ("game", "bare") if i % 2 == 0 else ("bare", "game")
            for which in order:
                if which == "game":
                    cmd = command(game) + ["--data-dir", os.path.join(data, f"run{i}"), "--seed", "7", "--frames", "1"]
                else:
                    cmd = command(bare)
                runs[which], lines = one_run(cmd, env)
                if which == "game":
                    for line in lines:
                        if m := STAGE.search(line):
                            stages.setdefault(m.group(1), []).append(int(m.group(2)))
            pairs.append((runs["game"], runs["bare"]))
            print(f"run {i + 1:2}: game {runs['game'] * 1000:6.0f} ms  bare {runs['bare'] * 1000:6.0f} ms  "
                  f"ratio {runs['game'] / runs['bare']:.2f}")
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(data, ignore_errors=True)
    ratios = sorted(g / b for g, b in pairs)
    quart = statistics.quantiles(ratios, n=4) if len(ratios) >= 4 else [ratios[0], 0, ratios[-1]]
    print(f"game median {statistics.median(g for g, _ in pairs) * 1000:.0f} ms, "
          f"bare median {statistics.median(b for _, b in pairs) * 1000:.0f} ms")
    print(f"ratio median {statistics.median(ratios):.2f}, quartiles {quart[0]:.2f}-{quart[2]:.2f}, "
          f"range {ratios[0]:.2f}-{ratios[-1]:.2f} over {len(ratios)} interleaved pairs")
    print("game start-up by stage (median ms, from its log):")
    for name, values in stages.items():
        print(f"  {name:32} {statistics.median(values):6.0f}")


if __name__ == "__main__":
    main()
