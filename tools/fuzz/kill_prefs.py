#!/usr/bin/env python3
"""Kills a process that keeps writing preferences (kill -9) at random moments, again and again, and checks
after each kill that the file is whole, nothing was set aside, the fixed values are there and the counter
is at least the last value reported as saved.

usage: python3 tools/fuzz/kill_prefs.py DATA_DIR [ROUNDS=100] [SEED=1]
"""
import os, random, signal, subprocess, sys, time

here = os.path.dirname(os.path.abspath(__file__))
project = os.path.join(here, "PrefsWriter")
data = os.path.abspath(sys.argv[1]) if len(sys.argv) > 1 else sys.exit(__doc__)
rounds = int(sys.argv[2]) if len(sys.argv) > 2 else 100
rng = random.Random(int(sys.argv[3]) if len(sys.argv) > 3 else 1)

subprocess.run(["dotnet", "build", project, "-c", "Release", "-nologo", "-v", "quiet"], check=True)
dll = os.path.join(project, "bin", "Release", "net10.0", "PrefsWriter.dll")
os.makedirs(data, exist_ok=True)

def check():
    out = subprocess.run(["dotnet", dll, "check", data], capture_output=True, text=True)
    return out.returncode, out.stdout.strip()

lost = 0
writes = 0
for r in range(rounds):
    p = subprocess.Popen(["dotnet", dll, "write", data], stdout=subprocess.PIPE, text=True)
    time.sleep(0.25 + rng.random() * 0.5)  # start-up, then a random moment among the writes
    os.kill(p.pid, signal.SIGKILL)
    out, _ = p.communicate()
    saved = [int(x) for x in out.split() if x.isdigit()]
    last = saved[-1] if saved else None
    writes += len(saved)
    code, line = check()
    counter = int(line.split()[1]) if code == 0 else None
    if code != 0 or (last is not None and counter < last):
        lost += 1
        print(f"round {r}: {line} (last saved {last})")
print(f"{rounds} kills during preference writes ({writes} writes completed in all): {lost} with lost or damaged preferences")
sys.exit(1 if lost else 0)
