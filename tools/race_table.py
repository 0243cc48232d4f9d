#!/usr/bin/env python3
"""Plays every layout with the built-in player at seeds 1-5 and prints how close the races were.

Usage: python3 tools/race_table.py [CHECKOUT ...]   (default: this checkout; build it first, -c Release)

With two checkouts (say, an older build and this one) the runs interleave and the tables stand side by side.
Each run is `Stitchtime --headless --autoplay --levels N --seed S --report FILE --data-dir TEMP`.
Per layout and seed: the player's score, the rival's, and the result (W win, L loss, E ended short of a stage).
Summary: in how many layouts the rival scored above 0 at every seed, the win share, and how many layouts were
decided by less than 20 % of the winner's score at some seed.
"""
import glob
import json
import os
import subprocess
import sys
import tempfile

SEEDS = [1, 2, 3, 4, 5]
CLOSE = 0.2


def binary(checkout):
    path = os.path.join(checkout, "src", "Stitchtime", "bin", "Release", "net10.0", "Stitchtime")
    if not os.path.exists(path):
        sys.exit(f"{path} is missing: build {checkout} first (dotnet build -c Release).")
    return path


def layouts(checkout):
    files = sorted(glob.glob(os.path.join(checkout, "content", "levels", "*.json")))
    return [os.path.basename(f)[:-5] for f in files]


def run(checkout, seed, levels):
    with tempfile.TemporaryDirectory() as tmp:
        report = os.path.join(tmp, "report.json")
        subprocess.run([binary(checkout), "--headless", "--autoplay", "--levels", str(levels), "--seed", str(seed),
                        "--report", report, "--data-dir", os.path.join(tmp, "data")],
                       check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        with open(report, encoding="utf-8") as f:
            return {l["layout"]: l for l in json.load(f)["levels"]}


def close(level):
    top = max(level["playerScore"], level["rivalScore"])
    return level["result"] in ("win", "lose") and top > 0 and abs(level["playerScore"] - level["rivalScore"]) < CLOSE * top


def summary(names, runs):
    played = [runs[s][i] for s in SEEDS for i in range(len(names)) if i in runs[s]]
    wins = sum(1 for l in played if l["result"] == "win")
    scored = sum(1 for i in range(len(names)) if all(runs[s].get(i, {}).get("rivalScore", 0) > 0 for s in SEEDS))
    scored_any = sum(1 for i in range(len(names)) if any(runs[s].get(i, {}).get("rivalScore", 0) > 0 for s in SEEDS))
    close_layouts = sum(1 for i in range(len(names)) if any(i in runs[s] and close(runs[s][i]) for s in SEEDS))
    close_races = sum(1 for l in played if close(l))
    per_seed = []
    for s in SEEDS:
        levels = list(runs[s].values())
        per_seed.append(f"seed {s}: rival > 0 in {sum(1 for l in levels if l['rivalScore'] > 0)}, "
                        f"wins {sum(1 for l in levels if l['result'] == 'win')} of {len(levels)}, "
                        f"decided by < 20 % {sum(1 for l in levels if close(l))}")
    return [
        f"rival > 0 at every seed: {scored} of {len(names)} layouts (at some seed: {scored_any})",
        f"player wins: {wins} of {len(played)} ({100 * wins / max(1, len(played)):.0f} %)",
        f"decided by < 20 %: {close_layouts} layouts at some seed, {close_races} of {len(played)} races",
    ] + per_seed


def table(names, runs):
    lines = [f"{'layout':<22}" + "".join(f"| seed {s:<12}" for s in SEEDS)]
    for i, name in enumerate(names):
        cells = []
        for s in SEEDS:
            l = runs[s].get(i)
            if l is None:
                cells.append(f"| {'-':<17}")
                continue
            mark = {"win": "W", "lose": "L"}.get(l["result"], "E") + ("*" if close(l) else " ")
            cells.append(f"| {l['playerScore']:>5} {l['rivalScore']:>5} {mark:<5}")
        lines.append(f"{name[:21]:<22}" + "".join(cells))
    return lines + [""] + summary(names, runs)


def main():
    checkouts = sys.argv[1:] or [os.path.dirname(os.path.dirname(os.path.abspath(__file__)))]
    names = {c: layouts(c) for c in checkouts}
    runs = {c: {} for c in checkouts}
    for s in SEEDS:
        for c in checkouts:  # interleaved: before, after, before, after...
            runs[c][s] = run(c, s, len(names[c]))
    tables = [[c, "player rival result per seed (* decided by < 20 %)"] + table(names[c], runs[c]) for c in checkouts]
    width = max(len(line) for t in tables for line in t) + 2
    for row in range(max(len(t) for t in tables)):
        print("".join((t[row] if row < len(t) else "").ljust(width) for t in tables).rstrip())


if __name__ == "__main__":
    main()
