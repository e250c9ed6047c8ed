#!/usr/bin/env python3
"""Summarises the game's event log: events per name and day, and ad impressions and revenue per format.

    python3 tools/analytics/summarize.py DATA_DIR [--json]

DATA_DIR is the game's data directory (the log is DATA_DIR/analytics/events.jsonl and its rotated
events.N.jsonl files). Lines that do not parse (a line torn by a crash) are counted and skipped.
Impressions and revenue come from the analytics events "ad_impression" (one per paid impression)."""
import json, os, re, sys
from collections import defaultdict

def log_files(data_dir):
    folder = os.path.join(data_dir, "analytics")
    if not os.path.isdir(folder): return []
    rotated = []
    for name in os.listdir(folder):
        m = re.fullmatch(r"events\.(\d+)\.jsonl", name)
        if m: rotated.append((int(m.group(1)), os.path.join(folder, name)))
    files = [p for _, p in sorted(rotated, reverse=True)]   # the highest number is the oldest
    live = os.path.join(folder, "events.jsonl")
    if os.path.exists(live): files.append(live)
    return files

def read(data_dir):
    events, skipped = [], 0
    for path in log_files(data_dir):
        with open(path, encoding="utf-8", errors="replace") as f:
            for line in f:
                line = line.strip()
                if not line: continue
                try:
                    e = json.loads(line)
                    if not all(k in e for k in ("time", "sdk", "name")): raise ValueError
                    events.append(e)
                except ValueError:
                    skipped += 1
    return events, skipped

def summarise(events):
    per_day = defaultdict(lambda: defaultdict(int))
    formats = defaultdict(lambda: {"impressions": 0, "revenue": 0.0})
    for e in events:
        day = str(e["time"])[:10]
        per_day[day][f'{e["sdk"]}:{e["name"]}'] += 1
        if e["sdk"] == "analytics" and e["name"] == "ad_impression":
            p = e.get("params") or {}
            f = formats[str(p.get("ad_format", "?"))]
            f["impressions"] += 1
            v = p.get("value")
            if isinstance(v, (int, float)): f["revenue"] += v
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
