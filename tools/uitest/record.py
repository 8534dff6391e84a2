#!/usr/bin/env python3
"""Records a UI test of the game by playing it in the real window, the way a script author does by hand.

    python3 tools/uitest/record.py tools/uitest/plans/settings-language.json content/package/Resources/Tests/settings-language.json

A plan lists what to do: {"tap": "<scene path>"} taps the object at that path, {"win": true} plays the board
shown to a win (moves found by a greedy search over the level's seeded board), {"wait": S} waits S seconds,
and {"check": "<Lua>"} adds a Lua step to the recorded test at that point (after what the taps before it
recorded), the way an author adds a check to a recording by hand.
The tool first replays the plan once in the window as a probe, to learn where each object is on the screen;
then it starts the game again under a fresh data directory, presses F1, taps and plays with the X input of a
real mouse (xdotool), presses F1 again and copies the test the recorder saved. Needs Xvfb and xdotool.
"""
import json
import os
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Game", "bin", "Debug", "net10.0", "Game.dll")
PACKAGE = os.path.join(ROOT, "content", "package")
TAP_PAUSE = 2.5     # seconds after a tap: transitions and windows popping in are over
MOVE_PAUSE = 9.0    # seconds after a swap: cascades are over

PROBE_HELPERS = r"""
function __probe_pos(path)
    local so = CLR.Engine.SceneObject.Find(path)
    assert(so, "nothing at " .. path)
    local b = so.RectTransform.WorldBounds
    print(string.format("PROBE POS %s|%.1f|%.1f", path, b.X + b.Width / 2, b.Y + b.Height / 2))
end
function __probe_win()
    local app = require("game.app")
    local Session = require("game.session")
    local screen = app.screen
    local level, seed = screen.level, app.screenArgs and app.screenArgs.seed
    local function play(moves)
        local s = Session(level, seed)
        for _, m in ipairs(moves) do s:swap(m[1], m[2]) end
        return s
    end
    local moves = {}
    while true do
        local s = play(moves)
        if s.state ~= "playing" then break end
        local best, bestScore = nil, -1
        for _, m in ipairs(s.board:findMoves()) do
            local t = play(moves)
            local r = t:swap(m[1], m[2])
            local score = (t.state == "won" and 1e9 or 0) + t.score
            for _, goal in ipairs(level.goals or {}) do
                local n = t:progress(goal)
                score = score + 1e4 * n / math.max(goal.amount, 1)
            end
            if r.valid and score > bestScore then best, bestScore = m, score end
        end
        if not best then break end
        moves[#moves + 1] = best
    end
    assert(play(moves).state == "won", "no winning line found")
    __probe_moves = moves
    for _, m in ipairs(moves) do
        local function centre(cell)
            local b = screen:tileAtCell(cell).sceneObject.RectTransform.WorldBounds
            return b.X + b.Width / 2, b.Y + b.Height / 2
        end
        local ax, ay = centre(m[1])
        local bx, by = centre(m[2])
        print(string.format("PROBE SWAP %d|%d|%.1f|%.1f|%.1f|%.1f", m[1], m[2], ax, ay, bx, by))
    end
end
print(string.format("PROBE SCREEN %d|%d", CLR.Engine.Drawing.Screen.Width, CLR.Engine.Drawing.Screen.Height))
"""


def lua(code):
    return {"kind": "TestStepLuaCode", "code": code}


def probe_test(plan):
    steps = [lua(PROBE_HELPERS)]
    for action in plan["actions"]:
        if "tap" in action:
            steps.append(lua("__probe_pos(%s)" % json.dumps(action["tap"])))
            steps.append({"kind": "TestStepClickButton", "path": action["tap"]})
        elif "check" in action:
            steps.append(lua(action["check"]))
        elif action.get("win"):
            steps.append(lua("__probe_win()"))
            for i in range(1, 80):
                steps.append(lua("if __probe_moves[%d] then UIManager.Swap(__probe_moves[%d][1], __probe_moves[%d][2]) end" % (i, i, i)))
    return {"steps": steps}


def start_display():
    """An X screen on a display number the server picks itself (-displayfd): on a shared machine another
    run may hold any number, and a lock file or socket seen free a moment ago may be taken by then."""
    read, write = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                            pass_fds=(write,), stderr=subprocess.DEVNULL)
    os.close(write)
    number = b""
    deadline = time.time() + 30
    while not number.endswith(b"\n") and time.time() < deadline:
        chunk = os.read(read, 16)
        if not chunk:
            break
        number += chunk
    os.close(read)
    if not number.strip():
        xvfb.kill()
        sys.exit("Xvfb did not start a display")
    return xvfb, ":" + number.decode().strip()


def run_probe(plan, env, work):
    path = os.path.join(work, "probe.json")
    with open(path, "w") as f:
        json.dump(probe_test(plan), f)
    shots = os.path.join(work, "shots")
    out = subprocess.run(["dotnet", GAME, "--package", PACKAGE, "--ui-test", path, "--screenshot-on-failure", shots], env=env, cwd=ROOT,
                         capture_output=True, text=True, timeout=900)
    if out.returncode != 0:
        sys.exit("probe run failed:\n" + "\n".join(l for l in out.stdout.splitlines() if not l.startswith("[Publisher]"))[-4000:])
    screen, positions, swaps = None, {}, []
    for line in out.stdout.splitlines():
        m = re.search(r"PROBE (\w+) (.*)$", line)
        if not m:
            continue
        kind, fields = m.group(1), m.group(2).split("|")
        if kind == "SCREEN":
            screen = (int(fields[0]), int(fields[1]))
        elif kind == "POS":
            positions.setdefault(fields[0], []).append((float(fields[1]), float(fields[2])))
        elif kind == "SWAP":
            swaps.append((int(fields[0]), int(fields[1])) + tuple(float(x) for x in fields[2:]))
    return screen, positions, swaps


def xdo(env, *args):
    subprocess.run(["xdotool", *args], env=env, check=True)


def new_player_data(env, work):
    """A data directory of a new player who is past the platform's prompts, as every replay is: signed in
    as the guest (by an empty headless replay) and with the privacy terms accepted."""
    data = os.path.join(work, "data")
    empty = os.path.join(work, "empty.json")
    with open(empty, "w") as f:
        json.dump({"steps": []}, f)
    out = subprocess.run(["dotnet", GAME, "--package", PACKAGE, "--data", data, "--ui-test", empty], env=env, cwd=ROOT,
                         capture_output=True, text=True, timeout=600)
    if out.returncode != 0:
        sys.exit("the new player's first start failed:\n" + out.stdout[-3000:])
    prefs_path = os.path.join(data, "preferences.json")
    with open(prefs_path) as f:
        prefs = json.load(f)
    prefs["PrivacyConsentAccepted"] = {"i": 1}
    with open(prefs_path, "w") as f:
        json.dump(prefs, f, indent=2)
    return data


def record(plan, env, work, screen, positions, swaps):
    data = new_player_data(env, work)
    game = subprocess.Popen(["dotnet", GAME, "--package", PACKAGE, "--data", data], env=env, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    lines = []
    # The game's output is read all the time, so it never blocks on a full pipe.
    reader = threading.Thread(target=lambda: [lines.append(l) for l in game.stdout], daemon=True)
    reader.start()

    def wait_for(pattern, timeout):
        deadline = time.time() + timeout
        while time.time() < deadline:
            for line in list(lines):
                if re.search(pattern, line):
                    return line
            if game.poll() is not None:
                break
            time.sleep(0.1)
        game.kill()
        sys.exit("the game did not log /%s/:\n%s" % (pattern, "".join(lines[-40:])))

    wait_for(r"\[main\] scripts started", 300)
    time.sleep(4.0)  # the title has faded in
    window = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(game.pid)], env=env,
                            capture_output=True, text=True, timeout=30).stdout.split()
    wid = window[0] if window else subprocess.run(["xdotool", "getactivewindow"], env=env, capture_output=True, text=True).stdout.strip()
    xdo(env, "windowfocus", "--sync", wid)
    height = screen[1]

    def tap(x, y):
        xdo(env, "mousemove", "--window", wid, str(int(round(x))), str(int(round(height - y))))
        time.sleep(0.15)
        # Held longer than a frame: the window library does not see a press released within the same frame.
        xdo(env, "mousedown", "1")
        time.sleep(0.15)
        xdo(env, "mouseup", "1")

    def f1():
        # Held over a few frames, so the game sees the press whatever its frame rate.
        xdo(env, "keydown", "F1")
        time.sleep(0.1)
        xdo(env, "keyup", "F1")

    def drag(ax, ay, bx, by):
        # One gesture from tile to tile: a swap the game was too busy for is simply not made.
        xdo(env, "mousemove", "--window", wid, str(int(round(ax))), str(int(round(height - ay))))
        time.sleep(0.15)
        xdo(env, "mousedown", "1")
        for i in range(1, 9):
            x, y = ax + (bx - ax) * i / 8, ay + (by - ay) * i / 8
            time.sleep(0.03)
            xdo(env, "mousemove", "--window", wid, str(int(round(x))), str(int(round(height - y))))
        time.sleep(0.1)
        xdo(env, "mouseup", "1")

    f1()
    time.sleep(0.5)
    seen = {}
    for action in plan["actions"]:
        if "tap" in action:
            path = action["tap"]
            i = seen.get(path, 0)
            seen[path] = i + 1
            x, y = positions[path][i]
            tap(x, y)
            time.sleep(TAP_PAUSE)
        elif action.get("win"):
            for _, _, ax, ay, bx, by in swaps:
                drag(ax, ay, bx, by)
                time.sleep(MOVE_PAUSE)
        elif "wait" in action:
            time.sleep(float(action["wait"]))
    f1()
    saved = wait_for(r"recording stopped: \d+ steps saved to ", 30)
    game.send_signal(signal.SIGTERM)
    try:
        game.wait(timeout=30)
    except subprocess.TimeoutExpired:
        game.kill()
    return saved.split(" steps saved to ", 1)[1].strip()


def add_checks(plan, recorded_path, out_path):
    """Puts each check of the plan before the click step of the first tap that follows it (or at the end)."""
    with open(recorded_path) as f:
        test = json.load(f)
    steps = test["steps"]
    clicks = [i for i, st in enumerate(steps) if st["kind"] == "TestStepClickButton"]
    inserts, taps = [], 0
    for action in plan["actions"]:
        if "tap" in action:
            taps += 1
        elif "check" in action:
            inserts.append((clicks[taps] if taps < len(clicks) else len(steps), lua(action["check"])))
    for at, step in sorted(inserts, key=lambda x: x[0], reverse=True):
        steps.insert(at, step)
    os.makedirs(os.path.dirname(os.path.abspath(out_path)), exist_ok=True)
    with open(out_path, "w", encoding="utf-8") as f:
        json.dump(test, f, ensure_ascii=False, indent=2)
        f.write("\n")
    return len(clicks), taps


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    with open(sys.argv[1]) as f:
        plan = json.load(f)
    work = tempfile.mkdtemp(prefix="uitest-record-")
    xvfb, display = start_display()
    env = dict(os.environ, DISPLAY=display)
    try:
        screen, positions, swaps = run_probe(plan, env, work)
        print("probe: screen %s, %d objects, %d moves" % (screen, len(positions), len(swaps)))
        saved = record(plan, env, work, screen, positions, swaps)
        with open(saved) as f:
            played = [st["code"] for st in json.load(f)["steps"] if st["kind"] == "TestStepLuaCode"]
        planned = ["UIManager.Swap(%d, %d)" % (a, b) for a, b, *_ in swaps]
        if played != planned:
            sys.exit("the recording played other moves than planned (%d of %d): %s" % (len(played), len(planned), saved))
        clicks, taps = add_checks(plan, saved, sys.argv[2])
        if clicks != taps:
            sys.exit("the recording has %d clicks for %d taps (a tap came while the game was busy?): %s" % (clicks, taps, saved))
        print("recorded: " + sys.argv[2])
    finally:
        xvfb.terminate()
        if os.environ.get("KEEP_RECORDING") is None:
            shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
