#!/usr/bin/env python3
"""Start-up of the player's build beside its anchors, in one run.

Publishes the game (the player's build), a bare Raylib-cs window and a .NET hello world with the same
publish settings (src/Game/packaging/PlayerPublish.props), serves a CDN tree of the scripts with the
publisher on loopback, then measures, interleaving the programs of each pair run by run:

  first frame in the window      game (boot against the loopback CDN)  vs  bare window's first frame
  boot to running scripts        the same game runs                    vs  bare window's first frame
  resident memory in the window  VmRSS 2.5 s after the start           vs  bare window, same moment
  headless offline start         hyperfine: gem-garden --headless --packaged --frames 1  vs  hello world,
                                 and the same pair again with the two taking turns run by run
  pattern finder warm-up         first 20,000 calls from Lua in a fresh process  vs  the steady figure

Times from the start are wall-clock: the moment before the process is spawned, against the time the game
logs ("[Desktop] first frame in the window", "[main] scripts started") or the bare window prints. Medians of
--runs runs. Needs a display (run through bench/Startup/run, which uses xvfb-run when there is none) and
hyperfine.
"""
import argparse
import datetime
import json
import os
import re
import shutil
import socket
import statistics
import subprocess
import sys
import tempfile
import time
import urllib.request

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
WINDOW = ("540", "960")


def sh(*cmd, **kw):
    subprocess.run(cmd, check=True, cwd=ROOT, **kw)


def publish(project, out, rid):
    sh("dotnet", "publish", project, "-c", "Release", "-r", rid, "-o", out, "-p:PlayerArchive=false", "-v", "q", "-nologo",
       stdout=subprocess.DEVNULL)


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def start_cdn(work):
    tree = os.path.join(work, "cdn")
    sh("dotnet", "run", "--project", "src/Publisher", "-c", "Release", "--", "build", "--no-package", "--out", tree,
       stdout=subprocess.DEVNULL)
    url = f"http://127.0.0.1:{free_port()}"
    server = subprocess.Popen(["dotnet", "run", "--no-build", "--project", "src/Publisher", "-c", "Release", "--", "serve",
                               "--root", tree, "--urls", url], cwd=ROOT, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(200):
        try:
            urllib.request.urlopen(url + "/config/server_url.json", timeout=1).read()
            return server, url
        except OSError:
            time.sleep(0.1)
    server.kill()
    raise SystemExit("the publisher did not answer on " + url)


LOG_TIME = re.compile(r"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) ")


def logged_at(log_file, text):
    """Epoch seconds of the first log line holding text."""
    with open(log_file, encoding="utf-8", errors="replace") as f:
        for line in f:
            if text in line:
                m = LOG_TIME.match(line)
                if m:
                    return datetime.datetime.strptime(m.group(1), "%Y-%m-%d %H:%M:%S.%f").timestamp()
    return None


def rss_at(proc, t0, seconds):
    """VmRSS in MB of proc at seconds after t0 (None when it ended before)."""
    delay = t0 + seconds - time.time()
    if delay > 0:
        time.sleep(delay)
    try:
        with open(f"/proc/{proc.pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1]) / 1024
    except OSError:
        return None
    return None


def run_game(player, url, data, seconds):
    t0 = time.time()
    proc = subprocess.Popen([os.path.join(player, "gem-garden"), "--window", "x".join(WINDOW), "--cdn", url, "--data", data,
                             "--seconds", str(seconds)], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    rss = rss_at(proc, t0, 2.5)
    proc.wait()
    log = os.path.join(data, "logs", "engine.log")
    frame = logged_at(log, "[Desktop] first frame in the window")
    scripts = logged_at(log, "[main] scripts started")
    if frame is None or scripts is None:
        raise SystemExit("the game run did not reach its scripts; see " + log)
    return (frame - t0) * 1000, (scripts - t0) * 1000, rss


def run_bare(bare, seconds):
    t0 = time.time()
    proc = subprocess.Popen([os.path.join(bare, "bare-window"), *WINDOW, str(seconds)], stdout=subprocess.PIPE, text=True)
    rss = rss_at(proc, t0, 2.5)
    out, _ = proc.communicate()
    m = re.search(r"first frame (\d+)", out)
    if not m:
        raise SystemExit("the bare window drew no frame")
    return int(m.group(1)) - t0 * 1000, rss


def hyperfine(work, runs, commands):
    export = os.path.join(work, "hyperfine.json")
    sh("hyperfine", "-N", "--warmup", "3", "--runs", str(runs), "--export-json", export, *commands,
       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    with open(export) as f:
        return [r["median"] * 1000 for r in json.load(f)["results"]]


def interleaved(runs, commands):
    """Medians in ms of whole-process wall times, the commands taking turns run by run (after one warm-up
    run each), so that a change in the machine's load falls on all of them alike."""
    times = [[] for _ in commands]
    for r in range(runs + 1):
        for i, cmd in enumerate(commands):
            t0 = time.perf_counter()
            subprocess.run(cmd.split(), check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            if r > 0:
                times[i].append((time.perf_counter() - t0) * 1000)
    return [statistics.median(t) for t in times]


def finder_warmup(player, data, runs):
    ratios, firsts, steadies = [], [], []
    script = os.path.join(ROOT, "bench", "Bench", "Lua", "finder_warmup.lua")
    for _ in range(runs):
        out = subprocess.run([os.path.join(player, "gem-garden"), "--lua", script, "--data", data],
                             check=True, capture_output=True, text=True).stdout
        m = re.search(r"first 20,000 calls (\d+) ns a call, afterwards (\d+) ns a call", out)
        first, steady = int(m.group(1)), int(m.group(2))
        firsts.append(first)
        steadies.append(steady)
        ratios.append(first / steady)
    return statistics.median(firsts), statistics.median(steadies), ratios


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--runs", type=int, default=15, help="runs of each program (default 15)")
    ap.add_argument("--work", help="folder for the published builds (default: a temporary folder)")
    ap.add_argument("--no-publish", action="store_true", help="reuse the builds already in --work")
    ap.add_argument("--rid", default="linux-x64")
    args = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        raise SystemExit("no display: run bench/Startup/run (it uses xvfb-run)")
    work = args.work or tempfile.mkdtemp(prefix="startup-")
    player, bare, hello = (os.path.join(work, n) for n in ("player", "bare", "hello"))
    if not args.no_publish:
        publish("src/Game", player, args.rid)
        publish("bench/Startup/BareWindow", bare, args.rid)
        publish("bench/Startup/Hello", hello, args.rid)
    server, url = start_cdn(work)
    try:
        data = os.path.join(work, "data")
        shutil.rmtree(data, ignore_errors=True)
        run_game(player, url, data, 3)  # a returning player: the data directory exists, the code update is current
        run_bare(bare, 3)
        game_frame, game_scripts, game_rss, bare_frame, bare_rss = [], [], [], [], []
        for _ in range(args.runs):
            f, s, r = run_game(player, url, data, 3)
            game_frame.append(f)
            game_scripts.append(s)
            game_rss.append(r)
            f, r = run_bare(bare, 3)
            bare_frame.append(f)
            bare_rss.append(r)
    finally:
        server.terminate()
        server.wait()

    # A fresh data directory for every measurement: the offline queue of analytics events grows run by run
    # (to its bound), and a run of the script must not start from where the last one left it.
    headless_data = os.path.join(work, "headless-data")
    shutil.rmtree(headless_data, ignore_errors=True)
    headless_pair = [f"{player}/gem-garden --headless --packaged --frames 1 --data {headless_data}", f"{hello}/hello"]
    game_headless, hello_ms = hyperfine(work, args.runs * 2, headless_pair)
    # The same pair again, taking turns run by run (hyperfine runs all of one command, then the other), from
    # a fresh data directory of its own.
    turns_data = os.path.join(work, "headless-data-turns")
    shutil.rmtree(turns_data, ignore_errors=True)
    game_turns, hello_turns = interleaved(args.runs * 2, [headless_pair[0].replace(headless_data, turns_data), headless_pair[1]])
    first, steady, ratios = finder_warmup(player, os.path.join(work, "lua-data"), max(5, args.runs // 3))

    med = statistics.median
    rows = [
        ("first frame in the window", med(game_frame), med(bare_frame), "ms", "bare window's first frame", 2.0),
        ("boot to running scripts", med(game_scripts), med(bare_frame), "ms", "bare window's first frame", 3.0),
        ("resident memory in the window", med(game_rss), med(bare_rss), "MB", "bare window", 1.5),
        ("headless offline start (whole process)", game_headless, hello_ms, "ms", ".NET hello world", 5.0),
        ("headless offline start, runs taking turns", game_turns, hello_turns, "ms", ".NET hello world", 5.0),
        ("first 20,000 finder calls (per call)", first, steady, "ns", "steady figure", 1.3),
    ]
    print(f"{args.runs} runs each, medians; {datetime.datetime.now():%Y-%m-%d %H:%M}, load {os.getloadavg()[0]:.1f}")
    print()
    print("| measure | game | anchor | ratio | goal |")
    print("|---|---|---|---|---|")
    for name, game, anchor, unit, anchor_name, goal in rows:
        ratio = game / anchor
        print(f"| {name} | {game:.0f} {unit} | {anchor:.0f} {unit} ({anchor_name}) | {ratio:.2f}× | ≤ {goal}× {'met' if ratio <= goal else 'NOT met'} |")
    print()
    print("spread: first frame %.0f–%.0f ms (bare %.0f–%.0f), scripts %.0f–%.0f ms, RSS %.0f–%.0f MB (bare %.0f–%.0f), finder ratios %s" % (
        min(game_frame), max(game_frame), min(bare_frame), max(bare_frame), min(game_scripts), max(game_scripts),
        min(game_rss), max(game_rss), min(bare_rss), max(bare_rss), ", ".join(f"{r:.2f}" for r in ratios)))


if __name__ == "__main__":
    sys.exit(main())
