#!/usr/bin/env python3
"""Summarises the game's event log: events per name and day, and ad impressions and revenue per format.

    python3 tools/analytics/summarize.py DATA_DIR [--json]

DATA_DIR is the game's data directory (the log is DATA_DIR/analytics/events.jsonl and its rotated
events.N.jsonl files). Lines that do not parse (a line torn by a crash, or damaged in any way) are counted
and skipped, as the game does; a file is read up to 16 MiB, as the game does, and anything in a log
file's place that is not a regular file (a named pipe, a device, a folder, a dangling link) is skipped.
Impressions and revenue come from the analytics events "ad_impression" (one per paid impression)."""
import json, os, re, stat, sys
from collections import defaultdict

MAX_READ_BYTES = 16 << 20   # the game's own bound on one log file

def regular_file(path):
    """True for a regular file (after links); a pipe, device, folder or dangling link is not read."""
    try: return stat.S_ISREG(os.stat(path).st_mode)
    except (OSError, ValueError): return False

def log_files(data_dir):
    folder = os.path.join(data_dir, "analytics")
    if not os.path.isdir(folder): return []
    rotated = []
    for name in os.listdir(folder):
        m = re.fullmatch(r"events\.(\d+)\.jsonl", name)
        if m: rotated.append((int(m.group(1)), os.path.join(folder, name)))
    files = [p for _, p in sorted(rotated, reverse=True)]   # the highest number is the oldest
    live = os.path.join(folder, "events.jsonl")
    files.append(live)
    return [p for p in files if regular_file(p)]

def read_bounded(path):
    """The first MAX_READ_BYTES of a file, opened without waiting (a file swapped for a pipe meanwhile reads empty)."""
    flags = os.O_RDONLY | getattr(os, "O_NONBLOCK", 0)
    try:
        fd = os.open(path, flags)
    except OSError:
        return b""
    try:
        if not stat.S_ISREG(os.fstat(fd).st_mode): return b""
        chunks, total = [], 0
        while total < MAX_READ_BYTES:
            try: b = os.read(fd, min(1 << 20, MAX_READ_BYTES - total))
            except OSError: break
            if not b: break
            chunks.append(b); total += len(b)
        return b"".join(chunks)
    finally:
        os.close(fd)

def parse_line(line):
    """The event of one line, or None when it is damaged in any way (the game's own rule)."""
    try:
        e = json.loads(line)
    except (ValueError, RecursionError):
        return None
    if not isinstance(e, dict): return None
    if not all(isinstance(e.get(k), str) for k in ("time", "sdk", "name")): return None
    if not isinstance(e.get("params"), dict): e["params"] = {}
    return e

def read(data_dir):
    events, skipped = [], 0
    for path in log_files(data_dir):
        for line in read_bounded(path).decode("utf-8", errors="replace").split("\n"):
            line = line.strip()
            if not line: continue
            e = parse_line(line)
            if e is None: skipped += 1
            else: events.append(e)
    return events, skipped

def summarise(events):
    per_day = defaultdict(lambda: defaultdict(int))
    formats = defaultdict(lambda: {"impressions": 0, "revenue": 0.0})
    for e in events:
        day = str(e["time"])[:10]
        per_day[day][f'{e["sdk"]}:{e["name"]}'] += 1
        if e["sdk"] == "analytics" and e["name"] == "ad_impression":
            p = e["params"]
            f = formats[str(p.get("ad_format", "?"))]
            f["impressions"] += 1
            v = p.get("value")
            if isinstance(v, (int, float)) and not isinstance(v, bool) and abs(v) != float("inf") and v == v: f["revenue"] += v
    return {"days": {d: dict(sorted(n.items())) for d, n in sorted(per_day.items())},
            "formats": {k: {"impressions": v["impressions"], "revenue": round(v["revenue"], 6)} for k, v in sorted(formats.items())}}

def main(argv):
    args = [a for a in argv if not a.startswith("--")]
    if len(args) != 1:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    events, skipped = read(args[0])
    s = summarise(events)
    s["events"], s["skippedLines"] = len(events), skipped
    if "--json" in argv:
        print(json.dumps(s, indent=2))
        return 0
    print(f"{len(events)} events" + (f" ({skipped} unreadable lines skipped)" if skipped else ""))
    for day, names in s["days"].items():
        print(day)
        for name, n in names.items(): print(f"  {n:6d}  {name}")
    if s["formats"]:
        print("ad impressions and revenue (USD) per format")
        for fmt, v in s["formats"].items(): print(f"  {fmt:10s} {v['impressions']:6d}  {v['revenue']:.6f}")
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
