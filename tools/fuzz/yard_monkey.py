#!/usr/bin/env python3
"""Random walks through the training yard: one replay per seed (the run's seed and the walk's), a player
who runs, turns, crouches, leans, jumps, shoots and switches the view at random, played headless with
--dump-state. Prints how many runs ended with the camera inside a wall, floor or other static collider,
and the seeds that did.

    python3 tools/fuzz/yard_monkey.py [--seeds 1-300] [--steps 6000] [--jobs 4] [--out DIR] [--keep]

Build first (dotnet build HouseEscape.slnx -c Release). DIR (default $TMPDIR/yard-monkey) receives the
replays and the dumps; --keep leaves them there, otherwise a clean run removes them."""
import argparse, json, os, random, shutil, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
MOVE_KEYS = ["W", "A", "S", "D"]


def walk(seed, steps):
    """The replay text of one random walk."""
    rnd = random.Random(seed)
    lines = ["replay 1", "scene Yard", f"seed {seed}", "step 0.016666668"]
    held = set()

    def down(frame, key):
        if key not in held:
            held.add(key)
            lines.append(f"{frame} key-down {key}")

    def up(frame, key):
        if key in held:
            held.discard(key)
            lines.append(f"{frame} key-up {key}")

    frame = 31  # the yard's first second passes untouched
    turn, pitch = 0.0, 0.0
    while frame < steps:
        length = rnd.randint(10, 150)
        # movement: mostly forward, sometimes a strafe or a step back, sometimes standing still
        want = set()
        r = rnd.random()
        if r < 0.55: want.add("W")
        elif r < 0.65: want.add("S")
        if rnd.random() < 0.3: want.add(rnd.choice(["A", "D"]))
        for k in MOVE_KEYS:
            (down if k in want else up)(frame, k)
        (down if rnd.random() < 0.35 else up)(frame, "LeftShift")
        # leaning: a held Q or R now and then
        lean = rnd.random()
        (down if lean < 0.12 else up)(frame, "Q")
        (down if 0.12 <= lean < 0.24 else up)(frame, "R")
        (down if rnd.random() < 0.25 else up)(frame, "Left")
        taps = []
        if rnd.random() < 0.15: taps.append("C")
        if rnd.random() < 0.12: taps.append("Space")
        if rnd.random() < 0.12: taps.append("V")
        if rnd.random() < 0.08: taps.append("E")
        for i, k in enumerate(taps):
            at = frame + 1 + 3 * i
            lines.append(f"{at} key-down {k}")
            lines.append(f"{at + 2} key-up {k}")
        if rnd.random() < 0.08:
            # hold V and orbit (with a wheel notch) for part of the segment
            lines.append(f"{frame} key-down V")
            lines.append(f"{frame + 20} wheel {rnd.choice([-2, -1, 1, 2])}")
            lines.append(f"{frame + min(length - 1, 60)} key-up V")
        turn = rnd.uniform(-25, 25) if rnd.random() < 0.7 else 0.0
        pitch = rnd.uniform(-6, 6) if rnd.random() < 0.4 else 0.0
        for f in range(frame, frame + length, 2):
            lines.append(f"{f} look {turn:.2f} {pitch:.2f}")
        frame += length
    lines.append(f"{steps} end")
    # events of one frame may be listed in any order; the replay wants them by frame
    head, events = lines[:4], lines[4:]
    events.sort(key=lambda l: int(l.split(" ", 1)[0]))
    return "\n".join(head + events) + "\n"


def run(seed, steps, out, game):
    rp = os.path.join(out, f"walk-{seed}.replay")
    dump = os.path.join(out, f"walk-{seed}.json")
    data = os.path.join(out, f"data-{seed}")
    with open(rp, "w") as fh:
        fh.write(walk(seed, steps))
    p = subprocess.run(game + ["--headless", "--replay", rp, "--data-dir", data, "--dump-state", dump],
                       capture_output=True, text=True)
    shutil.rmtree(data, ignore_errors=True)
    if p.returncode != 0:
        return seed, None, f"exit {p.returncode}: {p.stderr.strip()[:300]}"
    with open(dump) as fh:
        state = json.load(fh)
    cam = state.get("camera")
    return seed, cam, None


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", default="1-300")
    ap.add_argument("--steps", type=int, default=6000)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--out", default=os.path.join(tempfile.gettempdir(), "yard-monkey"))
    ap.add_argument("--keep", action="store_true")
    a = ap.parse_args()
    lo, _, hi = a.seeds.partition("-")
    seeds = range(int(lo), int(hi or lo) + 1)
    os.makedirs(a.out, exist_ok=True)
    dll = os.path.join(ROOT, "src", "Desktop", "bin", "Release", "net10.0", "HouseEscape.dll")
    game = ["dotnet", dll] if os.path.exists(dll) else ["dotnet", "run", "--project", os.path.join(ROOT, "src", "Desktop"), "-c", "Release", "--no-build", "--"]
    inside, errors, views = [], [], {}
    with ThreadPoolExecutor(a.jobs) as pool:
        for seed, cam, err in pool.map(lambda s: run(s, a.steps, a.out, game), seeds):
            if err: errors.append((seed, err)); continue
            if cam is None: errors.append((seed, "no camera in the dump")); continue
            views[cam["view"]] = views.get(cam["view"], 0) + 1
            if cam["insideStatic"]: inside.append((seed, cam))
    print(f"runs {len(seeds)}  steps {a.steps}  camera inside a static collider: {len(inside)}  failed runs: {len(errors)}  views {views}")
    for seed, cam in inside: print(f"  seed {seed}: {cam}")
    for seed, err in errors: print(f"  seed {seed}: {err}")
    if not a.keep and not inside and not errors: shutil.rmtree(a.out, ignore_errors=True)
    return 1 if inside or errors else 0


if __name__ == "__main__":
    sys.exit(main())
